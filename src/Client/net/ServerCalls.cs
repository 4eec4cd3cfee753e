namespace Orbis.Services;

/// <summary>
/// Starts the calls to the game server (socket and HTTPS) off the main thread, one after another in the order they
/// were asked for. The client library writes each envelope (reflection-driven JSON) on the thread that starts the
/// call, and its own awaits, the reading of the reply among them, resume where the call started; begun here, both
/// stay off the frame, and only the caller's await comes back to it. A call starts once the one before has handed
/// its envelope to the sender, so what is sent, and in which order, is as it was.
/// </summary>
internal sealed class ServerCalls
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>Starts <paramref name="call"/> after the calls asked for before it; the task is the call's own.</summary>
    public Task<T> Start<T>(Func<Task<T>> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Task<Task<T>> started;
        lock (_gate)
        {
            started = _tail.ContinueWith(static (_, state) => ((Func<Task<T>>)state!)(), call,
                CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
            _tail = started;
        }

        return started.Unwrap();
    }

    /// <inheritdoc cref="Start{T}(Func{Task{T}})"/>
    public Task Start(Func<Task> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Task<Task> started;
        lock (_gate)
        {
            started = _tail.ContinueWith(static (_, state) => ((Func<Task>)state!)(), call,
                CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
            _tail = started;
        }

        return started.Unwrap();
    }
}
