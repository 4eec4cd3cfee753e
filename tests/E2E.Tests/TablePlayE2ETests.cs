using System.Globalization;
using StandInServer;
using StandInServer.Recording;
using StandInServer.Tables;

namespace E2E.Tests;

/// <summary>
/// The real program plays tables against its in-process stand-in dealer: from the lobby through hands with bots
/// and back, with scripted clicks on the real window's buttons by name. Each table mode is a class of its own, so
/// the two long runs go in parallel.
/// </summary>
public abstract class TablePlayE2E : IAsyncLifetime
{
    // The action bar's buttons; Check and Call share their place, whichever is offered.
    protected const string CallOrCheck = "click @ActionBar/Check|ActionBar/Call";
    protected const string Fold = "click @ActionBar/Fold";
    protected const string PopUpYes = "click @PopUpScreen/Positive";
    // The turn's bar in and standing still: the deal before the turn is over.
    protected const string BarIn = "wait still @ActionBar/Fold";

    protected string Dir { get; } = Directory.CreateTempSubdirectory("holdem-table-").FullName;
    protected StandInGameServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await StandInGameServer.StartAsync(new StandInOptions { Record = true, Port = 0, Seed = 7, ServerKey = "e2e-key", SamplePlayers = true, NewPlayersFinishedTutorial = true });

        // A player who has had Facebook linked gets no sign-in reminder over the lobby, and one asked about hints
        // before is not asked again over the lobby he comes back to.
        var config = Directory.CreateDirectory(Path.Combine(Dir, "config")).FullName;
        File.WriteAllText(Path.Combine(config, "preferences.json"),
            "{\"version\": 1, \"strings\": {}, \"ints\": {\"hasLoggedInFBBefore\": 1, \""
            + TexasHoldem.UI.Ftue.Hint.HintController.FirstHintShownKey + "\": 1}, \"floats\": {}}");
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(Dir, recursive: true);
    }

    /// <summary>Opens the table of the lobby tile <paramref name="tile"/> once the lobby is loaded, then runs <paramref name="atTable"/>.</summary>
    protected RunResult Run(string tile, IEnumerable<string> atTable) => DesktopRunner.PlayTable(Server, Dir, tile, atTable);

    protected Dictionary<long, int> Sends() => DesktopRunner.TableSends(Server);

    protected static string Describe(Dictionary<long, int> sends) => DesktopRunner.Describe(sends);

    // White card faces in the area of my two cards, above my seat.
    protected static bool HasMyCards(PngImage image) => WhitePixels(image, 850, 720, 1080, 880) > 4000;

    // White card faces on the board in the middle of the table.
    protected static bool HasBoardCards(PngImage image) => WhitePixels(image, 660, 450, 1260, 600) > 6000;

    // The name plates of the seats in use at a 5-seat table: count those whose plate shows a gold stack amount.
    protected static int SeatPlates(PngImage image)
    {
        (int X, int Y)[] plates = [(199, 437), (1720, 437), (1524, 927), (959, 1011), (395, 927)];
        return plates.Count(p => GoldPixels(image, p.X - 90, p.Y - 25, p.X + 90, p.Y + 25) > 80);
    }

    private static int GoldPixels(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g > 160 && b < 140);

    private static int WhitePixels(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, (r, g, b) => r > 225 && g > 225 && b > 215) * 4;
}

[LongRun]
public sealed class ClassicTablePlayE2ETests : TablePlayE2E
{
    [Fact]
    public void A_classic_table_is_played_from_the_lobby_to_a_showdown_and_back()
    {
        // Every step waits for the player's turn: calls or checks first, then folds, each with a shot of the table
        // as the turn starts. A fold ends the hand, so the next turn is in a new hand.
        var turn = "wait log " + TexasHoldem.UI.GameScreen.MyTurnLine;
        var script = new List<string>();
        var shots = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            var shot = Path.Combine(Dir, "table-" + i.ToString("D2", CultureInfo.InvariantCulture) + ".png");
            shots.Add(shot);
            script.AddRange([turn, BarIn, "+0ms screenshot " + shot, i < 6 ? CallOrCheck : Fold]);
        }

