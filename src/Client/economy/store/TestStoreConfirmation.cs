using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace TexasHoldem.Store;

/// <summary>
/// The test store's stand-in for the platform's purchase sheet: a modal prompt of its own over every screen and
/// pop-up, outside the screen stack, so whatever the purchase started from (a card in a pop-up) stays as it was.
/// </summary>
public static partial class TestStoreConfirmation
{
    public const string TXT_TEST_PURCHASE = "Test purchase: nothing is charged";
    public const string TXT_BUY = "Buy";
    public const string TXT_CANCEL = "Cancel";

    /// <summary>True when the player chose to buy; false when he cancelled or the sheet went away otherwise.</summary>
    public static async Task<bool> Ask(Product product)
    {
        var ui = UIManager.Instance;
        var host = GameHost.Current;
        if (ui?.popupHolder is not { IsDestroyed: false } parent || host == null)
        {
            return false;
        }

        var view = Build(parent);
        view.header!.Text = Title(product);
        bool? choice = null;
        void Choose(bool buy)
        {
            if (choice != null)
            {
                return;
            }

            choice = buy;
            ScreenSlide.Y(view.holder!, HiddenY, () => Element.Destroy(view.Element));
        }

        view.positive!.OnClick.AddListener(() => Choose(true));
        view.negative!.OnClick.AddListener(() => Choose(false));

        // A platform's payment sheet takes the focus, which hides the shop's purchase overlay; so does this one.
        (ui.GetScreenByType(ScreenType.Shop) as IPurchaseOverlay)?.HideLoadingScreen();
        ScreenSlide.Y(view.holder!, 0f);
        await host.Tasks.WaitUntil(() => choice != null || view.IsDestroyed || view.Element.IsDestroyed);
        return choice == true;
    }

    public static string Title(Product product)
    {
        var metadata = product.metadata;
        return metadata == null
            ? TXT_TEST_PURCHASE
            : metadata.localizedTitle + " for " + metadata.localizedPriceString + "\n" + TXT_TEST_PURCHASE;
    }
}
