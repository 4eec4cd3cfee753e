using Engine;
using Engine.Graphics;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>
/// What one modal pop-up shows. The buttons have no behaviour of their own: a pop-up closes only when a listener
/// of its creator hides it (as a rule through UIManager.HideTopScreen), or through the close button or the back key.
/// </summary>
public class PopUpData
{
    public PopUpData(bool isOfferCard)
    {
        this.isOfferCard = isOfferCard;
        OnPositiveButtonClick = new UiEvent();
        OnNegativeButtonClick = new UiEvent();
    }

    /// <summary>The message; may hold rich-text colour tags and line breaks.</summary>
    public string title = string.Empty;

    /// <summary>Picture above the message; none hides the icon.</summary>
    public Sprite? icon;

    public bool positiveButtonEnabled;
    public bool negativeButtonEnabled;
    public bool hasCloseButton;
    public string positiveButtonText = string.Empty;
    public string negativeButtonText = string.Empty;

    public UiEvent OnPositiveButtonClick;
    public UiEvent OnNegativeButtonClick;

    /// <summary>An offer card view shown instead of the message panel when <see cref="isOfferCard"/> is set.</summary>
    public Element? OfferCard;

    public bool isOfferCard;
}
