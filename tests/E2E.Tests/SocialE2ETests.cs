using System.Globalization;

namespace E2E.Tests;

/// <summary>The real program against its stand-in: profile, avatar editor, friends, score board, trophy board and achievements on screen.</summary>
public sealed class SocialE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-social-").FullName;

    [Fact]
    public void The_social_screens_open_from_the_lobby_and_the_avatar_change_reaches_the_server()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, "social.script");
        // Each screen's steps count from the moment the program says it is shown, so that a slow or a fast machine
        // sees each slide finished before the next click.
        string Shown(string screen) => "wait log " + Desktop.ClientStartup.ScreenShownLine + screen;
        File.WriteAllLines(script,
        [
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            "click @Header/ProfileButton",
            Shown("Profile"),
            "wait still @ProfileScreen/EditAvatar",
            "+0ms screenshot " + Shot("profile"),
            "click @ProfileScreen/EditAvatar",
            Shown("AvatarCustomizationScreen"),
            "click @AvatarCustomizationScreen/TabHATS",
            "click @HatParts/Grid/Hat_1/Frame",
            "wait still @HatParts/Grid/Hat_1/Frame",
            "+0ms screenshot " + Shot("avatar"),
            "click @AvatarCustomizationScreen/TitleBar/Back",
            "click @ProfileScreen/TitleBar/Back",
            // Back in the lobby, loaded a second time this run: a player without a club is invited to join one.
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            "click @JoinClubReminder/Close",
            "click @EntryBar/Friends",
            Shown("Friends"),
            "click @FriendsScreen/Refresh",
            "wait still @FriendsScreen/FriendRow/RemoveFriend#1",
            "+0ms screenshot " + Shot("friends"),
            "click @FriendsScreen/TitleBar/Back",
            "click @EntryBar/Leaderboard",
            Shown("Leaderboard"),
            "click @LeaderboardScreen/GlobalTab",
            "wait still @LeaderboardScreen/LeaderboardRow#1",
            "+0ms screenshot " + Shot("leaderboard"),
            "click @LeaderboardScreen/TitleBar/Back",
            "click @Header/Trophies",
            Shown("PlayersLeaderboard"),
            "wait still @PlayersLeaderboardScreen/PlayerCard#1",
            "+0ms screenshot " + Shot("trophies"),
            "click @PlayersLeaderboardScreen/TitleBar/Back",
            "click @EntryBar/Achievements",
            Shown("Achievements"),
            "wait still @AchievementsScreen/TitleBar/Back",
            "+0ms screenshot " + Shot("achievements"),
            "+200ms quit",
        ]);

        var result = DesktopRunner.RunWithOwnStandIn(script, _dir);

        Assert.True(result.ExitCode == 0, result.ToString());
        var served = result.Stdout.Split('\n').Single(l => l.Contains(Desktop.ClientStartup.StandInSummaryLine));
        // The hat click sends the code, and the close with a change sends it again.
        Assert.True(served.Contains(" 3x2", StringComparison.Ordinal) && served.Contains("10033x1", StringComparison.Ordinal), served);

        var pictures = new[] { "profile", "avatar", "friends", "leaderboard", "trophies", "achievements" }.Select(n => PngImage.Load(Shot(n))).ToList();
        foreach (var picture in pictures)
        {
            Assert.Equal((1920, 1080), (picture.Width, picture.Height));
            Assert.True(GoldTitlePixels(picture) > 300, "no gold title on a social screen");
            Assert.True(MeanBrightness(picture, 8, 300, 50, 800) < 110, "the lobby is not dimmed behind a social screen");
        }

        // Rows of players fill the friends and both board screens: light text on the list area.
        foreach (var picture in pictures.Skip(2).Take(3))
        {
            Assert.True(LightPixels(picture, 280, 380, 1100, 800) > 300, "an empty list");
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int GoldTitlePixels(PngImage image) =>
        image.Count(560, 80, 1360, 260, (r, g, b) => r > 220 && g > 190 && b < 170);

    private static double MeanBrightness(PngImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 4)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                sum += r + g + b;
                n++;
            }
        }

        return sum / n;
    }

    private static int LightPixels(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g > 200 && b > 180);
}
