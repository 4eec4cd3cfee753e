namespace StandInServer.Tables;

/// <summary>Every table message sent and every decision received, in order, for tests to read per player.</summary>
public sealed class TableLog
{
    private readonly Lock _gate = new();
    /// <summary>The entries kept when the server keeps no record: enough for a test's recent hands.</summary>
    public const int UnrecordedLimit = 4_000;

    /// <summary>The most entries kept; past it the oldest quarter goes.</summary>
    public int Limit { get; set; } = 200_000;

    private readonly List<TableLogEntry> _entries = [];
    private long _sequence;
    private TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IReadOnlyList<TableLogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>What one player was sent and sent himself.</summary>
    public IReadOnlyList<TableLogEntry> For(string userId)
    {
        lock (_gate) return _entries.Where(e => e.UserId == userId).ToArray();
    }

    public IReadOnlyList<TableLogEntry> SentTo(string userId)
    {
        lock (_gate) return _entries.Where(e => e.UserId == userId && e.Sent).ToArray();
    }

    /// <summary>Completes with the first entry matching, also one logged before the call.</summary>
    public async Task<TableLogEntry> WaitForAsync(Func<TableLogEntry, bool> match, TimeSpan? timeout = null)
    {
        using var limit = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            Task signal;
            lock (_gate)
            {
                var found = _entries.FirstOrDefault(match);
                if (found is not null) return found;
                signal = _changed.Task;
            }
            try { await signal.WaitAsync(limit.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { throw new TimeoutException("No such table message was logged in time."); }
        }
    }

    internal void Add(DateTimeOffset time, string tableId, string userId, bool sent, long opCode, string json)
    {
        TaskCompletionSource signal;
        lock (_gate)
        {
            // A long local session keeps the latest messages only.
            if (_entries.Count >= Limit) _entries.RemoveRange(0, Math.Max(1, Limit / 4));
            _entries.Add(new TableLogEntry(++_sequence, time, tableId, userId, sent, opCode, json));
            signal = _changed;
            _changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        signal.TrySetResult();
    }
}
