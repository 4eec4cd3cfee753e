/*
 * Runs real purchases through the client: a card's buy button opens the test store's confirmation
 * sheet, its answer leads to a receipt call on the in-process server, and the wallet and cards
 * then change. UI actions go through OnMain, and RunUntil steps the client until their effects
 * arrive. The server's record is the evidence of what was called: "10010" is the receipt check and
 * "10000" the profile fetch. The step deal tests share OpenStepDealPopUp, which must leave the
 * card priced and at rest before anything is pressed.
 */
using Client.Tests.Economy.Store;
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
        // Offer cards are filled while the lobby is still in front, so the test waits for them
        // before it opens the shop.
        client.RunUntil(() => client.InLobby && client.UI.currentScreen == ScreenType.MainMenu && !client.UI.isAnyUIAnimationInProgress
            && client.UI.GetScreenByType(ScreenType.Shop) is ShopScreen { currentlyShownOffers.Count: > 0 }, what: "shop cards");
        var shop = (ShopScreen)client.UI.GetScreenByType(ScreenType.Shop)!;
        client.OnMain(() => client.UI.ShowScreen(ScreenType.Shop, true, false));
        var welcome = shop.currentlyShownOffers.OfType<RegularOfferCard>().Single(c => c.currentCardItem!.Code == Metagame.OfferCode.NewPlayer);
        // The price text arrives from the store after the card is shown, so its presence shows
        // that the product can be bought.
        client.RunUntil(() => welcome.priceText.Text == "$4.99" && !client.UI.isAnyUIAnimationInProgress, what: "store price");
        Assert.True(IAPManager.Instance!.IsInitialized);
        client.RunUntil(() => client.Server!.Record.OfType<StandInServer.Recording.EventReceived>().Any(e => e.Name == "OPEN_STORE"), what: "store opened event");
        Assert.Equal("$1.99", shop.currentlyShownItems.OfType<ChipCard>().First().Price.Text);

        var metagame = client.Coordinator!.metagameModule;
        // Chips and the number of profile fetches are taken before the press, because the checks
        // below compare against them.
        var chips = metagame.playerWallet!.Chips;
        var profiles = client.Server!.Record.Rpcs("10000").Count;
        client.OnMain(() => welcome.Buybutton.Press());
        var sheet = TestStoreSheet.WaitFor(client);
        // While the sheet waits for an answer, neither the shop's loading overlay nor a pop-up may
        // be in front of the player.
        Assert.False(shop.loadingScreen.ActiveSelf);
        Assert.Null(client.VisiblePopUp);
        client.OnMain(() => sheet.positive!.Press());

        // Chips alone could come from the purchase answer; a higher count of "10000" calls shows
        // that the profile was fetched again too.
        client.RunUntil(() => metagame.playerWallet?.Chips == chips + 60_000 && client.Server.Record.Rpcs("10000").Count > profiles, what: "credited");
        // One purchase makes exactly one receipt check; a second would mean the same receipt was
        // sent twice.
        Assert.Single(client.Server.Record.Rpcs("10010"));
        Assert.Equal(ScreenType.Shop, client.UI.currentScreen);
    }

    [Fact]
    public async Task A_step_deal_bought_from_its_card_pop_up_keeps_the_card_under_the_confirmation_and_moves_it_to_the_next_step()
    {
        await using var client = await ClientHarness.StartAsync();
        var (_, card, popUp) = OpenStepDealPopUp(client);
        // Copied with the card's pop-up already on top, so later changes to the live stack can't
        // alter what is compared.
        var stack = client.UI.ScreenStack.ToList();
        var metagame = client.Coordinator!.metagameModule;

        // Each pair is the step's index and the chips it credits: buying step 0 adds 15,000 and
        // moves the card to option 1, buying step 1 adds 45,000 and moves it to option 2.
        foreach (var (step, chips) in new[] { (0, 15_000L), (1, 45_000L) })
        {
            var before = metagame.playerWallet!.Chips;
            client.OnMain(() => card.Buybutton.Press());
            var sheet = TestStoreSheet.WaitFor(client);

            // The card stays shown, untouched, in the same pop-up with the same navigation under the sheet.
            Assert.Equal(stack, client.UI.ScreenStack.ToList());
            Assert.Same(popUp, client.VisiblePopUp);
            Assert.Same(card.Element, popUp.Data!.OfferCard);
            Assert.True(card.Element is { IsDestroyed: false, ActiveInHierarchy: true });
            Assert.Equal(step, card.currentOption);

            client.OnMain(() => sheet.positive!.Press());
            // Waits for both effects, since the wallet and the card's step need not change in the
            // same frame.
            client.RunUntil(() => metagame.playerWallet?.Chips == before + chips && card.currentOption == step + 1, what: "next step");
            // Thirty more frames give a late close or a second sheet time to show itself before
            // the pop-up is checked.
            client.RunFrames(30);
            Assert.Null(TestStoreSheet.Open(client));
            Assert.Same(popUp, client.VisiblePopUp);
            Assert.Equal(ScreenType.PopUp, client.UI.currentScreen);
        }

        // The last step bought closes the card's pop-up, leaving the navigation as it was before the pop-up.
        var last = metagame.playerWallet!.Chips;
        client.OnMain(() => card.Buybutton.Press());
        TestStoreSheet.Answer(client);
        client.RunUntil(() => metagame.playerWallet?.Chips == last + 120_000 && client.VisiblePopUp == null, what: "pop-up closed");
        // The first entry of the stack is the pop-up itself, so skipping it gives the navigation
        // from before it was opened.
        Assert.Equal(stack.Skip(1), client.UI.ScreenStack);
        Assert.Equal(ScreenType.MainMenu, client.UI.currentScreen);
        // Three steps bought, three receipt checks: none was repeated or left out.
        Assert.Equal(3, client.Server!.Record.Rpcs("10010").Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_back_key_or_cancel_on_the_confirmation_cancels_only_the_confirmation(bool backKey)
    {
        await using var client = await ClientHarness.StartAsync();
        var (_, card, popUp) = OpenStepDealPopUp(client);
        var stack = client.UI.ScreenStack.ToList();
        client.OnMain(() => card.Buybutton.Press());
        var sheet = TestStoreSheet.WaitFor(client);
        client.RunFrames(30);

        // Drawn over the card's pop-up, the sheet takes every touch: on its panel, over the card, over the card's close button.
        foreach (var (x, y) in new[] { (960f, 540f), (960f, 150f), (1240f, 960f) })
        {
            // The raycast returns the topmost element at the point, which may be a child of the
            // sheet, so a descendant counts as a hit on the sheet as well.
            var hit = Engine.UI.EventSystem.Current.Raycast(new System.Numerics.Vector2(x, y)).Element;
            Assert.True(hit != null && (hit == sheet.Element || hit.IsChildOf(sheet.Element)), $"{x},{y} hits {hit?.Name}");
        }

        if (backKey)
        {
            TestStoreSheet.PressEscape(client);
        }
        else
        {
            client.OnMain(() => sheet.negative!.Press());
        }

        client.RunUntil(() => TestStoreSheet.Open(client) == null, what: "confirmation gone");
        client.RunFrames(30);
        Assert.Same(popUp, client.VisiblePopUp);
        Assert.Same(card.Element, popUp.Data!.OfferCard);
        Assert.Equal(stack, client.UI.ScreenStack.ToList());
        // A cancelled confirmation must not reach the server, so no receipt check is on record.
        Assert.Empty(client.Server!.Record.Rpcs("10010"));

        // Nothing is left waiting: the card buys again, and the next back key closes the pop-up as before.
        client.OnMain(() => card.Buybutton.Press());
        TestStoreSheet.Answer(client, buy: false);
        client.RunUntil(() => TestStoreSheet.Open(client) == null, what: "second confirmation gone");
        TestStoreSheet.PressEscape(client);
        client.RunUntil(() => client.VisiblePopUp == null, what: "pop-up closed");
        Assert.Equal(ScreenType.MainMenu, client.UI.currentScreen);
    }

    /// <summary>The lobby with the store open and the step deal shown the way the shop shows an offer pop-up.</summary>
    private static (ShopScreen Shop, RegularOfferCard Card, PopUpScreen PopUp) OpenStepDealPopUp(ClientHarness client)
    {
        client.RunUntil(() => client.InLobby && client.UI.currentScreen == ScreenType.MainMenu && !client.UI.isAnyUIAnimationInProgress
            && client.UI.GetScreenByType(ScreenType.Shop) is ShopScreen { currentlyShownOffers.Count: > 0 } && IAPManager.Instance?.IsInitialized == true,
            what: "shop cards");
        var shop = (ShopScreen)client.UI.GetScreenByType(ScreenType.Shop)!;
        var offer = shop.GetOfferByCode(Metagame.OfferCode.SequencedDeal)!;
        client.OnMain(() => shop.PickPopupType(offer));
        // The "$1.99" of the first step shows that the store's price has reached this card, and
        // the animation check that presses won't meet a moving pop-up.
        client.RunUntil(() => client.VisiblePopUp?.Data?.OfferCard?.GetComponent<RegularOfferCard>() is { priceText.Text: "$1.99" }
            && !client.UI.isAnyUIAnimationInProgress, what: "card pop-up");
        var popUp = client.VisiblePopUp!;
        // Returns the card inside the pop-up, found through its data, and not the one in the
        // shop's own list.
        return (shop, popUp.Data!.OfferCard!.GetComponent<RegularOfferCard>()!, popUp);
    }
}
