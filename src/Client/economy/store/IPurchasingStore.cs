namespace TexasHoldem.Store;

/// <summary>The store purchasing library: opens the connection for a set of products and talks to one listener.</summary>
public interface IPurchasingStore
{
    /// <summary>The listener the store calls; a later purchase manager takes the connection over by setting it.</summary>
    IStoreListener? Listener { get; set; }

    /// <summary>Opens the connection; the answer comes as OnInitialized or OnInitializeFailed.</summary>
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}
