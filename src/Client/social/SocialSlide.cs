using Engine;
using Engine.Tweening;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>
/// The sideways slide of the social screens' main holders, timed by <see cref="UIManager.slideSpeed"/> and
/// <see cref="UIManager.slideEase"/>. The shell's animation flag is set when the slide starts and cleared when it
/// ends, so clicks wait for it.
/// </summary>
internal static class SocialSlide
{
    public const float ShownX = 0f;
    public const float HiddenX = -3800f;

    public static void SlideX(RectTransform rect, float x, Action? onStart = null, Action? onComplete = null)
    {
        var ui = UIManager.Instance;
        var speed = ui?.slideSpeed ?? UIManager.DefaultSlideSpeed;
        var ease = ui?.slideEase ?? UIManager.DefaultSlideEase;
        Tween.KillAll(rect);
        Tween.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, speed)
            .SetEase(ease)
            .SetTarget(rect)
            .OnStart(() =>
            {
                SetFlag(true);
                onStart?.Invoke();
            })
            .OnComplete(() =>
            {
                SetFlag(false);
                onComplete?.Invoke();
            })
            .OnKill(() => SetFlag(false));
    }

    private static void SetFlag(bool running)
    {
        if (UIManager.Instance is { } ui)
        {
            ui.isAnyUIAnimationInProgress = running;
        }
    }
}
