using Engine;
using Engine.Tweening;

namespace TexasHoldem.Managers;

/// <summary>
/// Slides the lobby's menu header out above the screen and back; the challenges and rewards screens hide it while
/// they are shown, and show it without its offer part while a reward's coins fly to it.
/// </summary>
public sealed class MenuHeaderSlide
{
    public const float ShownY = 0f;
    public const float HiddenY = 300f;
    public const float Seconds = 0.25f;

    /// <summary>The header's slot (anchored y 0 in, 300 out).</summary>
    public RectTransform? Header { get; set; }

    /// <summary>The offer part of the header.</summary>
    public Element? Offer { get; set; }

    /// <summary>Stops a running slide, shows the offer part unless told to hide it, and slides; done when the slide ends.</summary>
    public Task Enable(bool show, bool hideOffer)
    {
        if (Header is not { } header)
        {
            return Task.CompletedTask;
        }

        Tween.KillAll(header);
        Offer?.SetActive(!hideOffer);
        return header.TweenAnchorPosY(show ? ShownY : HiddenY, Seconds).AwaitCompletion();
    }
}
