using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.ShopCards;
using TexasHoldem.UI;

/// <summary>The multi-option offer: one amount, price and buy button per option, with the offer's countdown.</summary>
public partial class PopCornOfferCard : Component, IPurchasable<Metagame.Offer>
{
    public Label offerHeader = null!;
    public Label hours = null!;
    public Label mins = null!;
    public Label descriptionText = null!;
    public Label[] amountText = [];
    public Label[] priceText = [];
    private readonly OfferTimeLeft _timeLeft = new();
    public Button[] Buybutton = [];

    /// <summary>The purchase manager the buy buttons and the prices go to.</summary>
    public IShopPurchases purchases = PurchaseManagerLink.Default;

    /// <summary>The clock the remaining time is read from.</summary>
    public Func<DateTimeOffset> utcNow = () => DateTimeOffset.UtcNow;

    /// <summary>The last price fill (tests wait for it).</summary>
    public Task? PriceFill { get; private set; }

    public Metagame.Offer? currentCardItem { get; set; }

    public Element cardSceneObject { get; set; } = null!;

    public bool isPopUp { get; set; }

    public void BuildCard(Metagame.Offer cardItem, int x)
    {
        isPopUp = false;
        cardSceneObject = Element;
        currentCardItem = cardItem;
        offerHeader.Text = cardItem.Title;
        SetTimeLeft();
        descriptionText.Text = cardItem.Description;
        for (var k = 0; k < cardItem.Options.Count; k++)
        {
            amountText[k].Text = Money(cardItem.Options[k].Quantity);
            var option = k;
            Buybutton[k].OnClick.RemoveAllListeners();
            Buybutton[k].OnClick.AddListener(() => OnBuyButtonClicked(option));
        }

        // Rows beyond the offer's options stay out of view.
        for (var k = 0; k < Buybutton.Length; k++)
        {
            Buybutton[k].Element.Parent?.SetActive(k < cardItem.Options.Count);
        }

        PriceFill = FillPrices(cardItem);
    }

    public void UpdateCard(Metagame.Offer cardItem)
    {
        // The same offer again (each profile reply brings it) keeps the amounts as written.
        var changed = !cardItem.Equals(currentCardItem);
        currentCardItem = cardItem;
        SetTimeLeft();
        UpdateButtons();
        for (var k = 0; changed && k < cardItem.Options.Count; k++)
        {
            amountText[k].Text = Money(cardItem.Options[k].Quantity);
        }
    }

    /// <summary>Redeemed and locked options can no longer be bought; every price is asked again.</summary>
    public void UpdateButtons()
    {
        if (currentCardItem is not { } offer)
        {
            return;
        }

        for (var k = 0; k < offer.Options.Count; k++)
        {
            if (offer.Options[k].Redeemed || offer.Options[k].Locked)
            {
                Buybutton[k].Interactable = false;
            }
        }

        PriceFill = FillPrices(offer);
    }

    public void SetTimeLeft()
    {
        if (currentCardItem is not { } offer)
        {
            return;
        }

        _timeLeft.Show(hours, mins, offer.ExpiryTime, utcNow());
    }

    public string[] GetTimeLeft(long unixTimeStamp) => RegularOfferCard.GetTimeLeft(unixTimeStamp, utcNow());

    public void OnBuyButtonClicked(int i)
    {
        if (currentCardItem is { } offer && i >= 0 && i < offer.Options.Count)
        {
            purchases.BuyProductID(offer.Options[i].SkuCode, offer, isPopUp);
        }
    }

    public void OnPopUpPurchaseSucceeded(Metagame.OfferCode offerCode)
    {
        if (!isPopUp || currentCardItem is not { } offer || offer.Code != offerCode)
        {
            return;
        }

        if (offer.Code == Metagame.OfferCode.SequencedDeal)
        {
            UpdateButtons();
            if (offer.Options.Count == 0 || !offer.Options[^1].Redeemed)
            {
                return;
            }
        }

        UIManager.Instance?.HideTopScreen();
    }

    protected override void OnEnable() => EventManager.OnPopUpPurchaseSucceeded += OnPopUpPurchaseSucceeded;

    protected override void OnDisable() => EventManager.OnPopUpPurchaseSucceeded -= OnPopUpPurchaseSucceeded;

    // One price after the other, as the store answers them.
    private async Task FillPrices(Metagame.Offer offer)
    {
        for (var k = 0; k < offer.Options.Count; k++)
        {
            var price = await purchases.GetProductLocalizedPrice(offer.Options[k].SkuCode);
            if (IsDestroyed)
            {
                return;
            }

            priceText[k].Text = price;
        }
    }

    private static string Money(long amount) => Constants.FormatMoneyAmount(amount, Constants.DEFAULT_CULTURE);
}
