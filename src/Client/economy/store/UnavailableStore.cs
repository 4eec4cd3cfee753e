namespace TexasHoldem.Store;

/// <summary>
/// The store on a machine that has none: the connection never opens, so no product can be priced or bought.
/// </summary>
public sealed class UnavailableStore : IPurchasingStore
{
    public IStoreListener? Listener { get; set; }

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        Listener = listener;
        listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
    }
}
