/*
 * Buys a chip pack in one run of the desktop program, kills that run once its output confirms the
 * purchase, and reads the outcome from a second run. Both go through Start, which points them at
 * the same config and data folders, so the second knows only what the first had already put on
 * disk. The balance is checked in the lobby header line, and the single credit in the saved world
 * file.
 */
using System.Globalization;
using Desktop;
using TexasHoldem.Managers;

namespace E2E.Tests;

/// <summary>
/// A purchase the game server has answered is kept: the program killed the moment the credit is confirmed comes
/// back with the chips, credited once, on the same data folder.
/// </summary>
public sealed class PurchaseKillE2ETests : IDisposable
{
    /// <summary>
    /// Limits each wait separately, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(120);

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-kill-").FullName;

    /// <summary>
    /// The name only keeps the script files apart; runs with different names still share their
    /// folders.
    /// </summary>
    private RunningProgram Start(string name, params string[] script)
    {
        var file = Path.Combine(_dir, name + ".script");
        File.WriteAllLines(file, script);
        return DesktopRunner.Start(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "1000000", "--script", file, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = Path.Combine(_dir, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
            });
    }

    [Fact]
    public void A_pack_whose_credit_was_answered_survives_a_kill_at_that_moment_and_is_credited_once()
    {
        // The quit a minute after the confirmation is a fallback: the kill below is meant to come
        // first.
        using (var first = Start("buy",
            "wait log " + ClientStartup.LobbyLoadedLine,
            // The shop button, the chips tab, the first pack's price, the test store's "Buy".
            "click @EntryBar/Shop",
            "wait log " + ClientStartup.ScreenShownLine + "Shop",
            "click @ShopScreen/Tab_CHIPS",
            "click @Section5/Cards/ChipCard/Buy#1",
            "click @TestStoreConfirmation/Positive",
            "wait log " + IAPManager.PurchaseConfirmedLine,
            "+60000ms quit"))
        {
            Assert.True(first.WaitForOutput(IAPManager.PurchaseConfirmedLine + "'chips_pack_1'", Guard), first.Stdout);
            // Killed with no chance to save anything more.
            first.Signal("KILL");
            // The first run must be gone before the second opens the same data folder.
            first.WaitForExit(Guard);
        }

        using var second = Start("back",
            "wait log " + ClientStartup.LobbyHeaderLine,
            "+500ms quit");
        var result = second.WaitForExit(Guard);

        Assert.True(result.ExitCode == 0, result.ToString());
        var pack = StandInServer.World.WorldCatalog.ShopItems().Single(i => i.SkuCode == "chips_pack_1").QuantityChips;
        // Formats the sum as the header is expected to show it: 1500000 would become "$1,500,000".
        var chips = (StandInServer.World.WorldCatalog.StartingChips + pack).ToString("C0", CultureInfo.GetCultureInfo("en-us"));
        Assert.Contains(ClientStartup.LobbyHeaderLine, result.Stdout);
        Assert.Contains(" | " + chips, result.Stdout.Split('\n').First(l => l.Contains(ClientStartup.LobbyHeaderLine, StringComparison.Ordinal)));
        var world = File.ReadAllText(Path.Combine(_dir, "data", ClientStartup.AppName, StandInServer.Persistence.WorldFile.FileName));
        // Fails on no record as well as on two, so a lost purchase and a doubled one are both
        // caught.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(world, "\"product_id\"\\s*:\\s*\"chips_pack_1\""));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
