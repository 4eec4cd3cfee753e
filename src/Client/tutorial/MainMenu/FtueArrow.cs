using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The pointing arrow of the lobby-tour steps: placed beside a target, tilted, bobbing along its tilt.</summary>
public static class FtueArrow
{
    public const float LegSeconds = 0.35f;

    public static RectTransform Create(Element parent, RectTransform target, Vector2 offset, float degrees, Vector2 bob)
    {
        var arrow = UiKit.Box("Arrow", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        var shadow = UiKit.Label("Shadow", arrow, "▼", 150, UiTheme.Blocker with { A = 0.5f }, size: new Vector2(140, 140), position: new Vector2(4, -6));
        _ = shadow;
        UiKit.Label("Glyph", arrow, "▼", 150, UiTheme.GoldLight, size: new Vector2(140, 140), position: Vector2.Zero);
        arrow.Rect.Position = target.Position;
        arrow.Rect.LocalPosition += new Vector3(offset, 0);
        arrow.Rect.LocalRotation = degrees;
        var rest = arrow.Rect.AnchoredPosition;
        arrow.Rect.TweenAnchorPos(rest + bob, LegSeconds).SetEase(Ease.InQuart).SetLoops(-1, LoopType.Yoyo);
        return arrow.Rect;
    }

    public static void Destroy(RectTransform? arrow)
    {
        if (arrow == null || arrow.Element.IsDestroyed)
        {
            return;
        }

        arrow.KillTweens();
        Element.Destroy(arrow.Element);
    }
}
