using System.Numerics;

namespace Engine;

/// <summary>Draws the game's effects need from <see cref="GameHost.Random"/> (seeded in tests).</summary>
public static class RandomExtensions
{
    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(this Random random, float min, float max)
    {
        float v = min + (max - min) * (float)(random.NextDouble() * (1.0 + 1e-7));
        return Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/> (min when the range is empty).</summary>
    public static int Range(this Random random, int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A point spread evenly over the disc of radius 1 around the origin.</summary>
    public static Vector2 InsideUnitCircle(this Random random)
    {
        double angle = random.NextDouble() * Math.PI * 2;
        double radius = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
}
