namespace Engine;

/// <summary>
/// A host without a display, driven by a <see cref="ManualClock"/>: every frame advances real time by an exact
/// step, so delays, tweens and animations are deterministic. Preferences stay in memory unless a folder is given.
/// </summary>
public class HeadlessHost : GameHost
{
    public HeadlessHost(GameHostOptions? options = null) : this(options ?? new GameHostOptions(), new ManualClock()) { }

    private HeadlessHost(GameHostOptions options, ManualClock clock)
        : base(WithHeadlessDefaults(options, clock))
    {
        ManualClock = (ManualClock)Clock;
    }

    public ManualClock ManualClock { get; }

    /// <summary>Real time each <see cref="Step()"/> advances; 1/60 s rounded to whole ticks by default.</summary>
    public TimeSpan FixedStep { get; set; } = TimeSpan.FromTicks(166_667);

    /// <summary>The URL launcher in use when none was given: records instead of starting programs.</summary>
    public RecordingUrlLauncher? RecordedUrls => Device.UrlLauncher as RecordingUrlLauncher;

    /// <summary>Advances the clock by one fixed step and runs a frame.</summary>
    public void Step() => Step(FixedStep);

    /// <summary>Advances the clock by <paramref name="delta"/> and runs a frame.</summary>
    public void Step(TimeSpan delta)
    {
        ManualClock.Advance(delta);
        RunFrame();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    /// <summary>
    /// Advances real time by exactly <paramref name="span"/>, running fixed-step frames (the last one shorter if
    /// needed). Returns the number of frames run.
    /// </summary>
    public int Advance(TimeSpan span)
    {
        var frames = 0;
        var left = span;
        while (left > TimeSpan.Zero)
        {
            var step = left < FixedStep ? left : FixedStep;
            Step(step);
            left -= step;
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Runs fixed-step frames until game time has advanced by at least <paramref name="span"/>. Throws if game time
    /// cannot move (time scale 0) or more than <paramref name="maxFrames"/> frames would be needed.
    /// </summary>
    public int AdvanceGameTime(TimeSpan span, int maxFrames = 1_000_000)
    {
        var target = Time.TimeTicks + span.Ticks;
        var frames = 0;
        while (Time.TimeTicks < target)
        {
            if (Time.TimeScale == 0f) throw new InvalidOperationException("Game time is frozen (time scale 0).");
            if (frames >= maxFrames) throw new TimeoutException($"Game time did not advance by {span} within {maxFrames} frames.");
            var remaining = (target - Time.TimeTicks) / (double)Time.TimeScale;
            var step = Math.Min(FixedStep.Ticks, Math.Max(1, (long)Math.Ceiling(remaining)));
            Step(TimeSpan.FromTicks(step));
            frames++;
        }
        return frames;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame). False if the cap is hit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until <paramref name="task"/> completes, then returns its result (or throws its error).</summary>
    public T RunUntilComplete<T>(Task<T> task, int maxFrames = 10_000)
    {
        RunUntilComplete((Task)task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public void RunUntilComplete(Task task, int maxFrames = 10_000)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames))
            throw new TimeoutException($"Task did not complete within {maxFrames} frames.");
        task.GetAwaiter().GetResult();
    }

    private static GameHostOptions WithHeadlessDefaults(GameHostOptions o, ManualClock clock) => new()
    {
        AppName = o.AppName,
        Clock = o.Clock as ManualClock ?? clock,
        Log = o.Log,
        MaximumDeltaTime = o.MaximumDeltaTime,
        ConfigFolder = o.ConfigFolder,
        ConfigFolderEnvironmentVariable = o.ConfigFolderEnvironmentVariable,
        PersistPreferences = o.ConfigFolder is not null,
        AssetsFolder = o.AssetsFolder,
        Clipboard = o.Clipboard,
        UrlLauncher = o.UrlLauncher ?? new RecordingUrlLauncher(),
        GameServerHost = o.GameServerHost,
        AppVersion = o.AppVersion,
        MachineIdPath = o.MachineIdPath,
        ScreenWidth = o.ScreenWidth,
        ScreenHeight = o.ScreenHeight,
        HttpClient = o.HttpClient,
        RandomSeed = o.RandomSeed,
    };
}
