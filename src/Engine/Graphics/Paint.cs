using System.Numerics;

namespace Engine.Graphics;

public enum PaintKind { Solid, Linear, Radial }

/// <summary>What a <see cref="Painter"/> fills a shape with: one colour or a two-stop gradient (image pixel coordinates).</summary>
public readonly struct Paint
{
    public PaintKind Kind { get; }
    public Color From { get; }
    public Color To { get; }
    public Vector2 Start { get; }
    public Vector2 End { get; }
    public float Radius { get; }

    private Paint(PaintKind kind, Color from, Color to, Vector2 start, Vector2 end, float radius)
    {
        Kind = kind; From = from; To = to; Start = start; End = end; Radius = radius;
    }

    public static Paint Solid(Color c) => new(PaintKind.Solid, c, c, default, default, 0);

    /// <summary>Linear gradient: <paramref name="from"/> at <paramref name="start"/>, <paramref name="to"/> at <paramref name="end"/>, clamped beyond.</summary>
    public static Paint Linear(Vector2 start, Vector2 end, Color from, Color to) => new(PaintKind.Linear, from, to, start, end, 0);

    /// <summary>Radial gradient: <paramref name="inner"/> at the centre, <paramref name="outer"/> at <paramref name="radius"/> and beyond.</summary>
    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) => new(PaintKind.Radial, inner, outer, center, center, radius);

    public static implicit operator Paint(Color c) => Solid(c);

    internal Color At(float x, float y)
    {
        float t;
        switch (Kind)
        {
            case PaintKind.Linear:
            {
                var d = End - Start;
                float len2 = d.LengthSquared();
                t = len2 <= 0 ? 0 : ((x - Start.X) * d.X + (y - Start.Y) * d.Y) / len2;
                break;
            }
            case PaintKind.Radial:
                t = Radius <= 0 ? 1 : MathF.Sqrt((x - Start.X) * (x - Start.X) + (y - Start.Y) * (y - Start.Y)) / Radius;
                break;
            default:
                return From;
        }
        t = Math.Clamp(t, 0f, 1f);
        return new Color(From.R + (To.R - From.R) * t, From.G + (To.G - From.G) * t, From.B + (To.B - From.B) * t, From.A + (To.A - From.A) * t);
    }
}
