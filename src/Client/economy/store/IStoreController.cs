namespace TexasHoldem.Store;

/// <summary>The open store connection: its catalogue, purchases, and the confirmation of pending purchases.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    /// <summary>Starts a purchase; the answer comes later as ProcessPurchase or OnPurchaseFailed.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Adds products to the catalogue after the connection opened.</summary>
    void FetchAdditionalProducts(HashSet<ProductDefinition> additionalProducts, Action successCallback, Action<InitializationFailureReason> failCallback);

    /// <summary>Consumes a purchase the listener answered as pending.</summary>
    void ConfirmPendingPurchase(Product product);
}
