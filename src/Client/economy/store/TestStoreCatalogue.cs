using System.Globalization;

namespace TexasHoldem.Store;

/// <summary>
/// What the test store sells: the chip packs and offer options the game server's profile lists, at the profile's
/// prices in US dollars.
/// </summary>
public static class TestStoreCatalogue
{
    public static Func<string, ProductMetadata?> FromProfile(Func<Metagame.Profile?> profile) => id =>
    {
        var current = profile();
        if (current == null)
        {
            return null;
        }

        foreach (var item in current.ShopItems)
        {
            if (item.SkuCode == id)
            {
                return Metadata(item.PriceCent, item.QuantityChips.ToString("N0", CultureInfo.InvariantCulture) + " Chips");
            }
        }

        foreach (var offer in current.AvailableOffers)
        {
            foreach (var option in offer.Options)
            {
                if (option.SkuCode == id)
                {
                    return Metadata(option.Price, offer.Title);
                }
            }
        }

        return null;
    };

    public static ProductMetadata Metadata(long cents, string title)
    {
        var price = cents / 100m;
        return new ProductMetadata("$" + price.ToString("N2", CultureInfo.InvariantCulture), price, "USD", title);
    }
}
