/*
 * Tests the shop's offer cards one at a time, outside the shop list: each is created on a test
 * canvas, given fake purchases and built from a made-up offer. Regular cards cover the countdown,
 * discount badge, level banner, step deals and seasonal art; the popcorn card sells several
 * options side by side. The pop-up tests also display a card and raise the purchase event by hand,
 * because the fake never reports success.
 */
using Core;
using TexasHoldem.ShopCards;
using static Client.Tests.Economy.Shop.ShopData;
using Code = Metagame.OfferCode;

namespace Client.Tests.Economy.Shop;

public sealed class ShopCardsTests : IDisposable
{
    private readonly ShopFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The dependencies must be set before BuildCard, which reads the level and the clock while
    /// filling the labels. The clock is pinned to Now, so an offer ending at Now + 3,600 has
    /// exactly one hour left.
    /// </summary>
    private RegularOfferCard Card(Metagame.Offer offer, ulong level = 14)
    {
        var card = RegularOfferCard.Create(_f.Screens.Canvas.Element);
        card.purchases = _f.Purchases;
        card.playerLevel = () => level;
        card.utcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        card.BuildCard(offer, 0);
        return card;
    }

    /// <summary>
    /// Two units are shown and the rest is cut off, not rounded: 3 h 7 min 59 s reads 3h and 7m.
    /// From one day up, the pair changes to days and hours, so the 10 minutes of the second case
    /// vanish. An offer that has already ended reads zero, not a negative time.
    /// </summary>
    [Theory]
    [InlineData(2 * 86_400 + 3 * 3_600, "2d", "3h")]
    [InlineData(86_400 + 5 * 3_600 + 10 * 60, "1d", "5h")]
    [InlineData(3 * 3_600 + 7 * 60 + 59, "3h", "7m")]
    [InlineData(45 * 60, "0h", "45m")]
    [InlineData(-90, "0h", "0m")]
    public void Time_left_reads_days_and_hours_or_hours_and_minutes(long seconds, string first, string second)
    {
        Assert.Equal([first, second], RegularOfferCard.GetTimeLeft(Now + seconds, DateTimeOffset.FromUnixTimeSeconds(Now)));
        var card = Card(Offer(Code.NewPlayer, Now + seconds));
        Assert.Equal((first, second), (card.hours.Text, card.mins.Text));
    }

    /// <summary>
    /// The discount is (regular - price) / regular, rounded to a multiple of five: 800 to 300 is
    /// 62.5%, or 12.5 steps, which becomes 12 and so 60%. A small discount that rounds to 0% still
    /// shows the badge; only no discount at all, or no regular price, hides it.
    /// </summary>
    [Theory]
    [InlineData(2000, 1500, "25%\nOff")]
    [InlineData(1000, 700, "30%\nOff")]
    [InlineData(800, 300, "60%\nOff")] // 12.5 steps of five: halves go to the even step
    [InlineData(2000, 650, "70%\nOff")] // 13.5 steps
    [InlineData(1000, 975, "0%\nOff")] // 0.5 steps
    [InlineData(999, 999, null)]
    [InlineData(0, 499, null)] // no regular price, no discount to show
    public void The_badge_shows_the_first_options_discount_in_steps_of_five(long regular, long price, string? badge)
    {
        var card = Card(Offer(Code.NewPlayer, Now + 3_600, options: Option("a", price: price, regular: regular)));
        // A hidden badge is read as null, so text left in its label cannot pass for a shown one.
        Assert.Equal(badge, card.buyButtonCompanion.Element.ActiveSelf ? card.buyButtonCompanionText.Text : null);
    }

    [Theory]
    [InlineData(14UL, "10")]
    [InlineData(23UL, "20")]
    [InlineData(25UL, "25")]
    public void A_level_up_banner_shows_the_level_rounded_down_to_five(ulong level, string shown)
    {
        var card = Card(Offer(Code.LevelUpgrade, 0), level);
        Assert.Equal(shown, card.currentBannerInfo!.Level!.Text);
        // The offer is built with an end time of 0, and its card shows no countdown.
        Assert.False(card.timeLeft.Element.ActiveSelf);
    }

    /// <summary>
    /// One letter per step: r redeemed, o open, l locked. Locked steps show a teaser in place of
    /// their chips, and open is the index of the step the buy button sells.
    /// </summary>
    [Theory]
    [InlineData("rol", "$10,000|$20,000|SUPER DEAL", "R-L", 1)]
    [InlineData("oll", "$10,000|BIG DEAL|SUPER DEAL", "-LL", 0)]
    [InlineData("rro", "$10,000|$20,000|$30,000", "RR-", 2)]
    public void A_step_deal_shows_its_steps_and_buys_the_open_one(string states, string chips, string covers, int open)
    {
        var card = Card(Steps(states));
        var banner = card.currentBannerInfo!;
        Assert.Equal(Code.SequencedDeal, banner.OfferCode);
        Assert.Equal(chips, string.Join("|", banner.inBannerChips.Select(l => l.Text)));
        Assert.Equal(covers, new string(banner.coverPanel.Select(c =>
            !c.ActiveSelf ? '-' : c.GetChild(0).ActiveSelf ? 'R' : c.GetChild(1).ActiveSelf ? 'L' : '?').ToArray()));
        // These prices come with the offer itself; the fake would have answered "$step_0" and so
        // on.
        Assert.Equal(["$1.99", "$4.99", "$7.99"], banner.inBannerPrice.Select(l => l.Text));
        // Step n pays 10,000 * (n + 1) chips, so open step 1 reads $20,000.
        Assert.Equal("for\n" + $"${10_000 * (open + 1):N0}", card.buyButtonCompanionText.Text);

        card.Buybutton.Press();
        Assert.Equal(("step_" + open, Code.SequencedDeal, false), _f.Purchases.Bought.Single());
    }

