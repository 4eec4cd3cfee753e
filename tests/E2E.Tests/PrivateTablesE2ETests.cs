namespace E2E.Tests;

/// <summary>The real program against its stand-in: the private-table tile's panels and a private table played with club-mate bots.</summary>
public sealed class PrivateTablesE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-private-").FullName;

    [Fact]
    public void A_club_member_opens_the_private_tile_and_sits_at_a_new_private_table()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, "private.script");
        File.WriteAllLines(script,
        [
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            "click @EntryBar/Clubs",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "ClubOnBoarding",
            "click @ClubOnBoardingHolder/JoinClub",
            "click @ClubHolder/Content/ClubInfo#1",
            "click @LeftSide_ClubView/Join",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "PopUp",
            "click @PopUpScreen/Positive",
            // The lobby loads again behind the pop-up once the club is joined.
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            // Drag the strip to the private tile, the last one: a gesture, so in window pixels.
            "+1000ms down 1700 500",
            "+f2 move 1500 500",
            "+f2 move 1200 500",
            "+f2 move 900 500",
            "+f2 move 600 500",
            "+f2 move 300 500",
            "+f1 move 100 500",
            "+f1 up 100 500",
            "wait still @Tile_PrivateClassic/Face/View",
            "+0ms screenshot " + Shot("tile"),
            // View: the club's tables (none yet).
            "click @Tile_PrivateClassic/Face/View",
            "+1200ms screenshot " + Shot("view"),
            // Create, then create now.
            "click @Tile_PrivateClassic/Face/Create",
            "wait still @CreateView/CreateNow",
            "+0ms screenshot " + Shot("create"),
            "click @CreateView/CreateNow",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "Gameplay",
            // Seated with the club's bots: the first turn shows my cards and the seats.
            "wait log " + TexasHoldem.UI.GameScreen.MyTurnLine,
            "wait still @ActionBar/Fold",
            "+0ms screenshot " + Shot("table"),
            "+200ms quit",
        ]);

        var result = DesktopRunner.RunWithOwnStandIn(script, _dir);

        Assert.True(result.ExitCode == 0, result.ToString());
        var served = result.Stdout.Split('\n').Single(l => l.Contains(Desktop.ClientStartup.StandInSummaryLine));
        Assert.Contains(" 5x", served);
        Assert.Contains(" 4x1", served);
        Assert.Contains("match joins 1", served);

        var tile = PngImage.Load(Shot("tile"));
        var create = PngImage.Load(Shot("create"));
        var table = PngImage.Load(Shot("table"));
        Assert.True(ClubsE2ETests.GoldPixels(tile, 1200, 180, 1880, 300) > 300, "no private tile title");
        Assert.True(ClubsE2ETests.GoldPixels(create, 1390, 660, 1700, 725) > 2000, "no create-now button");
        Assert.True(ClubsE2ETests.LightPixels(table, 600, 650, 1300, 1080) > 500, "no cards or seats at the table");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
