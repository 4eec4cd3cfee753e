/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size into a rectangle,
 * and how it converts between local and world space. The tests hang children on a 1920x1080 canvas
 * whose origin is its lower left corner, so expected world values can be read as canvas
 * coordinates. Sizes and offsets are set through different properties and read back through
 * others, since they are views of the same layout.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Runtime;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Allows a small distance, because rotation and scaling leave rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A zero pivot puts the local origin in the lower left corner, so the canvas spans 0 to 1920
    /// and 0 to 1080. The expected numbers in the tests rest on this.
    /// </summary>
    private Element Canvas()
    {
        var canvas = new Element("canvas");
        canvas.Rect.SizeDelta = new Vector2(1920, 1080);
        canvas.Rect.Pivot = Vector2.Zero;
        canvas.Rect.AnchoredPosition = Vector2.Zero;
        return canvas;
    }

    /// <summary>
    /// The rectangle is measured from the child's own pivot. In the second row the anchors span the
    /// parent, so the width is 1920 - 20 = 1900 and the left edge lies at -0.5 * 1900 = -950. In
    /// the third the pivot is at the top, so a height of 80 starts at -80.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> local rect of child inside a 1920x1080 parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, -950, -520, 1900, 1040)]
    [InlineData(0f, 1f, 1f, 1f, 0f, 1f, 0, 0, 0, 80, 0, -80, 1920, 80)]
    public void Rect_follows_anchors_pivot_and_size(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float posx, float posy, float sdx, float sdy, float rx, float ry, float rw, float rh)
    {
        var child = new Element("c", Canvas());
        child.Rect.AnchorMin = new Vector2(aminx, aminy);
        child.Rect.AnchorMax = new Vector2(amaxx, amaxy);
        child.Rect.Pivot = new Vector2(px, py);
        child.Rect.AnchoredPosition = new Vector2(posx, posy);
        child.Rect.SizeDelta = new Vector2(sdx, sdy);
        Assert.Equal(new Rect(rx, ry, rw, rh), child.Rect.Rect);
    }

    [Fact]
    public void World_corners_and_point_conversion_include_scale_and_rotation()
    {
        var canvas = Canvas();
        var child = new Element("c", canvas);
        child.Rect.SizeDelta = new Vector2(100, 50);
        child.Rect.AnchoredPosition = new Vector2(10, 20);   // pivot at (970, 560) in the canvas
        var corners = new Vector2[4];
        child.Rect.GetWorldCorners(corners);
        // Corners run from lower left to upper left, upper right and lower right. The first is the
        // pivot (970, 560) less half the size, (50, 25).
        Near(new Vector2(920, 535), corners[0]);
        Near(new Vector2(920, 585), corners[1]);
        Near(new Vector2(1020, 585), corners[2]);
        Near(new Vector2(1020, 535), corners[3]);

        child.Rect.LocalScale = new Vector3(2, 2, 1);
        child.Rect.LocalRotation = 90;
        child.Rect.GetWorldCorners(corners);
        Near(new Vector2(1020, 460), corners[0]);   // (-50,-25) scaled to (-100,-50), turned to (50,-100)
        // (10, 0) is scaled to (20, 0), turned to (0, 20) and added to the pivot (970, 560).
        var world = child.Rect.LocalToWorld(new Vector2(10, 0));
        Near(new Vector2(970, 580), world);
        Near(new Vector2(10, 0), child.Rect.WorldToLocal(world));
        Near(new Vector2(2, 2), child.Rect.LossyScale);
    }

    [Fact]
    public void Reparenting_can_keep_the_world_position()
    {
        var canvas = Canvas();
        var a = new Element("a", canvas);
        a.Rect.AnchoredPosition = new Vector2(100, 0);
        a.Rect.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var b = new Element("b", canvas);
        b.Rect.AnchoredPosition = new Vector2(-200, 50);
        var before = b.Rect.Position;

        // The new parent has scale 0.5, so the local scale must rise to 2 for the world size to
        // stay the same.
        b.SetParent(a, keepWorld: true);
        Near(new Vector2(before.X, before.Y), new Vector2(b.Rect.Position.X, b.Rect.Position.Y));
        Near(new Vector2(2, 2), new Vector2(b.Rect.LocalScale.X, b.Rect.LocalScale.Y));

        var c = new Element("c", canvas);
        c.Rect.AnchoredPosition = new Vector2(7, 8);
        // Without keepWorld the anchored position is carried over as it stands, and the element
        // may move in the world.
        c.SetParent(a);
        Assert.Equal(new Vector2(7, 8), c.Rect.AnchoredPosition);
    }

    [Fact]
    public void Size_helpers_and_offsets_keep_anchors()
    {
        var canvas = Canvas();
        var c = new Element("c", canvas);
        c.Rect.AnchorMin = new Vector2(0, 0);
        c.Rect.AnchorMax = new Vector2(1, 0);
        c.Rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 1000);
        Assert.Equal(1000, c.Rect.Width);
        // The anchors already span 1920 across, so SizeDelta holds only the difference, 1000 -
        // 1920 = -920.
        Assert.Equal(-920, c.Rect.SizeDelta.X);
        c.Rect.Height = 30;
        Assert.Equal(30, c.Rect.Rect.Height);

        // Offsets are measured from the anchors to the lower left and upper right corners. Insets
        // of 10 on both sides leave 1920 - 20 = 1900.
        c.Rect.OffsetMin = new Vector2(10, 10);
        c.Rect.OffsetMax = new Vector2(-10, 40);
        Assert.Equal(new Vector2(10, 10), c.Rect.OffsetMin);
        Assert.Equal(new Vector2(-10, 40), c.Rect.OffsetMax);
        Assert.Equal(1900, c.Rect.Width);

        // The inset counts down from the parent's top edge, which puts the upper edge at 1060
        // whatever the anchors were before.
        c.Rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20, 100);
        var r = c.Rect.WorldRect;
        Assert.Equal(1080 - 20, r.YMax, 3);
        Assert.Equal(100, r.Height, 3);
    }

    [Fact]
    public void Local_position_round_trips_through_anchored_position()
    {
        var canvas = Canvas();
        var c = new Element("c", canvas);
        c.Rect.AnchorMin = c.Rect.AnchorMax = new Vector2(1, 1);
        // Local position counts from the parent's pivot, here (0, 0), and anchored position from
        // the anchor at (1920, 1080), hence 1800 - 1920 = -120 and 1000 - 1080 = -80.
        c.Rect.LocalPosition = new Vector3(1800, 1000, 0);
        Assert.Equal(new Vector2(-120, -80), c.Rect.AnchoredPosition);
        Assert.Equal(new Vector3(1800, 1000, 0), c.Rect.LocalPosition);
    }
}
