namespace Engine.Tweening;

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// Base of tweens and sequences. A tween is created running: its delay and time count from the frame it was
/// made in; the first tween step of that frame starts it (start values read, OnStart) without advancing time.
/// It completes when its time passes its full duration (OnComplete, then OnKill) and is removed.
/// </summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal Sequence? Parent;

    private Action? _onStart, _onUpdate, _onComplete, _onKill, _onStepComplete;
    private CompletionWait? _completion;

    internal bool Fresh = true;
    internal float DelayLeft;
    internal float Position;
    internal bool Started;
    internal int CompletedLoops;

    public object? Target { get; internal set; }
    public object? Id { get; set; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Unset;
    public float Overshoot { get; private set; } = EaseFunctions.DefaultOvershoot;
    public Func<float, float>? CustomEase { get; private set; }
    /// <summary>Number of loops; -1 is infinite.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    /// <summary>Advances in real (unscaled) time when true.</summary>
    public bool IsRealtime { get; private set; }

    public bool IsActive { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; internal set; }
    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;
    public bool HasStarted => Started;

    /// <summary>Time into the tween after its delay, counting every loop.</summary>
    public float Elapsed => Position;

    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Progress of the whole tween, 0..1 (0 for infinite loops).</summary>
    public float ElapsedPercentage => Loops < 0 ? 0 : FullDuration <= 0 ? (IsComplete ? 1 : 0) : Math.Clamp(Position / FullDuration, 0, 1);

    internal void SetDelayInternal(float d)
    {
        Delay = Math.Max(0, d);
        DelayLeft = Delay;
    }

    internal void SetEaseInternal(Ease e, float overshoot, Func<float, float>? custom)
    {
        Ease = e; Overshoot = overshoot; CustomEase = custom;
    }

    internal void SetLoopsInternal(int loops, LoopType type)
    {
        Loops = loops == 0 ? 1 : Math.Max(-1, loops);
        LoopType = type;
    }

    internal void SetRealtimeInternal(bool realtime) => IsRealtime = realtime;
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;

    internal float EaseProgress(float t) => CustomEase != null ? CustomEase(t) : EaseFunctions.Evaluate(Ease, t, Overshoot);

    /// <summary>Reads start values; called once, when the tween first gets time after its delay.</summary>
    protected abstract void Startup();

    /// <summary>Applies the state at <paramref name="loopTime"/> (0..Duration) of loop <paramref name="loopIndex"/>.</summary>
    protected abstract void Apply(float loopTime, int loopIndex, bool backwards);

    /// <summary>A tween whose target is gone (destroyed component) is killed without touching it.</summary>
    protected internal virtual bool TargetIsGone => Target switch
    {
        Component c => c.IsDestroyed,
        RectTransform rt => rt.Element.IsDestroyed,
        Element e => e.IsDestroyed,
        _ => false,
    };

    /// <summary>Advances a top-level tween by <paramref name="dt"/>; false once it is finished and can be dropped.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        // The creating frame only starts the clock; a tween paused from the start counts no time while paused.
        if (Fresh) { Fresh = false; dt = 0; }
        if (IsPaused) return true;
        if (TargetIsGone) { KillInternal(false, fromManager: true); return false; }
        if (DelayLeft > 0)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0) return true;
            dt = -DelayLeft;
            DelayLeft = 0;
        }
        GotoTime(Position + dt);
        return IsActive;
    }

    /// <summary>Moves to <paramref name="time"/> (after the delay): starts, applies, fires loop and complete callbacks.</summary>
    internal void GotoTime(float time)
    {
        if (!IsActive || IsComplete) return;
        if (!Started)
        {
            Started = true;
            Startup();
            _onStart?.Invoke();
            if (!IsActive) return;
        }
        float full = FullDuration;
        bool done = time >= full;
        Position = done ? full : Math.Max(0, time);

        int loopIndex;
        float local;
        if (Duration <= 0)
        {
            loopIndex = Loops < 0 ? 0 : Loops - 1;
            local = 0;
            done = Loops >= 0;
        }
        else if (done)
        {
            loopIndex = Loops - 1;
            local = Duration;
        }
        else
        {
            loopIndex = (int)(Position / Duration);
            local = Position - loopIndex * Duration;
        }

        int loopsPassed = done ? Math.Max(0, Loops) : loopIndex;
        bool backwards = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        Apply(backwards ? Duration - local : local, loopIndex, backwards);
        if (!IsActive) return;
        _onUpdate?.Invoke();
        while (CompletedLoops < loopsPassed && IsActive)
        {
            CompletedLoops++;
            _onStepComplete?.Invoke();
        }
        if (done && IsActive) Finish();
    }

    private void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
        if (Parent == null) KillInternal(false, fromManager: false);
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (OnComplete fires).</summary>
    public void Kill(bool complete = false)
    {
        if (Parent != null) { Parent.Kill(complete); return; }
        KillInternal(complete, fromManager: false);
    }

    internal void KillInternal(bool complete, bool fromManager)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            DelayLeft = 0;
            IsPaused = false;
            if (Loops < 0)
            {
                // An endless loop completes at the end of its current cycle.
                float cycleEnd = Duration <= 0 ? 0 : (MathF.Floor(Position / Duration) + 1) * Duration;
                GotoTime(cycleEnd);
                if (IsActive && !IsComplete) Finish();
            }
            else GotoTime(FullDuration);
            if (!IsActive) return;
        }
        IsActive = false;
        OnKilled();
        _onKill?.Invoke();
        ReleaseAwaiters();
        _ = fromManager;
    }

    protected virtual void OnKilled() { }

    /// <summary>Jumps to the end now (OnComplete fires) and removes the tween.</summary>
    public void Complete() => Kill(true);

    public void Pause()
    {
        if (Parent != null) { Parent.Pause(); return; }
        IsPaused = true;
    }

    public void Play()
    {
        if (Parent != null) { Parent.Play(); return; }
        IsPaused = false;
    }

    public void TogglePause()
    {
        if (IsPaused) Play(); else Pause();
    }

    /// <summary>Back to the start (start values kept) and playing.</summary>
    public void Restart()
    {
        if (!IsActive || Parent != null) return;
        IsPaused = false;
        IsComplete = false;
        CompletedLoops = 0;
        Position = 0;
        DelayLeft = Delay;
        if (Started) Apply(0, 0, false);
    }

    /// <summary>
    /// Completes when the tween completes or is killed. Cancelling <paramref name="ct"/> kills the tween
    /// (without completing it) and the task throws <see cref="OperationCanceledException"/>; a cancel from another
    /// thread takes effect on the main thread before the next tween step.
    /// </summary>
    public Task AwaitCompletion(CancellationToken ct = default)
    {
        if (!IsActive) return Task.CompletedTask;
        if (ct.IsCancellationRequested)
        {
            Kill();
            return Task.FromCanceled(ct);
        }
        var wait = new CompletionWait(this, ct);
        if (_completion == null) _completion = wait;
        else
        {
            var last = _completion;
            while (last.Next != null) last = last.Next;
            last.Next = wait;
        }
        if (ct.CanBeCanceled) wait.Registration = ct.Register(static s => ((CompletionWait)s!).Cancelled(), wait);
        return wait.Task;
    }

    private void ReleaseAwaiters()
    {
        // In the order they were asked for; each awaiter resumes inline here.
        var wait = _completion;
        _completion = null;
        while (wait != null)
        {
            var next = wait.Next;
            wait.Next = null;
            wait.Registration.Dispose();
            wait.TrySetResult();
            wait = next;
        }
    }

    /// <summary>One awaiter of the tween's end; cancelling its token kills the tween on the main thread.</summary>
    private sealed class CompletionWait(Tween tween, CancellationToken token) : TaskCompletionSource
    {
        private readonly int _thread = Environment.CurrentManagedThreadId;
        private readonly GameHost? _host = tween.Manager?.Host ?? GameHost.Current;
        public CompletionWait? Next;
        public CancellationTokenRegistration Registration;

        public void Cancelled()
        {
            // Tweens live on the thread that drives the frames, which is the one awaiting them here.
            if (_host == null || Environment.CurrentManagedThreadId == _thread) Cancel();
            else _host.Post(Cancel);
        }

        private void Cancel()
        {
            if (Task.IsCompleted) return;
            TrySetCanceled(token);
            tween.Kill();
        }
    }

    // ---- Factories for any value through a getter and a setter ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration)
        => TweenManager.Add(new Tweener<float>(getter, setter, to, duration));

    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 to, float duration)
        => TweenManager.Add(new Tweener<System.Numerics.Vector2>(getter, setter, to, duration));

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 to, float duration)
        => TweenManager.Add(new Tweener<System.Numerics.Vector3>(getter, setter, to, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => TweenManager.Add(new Tweener<Color>(getter, setter, to, duration));

    /// <summary>Tweens a plain float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration);
    }

    /// <summary>A tween that only waits (for callbacks).</summary>
    public static Tweener<float> Delayed(float seconds, Action callback)
    {
        float v = 0;
        var t = To(() => v, x => v = x, 1f, 0f);
        t.SetDelay(seconds).OnComplete(callback);
        return t;
    }

    public static Sequence Sequence() => TweenManager.Add(new Sequence());

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => TweenManager.Current.KillTarget(target, complete);

    /// <summary>Kills every running tween of the current host.</summary>
    public static int KillAll(bool complete = false) => TweenManager.Current.KillEverything(complete);

    public static bool IsTweening(object target) => TweenManager.Current.HasTweens(target);
}
