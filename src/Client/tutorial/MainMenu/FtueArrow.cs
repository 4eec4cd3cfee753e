using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>
/// The pointing arrow of the lobby-tour steps: tilted, its tip resting on the corner of its target on the side of
/// its tail, bobbing away along its tilt and back. Its anchor follows the target every frame, since the target's
/// screen may still be sliding in when the step begins.
/// </summary>
public static class FtueArrow
{
    public const float LegSeconds = 0.35f;
    public const string ArtName = "Ftue/Arrow";
    public static readonly Vector2 Size = new(140, 140);

    /// <summary>
    /// The arrow's art points down at no turn with its tip at the bottom centre of its box, which is the arrow's
    /// pivot: the turn is about the tip, and the arrow's local origin is the tip.
    /// </summary>
    public static RectTransform Create(Element parent, RectTransform target, float degrees, Vector2 bob)
    {
        var anchor = UiKit.Box("ArrowAnchor", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var follow = anchor.AddComponent<FtueArrowAnchor>();
        follow.Target = target;
        follow.Degrees = degrees;
        follow.Place();
        var arrow = UiKit.Box("Arrow", anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        arrow.Rect.Pivot = new Vector2(0.5f, 0f);
        arrow.Rect.AnchoredPosition = Vector2.Zero;
        var shadow = UiKit.Box("Shadow", arrow, new Vector2(0.5f, 0.5f), new Vector2(4, -6), Size);
        UiKit.Image(shadow, Art, UiTheme.Blocker with { A = 0.5f });
        UiKit.Image(UiKit.Box("Glyph", arrow, new Vector2(0.5f, 0.5f), Vector2.Zero, Size), Art, UiTheme.GoldLight);
        arrow.Rect.LocalRotation = degrees;
        arrow.Rect.TweenAnchorPos(bob, LegSeconds).SetEase(Ease.InQuart).SetLoops(-1, LoopType.Yoyo);
        return arrow.Rect;
    }

    /// <summary>Where the tip is, in world space: the arrow's pivot.</summary>
    public static Vector2 Tip(RectTransform arrow) => arrow.LocalToWorld(Vector2.Zero);

    /// <summary>
    /// The point of <paramref name="target"/>'s rectangle (world space) that an arrow turned by
    /// <paramref name="degrees"/> touches: the corner on the side of the arrow's tail (the middle of that side when
    /// the arrow stands square to it), so the arrow stays clear of what sits above or beside its target.
    /// </summary>
    public static Vector2 RestPoint(RectTransform target, float degrees)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var centre = (min + max) / 2;
        var tail = TailDirection(degrees);
        const float square = 1e-3f;
        return new Vector2(
            tail.X > square ? max.X : tail.X < -square ? min.X : centre.X,
            tail.Y > square ? max.Y : tail.Y < -square ? min.Y : centre.Y);
    }

    /// <summary>From the tip towards the tail: up at no turn, turned counter-clockwise by the degrees.</summary>
    public static Vector2 TailDirection(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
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

    private static Sprite Art
    {
        get
        {
            var assets = GameHost.Current?.Assets;
            if (assets?.Load<Sprite>(ArtName) is { } cached)
            {
                return cached;
            }

            // Image rows run downwards: the head's tip is the bottom centre.
            var image = new PixelImage(128, 128);
            var painter = new Painter(image);
            painter.FillRect(new Rect(44, 0, 40, 66), Color.White);
            painter.FillPolygon([new Vector2(6, 60), new Vector2(122, 60), new Vector2(64, 128)], Color.White);
            var sprite = Sprite.Create(image);
            sprite.Name = ArtName;
            assets?.Register(ArtName, sprite);
            return sprite;
        }
    }
}

/// <summary>Keeps the arrow's tip on its target's edge (the arrow's anchor is the tip's rest point).</summary>
public sealed class FtueArrowAnchor : Component
{
    public RectTransform? Target;
    public float Degrees;

    public void Place()
    {
        if (Target == null || Target.Element.IsDestroyed)
        {
            return;
        }

        var at = FtueArrow.RestPoint(Target, Degrees);
        Rect.Position = new Vector3(at, Rect.Position.Z);
    }

    protected override void LateUpdate() => Place();
}
