using Engine;
using Engine.Tweening;

namespace TexasHoldem.Managers;

/// <summary>
/// The shell's one slide: a panel moved sideways or vertically to an anchored position over
/// <see cref="UIManager.slideSpeed"/> with <see cref="UIManager.slideEase"/> (their defaults without a navigation
/// manager). A new slide stops whatever was moving the panel, so the last one asked for wins. The overloads that
/// take a navigation manager time the slide by that one instead of the live one.
/// </summary>
public static class ScreenSlide
{
    public static float Speed => SpeedOf(UIManager.Instance);

    public static Ease Ease => EaseOf(UIManager.Instance);

    public static float SpeedOf(UIManager? ui) => ui?.slideSpeed ?? UIManager.DefaultSlideSpeed;

    public static Ease EaseOf(UIManager? ui) => ui?.slideEase ?? UIManager.DefaultSlideEase;

    /// <summary>Slides to anchored x; <paramref name="onStart"/> runs on the slide's first frame.</summary>
    public static Tween X(RectTransform rect, float x, Action? onComplete = null, Action? onStart = null) =>
        X(UIManager.Instance, rect, x, onComplete, onStart);

    /// <summary>Slides to anchored x timed by <paramref name="ui"/>.</summary>
    public static Tween X(UIManager? ui, RectTransform rect, float x, Action? onComplete = null, Action? onStart = null)
    {
        Tween.KillAll(rect);
        return Finish(ui, rect.TweenAnchorPosX(x, SpeedOf(ui)), onComplete, onStart);
    }

    /// <summary>Slides to anchored y; <paramref name="onStart"/> runs on the slide's first frame.</summary>
    public static Tween Y(RectTransform rect, float y, Action? onComplete = null, Action? onStart = null)
    {
        var ui = UIManager.Instance;
        Tween.KillAll(rect);
        return Finish(ui, rect.TweenAnchorPosY(y, SpeedOf(ui)), onComplete, onStart);
    }

    /// <summary>
    /// Slides to anchored x with the click gate (<see cref="ClickGate"/>) up from the first frame until the slide
    /// ends, and, with <paramref name="releaseOnKill"/>, until it is stopped; without it a slide stopped by the next
    /// one leaves the gate to that one.
    /// </summary>
    public static Tween GatedX(RectTransform rect, float x, Action? onComplete = null, Action? onStart = null, bool releaseOnKill = true)
    {
        var ui = UIManager.Instance;
        Tween.KillAll(rect);
        return Finish(ui, rect.TweenAnchorPosX(x, SpeedOf(ui)).HoldsClicks(releaseOnKill), onComplete, onStart);
    }

    private static Tween Finish(UIManager? ui, Tweener<float> slide, Action? onComplete, Action? onStart)
    {
        slide.SetEase(EaseOf(ui));
        if (onStart != null)
        {
            slide.OnStart(onStart);
        }

        if (onComplete != null)
        {
            slide.OnComplete(onComplete);
        }

        return slide;
    }
}
