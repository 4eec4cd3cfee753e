namespace Engine;

/// <summary>
/// Frame-loop awaitables of the running host (<see cref="GameHost.Current"/>); see <see cref="FrameTasks"/>.
/// </summary>
public static class FrameTask
{
    private static FrameTasks Tasks => (GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.")).Tasks;

    // Each wait is awaited once (a pooled wait: nothing is allocated for it); one to combine or keep is
    // AsTask(), or the host's Tasks.

    /// <summary>Game-time delay (scaled).</summary>
    public static ValueTask Delay(TimeSpan delay, CancellationToken ct = default) => Tasks.DelayOnce(delay, ct);

    public static ValueTask Delay(int milliseconds, CancellationToken ct = default) => Tasks.DelayOnce(TimeSpan.FromMilliseconds(milliseconds), ct);

    public static ValueTask DelaySeconds(double seconds, CancellationToken ct = default) => Tasks.DelayOnce(TimeSpan.FromSeconds(seconds), ct);

    /// <summary>Real-time delay (ignores the time scale).</summary>
    public static ValueTask DelayRealtime(TimeSpan delay, CancellationToken ct = default) => Tasks.DelayRealtimeOnce(delay, ct);

    public static ValueTask DelayRealtime(int milliseconds, CancellationToken ct = default) =>
        Tasks.DelayRealtimeOnce(TimeSpan.FromMilliseconds(milliseconds), ct);

    public static ValueTask NextFrame(CancellationToken ct = default) => Tasks.DelayFramesOnce(1, ct);

    /// <summary>Same as <see cref="NextFrame"/>.</summary>
    public static ValueTask Yield(CancellationToken ct = default) => Tasks.DelayFramesOnce(1, ct);

    public static ValueTask DelayFrames(int frames, CancellationToken ct = default) => Tasks.DelayFramesOnce(frames, ct);

    public static ValueTask EndOfFrame(CancellationToken ct = default) => Tasks.EndOfFrameOnce(ct);

    public static ValueTask WaitUntil(Func<bool> condition, CancellationToken ct = default) => Tasks.WaitUntilOnce(condition, true, ct);

    public static ValueTask WaitWhile(Func<bool> condition, CancellationToken ct = default) => Tasks.WaitUntilOnce(condition, false, ct);

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    public static Task<T[]> WhenAll<T>(IEnumerable<Task<T>> tasks) => Task.WhenAll(tasks);

    public static Task<Task> WhenAny(params Task[] tasks) => Task.WhenAny(tasks);

    /// <summary>
    /// Fire and forget: a failure is written to the error log (of <paramref name="log"/>, else the running host's,
    /// else standard error) instead of being lost or crashing the process. Cancellation is not a failure.
    /// </summary>
    public static void Forget(this Task? task, IEngineLog? log = null)
    {
        if (task is null) return;
        var host = GameHost.Current;
        log ??= host?.Log;
        if (task.IsCompleted)
        {
            Observe(task, log);
            return;
        }
        if (host != null)
        {
            // On the main thread the host looks at the task once a frame: no continuation task per call.
            host.Tasks.WhenEnded(task, ObserveEnded, log);
            return;
        }
        task.ContinueWith(static (t, s) => Observe(t, (IEngineLog?)s), log, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static readonly Action<Task, object?> ObserveEnded = static (t, s) => Observe(t, (IEngineLog?)s);

    public static void Forget(this ValueTask task, IEngineLog? log = null)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget(log);
    }

    public static void Forget<T>(this ValueTask<T> task, IEngineLog? log = null)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget(log);
    }

    private static void Observe(Task task, IEngineLog? log)
    {
        if (!task.IsFaulted) return;
        foreach (var e in task.Exception!.Flatten().InnerExceptions)
        {
            if (e is OperationCanceledException) continue;
            try
            {
                (log ?? ConsoleLog.Instance).Error("Unhandled exception in a fire-and-forget task", e);
            }
            catch
            {
                // The log itself failed; there is nowhere left to report to.
            }
        }
    }
}
