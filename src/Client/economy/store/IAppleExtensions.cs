namespace TexasHoldem.Store;

/// <summary>The one Apple store extra the game uses.</summary>
public interface IAppleExtensions
{
    /// <summary>Asks the store to deliver earlier transactions again; the callback says whether the request succeeded.</summary>
    void RestoreTransactions(Action<bool> callback);
}
