using System.Globalization;
using StandInServer;
using StandInServer.Recording;

namespace E2E.Tests;

/// <summary>Runs of the program against its own stand-in or one of the test's, and the table runs made from the lobby.</summary>
public static partial class DesktopRunner
{
    /// <summary>The settings that point the program at <paramref name="server"/>, with its preferences in <paramref name="config"/>.</summary>
    public static Dictionary<string, string?> StandInEnvironment(StandInGameServer server, string config) => new()
    {
        ["HOLDEM_CONFIG_DIR"] = config,
        ["HOLDEM_SERVER_HOST"] = server.Host,
        ["HOLDEM_SERVER_PORT"] = server.Port.ToString(CultureInfo.InvariantCulture),
        ["HOLDEM_SERVER_KEY"] = server.ServerKey,
        ["HOLDEM_SERVER_SCHEME"] = "http",
    };

    /// <summary>
    /// Runs <paramref name="script"/> against the program's own in-process stand-in, offscreen at 1920x1080, silent,
    /// with the preferences in <paramref name="config"/>.
    /// </summary>
    public static RunResult RunWithOwnStandIn(string script, string config) => Run(
        ["--offscreen", "--local-server", "--no-audio", "--frames", "1000000", "--script", script, "--width", "1920", "--height", "1080"],
        environment: new Dictionary<string, string?> { ["HOLDEM_CONFIG_DIR"] = config });

    /// <summary>
    /// Opens the table of the lobby tile <paramref name="tile"/> by name once the lobby is loaded (a timed pixel click
    /// races the tile's opening on a loaded machine), waits for the table, then runs <paramref name="atTable"/>:
    /// offscreen at 1920x1080, silent, with the preferences in <paramref name="dir"/>/config.
    /// </summary>
    public static RunResult PlayTable(StandInGameServer server, string dir, string tile, IEnumerable<string> atTable)
    {
        var file = Path.Combine(dir, "script.txt");
        var lines = new List<string>
        {
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine, $"click @{tile}/Face", $"click @{tile}/Options/Play",
            "wait log " + TexasHoldem.Managers.GameManager.TableShownLine,
        };
        lines.AddRange(atTable);
        File.WriteAllLines(file, lines);
        using var program = Start(
            ["--offscreen", "--no-audio", "--frames", "10000000", "--script", file, "--width", "1920", "--height", "1080"],
            environment: StandInEnvironment(server, Path.Combine(dir, "config")));
        return program.WaitForExit(TimeSpan.FromMinutes(3));
    }

    /// <summary>The player's table decisions the server took, by opcode (2 fold, 3 check, 4 call, 5 raise, 6 all-in).</summary>
    public static Dictionary<long, int> TableSends(StandInGameServer server) =>
        server.Record.OfType<MatchDataReceived>().GroupBy(d => d.OpCode).ToDictionary(g => g.Key, g => g.Count());

    public static string Describe(Dictionary<long, int> sends) =>
        string.Join(" ", sends.OrderBy(p => p.Key).Select(p => p.Key + "x" + p.Value));
}
