using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The pop-up of a lobby-tour step: built once, scaled in and out in 0.5 s (in-out cubic).</summary>
public static class MainMenuStepPopup
{
    public const float ScaleSeconds = 0.5f;
    public static readonly Vector2 Size = new(1100, 560);

    public const string BlockerName = "PopupBlocker";

    /// <summary>
    /// The pop-up, over a clear layer that takes every touch around it: while the step's object is active only the
    /// pop-up takes a click, not the lobby under it.
    /// </summary>
    public static Image Panel(Element parent, Vector2? size = null)
    {
        UiKit.Image(UiKit.Stretch(BlockerName, parent), UiArt.White, Color.Clear, raycast: true);
        var panel = UiKit.Panel("mainHolder", parent, size ?? Size);
        panel.Rect.LocalScale = Vector3.Zero;
        return panel;
    }

    public static Label Body(Element panel, float y = 110) =>
        UiKit.Label("MainBodyText", panel, string.Empty, UiTheme.HeadingSize, UiTheme.Text, size: new Vector2(960, 200), position: new Vector2(0, y));

    public static Task ScaleIn(RectTransform holder)
    {
        holder.KillTweens();
        holder.LocalScale = Vector3.Zero;
        return holder.TweenScale(Vector3.One, ScaleSeconds).SetEase(Ease.InOutCubic).AwaitCompletion();
    }

    public static Task ScaleOut(RectTransform holder)
    {
        holder.KillTweens();
        return holder.TweenScale(Vector3.Zero, ScaleSeconds).SetEase(Ease.InOutCubic).AwaitCompletion();
    }

    public static void ScaleInThen(RectTransform holder, Action then) => Then(ScaleIn(holder), then).Forget();

    public static void ScaleOutThen(RectTransform holder, Action then) => Then(ScaleOut(holder), then).Forget();

    private static async Task Then(Task task, Action then)
    {
        await task;
        then();
    }
}
