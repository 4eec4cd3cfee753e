using Desktop;
using TexasHoldem.Managers;

namespace E2E.Tests;

/// <summary>
/// Chips collected on a screen that covers the lobby: the lobby's header comes into view over it, so the coins fly
/// to a chip count the player sees.
/// </summary>
public abstract class HeaderOnCollectE2ETests : IDisposable
{
    // One class for each screen, so that xunit runs them side by side: each has its own folder.
    public sealed class Daily : HeaderOnCollectE2ETests
    {
        [Theory]
        [MemberData(nameof(Collects), "daily", MemberType = typeof(HeaderOnCollectE2ETests))]
        public void The_header_stands_in_view_over_the_screen_while_the_coins_fly_to_it(string name, string[] collect) => HeaderInViewWhileTheCoinsFly(name, collect);
    }

    public sealed class Shop : HeaderOnCollectE2ETests
    {
        [Theory]
        [MemberData(nameof(Collects), "shop", MemberType = typeof(HeaderOnCollectE2ETests))]
        public void The_header_stands_in_view_over_the_screen_while_the_coins_fly_to_it(string name, string[] collect) => HeaderInViewWhileTheCoinsFly(name, collect);
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-header-collect-").FullName;

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    public static IEnumerable<object[]> Collects(string name) => AllCollects().Where(row => (string)row[0] == name);

    private static TheoryData<string, string[]> AllCollects() => new()
    {
        {
            "daily", [
                "click @EntryBar/DailyReward",
                "wait log " + ClientStartup.ScreenShownLine + "Rewards",
                // The stand-in's new player has claimed two days of the streak.
                "+1500ms click @Day3/Claim",
            ]
        },
        {
            "shop", [
                "click @EntryBar/Shop",
                "wait log " + ClientStartup.ScreenShownLine + "Shop",
                "+1500ms click @ShopScreen/Tab_CHIPS",
                "+1000ms click @Section5/Cards/ChipCard/Buy#1",
                "+1000ms click @TestStoreConfirmation/Positive",
                "wait log " + IAPManager.PurchaseConfirmedLine,
                // the confirmation's backdrop gone: the card's button takes the pointer again
                "wait still @Section5/Cards/ChipCard/Buy#1",
            ]
        },
    };

    private void HeaderInViewWhileTheCoinsFly(string name, string[] collect)
    {
        var script = Path.Combine(_dir, name + ".script");
        File.WriteAllLines(script,
        [
            "wait log " + ClientStartup.LobbyLoadedLine,
            "wait still @Header/Chips",
            "+0ms screenshot " + Shot("lobby"),
            .. collect,
            "wait log " + MenuHeaderSlide.InViewLine,
            // Written once the raised header stands in view; it stays raised 2 s at least.
            "+0ms screenshot " + Shot(name),
            "+200ms quit",
        ]);

        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "1000000", "--script", script, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = Path.Combine(_dir, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
                [ClientStartup.TutorialDoneVariable] = "1",
                [ClientStartup.OfferPopUpVariable] = "0",
            });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("no log line with", result.Stdout + result.Stderr);
        // The header's chip count, light text in the lobby's header where the lobby draws it.
        var lobby = PngImage.Load(Shot("lobby"));
        var shot = PngImage.Load(Shot(name));
        Assert.True(Light(lobby, ChipCount) > 200, "no chip count in the lobby");
        Assert.True(Light(shot, ChipCount) > 200, "no chip count over the " + name + " screen");
    }

    // Where the header writes the chip count at 1920x1080.
    private static readonly (int X0, int Y0, int X1, int Y1) ChipCount = (520, 40, 870, 115);

    private static int Light(PngImage image, (int X0, int Y0, int X1, int Y1) r) =>
        image.Count(r.X0, r.Y0, r.X1, r.Y1, (red, green, blue) => red > 200 && green > 200 && blue > 150);

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
