/*
 * Adds a fading glow to the base card and takes the card image from its own element, not from a
 * child; showing and hiding stay the base's empty versions.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>One of the local player's pocket cards, with its glow.</summary>
public class UIMyPocketCard : UICard
{
    public Element? cardGlow;

    public Image? _cardGlowImage;

    protected override void Awake()
    {
        Suit = string.Empty;
        _cardGlowImage ??= cardGlow?.GetComponent<Image>();
        _cardImage ??= GetComponent<Image>();
    }

    public override void ShowGlow(bool show)
    {
        IsGlowState = show;
        FadeTo(_cardGlowImage, show ? 1 : 0, 0.3f);
    }
}
