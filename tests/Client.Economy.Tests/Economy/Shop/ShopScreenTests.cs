/*
 * Drives the shop screen alone through ShopFixture: profiles and notifications go in, and cards,
 * queues, timers, pop-ups and the fake purchase manager's records are read back. A profile fills
 * the sections and can queue instant offers, a notification fills just the queues, and a lobby
 * load takes from those queues to show a pop-up. Time is the fixture's fixed clock for expiries
 * and the host's advance for waits. Tests that listen to EventManager must unsubscribe in a
 * finally block, because its events are static and outlive the fixture.
 */
using Core;
using Engine;
using TexasHoldem.ShopCards;
using TexasHoldem.UI;
using static Client.Tests.Economy.Shop.ShopData;
using Code = Metagame.OfferCode;

namespace Client.Tests.Economy.Shop;

public sealed class ShopScreenTests : IDisposable
{
    private readonly ShopFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ShopScreen Shop => _f.Shop;

    /// <summary>
    /// Unix time h hours after the fixture's clock, so Hours(5) is Now + 18,000; a part of a second
    /// is cut off.
    /// </summary>
    private static long Hours(double h) => Now + (long)(h * 3600);

    [Fact]
    public void Packs_are_sorted_by_chips_with_the_ribbons_on_the_third_and_sixth_and_sections_do_not_overlap()
    {
        // The packs come out of order so that the sort is really tested. The lambda is needed
        // because Pack has an optional parameter and can't be passed as a method group here.
        var packs = new long[] { 70_000, 10_000, 1_000_000, 30_000, 150_000, 400_000, 5_000 }.Select(c => Pack(c));
        _f.Profile(Profile(packs, Offer(Code.NewPlayer, Hours(5)), Steps("oll")));
        _f.Host.Advance(TimeSpan.FromSeconds(0.2));

        var cards = _f.ChipCards.ToList();
        Assert.Equal([5_000L, 10_000, 30_000, 70_000, 150_000, 400_000, 1_000_000], cards.Select(c => c.currentCardItem!.QuantityChips));
        // Sorting the list isn't enough: the elements' sibling order must match it too, since that
        // is their order under the parent.
        Assert.Equal(Enumerable.Range(0, 7), cards.Select(c => c.Element.SiblingIndex));
        // A ribbon counts only while the label's parent is active, so a hidden one reads as null.
        // Indexes 2 and 5 are the packs of 30,000 and 400,000.
        Assert.Equal([null, null, "POPULAR", null, null, "BEST DEAL", null],
            cards.Select(c => c.ChipLabel.Element.Parent!.ActiveSelf ? c.ChipLabel.Text : null));
        Assert.Equal("$70,000", cards[3].ChipAmount.Text);
        Assert.Equal("$pack_70000", cards[3].Price.Text);
        // The purchase manager is initialized once, with the pack skus in sorted order.
        Assert.Equal([cards.Select(c => c.currentCardItem!.SkuCode).ToList()], _f.Purchases.Initialized);
        // Offers are added in one call that lists every option's sku, here one from the new player
        // offer and three steps, locked ones included.
        Assert.Equal(["newplayer", "step_0", "step_1", "step_2"], _f.Purchases.Added.Single());

        // Each shown section is one block; the blocks stand side by side without overlapping.
        var blocks = Shop.offerContainers.Where(c => c.Parent!.ActiveSelf).Select(c => c.Rect)
            .OrderBy(r => r.AnchoredPosition.X).ToList();
        Assert.Equal(4, blocks.Count);
        Assert.All(blocks, b => Assert.True(b.Width >= RegularOfferCard.Size.X, "a block of " + b.Width));
        for (var i = 1; i < blocks.Count; i++)
        {
            // The anchored position is taken as a block's centre, so half a width either way gives
            // its edges; half a unit allows for rounding.
            Assert.True(blocks[i].AnchoredPosition.X - blocks[i].Width / 2 >= blocks[i - 1].AnchoredPosition.X + blocks[i - 1].Width / 2 - 0.5f);
        }
    }

    [Fact]
    public void Double_chips_doubles_every_pack_and_sells_it_as_such_until_a_profile_without_it()
    {
        var packs = new[] { Pack(100_000, "big") };
        _f.Profile(Profile(packs, Offer(Code.DoubleChips, Hours(2))));
        var card = _f.ChipCards.Single();
        Assert.Equal("$200,000", card.ChipAmount.Text);
        // The double chips offer changes the packs and gets no card of its own.
        Assert.Empty(Shop.currentlyShownOffers);
        card.Buybutton.Press();

        // The same card object is read after the second profile, so the shop must update it in
        // place and not replace it.
        _f.Profile(Profile(packs));
        Assert.Equal("$100,000", card.ChipAmount.Text);
        card.Buybutton.Press();
        // The first press carries the DoubleChips code and the second Unspecified: what is sold
        // follows the profile in force at the press, for the same sku.
        Assert.Equal([("big", Code.DoubleChips, false), ("big", Code.Unspecified, false)], _f.Purchases.Bought);
    }

