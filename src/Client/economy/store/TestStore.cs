using System.Security.Cryptography;
using Engine;

namespace TexasHoldem.Store;

/// <summary>
/// The store used while the stand-in game server runs in this process. It sells what the catalogue knows (the
/// stand-in world's products), asks the player with a plain confirmation instead of a payment sheet, and delivers a
/// receipt signed with the key it shares with that stand-in. A purchase the listener answers as pending stays
/// here until it is confirmed. Main thread only.
/// </summary>
public sealed class TestStore : IPurchasingStore, IStoreController, IExtensionProvider
{
    private readonly byte[] _key;
    private readonly Func<string, ProductMetadata?> _catalogue;
    private readonly Func<Product, Task<bool>> _confirm;
    private readonly Func<string?> _account;
    private readonly ProductCollection _products = new();
    private readonly Dictionary<string, string> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _confirmed = [];
    private Product? _purchasing;

    /// <param name="account">The signed-in account a purchase is made for (its receipt is bound to it, as a real
    /// store binds a purchase to the account token it was started with).</param>
    public TestStore(byte[] key, Func<string, ProductMetadata?> catalogue, Func<Product, Task<bool>>? confirm = null, Func<string?>? account = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 16)
        {
            throw new ArgumentException("The receipt key is too short.", nameof(key));
        }

        _key = key;
        _catalogue = catalogue;
        _confirm = confirm ?? TestStoreConfirmation.Ask;
        _account = account ?? (() => null);
    }

    // Bought while no listener was there (its manager went away with its scene): handed to the next one.
    private readonly List<Product> _undelivered = [];
    private IStoreListener? _listener;

    public IStoreListener? Listener
    {
        get => _listener;
        set
        {
            _listener = value;
            if (value == null)
            {
                return;
            }

            var waiting = _undelivered.ToArray();
            _undelivered.Clear();
            foreach (var product in waiting)
            {
                Deliver(product);
            }
        }
    }

    public ProductCollection products => _products;

    /// <summary>Transaction ids delivered but not yet confirmed, with their product ids.</summary>
    public IReadOnlyDictionary<string, string> PendingTransactions => _pending;

    /// <summary>Transaction ids consumed, in order (confirmed, or answered as complete).</summary>
    public IReadOnlyList<string> ConfirmedTransactions => _confirmed;

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        Listener = listener;
        foreach (var definition in builder.products)
        {
            Describe(definition);
        }

        if (!_products.all.Any(p => p.availableToPurchase))
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }

        listener.OnInitialized(this, this);
    }

    public void FetchAdditionalProducts(HashSet<ProductDefinition> additionalProducts, Action successCallback, Action<InitializationFailureReason> failCallback)
    {
        // Products the world did not sell before (an offer announced ahead of the profile) may be on sale by now.
        foreach (var product in _products.all.Where(p => !p.availableToPurchase).ToArray())
        {
            Describe(product.definition);
        }

        foreach (var definition in additionalProducts)
        {
            Describe(definition);
        }

        successCallback();
    }

    public void InitiatePurchase(Product product)
    {
        if (!product.availableToPurchase)
        {
            Describe(product.definition);
        }

        if (!ReferenceEquals(_products.WithID(product.definition.id), product) || !product.availableToPurchase)
        {
            Listener?.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable);
            return;
        }

        if (_purchasing != null)
        {
            Listener?.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }

        _purchasing = product;
        AskAndDeliver(product).Forget();
    }

    public void ConfirmPendingPurchase(Product product)
    {
        var transaction = product.transactionID;
        if (transaction != null && _pending.Remove(transaction))
        {
            _confirmed.Add(transaction);
        }
    }

    public IAppleExtensions? GetAppleExtensions() => null;

    private void Describe(ProductDefinition definition)
    {
        var metadata = _catalogue(definition.id);
        var known = _products.WithID(definition.id);
        if (known != null)
        {
            known.metadata ??= metadata;
            known.availableToPurchase |= metadata != null;
            return;
        }

        _products.Add(new Product(definition, metadata, metadata != null));
    }

    private async Task AskAndDeliver(Product product)
    {
        bool buy;
        try
        {
            buy = await _confirm(product);
        }
        finally
        {
            _purchasing = null;
        }

        if (!buy)
        {
            Listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
            return;
        }

        var transaction = "test-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        product.transactionID = transaction;
        product.receipt = TestStoreReceipt.Create(_key, product.definition.id, transaction, _account() ?? "");
        _pending[transaction] = product.definition.id;
        Deliver(product);
    }

    private void Deliver(Product product)
    {
        if (_listener == null)
        {
            _undelivered.Add(product);
            return;
        }

        if (_listener.ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Complete)
        {
            ConfirmPendingPurchase(product);
        }
    }
}
