namespace Engine;

/// <summary>
/// A log sink that keeps the most recent lines (for an on-screen console) and forwards everything to another sink.
/// Thread-safe.
/// </summary>
public sealed class LogHistory : IEngineLog
{
    private readonly LogEntry[] _ring;
    private readonly IEngineLog? _next;
    private int _start;
    private int _count;

    public LogHistory(int capacity = 200, IEngineLog? next = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new LogEntry[capacity];
        _next = next;
    }

    /// <summary>Raised on the logging thread after each line is kept.</summary>
    public event Action<LogEntry>? Added;

    public int Capacity => _ring.Length;

    /// <summary>Kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (_ring)
            {
                var result = new LogEntry[_count];
                for (var i = 0; i < _count; i++) result[i] = _ring[(_start + i) % _ring.Length];
                return result;
            }
        }
    }

    public void Clear()
    {
        lock (_ring) _start = _count = 0;
    }

    public void Info(string message)
    {
        Add(new LogEntry(LogLevel.Info, message, null));
        _next?.Info(message);
    }

    public void Warning(string message)
    {
        Add(new LogEntry(LogLevel.Warning, message, null));
        _next?.Warning(message);
    }

    public void Error(string message, Exception? exception = null)
    {
        Add(new LogEntry(LogLevel.Error, message, exception));
        _next?.Error(message, exception);
    }

    private void Add(LogEntry entry)
    {
        lock (_ring)
        {
            if (_count < _ring.Length)
            {
                _ring[(_start + _count) % _ring.Length] = entry;
                _count++;
            }
            else
            {
                _ring[_start] = entry;
                _start = (_start + 1) % _ring.Length;
            }
        }
        Added?.Invoke(entry);
    }
}

/// <summary>
/// The debug console's state: recent log lines and whether the overlay is shown. The overlay itself is drawn by
/// whoever owns the UI; it listens to <see cref="VisibilityChanged"/> and reads <see cref="History"/>.
/// </summary>
public sealed class DebugConsole
{
    public DebugConsole(LogHistory history) => History = history;

    public LogHistory History { get; }

    public bool IsVisible { get; private set; }

    /// <summary>Raised with the new visibility whenever it changes.</summary>
    public event Action<bool>? VisibilityChanged;

    public void Toggle() => SetVisible(!IsVisible);

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    public void SetVisible(bool visible)
    {
        if (IsVisible == visible) return;
        IsVisible = visible;
        VisibilityChanged?.Invoke(visible);
    }
}
