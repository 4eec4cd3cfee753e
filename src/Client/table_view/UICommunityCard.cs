/*
 * Shows, hides, hovers and lights one shared card by sending states to the animation manager,
 * which finds the card by its slot number. IsVisible and IsHoverState decide whether a call has
 * anything to do, so repeated calls are cheap. The awaited show and hide change IsVisible after
 * their animation, the instant ones without waiting for one. With no animation manager the flags
 * and sprites still change, and nothing is animated.
 */
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.UI.Anim;

namespace TexasHoldem.UI;

/// <summary>One board slot; its animations go through <see cref="AnimationManager"/> under <see cref="cardId"/>.</summary>
public class UICommunityCard : UICard
{
    public Element? cardGlow;

    /// <summary>Board slot 0 to 4.</summary>
    public int cardId;

    public bool playCardDealtSoundFx;

    public bool playCardFlipSoundFx;

    public Image? _cardGlowImage;

    protected override void Awake()
    {
        Suit = string.Empty;
        _cardGlowImage ??= cardGlow?.GetComponent<Image>();
        // The face is the second child here, where the base class takes the first; an image
        // already assigned is kept.
        if (_cardImage == null && Element.ChildCount > 1)
        {
            _cardImage = Element.GetChild(1).GetComponent<Image>();
        }

        _mainAnimator ??= GetComponent<Engine.Animation.Animator>();
    }

    // None once the table is torn down (the program quitting mid-showdown): what is still running then draws nothing.
    private static AnimationManager? Anim =>
        AnimationManager.Current;

    public override void ShowCardInstant()
    {
        // Sent even when the card already counts as visible, so it also settles a card into its
        // idle state.
        Anim?.UpdateCommunityCard(cardId, CommunityCardAnimState.Idle, null).Forget();
        IsVisible = true;
    }

    public override async Task ShowCard(CancellationTokenSource? cts)
    {
        if (IsVisible)
        {
            return;
        }

        await (Anim?.UpdateCommunityCard(cardId, CommunityCardAnimState.Enter, cts) ?? Task.CompletedTask);
        // Set only when the entrance has ended; if the wait throws, the card still counts as
        // hidden.
        IsVisible = true;
    }

    public override async Task HideCard(CancellationTokenSource? cts)
    {
        if (!IsVisible)
        {
            return;
        }

        await (Anim?.UpdateCommunityCard(cardId, CommunityCardAnimState.Exit, cts) ?? Task.CompletedTask);
        IsVisible = false;
        // The back goes on after the exit animation, so the face does not turn over while the card
        // is still leaving.
        SetCardBack();
    }

    public override void HideCardInstant()
    {
        if (!IsVisible)
        {
            return;
        }

        IsVisible = false;
        Anim?.UpdateCommunityCard(cardId, CommunityCardAnimState.Sleep, null).Forget();
        // The fire effect is separate from the card's own animation state, so putting the card to
        // sleep does not cover it.
        HideCardFireFx(null).Forget();
        SetCardBack();
    }

    public override async Task EnterHover(CancellationTokenSource? cts)
    {
        if (IsHoverState)
        {
            return;
        }

        IsHoverState = true;
        await (Anim?.UpdateCommunityCard(cardId, CommunityCardAnimState.EnterHover, cts) ?? Task.CompletedTask);
    }

    public override async Task ExitHover(CancellationTokenSource? cts)
    {
        if (IsHoverState)
        {
            IsHoverState = false;
            await (Anim?.UpdateCommunityCard(cardId, CommunityCardAnimState.ExitHover, cts) ?? Task.CompletedTask);
            return;
        }

        // A card that is not hovered still holds the caller for 350 ms, unless the token cancels
        // the delay.
        await FrameTask.Delay(350, cts?.Token ?? CancellationToken.None);
    }

    /// <summary>
    /// Unlike the base version, this neither reads nor sets IsFireFxState: each call reaches the
    /// animation manager.
    /// </summary>
    public override Task ShowCardFireFx(CancellationTokenSource? cts) =>
        Anim?.UpdateCommunityCardFx(cardId, FireFXState.Enter, cts) ?? Task.CompletedTask;

    public override Task HideCardFireFx(CancellationTokenSource? cts) =>
        Anim?.UpdateCommunityCardFx(cardId, FireFXState.Exit, cts) ?? Task.CompletedTask;

    public override void ShowGlow(bool show)
    {
        // The flag changes at once, while the image takes 0.3 seconds to follow.
        IsGlowState = show;
        FadeTo(_cardGlowImage, show ? 1 : 0, 0.3f);
    }

    public void PlayCardDealtSoundFx()
    {
        if (playCardDealtSoundFx)
        {
            EventManager.OnPlayCardDealtSoundFx();
        }
    }

    public void PlayCardFlipSoundFx()
    {
        if (playCardFlipSoundFx)
        {
            EventManager.OnPlayCardFlipSoundFx();
        }
    }
}
