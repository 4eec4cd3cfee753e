namespace TexasHoldem.Store;

/// <summary>A delivered purchase whose receipt the game server has not answered yet, with what was bought.</summary>
public sealed record PendingPurchase(string transactionID, string productID, string receipt, TexasHoldem.Managers.IAPManager.CurrentItemToPurchaseData record);
