namespace TexasHoldem.Store;

/// <summary>Platform extras of the store connection.</summary>
public interface IExtensionProvider
{
    /// <summary>The Apple store's extras; none on other platforms.</summary>
    IAppleExtensions? GetAppleExtensions();
}
