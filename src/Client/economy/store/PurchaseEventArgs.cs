namespace TexasHoldem.Store;

/// <summary>A purchase the store delivers, with its receipt and transaction id on the product.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product purchasedProduct { get; } = purchasedProduct;
}