        var lobby = Path.Combine(Dir, "lobby-again.png");
        // Escape asks whether to leave; the answer is clicked once the pop-up says it is shown.
        script.AddRange(["+f1 key Escape", "wait log " + Desktop.ClientStartup.ScreenShownLine + "PopUp", PopUpYes]);
        // Loaded a second time this run, the lobby invites a player without a club to join one.
        script.AddRange(["wait log " + Desktop.ClientStartup.LobbyLoadedLine, "wait still @JoinClubReminder/Close", "+0ms screenshot " + lobby, "+500ms quit"]);
        var result = Run("Tile_Classic(Clone)", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[info] " + TexasHoldem.Managers.GameManager.TableShownLine, result.Stdout);
        Assert.Single(Server.Record.OfType<MatchJoinReceived>());
        Assert.Single(Server.Record.OfType<MatchLeaveReceived>());
        // What the play asked the server for: the table itself may have closed since the player left it.
        var asked = Protocol.ProtoJson.Read<Api.UpsertMatchRequest>(Assert.Single(Server.Record.Rpcs("2")).Payload);
        Assert.True(asked.TableMode == Api.TableMode.Classic, "not a Classic table: " + asked.TableMode);
        var sends = Sends();
        Assert.True(sends.GetValueOrDefault(3) + sends.GetValueOrDefault(4) > 0, "no check or call: " + Describe(sends));
        Assert.True(sends.GetValueOrDefault(2) > 0, "no fold: " + Describe(sends));
        var hands = TableWorld.Of(Server).Log.Entries.Count(e => e.Sent && e.Code == Api.OpCode.Hand);
        Assert.True(hands >= 2, "fewer than two hands dealt");

        var images = shots.Select(PngImage.Load).ToList();
        Assert.Contains(images, HasMyCards);
        Assert.Contains(images, HasBoardCards);
        Assert.All(images, image => Assert.True(SeatPlates(image) >= 3, "fewer than three seats on the table"));
        Assert.False(HasBoardCards(PngImage.Load(lobby)) && HasMyCards(PngImage.Load(lobby)), "the lobby screenshot still shows the table");
    }
}

public sealed class RapidTablePlayE2ETests : TablePlayE2E
{
    [Fact]
    public void A_rapid_table_moves_on_to_a_fresh_table_after_a_fold()
    {
        // A fold at each of the player's turns: the first moves him to a fresh table, where he folds again.
        var script = new List<string>();
        var shots = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var shot = Path.Combine(Dir, "rapid-" + i.ToString("D2", CultureInfo.InvariantCulture) + ".png");
            shots.Add(shot);
            // The shot of the frame that takes the press: the bar is in, so the deal that came before it is over.
            script.AddRange(["wait log " + TexasHoldem.UI.GameScreen.MyTurnLine, Fold, "+0ms screenshot " + shot]);
        }

        script.Add("+1500ms quit");
        var result = Run("Tile_Rapid(Clone)", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(Server.Record.OfType<MatchJoinReceived>());
        Assert.True(Sends().GetValueOrDefault(2) >= 2, "not two folds at two tables: " + Describe(Sends()) + "\n" + result.Stdout);
        Assert.Contains("table shown after Play", result.Stdout);
        Assert.Contains("[info] " + Desktop.ClientStartup.ScreenShownLine + "Gameplay", result.Stdout);
        var foldedAt = TableFolds.TablesFoldedAt(Server);
        Assert.True(TableFolds.EachAtAFreshTable(foldedAt, 2), "no second Rapid table after the fold: " + string.Join(" ", foldedAt));
        Assert.Contains(shots.Select(PngImage.Load), HasMyCards);
    }
}
