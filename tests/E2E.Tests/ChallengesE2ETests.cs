namespace E2E.Tests;

/// <summary>The real program against its stand-in: the challenges screen, and a challenge skipped with the stand-in video.</summary>
public sealed class ChallengesE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-challenges-").FullName;

    [Fact]
    public void The_challenges_screen_opens_from_the_lobby_and_a_watched_stand_in_video_replaces_a_challenge()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, "challenges.script");
        File.WriteAllLines(script,
        [
            // Counted from the lobby's load, however long the start took.
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            "click @EntryBar/Challenges",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "Challenges",
            "wait still @DailyColumn1/Active/Skip",
            "+0ms screenshot " + Shot("challenges"),
            "click @DailyColumn1/Active/Skip",
            "wait log " + Orbis.Services.IronSourceService.VideoShownLine,
            "wait still @RewardedVideoOverlay/Screen",
            "+0ms screenshot " + Shot("video"),
            // The credit, the server's notice and the fetch of the new sets follow the reward, which may come before
            // or after the video's end: the replacement is what is waited for.
            "wait log " + MetagameModule.ReplacingLine,
            "+1000ms screenshot " + Shot("replaced"),
            "+200ms quit",
        ]);

        var result = DesktopRunner.RunWithOwnStandIn(script, _dir);

        Assert.True(result.ExitCode == 0, result.ToString());
        var served = result.Stdout.Split('\n').Single(l => l.Contains(Desktop.ClientStartup.StandInSummaryLine));
        Assert.True(served.Contains("standin_rewarded_video_credit" + "x1", StringComparison.Ordinal) && served.Contains("10002x2", StringComparison.Ordinal), served);

        var challenges = PngImage.Load(Shot("challenges"));
        var video = PngImage.Load(Shot("video"));
        Assert.True(GoldPixels(challenges, 700, 40, 1220, 130) > 300, "no gold title on the challenges screen");
        // The video dims the window and shows its gold title over the screen.
        Assert.True(GoldPixels(video, 600, 300, 1320, 420) > 200, "no stand-in video title");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int GoldPixels(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, (r, g, b) => r > 220 && g > 190 && b < 170);
}
