/*
 * Builds the promotional pop-up: a blocker, a holder for the sliding content, and in it one hidden
 * layout per entry of Layouts plus a shared close button. Create makes the screen and calls
 * CreateLayout for each entry, which fills the arrays of a PromoPopUpInfo. That component later
 * writes amounts and prices by option index and finds the amount box and cover marks by their
 * place in the tree, so parents and child order here are part of its contract.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// A festive panel of 1300 x 780 over a dimming blocker: the winter art with the layout's headline, one column per
// option (chips in their box, the price, the cover marks) and the buy button. One layout per seasonal offer code.
public partial class PromotionalPopUpScreen
{
    public static readonly Vector2 PanelSize = new(1300, 780);
    private const float ColumnHeight = 300f;
    private const float ColumnY = -30f;

    /// <summary>The layouts: offer code, headline and the number of options drawn.</summary>
    public static readonly (Metagame.OfferCode Code, string Headline, int Options)[] Layouts =
    [
        (Metagame.OfferCode.SequencedDeal, "HOLIDAY STEP DEAL", 3),
        (Metagame.OfferCode.Xmas1, "CHRISTMAS CHIPS", 1),
        (Metagame.OfferCode.Xmas2, "CHRISTMAS BONANZA", 3),
        (Metagame.OfferCode.XmasLimited1, "LIMITED WINTER DEAL", 1),
        (Metagame.OfferCode.XmasLimited2, "LIMITED WINTER BUNDLE", 3),
    ];

    public static PromotionalPopUpScreen Create(Element parent)
    {
        // Comes before CreateLayout, which looks up its frame, art and marks through ShopArt.
        ShopArt.Register(parent.Host.Assets);
        var root = UiKit.Stretch("PromotionalPopUpScreen", parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<PromotionalPopUpScreen>();

        var blockerElement = UiKit.Stretch("Blocker", root);
        var blockerGroup = blockerElement.AddComponent<CanvasGroup>();
        // Keeps the blocker independent of the CanvasGroup on the screen's root, so the two can
        // fade separately. Its image also starts with alpha 0.
        blockerGroup.IgnoreParentGroups = true;
        screen.blocker = UiKit.Image(blockerElement, UiArt.White, UiTheme.Blocker with { A = 0 });
        screen.additionalChilds.Add(blockerGroup);

        var holder = UiKit.Stretch("MainHolder", root);
        // Only the holder is placed at HiddenX; the blocker is its sibling and stays stretched
        // over the screen.
        holder.Rect.AnchoredPosition = new Vector2(HiddenX, 0);
        screen.mainHolder = holder.Rect;
        screen.promoPopUps = Layouts.Select(l => CreateLayout(holder, screen, l.Code, l.Headline, l.Options)).ToArray();

        screen.backButton = UiKit.CloseButton("Close", holder, new Vector2(1, 1), CloseButtonPosition, 96);
        screen.backButton.Rect.Pivot = new Vector2(1, 1);
        return screen;
    }

    private static PromoPopUpInfo CreateLayout(Element holder, PromotionalPopUpScreen screen, Metagame.OfferCode code, string headline, int options)
    {
        var root = UiKit.Stretch("Promo_" + code, holder);
        var info = root.AddComponent<PromoPopUpInfo>();
        info.offerCode = code;
        // The layout checks this screen when a purchase succeeds and ignores the event while the
        // screen is not visible.
        info.screen = screen;

        // The first child: the panel the close button moves onto.
        var panel = UiKit.Box("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0, 10), PanelSize);
        UiKit.Image(panel, ShopArt.Get(ShopArt.FrameSeasonal), Color.White, sliced: true, raycast: true);
        var art = UiKit.Box("Art", panel, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(PanelSize.X - 60, 250));
        UiKit.Image(art, ShopArt.Get(ShopArt.ArtXmas), Color.White);
        UiKit.Label("Headline", art, headline, UiTheme.TitleSize * 1.3f, Color.White, size: new Vector2(PanelSize.X - 100, 90), position: new Vector2(0, 20), bold: true);
        UiKit.Label("Tagline", art, "Only for the holidays", UiTheme.BodySize, UiTheme.GoldLight, size: new Vector2(PanelSize.X - 100, 50), position: new Vector2(0, -50));

        var width = options == 1 ? 520f : 360f;
        const float gap = 40f;
        // Three options give 3 * 360 + 2 * 40 = 1160, which fits the panel's width of 1300; a
        // single option takes 520.
        var total = options * width + (options - 1) * gap;
        info.amount = new Label[options];
        info.price = new Label[options];
        info.coverPanel = new Element[options];
        for (var k = 0; k < options; k++)
        {
            // Centres the columns as a group: three options land at -400, 0 and 400, a single one
            // at 0.
            var x = -total / 2 + width / 2 + k * (width + gap);
            var column = UiKit.Box("Option" + k, panel, new Vector2(0.5f, 0.5f), new Vector2(x, ColumnY), new Vector2(width, ColumnHeight));
            UiKit.Image(column, UiArt.PanelFlat, Color.FromHex("#00000066"), sliced: true);
            // Picture and amount share this box because UpdateInBannerInfo hides the amount's
            // parent for a locked step. The price hangs on the column instead and stays active.
            var box = UiKit.Box("AmountBox", column, new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(width - 30, 190));
            var picture = UiKit.Box("Picture", box, new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(130, 106));
            // A single option shows pack 5; three options show packs 1, 3 and 5, and the minimum
            // holds any further column at 5.
            UiKit.Image(picture, ShopArt.Pack(options == 1 ? 5 : Math.Min(5, 1 + 2 * k)), Color.White);
            info.amount[k] = UiKit.Label("Amount", box, string.Empty, UiTheme.HeadingSize, UiTheme.GoldLight,
                size: new Vector2(width - 40, 60), position: new Vector2(0, 34), anchor: new Vector2(0.5f, 0), bold: true);
            info.price[k] = UiKit.Label("Price", column, string.Empty, UiTheme.BodySize, UiTheme.Text,
                size: new Vector2(width - 40, 50), position: new Vector2(0, 40), anchor: new Vector2(0.5f, 0), bold: true);
            var cover = UiKit.Stretch("Cover", column);
            UiKit.Image(cover, UiArt.PanelFlat, Color.FromHex("#00000099"), sliced: true);
            // UpdateInBannerInfo picks the marks by index, so the redeemed mark has to be added
            // first (child 0) and the locked mark second (child 1).
            var redeemed = UiKit.Box("Redeemed", cover, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(110, 110));
            UiKit.Image(redeemed, ShopArt.Get(ShopArt.RedeemedMark), Color.White);
            var locked = UiKit.Box("Locked", cover, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(110, 110));
            UiKit.Image(locked, ShopArt.Get(ShopArt.LockedMark), Color.White);
            // Covers are switched only by UpdateInBannerInfo, which Populate runs for a sequenced
            // deal; in a plain offer they stay hidden.
            cover.SetActive(false);
            info.coverPanel[k] = cover;
        }

        // One button serves all columns and buys currentOption, which is 0 until
        // UpdateInBannerInfo moves it to a step that is neither locked nor redeemed. Populate
        // attaches the listener after its first pass over the prices.
        info.BuyButtons = [UiKit.Button("Buy", panel, "BUY NOW", new Vector2(440, 110), ButtonStyle.Primary, new Vector2(0, 80), new Vector2(0.5f, 0))];
        root.SetActive(false);
        return info;
    }
}
