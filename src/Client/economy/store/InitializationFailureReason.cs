namespace TexasHoldem.Store;

/// <summary>Why the store connection did not open (or a product fetch failed).</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}
