using System.Globalization;
using Core;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.ShopCards;

/// <summary>
/// One offer drawn with an art banner chosen by its code, in the shop or inside the general pop-up. The frame and
/// art follow the offer's kind (timed, seasonal, instant, untimed); a sequenced deal shows its steps and buys the
/// open one.
/// </summary>
public partial class RegularOfferCard : Component, IPurchasable<Metagame.Offer>
{
    public const string TXT_BIG_DEAL = "BIG DEAL";
    public const string TXT_SUPER_DEAL = "SUPER DEAL";
    public const string TXT_DISCOUNT = "{0}%\nOff";

    public enum OfferType
    {
        RegularLimitedTimerOffer = 0,
        SeasionalLimitedTimeOffer = 1,
        InstantOffer = 2,
        NormalOffer = 3,
    }

    /// <summary>The art of one offer kind: frame, banner layouts and the badge sprites (0 discount, 1 sequenced deal).</summary>
    public sealed class OfferResources
    {
        public OfferType _offerType;
        public Sprite? offerFrame;
        public BannerDetails[] OfferMainLayOut = [];
        public Sprite[] buyButtonCompanionSprite = [];
    }

    public Image offerFrame = null!;
    public Label offerHeader = null!;
    public Image timeLeft = null!;
    public Label hours = null!;
    public Label mins = null!;
    public Label descriptionText = null!;
    public Label priceText = null!;
    public Image buyButtonCompanion = null!;
    public Label buyButtonCompanionText = null!;
    public Button Buybutton = null!;
    public Element artLayOut_Regular = null!;
    public Element artLayOut_Xmas = null!;
    public OfferResources[] offerResources = [];
    public bool hasATimer;
    public int currentOption;
    public BannerDetails? currentBannerInfo;
    private readonly OfferTimeLeft _timeLeft = new();
    private ulong? _shownLevel;

    /// <summary>The purchase manager the buy button and the price go to.</summary>
    public IShopPurchases purchases = PurchaseManagerLink.Default;

    /// <summary>The clock the remaining time is read from.</summary>
    public Func<DateTimeOffset> utcNow = () => DateTimeOffset.UtcNow;

    /// <summary>The player's level from the cached profile (the level-up banner).</summary>
    public Func<ulong> playerLevel = () => GameCoordinator.Instance?.metagameModule?.playerProfile?.Level ?? 0;

    /// <summary>The last price fill (tests wait for it).</summary>
    public Task? PriceFill { get; private set; }

    public Metagame.Offer? currentCardItem { get; set; }

    public Element cardSceneObject { get; set; } = null!;

    public bool isPopUp { get; set; }

    private Metagame.Offer Offer => currentCardItem ?? throw new InvalidOperationException("The card shows no offer.");

    public void BuildCard(Metagame.Offer cardItem, int x)
    {
        isPopUp = false;
        cardSceneObject = Element;
        currentCardItem = cardItem;
        Buybutton.OnClick.RemoveAllListeners();
        Buybutton.OnClick.AddListener(() => OnBuyButtonClicked(0));

        var resources = ChooseResources(cardItem);
        offerFrame.Sprite = resources.offerFrame;
        foreach (var banner in resources.OfferMainLayOut)
        {
            banner.Element.SetActive(false);
        }

        currentBannerInfo = resources.OfferMainLayOut.FirstOrDefault(b => b.OfferCode == cardItem.Code)
            ?? throw new InvalidOperationException("No banner for offer code " + cardItem.Code);
        currentBannerInfo.Element.SetActive(true);
        _shownLevel = null;

        offerHeader.Text = cardItem.Title;
        SetTimeLeft();
        descriptionText.Text = cardItem.Description;
        SetLevelText();
        if (cardItem.Options.Count != currentBannerInfo.inBannerChips.Length)
        {
            Debugger.LogError("miss match between the banner and the options recieved from the server", DebugType.IAP, false);
        }

        UpdateInBannerDetails();
        SetBadge(resources, cardItem);
        PriceFill = FillPrice();
    }

