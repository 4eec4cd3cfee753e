namespace Engine;

/// <summary>
/// Frame times of one host. Game time is real time scaled by <see cref="TimeScale"/>; both are kept in whole
/// ticks so that fixed-step runs hit delays exactly.
/// </summary>
public sealed class GameTime
{
    private readonly IClock _clock;
    private float _timeScale = 1f;
    private long _lastRealTicks;

    internal GameTime(IClock clock, TimeSpan? maximumDeltaTime)
    {
        _clock = clock;
        MaximumDeltaTime = maximumDeltaTime;
        _lastRealTicks = clock.Elapsed.Ticks;
    }

    /// <summary>Game-time ticks since start (scaled).</summary>
    public long TimeTicks { get; private set; }

    /// <summary>Unscaled ticks since start, as of the current frame.</summary>
    public long UnscaledTimeTicks { get; private set; }

    public long DeltaTicks { get; private set; }

    public long UnscaledDeltaTicks { get; private set; }

    /// <summary>Seconds of game time the current frame covers.</summary>
    public float DeltaTime => (float)(DeltaTicks / (double)TimeSpan.TicksPerSecond);

    public float UnscaledDeltaTime => (float)(UnscaledDeltaTicks / (double)TimeSpan.TicksPerSecond);

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => TimeTicks / (double)TimeSpan.TicksPerSecond;

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble => UnscaledTimeTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Live real time since start (read from the clock now, not frozen at the start of the frame).</summary>
    public float RealtimeSinceStartup => (float)_clock.Elapsed.TotalSeconds;

    public double RealtimeSinceStartupAsDouble => _clock.Elapsed.TotalSeconds;

    /// <summary>Wall-clock now from the host's clock (tests fake it).</summary>
    public DateTimeOffset UtcNow => _clock.UtcNow;

    /// <summary>Number of frames begun; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Caps one frame's contribution to game time (null: no cap). Real time is never capped.</summary>
    public TimeSpan? MaximumDeltaTime { get; set; }

    /// <summary>0 freezes game time; delays in real time still run.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be >= 0.");
            _timeScale = value;
        }
    }

    internal void BeginFrame()
    {
        var now = _clock.Elapsed.Ticks;
        var real = Math.Max(0, now - _lastRealTicks);
        _lastRealTicks = now;
        var capped = MaximumDeltaTime is { } max && real > max.Ticks ? max.Ticks : real;
        var scaled = _timeScale == 1f ? capped : (long)Math.Round(capped * (double)_timeScale);
        UnscaledDeltaTicks = real;
        UnscaledTimeTicks += real;
        DeltaTicks = scaled;
        TimeTicks += scaled;
        FrameCount++;
    }

    internal long RealTicksNow => _clock.Elapsed.Ticks;
}
