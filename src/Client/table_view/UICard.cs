using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;

namespace TexasHoldem.UI;

/// <summary>
/// A card on the table: one image showing the card's face or the table art's back, the card's code in
/// <see cref="Suit"/>, and optional glow, hover and fire effects. Setting the sprites or the code changes nothing
/// on screen; <see cref="SetCardFront"/> and <see cref="SetCardBack"/> do.
/// </summary>
public class UICard : Component
{
    public const string _triggerEnter = "Enter";
    public const string _triggerExit = "Exit";
    public const string _triggerIdle = "Idle";
    public const string _triggerSleep = "Sleep";
    public const string _triggerGlow = "Glow";
    public const string _triggerHoverEnter = "EnterHover";
    public const string _triggerHoverExit = "ExitHover";

    public Animator? cardFireFxAnimator;

    public Image? _cardImage;

    public Animator? _mainAnimator;

    public bool IsGlowState;

    /// <summary>
    /// Fades an effect image to <paramref name="alpha"/>; one already there with no fade running is left alone
    /// (a glow put out on every reset draws nothing new).
    /// </summary>
    protected static void FadeTo(Image? image, float alpha, float duration)
    {
        if (image == null || (image.Color.A == alpha && !Tween.IsTweening(image)))
        {
            return;
        }

        image.KillTweens();
        image.TweenFade(alpha, duration);
    }

    public Sprite? CardBack;

    public Sprite? CardFront;

    public bool IsHoverState;

    public bool IsFireFxState;

    public string Suit = string.Empty;

    private CancellationTokenSource? _routines;

    public virtual bool IsVisible { get; set; }

    protected override void Awake()
    {
        Suit = string.Empty;
        if (_cardImage == null && Element.ChildCount > 0)
        {
            _cardImage = Element.GetChild(0).GetComponent<Image>();
        }
    }

    /// <summary>Shows the face; a card without a face (an unknown code) shows its back.</summary>
    public virtual void SetCardFront()
    {
        if (_cardImage != null)
        {
            _cardImage.Sprite = CardFront ?? CardBack;
        }
    }

    public virtual void SetCardBack()
    {
        if (_cardImage != null)
        {
            _cardImage.Sprite = CardBack;
        }
    }

    /// <summary>Shows the card after <paramref name="delay"/> seconds of real time, unless the card's routines are stopped first.</summary>
    public virtual void ShowCardDelayed(float delay)
    {
        _routines ??= new CancellationTokenSource();
        ShowCardIE(delay, _routines.Token).Forget();
    }

    /// <summary>Cancels every pending delayed show.</summary>
    public void StopAllRoutines()
    {
        if (_routines == null)
        {
            return;
        }

        _routines.Cancel();
        _routines.Dispose();
        _routines = null;
    }

    public virtual Task ShowCard(CancellationTokenSource? cts) => Task.CompletedTask;

    public virtual void ShowCardInstant()
    {
    }

    public virtual Task HideCard(CancellationTokenSource? cts) => Task.CompletedTask;

    public virtual void HideCardInstant()
    {
    }

    public virtual void ShowGlow(bool show)
    {
    }

    public virtual Task EnterHover(CancellationTokenSource? cts)
    {
        if (!IsHoverState)
        {
            IsHoverState = true;
            _mainAnimator?.SetTrigger(_triggerHoverEnter);
        }

        return Task.CompletedTask;
    }

    public virtual Task ExitHover(CancellationTokenSource? cts)
    {
        if (IsHoverState)
        {
            IsHoverState = false;
            _mainAnimator?.SetTrigger(_triggerHoverExit);
        }

        return Task.CompletedTask;
    }

    public virtual Task ShowCardFireFx(CancellationTokenSource? cts)
    {
        if (!IsFireFxState)
        {
            IsFireFxState = true;
            cardFireFxAnimator?.SetTrigger(Constants.TRIGGER_ENTER);
        }

        return Task.CompletedTask;
    }

    public virtual Task HideCardFireFx(CancellationTokenSource? cts)
    {
        if (IsFireFxState)
        {
            IsFireFxState = false;
            cardFireFxAnimator?.SetTrigger(Constants.TRIGGER_EXIT);
        }

        return Task.CompletedTask;
    }

    protected virtual async Task ShowCardIE(float delay, CancellationToken token)
    {
        try
        {
            await FrameTask.DelayRealtime(TimeSpan.FromSeconds(delay), token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        ShowCard(null).Forget();
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
    }
}
