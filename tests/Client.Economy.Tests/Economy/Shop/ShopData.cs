/*
 * Builds packs, offer options, offers and profiles with defaults, so that a test names just the
 * values it checks. Steps goes through Offer, and Profile gathers packs and offers into one
 * message whose current time is Now. Expiry times are absolute, so a running offer needs one
 * reckoned from Now.
 */
using static Metagame.Offer.Types;

namespace Client.Tests.Economy.Shop;

/// <summary>Profiles and offers for the shop's tests; times are unix seconds around <see cref="Now"/>.</summary>
internal static class ShopData
{
    public const long Now = 1_800_000_000;

    /// <summary>
    /// Without a sku the code comes from the chips: Pack(70_000) gives "pack_70000" at 700 cents,
    /// by integer division.
    /// </summary>
    public static Metagame.ShopItem Pack(long chips, string? sku = null) =>
        new() { QuantityChips = chips, SkuCode = sku ?? "pack_" + chips, PriceCent = chips / 100 };

    public static OfferOption Option(string sku, long quantity = 10_000, long price = 499, long regular = 499, bool redeemed = false, bool locked = false) =>
        new() { SkuCode = sku, Quantity = quantity, Price = price, RegularPrice = regular, Redeemed = redeemed, Locked = locked, Type = OfferType.Chips };

    public static Metagame.Offer Offer(Metagame.OfferCode code, long expiry, string title = "Offer", OfferAsset asset = OfferAsset.Regular,
        bool login = false, params OfferOption[] options)
    {
        var offer = new Metagame.Offer { Code = code, Title = title, Description = "About " + title, ExpiryTime = expiry, Asset = asset, LoginPopup = login };
        // An offer given no options still gets one to sell, its sku the lower-cased code:
        // NewPlayer becomes "newplayer", which tests expect among the added products.
        offer.Options.AddRange(options.Length > 0 ? options : [Option(code.ToString().ToLowerInvariant())]);
        return offer;
    }

    /// <summary>A step deal whose options are written "r" redeemed, "o" open, "l" locked.</summary>
    public static Metagame.Offer Steps(string states, OfferAsset asset = OfferAsset.Regular, long expiry = 0) =>
        Offer(Metagame.OfferCode.SequencedDeal, expiry, "Step Up", asset, false,
            states.Select((s, k) => Option("step_" + k, 10_000 * (k + 1), 199 + 300 * k, 199 + 300 * k, redeemed: s == 'r', locked: s == 'l')).ToArray());

    public static Metagame.Profile Profile(IEnumerable<Metagame.ShopItem>? packs = null, params Metagame.Offer[] offers)
    {
        var profile = new Metagame.Profile { Level = 14, CurrentTimeSec = Now };
        profile.ShopItems.AddRange(packs ?? []);
        profile.AvailableOffers.AddRange(offers);
        return profile;
    }
}
