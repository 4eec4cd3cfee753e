using Engine;
using Engine.Tweening;
using TexasHoldem.Managers;

namespace TexasHoldem.UI.Settings;

/// <summary>
/// The sideways slide of a screen's main panel with the navigation manager's speed and ease: while it runs the
/// manager's animation flag is set, so buttons that test the click gate do nothing.
/// </summary>
internal static class ScreenSlide
{
    public static void SlideX(RectTransform holder, float x, Action? onComplete)
    {
        var ui = UIManager.Instance;
        float speed = ui?.slideSpeed ?? UIManager.DefaultSlideSpeed;
        var ease = ui?.slideEase ?? UIManager.DefaultSlideEase;
        Tween.KillAll(holder);
        Tween.To(() => holder.AnchoredPosition.X, v => holder.AnchoredPosition = holder.AnchoredPosition with { X = v }, x, speed)
            .SetEase(ease)
            .SetTarget(holder)
            .OnStart(() => SetAnimating(true))
            .OnComplete(() =>
            {
                SetAnimating(false);
                onComplete?.Invoke();
            });
    }

    private static void SetAnimating(bool animating)
    {
        if (UIManager.Instance is { } ui)
        {
            ui.isAnyUIAnimationInProgress = animating;
        }
    }
}
