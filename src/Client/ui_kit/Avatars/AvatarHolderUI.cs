using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// Draws an avatar code on seven layered images (body, hair, mouth, nose, eyes, hat, glasses) with an optional photo
/// over them. Embedded in every view that shows an avatar; a view instantiated from a template gets its own copy
/// pointing at the copied images.
/// </summary>
public class AvatarHolderUI : ICloneOnInstantiate
{
    /// <summary>The avatar as a whole, shown and hidden by <see cref="ActivateAvatar"/>.</summary>
    public Element? holder;

    /// <summary>One layer per part, indexed by part type.</summary>
    public Image[] mainAvatarParts = [];

    /// <summary>A photo laid over the composed avatar; may be unassigned.</summary>
    public Image? overlayImage;

    /// <summary>The disc behind the layers, tinted with the player's avatar background colour.</summary>
    public Image? backgroundImage;

    /// <summary>
    /// Lays out an avatar of the given diameter under <paramref name="parent"/>: background disc, the seven layers
    /// scaled from the 200-unit design size, the photo overlay (hidden) and a gold frame.
    /// </summary>
    public static AvatarHolderUI Create(Element parent, float diameter, string name = "Avatar")
    {
        var ui = new AvatarHolderUI();
        var root = new Element(name, parent);
        root.Rect.SizeDelta = new Vector2(diameter, diameter);
        ui.holder = root;

        var background = UiKit.Stretch("Background", root);
        ui.backgroundImage = background.AddComponent<Image>();
        ui.backgroundImage.Sprite = AvatarArt.Background;
        ui.backgroundImage.Color = Color.FromHex("#2E6B4C");
        ui.backgroundImage.RaycastTarget = false;

        var layers = new Element("Parts", root);
        layers.Rect.SizeDelta = new Vector2(AvatarArt.Size, AvatarArt.Size);
        var scale = diameter / AvatarArt.Size;
        layers.Rect.LocalScale = new Vector3(scale, scale, 1);
        ui.mainAvatarParts = new Image[AvatarCode.PartCount];
        for (var i = 0; i < ui.mainAvatarParts.Length; i++)
        {
            var layer = new Element(AvatarArt.LayerNames[i], layers).AddComponent<Image>();
            layer.RaycastTarget = false;
            layer.Color = Color.White.WithAlpha(0);
            ui.mainAvatarParts[i] = layer;
        }

        var overlay = UiKit.Stretch("Photo", root);
        ui.overlayImage = overlay.AddComponent<Image>();
        ui.overlayImage.PreserveAspect = true;
        ui.overlayImage.RaycastTarget = false;
        overlay.SetActive(false);

        var frame = new Element("Frame", root);
        frame.Rect.AnchorMin = Vector2.Zero;
        frame.Rect.AnchorMax = Vector2.One;
        var pad = diameter * 8f / AvatarArt.Size;
        frame.Rect.SizeDelta = new Vector2(2 * pad, 2 * pad);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = AvatarArt.Frame;
        frameImage.RaycastTarget = false;
        return ui;
    }

    /// <summary>
    /// Draws the code: hides a photo shown before, sets every layer from the part catalogue (id 0 hides the layer),
    /// then hides the hair under a hat. Parts the catalogue lacks come from the generated art.
    /// </summary>
    public void ApplySpritesFromAvatarCode(AvatarCode _avatarCode)
    {
        var ids = _avatarCode.partIDs ?? throw new InvalidOperationException("The avatar code has not been read yet.");
        overlayImage?.Element.SetActive(false);

        var catalogue = AvatarManager.Instance?.avatarParts;
        for (var i = 0; i < ids.Count && i < mainAvatarParts.Length; i++)
        {
            var id = ids[i];
            var layer = mainAvatarParts[i];
            if (id == 0 || !TryFindPicture(catalogue, i, id, out var sprite, out var position))
            {
                layer.Color = layer.Color.WithAlpha(0);
                continue;
            }

            layer.Sprite = sprite;
            layer.SetNativeSize();
            layer.Rect.AnchoredPosition = position;
            layer.Color = layer.Color.WithAlpha(1);
        }

        if (ids.Count > (int)AvatarPart.PartType.Hat && mainAvatarParts.Length > (int)AvatarPart.PartType.Hair)
        {
            var hair = mainAvatarParts[(int)AvatarPart.PartType.Hair];
            if (ids[(int)AvatarPart.PartType.Hat] != 0)
            {
                hair.Color = hair.Color.WithAlpha(0);
            }
            else if (ids[(int)AvatarPart.PartType.Hair] != 0)
            {
                hair.Color = hair.Color.WithAlpha(1);
            }
        }
    }

    /// <summary>Shows a photo over the avatar; no sprite changes nothing.</summary>
    public void ApplyImage(Sprite? sprite)
    {
        if (sprite == null || overlayImage == null)
        {
            return;
        }

        overlayImage.Sprite = sprite;
        overlayImage.Element.SetActive(true);
    }

    public void ActivateAvatar(bool activate) => holder?.SetActive(activate);

    public object CloneForInstantiate(InstantiateMap map) => new AvatarHolderUI
    {
        holder = holder == null ? null : map.Get(holder),
        mainAvatarParts = mainAvatarParts.Select(map.Get).ToArray(),
        overlayImage = overlayImage == null ? null : map.Get(overlayImage),
        backgroundImage = backgroundImage == null ? null : map.Get(backgroundImage),
    };

    /// <summary>Tints the disc behind the avatar.</summary>
    public void SetBackgroundColor(Color colour)
    {
        if (backgroundImage != null)
        {
            backgroundImage.Color = colour;
        }
    }

    private static bool TryFindPicture(List<AvatarPart>? catalogue, int partType, int id, out Sprite? sprite, out Vector2 position)
    {
        if (catalogue != null)
        {
            foreach (var part in catalogue)
            {
                if ((int)part.partType == partType && part.ID == id)
                {
                    sprite = part.partImg?.Sprite;
                    position = part.partXYPosition;
                    return true;
                }
            }
        }

        var found = AvatarArt.TryGetPart(partType, id, out var generated, out position);
        sprite = generated;
        return found;
    }
}
