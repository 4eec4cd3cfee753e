using StandInServer;
using StandInServer.Recording;
using StandInServer.Tables;
using TexasHoldem.GameModes;
using TexasHoldem.UI;

namespace E2E.Tests;

/// <summary>
/// The real program at a table while its window is out of view: another window taking the keyboard leaves the table
/// live; minimised for longer than a hand the table drops its link, and restored it rejoins and plays on. The script
/// sends the window's own events (the keyboard lost and back, minimise, restore) through SDL's queue. One class a kind,
/// so the two run side by side; both start first, as the Classic run is among the longest.
/// </summary>
[LongRun]
public abstract class TableAwayE2ETests(string kind) : IAsyncLifetime
{
    private const string Fold = "click @ActionBar/Fold";

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-away-").FullName;
    private StandInGameServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await StandInGameServer.StartAsync(new StandInOptions { Record = true, Port = 0, Seed = 5, ServerKey = "e2e-key", SamplePlayers = true, NewPlayersFinishedTutorial = true });
        // Turns no load can eat while the player is there; once his link is gone his turns go by in a second, so hands
        // go on without him while the window is minimised (and none counts as missed). Quick bots: hands go by.
        TableWorld.Of(_server).Timing = new TableTiming
        {
            ThinkMin = TimeSpan.FromMilliseconds(100), ThinkMax = TimeSpan.FromMilliseconds(300),
            Deadline = TimeSpan.FromSeconds(120), FastDeadline = TimeSpan.FromSeconds(120), AwayTurn = TimeSpan.FromSeconds(1),
        };
        var config = Directory.CreateDirectory(Path.Combine(_dir, "config")).FullName;
        var hintsSetting = SettingsScreen.PreferenceKey(ToggleButtonType.Hints);
        File.WriteAllText(Path.Combine(config, "preferences.json"),
            "{\"version\": 1, \"strings\": {\"" + hintsSetting + "\": \"" + SettingsScreen.SettingFalse + "\"}, "
            + "\"ints\": {\"hasLoggedInFBBefore\": 1, \"" + TexasHoldem.UI.Ftue.Hint.HintController.FirstHintShownKey + "\": 1}, \"floats\": {}}");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Minimised_for_longer_than_a_hand_the_table_rejoins_on_restore_and_play_goes_on()
    {
        var beforeShot = Path.Combine(_dir, "away-" + kind + "-keyboard-elsewhere.png");
        var afterShot = Path.Combine(_dir, "away-" + kind + "-restored.png");
        var script = new List<string>
        {
            // Another window takes the keyboard: the table stays live, the next turn comes.
            "wait log " + GameScreen.MyTurnLine, "+300ms blur", Fold,
            "wait log " + GameScreen.MyTurnLine, "+500ms screenshot " + beforeShot, "+100ms focus", Fold,
            // Minimised longer than a hand, then restored: the table rejoins and deals the player in again.
            // A turn dealt before the minimise is no turn after the restore: the fold waits for the rejoin's turns, so
            // the last wait takes a turn dealt after that fold and the quit cannot beat the fold to the server.
            // (At the server a turn is two minutes, so each fold lands in its turn however slow the frames.)
            "+500ms minimize", "+15000ms restore", "wait log " + BaseGameMode.RejoinedLine,
            "wait log " + GameScreen.MyTurnLine, "+800ms screenshot " + afterShot, Fold,
            "wait log " + GameScreen.MyTurnLine, "+300ms quit",
        };
        var result = DesktopRunner.PlayTable(_server, _dir, kind == "rapid" ? "Tile_Rapid(Clone)" : "Tile_Classic(Clone)", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain(GameScreen.StoodUpLine, result.Stdout);
        Assert.DoesNotContain(GameLoaderRapidPokerScreen.GaveUpLine, result.Stdout);

        // One reconnect (after the minimise), none for the keyboard elsewhere, and the table joined again after it.
        var connects = _server.Record.OfType<SocketConnected>().Count();
        Assert.True(connects == 2, "sockets opened: " + connects + "\n" + result.Stdout);
        Assert.True(_server.Record.OfType<MatchJoinReceived>().Count() >= 2, "no rejoin after the restore\n" + result.Stdout);
        // Folds split by the socket they came on: the two before the minimise, the one after the restore.
        var entries = _server.Record.Entries.ToList();
        var reconnect = entries.FindLastIndex(e => e is SocketConnected);
        int FoldsIn(IEnumerable<RecordEntry> part) => part.OfType<MatchDataReceived>().Count(d => d.OpCode == 2);
        var foldsBefore = FoldsIn(entries.Take(reconnect));
        var foldsAfter = FoldsIn(entries.Skip(reconnect));
        var folds = "folds before the minimise " + foldsBefore + ", after the restore " + foldsAfter + " (" + DesktopRunner.Describe(DesktopRunner.TableSends(_server)) + ")\n" + result.Stdout;
        Assert.True(foldsBefore >= 2, "the folds before the minimise did not reach the table: " + folds);
        Assert.True(foldsAfter >= 1, "the folds after the restore did not reach the table: " + folds);
        KeepShot(beforeShot, Path.GetFileName(beforeShot));
        KeepShot(afterShot, Path.GetFileName(afterShot));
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
}

public sealed class ClassicTableAwayE2ETests() : TableAwayE2ETests("classic");

public sealed class RapidTableAwayE2ETests() : TableAwayE2ETests("rapid");
