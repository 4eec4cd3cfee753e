/*
 * Starts the program twice on the same folders to check how it recovers from a saved world it
 * cannot read. The first run writes the world file, the test then spoils it, and the second run
 * must set it aside, tell the player where it went and still reach a lobby. Run asserts a clean
 * exit each time, so a crash at either start fails the test there.
 */
using System.Text.RegularExpressions;
using Desktop;

namespace E2E.Tests;

/// <summary>A kept world the client could not read: the next start begins afresh and tells the player so.</summary>
public sealed class FreshWorldE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-fresh-world-").FullName;

    /// <summary>
    /// Config and data folders stay the same from call to call, which is how the second run meets
    /// the first one's world; only the script file is overwritten.
    /// </summary>
    private RunResult Run(params string[] script)
    {
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(file, script);
        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "100000", "--script", file, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = Path.Combine(_dir, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
                [ClientStartup.TutorialDoneVariable] = "1",
                [ClientStartup.OfferPopUpVariable] = "0",
            });
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    [Fact]
    public void A_wrongly_typed_wallet_in_the_kept_world_starts_a_fresh_one_and_the_player_is_told_where_the_old_file_is()
    {
        Run("wait log " + ClientStartup.LobbyLoadedLine, "+500ms quit");
        var world = Path.Combine(_dir, "data", ClientStartup.AppName, StandInServer.Persistence.WorldFile.FileName);
        // The file stays valid JSON and only the type is wrong: "chips": 500 becomes
        // "chips":"lots", at every match.
        File.WriteAllText(world, Regex.Replace(File.ReadAllText(world), "\"chips\":\\s*\\d+", "\"chips\":\"lots\""));

        var shot = Path.Combine(_dir, "told.png");
        var second = Run(
            "wait log " + ClientStartup.ToldLine,
            "wait log " + ClientStartup.ScreenShownLine + "PopUp",
            "+1000ms screenshot " + shot,
            "+200ms quit");

        // The end of the set-aside file's name is not known beforehand, so it is searched for, and
        // the path found goes into the expected message.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(world)!, StandInServer.Persistence.WorldFile.FileName + ".corrupt-*"));
        var told = second.Stdout.Split('\n').Single(l => l.Contains(ClientStartup.ToldLine, StringComparison.Ordinal));
        Assert.EndsWith(ClientStartup.FreshWorldMessage(aside), told.TrimEnd());
        // The lobby of a fresh world, not "Something went wrong!".
        Assert.Contains(ClientStartup.LobbyHeaderLine, second.Stdout);
        Assert.True(File.Exists(shot));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
