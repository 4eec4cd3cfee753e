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
        File.WriteAllLines(script,
        [
            // The first lobby asks a player without Facebook to connect it: close that first.
            "f370 click 1492 226",
            "f420 click 260 80",
            "f500 screenshot " + Shot("profile"),
            "f510 click 400 647",
            "f580 click 1570 246",
            "f600 click 1030 392",
            "f640 screenshot " + Shot("avatar"),
            "f650 click 1770 128",
            "f700 click 1770 128",
            "f760 click 304 958",
            "f800 click 1670 250",
            "f860 screenshot " + Shot("friends"),
            "f870 click 1770 128",
            // Back in the lobby a player without a club is invited to join one: close that too.
            "f900 click 1473 237",
            "f960 click 120 958",
            "f1000 click 300 250",
            "f1050 screenshot " + Shot("leaderboard"),
            "f1060 click 1770 128",
            "f1110 click 1270 78",
            "f1190 screenshot " + Shot("trophies"),
            "f1200 click 1770 128",
            "f1250 click 1040 958",
            "f1300 screenshot " + Shot("achievements"),
            "f1310 quit",
        ]);

        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "1340", "--script", script,
             "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?> { ["HOLDEM_CONFIG_DIR"] = _dir });

        Assert.True(result.ExitCode == 0, result.ToString());
        var served = result.Stdout.Split('\n').Single(l => l.Contains(Desktop.ClientStartup.StandInSummaryLine));
        // The hat click sends the code, and the close with a change sends it again.
        Assert.Contains(" 3x2", served);
        Assert.Contains("10033x1", served);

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

    private static int GoldTitlePixels(PngImage image)
    {
        var count = 0;
        for (var y = 80; y < 260; y += 2)
        {
            for (var x = 560; x < 1360; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 220 && g > 190 && b < 170)
                {
                    count++;
                }
            }
        }

        return count;
    }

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

    private static int LightPixels(PngImage image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 200 && g > 200 && b > 180)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
