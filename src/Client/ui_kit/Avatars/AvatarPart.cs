using System.Numerics;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>
/// One part button of the avatar editor and entry of the avatar part catalogue: a part picture of one layer and
/// where it sits on the avatar. Its first child holds its selection frame. A click announces the part.
/// </summary>
public class AvatarPart : Component
{
    /// <summary>The avatar layers, in the order of the ids of an avatar code.</summary>
    public enum PartType
    {
        Body = 0,
        Hair = 1,
        Mouth = 2,
        Nose = 3,
        Eyes = 4,
        Hat = 5,
        Glasses = 6,
    }

    public PartType partType;

    /// <summary>Marks the choice of no part (id 0).</summary>
    public bool isNon;

    public int ID;

    /// <summary>The image whose sprite is the part's picture.</summary>
    public Image? partImg;

    public Button? partButton;

    /// <summary>The picture's anchored position on the avatar.</summary>
    public Vector2 partXYPosition;

    /// <summary>The selection frame drawn around the button (its first child).</summary>
    public Image? frameImage;

    /// <summary>Raises the part-clicked event with this part's type, id, picture and position.</summary>
    public void OnThisPartClicked()
    {
        Core.EventManager.OnAvatarPartClicked((int)partType, ID, partImg?.Sprite!, partXYPosition);
    }

    protected override void Start()
    {
        partButton?.OnClick.AddListener(OnThisPartClicked);
    }

    protected override void OnDestroy()
    {
        partButton?.OnClick.RemoveAllListeners();
    }
}
