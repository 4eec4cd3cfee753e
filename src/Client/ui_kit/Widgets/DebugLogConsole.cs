using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// The on-device debug log console: one per host, put in front of the host's log the first time it is asked for
/// (every line still reaches the old log), drawn by a <see cref="DebugConsoleView"/> and opened by the loop gesture.
/// </summary>
public static class DebugLogConsole
{
    private static readonly ConditionalWeakTable<GameHost, DebugConsole> Consoles = new();

    public static DebugConsole For(GameHost host) => Consoles.GetValue(host, static h => DebugConsoleView.Attach(h));

    /// <summary>Adds the console's overlay and the loop-gesture detector to the current scene.</summary>
    public static LogTouchDetect Create(GameHost host)
    {
        var console = For(host);
        using var defer = host.DeferActivation();
        var element = new Element("DebugConsole");
        element.AddComponent<DebugConsoleView>().Console = console;
        var detector = element.AddComponent<LogTouchDetect>();
        detector.console = console;
        return detector;
    }
}
