using Orbis.CrashLog;

namespace TexasHoldem.Utils;

/// <summary>
/// The channelled logger. Only errors produce output: "[" + the channel name split at underscores and joined with
/// ", " + "] " + message, optionally forwarded to the crash log as channel name + ": " + message.
/// Callers never put tokens, keys or device ids into a message.
/// </summary>
public static class Debugger
{
    // Trace lines print nothing: built only in a build that defines the symbol, so a message handler pays nothing
    // for them (their texts would be JSON of whole table messages).
    [System.Diagnostics.Conditional("TRACE_LOG")]
    public static void Log(string message, DebugType type = DebugType.Info)
    {
    }

    [System.Diagnostics.Conditional("TRACE_LOG")]
    public static void LogWarning(string message, DebugType type = DebugType.Info)
    {
    }

    public static void LogError(string message, DebugType type = DebugType.Info, bool sendtoCrashlytic = false)
    {
        PlatformLog.Error(GetFormattedChannel(type) + message);
        if (sendtoCrashlytic)
        {
            CrashLogModule.Current.Log(type + ": " + message);
        }
    }

    private static string GetFormattedChannel(DebugType type)
    {
        // Enum.ToString gives the decimal number for a value outside the enumeration.
        return "[" + string.Join(", ", type.ToString().Split('_')) + "] ";
    }
}
