using Engine;
using Engine.Tweening;

namespace TexasHoldem.Managers;

/// <summary>
/// The shell's one slide: a panel moved sideways or vertically to an anchored position over
/// <see cref="UIManager.slideSpeed"/> with <see cref="UIManager.slideEase"/> (their defaults without a navigation
/// manager). A new slide stops whatever was moving the panel, so the last one asked for wins.
/// </summary>
public static class ScreenSlide
{
    public static float Speed => UIManager.Instance?.slideSpeed ?? UIManager.DefaultSlideSpeed;

    public static Ease Ease => UIManager.Instance?.slideEase ?? UIManager.DefaultSlideEase;

    /// <summary>Slides to anchored x; <paramref name="onStart"/> runs on the slide's first frame.</summary>
    public static Tween X(RectTransform rect, float x, Action? onComplete = null, Action? onStart = null)
    {
        Tween.KillAll(rect);
        return Finish(rect.TweenAnchorPosX(x, Speed), onComplete, onStart);
    }

    /// <summary>Slides to anchored y; <paramref name="onStart"/> runs on the slide's first frame.</summary>
    public static Tween Y(RectTransform rect, float y, Action? onComplete = null, Action? onStart = null)
    {
        Tween.KillAll(rect);
        return Finish(rect.TweenAnchorPosY(y, Speed), onComplete, onStart);
    }

    /// <summary>
    /// Slides to anchored x with the navigation manager's animation flag up from the first frame until the slide
    /// ends or is stopped, so buttons behind the click gate wait for it.
    /// </summary>
    public static Tween GatedX(RectTransform rect, float x, Action? onComplete = null, Action? onStart = null)
    {
        Tween.KillAll(rect);
        var slide = Finish(rect.TweenAnchorPosX(x, Speed), () =>
        {
            SetAnimating(false);
            onComplete?.Invoke();
        }, () =>
        {
            SetAnimating(true);
            onStart?.Invoke();
        });
        slide.OnKill(() => SetAnimating(false));
        return slide;
    }

    private static void SetAnimating(bool running)
    {
        if (UIManager.Instance is { } ui)
        {
            ui.isAnyUIAnimationInProgress = running;
        }
    }

    private static Tween Finish(Tweener<float> slide, Action? onComplete, Action? onStart)
    {
        slide.SetEase(Ease);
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
