namespace Engine.Tweening;

/// <summary>Fluent settings; each returns the tween itself so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.SetEaseInternal(ease, EaseFunctions.DefaultOvershoot, null);
        return t;
    }

    /// <summary><paramref name="overshoot"/> shapes back eases and scales elastic ones.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.SetEaseInternal(ease, overshoot, null);
        return t;
    }

    /// <summary>A custom curve from progress 0..1 to eased progress.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.SetEaseInternal(Ease.Linear, EaseFunctions.DefaultOvershoot, curve);
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (!t.HasStarted) t.SetDelayInternal(seconds);
        return t;
    }

    /// <summary><paramref name="loops"/> -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.SetLoopsInternal(loops, type);
        return t;
    }

    /// <summary>With <paramref name="realtime"/> the tween ignores the time scale and pauses of game time.</summary>
    public static T SetUpdate<T>(this T t, bool realtime) where T : Tween
    {
        t.SetRealtimeInternal(realtime);
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>Runs on the tween's first step after its delay.</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.AddOnStart(callback);
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.AddOnUpdate(callback);
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.AddOnComplete(callback);
        return t;
    }

    /// <summary>Runs when the tween is removed: after completing, or when killed.</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween
    {
        t.AddOnKill(callback);
        return t;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween
    {
        t.AddOnStepComplete(callback);
        return t;
    }

    /// <summary>Pauses the tween at once (it starts when <see cref="Tween.Play"/> is called).</summary>
    public static T Paused<T>(this T t) where T : Tween
    {
        t.Pause();
        return t;
    }

    /// <summary>
    /// Ties the tween to <paramref name="ct"/> without awaiting it: cancelling kills the tween where it is (no
    /// OnComplete). A cancel from another thread than the linking (main) one takes effect there before the next tween step.
    /// </summary>
    public static T WithCancellation<T>(this T t, CancellationToken ct) where T : Tween
    {
        if (!ct.CanBeCanceled || !t.IsActive) return t;
        if (ct.IsCancellationRequested)
        {
            t.Kill();
            return t;
        }
        var reg = OnCancelOnMainThread(t, ct, static tween => tween.Kill());
        t.AddOnKill(reg.Dispose);
        return t;
    }

    /// <summary>
    /// Runs <paramref name="onCancel"/> with the tween when <paramref name="ct"/> is cancelled: at once on the
    /// linking (main) thread, otherwise handed to the host's main thread, so tweens are only touched there.
    /// </summary>
    internal static CancellationTokenRegistration OnCancelOnMainThread(Tween t, CancellationToken ct, Action<Tween> onCancel)
    {
        var host = t.Manager?.Host ?? GameHost.Current;
        // Tweens live on the thread that drives the frames, which is the one linking them here.
        int mainThread = Environment.CurrentManagedThreadId;
        return ct.Register(static state =>
        {
            var (tween, h, thread, action) = ((Tween, GameHost?, int, Action<Tween>))state!;
            if (h == null || Environment.CurrentManagedThreadId == thread) action(tween);
            else h.Post(() => action(tween));
        }, (t, host, mainThread, onCancel));
    }
}
