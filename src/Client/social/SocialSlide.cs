using Engine;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>
/// The social screens' slides of their main holders through the shell's <see cref="ScreenSlide"/>: the shell's
/// animation flag is set while a slide runs (from its first frame to its end, or until a newer slide stops it), so
/// clicks wait for it.
/// </summary>
internal static class SocialSlide
{
    public const float ShownX = 0f;
    public const float HiddenX = -3800f;

    public static void SlideX(RectTransform rect, float x, Action? onStart = null, Action? onComplete = null) =>
        ScreenSlide.GatedX(rect, x, onComplete, onStart);
}
