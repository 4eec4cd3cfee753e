using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace TexasHoldem.Store;

/// <summary>The test store's stand-in for the platform's purchase sheet: a plain pop-up that says nothing is charged.</summary>
public static class TestStoreConfirmation
{
    public const string TXT_TEST_PURCHASE = "Test purchase: nothing is charged";
    public const string TXT_BUY = "Buy";
    public const string TXT_CANCEL = "Cancel";

    /// <summary>True when the player chose to buy; false when he cancelled or the pop-up went away otherwise.</summary>
    public static async Task<bool> Ask(Product product)
    {
        var ui = UIManager.Instance;
        var host = GameHost.Current;
        if (ui == null || host == null)
        {
            return false;
        }

        bool? choice = null;
        var data = new PopUpData(false)
        {
            title = Title(product),
            positiveButtonEnabled = true,
            positiveButtonText = TXT_BUY,
            negativeButtonEnabled = true,
            negativeButtonText = TXT_CANCEL,
        };
        data.OnPositiveButtonClick.AddListener(() => Choose(ui, ref choice, true));
        data.OnNegativeButtonClick.AddListener(() => Choose(ui, ref choice, false));
        // A platform's payment sheet takes the focus, which hides the shop's purchase overlay; so does this one.
        (ui.GetScreenByType(ScreenType.Shop) as IPurchaseOverlay)?.HideLoadingScreen();
        ui.ShowPopUp(data);
        var popUp = ui.GetScreenByType(ScreenType.PopUp) as PopUpScreen;
        // The back key closes the pop-up without a choice: that is a cancel.
        await host.Tasks.WaitUntil(() => choice != null || popUp == null || !ReferenceEquals(popUp.Data, data) || !popUp.IsVisible);
        return choice == true;
    }

    public static string Title(Product product)
    {
        var metadata = product.metadata;
        return metadata == null
            ? TXT_TEST_PURCHASE
            : metadata.localizedTitle + " for " + metadata.localizedPriceString + "\n" + TXT_TEST_PURCHASE;
    }

    private static void Choose(UIManager ui, ref bool? choice, bool buy)
    {
        if (choice != null)
        {
            return;
        }

        choice = buy;
        ui.HideTopScreen();
    }
}
