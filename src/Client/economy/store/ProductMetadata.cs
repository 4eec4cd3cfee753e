namespace TexasHoldem.Store;

/// <summary>What the store tells about a product in the player's own currency.</summary>
public sealed class ProductMetadata
{
    public ProductMetadata(string localizedPriceString, decimal localizedPrice, string isoCurrencyCode, string localizedTitle)
    {
        this.localizedPriceString = localizedPriceString;
        this.localizedPrice = localizedPrice;
        this.isoCurrencyCode = isoCurrencyCode;
        this.localizedTitle = localizedTitle;
    }

    /// <summary>The store's formatted price, with the currency sign ("$4.99").</summary>
    public string localizedPriceString { get; }

    public decimal localizedPrice { get; }

    public string isoCurrencyCode { get; }

    public string localizedTitle { get; }
}
