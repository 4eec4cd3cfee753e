using System.Diagnostics;

namespace Engine;

/// <summary>Real time as seen by the frame loop. Injected so tests control time exactly.</summary>
public interface IClock
{
    /// <summary>Monotonic time since the clock started.</summary>
    TimeSpan Elapsed { get; }

    /// <summary>Wall-clock time (UTC).</summary>
    DateTimeOffset UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public TimeSpan Elapsed => _watch.Elapsed;

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}

/// <summary>A clock that only moves when told to. Thread-safe reads.</summary>
public sealed class ManualClock : IClock
{
    private long _ticks;
    private readonly DateTimeOffset _startUtc;

    public ManualClock(DateTimeOffset? startUtc = null) =>
        _startUtc = startUtc ?? new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public TimeSpan Elapsed => TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

    public DateTimeOffset UtcNow => _startUtc + Elapsed;

    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(span), "Time cannot go backwards.");
        Interlocked.Add(ref _ticks, span.Ticks);
    }
}
