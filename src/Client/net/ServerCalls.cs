using System.Collections.Concurrent;

namespace Orbis.Services;

/// <summary>
/// Starts the calls to the game server (socket and HTTPS) off the main thread, one after another in the order they
/// were asked for. The client library writes each envelope (reflection-driven JSON) on the thread that starts the
/// call, and its own awaits, the reading of the reply among them, resume where the call started; begun here, both
/// stay off the frame, and only the caller's await comes back to it. A call starts once the one before has handed
/// its envelope to the sender, so what is sent, and in which order, is as it was. The starts run on a thread of
/// their own, not the thread pool: on a busy machine a starved pool would hold a decision back for seconds.
/// </summary>
internal sealed class ServerCalls
{
    private static readonly BlockingCollection<Action> Starts = new();
    private static readonly Thread Starter = StartStarter();

    /// <summary>Starts <paramref name="call"/> after the calls asked for before it; the task is the call's own.</summary>
    public Task<T> Start<T>(Func<Task<T>> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var started = new TaskCompletionSource<Task<T>>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                started.SetResult(call());
            }
            catch (Exception e)
            {
                started.SetException(e);
            }
        });
        return started.Task.Unwrap();
    }

    /// <inheritdoc cref="Start{T}(Func{Task{T}})"/>
    public Task Start(Func<Task> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var started = new TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                started.SetResult(call());
            }
            catch (Exception e)
            {
                started.SetException(e);
            }
        });
        return started.Task.Unwrap();
    }

    private static void Enqueue(Action start)
    {
        _ = Starter;
        Starts.Add(start);
    }

    private static Thread StartStarter()
    {
        var thread = new Thread(() =>
        {
            foreach (var start in Starts.GetConsumingEnumerable())
            {
                start();
            }
        }) { IsBackground = true, Name = "game server calls" };
        thread.Start();
        return thread;
    }
}
