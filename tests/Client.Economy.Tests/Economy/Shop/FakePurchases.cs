using TexasHoldem.UI;

namespace Client.Tests.Economy.Shop;

/// <summary>A purchase manager that answers every price at once ("$" and the id) and records what it was asked.</summary>
internal sealed class FakePurchases : IShopPurchases
{
    public bool IsInitialized { get; set; }

    public List<List<string>> Initialized { get; } = [];

    public List<List<string>> Added { get; } = [];

    public List<(string Sku, Metagame.OfferCode Code, bool PopUp)> Bought { get; } = [];

    /// <summary>When set, prices wait for it.</summary>
    public TaskCompletionSource? PriceGate { get; set; }

    public Task InitializePurchasing(List<string> skus)
    {
        Initialized.Add(skus);
        IsInitialized = true;
        return Task.CompletedTask;
    }

    public Task AddNewProductID(List<string> productIds)
    {
        // The shop fills the same list again at its next pass.
        Added.Add([.. productIds]);
        return Task.CompletedTask;
    }

    public async Task<string> GetProductLocalizedPrice(string productId)
    {
        if (PriceGate != null)
        {
            await PriceGate.Task;
        }

        return "$" + productId;
    }

    public void BuyProductID(string productId, Metagame.Offer offer, bool isPopUp) => Bought.Add((productId, offer.Code, isPopUp));

    public void BuyProductID_Chips(string productId, Metagame.OfferCode offerCode, Metagame.ShopItem shopItem) =>
        Bought.Add((productId, offerCode, false));
}
