using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.UI;

namespace TexasHoldem.ShopCards;

/// <summary>
/// One chip pack of the shop. Its amount doubles while the profile offers double chips; its picture and ribbon
/// follow its place among the packs sorted by chips.
/// </summary>
public partial class ChipCard : Component, IPurchasable<Metagame.ShopItem>
{
    public const string TXT_POPULAR = "POPULAR";
    public const string TXT_BEST_DEAL = "BEST DEAL";
    public const int PopularPosition = 2;
    public const int BestDealPosition = 5;

    public Image chipMainPic = null!;
    public Label ChipAmount = null!;
    public Label Price = null!;
    public Label ChipLabel = null!;
    public Button Buybutton = null!;
    public Sprite[] chipMainPicRes = [];
    public bool currentAmountIsDoubled;
    private long? _shownChips;

    /// <summary>The purchase manager the buy button and the price go to.</summary>
    public IShopPurchases purchases = PurchaseManagerLink.Default;

    /// <summary>The last price fill (tests wait for it).</summary>
    public Task? PriceFill { get; private set; }

    public Metagame.ShopItem? currentCardItem { get; set; }

    public Element cardSceneObject { get; set; } = null!;

    public bool isPopUp { get; set; }

    public void BuildCard(Metagame.ShopItem cardItem, int x)
    {
        isPopUp = false;
        cardSceneObject = Element;
        currentCardItem = cardItem;
        Buybutton.OnClick.RemoveAllListeners();
        Buybutton.OnClick.AddListener(() => OnBuyButtonClicked(0));
        chipMainPic.Sprite = chipMainPicRes[Math.Clamp(x, 0, chipMainPicRes.Length - 1)];
        ShowAmount();
        SetRibbon(x);
        PriceFill = FillPrice();
    }

    /// <summary>Refreshes the card's own pack; the argument is not used.</summary>
    public void UpdateCard(Metagame.ShopItem cardItem)
    {
        ShowAmount();
        PriceFill = FillPrice();
    }

    public void OnBuyButtonClicked(int i)
    {
        if (currentCardItem == null)
        {
            return;
        }

        var code = currentAmountIsDoubled ? Metagame.OfferCode.DoubleChips : Metagame.OfferCode.Unspecified;
        purchases.BuyProductID_Chips(currentCardItem.SkuCode, code, currentCardItem);
    }

    /// <summary>The card's place among the sorted packs: child order, picture and ribbon.</summary>
    public void SetOrder(int i)
    {
        Element.SetSiblingIndex(i);
        chipMainPic.Sprite = chipMainPicRes[Math.Min(i, chipMainPicRes.Length - 1)];
        SetRibbon(i);
    }

    private void ShowAmount()
    {
        var doubled = ShopScreen.isDoubled;
        var chips = (currentCardItem?.QuantityChips ?? 0) * (doubled ? 2 : 1);
        // Formatted only when the amount on show changes: each profile reply refreshes the card.
        if (_shownChips != chips)
        {
            ChipAmount.Text = Constants.FormatMoneyAmount(chips, Constants.DEFAULT_CULTURE);
            _shownChips = chips;
        }

        currentAmountIsDoubled = doubled;
    }

    private void SetRibbon(int position)
    {
        var text = position switch
        {
            BestDealPosition => TXT_BEST_DEAL,
            PopularPosition => TXT_POPULAR,
            _ => null,
        };
        var ribbon = ChipLabel.Element.Parent ?? ChipLabel.Element;
        ribbon.SetActive(text != null);
        if (text != null)
        {
            ChipLabel.Text = text;
        }
    }

    private async Task FillPrice()
    {
        var sku = currentCardItem?.SkuCode ?? string.Empty;
        var price = await purchases.GetProductLocalizedPrice(sku);
        if (!IsDestroyed)
        {
            Price.Text = price;
        }
    }
}