    [Fact]
    public void Offer_cards_follow_the_profile_by_code_and_the_last_card_of_a_section_hides_it()
    {
        _f.Profile(Profile(null, Offer(Code.NewPlayer, Hours(5)), Offer(Code.PiggyBank, Hours(8)), Steps("oll"), Offer(Code.PopcornBucket, Hours(9))));
        var timed = Shop.offerContainers[ShopScreen.TimedOffersContainer];
        var untimed = Shop.offerContainers[ShopScreen.UntimedOffersContainer];
        // New player, piggy bank and popcorn have an expiry and share the timed section; the step
        // deal, with expiry 0, goes to the untimed one.
        Assert.Equal(3, timed.ChildCount);
        Assert.IsType<PopCornOfferCard>(Shop.currentlyShownOffers[3]);
        Assert.True(untimed.Parent!.ActiveSelf);

        // Same code with a new title: the card must show the new data, while cards whose codes are
        // gone from the profile are removed.
        var renamed = Offer(Code.PiggyBank, Hours(8), title: "Fuller Piggy");
        _f.Profile(Profile(null, renamed));
        Assert.Equal("Fuller Piggy", Assert.Single(Shop.currentlyShownOffers).currentCardItem!.Title);
        Assert.Equal(1, timed.ChildCount);
        Assert.False(untimed.Parent!.ActiveSelf);
        Assert.True(timed.Parent!.ActiveSelf);

        _f.Profile(Profile());
        Assert.False(timed.Parent!.ActiveSelf);
    }

    [Fact]
    public void An_instant_offer_ends_the_offer_pass_and_waits_once_in_its_queue()
    {
        // An expiry of -1 makes an offer instant: it goes to a queue for a pop-up and gets no
        // card.
        var instant = Offer(Code.BigLoss, -1, "Cheer Up");
        var profile = Profile(null, Offer(Code.NewPlayer, Hours(5)), instant, Offer(Code.PiggyBank, Hours(8)));
        _f.Profile(profile);
        // The same profile again must not queue the offer twice.
        _f.Profile(profile);

        // The piggy bank stands after the instant offer and so gets no card, because the pass ends
        // there.
        Assert.Equal([Code.NewPlayer], Shop.currentlyShownOffers.Select(c => c.currentCardItem!.Code));
        Assert.Equal([Code.BigLoss], Shop.instantOffersQueue.Select(o => o.Code));
    }

    [Fact]
    public void The_countdown_runs_to_the_soonest_running_offer_and_without_one_the_badge_hides()
    {
        var found = 0;
        var notFound = 0;
        // Kept in variables so that the very same delegates can be removed in the finally block.
        VoidEvent onFound = () => found++;
        VoidEvent onNotFound = () => notFound++;
        EventManager.SpecialOfferFound += onFound;
        EventManager.SpecialOfferNotFound += onNotFound;
        try
        {
            // Two hours is the soonest expiry still ahead, so the timer starts at 7,200 s; expiry
            // 0 and the one 60 s past don't count.
            _f.Profile(Profile(null, Offer(Code.NewPlayer, Hours(5)), Offer(Code.PiggyBank, Hours(2)), Steps("oll"), Offer(Code.Deluxe, Now - 60)));
            Assert.Equal((1, 0), (found, notFound));
            Assert.Equal(2 * 3600, Shop.OfferTimer.time);
            Assert.True(Shop.OfferTimer.IsRunning);

            // Only an untimed offer and one whose time has passed: nothing to count down to, and no busy restarts.
            _f.Profile(Profile(null, Steps("oll"), Offer(Code.Deluxe, Now - 60)));
            Assert.Equal((1, 1), (found, notFound));
            Assert.False(Shop.OfferTimer.IsRunning);
            // A second of running would expose a timer that restarts on an expired offer, as the
            // counts would rise.
            _f.Host.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal((1, 1), (found, notFound));
        }
        finally
        {
            EventManager.SpecialOfferFound -= onFound;
            EventManager.SpecialOfferNotFound -= onNotFound;
        }
    }