    public void UpdateCard(Metagame.Offer cardItem)
    {
        // The same offer again (each profile reply brings it) leaves the steps as they stand.
        var changed = !cardItem.Equals(currentCardItem);
        currentCardItem = cardItem;
        offerHeader.Text = cardItem.Title;
        SetTimeLeft();
        descriptionText.Text = cardItem.Description;
        SetLevelText();
        if (changed && cardItem.Code == Metagame.OfferCode.SequencedDeal)
        {
            UpdateInBannerDetails();
        }

        PriceFill = FillPrice();
    }

    public void OnBuyButtonClicked(int i)
    {
        if (currentCardItem is not { } offer || currentOption >= offer.Options.Count)
        {
            return;
        }

        purchases.BuyProductID(offer.Options[currentOption].SkuCode, offer, isPopUp);
    }

    /// <summary>The countdown box: hidden without a timer; the seasonal look replaces its image by its third child.</summary>
    public void SetTimeLeft()
    {
        timeLeft.Element.SetActive(hasATimer);
        if (!hasATimer)
        {
            return;
        }

        var seasonal = Offer.Asset != Metagame.Offer.Types.OfferAsset.Regular;
        timeLeft.Enabled = !seasonal;
        if (timeLeft.Element.ChildCount > 2)
        {
            timeLeft.Element.GetChild(2).SetActive(seasonal);
        }

        _timeLeft.Show(hours, mins, Offer.ExpiryTime, utcNow());
    }

    /// <summary>The two parts of the time left until the expiry (unix seconds).</summary>
    public string[] GetTimeLeft(long unixTimeStamp) => GetTimeLeft(unixTimeStamp, utcNow());

    /// <summary>
    /// Days and hours, or hours and minutes under a day ("1d", "5h"; "3h", "7m"). A time already passed reads as
    /// nothing left, not as a negative count.
    /// </summary>
    public static string[] GetTimeLeft(long unixTimeStamp, DateTimeOffset now)
    {
        var span = Constants.FromUnixSeconds(unixTimeStamp) - now;
        if (span < TimeSpan.Zero)
        {
            span = TimeSpan.Zero;
        }

        return span.Days <= 0
            ? [Format("{0}h", span.Hours), Format("{0}m", span.Minutes)]
            : [Format("{0}d", span.Days), Format("{0}h", span.Hours)];
    }

    /// <summary>The level-up banner shows the player's level rounded down to a multiple of five.</summary>
    public void SetLevelText()
    {
        if (Offer.Code != Metagame.OfferCode.LevelUpgrade || currentBannerInfo?.Level is not { } level)
        {
            return;
        }

        var shown = playerLevel() / 5 * 5;
        if (_shownLevel != shown)
        {
            level.Text = shown.ToString(CultureInfo.InvariantCulture);
            _shownLevel = shown;
        }
    }

    /// <summary>The chips per option; for a sequenced deal also the steps' covers, prices and the open step.</summary>
    public void UpdateInBannerDetails()
    {
        var banner = currentBannerInfo ?? throw new InvalidOperationException("No banner on show.");
        var offer = Offer;
        var sequenced = offer.Code == Metagame.OfferCode.SequencedDeal;
        for (var k = 0; k < offer.Options.Count; k++)
        {
            var option = offer.Options[k];
            if (!sequenced)
            {
                banner.inBannerChips[k].Text = Money(option.Quantity);
                continue;
            }

            var cover = banner.coverPanel[k];
            if (option.Locked)
            {
                banner.inBannerChips[k].Text = k == 1 ? TXT_BIG_DEAL : TXT_SUPER_DEAL;
                ShowCover(cover, redeemed: false);
            }
            else if (option.Redeemed)
            {
                banner.inBannerChips[k].Text = Money(option.Quantity);
                ShowCover(cover, redeemed: true);
            }
            else
            {
                banner.inBannerChips[k].Text = Money(option.Quantity);
                HideCover(cover);
                currentOption = k;
            }

            banner.inBannerPrice[k].Text = Constants.FormatPriceInCents(option.Price, Constants.DEFAULT_CULTURE);
        }

        if (sequenced && currentOption < offer.Options.Count)
        {
            buyButtonCompanionText.Text = "for\n" + Money(offer.Options[currentOption].Quantity);
        }
    }

