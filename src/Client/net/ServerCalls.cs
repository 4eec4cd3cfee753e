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
    private Task _lastCall = Task.CompletedTask;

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
            var unwrapped = started.Unwrap();
            _lastCall = unwrapped;
            return unwrapped;
        }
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
            var unwrapped = started.Unwrap();
            _lastCall = unwrapped;
            return unwrapped;
        }
    }

    /// <summary>
    /// Starts <paramref name="call"/> once the call asked for last has ended, whatever its outcome: a socket's close
    /// after the sends, whose envelopes a close started alongside could still drop.
    /// </summary>
    public Task StartAfterTheLast(Func<Task> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Task last;
        lock (_gate) last = _lastCall;
        return Start(async () =>
        {
            try
            {
                await last.ConfigureAwait(false);
            }
            catch
            {
                // Its failure is its caller's; the call after it goes on.
            }

            await call().ConfigureAwait(false);
        });
    }
}
