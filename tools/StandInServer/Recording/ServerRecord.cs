namespace StandInServer.Recording;

/// <summary>The ordered log of what clients sent, for tests to inspect.</summary>
public sealed class ServerRecord
{
    private readonly Lock _gate = new();
    private readonly List<RecordEntry> _entries = [];
    private readonly TimeProvider _clock;
    private TaskCompletionSource _changed = NewSignal();
    private long _next;

    internal ServerRecord(TimeProvider clock) => _clock = clock;

    /// <summary>A snapshot of every entry so far.</summary>
    public IReadOnlyList<RecordEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<T> OfType<T>() where T : RecordEntry
    {
        lock (_gate) return _entries.OfType<T>().ToArray();
    }

    public IReadOnlyList<RpcReceived> Rpcs(string? id = null)
    {
        lock (_gate) return _entries.OfType<RpcReceived>().Where(r => id is null || string.Equals(r.Id, id, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>
    /// Completes with the first entry of type <typeparamref name="T"/> matching <paramref name="match"/>, also one
    /// recorded before the call. The timeout only guards against a hang; tests never wait it out on success.
    /// </summary>
    public async Task<T> WaitForAsync<T>(Func<T, bool>? match = null, TimeSpan? timeout = null, CancellationToken cancel = default)
        where T : RecordEntry
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            Task signal;
            lock (_gate)
            {
                var found = _entries.OfType<T>().FirstOrDefault(e => match is null || match(e));
                if (found is not null) return found;
                signal = _changed.Task;
            }
            try { await signal.WaitAsync(limit.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TimeoutException($"No {typeof(T).Name} was recorded in time.");
            }
        }
    }

    internal void Add(RecordEntry entry)
    {
        TaskCompletionSource signal;
        lock (_gate)
        {
            entry.Sequence = ++_next;
            entry.Time = _clock.GetUtcNow();
            _entries.Add(entry);
            signal = _changed;
            _changed = NewSignal();
        }
        signal.TrySetResult();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