    /// <summary>
    /// The discount of the first option in steps of five percent, halves to the even step: 62.5 % reads 60, 67.5 %
    /// reads 70. Computed in single precision as the prices are compared on the card.
    /// </summary>
    public static int DiscountPercent(long regularPrice, long price)
    {
        var regular = (float)regularPrice;
        var now = (float)price;
        var steps = (regular - now) / regular * 100f / 5f;
        return (int)MathF.Round(steps, MidpointRounding.ToEven) * 5;
    }

    /// <summary>A verified purchase from this pop-up card closes it, except a sequenced deal with steps still to buy.</summary>
    public void OnPopUpPurchaseSucceeded(Metagame.OfferCode offerCode)
    {
        if (!isPopUp || currentCardItem is not { } offer || offer.Code != offerCode)
        {
            return;
        }

        if (offer.Code == Metagame.OfferCode.SequencedDeal)
        {
            UpdateInBannerDetails();
            if (offer.Options.Count == 0 || !offer.Options[^1].Redeemed)
            {
                return;
            }
        }

        UIManager.Instance?.HideTopScreen();
    }

    protected override void OnEnable() => EventManager.OnPopUpPurchaseSucceeded += OnPopUpPurchaseSucceeded;

    protected override void OnDisable() => EventManager.OnPopUpPurchaseSucceeded -= OnPopUpPurchaseSucceeded;

    private OfferResources ChooseResources(Metagame.Offer offer)
    {
        OfferType type;
        switch (offer.ExpiryTime)
        {
            case -1:
                Debugger.LogError("Instant offer has passed the first check, this shouldn't happen", DebugType.IAP, false);
                type = OfferType.InstantOffer;
                hasATimer = true;
                break;
            case 0:
                type = OfferType.NormalOffer;
                hasATimer = false;
                break;
            default:
                var xmas = offer.Asset == Metagame.Offer.Types.OfferAsset.Xmas;
                type = xmas ? OfferType.SeasionalLimitedTimeOffer : OfferType.RegularLimitedTimerOffer;
                hasATimer = true;
                artLayOut_Xmas.SetActive(xmas);
                artLayOut_Regular.SetActive(!xmas);
                break;
        }

        return offerResources.FirstOrDefault(r => r._offerType == type)
            ?? throw new InvalidOperationException("No art for offer type " + type);
    }

    private void SetBadge(OfferResources resources, Metagame.Offer offer)
    {
        if (offer.Code == Metagame.OfferCode.SequencedDeal)
        {
            buyButtonCompanion.Sprite = resources.buyButtonCompanionSprite[1];
            buyButtonCompanion.Element.SetActive(true);
            if (currentOption < offer.Options.Count)
            {
                buyButtonCompanionText.Text = "for\n" + Money(offer.Options[currentOption].Quantity);
            }

            return;
        }

        // A regular price of 0 carries no discount to show.
        if (offer.Options.Count == 0 || offer.Options[0] is not { } first || first.RegularPrice == first.Price || first.RegularPrice == 0)
        {
            return;
        }

        buyButtonCompanion.Sprite = resources.buyButtonCompanionSprite[0];
        buyButtonCompanion.Element.SetActive(true);
        buyButtonCompanionText.Text = string.Format(CultureInfo.InvariantCulture, TXT_DISCOUNT, DiscountPercent(first.RegularPrice, first.Price));
    }

    private async Task FillPrice()
    {
        var offer = Offer;
        if (currentOption >= offer.Options.Count)
        {
            return;
        }

        var price = await purchases.GetProductLocalizedPrice(offer.Options[currentOption].SkuCode);
        if (!IsDestroyed)
        {
            priceText.Text = price;
        }
    }

    private static void ShowCover(Element cover, bool redeemed)
    {
        cover.SetActive(true);
        cover.GetChild(0).SetActive(redeemed);
        cover.GetChild(1).SetActive(!redeemed);
    }

    private static void HideCover(Element cover)
    {
        cover.SetActive(false);
        cover.GetChild(0).SetActive(false);
        cover.GetChild(1).SetActive(false);
    }

    private static string Money(long amount) => Constants.FormatMoneyAmount(amount, Constants.DEFAULT_CULTURE);

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
