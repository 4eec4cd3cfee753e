namespace TexasHoldem.Store;

/// <summary>
/// One product of the store's catalogue. The transaction id and the receipt belong to the product's latest
/// purchase; both are empty until the store delivers one.
/// </summary>
public sealed class Product
{
    public Product(ProductDefinition definition, ProductMetadata? metadata, bool availableToPurchase)
    {
        this.definition = definition;
        this.metadata = metadata;
        this.availableToPurchase = availableToPurchase;
    }

    public ProductDefinition definition { get; }

    /// <summary>None while the store has not described the product.</summary>
    public ProductMetadata? metadata { get; internal set; }

    public bool availableToPurchase { get; internal set; }

    public string? transactionID { get; internal set; }

    public string? receipt { get; internal set; }

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}
