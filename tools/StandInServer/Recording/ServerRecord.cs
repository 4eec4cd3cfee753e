namespace StandInServer.Recording;

/// <summary>The ordered log of what clients sent, for tests to inspect; it keeps nothing unless the options ask for it.</summary>
public sealed class ServerRecord
{
    private readonly Lock _gate = new();
    private readonly List<RecordEntry> _entries = [];
    private readonly TimeProvider _clock;
    private TaskCompletionSource _changed = NewSignal();
    private long _next;
    // Kept with or without the record: one number per call id and opcode, for a summary of what was served.
    private readonly Dictionary<string, long> _rpcCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<long, long> _sendCounts = [];
    private long _joins;

    internal ServerRecord(TimeProvider clock, bool enabled = true)
    {
        _clock = clock;
        Enabled = enabled;
    }

    /// <summary>False when the server was started without <see cref="StandInOptions.Record"/>: nothing is kept.</summary>
    public bool Enabled { get; }

    /// <summary>A snapshot of every entry so far.</summary>
    public IReadOnlyList<RecordEntry> Entries
    {
        get { Require(); lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<T> OfType<T>() where T : RecordEntry
    {
        Require();
        lock (_gate) return _entries.OfType<T>().ToArray();
    }

    public IReadOnlyList<RpcReceived> Rpcs(string? id = null)
    {
        Require();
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
        Require();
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

    /// <summary>Remote calls received per id (kept also without the record).</summary>
    public IReadOnlyDictionary<string, long> RpcCounts
    {
        get { lock (_gate) return new Dictionary<string, long>(_rpcCounts, StringComparer.Ordinal); }
    }

    /// <summary>Match messages received from players per opcode (kept also without the record).</summary>
    public IReadOnlyDictionary<long, long> MatchSendCounts
    {
        get { lock (_gate) return new Dictionary<long, long>(_sendCounts); }
    }

    /// <summary>Match joins received (kept also without the record).</summary>
    public long MatchJoins
    {
        get { lock (_gate) return _joins; }
    }

    internal void Add(RecordEntry entry)
    {
        lock (_gate)
        {
            switch (entry)
            {
                case RpcReceived r:
                    _rpcCounts[r.Id] = _rpcCounts.GetValueOrDefault(r.Id) + 1;
                    break;
                case MatchDataReceived d:
                    _sendCounts[d.OpCode] = _sendCounts.GetValueOrDefault(d.OpCode) + 1;
                    break;
                case MatchJoinReceived:
                    _joins++;
                    break;
            }
        }

        if (!Enabled) return;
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

    // A read of a record never kept would pass an "it did not happen" check without looking.
    private void Require()
    {
        if (!Enabled) throw new InvalidOperationException("The server keeps no record: start it with StandInOptions.Record.");
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
