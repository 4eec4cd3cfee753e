using System.Numerics;

namespace TexasHoldem.UI.Ftue.Flow;

// What one request of the instructor pop-up shows; answers appear only when both are given.
public partial class PokerGuideSettings
{
    public CharacterType characterType = CharacterType.Instructor;

    public PopupSize popupSize = PopupSize.Short;

    public string text = string.Empty;

    public Vector2 Pos = Vector2.Zero;

    public bool ShowTapText;

    public PokerGuidePopupButton? negativeButton;

    public PokerGuidePopupButton? positiveButton;
}