    [Fact]
    public void The_first_show_after_start_prefers_the_login_offer_and_later_shows_take_the_instant_queue_first()
    {
        _f.Profile(Profile(null, Offer(Code.NewPlayer, Hours(5), "Welcome"), Offer(Code.BigLoss, -1, "Cheer Up")));
        // The untitled Deluxe offer is dropped, so the notification leaves one login offer in the
        // regular queue.
        Shop.OnOffersReceived(new Metagame.NotificationOffers
        {
            Offers = { Offer(Code.WelcomeBack, Hours(3), "Back Again", login: true), Offer(Code.Deluxe, Hours(3), "") },
        });

        _f.LobbyShown(onLogIn: true);
        Assert.Equal("Back Again", ShownCard()!.currentCardItem!.Title);
        // Being shown at login doesn't use the offer up: it stays queued and comes back at the
        // third lobby load.
        Assert.Equal(["Back Again"], Shop.regularOffersQueue.Select(o => o.Title));

        _f.Screens.Navigation.HideTopScreen();
        _f.LobbyShown(onLogIn: false);
        // The instant queue goes before the regular one, and showing an offer from it removes it.
        Assert.Equal("Cheer Up", ShownCard()!.currentCardItem!.Title);
        Assert.Empty(Shop.instantOffersQueue);

        _f.Screens.Navigation.HideTopScreen();
        _f.LobbyShown(onLogIn: false);
        Assert.Equal("Back Again", ShownCard()!.currentCardItem!.Title);
        Assert.Empty(Shop.regularOffersQueue);
        // The last products added are those of the offer just shown, so its card can get a price.
        Assert.Equal(["welcomeback"], _f.Purchases.Added.Last());
    }

    /// <summary>
    /// Columns are the reason, whether the lobby is in front, whether the tutorial runs, and when
    /// it ended. At 59 s after its end the shop still keeps quiet.
    /// </summary>
    public static TheoryData<string, bool, bool, long> Quiet => new()
    {
        { "another screen in front", false, false, 0 },
        { "the tutorial runs", true, true, 0 },
        { "the tutorial ended 59 s ago", true, false, Now - 59 },
    };

    [Theory]
    [MemberData(nameof(Quiet))]
    public void No_pop_up_while(string why, bool lobbyInFront, bool tutorial, long tutorialEnded)
    {
        _f.Profile(Profile(null, Offer(Code.BigLoss, -1, "Cheer Up")));
        _f.FtueRunning = tutorial;
        Shop.cachedProfile = () => new Metagame.Profile { Ftue = new Metagame.Ftue { FtueCompleteTimeSec = tutorialEnded } };
        _f.Screens.Navigation.currentScreen = lobbyInFront ? ScreenType.MainMenu : ScreenType.Settings;
        _f.Screens.InMain(() => EventManager.OnLobbyLoaded(false));

        Assert.True(ShownCard() == null, why);
        // The offer is held back and not lost: it is still queued for a later lobby load.
        Assert.Single(Shop.instantOffersQueue);
    }

    /// <summary>
    /// Both step deals have the same code and differ in the asset, so the Xmas asset alone is
    /// enough for the promotional pop-up; Xmas1 and XmasLimited2 get there by code with the regular
    /// asset.
    /// </summary>
    public static TheoryData<Metagame.Offer, bool> PopUpKinds => new()
    {
        { Steps("oll"), false },
        { Steps("oll", Metagame.Offer.Types.OfferAsset.Xmas), true },
        { Offer(Code.Xmas1, Hours(5)), true },
        { Offer(Code.XmasLimited2, Hours(5)), true },
        { Offer(Code.PopcornBucket, Hours(5)), false },
    };

    [Theory]
    [MemberData(nameof(PopUpKinds))]
    public void Seasonal_offers_open_the_promotional_pop_up_and_the_others_a_card(Metagame.Offer offer, bool promotional)
    {
        Shop.OnOffersReceived(new Metagame.NotificationOffers { Offers = { offer } });
        _f.LobbyShown(onLogIn: false);

        Assert.Equal(promotional ? ScreenType.PromotionalPopUp : ScreenType.PopUp, _f.Screens.Navigation.currentScreen);
        if (!promotional)
        {
            var card = ShownCard()!;
            Assert.True(card.isPopUp);
            Assert.Equal(offer.Code, card.currentCardItem!.Code);
        }
    }

