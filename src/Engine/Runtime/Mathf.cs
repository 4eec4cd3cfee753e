namespace Engine;

/// <summary>Float helpers of animation code that the base library lacks (it has Math.Clamp and float.Lerp).</summary>
public static class Mathf
{
    /// <summary>Goes from 0 up to <paramref name="length"/> and back as <paramref name="t"/> grows (0 for a length of 0 or less).</summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0)) return 0;
        return length - MathF.Abs(Repeat(t, length * 2f) - length);
    }

    /// <summary><paramref name="t"/> wrapped into 0..<paramref name="length"/> (also for negative t).</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0)) return 0;
        return Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/> clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1 (0 when a equals b).</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);
}
