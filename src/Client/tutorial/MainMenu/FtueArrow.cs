using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>
/// The pointing arrow of the lobby-tour steps: placed beside a target, tilted, bobbing along its tilt. Its anchor
/// follows the target every frame, since the target's screen may still be sliding in when the step begins.
/// </summary>
public static class FtueArrow
{
    public const float LegSeconds = 0.35f;

    public static RectTransform Create(Element parent, RectTransform target, Vector2 offset, float degrees, Vector2 bob)
    {
        var anchor = UiKit.Box("ArrowAnchor", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var follow = anchor.AddComponent<FtueArrowAnchor>();
        follow.Target = target;
        follow.Offset = offset;
        follow.Place();
        var arrow = UiKit.Box("Arrow", anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        var shadow = UiKit.Label("Shadow", arrow, "▼", 150, UiTheme.Blocker with { A = 0.5f }, size: new Vector2(140, 140), position: new Vector2(4, -6));
        _ = shadow;
        UiKit.Label("Glyph", arrow, "▼", 150, UiTheme.GoldLight, size: new Vector2(140, 140), position: Vector2.Zero);
        arrow.Rect.LocalRotation = degrees;
        arrow.Rect.TweenAnchorPos(bob, LegSeconds).SetEase(Ease.InQuart).SetLoops(-1, LoopType.Yoyo);
        return arrow.Rect;
    }

    public static void Destroy(RectTransform? arrow)
    {
        if (arrow == null || arrow.Element.IsDestroyed)
        {
            return;
        }

        arrow.KillTweens();
        var anchor = arrow.Element.Parent;
        Element.Destroy(anchor?.GetComponent<FtueArrowAnchor>() != null ? anchor : arrow.Element);
    }
}

/// <summary>Keeps the arrow's rest point at its target plus the step's offset (in the arrow's parent space).</summary>
public sealed class FtueArrowAnchor : Component
{
    public RectTransform? Target;
    public Vector2 Offset;

    public void Place()
    {
        if (Target == null || Target.Element.IsDestroyed)
        {
            return;
        }

        Rect.Position = Target.Position;
        Rect.LocalPosition += new Vector3(Offset, 0);
    }

    protected override void LateUpdate() => Place();
}
