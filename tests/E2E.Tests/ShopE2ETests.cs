using Desktop;

using TexasHoldem.Managers;
namespace E2E.Tests;

/// <summary>The real program against its stand-in: the shop, test purchases of a chip pack and of a step deal from its card pop-up, and the seasonal offer at login.</summary>
public abstract class ShopE2ETests : IDisposable
{
    // One class for each run, so that xunit runs them side by side: each has its own folder.
    public sealed class ChipPack : ShopE2ETests
    {
        [Fact]
        public void The_shop_opens_from_the_lobby_and_a_chip_pack_is_bought_with_the_test_store() => BuyAChipPack();
    }

    public sealed class StepDeal : ShopE2ETests
    {
        [Fact]
        public void A_step_deal_bought_from_its_card_pop_up_is_confirmed_over_the_card_which_then_shows_its_next_step() => BuyAStepDeal();
    }

    public sealed class SeasonalOffer : ShopE2ETests
    {
        [Fact]
        public void The_seasonal_offer_of_a_new_player_opens_the_promotional_pop_up_at_the_first_lobby() => OpenTheSeasonalOffer();
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-shop-").FullName;

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private void BuyAChipPack()
    {
        var script = Path.Combine(_dir, "shop.script");
        File.WriteAllLines(script,
        [
            "wait log " + ClientStartup.LobbyLoadedLine,
            // The shop button, then the chips tab, the first pack's price and the test store's "Buy".
            "click @EntryBar/Shop",
            "wait log " + ClientStartup.ScreenShownLine + "Shop",
            "wait still @ShopScreen/Tab_CHIPS",
            "wait still @ShopScreen/Buy#1",
            "+0ms screenshot " + Shot("shop"),
            "click @ShopScreen/Tab_CHIPS",
            "wait still @Section5/Cards/ChipCard/Buy#3",
            "+0ms screenshot " + Shot("chips"),
            "click @Section5/Cards/ChipCard/Buy#1",
            "wait still @TestStoreConfirmation/Positive",
            "+0ms screenshot " + Shot("confirm"),
            "click @TestStoreConfirmation/Positive",
            "wait log " + IAPManager.PurchaseConfirmedLine,
            "+200ms quit",
        ]);

        var result = DesktopRunner.RunWithOwnStandIn(script, _dir);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Purchasing product asychronously: 'chips_pack_1'", result.Stdout);
        var served = result.Stdout.Split('\n').Single(l => l.Contains(ClientStartup.StandInSummaryLine));
        Assert.True(served.Contains("10010x1", StringComparison.Ordinal), served);

        // The gold title and the gold price buttons of the offers; the red ribbons over two chip packs.
        var shop = PngImage.Load(Shot("shop"));
        Assert.True(shop.Count(150, 40, 330, 110, Gold) > 300, "no shop title");
        Assert.True(shop.Count(40, 800, 1900, 900, Gold) > 3000, "no price buttons");
        Assert.True(PngImage.Load(Shot("chips")).Count(650, 310, 950, 355, Red) > 500, "no ribbon over the third pack");
        Assert.True(PngImage.Load(Shot("confirm")).Count(1000, 650, 1360, 750, Gold) > 2000, "no test store confirmation");
    }

    private void BuyAStepDeal()
    {
        var script = Path.Combine(_dir, "step.script");
        File.WriteAllLines(script,
        [
            "wait log " + ClientStartup.LobbyLoadedLine,
            // The card's buy button, then the test store's "Buy".
            "click @PopUpScreen/OffersHolder/RegularOfferCard/Buy",
            "wait still @TestStoreConfirmation/Positive",
            "+0ms screenshot " + Shot("sheet"),
            "click @TestStoreConfirmation/Positive",
            "wait log " + IAPManager.PurchaseConfirmedLine,
            // Uncovered: the confirmation has gone from over the card.
            "wait still @PopUpScreen/OffersHolder/RegularOfferCard/Buy",
            "+0ms screenshot " + Shot("next"),
            "+200ms quit",
        ]);

        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "1000000", "--script", script, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?> { ["HOLDEM_CONFIG_DIR"] = _dir, [ClientStartup.OfferPopUpVariable] = "step" });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Purchasing product asychronously: 'offer_step_1'", result.Stdout);
        // The confirmation never enters the screens: the card's pop-up is the only pop-up shown.
        Assert.Single(result.Stdout.Split('\n'), l => l.Contains(ClientStartup.ScreenShownLine + "PopUp", StringComparison.Ordinal));
        var served = result.Stdout.Split('\n').Single(l => l.Contains(ClientStartup.StandInSummaryLine));
        Assert.True(served.Contains("10010x1", StringComparison.Ordinal), served);

        // The sheet's gold Buy over the dimmed card; afterwards the sheet is gone and the card offers its next step.
        var sheet = PngImage.Load(Shot("sheet"));
        Assert.True(sheet.Count(1000, 650, 1360, 740, Gold) > 2000, "no confirmation");
        Assert.True(sheet.Count(760, 810, 1100, 910, Gold) < 300, "the card under the confirmation is not dimmed");
        var next = PngImage.Load(Shot("next"));
        Assert.True(next.Count(1000, 650, 1360, 740, Gold) < 300, "the confirmation is still shown");
        Assert.True(next.Count(760, 810, 1100, 910, Gold) > 3000, "no card under the confirmation");
    }

    private void OpenTheSeasonalOffer()
    {
        var script = Path.Combine(_dir, "promo.script");
        File.WriteAllLines(script,
            ["wait log " + ClientStartup.LobbyLoadedLine, "wait log " + ClientStartup.ScreenShownLine + "PromotionalPopUp", "wait still @PromotionalPopUpScreen/Panel", "+0ms screenshot " + Shot("promo"), "+200ms quit"]);

        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "1000000", "--script", script, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?> { ["HOLDEM_CONFIG_DIR"] = _dir, [ClientStartup.OfferPopUpVariable] = "1" });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("screen shown: PromotionalPopUp", result.Stdout);
        var promo = PngImage.Load(Shot("promo"));
        // The red winter panel and its gold buy button.
        Assert.True(promo.Count(340, 450, 700, 850, Red) > 5000, "no promotional panel");
        Assert.True(promo.Count(760, 800, 1160, 880, Gold) > 3000, "no buy button");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Gold(int r, int g, int b) => r > 200 && g > 160 && b < 150;

    private static bool Red(int r, int g, int b) => r > 60 && r > 2 * g && r > 2 * b;
}