    [Fact]
    public void The_purchase_overlay_leaves_with_an_apology_after_five_real_seconds_unless_hidden_first()
    {
        _f.Screens.InMain(Shop.ShowLoadingScreen);
        // 4.9 s is just short of the limit and 0.2 s more makes 5.1, so the two checks close in on
        // five seconds from both sides.
        _f.Host.Advance(TimeSpan.FromSeconds(4.9));
        Assert.True(Shop.loadingScreen.ActiveSelf);
        _f.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.False(Shop.loadingScreen.ActiveSelf);
        Assert.Equal(ShopScreen.TXT_PURCHASE_TIMED_OUT, _f.Screens.PopUp.Data!.title);

        _f.Screens.Navigation.HideTopScreen();
        _f.Screens.InMain(Shop.ShowLoadingScreen);
        // Hidden after 2 s, then 6 s more: a time-out left running would have shown its pop-up by
        // now.
        _f.Host.Advance(TimeSpan.FromSeconds(2));
        _f.Screens.InMain(Shop.HideLoadingScreen);
        _f.Host.Advance(TimeSpan.FromSeconds(6));
        Assert.False(Shop.loadingScreen.ActiveSelf);
        Assert.False(_f.Screens.PopUp.IsVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_focus_or_pausing_takes_the_overlay_and_its_time_out_away(bool pause)
    {
        _f.Screens.InMain(Shop.ShowLoadingScreen);
        if (pause)
        {
            _f.Host.SetPaused(true);
        }
        else
        {
            _f.Host.SetFocused(false);
        }

        // The overlay must go at once, before any more time passes.
        Assert.False(Shop.loadingScreen.ActiveSelf);
        // Both states are restored whichever was taken away, then six seconds outlast the
        // five-second time-out.
        _f.Host.SetPaused(false);
        _f.Host.SetFocused(true);
        _f.Host.Advance(TimeSpan.FromSeconds(6));
        Assert.False(_f.Screens.PopUp.IsVisible);
    }

    [Fact]
    public void Offers_by_notification_stop_at_code_zero_and_skip_untitled_ones()
    {
        // Expiry -1 goes to the instant queue and 0 to the regular one. "Never" has a title and a
        // valid code but stands after the Unspecified entry, which ends the pass.
        Shop.OnOffersReceived(new Metagame.NotificationOffers
        {
            Offers = { Offer(Code.BigLoss, -1, "Now"), Offer(Code.Deluxe, Hours(1), ""), Offer(Code.WelcomeBack, 0, "Later"), Offer(Code.Unspecified, 0, "Stop"), Offer(Code.EarningBoost, 0, "Never") },
        });

        Assert.Equal(["Now"], Shop.instantOffersQueue.Select(o => o.Title));
        Assert.Equal(["Later"], Shop.regularOffersQueue.Select(o => o.Title));
        // Queuing alone adds no products to the purchase manager.
        Assert.Empty(_f.Purchases.Added);
    }

    [Fact]
    public void Opening_the_shop_raises_its_event_and_closing_returns_to_the_lobby()
    {
        var loaded = 0;
        var left = 0;
        VoidEvent onLoaded = () => loaded++;
        VoidEvent onLeft = () => left++;
        EventManager.OnShopScreenLoaded += onLoaded;
        EventManager.OnShopScreenLeft += onLeft;
        try
        {
            var ui = _f.Screens.Navigation;
            _f.Screens.InMain(() => ui.ShowScreen(ScreenType.Shop, true, false));
            // The event comes with the call to show the screen, before the slide has settled; the
            // position is checked only after Settle.
            Assert.Equal(1, loaded);
            _f.Screens.Settle();
            Assert.Equal(ShopScreen.ShownX, Shop.mainHolder.AnchoredPosition.X);
            Assert.True(Shop.CanvasGroup!.BlocksRaycasts);

            _f.Screens.InMain(() => Shop.backButton!.Press());
            Assert.Equal((1, 1), (loaded, left));
            Assert.Equal(ScreenType.MainMenu, ui.currentScreen);
            _f.Screens.Settle();
            Assert.Equal(ShopScreen.HiddenX, Shop.mainHolder.AnchoredPosition.X);
        }
        finally
        {
            EventManager.OnShopScreenLoaded -= onLoaded;
            EventManager.OnShopScreenLeft -= onLeft;
        }
    }

    /// <summary>
    /// Gives the offer card in the visible pop-up, or null if none is visible or it carries no
    /// card. The two card types are separate components, so both are looked up and returned through
    /// their common interface.
    /// </summary>
    private TexasHoldem.Interfaces.IPurchasable<Metagame.Offer>? ShownCard()
    {
        var popUp = _f.Screens.PopUp;
        if (!popUp.IsVisible || popUp.Data?.OfferCard is not { } card)
        {
            return null;
        }

        return (TexasHoldem.Interfaces.IPurchasable<Metagame.Offer>?)card.GetComponent<RegularOfferCard>()
            ?? card.GetComponent<PopCornOfferCard>();
    }
}
