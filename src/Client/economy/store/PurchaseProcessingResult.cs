namespace TexasHoldem.Store;

/// <summary>The listener's answer to a delivered purchase: consumed now, or held until it is confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}
