using System.Globalization;
using StandInServer;
using StandInServer.Recording;
using StandInServer.Tables;
using TexasHoldem.UI;

namespace E2E.Tests;

/// <summary>
/// The real program's turns against a stand-in dealer in the test: Rapid turns acted on with the turn's buttons,
/// and a player stood up after letting his turns run out, told so and taken back to the lobby. The script clicks the
/// lobby tile, the table's buttons and the pop-up by name and waits for the program's log lines.
/// </summary>
public abstract class TableTurnsE2ETests : IAsyncLifetime
{
    // One class for each run, so that xunit runs them side by side: each has its own stand-in and folder.
    public sealed class RapidTurns : TableTurnsE2ETests
    {
        [Fact]
        public void Every_rapid_turn_is_played_with_the_turn_s_own_buttons() => EveryRapidTurnIsPlayedWithItsOwnButtons();
    }

    public sealed class ClassicStoodUp : TableTurnsE2ETests
    {
        [Fact]
        public void A_player_stood_up_after_his_turns_ran_out_is_told_and_goes_back_to_the_lobby() => StoodUpAfterHisTurnsRanOut("classic");
    }

    public sealed class RapidStoodUp : TableTurnsE2ETests
    {
        [Fact]
        public void A_player_stood_up_after_his_turns_ran_out_is_told_and_goes_back_to_the_lobby() => StoodUpAfterHisTurnsRanOut("rapid");
    }

    private const string ClassicTile = "Tile_Classic(Clone)";
    private const string RapidTile = "Tile_Rapid(Clone)";
    // By name: a click waits until the button is shown, still and not covered, however long the bar takes to come in.
    private const string Fold = "click @ActionBar/Fold";
    private const string PopUpSingleButton = "click @PopUpScreen/Positive";

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-turns-").FullName;
    private StandInGameServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await StandInGameServer.StartAsync(new StandInOptions { Record = true, Port = 0, Seed = 11, ServerKey = "e2e-key", SamplePlayers = true, NewPlayersFinishedTutorial = true });
        var config = Directory.CreateDirectory(Path.Combine(_dir, "config")).FullName;
        // Hints off: the first one asks, behind a mask, whether to keep them, and that question would take the
        // clicks these runs make at the table.
        var hintsSetting = TexasHoldem.UI.SettingsScreen.PreferenceKey(TexasHoldem.UI.ToggleButtonType.Hints);
        File.WriteAllText(Path.Combine(config, "preferences.json"),
            "{\"version\": 1, \"strings\": {\"" + hintsSetting + "\": \"" + TexasHoldem.UI.SettingsScreen.SettingFalse + "\"}, "
            + "\"ints\": {\"hasLoggedInFBBefore\": 1, \"" + TexasHoldem.UI.Ftue.Hint.HintController.FirstHintShownKey + "\": 1}, \"floats\": {}}");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private void EveryRapidTurnIsPlayedWithItsOwnButtons()
    {
        // Each turn: a shot as it starts, then one click on FOLD, always offered; the click must be the decision. Each
        // fold moves the player to a fresh table, whose deal brings its pre-selection offers again before his turn.
        const int turns = 6;
        var script = new List<string>();
        var shots = new List<string>();
        for (var i = 0; i < turns; i++)
        {
            var shot = Path.Combine(_dir, "rapid-turn-" + i.ToString("D2", CultureInfo.InvariantCulture) + ".png");
            shots.Add(shot);
            script.AddRange(["wait log " + GameScreen.MyTurnLine, "+500ms screenshot " + shot, Fold]);
        }

        script.Add("+1500ms quit");
        var result = Run(RapidTile, script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[info] " + Desktop.ClientStartup.ScreenShownLine + "Gameplay", result.Stdout);
        var sends = Sends();
        Assert.True(sends.GetValueOrDefault(2) >= turns, "a click on the turn's button did not act: " + Describe(sends) + "\n" + result.Stdout);
        var foldedAt = TableFolds.TablesFoldedAt(_server);
        Assert.True(TableFolds.EachAtAFreshTable(foldedAt, turns), "the folds did not move on to fresh tables: " + string.Join(" ", foldedAt));
        KeepShot(shots[0], "rapid-turn.png");
    }

    private void StoodUpAfterHisTurnsRanOut(string kind)
    {
        // Short turns: the player never acts, so the dealer times him out twice and stands him up.
        TableWorld.Of(_server).Timing = new TableTiming { Deadline = TimeSpan.FromSeconds(1), FastDeadline = TimeSpan.FromSeconds(1) };
        var shot = Path.Combine(_dir, "stood-up-" + kind + ".png");
        var lobby = Path.Combine(_dir, "lobby-after-" + kind + ".png");
        var script = new List<string>
        {
            "wait log " + GameScreen.StoodUpLine, "+1500ms screenshot " + shot, PopUpSingleButton,
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine, "+1500ms screenshot " + lobby, "+300ms quit",
        };
        var result = Run(kind == "rapid" ? RapidTile : ClassicTile, script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(GameScreen.StoodUpLine + GameScreen.StoodUpForTimeOutsText, result.Stdout);
        if (kind == "rapid")
        {
            Assert.Contains(GameLoaderRapidPokerScreen.GaveUpLine, result.Stdout);
        }

        // No decision was sent, and the lobby came back after the word.
        Assert.DoesNotContain(_server.Record.OfType<MatchDataReceived>(), d => d.OpCode is >= 2 and <= 6);
        var told = result.Stdout.IndexOf(GameScreen.StoodUpLine, StringComparison.Ordinal);
        Assert.True(result.Stdout.LastIndexOf(Desktop.ClientStartup.LobbyLoadedLine, StringComparison.Ordinal) > told, "no lobby after the word:\n" + result.Stdout);
        if (kind == "classic")
        {
            // Stood up at Classic he watches the table until he leaves its match.
            Assert.NotEmpty(_server.Record.OfType<MatchLeaveReceived>());
        }
        KeepShot(shot, "stood-up-" + kind + ".png");
    }

    // The shots to look at are kept beside the test output when HOLDEM_E2E_SHOTS names a folder.
    private static void KeepShot(string shot, string name)
    {
        var keep = Environment.GetEnvironmentVariable("HOLDEM_E2E_SHOTS");
        if (!string.IsNullOrEmpty(keep) && File.Exists(shot))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name), overwrite: true);
        }
    }

    private RunResult Run(string tile, IEnumerable<string> atTable) => DesktopRunner.PlayTable(_server, _dir, tile, atTable);

    private Dictionary<long, int> Sends() => DesktopRunner.TableSends(_server);

    private static string Describe(Dictionary<long, int> sends) => DesktopRunner.Describe(sends);
}
