using Orbis.CrashLog;

namespace TexasHoldem.Utils;

/// <summary>
/// The channelled logger. Only errors produce output: "[" + the channel name split at underscores and joined with
/// ", " + "] " + message, optionally forwarded to the crash log as channel name + ": " + message.
/// Callers never put tokens, keys or device ids into a message.
/// </summary>
public static class Debugger
{
    public static void Log(string message, DebugType type = DebugType.Info)
    {
    }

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
