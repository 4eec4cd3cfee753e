using Engine.Tweening;

namespace TexasHoldem.Managers;

/// <summary>
/// The one writer of the click gate, <see cref="UIManager.isAnyUIAnimationInProgress"/>: up while a screen's
/// animation runs, so that buttons behind <see cref="UIManager.IsClickAvailable"/> wait for it. Without a navigation
/// manager nothing is gated.
/// </summary>
public static class ClickGate
{
    /// <summary>Raises or lowers the gate of the live navigation manager.</summary>
    public static void Set(bool running) => Set(UIManager.Instance, running);

    /// <summary>Raises or lowers the gate of <paramref name="ui"/>.</summary>
    public static void Set(UIManager? ui, bool running)
    {
        if (ui != null)
        {
            ui.isAnyUIAnimationInProgress = running;
        }
    }

    /// <summary>
    /// The gate up from the tween's first frame and down when it completes (before the callbacks added after this
    /// one); with <paramref name="releaseOnKill"/> also when it is stopped early.
    /// </summary>
    public static T HoldsClicks<T>(this T tween, bool releaseOnKill = false)
        where T : Tween
    {
        tween.OnStart(() => Set(true)).OnComplete(() => Set(false));
        if (releaseOnKill)
        {
            tween.OnKill(() => Set(false));
        }

        return tween;
    }
}
