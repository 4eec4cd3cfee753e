namespace TexasHoldem.Store;

/// <summary>The shop's purchase overlay, shown while the store handles a purchase.</summary>
public interface IPurchaseOverlay
{
    void ShowLoadingScreen();

    void HideLoadingScreen();
}
