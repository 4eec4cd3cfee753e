using System.Globalization;
using Desktop;

namespace E2E.Tests;

/// <summary>Two runs of the program with one data folder: what the player did in the first is there in the second.</summary>
public sealed class KeptWorldE2ETests : IDisposable
{

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-kept-").FullName;

    private RunResult Run(string name, IReadOnlyDictionary<string, string?> environment, params string[] script)
    {
        var file = Path.Combine(_dir, name + ".script");
        File.WriteAllLines(file, script);
        var shared = new Dictionary<string, string?>(environment)
        {
            ["HOLDEM_CONFIG_DIR"] = Path.Combine(_dir, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
        };
        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "100000", "--script", file, "--width", "1920", "--height", "1080"],
            environment: shared);
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    private static string Served(RunResult result) => result.Stdout.Split('\n').Single(l => l.Contains(ClientStartup.StandInSummaryLine));

    [Fact]
    public void A_club_joined_in_one_run_is_the_players_club_in_the_next_and_the_tutorial_stays_done()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        // First run: a player who has done the tutorial joins the first club of the list.
        var first = Run("first", new Dictionary<string, string?> { ["HOLDEM_STANDIN_TUTORIAL_DONE"] = "1" },
            "wait log " + ClientStartup.LobbyLoadedLine,
            "click @EntryBar/Clubs",
            // Join a club, the first club of the list, Join, then the pop-up that tells of it closed.
            "wait log " + ClientStartup.ScreenShownLine + "ClubOnBoarding",
            "click @ClubOnBoardingHolder/JoinClub",
            "click @ClubHolder/Content/ClubInfo#1",
            "click @LeftSide_ClubView/Join",
            "wait log " + ClientStartup.ScreenShownLine + "PopUp",
            "click @PopUpScreen/Positive",
            "+1500ms quit");
        Assert.Contains("10014x1", Served(first));
        Assert.True(File.Exists(Path.Combine(_dir, "data", ClientStartup.AppName, StandInServer.Persistence.WorldFile.FileName)));

        // Second run, where a new player would start with the tutorial: the same player comes back to the lobby,
        // and the clubs button opens his club.
        var second = Run("second", new Dictionary<string, string?> { ["HOLDEM_STANDIN_TUTORIAL_DONE"] = null },
            "wait log " + ClientStartup.LobbyLoadedLine,
            "+1500ms screenshot " + Shot("lobby"),
            "click @EntryBar/Entries/MyClub",
            "wait log " + ClientStartup.ScreenShownLine + "MyClub",
            "wait still @MyClubScreen/ClubMemberCard#1",
            "+0ms screenshot " + Shot("club"),
            "+500ms quit");

        var served = Served(second);
        Assert.Contains("device accounts 1;", served);
        Assert.DoesNotContain("10014x", served);
        Assert.DoesNotContain(ClientStartup.ScreenShownLine + "FTUE", second.Stdout);
        Assert.Contains(ClientStartup.ScreenShownLine + "MyClub", second.Stdout);
        var chips = StandInServer.World.WorldCatalog.StartingChips.ToString("C0", CultureInfo.GetCultureInfo("en-us"));
        Assert.Contains("[info] " + ClientStartup.LobbyHeaderLine + "lvl 3 | " + chips, second.Stdout);
        var club = PngImage.Load(Shot("club"));
        Assert.True(ClubsE2ETests.LightPixels(club, 660, 400, 1780, 960) > 300, "no member rows");
        Assert.True(ClubsE2ETests.GoldPixels(club, 150, 200, 600, 500) > 300, "no club badge or name");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
