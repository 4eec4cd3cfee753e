using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Engine;

/// <summary>
/// Awaitables driven by one host's frame loop. Due waits complete on the main thread in the frame-task phase
/// (after LateUpdate), end-of-frame waits after drawing; awaiting code continues right there, in the same frame.
/// A cancelled wait ends at once (its awaiter resumes on the main thread: inline if cancelled there, else at the
/// next drain). Safe to call from any thread.
/// The <see cref="Task"/> forms suit waits that are combined or kept; the <see cref="ValueTask"/> forms (through
/// <see cref="FrameTask"/>) are for a single await and cost nothing once their waiters are pooled.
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
    private readonly Stack<Waiter> _pool = new();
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
        ScheduleTask(WaitKind.GameTime, AddSaturating(_host.Time.TimeTicks, delay), null, ct);

    /// <summary>Completes once <paramref name="delay"/> of real time has passed, whatever the time scale.</summary>
    public Task DelayRealtime(TimeSpan delay, CancellationToken ct = default) =>
        ScheduleTask(WaitKind.RealTime, AddSaturating(_host.Time.RealTicksNow, delay), null, ct);

    /// <summary>Completes in the frame-task phase of a later frame (<paramref name="frames"/> frames on).</summary>
    public Task DelayFrames(int frames, CancellationToken ct = default) =>
        ScheduleTask(WaitKind.Frame, _host.Time.FrameCount + (long)Math.Max(1, frames), null, ct);

    public Task NextFrame(CancellationToken ct = default) => DelayFrames(1, ct);

    /// <summary>Completes at the end of the current frame (after drawing), or of the next one if called after that point.</summary>
    public Task EndOfFrame(CancellationToken ct = default) => ScheduleTask(WaitKind.EndOfFrame, 0, null, ct);

    /// <summary>Polls <paramref name="condition"/> once per frame on the main thread; completes when it is true.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return ScheduleTask(WaitKind.Predicate, 0, condition, ct);
    }

    public Task WaitWhile(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return ScheduleTask(WaitKind.PredicateFalse, 0, condition, ct);
    }

    // The single-await forms: the same waits and the same completion points, on pooled waiters.

    internal ValueTask DelayOnce(TimeSpan delay, CancellationToken ct) =>
        ScheduleOnce(WaitKind.GameTime, AddSaturating(_host.Time.TimeTicks, delay), null, ct);

    internal ValueTask DelayRealtimeOnce(TimeSpan delay, CancellationToken ct) =>
        ScheduleOnce(WaitKind.RealTime, AddSaturating(_host.Time.RealTicksNow, delay), null, ct);

    internal ValueTask DelayFramesOnce(int frames, CancellationToken ct) =>
        ScheduleOnce(WaitKind.Frame, _host.Time.FrameCount + (long)Math.Max(1, frames), null, ct);

    internal ValueTask EndOfFrameOnce(CancellationToken ct) => ScheduleOnce(WaitKind.EndOfFrame, 0, null, ct);

    internal ValueTask WaitUntilOnce(Func<bool> condition, bool until, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return ScheduleOnce(until ? WaitKind.Predicate : WaitKind.PredicateFalse, 0, condition, ct);
    }

    // Tasks watched for their end by the main thread: looked at once a frame instead of a continuation each, so
    // watching a running task (a fire-and-forget animation, say) allocates nothing.
    private readonly List<Observed> _observed = new();
    private readonly List<Observed> _observedLater = new();
    private bool _sweeping;

    private readonly record struct Observed(Task Task, Action<Task, object?> Done, object? State);

    /// <summary>
    /// Calls <paramref name="done"/> on the main thread once <paramref name="task"/> has ended: at once when it has,
    /// else in the frame-task phase of the frame it ended in or the next. Off the main thread the continuation is
    /// the task's own.
    /// </summary>
    public void WhenEnded(Task task, Action<Task, object?> done, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(done);
        if (task.IsCompleted)
        {
            done(task, state);
            return;
        }

        if (SynchronizationContext.Current != _host.MainContext || _closed)
        {
            task.ContinueWith(static (t, s) =>
            {
                var (d, st) = ((Action<Task, object?>, object?))s!;
                d(t, st);
            }, (done, state), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return;
        }

        (_sweeping ? _observedLater : _observed).Add(new Observed(task, done, state));
    }

    /// <summary>Watched tasks not ended yet (for tests and diagnostics).</summary>
    public int ObservedCount => _observed.Count + _observedLater.Count;

    private void SweepObserved()
    {
        if (_observed.Count == 0) return;
        _sweeping = true;
        try
        {
            var write = 0;
            for (var i = 0; i < _observed.Count; i++)
            {
                var o = _observed[i];
                if (!o.Task.IsCompleted)
                {
                    _observed[write++] = o;
                    continue;
                }

                try
                {
                    o.Done(o.Task, o.State);
                }
                catch (Exception e)
                {
                    _host.Log.Error("A watched task's end failed", e);
                }
            }

            _observed.RemoveRange(write, _observed.Count - write);
        }
        finally
        {
            _sweeping = false;
        }

        if (_observedLater.Count > 0)
        {
            _observed.AddRange(_observedLater);
            _observedLater.Clear();
        }
    }

    /// <summary>Completes due waits; called by the host in the frame-task phase.</summary>
    internal void RunDue()
    {
        SweepObserved();
        MergeIncoming();
        var write = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var w = _active[i];
            if (!w.IsDone && !TryComplete(w)) _active[write++] = w;
            else w.Dropped();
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
        foreach (var w in due)
        {
            w.Succeed();
            w.Dropped();
        }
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
        foreach (var w in _active) w.Dropped();
        foreach (var w in _endOfFrame) w.Dropped();
        _active.Clear();
        _endOfFrame.Clear();
    }

    private Task ScheduleTask(WaitKind kind, long deadline, Func<bool>? condition, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var w = Rent();
        var tcs = new TaskCompletionSource();
        w.Arm(kind, deadline, condition, ct, tcs);
        return Enqueue(w) ? tcs.Task : Task.FromCanceled(new CancellationToken(canceled: true));
    }

    private ValueTask ScheduleOnce(WaitKind kind, long deadline, Func<bool>? condition, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return ValueTask.FromCanceled(ct);
        var w = Rent();
        var version = w.Arm(kind, deadline, condition, ct, null);
        return Enqueue(w) ? new ValueTask(w, version) : ValueTask.FromCanceled(new CancellationToken(canceled: true));
    }

    private Waiter Rent()
    {
        lock (_lock)
        {
            if (_pool.Count > 0) return _pool.Pop();
        }
        return new Waiter(this);
    }

    private void Return(Waiter w)
    {
        lock (_lock)
        {
            // Enough for every wait a busy screen has out at once; a burst beyond that is left to the collector.
            if (_pool.Count < 1024) _pool.Push(w);
        }
    }

    private bool Enqueue(Waiter w)
    {
        lock (_lock)
        {
            if (!_closed)
            {
                _incoming.Add(w);
                return true;
            }
        }
        w.Abandon();
        return false;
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
                WaitKind.PredicateFalse => !w.Condition!(),
                _ => true,
            };
        }
        catch (Exception e)
        {
            w.Fail(e);
            return true;
        }
        if (due) w.Succeed();
        return due;
    }

    private static long AddSaturating(long now, TimeSpan delay)
    {
        if (delay == Timeout.InfiniteTimeSpan) return long.MaxValue;
        var ticks = Math.Max(0, delay.Ticks);
        return ticks > long.MaxValue - now ? long.MaxValue : now + ticks;
    }

    internal enum WaitKind
    {
        GameTime,
        RealTime,
        Frame,
        Predicate,
        PredicateFalse,
        EndOfFrame,
    }

    /// <summary>
    /// One wait, reused once both its awaiter has read the outcome and the frame loop has let go of it. It ends a
    /// task (the <see cref="Task"/> forms) or is itself the source of a <see cref="ValueTask"/>, whose awaiter
    /// resumes where a task's would: inline when the wait ends on the awaiter's own context (the main thread in
    /// the frame-task phase), posted to that context otherwise.
    /// </summary>
    private sealed class Waiter : IValueTaskSource
    {
        private const int Pending = 0, Succeeded = 1, Canceled = 2, Faulted = 3;
        private static readonly Action<object?> Completed = static _ => { };

        private readonly FrameTasks _owner;
        public WaitKind Kind;
        public long Deadline;
        public Func<bool>? Condition;
        private CancellationToken _token;
        private CancellationTokenRegistration _registration;
        private TaskCompletionSource? _tcs;
        private int _status;
        private Exception? _error;
        private short _version;
        // Two holders while armed: the frame loop's lists and the awaiter (or the task it ended).
        private int _holders;
        private Action<object?>? _continuation;
        private object? _state;
        private object? _context;
        private ExecutionContext? _execution;

        public Waiter(FrameTasks owner) => _owner = owner;

        public bool IsDone => Volatile.Read(ref _status) != Pending;

        public short Arm(WaitKind kind, long deadline, Func<bool>? condition, CancellationToken ct, TaskCompletionSource? tcs)
        {
            Kind = kind;
            Deadline = deadline;
            Condition = condition;
            _tcs = tcs;
            _status = Pending;
            _error = null;
            _continuation = null;
            _state = null;
            _context = null;
            _execution = null;
            _holders = 2;
            _token = ct;
            _registration = ct.CanBeCanceled ? ct.Register(static s => ((Waiter)s!).Cancel(), this) : default;
            return _version;
        }

        /// <summary>Never queued (the host had closed): the caller hands out a cancelled task instead.</summary>
        public void Abandon()
        {
            _registration.Dispose();
            _status = Canceled;
            Release();
            Release();
        }

        public void Succeed()
        {
            if (Interlocked.CompareExchange(ref _status, Succeeded, Pending) != Pending) return;
            _registration.Dispose();
            Signal();
        }

        public void Fail(Exception e)
        {
            _error = e;
            if (Interlocked.CompareExchange(ref _status, Faulted, Pending) != Pending) return;
            _registration.Dispose();
            Signal();
        }

        public void Cancel()
        {
            if (Interlocked.CompareExchange(ref _status, Canceled, Pending) != Pending) return;
            Signal();
        }

        /// <summary>The frame loop no longer holds the wait.</summary>
        public void Dropped() => Release();

        private void Release()
        {
            if (Interlocked.Decrement(ref _holders) != 0) return;
            Condition = null;
            _token = default;
            _registration = default;
            _tcs = null;
            _error = null;
            _version++;
            _owner.Return(this);
        }

        private void Signal()
        {
            var tcs = _tcs;
            if (tcs != null)
            {
                var status = _status;
                if (status == Succeeded) tcs.TrySetResult();
                else if (status == Faulted) tcs.TrySetException(_error!);
                else if (_token.IsCancellationRequested) tcs.TrySetCanceled(_token);
                else tcs.TrySetCanceled();
                Release();
                return;
            }
            var continuation = _continuation ?? Interlocked.CompareExchange(ref _continuation, Completed, null);
            if (continuation != null) Resume(continuation, _state, inline: true);
        }

        private void Resume(Action<object?> continuation, object? state, bool inline)
        {
            var context = _context;
            var execution = _execution;
            _context = null;
            _execution = null;
            if (execution != null)
            {
                ExecutionContext.Run(execution, static s =>
                {
                    var (w, c, st, ctx, inl) = ((Waiter, Action<object?>, object?, object?, bool))s!;
                    w.Dispatch(c, st, ctx, inl);
                }, (this, continuation, state, context, inline));
                return;
            }
            Dispatch(continuation, state, context, inline);
        }

        private void Dispatch(Action<object?> continuation, object? state, object? context, bool inline)
        {
            switch (context)
            {
                case SynchronizationContext sc when inline && sc == SynchronizationContext.Current:
                    continuation(state);
                    break;
                case SynchronizationContext sc:
                    sc.Post(static s =>
                    {
                        var (c, st) = ((Action<object?>, object?))s!;
                        c(st);
                    }, (continuation, state));
                    break;
                case TaskScheduler scheduler:
                    Task.Factory.StartNew(continuation, state, CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler);
                    break;
                case null when !inline || _askedContext && !AtThreadPoolLikePlace():
                    // An awaiter without a context of its own does not resume on the main thread's context.
                    ThreadPool.QueueUserWorkItem(continuation, state, preferLocal: false);
                    break;
                default:
                    continuation(state);
                    break;
            }
        }

        private bool _askedContext;

        private static bool AtThreadPoolLikePlace()
        {
            var sc = SynchronizationContext.Current;
            return (sc == null || sc.GetType() == typeof(SynchronizationContext)) && TaskScheduler.Current == TaskScheduler.Default;
        }

        public ValueTaskSourceStatus GetStatus(short token)
        {
            Check(token);
            return Volatile.Read(ref _status) switch
            {
                Pending => ValueTaskSourceStatus.Pending,
                Succeeded => ValueTaskSourceStatus.Succeeded,
                Canceled => ValueTaskSourceStatus.Canceled,
                _ => ValueTaskSourceStatus.Faulted,
            };
        }

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        {
            Check(token);
            if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0) _execution = ExecutionContext.Capture();
            _askedContext = (flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0;
            if (_askedContext)
            {
                var sc = SynchronizationContext.Current;
                if (sc != null && sc.GetType() != typeof(SynchronizationContext)) _context = sc;
                else if (TaskScheduler.Current != TaskScheduler.Default) _context = TaskScheduler.Current;
            }
            _state = state;
            var previous = Interlocked.CompareExchange(ref _continuation, continuation, null);
            if (previous == null) return;
            // Ended between the awaiter's check and here (a cancel on another thread): resume it, never inline.
            _state = null;
            Resume(continuation, state, inline: false);
        }

        public void GetResult(short token)
        {
            Check(token);
            var status = Volatile.Read(ref _status);
            var error = _error;
            var ct = _token;
            if (status == Pending) throw new InvalidOperationException("The wait has not ended.");
            Release();
            if (status == Succeeded) return;
            if (status == Faulted) ExceptionDispatchInfo.Throw(error!);
            throw ct.IsCancellationRequested ? new TaskCanceledException("A task was canceled.", null, ct) : new TaskCanceledException();
        }

        private void Check(short token)
        {
            if (token != _version) throw new InvalidOperationException("A frame wait is awaited once only.");
        }
    }
}
