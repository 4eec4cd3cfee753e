namespace E2E.Tests;

/// <summary>The real program against its stand-in: the shop's free-chips panel, its timer skip and its mystery chips.</summary>
public sealed class FreeChipsE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-freechips-").FullName;

    [Fact]
    public void The_free_chips_panel_skips_the_countdown_and_reveals_and_collects_mystery_chips_with_stand_in_videos()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        const string Panel = TexasHoldem.UI.FreeChipsScreen.PanelLine;
        var script = Path.Combine(_dir, "freechips.script");
        File.WriteAllLines(script,
        [
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            "click @EntryBar/Shop",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "Shop",
            // The pager's free-chips tab, then the panel's own buttons: Skip, Collect, Unlock, Collect.
            "click @ShopScreen/Tab_FREE CHIPS",
            "wait still @FreeChipsScreen/SkipTimer",
            "+0ms screenshot " + Shot("countdown"),
            "click @FreeChipsScreen/SkipTimer",
            "wait log " + Panel + "collect",
            "wait still @FreeChipsScreen/Collect",
            "+0ms screenshot " + Shot("granted"),
            "click @FreeChipsScreen/Collect",
            "click @FreeChipsScreen/UnlockMystery",
            "wait log " + Panel + "mystery amount shown",
            "wait still @FreeChipsScreen/Collect",
            "+0ms screenshot " + Shot("revealed"),
            "click @FreeChipsScreen/Collect",
            // The panel's next state covers the mystery row again.
            "wait log " + Panel,
            "wait still @MysteryOffer/Blocker",
            "+0ms screenshot " + Shot("collected"),
            "+200ms quit",
        ]);

        var result = DesktopRunner.RunWithOwnStandIn(script, _dir);

        Assert.True(result.ExitCode == 0, result.ToString());
        var served = result.Stdout.Split('\n').Single(l => l.Contains(Desktop.ClientStartup.StandInSummaryLine));
        // Both videos credited by the server, the mystery chips claimed once, and no timed claim for the granted chips.
        Assert.True(served.Contains("standin_rewarded_video_credit" + "x2", StringComparison.Ordinal)
            && served.Contains("10011x1", StringComparison.Ordinal) && !served.Contains("10006", StringComparison.Ordinal), served);

        var countdown = PngImage.Load(Shot("countdown"));
        var granted = PngImage.Load(Shot("granted"));
        var revealed = PngImage.Load(Shot("revealed"));
        var collected = PngImage.Load(Shot("collected"));
        Assert.True(GoldPixels(countdown, 780, 290, 1140, 360) > 300, "no gold title on the free-chips panel");
        // The gold Collect where the green Skip stood, then the revealed amount in gold, then the mystery row covered again.
        Assert.True(GoldPixels(countdown, 845, 605, 1105, 665) < 50, "the skip button is gold");
        Assert.True(GoldPixels(granted, 845, 605, 1105, 665) > 500, "no Collect for the granted chips");
        Assert.True(GoldPixels(revealed, 845, 760, 1040, 830) > 150, "no revealed mystery amount");
        Assert.True(GoldPixels(collected, 845, 760, 1040, 830) < 50, "the mystery amount is still uncovered");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int GoldPixels(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, (r, g, b) => r > 220 && g > 190 && b < 170);
}
