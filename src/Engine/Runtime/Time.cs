namespace Engine;

/// <summary>
/// Static view of the running host's <see cref="GameTime"/>. (C# forbids a member named like its class, so the
/// game time in seconds is <see cref="Seconds"/>; <c>GameHost.Current.Time.Time</c> is the same value.)
/// </summary>
public static class Time
{
    private static GameTime T => (GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.")).Time;

    public static float DeltaTime => T.DeltaTime;

    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public static float Seconds => T.Time;

    public static double TimeAsDouble => T.TimeAsDouble;

    public static float UnscaledTime => T.UnscaledTime;

    public static double UnscaledTimeAsDouble => T.UnscaledTimeAsDouble;

    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => T.RealtimeSinceStartupAsDouble;

    public static int FrameCount => T.FrameCount;

    public static DateTimeOffset UtcNow => T.UtcNow;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }
}
