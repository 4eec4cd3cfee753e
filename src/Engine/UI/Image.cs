/*
 * Draws a rectangle with a sprite or plain colour, and reports a preferred size to layout.
 * Populate picks the active sprite, fits the rectangle to its aspect if asked, and branches on
 * Type: one quad for simple and tiled, up to nine for Sliced, a cut quad or a triangle fan for
 * Filled. Radial fills go through RadialFan, which uses RayToRect for points on the outline and Uv
 * for their texture coordinates. Local y points up while texture v points down, so top edges pair
 * with v0 throughout.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins share numbers across methods (Horizontal: Left/Right, Vertical: Bottom/Top, Radial360: Bottom/Right/Top/Left, ...).</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
    public const int Radial90BottomLeft = 0, Radial90TopLeft = 1, Radial90TopRight = 2, Radial90BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
}

/// <summary>A sprite (or a plain colour without one): simple, nine-slice, tiled or filled.</summary>
public class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Swapped in while a button or toggle shows a state (kept here so the draw picks it).</summary>
    public Sprite? OverrideSprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>
    /// Read according to FillMethod. A number the method doesn't know acts like 0, for example left
    /// for Horizontal and bottom for Vertical.
    /// </summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>
    /// Used by Sliced only: false leaves out the middle cell and draws just the frame.
    /// </summary>
    public bool FillCenter { get; set; } = true;
    public bool PreserveAspect { get; set; }
    /// <summary>
    /// Divides the drawn size of borders and tiles, so 2 makes them half as large. The preferred
    /// size doesn't take it into account.
    /// </summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        // Clamped here, so Filled only has to treat 0 and 1 as the special ends.
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        // Without a sprite nothing changes. With one, AnchorMax is moved onto AnchorMin, so a
        // stretched anchor setup is lost.
        if (ActiveSprite is not { } s) return;
        var size = s.NativeSize;
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = size;
    }

    /// <summary>Preferred size for layout: the sprite's native size (nine-slice: its borders).</summary>
    public float PreferredWidth => ActiveSprite is { } s ? (Type == ImageType.Sliced ? (s.Border.Left + s.Border.Right) * 100f / s.PixelsPerUnit : s.NativeSize.X) : 0;
    /// <summary>
    /// Worked out on each read, 0 without a sprite. Borders of 10 and 10 at 200 pixels per unit
    /// give 20 * 100 / 200 = 10.
    /// </summary>
    public float PreferredHeight => ActiveSprite is { } s ? (Type == ImageType.Sliced ? (s.Border.Top + s.Border.Bottom) * 100f / s.PixelsPerUnit : s.NativeSize.Y) : 0;

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
    /// <summary>
    /// Nothing to prepare, since the preferred sizes are computed when read.
    /// </summary>
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    protected internal override void Populate(ref UiDrawContext ctx)
    {
        var r = Rect.Rect;
        var sprite = ActiveSprite;
        var tex = sprite?.Texture;
        // Without a sprite the texture is null and the coordinates span 0 to 1, so the quad is
        // drawn in plain Color.
        var (u0, v0, u1, v1) = sprite?.Uv ?? (0f, 0f, 1f, 1f);
        float x0 = r.XMin, y0 = r.YMin, x1 = r.XMax, y1 = r.YMax;

        // The size checks keep the aspect division below away from zero. Sliced and tiled images
        // ignore PreserveAspect.
        if (PreserveAspect && sprite != null && Type is ImageType.Simple or ImageType.Filled && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
        {
            float aspect = sprite.Rect.Width / sprite.Rect.Height;
            float w = r.Width, h = r.Height;
            // The longer side is cut and the result centred. A square sprite in a 200 by 100
            // rectangle has 200 / 100 > 1, so nw is 100 and 50 stays free on the left and right.
            if (w / h > aspect) { float nw = h * aspect; x0 += (w - nw) / 2; x1 = x0 + nw; }
            else { float nh = w / aspect; y0 += (h - nh) / 2; y1 = y0 + nh; }
        }

        switch (Type)
        {
            // A sprite without borders, or no sprite at all, falls through to the default single
            // quad.
            case ImageType.Sliced when sprite != null && !sprite.Border.IsZero:
                Sliced(ref ctx, sprite, x0, y0, x1, y1);
                break;
            case ImageType.Tiled when sprite != null:
            {
                var n = sprite.NativeSize / Math.Max(0.0001f, PixelsPerUnitMultiplier);
                // Number of tiles along each side: a width of 300 with a native width of 100 gives
                // 3. An empty native size counts as one tile.
                float tu = n.X > 0 ? (x1 - x0) / n.X : 1, tv = n.Y > 0 ? (y1 - y0) / n.Y : 1;
                ctx.Quad(tex, x0, y0, x1, y1, u0, v0, u0 + (u1 - u0) * tu, v0 + (v1 - v0) * tv, Color);
                break;
            }
            case ImageType.Filled:
                Filled(ref ctx, tex, x0, y0, x1, y1, u0, v0, u1, v1);
                break;
            default:
                ctx.Quad(tex, x0, y0, x1, y1, u0, v0, u1, v1, Color);
                break;
        }
    }

    private void Sliced(ref UiDrawContext ctx, Sprite sprite, float x0, float y0, float x1, float y1)
    {
        var tex = sprite.Texture;
        var b = sprite.Border;
        // Turns border pixels into local units. At 200 pixels per unit and a multiplier of 1 it is
        // 0.5, so a 20 pixel border is drawn 10 wide. The lower bound avoids dividing by a zero
        // multiplier.
        float unit = 100f / sprite.PixelsPerUnit / Math.Max(0.0001f, PixelsPerUnitMultiplier);
        float l = b.Left * unit, rr = b.Right * unit, t = b.Top * unit, bt = b.Bottom * unit;
        float w = x1 - x0, h = y1 - y0;
        // Borders wider than the rectangle shrink together.
        if (l + rr > w && l + rr > 0) { float k = w / (l + rr); l *= k; rr *= k; }
        // For a height of 30 with borders of 20 and 20, k is 0.75 and both become 15. The middle
        // row then has no height and Quad drops it.
        if (t + bt > h && t + bt > 0) { float k = h / (t + bt); t *= k; bt *= k; }

        float tw = tex.Width > 0 ? tex.Width : 1, th = tex.Height > 0 ? tex.Height : 1;
        var sr = sprite.Rect;
        // Positions use the scaled borders, texture coordinates below the borders in sprite
        // pixels, so a shrunken corner still shows its whole part of the texture. ys and vs both
        // run from top to bottom, which keeps their rows paired.
        Span<float> xs = [x0, x0 + l, x1 - rr, x1];
        Span<float> ys = [y1, y1 - t, y0 + bt, y0]; // top to bottom
        Span<float> us = [sr.X / tw, (sr.X + b.Left) / tw, (sr.X + sr.Width - b.Right) / tw, (sr.X + sr.Width) / tw];
        Span<float> vs = [sr.Y / th, (sr.Y + b.Top) / th, (sr.Y + sr.Height - b.Bottom) / th, (sr.Y + sr.Height) / th];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !FillCenter) continue;
            // Quad wants the lower edge first, hence ys[row + 1] before ys[row].
            ctx.Quad(tex, xs[col], ys[row + 1], xs[col + 1], ys[row], us[col], vs[row], us[col + 1], vs[row + 1], Color);
        }
    }

    private void Filled(ref UiDrawContext ctx, Texture? tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Geometry and texture range are cut by the same share, so the sprite is uncovered
                // and not squeezed. At 0.25 the quad is a quarter as wide and shows a quarter of
                // the texture.
                float w = (x1 - x0) * f, du = (u1 - u0) * f;
                if (FillOrigin == UI.FillOrigin.Right) ctx.Quad(tex, x1 - w, y0, x1, y1, u1 - du, v0, u1, v1, Color);
                else ctx.Quad(tex, x0, y0, x0 + w, y1, u0, v0, u0 + du, v1, Color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = (y1 - y0) * f, dv = (v1 - v0) * f;
                // Filling from the top keeps the start of the v range, filling from the bottom
                // keeps its end, because v grows downwards.
                if (FillOrigin == UI.FillOrigin.Top) ctx.Quad(tex, x0, y1 - h, x1, y1, u0, v0, u1, v0 + dv, Color);
                else ctx.Quad(tex, x0, y0, x1, y0 + h, u0, v1 - dv, u1, v1, Color);
                return;
            }
        }
        // A full radial fill is the whole rectangle, so one quad replaces the fan.
        if (f >= 1)
        {
            ctx.Quad(tex, x0, y0, x1, y1, u0, v0, u1, v1, Color);
            return;
        }

        // Radial: a fan of triangles over the part of the rectangle inside the swept angle.
        Vector2 center;
        float startDeg, range;
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        switch (FillMethod)
        {
            // The centre is the origin's corner and the start angle follows one of its two edges,
            // chosen so that the sweep crosses the rectangle. Bottom left clockwise starts at 90
            // (up) and ends at 0 (right).
            case FillMethod.Radial90:
                (center, startDeg) = FillOrigin switch
                {
                    1 => (new Vector2(x0, y1), FillClockwise ? 0f : -90f),
                    2 => (new Vector2(x1, y1), FillClockwise ? -90f : 180f),
                    3 => (new Vector2(x1, y0), FillClockwise ? 180f : 90f),
                    _ => (new Vector2(x0, y0), FillClockwise ? 90f : 0f),
                };
                range = 90;
                break;
            // The centre is the middle of the origin's edge and the sweep runs along the inside
            // from one end of that edge to the other. Bottom clockwise goes from 180 (left) over
            // the top to 0.
            case FillMethod.Radial180:
                (center, startDeg) = FillOrigin switch
                {
                    1 => (new Vector2(x0, cy), FillClockwise ? 90f : -90f),
                    2 => (new Vector2(cx, y1), FillClockwise ? 0f : 180f),
                    3 => (new Vector2(x1, cy), FillClockwise ? -90f : 90f),
                    _ => (new Vector2(cx, y0), FillClockwise ? 180f : 0f),
                };
                range = 180;
                break;
            default:
                center = new Vector2(cx, cy);
                startDeg = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
                range = 360;
                break;
        }
        // A quarter of a clockwise 360 fill gives -90; starting at the bottom (-90) it ends at
        // -180, the left.
        float sweep = range * f * (FillClockwise ? -1 : 1); // math angles: counter-clockwise positive
        RadialFan(ref ctx, tex, x0, y0, x1, y1, u0, v0, u1, v1, center, startDeg, sweep);
    }

    private void RadialFan(ref UiDrawContext ctx, Texture? tex, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Vector2 center, float startDeg, float sweepDeg)
    {
        // Points along the rectangle's outline from the start ray to the end ray, through the corners between.
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = 0;
        pts[n++] = RayToRect(center, startDeg, x0, y0, x1, y1);
        float dir = MathF.Sign(sweepDeg);
        Span<Vector2> corners = [new(x1, y1), new(x0, y1), new(x0, y0), new(x1, y0)];
        // Corner angles relative to the start, in the sweep direction.
        Span<float> rel = stackalloc float[4];
        // Sorted in place of the corners, so corners and rel keep matching indices. At most four
        // corners and the two end points are added, which fits the eight places of pts.
        Span<int> order = [0, 1, 2, 3];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float r = (a - startDeg) * dir;
            // Wraps into 0 up to 360. For a clockwise sweep from -90, the corner at 45 gives -135
            // and becomes 225.
            r = ((r % 360f) + 360f) % 360f;
            rel[i] = r;
        }
        // A plain exchange sort is enough for four entries. Without the order the fan's triangles
        // would overlap.
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                if (rel[order[j]] < rel[order[i]]) (order[i], order[j]) = (order[j], order[i]);
        float sweepAbs = MathF.Abs(sweepDeg);
        foreach (int idx in order)
        {
            // Leaves out corners on the end rays, past the sweep, or at the centre itself, where
            // no angle exists. In a square filled a quarter clockwise from the bottom, the corners
            // lie at 45, 135, 225 and 315, so only the bottom left one stays and two triangles
            // cover that quarter.
            if (rel[idx] > 0.001f && rel[idx] < sweepAbs - 0.001f && (corners[idx] - center).LengthSquared() > 1e-6f) pts[n++] = corners[idx];
        }
        pts[n++] = RayToRect(center, startDeg + sweepDeg, x0, y0, x1, y1);

        // Neighbouring points form a triangle with the centre, so n points give n - 1 triangles.
        for (int i = 0; i + 1 < n; i++)
        {
            ctx.Triangle(tex, center, pts[i], pts[i + 1],
                Uv(center, x0, y0, x1, y1, u0, v0, u1, v1), Uv(pts[i], x0, y0, x1, y1, u0, v0, u1, v1),
                Uv(pts[i + 1], x0, y0, x1, y1, u0, v0, u1, v1), Color);
        }
    }

    private static Vector2 Uv(Vector2 p, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // A rectangle without width or height gives 0 instead of a division by zero.
        float tx = x1 > x0 ? (p.X - x0) / (x1 - x0) : 0, ty = y1 > y0 ? (p.Y - y0) / (y1 - y0) : 0;
        // Flipped vertically: y0 maps to v1 and y1 to v0.
        return new Vector2(u0 + (u1 - u0) * tx, v1 + (v0 - v1) * ty);
    }

    private static Vector2 RayToRect(Vector2 c, float deg, float x0, float y0, float x1, float y1)
    {
        float a = deg * MathF.PI / 180f;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float t = float.MaxValue;
        // The nearest edge in the ray's direction wins. From (0, 0) at 45 degrees in a 200 by 100
        // rectangle, the top is reached first, at (100, 100). The tolerance matters because the
        // cosine of 90 degrees comes out as a tiny non-zero number; for a centre on the side edge,
        // using it would give t = 0 and collapse the ray.
        if (dx > 1e-6f) t = MathF.Min(t, (x1 - c.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, (x0 - c.X) / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (y1 - c.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, (y0 - c.Y) / dy);
        // With no edge ahead the point falls back to c, which makes the fan's triangle there
        // empty.
        if (t == float.MaxValue || t < 0) t = 0;
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
