using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>
/// The shop's way to the lobby's purchase manager. Without one (views built alone) nothing opens, nothing is bought
/// and every price reads "Buy".
/// </summary>
public sealed class PurchaseManagerLink : IShopPurchases
{
    public static readonly PurchaseManagerLink Default = new();

    private static IAPManager? Manager => IAPManager.Instance;

    public bool IsInitialized => Manager?.IsInitialized ?? false;

    public Task InitializePurchasing(List<string> skus) => Manager?.InitializePurchasing(skus) ?? Task.CompletedTask;

    public Task AddNewProductID(List<string> productIds) => Manager?.AddNewProductID(productIds) ?? Task.CompletedTask;

    public Task<string> GetProductLocalizedPrice(string productId) =>
        Manager?.GetProductLocalizedPrice(productId) ?? Task.FromResult(IAPManager.TXT_BUY);

    public void BuyProductID(string productId, Metagame.Offer offer, bool isPopUp) => Manager?.BuyProductID(productId, offer, isPopUp);

    public void BuyProductID_Chips(string productId, Metagame.OfferCode offerCode, Metagame.ShopItem shopItem) =>
        Manager?.BuyProductID_Chips(productId, offerCode, shopItem);
}
