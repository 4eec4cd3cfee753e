/*
 * Runs the desktop program on a timed script that waits for the tutorial screen, presses Escape,
 * clicks Yes in the pop-up and waits for the lobby. The script, the screenshots and the run's own
 * config and data live in one temporary folder, which Dispose deletes. The run is then judged from
 * outside, by its exit code and by the screen lines in its output.
 */
using Desktop;

namespace E2E.Tests;

/// <summary>A new player presses the back key at the tutorial's table and answers Yes.</summary>
public sealed class TutorialBackKeyE2ETests : IDisposable
{
    // The question's Yes button at 1920x1080.
    private const string Yes = "click 1180 700";

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-tutorial-back-").FullName;

    [Fact]
    public void Escape_at_the_tutorial_table_then_Yes_ends_on_the_lobby_with_no_failure()
    {
        var question = Path.Combine(_dir, "question.png");
        var lobby = Path.Combine(_dir, "lobby.png");
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(script,
        [
            "wait log " + ClientStartup.ScreenShownLine + "FTUE",
            "+f5 key Escape",
            "wait log " + ClientStartup.ScreenShownLine + "PopUp",
            // The question slides in before it takes a click.
            "+1000ms screenshot " + question,
            "+100ms " + Yes,
            "wait log " + ClientStartup.ScreenShownLine + "MainMenu",
            "+3000ms screenshot " + lobby,
            "+200ms quit",
        ]);
        // Config and data point into the temporary folder, so nothing left by an earlier run
        // decides which screen comes first. The tutorial variable is null so that the run is not
        // marked as having done the tutorial.
        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "100000", "--script", script, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = Path.Combine(_dir, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
                ["HOLDEM_STANDIN_TUTORIAL_DONE"] = null,
                ["HOLDEM_STANDIN_OFFER_POPUP"] = "0",
            });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("no log line with", result.Stdout + result.Stderr);
        Assert.DoesNotContain("No match has been joined", result.Stdout + result.Stderr);
        // After Yes the lobby is the screen, and nothing opens over it by itself.
        var shown = result.Stdout.Split('\n').Where(l => l.Contains(ClientStartup.ScreenShownLine, StringComparison.Ordinal)).ToList();
        // FindIndex gives -1 if the lobby never showed. That has to be asserted before the next
        // check, because Skip(-1 + 1) would go over the whole list of screens.
        var lobbyAt = shown.FindIndex(l => l.EndsWith(ClientStartup.ScreenShownLine + "MainMenu", StringComparison.Ordinal));
        Assert.True(lobbyAt >= 0, result.ToString());
        Assert.Empty(shown.Skip(lobbyAt + 1));
        Assert.True(File.Exists(lobby));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
