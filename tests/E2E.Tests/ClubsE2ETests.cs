namespace E2E.Tests;

/// <summary>The real program against its stand-in: joining a sample club, its club screen, and its chat with a message sent.</summary>
public sealed class ClubsE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-clubs-").FullName;

    [Fact]
    public void A_player_joins_a_club_from_the_lobby_opens_its_screen_and_chats()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, "clubs.script");
        File.WriteAllLines(script,
        [
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            // Clubs, join a club, the first club of the list, Join, close the pop-up.
            "click @EntryBar/Clubs",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "ClubOnBoarding",
            "click @ClubOnBoardingHolder/JoinClub",
            "wait log " + TexasHoldem.UI.JoinClub.ListedLine,
            "wait still @ClubHolder/Content/ClubInfo#1",
            "+0ms screenshot " + Shot("join"),
            "click @ClubHolder/Content/ClubInfo#1",
            "click @LeftSide_ClubView/Join",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "PopUp",
            "click @PopUpScreen/Positive",
            // My club.
            "click @EntryBar/Entries/MyClub|EntryBar/Entries/Clubs",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "MyClub",
            "wait still @MyClubScreen/ClubMemberCard#1",
            "+0ms screenshot " + Shot("club"),
            "click @MyClubScreen/TitleBar/Back",
            // The chat: type and send with Enter; the message comes back from the channel.
            "click @EntryBar/Entries/Chat",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "Chat",
            "click @ChatScreen/Input",
            "+f1 text Hello club, ready for tonight?",
            "+f1 key Enter",
            "wait log " + TexasHoldem.UI.ChatScreen.MessageShownLine,
            // The list no longer scrolling to the message that came back.
            "wait still @ChatScreen/ListArea/ChatMessage#1",
            "+0ms screenshot " + Shot("chat"),
            "+200ms quit",
        ]);

        var result = DesktopRunner.RunWithOwnStandIn(script, _dir);

        Assert.True(result.ExitCode == 0, result.ToString());
        var served = result.Stdout.Split('\n').Single(l => l.Contains(Desktop.ClientStartup.StandInSummaryLine));
        Assert.Contains("10014x1", served);
        Assert.Contains("10012x1", served);

        var join = PngImage.Load(Shot("join"));
        var club = PngImage.Load(Shot("club"));
        var chat = PngImage.Load(Shot("chat"));
        Assert.True(LightPixels(join, 660, 400, 1780, 960) > 300, "no clubs listed");
        Assert.True(LightPixels(club, 660, 400, 1780, 960) > 300, "no member rows");
        Assert.True(GoldPixels(club, 150, 200, 600, 500) > 300, "no club badge or name");

        // The own message: a gold bubble on the right of the list.
        Assert.True(GoldPixels(chat, 1000, 650, 1550, 860) > 2000, "the sent message did not come back");
        Assert.True(LightPixels(chat, 380, 200, 1180, 700) > 300, "no history");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal static int GoldPixels(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, (r, g, b) => r > 190 && g > 140 && b < 170 && r > b + 50);

    internal static int LightPixels(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g > 200 && b > 180);
}
