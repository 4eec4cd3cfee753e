using Orbis.Interfaces;
using TexasHoldem.Utils;

namespace Orbis.CrashLog;

/// <summary>
/// The common sink for caught errors: writes the text to the error log, then hands it to every crash back-end
/// in order. A back-end that throws stops the forwarding and the error reaches the caller.
/// </summary>
public class CrashLogModule : IModule
{
    private static CrashLogModule _current = new();

    private ICrashLog[] _services = [];

    /// <summary>
    /// The module every component reports to. The start-up coordinator registers the one it owns; until then a
    /// module without back-ends stands in, so early errors still reach the error log.
    /// </summary>
    public static CrashLogModule Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void Initialize(ICrashLog[] services)
    {
        _services = services ?? [];
    }

    public void Log(string message)
    {
        Debugger.LogError(message, DebugType.Info, false);
        foreach (var service in _services)
        {
            service.Log(message);
        }
    }

    public void Log(Exception exception)
    {
        Debugger.LogError(exception.ToString(), DebugType.Info, false);
        foreach (var service in _services)
        {
            service.Log(exception);
        }
    }

    public void SetUserId(string userId)
    {
        foreach (var service in _services)
        {
            service.SetUserId(userId);
        }
    }
}
