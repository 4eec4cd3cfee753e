namespace TexasHoldem.Store;

/// <summary>The store's catalogue: the products it knows, in the order they were registered.</summary>
public sealed class ProductCollection
{
    private readonly List<Product> _all = [];
    private readonly Dictionary<string, Product> _byId = new(StringComparer.Ordinal);

    public IReadOnlyList<Product> all => _all;

    /// <summary>The product whose definition id is <paramref name="id"/>, or none.</summary>
    public Product? WithID(string? id) => id != null && _byId.TryGetValue(id, out var product) ? product : null;

    internal void Add(Product product)
    {
        if (_byId.TryAdd(product.definition.id, product))
        {
            _all.Add(product);
        }
    }
}
