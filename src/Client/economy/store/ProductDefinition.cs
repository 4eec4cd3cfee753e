namespace TexasHoldem.Store;

/// <summary>A product as the game registers it: its id (the server's sku code), the store's own id and its kind.</summary>
public sealed class ProductDefinition : IEquatable<ProductDefinition>
{
    public ProductDefinition(string id, ProductType type, string? storeSpecificId = null, bool enabled = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        this.id = id;
        this.type = type;
        this.storeSpecificId = string.IsNullOrEmpty(storeSpecificId) ? id : storeSpecificId;
        this.enabled = enabled;
    }

    public string id { get; }

    public string storeSpecificId { get; }

    public ProductType type { get; }

    public bool enabled { get; }

    public bool Equals(ProductDefinition? other) => other != null && string.Equals(id, other.id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as ProductDefinition);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(id);
}
