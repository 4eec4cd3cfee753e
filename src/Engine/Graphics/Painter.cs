/*
 * Rasterises shapes, soft shadows and scaled images into a PixelImage on the CPU. The shape
 * methods build a small struct that reports signed distance, work out a padded pixel box with
 * Bounds, and pass both to Fill, which turns distance into coverage and blends the paint.
 * SoftShadow and DrawImage run their own pixel loops, for a wider falloff and for texture
 * sampling. These loops blend pixel by pixel and call MarkChanged once at the end. The only state
 * is the target image, so later calls paint over earlier ones.
 */
using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Draws anti-aliased shapes into a <see cref="PixelImage"/> (pixel coordinates, y down, pixel centres at +0.5).
/// Shapes are evaluated as signed distances, so edges get one pixel of coverage falloff at any size.
/// Used once at start-up to make cards, chips, avatar parts and panels.
/// </summary>
public sealed class Painter
{
    public PixelImage Target { get; }

    public Painter(PixelImage target) => Target = target;

    public void Clear(Color c) => Target.Clear(c);

    /// <summary>
    /// Whole-number edges stay crisp: the pixel centres on either side lie at distance -0.5 and
    /// 0.5, giving coverage 1 and 0. An edge at 2.5 passes through the centre of pixel 2, which
    /// gets half coverage.
    /// </summary>
    public void FillRect(Rect r, Paint paint) => FillRoundedRect(r, 0, paint);

    public void FillRoundedRect(Rect r, float radius, Paint paint)
        => Fill(new RoundedBox(r, radius, radius, radius, radius), paint, Bounds(r, 1));

    /// <summary>Rounded rectangle with a radius per corner (top-left, top-right, bottom-right, bottom-left).</summary>
    public void FillRoundedRect(Rect r, float topLeft, float topRight, float bottomRight, float bottomLeft, Paint paint)
        => Fill(new RoundedBox(r, topLeft, topRight, bottomRight, bottomLeft), paint, Bounds(r, 1));

    /// <summary>An outline of <paramref name="width"/> pixels centred on the rounded rectangle's edge.</summary>
    public void StrokeRoundedRect(Rect r, float radius, float width, Paint paint)
        => Fill(new Outline<RoundedBox>(new RoundedBox(r, radius, radius, radius, radius), width), paint, Bounds(r, width + 1));

    public void FillCircle(Vector2 center, float radius, Paint paint) => FillEllipse(center, new Vector2(radius, radius), paint);

    public void FillEllipse(Vector2 center, Vector2 radii, Paint paint)
        => Fill(new EllipseShape(center, radii), paint, Bounds(new Rect(center.X - radii.X, center.Y - radii.Y, radii.X * 2, radii.Y * 2), 1));

    /// <summary>A filled annulus between <paramref name="innerRadius"/> and <paramref name="outerRadius"/>.</summary>
    public void Ring(Vector2 center, float outerRadius, float innerRadius, Paint paint)
        => Fill(new RingShape(center, outerRadius, innerRadius), paint,
            Bounds(new Rect(center.X - outerRadius, center.Y - outerRadius, outerRadius * 2, outerRadius * 2), 1));

    /// <summary>
    /// The stroke straddles the radius: radius 10 with width 4 fills the ring from 8 to 12.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float width, Paint paint)
        => Ring(center, radius + width / 2, radius - width / 2, paint);

