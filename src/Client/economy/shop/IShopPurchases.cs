namespace TexasHoldem.UI;

/// <summary>
/// What the shop, its cards and the promotional pop-up ask of the purchase manager. Prices are awaited on the frame
/// loop; a price the store cannot give reads "Buy".
/// </summary>
public interface IShopPurchases
{
    bool IsInitialized { get; }

    /// <summary>Opens the store connection with the chip packs' product ids.</summary>
    Task InitializePurchasing(List<string> skus);

    /// <summary>Registers the product ids the store's catalogue lacks; the list stays the caller's (copy it to keep it).</summary>
    Task AddNewProductID(List<string> productIds);

    Task<string> GetProductLocalizedPrice(string productId);

    void BuyProductID(string productId, Metagame.Offer offer, bool isPopUp);

    void BuyProductID_Chips(string productId, Metagame.OfferCode offerCode, Metagame.ShopItem shopItem);
}
