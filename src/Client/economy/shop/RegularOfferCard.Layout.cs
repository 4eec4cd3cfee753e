/*
 * Builds the element tree of an offer card and hands its labels, images and button to the fields
 * that BuildCard and UpdateCard work on. Create makes the fixed parts with empty texts, then calls
 * CreateBanner for each entry of BannerCodes and gives the same banner array to all four
 * OfferResources. BuildCard must run before the card is shown: the banners start active on top of
 * each other, and it hides them and shows the one for the offer's code. Child order matters in the
 * countdown box and the step covers, since SetTimeLeft, ShowCover and HideCover find their
 * children by index.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.ShopCards;

// A card of 440 x 640: title and countdown at the top, the art with the banner in the middle, the description,
// and the buy button with its badge at the bottom. One set of banners serves every offer kind.
public partial class RegularOfferCard
{
    /// <summary>
    /// The outer size of the card; the widths of the header and the description are taken from its
    /// X, so those texts follow a change of width.
    /// </summary>
    public static readonly Vector2 Size = new(420, 640);
    /// <summary>
    /// The art box, which also sets the column widths of a banner with several options: 384 / 3 =
    /// 128 for each step.
    /// </summary>
    private static readonly Vector2 ArtSize = new(384, 250);
    private const float ArtY = 45f;
    private const float DescriptionY = -140f;
    private const float ButtonY = 72f;

    /// <summary>Offer codes a regular card has a banner for, with the number of options each banner shows.</summary>
    public static readonly (Metagame.OfferCode Code, int Options)[] BannerCodes =
    [
        (Metagame.OfferCode.PiggyBank, 1), (Metagame.OfferCode.NewPlayer, 1), (Metagame.OfferCode.SequencedDeal, 3),
        (Metagame.OfferCode.LevelUpgrade, 1), (Metagame.OfferCode.BigLoss, 1), (Metagame.OfferCode.Deluxe, 1),
        (Metagame.OfferCode.WelcomeBack, 1), (Metagame.OfferCode.NotEnoughChips, 1), (Metagame.OfferCode.RecurringStarterPack, 1),
        (Metagame.OfferCode.EarningBoost, 1), (Metagame.OfferCode.Xmas1, 1), (Metagame.OfferCode.Xmas2, 1),
        (Metagame.OfferCode.XmasLimited1, 1), (Metagame.OfferCode.XmasLimited2, 1),
    ];

    /// <summary>
    /// Returns a card with no offer in it: currentCardItem stays null until BuildCard, and methods
    /// that read Offer, such as SetTimeLeft, throw before that.
    /// </summary>
    public static RegularOfferCard Create(Element? parent)
    {
        var root = new Element("RegularOfferCard", parent);
        root.Rect.SizeDelta = Size;
        var card = root.AddComponent<RegularOfferCard>();
        card.cardSceneObject = root;
        card.offerFrame = UiKit.Image(root, ShopArt.Get(ShopArt.FrameTimed), Color.White, sliced: true, raycast: true);
        var top = new Vector2(0.5f, 1);

        // Holds both backdrops and the banners. The backdrops are added first so that the banner
        // texts lie over them.
        var art = UiKit.Box("Art", root, new Vector2(0.5f, 0.5f), new Vector2(0, ArtY), ArtSize);
        card.artLayOut_Regular = UiKit.Stretch("ArtRegular", art);
        UiKit.Image(card.artLayOut_Regular, ShopArt.Get(ShopArt.ArtRegular), Color.White);
        card.artLayOut_Xmas = UiKit.Stretch("ArtXmas", art);
        UiKit.Image(card.artLayOut_Xmas, ShopArt.Get(ShopArt.ArtXmas), Color.White);
        // Regular art is the starting state because ChooseResources sets the two backdrops only
        // for an expiry other than -1 and 0.
        card.artLayOut_Xmas.SetActive(false);

        // One array for all offer kinds: when BuildCard hides the banners of the chosen kind it
        // thereby hides the whole set, even if the card showed another kind before.
        var banners = BannerCodes.Select(b => CreateBanner(art, b.Code, b.Options)).ToArray();
        // SetBadge picks by index, so the discount sprite must stay at 0 and the deal sprite at 1.
        var badges = new[] { ShopArt.Get(ShopArt.DiscountBadge), ShopArt.Get(ShopArt.DealBadge) };
        // Each OfferType needs an entry here, as ChooseResources throws when it finds none for the
        // offer's type.
        card.offerResources =
        [
            Resources(OfferType.RegularLimitedTimerOffer, ShopArt.FrameTimed, banners, badges),
            Resources(OfferType.SeasionalLimitedTimeOffer, ShopArt.FrameSeasonal, banners, badges),
            Resources(OfferType.InstantOffer, ShopArt.FrameInstant, banners, badges),
            Resources(OfferType.NormalOffer, ShopArt.FrameNormal, banners, badges),
        ];

        card.offerHeader = UiKit.Label("Header", root, string.Empty, UiTheme.HeadingSize, UiTheme.GoldLight,
            size: new Vector2(Size.X - 40, 56), position: new Vector2(0, -48), anchor: top, bold: true);

        // Children in this order: hours, minutes, then the seasonal look that replaces the box's own image.
        var box = UiKit.Box("TimeLeft", root, top, new Vector2(0, -108), new Vector2(210, 46));
        // The image sits on the box itself, so SetTimeLeft can disable just the image for a
        // seasonal offer while the box's children, hours and minutes included, stay active.
        card.timeLeft = UiKit.Image(box, UiArt.ButtonDark, Color.White, sliced: true);
        card.hours = UiKit.Label("Hours", box, string.Empty, UiTheme.SmallSize, UiTheme.Text, size: new Vector2(90, 40), position: new Vector2(-42, 0), bold: true);
        card.mins = UiKit.Label("Mins", box, string.Empty, UiTheme.SmallSize, UiTheme.Text, size: new Vector2(90, 40), position: new Vector2(42, 0), bold: true);
        // Must remain the third child: SetTimeLeft switches GetChild(2).
        var seasonal = UiKit.Stretch("Seasonal", box);
        UiKit.Image(seasonal, ShopArt.Get(ShopArt.SeasonalPill), Color.White, sliced: true);
        seasonal.SetActive(false);

        card.descriptionText = UiKit.Label("Description", root, string.Empty, UiTheme.SmallSize, UiTheme.Text,
            size: new Vector2(Size.X - 50, 76), position: new Vector2(0, DescriptionY));

        // Anchored to the bottom edge and moved 24 to the left to make room for the badge at the
        // right. The caption comes back through price and stays empty until FillPrice has its
        // answer.
        card.Buybutton = UiKit.Button("Buy", root, string.Empty, new Vector2(290, 96), out var price, ButtonStyle.Primary,
            new Vector2(-24, ButtonY), new Vector2(0.5f, 0));
        card.priceText = price;

        // Shares ButtonY with the buy button and sits 40 higher, so the two move together when
        // that constant changes.
        var badge = UiKit.Box("Badge", root, new Vector2(1, 0), new Vector2(-62, ButtonY + 40), new Vector2(124, 124));
        card.buyButtonCompanion = UiKit.Image(badge, ShopArt.Get(ShopArt.DiscountBadge), Color.White);
        // "for" over the amount, inside the seal's ring (radius 40 of its 120): smaller for a long amount
        card.buyButtonCompanionText = UiKit.Label("Text", badge, string.Empty, UiTheme.SmallSize - 6, Color.White,
            size: new Vector2(72, 60), position: Vector2.Zero, bold: true);
        card.buyButtonCompanionText.Wrap = false; // its two lines are its own
        // Shrinks a long amount down to size 10 at the least; with wrapping off, the text breaks
        // only at the newline that SetBadge puts in.
        card.buyButtonCompanionText.EnableAutoSizing = true;
        card.buyButtonCompanionText.FontSizeMax = UiTheme.SmallSize - 6;
        card.buyButtonCompanionText.FontSizeMin = 10;
        // Hidden until SetBadge finds a sequenced deal or a first option whose regular price is
        // neither 0 nor equal to its price.
        badge.SetActive(false);
        return card;
    }

    /// <summary>
    /// The banner and badge arrays are stored as they come, not copied, so the four kinds refer to
    /// the same objects.
    /// </summary>
    private static OfferResources Resources(OfferType type, string frame, BannerDetails[] banners, Sprite[] badges) => new()
    {
        _offerType = type,
        offerFrame = ShopArt.Get(frame),
        OfferMainLayOut = banners,
        buyButtonCompanionSprite = badges,
    };

    // One option: the chips large in the middle of the art. Several: a column per option with chips, price and a
    // cover that marks the step redeemed (child 0) or locked (child 1).
    private static BannerDetails CreateBanner(Element art, Metagame.OfferCode code, int options)
    {
        var root = UiKit.Stretch("Banner_" + code, art);
        var banner = root.AddComponent<BannerDetails>();
        // The key BuildCard searches by; an offer whose code no banner carries makes it throw.
        banner.OfferCode = code;
        // A banner with one option gets no prices or covers. UpdateInBannerDetails reads those
        // only for SequencedDeal, so that code must keep more than one option in BannerCodes.
        if (options == 1)
        {
            banner.inBannerChips = [UiKit.Label("Chips", root, string.Empty, UiTheme.TitleSize, UiTheme.GoldLight, size: new Vector2(ArtSize.X - 20, 70), position: new Vector2(0, -20), bold: true)];
            UiKit.Label("Caption", root, "CHIPS", UiTheme.SmallSize, UiTheme.Text, size: new Vector2(ArtSize.X, 36), position: new Vector2(0, -72));
            // Only this banner gets a Level label; SetLevelText fills it and leaves at once for
            // other codes.
            if (code == Metagame.OfferCode.LevelUpgrade)
            {
                var tag = UiKit.Box("LevelTag", root, new Vector2(0.5f, 1), new Vector2(0, -42), new Vector2(200, 56));
                UiKit.Image(tag, UiArt.ButtonGreen, Color.White, sliced: true);
                UiKit.Label("Caption", tag, "LEVEL", UiTheme.SmallSize, UiTheme.Text, size: new Vector2(100, 44), position: new Vector2(-36, 0), bold: true);
                banner.Level = UiKit.Label("Level", tag, string.Empty, UiTheme.BodySize, UiTheme.GoldLight, size: new Vector2(80, 44), position: new Vector2(52, 0), bold: true);
            }

            return banner;
        }

        var width = ArtSize.X / options;
        // The three arrays share the index k with offer.Options, so column 0 is the first option.
        // BuildCard logs an error when the number of chips labels differs from the number of
        // options.
        var chips = new Label[options];
        var prices = new Label[options];
        var covers = new Element[options];
        for (var k = 0; k < options; k++)
        {
            // The centre of column k, measured from the middle of the art: with three options of
            // width 128 this gives -128, 0 and 128.
            var x = -ArtSize.X / 2 + width * (k + 0.5f);
            var column = UiKit.Box("Step" + k, root, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(width - 10, ArtSize.Y - 20));
            UiKit.Image(column, UiArt.PanelFlat, Color.FromHex("#00000055"), sliced: true);
            UiKit.Label("Step", column, "STEP " + (k + 1), UiTheme.SmallSize * 0.8f, UiTheme.TextMuted, size: new Vector2(width - 16, 30), position: new Vector2(0, 86));
            chips[k] = UiKit.Label("Chips", column, string.Empty, UiTheme.SmallSize - 4, UiTheme.GoldLight, size: new Vector2(width - 8, 64), position: new Vector2(0, 22), bold: true);
            prices[k] = UiKit.Label("Price", column, string.Empty, UiTheme.SmallSize * 0.9f, UiTheme.Text, size: new Vector2(width - 16, 36), position: new Vector2(0, -50));
            // Added after the texts of the column so that it lies over them; its half-transparent
            // fill dims the step without hiding it.
            var cover = UiKit.Stretch("Cover", column);
            UiKit.Image(cover, UiArt.PanelFlat, Color.FromHex("#00000070"), sliced: true);
            // Below the step's name and chips, over its price.
            var redeemed = UiKit.Box("Redeemed", cover, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(64, 64));
            UiKit.Image(redeemed, ShopArt.Get(ShopArt.RedeemedMark), Color.White);
            // A locked step keeps its price readable: the padlock sits below it.
            var locked = UiKit.Box("Locked", cover, new Vector2(0.5f, 0.5f), new Vector2(0, -92), new Vector2(40, 40));
            UiKit.Image(locked, ShopArt.Get(ShopArt.LockedMark), Color.White);
            // An open step has no cover; UpdateInBannerDetails shows it for a locked or redeemed
            // one.
            cover.SetActive(false);
            covers[k] = cover;
        }

        banner.inBannerChips = chips;
        banner.inBannerPrice = prices;
        banner.coverPanel = covers;
        return banner;
    }
}
