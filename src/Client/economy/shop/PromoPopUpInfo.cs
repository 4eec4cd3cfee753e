using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.Utils;

/// <summary>
/// One art layout of the promotional pop-up, drawn for one offer code: an amount (in its box), a price and a cover
/// per option, and the buy button. A sequenced deal shows its steps and buys the open one.
/// </summary>
public class PromoPopUpInfo : Component
{
    public const string TXT_MISMATCH = "MissMatch, offer options do not match the popup chosen";

    public Metagame.OfferCode offerCode;
    public Label[] price = [];
    public Label[] amount = [];
    public Button[] BuyButtons = [];
    public Element[] coverPanel = [];
    public Metagame.Offer? currentOfferItem;
    public int currentOption;

    /// <summary>The pop-up screen this layout belongs to; purchases count only while it is shown.</summary>
    public PromotionalPopUpScreen? screen;

    /// <summary>The purchase manager the buy button and the prices go to.</summary>
    public IShopPurchases purchases = PurchaseManagerLink.Default;

    /// <summary>The shop whose current offers a sequenced deal is refreshed from.</summary>
    public Func<ShopScreen?> shop = () => UIManager.Instance?.GetScreenByType(ScreenType.Shop) as ShopScreen;

    /// <summary>The last fill (tests wait for it).</summary>
    public Task? Fill { get; private set; }

    private int _fills;

    /// <summary>Fills the layout; the prices arrive one after the other, and only then does the button buy.</summary>
    public Task PopulatePopUp(Metagame.Offer offer)
    {
        Fill = Populate(offer, ++_fills);
        return Fill;
    }

    public void OnBuyButtonClicked()
    {
        if (currentOfferItem is { } offer && currentOption < offer.Options.Count)
        {
            purchases.BuyProductID(offer.Options[currentOption].SkuCode, offer, true);
        }
    }

    public void OnPopUpPurchaseSucceeded(Metagame.OfferCode code)
    {
        if (screen is { IsVisible: false } || currentOfferItem is not { } offer || offer.Code != code)
        {
            return;
        }

        if (code == Metagame.OfferCode.SequencedDeal)
        {
            // The purchase manager fetched the profile before raising this: the shop's card has the deal's next step.
            currentOfferItem = shop()?.GetOfferByCode(code);
            if (currentOfferItem != null)
            {
                Fill = UpdateInBannerInfo(++_fills);
                return;
            }
        }

        UIManager.Instance?.HideTopScreen();
    }

    /// <summary>The steps of a sequenced deal: locked steps covered with the lock, redeemed ones marked, the open one bought.</summary>
    public Task UpdateInBannerInfo() => Fill = UpdateInBannerInfo(++_fills);

    protected override void OnEnable() => EventManager.OnPopUpPurchaseSucceeded += OnPopUpPurchaseSucceeded;

    protected override void OnDisable() => EventManager.OnPopUpPurchaseSucceeded -= OnPopUpPurchaseSucceeded;

    private async Task Populate(Metagame.Offer offer, int fill)
    {
        currentOfferItem = offer;
        if (offer.Options.Count != amount.Length)
        {
            Debugger.LogWarning(TXT_MISMATCH, DebugType.IAP);
        }

        var count = Math.Min(offer.Options.Count, amount.Length);
        for (var k = 0; k < count; k++)
        {
            amount[k].Text = Money(offer.Options[k].Quantity);
            var text = await purchases.GetProductLocalizedPrice(offer.Options[k].SkuCode);
            if (IsStale(fill))
            {
                return;
            }

            if (k < price.Length)
            {
                price[k].Text = text;
            }
        }

        if (BuyButtons.Length > 0)
        {
            BuyButtons[0].OnClick.RemoveAllListeners();
            BuyButtons[0].OnClick.AddListener(OnBuyButtonClicked);
        }

        if (offer.Code == Metagame.OfferCode.SequencedDeal)
        {
            if (!await FirstPriceEverywhere(offer, fill))
            {
                return;
            }

            await UpdateInBannerInfo(fill);
        }
    }

    private async Task UpdateInBannerInfo(int fill)
    {
        if (currentOfferItem is not { } offer)
        {
            return;
        }

        var count = Math.Min(offer.Options.Count, Math.Min(amount.Length, coverPanel.Length));
        for (var k = 0; k < count; k++)
        {
            var option = offer.Options[k];
            var text = await purchases.GetProductLocalizedPrice(option.SkuCode);
            if (IsStale(fill))
            {
                return;
            }

            if (k < price.Length)
            {
                price[k].Text = text;
            }

            var box = amount[k].Element.Parent ?? amount[k].Element;
            var cover = coverPanel[k];
            if (option.Locked)
            {
                box.SetActive(false);
                cover.SetActive(true);
                cover.GetChild(0).SetActive(false);
                cover.GetChild(1).SetActive(true);
                continue;
            }

            amount[k].Text = Money(option.Quantity);
            box.SetActive(true);
            if (option.Redeemed)
            {
                cover.SetActive(true);
                cover.GetChild(0).SetActive(true);
            }
            else
            {
                currentOption = k;
                cover.SetActive(false);
                cover.GetChild(0).SetActive(false);
            }

            cover.GetChild(1).SetActive(false);
        }

        await FirstPriceEverywhere(offer, fill);
    }

    // Every price label of a deal shows its first step's price.
    private async Task<bool> FirstPriceEverywhere(Metagame.Offer offer, int fill)
    {
        if (offer.Options.Count == 0)
        {
            return true;
        }

        foreach (var label in price)
        {
            var text = await purchases.GetProductLocalizedPrice(offer.Options[0].SkuCode);
            if (IsStale(fill))
            {
                return false;
            }

            label.Text = text;
        }

        return true;
    }

    // A later fill (the pop-up opened again, or a purchase refreshed it) takes over from an earlier one.
    private bool IsStale(int fill) => IsDestroyed || fill != _fills;

    private static string Money(long value) => Constants.FormatMoneyAmount(value, Constants.DEFAULT_CULTURE);
}
