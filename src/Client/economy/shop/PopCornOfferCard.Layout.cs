/*
 * Builds the element tree of the multi-option offer card and stores its labels and buttons in the
 * fields that BuildCard, UpdateCard and the price fill write to. The amount, price and button
 * arrays run in parallel: index k in each belongs to row k and to option k of the offer. Texts
 * start empty and the buttons have no listeners until BuildCard receives an offer.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

// A card of 560 x 640: title and countdown, the description, then one row per option with its chips and buy button.
public partial class PopCornOfferCard
{
    public static readonly Vector2 Size = new(560, 640);
    /// <summary>
    /// Sets the length of the three row arrays. BuildCard and FillPrices index them by option
    /// number, so an offer needs a row here for each of its options.
    /// </summary>
    public const int OptionRows = 3;
    private const float FirstRowY = 40f;
    private const float RowStep = 130f;

    public static PopCornOfferCard Create(Element? parent)
    {
        var root = new Element("PopCornOfferCard", parent);
        root.Rect.SizeDelta = Size;
        UiKit.Image(root, ShopArt.Get(ShopArt.FrameInstant), Color.White, sliced: true, raycast: true);
        var card = root.AddComponent<PopCornOfferCard>();
        card.cardSceneObject = root;
        var top = new Vector2(0.5f, 1);

        card.offerHeader = UiKit.Label("Header", root, string.Empty, UiTheme.HeadingSize, UiTheme.GoldLight,
            size: new Vector2(Size.X - 40, 56), position: new Vector2(0, -48), anchor: top, bold: true);
        var box = UiKit.Box("TimeLeft", root, top, new Vector2(0, -108), new Vector2(210, 46));
        UiKit.Image(box, UiArt.ButtonDark, Color.White, sliced: true);
        // Both labels go to OfferTimeLeft, which tracks days and hours while at least a full day
        // is left and hours and minutes below that. It also writes again whenever either text is
        // empty.
        card.hours = UiKit.Label("Hours", box, string.Empty, UiTheme.SmallSize, UiTheme.Text, size: new Vector2(90, 40), position: new Vector2(-42, 0), bold: true);
        card.mins = UiKit.Label("Mins", box, string.Empty, UiTheme.SmallSize, UiTheme.Text, size: new Vector2(90, 40), position: new Vector2(42, 0), bold: true);
        card.descriptionText = UiKit.Label("Description", root, string.Empty, UiTheme.SmallSize, UiTheme.Text,
            size: new Vector2(Size.X - 50, 70), position: new Vector2(0, -175), anchor: top);

        card.amountText = new Label[OptionRows];
        card.priceText = new Label[OptionRows];
        card.Buybutton = new Button[OptionRows];
        for (var k = 0; k < OptionRows; k++)
        {
            // Row centres lie at 40, -90 and -220; a step of 130 with a height of 112 leaves 18
            // between rows.
            var row = UiKit.Box("Option" + k, root, new Vector2(0.5f, 0.5f), new Vector2(0, FirstRowY - k * RowStep), new Vector2(Size.X - 40, 112));
            UiKit.Image(row, UiArt.PanelFlat, Color.FromHex("#00000050"), sliced: true);
            var picture = UiKit.Box("Picture", row, new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(110, 90));
            // Rows 0, 1 and 2 take pack pictures 1, 3 and 5.
            UiKit.Image(picture, ShopArt.Pack(k * 2 + 1), Color.White);
            card.amountText[k] = UiKit.Label("Amount", row, string.Empty, UiTheme.BodySize, UiTheme.GoldLight,
                TextAnchor.MiddleLeft, new Vector2(190, 60), new Vector2(220, 0), new Vector2(0, 0.5f), bold: true);
            // The button stays a direct child of the row, because BuildCard hides unused rows
            // through the button's parent.
            card.Buybutton[k] = UiKit.Button("Buy", row, string.Empty, new Vector2(210, 84), out var price, ButtonStyle.Primary,
                new Vector2(-115, 0), new Vector2(1, 0.5f));
            price.FontSize = UiTheme.SmallSize + 4;
            card.priceText[k] = price;
        }

        return card;
    }
}
