using TexasHoldem.Utils;

namespace Core;

/// <summary>
/// Carries work from any thread to the main thread. Items run in the order their appends took the queue lock,
/// during the drain of the next frame; work queued during a drain waits for the following frame.
/// </summary>
public partial class MainThreadDispatcher
{
    private static readonly Queue<Action> _executionQueue = new();
    private static MainThreadDispatcher? _instance;

    /// <summary>Whether a dispatcher is registered.</summary>
    public static bool Exists() => _instance != null;

    /// <summary>The registered dispatcher; fails when the scene holds none.</summary>
    public static MainThreadDispatcher Instance()
    {
        return _instance ?? throw new InvalidOperationException(
            "MainThreadDispatcher could not be found. Add the main-thread executor object (an element with a "
            + "MainThreadDispatcher component) to the scene.");
    }

    /// <summary>Queues the action; it runs on the main thread during the next drain.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_executionQueue)
        {
            _executionQueue.Enqueue(action);
        }
    }

    /// <summary>
    /// Queues the action; the returned task completes after it has run, or fails with the error it raised.
    /// </summary>
    public Task EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                completion.TrySetResult(true);
            }
            catch (Exception e)
            {
                completion.TrySetException(e);
            }
        });
        return completion.Task;
    }

    /// <summary>Queues a frame-driven routine; the drain starts it and the frame loop carries it on.</summary>
    public void Enqueue(Func<Task> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Enqueue(() => ObserveRoutine(routine()));
    }

    private static async void ObserveRoutine(Task routine)
    {
        try
        {
            await routine;
        }
        catch (Exception e)
        {
            PlatformLog.Error(e.ToString());
        }
    }

    // The drain's copy of the queue, kept between frames so a drain allocates nothing; taken while in use, so a
    // drain started from inside an item makes its own.
    private static Action?[]? _spareBatch;

    /// <summary>Runs every item queued before this call, in order, outside the lock.</summary>
    internal static void DrainQueue()
    {
        Action?[] batch;
        int count;
        lock (_executionQueue)
        {
            count = _executionQueue.Count;
            if (count == 0)
            {
                return;
            }

            batch = _spareBatch is { } spare && spare.Length >= count ? spare : new Action?[Math.Max(count, 16)];
            _spareBatch = null;
            _executionQueue.CopyTo(batch!, 0);
            _executionQueue.Clear();
        }

        for (var i = 0; i < count; i++)
        {
            var item = batch[i]!;
            batch[i] = null;
            try
            {
                item();
            }
            catch (Exception e)
            {
                // A failing item ends alone; the rest of the batch still runs.
                PlatformLog.Error(e.ToString());
            }
        }

        _spareBatch = batch;
    }

    /// <summary>Drops queued items and the registration (tests only).</summary>
    internal static void ResetForTests()
    {
        lock (_executionQueue)
        {
            _executionQueue.Clear();
        }

        _instance = null;
    }
}
