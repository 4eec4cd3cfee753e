namespace Engine;

/// <summary>
/// Awaitables driven by one host's frame loop. Due waits complete on the main thread in the frame-task phase
/// (after LateUpdate), end-of-frame waits after drawing; awaiting code continues right there, in the same frame.
/// A cancelled wait ends at once (its awaiter resumes on the main thread: inline if cancelled there, else at the
/// next drain). Safe to call from any thread.
/// </summary>
public sealed class FrameTasks
{
    private readonly GameHost _host;
    private readonly object _lock = new();
    private List<Waiter> _incoming = new();
    private List<Waiter> _incomingSpare = new();
    private readonly List<Waiter> _active = new();
    private List<Waiter> _endOfFrame = new();
    private List<Waiter> _endOfFrameSpare = new();
    private bool _closed;

    internal FrameTasks(GameHost host) => _host = host;

    /// <summary>Waits currently registered (for tests and diagnostics).</summary>
    public int PendingCount
    {
        get
        {
            lock (_lock) return _incoming.Count + _active.Count + _endOfFrame.Count;
        }
    }

    /// <summary>Completes once <paramref name="delay"/> of game time (scaled; frozen at time scale 0) has passed.</summary>
    public Task Delay(TimeSpan delay, CancellationToken ct = default) =>
        Schedule(new Waiter(WaitKind.GameTime) { Deadline = AddSaturating(_host.Time.TimeTicks, delay) }, ct);

    /// <summary>Completes once <paramref name="delay"/> of real time has passed, whatever the time scale.</summary>
    public Task DelayRealtime(TimeSpan delay, CancellationToken ct = default) =>
        Schedule(new Waiter(WaitKind.RealTime) { Deadline = AddSaturating(_host.Time.RealTicksNow, delay) }, ct);

    /// <summary>Completes in the frame-task phase of a later frame (<paramref name="frames"/> frames on).</summary>
    public Task DelayFrames(int frames, CancellationToken ct = default) =>
        Schedule(new Waiter(WaitKind.Frame) { Deadline = _host.Time.FrameCount + (long)Math.Max(1, frames) }, ct);

    public Task NextFrame(CancellationToken ct = default) => DelayFrames(1, ct);

    /// <summary>Completes at the end of the current frame (after drawing), or of the next one if called after that point.</summary>
    public Task EndOfFrame(CancellationToken ct = default) => Schedule(new Waiter(WaitKind.EndOfFrame), ct);

    /// <summary>Polls <paramref name="condition"/> once per frame on the main thread; completes when it is true.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Schedule(new Waiter(WaitKind.Predicate) { Condition = condition }, ct);
    }

    public Task WaitWhile(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(() => !condition(), ct);
    }

    /// <summary>Completes due waits; called by the host in the frame-task phase.</summary>
    internal void RunDue()
    {
        MergeIncoming();
        var write = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var w = _active[i];
            if (!w.Tcs.Task.IsCompleted && !TryComplete(w)) _active[write++] = w;
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    /// <summary>Completes end-of-frame waits registered before this point.</summary>
    internal void RunEndOfFrame()
    {
        MergeIncoming();
        if (_endOfFrame.Count == 0) return;
        var due = _endOfFrame;
        _endOfFrame = _endOfFrameSpare;
        _endOfFrameSpare = due;
        foreach (var w in due) Complete(w);
        due.Clear();
    }

    /// <summary>Cancels every wait (host disposed).</summary>
    internal void CancelAll()
    {
        // Closed first: continuations of the cancelled waits run inline here and may start new waits.
        lock (_lock) _closed = true;
        MergeIncoming();
        foreach (var w in _active) w.Cancel();
        foreach (var w in _endOfFrame) w.Cancel();
        _active.Clear();
        _endOfFrame.Clear();
    }

    private Task Schedule(Waiter w, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (ct.CanBeCanceled)
        {
            w.Token = ct;
            w.Registration = ct.Register(static s => ((Waiter)s!).Cancel(), w);
        }
        lock (_lock)
        {
            if (_closed)
            {
                w.Registration.Dispose();
                return Task.FromCanceled(new CancellationToken(canceled: true));
            }
            _incoming.Add(w);
        }
        return w.Tcs.Task;
    }

    private void MergeIncoming()
    {
        List<Waiter> batch;
        lock (_lock)
        {
            if (_incoming.Count == 0) return;
            batch = _incoming;
            _incoming = _incomingSpare;
            _incomingSpare = batch;
        }
        foreach (var w in batch)
        {
            if (w.Kind == WaitKind.EndOfFrame) _endOfFrame.Add(w);
            else _active.Add(w);
        }
        batch.Clear();
    }

    private bool TryComplete(Waiter w)
    {
        bool due;
        try
        {
            due = w.Kind switch
            {
                WaitKind.GameTime => _host.Time.TimeTicks >= w.Deadline,
                WaitKind.RealTime => _host.Time.RealTicksNow >= w.Deadline,
                WaitKind.Frame => _host.Time.FrameCount >= w.Deadline,
                WaitKind.Predicate => w.Condition!(),
                _ => true,
            };
        }
        catch (Exception e)
        {
            w.Registration.Dispose();
            w.Tcs.TrySetException(e);
            return true;
        }
        if (due) Complete(w);
        return due;
    }

    private static void Complete(Waiter w)
    {
        w.Registration.Dispose();
        w.Tcs.TrySetResult();
    }

    private static long AddSaturating(long now, TimeSpan delay)
    {
        if (delay == Timeout.InfiniteTimeSpan) return long.MaxValue;
        var ticks = Math.Max(0, delay.Ticks);
        return ticks > long.MaxValue - now ? long.MaxValue : now + ticks;
    }

    private enum WaitKind
    {
        GameTime,
        RealTime,
        Frame,
        Predicate,
        EndOfFrame,
    }

    private sealed class Waiter
    {
        public Waiter(WaitKind kind) => Kind = kind;

        public readonly WaitKind Kind;
        public readonly TaskCompletionSource Tcs = new();
        public long Deadline;
        public Func<bool>? Condition;
        public CancellationToken Token;
        public CancellationTokenRegistration Registration;

        public void Cancel()
        {
            if (Token.CanBeCanceled && Token.IsCancellationRequested) Tcs.TrySetCanceled(Token);
            else Tcs.TrySetCanceled();
        }
    }
}
