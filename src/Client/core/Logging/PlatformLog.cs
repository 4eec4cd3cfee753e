using Engine;

namespace TexasHoldem.Utils;

/// <summary>
/// The platform's error, warning and information logs. Lines go to the running host's engine log; before a host
/// exists they go to the console. A test can route them elsewhere with <see cref="Redirect"/>.
/// </summary>
public static class PlatformLog
{
    private static ILogLines? _redirect;

    /// <summary>Sends every line to <paramref name="lines"/> until the returned scope is disposed.</summary>
    public static IDisposable Redirect(ILogLines lines)
    {
        var previous = _redirect;
        _redirect = lines;
        return new Scope(() => _redirect = previous);
    }

    public static void Error(string line)
    {
        if (_redirect != null) { _redirect.Error(line); return; }
        if (GameHost.Current is { } host) { host.Log.Error(line); return; }
        Console.Error.WriteLine(line);
    }

    public static void Warning(string line)
    {
        if (_redirect != null) { _redirect.Warning(line); return; }
        if (GameHost.Current is { } host) { host.Log.Warning(line); return; }
        Console.Error.WriteLine(line);
    }

    public static void Info(string line)
    {
        if (_redirect != null) { _redirect.Info(line); return; }
        if (GameHost.Current is { } host) { host.Log.Info(line); return; }
        Console.Out.WriteLine(line);
    }

    private sealed class Scope(Action end) : IDisposable
    {
        private Action? _end = end;

        public void Dispose()
        {
            _end?.Invoke();
            _end = null;
        }
    }
}

/// <summary>A receiver of log lines by level.</summary>
public interface ILogLines
{
    void Info(string line);

    void Warning(string line);

    void Error(string line);
}
