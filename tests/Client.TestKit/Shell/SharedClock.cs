using Engine;

namespace Client.Tests.Shell;

/// <summary>
/// One time source for a headless host and the stand-in it talks to: the host's manual clock, read by the stand-in
/// as its <see cref="TimeProvider"/>. Server timers (the dealer's tick, reply delays, world timers) come due as the
/// host's frames advance the clock, and each frame waits for the timers that came due in it, so the server is never
/// behind the client's time by more than the network's own latency. It starts at the real time: the client library
/// judges the stand-in's session tokens against the machine's clock.
/// </summary>
internal sealed class SharedClock : TimeProvider, IFrameSystem
{
    // A guard only: a timer callback that blocks (a held reply) must not stop the frames.
    private static readonly TimeSpan CallbackWait = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly List<ManualTimer> _timers = [];

    public SharedClock() => Clock = new ManualClock(DateTimeOffset.UtcNow);

    public ManualClock Clock { get; }

    public FramePhase Phase => FramePhase.Input;

    public override DateTimeOffset GetUtcNow() => Clock.UtcNow;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Clock.Elapsed.Ticks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        lock (_gate) _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Runs the timers due at the clock's time (each frame, after the clock moved).</summary>
    public void Run(GameHost host) => RunDue();

    /// <summary>
    /// Bytes the frames' thread allocated here on the stand-in's behalf (its timers' runs and the wait for them):
    /// the server's side of the clock, which in the program runs on threads of its own, not in the client's frame.
    /// </summary>
    public long ServerBytes { get; private set; }

    public void RunDue()
    {
        var start = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            RunDueTimers();
        }
        finally
        {
            ServerBytes += GC.GetAllocatedBytesForCurrentThread() - start;
        }
    }

    private void RunDueTimers()
    {
        var now = Clock.Elapsed;
        // made only when a timer is due: a frame with none allocates nothing (the lobby's allocation test counts it)
        List<Task>? running = null;
        lock (_gate)
        {
            foreach (var timer in _timers.ToArray())
            {
                if (timer.TakeIfDue(now) is { } run) (running ??= []).Add(run);
            }
        }

        if (running != null) Task.WaitAll(running.ToArray(), CallbackWait);
    }

    private void Remove(ManualTimer timer)
    {
        lock (_gate) _timers.Remove(timer);
    }

    private sealed class ManualTimer(SharedClock owner, TimerCallback callback, object? state) : ITimer
    {
        private TimeSpan? _due;
        private TimeSpan _period = Timeout.InfiniteTimeSpan;
        private Task _last = Task.CompletedTask;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            var fireNow = false;
            lock (owner._gate)
            {
                if (_disposed) return false;
                _period = period;
                _due = dueTime == Timeout.InfiniteTimeSpan ? null : owner.Clock.Elapsed + dueTime;
                fireNow = dueTime == TimeSpan.Zero;
            }

            // A timer due at once runs at once, as a system timer would, not a frame later.
            if (fireNow)
            {
                lock (owner._gate) TakeIfDue(owner.Clock.Elapsed);
            }

            return true;
        }

        /// <summary>Starts the callback if due (under the owner's lock); a periodic timer whose last run is still going skips a beat.</summary>
        public Task? TakeIfDue(TimeSpan now)
        {
            if (_disposed || _due is not { } due || due > now) return null;
            _due = _period == Timeout.InfiniteTimeSpan || _period <= TimeSpan.Zero ? null : now + _period;
            if (!_last.IsCompleted) return null;
            return _last = Task.Factory.StartNew(() => callback(state), CancellationToken.None,
                TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
        }

        public void Dispose()
        {
            lock (owner._gate)
            {
                _disposed = true;
                _due = null;
            }

            owner.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
