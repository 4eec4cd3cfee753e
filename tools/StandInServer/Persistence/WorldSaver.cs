namespace StandInServer.Persistence;

/// <summary>
/// Keeps a server's world in its file while it runs: a little after a change is signalled (a handled request or
/// remote call), and on a slow round for what changes on its own (tables dealing hands), it takes a snapshot under
/// the state's lock, then writes it off that lock when it differs from the last one written. The last save is made
/// when the server stops. A call that moved chips waits for a flushed save before it is answered
/// (<see cref="KeepMoney"/>), so an answered credit survives a kill. A failing save is logged once per cause and the
/// server goes on.
/// </summary>
internal sealed class WorldSaver : IAsyncDisposable
{
    private static readonly TimeSpan Debounce = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Round = TimeSpan.FromSeconds(5);

    private readonly StandInGameServer _server;
    private readonly WorldFile _file;
    private readonly Action<string> _log;
    private readonly Lock _writeGate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _changed = new(0, 1);
    private Task? _loop;
    private string? _written;
    private string? _failure;
    private long _keptWalletChanges;

    public WorldSaver(StandInGameServer server, WorldFile file, Action<string> log)
    {
        _server = server;
        _file = file;
        _log = log;
    }

    public void Start() => _loop = Task.Run(RunAsync);

    /// <summary>Something may have changed: a save follows shortly (one for a burst of changes).</summary>
    public void Changed()
    {
        try
        {
            if (_changed.CurrentCount == 0) _changed.Release();
        }
        catch (Exception e) when (e is SemaphoreFullException or ObjectDisposedException)
        {
            // A save is already due, or the saver has stopped.
        }
    }

    /// <summary>Writes the world now when a wallet changed since the last write; false when that write failed.</summary>
    public bool KeepMoney()
    {
        if (_server.Accounts.WalletChanges == Interlocked.Read(ref _keptWalletChanges)) return true;
        return SaveNow();
    }

    /// <summary>Writes the world now when it differs from the last one written; false when the write failed.</summary>
    public bool SaveNow()
    {
        string json;
        // Read before the copy: a change made meanwhile is in the copy or is saved by the next call.
        var walletChanges = _server.Accounts.WalletChanges;
        try
        {
            json = WorldSnapshot.Capture(_server).ToJsonString();
        }
        catch (Exception e)
        {
            return Failed("the world could not be copied", e);
        }
        lock (_writeGate)
        {
            // Unchanged and still there (a file removed while the server runs is written again).
            if (json == _written && File.Exists(_file.FilePath))
            {
                Interlocked.Exchange(ref _keptWalletChanges, Math.Max(walletChanges, Interlocked.Read(ref _keptWalletChanges)));
                return true;
            }
            try
            {
                _file.Write(json);
            }
            catch (Exception e)
            {
                return Failed("it could not be written", e);
            }
            _written = json;
            Interlocked.Exchange(ref _keptWalletChanges, Math.Max(walletChanges, Interlocked.Read(ref _keptWalletChanges)));
            if (_failure is not null) _log($"World file {_file.FilePath} is saved again");
            _failure = null;
            return true;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_loop is not null)
        {
            try
            {
                await _loop.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Stopped between rounds.
            }
        }
        SaveNow();
        _file.Release();
        _stop.Dispose();
        _changed.Dispose();
    }

    private async Task RunAsync()
    {
        var stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            await _changed.WaitAsync(Round, stop).ConfigureAwait(false);
            await Task.Delay(Debounce, stop).ConfigureAwait(false);
            SaveNow();
        }
    }

    private bool Failed(string what, Exception e)
    {
        var cause = e.GetType().Name + ": " + e.Message;
        lock (_writeGate)
        {
            if (cause == _failure) return false;
            _failure = cause;
        }
        _log($"World file {_file.FilePath} was not saved: {what} ({cause}); the game goes on and tries again");
        return false;
    }
}
