/*
 * Checks the shop offers that WorldCatalog builds for a given time, without starting a server:
 * which kinds of card are present, and which offer asks to be shown at login.
 */
using Metagame;
using StandInServer.World;

namespace StandInServer.Tests;

public sealed class ShopCatalogueTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offers_hold_one_of_each_card_kind_and_only_the_seasonal_one_asks_for_a_login_pop_up(bool loginPopUp)
    {
        // A fixed time is passed in, so expiry times can be compared with the same value the
        // offers were built from.
        const long now = 1_800_000_000;
        var offers = WorldCatalog.Offers(now, loginPopUp).ToList();

        // Equal counts mean that no offer code appears twice.
        Assert.Equal(offers.Count, offers.Select(o => o.Code).Distinct().Count());
        Assert.Contains(offers, o => o.ExpiryTime > now && o.Asset == Offer.Types.OfferAsset.Regular && o.Options[0].RegularPrice > o.Options[0].Price);
        Assert.Contains(offers, o => o.ExpiryTime == 0 && o.Code == OfferCode.SequencedDeal && o.Options.Count(p => p.Locked) == 2);
        Assert.Contains(offers, o => o.ExpiryTime == 0 && o.Code == OfferCode.LevelUpgrade);
        Assert.Contains(offers, o => o.ExpiryTime > now && o.Code == OfferCode.PopcornBucket && o.Options.Count == 3);
        Assert.Contains(offers, o => o.ExpiryTime > now && o.Code == OfferCode.Xmas1 && o.Asset == Offer.Types.OfferAsset.Xmas);
        // With the flag off the expected list is empty; with it on, exactly one offer may ask.
        Assert.Equal(loginPopUp ? [OfferCode.Xmas1] : [], offers.Where(o => o.LoginPopup).Select(o => o.Code));
        Assert.DoesNotContain(offers, o => o.ExpiryTime == -1);
    }

    [Fact]
    public void Another_offer_can_ask_for_the_login_pop_up_in_place_of_the_seasonal_one()
    {
        var offers = WorldCatalog.Offers(1_800_000_000, loginPopUp: true, loginOffer: OfferCode.SequencedDeal);

        Assert.Equal([OfferCode.SequencedDeal], offers.Where(o => o.LoginPopup).Select(o => o.Code));
    }
}
