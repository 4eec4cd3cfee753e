using Engine;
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

    public static void SlideX(RectTransform rect, float x, Action? onStart = null, Action? onComplete = null) =>
        ScreenSlide.GatedX(rect, x, onComplete, onStart);
}
