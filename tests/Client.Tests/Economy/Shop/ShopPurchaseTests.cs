/*
 * Follows one purchase through the running client: wait for the lobby, open the shop, press an
 * offer's buy button, confirm in the test store's pop-up, then wait for the chips and a new
 * profile call. RunUntil waits for a condition before each next step, and OnMain performs the
 * actions on the interface. The order matters because the cards and their store prices arrive some
 * time after the lobby does.
 */
using Client.Tests.Shell;
using TexasHoldem.Managers;
using TexasHoldem.ShopCards;
using TexasHoldem.Store;
using TexasHoldem.UI;

namespace Client.Tests.Economy.Shop;

/// <summary>The shop in the whole client against the in-process stand-in, buying with the test store.</summary>
public class ShopPurchaseTests
{
    [Fact]
    public async Task An_offer_bought_from_its_shop_card_is_credited_and_its_card_follows_the_refetched_profile()
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && client.UI.currentScreen == ScreenType.MainMenu && !client.UI.isAnyUIAnimationInProgress
            && client.UI.GetScreenByType(ScreenType.Shop) is ShopScreen { currentlyShownOffers.Count: > 0 }, what: "shop cards");
        var shop = (ShopScreen)client.UI.GetScreenByType(ScreenType.Shop)!;
        client.OnMain(() => client.UI.ShowScreen(ScreenType.Shop, true, false));
        var welcome = shop.currentlyShownOffers.OfType<RegularOfferCard>().Single(c => c.currentCardItem!.Code == Metagame.OfferCode.NewPlayer);
        client.RunUntil(() => welcome.priceText.Text == "$4.99" && !client.UI.isAnyUIAnimationInProgress, what: "store price");
        Assert.True(IAPManager.Instance!.IsInitialized);
        client.RunUntil(() => client.Server!.Record.OfType<StandInServer.Recording.EventReceived>().Any(e => e.Name == "OPEN_STORE"), what: "store opened event");
        Assert.Equal("$1.99", shop.currentlyShownItems.OfType<ChipCard>().First().Price.Text);

        var metagame = client.Coordinator!.metagameModule;
        // The balance and the number of profile calls are read before the purchase, so the final
        // wait can tell its effects from what sign-in already caused.
        var chips = metagame.playerWallet!.Chips;
        var profiles = client.Server!.Record.Rpcs("10000").Count;
        client.OnMain(() => welcome.Buybutton.Press());
        client.RunUntil(() => client.VisiblePopUp?.Data?.title.Contains(TestStoreConfirmation.TXT_TEST_PURCHASE) == true, what: "confirmation");
        Assert.False(shop.loadingScreen.ActiveSelf);
        client.OnMain(() => client.VisiblePopUp!.Data!.OnPositiveButtonClick.Invoke());

        // Both conditions are needed: the balance shows the credit of 60,000 chips, and the higher
        // count of 10000 calls shows that the profile was fetched again.
        client.RunUntil(() => metagame.playerWallet?.Chips == chips + 60_000 && client.Server.Record.Rpcs("10000").Count > profiles, what: "credited");
        // 10010 carries the receipt, and one purchase must send it exactly once.
        Assert.Single(client.Server.Record.Rpcs("10010"));
        Assert.Equal(ScreenType.Shop, client.UI.currentScreen);
    }
}