    /// <summary>A pie slice; angles in degrees, 0 = up, clockwise.</summary>
    public void FillPie(Vector2 center, float radius, float startDegrees, float sweepDegrees, Paint paint)
        => Fill(new PieShape(center, radius, startDegrees, sweepDegrees), paint,
            Bounds(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), 1));

    /// <summary>A line with round caps.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Paint paint)
    {
        // Half the width plus one pixel for the soft edge; the margin is already in the box, so
        // Bounds gets no extra padding.
        float h = width / 2 + 1;
        var box = new Rect(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Abs(a.X - b.X) + 2 * h, MathF.Abs(a.Y - b.Y) + 2 * h);
        Fill(new CapsuleShape(a, b, width / 2), paint, Bounds(box, 0));
    }

    /// <summary>A filled polygon (even-odd rule), for suits, arrows and stars.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        // Fewer than three points enclose no area; returning here also leaves the target unmarked.
        if (points.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        // The points are copied to an array because an ordinary struct such as PolygonShape cannot
        // hold a span.
        Fill(new PolygonShape(points.ToArray()), paint, Bounds(new Rect(minX, minY, maxX - minX, maxY - minY), 1));
    }

    public void FillLinearGradient(Rect r, Color from, Color to, bool vertical = true, float radius = 0)
    {
        // The two ends differ on one axis only, so the colour varies along that axis and reaches
        // its end values at the rectangle's sides.
        var start = new Vector2(r.X, r.Y);
        var end = vertical ? new Vector2(r.X, r.Y + r.Height) : new Vector2(r.X + r.Width, r.Y);
        FillRoundedRect(r, radius, Paint.Linear(start, end, from, to));
    }

    public void FillRadialGradient(Vector2 center, float radius, Color inner, Color outer)
        => FillCircle(center, radius, Paint.Radial(center, radius, inner, outer));

    /// <summary>A blurred rounded-rectangle shadow; <paramref name="blur"/> is the falloff distance in pixels.</summary>
    public void SoftShadow(Rect r, float radius, float blur, Color color, Vector2 offset = default)
    {
        var moved = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        var shape = new RoundedBox(moved, radius, radius, radius, radius);
        // The floor of half a pixel keeps the division by 2 * b below from being by zero when blur
        // is 0.
        float b = MathF.Max(blur, 0.5f);
        var (x0, y0, x1, y1) = Bounds(moved, b + 1);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            float d = shape.Distance(x + 0.5f, y + 0.5f);
            // t runs from 0 at b pixels inside the edge to 1 at b pixels outside, and the
            // smoothstep below turns it into falling opacity. On the edge itself d is 0, t is 0.5
            // and a is 1 - 0.25 * 2 = 0.5.
            float t = Math.Clamp((d + b) / (2 * b), 0f, 1f);
            float a = 1f - t * t * (3f - 2f * t);
            if (a > 0) Target.BlendNoVersion(x, y, color.R, color.G, color.B, color.A * a);
        }
        Target.MarkChanged();
    }

    /// <summary>Draws <paramref name="source"/> scaled into <paramref name="dest"/> with bilinear sampling, blended over.</summary>
    public void DrawImage(PixelImage source, Rect dest, Color tint)
    {
        var (x0, y0, x1, y1) = Bounds(dest, 0);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            // Maps the pixel centre into source space, where whole numbers are texel centres.
            // Scaling 4 texels to 8 pixels, the first pixel gets 0.5 / 8 * 4 - 0.5 = -0.25.
            float u = (x + 0.5f - dest.X) / dest.Width * source.Width - 0.5f;
            float v = (y + 0.5f - dest.Y) / dest.Height * source.Height - 0.5f;
            // Bounds rounds outwards, so border pixels whose centres lie outside dest are dropped
            // here; image edges get no partial coverage.
            if (u < -0.5f || v < -0.5f || u > source.Width - 0.5f || v > source.Height - 0.5f) continue;
            var c = Sample(source, u, v);
            Target.BlendNoVersion(x, y, c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }
        Target.MarkChanged();
    }

    public void DrawImage(PixelImage source, float x, float y) => DrawImage(source, new Rect(x, y, source.Width, source.Height), Color.White);

    private static Color Sample(PixelImage img, float u, float v)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        Color c00 = Px(img, x0, y0), c10 = Px(img, x0 + 1, y0), c01 = Px(img, x0, y0 + 1), c11 = Px(img, x0 + 1, y0 + 1);
        // Interpolate premultiplied so transparent neighbours do not darken edges.
        float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
        float a = c00.A * w00 + c10.A * w10 + c01.A * w01 + c11.A * w11;
        // Fully transparent neighbours have no colour to recover, and the divisions by a below
        // need it above zero.
        if (a <= 0) return new Color(0, 0, 0, 0);
        float r = (c00.R * c00.A * w00 + c10.R * c10.A * w10 + c01.R * c01.A * w01 + c11.R * c11.A * w11) / a;
        float g = (c00.G * c00.A * w00 + c10.G * c10.A * w10 + c01.G * c01.A * w01 + c11.G * c11.A * w11) / a;
        float b = (c00.B * c00.A * w00 + c10.B * c10.A * w10 + c01.B * c01.A * w01 + c11.B * c11.A * w11) / a;
        return new Color(r, g, b, a);
    }

    /// <summary>
    /// Clamping repeats the border texels, since Sample asks for neighbours at -1 or at Width when
    /// u or v is near an edge.
    /// </summary>
    private static Color Px(PixelImage img, int x, int y)
        => img.GetPixel(Math.Clamp(x, 0, img.Width - 1), Math.Clamp(y, 0, img.Height - 1));

    /// <summary>
    /// Gives a half-open pixel range, rounded outwards and clipped to the target. With X 2.3, width
    /// 4 and pad 1, x runs from floor(1.3) = 1 up to but not including ceil(7.3) = 8. A shape
    /// wholly off the target yields an empty range, so the loops do nothing.
    /// </summary>
    private (int x0, int y0, int x1, int y1) Bounds(Rect r, float pad)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(r.X - pad));
        int y0 = Math.Max(0, (int)MathF.Floor(r.Y - pad));
        int x1 = Math.Min(Target.Width, (int)MathF.Ceiling(r.X + r.Width + pad));
        int y1 = Math.Min(Target.Height, (int)MathF.Ceiling(r.Y + r.Height + pad));
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// The struct constraint lets the runtime specialise this loop per shape, so Distance is called
    /// without boxing.
    /// </summary>
    private void Fill<TShape>(TShape shape, Paint paint, (int x0, int y0, int x1, int y1) b) where TShape : struct, IShape
    {
        bool solid = paint.Kind == PaintKind.Solid;
        var c = paint.From;
        for (int y = b.y0; y < b.y1; y++)
        for (int x = b.x0; x < b.x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            // Coverage is 1 from half a pixel inside, 0.5 on the edge and 0 from half a pixel
            // outside, which is why callers pad their box by a pixel.
            float cover = Math.Clamp(0.5f - shape.Distance(px, py), 0f, 1f);
            if (cover <= 0f) continue;
            if (!solid) c = paint.At(px, py);
            // Coverage scales alpha alone, because colours are straight rather than premultiplied.
            Target.BlendNoVersion(x, y, c.R, c.G, c.B, c.A * cover);
        }
        Target.MarkChanged();
    }

    private interface IShape
    {
        /// <summary>Signed distance in pixels: negative inside.</summary>
        float Distance(float x, float y);
    }

    private readonly struct RoundedBox(Rect r, float tl, float tr, float br, float bl) : IShape
    {
        private readonly float _cx = r.X + r.Width / 2, _cy = r.Y + r.Height / 2, _hx = r.Width / 2, _hy = r.Height / 2;
        private readonly float _tl = Clamp(tl, r), _tr = Clamp(tr, r), _br = Clamp(br, r), _bl = Clamp(bl, r);

        /// <summary>
        /// Caps a corner at half the shorter side, so a radius of 20 on a 10 by 40 box becomes 5.
        /// Width and height must not be negative: Math.Clamp throws when its maximum is below its
        /// minimum.
        /// </summary>
        private static float Clamp(float radius, Rect r) => Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);

        public float Distance(float x, float y)
        {
            float px = x - _cx, py = y - _cy;
            // Chooses the radius of the quadrant the point is in; y points down, so negative py is
            // the top half.
            float rad = px < 0 ? (py < 0 ? _tl : _bl) : (py < 0 ? _tr : _br);
            // Measures from a box shrunk by the radius, then subtracts the radius to round the
            // corner. For a 20 by 10 box with radius 3, the square corner point gives q = (3, 3)
            // and a distance of 4.24 - 3 = 1.24, so it lies outside.
            float qx = MathF.Abs(px) - _hx + rad, qy = MathF.Abs(py) - _hy + rad;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - rad;
        }
    }

    private readonly struct Outline<T>(T inner, float width) : IShape where T : struct, IShape
    {
        /// <summary>
        /// Taking the absolute value makes the inner shape's edge the centre line; width 4 covers
        /// distances from -2 to 2.
        /// </summary>
        public float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width / 2;
    }

    private readonly struct EllipseShape(Vector2 c, Vector2 r) : IShape
    {
        public float Distance(float x, float y)
        {
            float px = x - c.X, py = y - c.Y;
            // Equal radii have an exact distance; the general formula below is an approximation.
            if (MathF.Abs(r.X - r.Y) < 1e-4f) return MathF.Sqrt(px * px + py * py) - r.X;
            float k0x = px / r.X, k0y = py / r.Y, k1x = px / (r.X * r.X), k1y = py / (r.Y * r.Y);
            float k0 = MathF.Sqrt(k0x * k0x + k0y * k0y), k1 = MathF.Sqrt(k1x * k1x + k1y * k1y);
            // Near the centre k1 approaches zero, so the shorter radius stands in for the
            // quotient. With radii 10 and 5, the point 20 to the right has k0 = 2 and k1 = 0.2,
            // giving 2 * 1 / 0.2 = 10.
            return k1 <= 1e-6f ? -MathF.Min(r.X, r.Y) : k0 * (k0 - 1f) / k1;
        }
    }

    private readonly struct RingShape(Vector2 c, float outer, float inner) : IShape
    {
        public float Distance(float x, float y)
        {
            float d = MathF.Sqrt((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y));
            // A point must be within the outer circle and beyond the inner one, so the larger
            // distance decides. For radii 12 and 8, d = 10 gives -2 and d = 7 gives 1.
            return MathF.Max(d - outer, inner - d);
        }
    }

    private readonly struct CapsuleShape(Vector2 a, Vector2 b, float r) : IShape
    {
        public float Distance(float x, float y)
        {
            var p = new Vector2(x, y) - a;
            var ba = b - a;
            float len2 = ba.LengthSquared();
            // Position of the nearest point along the segment; clamping to the ends produces the
            // round caps. A zero-length line uses h = 0 and becomes a dot.
            float h = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p, ba) / len2, 0f, 1f);
            return (p - ba * h).Length() - r;
        }
    }

    private readonly struct PieShape(Vector2 c, float radius, float startDeg, float sweepDeg) : IShape
    {
        public float Distance(float x, float y)
        {
            float dx = x - c.X, dy = y - c.Y;
            float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
            if (sweepDeg >= 360f) return d;
            // Angle from "up", clockwise, in degrees 0..360 (y is down in image space).
            float ang = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
            // The remainder keeps the sign of its left side in C#, hence the second wrap: angle
            // -90 with start 30 gives -120, then 240.
            float rel = ((ang - startDeg) % 360f + 360f) % 360f;
            if (rel <= sweepDeg) return d;
            // Outside the wedge: distance to the nearer bounding ray, approximated by arc distance at this radius.
            float off = MathF.Min(rel - sweepDeg, 360f - rel) * MathF.PI / 180f;
            // The sine gives the perpendicular distance to the ray; from 90 degrees on, the cap
            // makes it the distance to the centre. At 30 degrees past the slice and 4 pixels out,
            // it is 0.5 * 4 = 2.
            float dist = MathF.Sqrt(dx * dx + dy * dy);
            return MathF.Max(d, MathF.Sin(MathF.Min(off, MathF.PI / 2)) * dist);
        }
    }

    private readonly struct PolygonShape(Vector2[] pts) : IShape
    {
        public float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            float best = float.MaxValue;
            bool inside = false;
            // j trails i and starts at the last point, so the outline closes without repeating the
            // first point.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                var e = b - a;
                var w = p - a;
                float len2 = e.LengthSquared();
                float h = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(w, e) / len2, 0f, 1f);
                // Compares squared lengths so that a single square root after the loop is enough.
                best = MathF.Min(best, (w - e * h).LengthSquared());
                // Flips for each edge crossed by a ray going right from the point. The strict test
                // on both ends counts a shared vertex consistently and skips horizontal edges,
                // which would divide by zero. Where an outline overlaps itself, two crossings
                // cancel and leave a hole.
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            float dist = MathF.Sqrt(best);
            return inside ? -dist : dist;
        }
    }
}
