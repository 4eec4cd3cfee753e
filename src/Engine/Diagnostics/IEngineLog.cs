/*
 * Defines the sink that engine code logs to, with one implementation that writes to standard
 * error, one that discards everything and one that keeps entries in memory. The first two hold no
 * state and are shared through their Instance fields. MemoryLog turns a call into a LogEntry,
 * stores it under a lock, passes it to an optional next sink and then raises Logged.
 */
namespace Engine;

/// <summary>
/// The engine's own log sink. Implementations must be thread-safe: fire-and-forget failures and
/// socket-thread code may log from any thread.
/// </summary>
public interface IEngineLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message, Exception? exception = null);
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Writes to standard error; the default sink.</summary>
public sealed class ConsoleLog : IEngineLog
{
    public static readonly ConsoleLog Instance = new();

    public void Info(string message) => Console.Error.WriteLine("[info] " + message);

    public void Warning(string message) => Console.Error.WriteLine("[warn] " + message);

    public void Error(string message, Exception? exception = null) =>
        Console.Error.WriteLine(exception is null ? "[error] " + message : "[error] " + message + ": " + exception);
}

public sealed class NullLog : IEngineLog
{
    public static readonly NullLog Instance = new();

    public void Info(string message) { }

    public void Warning(string message) { }

    public void Error(string message, Exception? exception = null) { }
}

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>Keeps every line; for tests and for an on-screen console. Optionally forwards to another sink.</summary>
public sealed class MemoryLog : IEngineLog
{
    private readonly List<LogEntry> _entries = new();
    private readonly IEngineLog? _next;

    public MemoryLog(IEngineLog? next = null) => _next = next;

    /// <summary>Raised on the logging thread after an entry is stored.</summary>
    public event Action<LogEntry>? Logged;

    public IReadOnlyList<LogEntry> Entries
    {
        // Copies under the lock, so a caller can enumerate the result while other threads keep
        // logging; later entries do not appear in it.
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning);

    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Info(string message) => Add(new LogEntry(LogLevel.Info, message, null));

    public void Warning(string message) => Add(new LogEntry(LogLevel.Warning, message, null));

    public void Error(string message, Exception? exception = null) => Add(new LogEntry(LogLevel.Error, message, exception));

    private IReadOnlyList<string> Messages(LogLevel level)
    {
        // ToArray must run inside the lock: a lazy query would walk the list after release, where
        // a concurrent Add could break the enumeration.
        lock (_entries) return _entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();
    }

    private void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
        // Forwarding and the event run outside the lock, so a slow sink or handler does not hold
        // up other loggers. With two threads logging, the forwarded order can therefore differ
        // from the stored order.
        switch (entry.Level)
        {
            case LogLevel.Info: _next?.Info(entry.Message); break;
            case LogLevel.Warning: _next?.Warning(entry.Message); break;
            default: _next?.Error(entry.Message, entry.Exception); break;
        }
        Logged?.Invoke(entry);
    }
}
