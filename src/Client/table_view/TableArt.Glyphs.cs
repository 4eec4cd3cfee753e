/*
 * Turns a rank character into line strokes. DrawRank places one glyph, or two for a ten, and
 * DrawGlyph looks up its paths and draws a line between neighbouring points. The paths come from
 * GlyphPaths in units of the glyph's height, built from straight runs, arcs, ellipses and curves
 * that are all flattened to points first, so DrawGlyph needs just one kind of drawing call.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using TexasHoldem.Art;

namespace TexasHoldem.UI;

// Card ranks as strokes, so the faces carry their rank in the picture itself and stay crisp at any size.
public static partial class TableArt
{
    /// <summary>Width of a glyph per unit of height.</summary>
    private const float GlyphWidth = 0.62f;

    /// <summary>Draws a rank ("A", "2" ... "10", "J", "Q", "K") with its top-left at (x, y), <paramref name="height"/> tall.</summary>
    internal static void DrawRank(ArtCanvas c, char rank, float x, float y, float height, float stroke, Paint paint)
    {
        if (rank == 'T')
        {
            // "10" is two narrow glyphs in the width of one and a half.
            DrawGlyph(c, '1', x - height * 0.08f, y, height, stroke, paint, 0.8f);
            // At 0.8 squeeze the zero runs from 0.392 to 0.824 of the height, inside the 0.86 that
            // RankWidth reports; the one starts exactly at x, since 0.1 * 0.8 cancels its shift of
            // 0.08.
            DrawGlyph(c, '0', x + height * 0.36f, y, height, stroke, paint, 0.8f);
            return;
        }

        DrawGlyph(c, rank, x, y, height, stroke, paint, 1f);
    }

    /// <summary>The width a rank takes when drawn <paramref name="height"/> tall.</summary>
    internal static float RankWidth(char rank, float height) => rank == 'T' ? height * 0.86f : height * GlyphWidth;

    /// <summary>
    /// The squeeze narrows x alone, and the stroke width is not scaled with h, so callers choose it
    /// to suit the height.
    /// </summary>
    private static void DrawGlyph(ArtCanvas c, char glyph, float x, float y, float h, float stroke, Paint paint, float squeeze)
    {
        foreach (var path in GlyphPaths(glyph))
        {
            for (var i = 1; i < path.Length; i++)
            {
                var a = path[i - 1];
                var b = path[i];
                c.Line(x + a.X * h * squeeze, y + a.Y * h, x + b.X * h * squeeze, y + b.Y * h, stroke, paint);
            }
        }
    }

    /// <summary>
    /// Points have y down, with 0 at the top and 1 at the bottom of the glyph; a character not
    /// listed gives no paths and draws nothing.
    /// </summary>
    private static Vector2[][] GlyphPaths(char glyph) => glyph switch
    {
        'A' => [P((0.02f, 0.98f), (0.31f, 0.02f), (0.6f, 0.98f)), P((0.13f, 0.64f), (0.49f, 0.64f))],
        'K' => [P((0.06f, 0.02f), (0.06f, 0.98f)), P((0.58f, 0.02f), (0.08f, 0.56f)), P((0.25f, 0.4f), (0.6f, 0.98f))],
        'Q' => [Ellipse(0.31f, 0.48f, 0.28f, 0.46f), P((0.38f, 0.72f), (0.62f, 1.0f))],
        'J' => [P((0.2f, 0.02f), (0.58f, 0.02f)), P((0.47f, 0.02f), (0.47f, 0.72f)), Arc(0.27f, 0.72f, 0.2f, 0.24f, 0f, 180f)],
        '1' => [P((0.1f, 0.2f), (0.33f, 0.02f), (0.33f, 0.98f))],
        '0' => [Ellipse(0.31f, 0.5f, 0.27f, 0.47f)],
        '2' => [Join(Arc(0.31f, 0.29f, 0.26f, 0.26f, 195f, 385f), P((0.03f, 0.97f), (0.6f, 0.97f)))],
        '3' => [Arc(0.3f, 0.27f, 0.24f, 0.24f, 200f, 450f), Arc(0.3f, 0.74f, 0.26f, 0.24f, 270f, 520f)],
        '4' => [P((0.46f, 0.98f), (0.46f, 0.02f), (0.02f, 0.7f), (0.62f, 0.7f))],
        '5' => [Join(P((0.56f, 0.02f), (0.12f, 0.02f), (0.08f, 0.46f)), Arc(0.31f, 0.7f, 0.28f, 0.27f, 220f, 520f))],
        '6' => [Bezier((0.52f, 0.04f), (0.05f, 0.2f), (0.04f, 0.7f)), Ellipse(0.32f, 0.71f, 0.28f, 0.27f)],
        '7' => [P((0.02f, 0.02f), (0.6f, 0.02f), (0.2f, 0.98f))],
        '8' => [Ellipse(0.31f, 0.26f, 0.22f, 0.23f), Ellipse(0.31f, 0.73f, 0.28f, 0.25f)],
        '9' => [Ellipse(0.3f, 0.3f, 0.28f, 0.27f), Bezier((0.58f, 0.3f), (0.57f, 0.82f), (0.1f, 0.96f))],
        '$' => [Join(Arc(0.3f, 0.3f, 0.24f, 0.2f, 330f, 90f), Arc(0.3f, 0.7f, 0.24f, 0.2f, 270f, 510f)), P((0.3f, -0.06f), (0.3f, 1.06f))],
        _ => [],
    };

    private static Vector2[] P(params (float X, float Y)[] points)
    {
        var result = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            result[i] = new Vector2(points[i].X, points[i].Y);
        }

        return result;
    }

    /// <summary>
    /// The last point of a and the first of b get a line between them when drawn: in '2' the arc
    /// ends near (0.55, 0.40) and that line is the diagonal to (0.03, 0.97).
    /// </summary>
    private static Vector2[] Join(Vector2[] a, Vector2[] b)
    {
        var result = new Vector2[a.Length + b.Length];
        a.CopyTo(result, 0);
        b.CopyTo(result, a.Length);
        return result;
    }

    // Angles in degrees, y down: 90 is the bottom of the arc.
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to)
    {
        // One step per 9 degrees, at least 8: a half turn gives 20 steps and 21 points.
        var steps = Math.Max(8, (int)(MathF.Abs(to - from) / 9f));
        var result = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            // With to below from the arc runs backwards, as 330 to 90 does in '$', and angles past
            // 360 just wrap.
            var a = (from + ((to - from) * i / steps)) * MathF.PI / 180f;
            result[i] = new Vector2(cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
        }

        return result;
    }

    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry) => Arc(cx, cy, rx, ry, 0f, 360f);

    private static Vector2[] Bezier((float X, float Y) a, (float X, float Y) control, (float X, float Y) b)
    {
        const int steps = 20;
        var result = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            // The cast keeps the division from being done on integers, which would give 0 until
            // the last step.
            var t = (float)i / steps;
            var u = 1 - t;
            result[i] = new Vector2(
                (u * u * a.X) + (2 * u * t * control.X) + (t * t * b.X),
                (u * u * a.Y) + (2 * u * t * control.Y) + (t * t * b.Y));
        }

        return result;
    }
}
