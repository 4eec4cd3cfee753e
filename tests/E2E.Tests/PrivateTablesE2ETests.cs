namespace E2E.Tests;

/// <summary>The real program against its stand-in: the private-table tile's panels and a private table played with club-mate bots.</summary>
[Collection("desktop program")]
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
            "f370 click 1492 226",
            "f420 click 488 936",
            "f480 click 1340 636",
            "f590 click 1222 466",
            "f690 click 370 936",
            "f790 click 960 699",
            // Drag the strip to the private tile, the last one.
            "f850 down 1700 500",
            "f852 move 1500 500",
            "f854 move 1200 500",
            "f856 move 900 500",
            "f858 move 600 500",
            "f860 move 300 500",
            "f861 move 100 500",
            "f862 up 100 500",
            "f940 screenshot " + Shot("tile"),
            // View: the club's tables (none yet).
            "f950 click 1664 745",
            "f1050 screenshot " + Shot("view"),
            // Create, then create now.
            "f1060 click 255 746",
            "f1160 screenshot " + Shot("create"),
            "f1170 click 1546 692",
            "f1600 screenshot " + Shot("table"),
            "f1610 quit",
        ]);

        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "1650", "--script", script, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?> { ["HOLDEM_CONFIG_DIR"] = _dir });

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