    [Fact]
    public void Timed_seasonal_offers_show_their_own_art_and_countdown_look()
    {
        var card = Card(Offer(Code.Xmas2, Now + 7_200, asset: Metagame.Offer.Types.OfferAsset.Xmas));
        Assert.True(card.artLayOut_Xmas.ActiveSelf);
        Assert.False(card.artLayOut_Regular.ActiveSelf);
        // The seasonal look turns off the countdown's own graphic and switches on its third child
        // instead.
        Assert.False(card.timeLeft.Enabled);
        Assert.True(card.timeLeft.Element.GetChild(2).ActiveSelf);
        Assert.Equal(TexasHoldem.Art.ShopArt.Get(TexasHoldem.Art.ShopArt.FrameSeasonal), card.offerFrame.Sprite);
    }

    /// <summary>
    /// A build must fail loudly rather than show a half-filled card. The second case gives two
    /// options to a banner with fewer labels, and any exception type is accepted there.
    /// </summary>
    [Fact]
    public void An_offer_code_without_a_banner_or_with_more_options_than_labels_fails_its_build()
    {
        Assert.Throws<InvalidOperationException>(() => Card(Offer(Code.DoubleChips, 0)));
        Assert.ThrowsAny<Exception>(() => Card(Offer(Code.NewPlayer, 0, options: [Option("a"), Option("b")])));
    }

    [Theory]
    [InlineData("oll", false)]
    [InlineData("rro", false)] // its own record still shows the last step open
    [InlineData("rrr", true)]
    public void A_step_deal_pop_up_card_stays_open_after_a_purchase_until_its_last_step_is_redeemed(string states, bool closes)
    {
        var ui = _f.Screens.Navigation;
        var card = Card(Steps(states));
        // Marked as a pop-up only after the build, so the flag must be read when the purchase
        // event arrives.
        card.isPopUp = true;
        _f.Screens.InMain(() => ui.DisplayOfferPopUp(card.Element));
        EventManager.OnPopUpPurchaseSucceeded(Code.SequencedDeal);
        Assert.Equal(!closes, _f.Screens.PopUp.IsVisible);
    }

    [Fact]
    public void A_pop_up_card_of_another_code_closes_only_after_a_purchase_of_its_own_code()
    {
        var ui = _f.Screens.Navigation;
        var card = Card(Offer(Code.NewPlayer, Now + 3_600));
        card.isPopUp = true;
        _f.Screens.InMain(() => ui.DisplayOfferPopUp(card.Element));
        // A purchase of another offer raises the same event, so the card has to compare codes
        // before it closes.
        EventManager.OnPopUpPurchaseSucceeded(Code.PiggyBank);
        Assert.True(_f.Screens.PopUp.IsVisible);
        EventManager.OnPopUpPurchaseSucceeded(Code.NewPlayer);
        Assert.False(_f.Screens.PopUp.IsVisible);
    }

    [Fact]
    public void A_popcorn_card_sells_each_option_and_locks_out_the_redeemed_ones()
    {
        var card = PopCornOfferCard.Create(_f.Screens.Canvas.Element);
        card.purchases = _f.Purchases;
        var offer = Offer(Code.PopcornBucket, Now + 3_600, options: [Option("p1", 12_000), Option("p2", 35_000)]);
        card.BuildCard(offer, 0);
        _f.Host.Step();
        Assert.Equal(["$12,000", "$35,000"], card.amountText.Take(2).Select(l => l.Text));
        Assert.Equal(["$p1", "$p2"], card.priceText.Take(2).Select(l => l.Text));
        // Two options fill the first two places, and the unused third is hidden together with its
        // parent.
        Assert.False(card.Buybutton[2].Element.Parent!.ActiveSelf);

        card.Buybutton[1].Press();
        // The change is made on a clone, so the offer the card already holds stays as it was and
        // only UpdateCard can lock the first button.
        var redeemed = offer.Clone();
        redeemed.Options[0].Redeemed = true;
        card.UpdateCard(redeemed);
        Assert.False(card.Buybutton[0].Interactable);
        Assert.True(card.Buybutton[1].Interactable);
        Assert.Equal(("p2", Code.PopcornBucket, false), _f.Purchases.Bought.Single());
    }
}
