/*
 * Gathers product definitions in the order added, without repeats; IAPManager fills one and passes
 * it to the store's Initialize.
 */
namespace TexasHoldem.Store;

/// <summary>The products to register when the store connection opens.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = [];

    /// <summary>
    /// Returns the live list, not a copy, so later additions show through a reference already
    /// handed out.
    /// </summary>
    public IReadOnlyList<ProductDefinition> products => _products;

    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        // Contains relies on ProductDefinition's equality; an equal definition is skipped silently
        // and the first keeps its place.
        var definition = new ProductDefinition(id, type);
        if (!_products.Contains(definition))
        {
            _products.Add(definition);
        }

        return this;
    }
}
