/*
 * Builds the element tree of a chip card in code and keeps its labels, picture, pack sprites and
 * buy button in the card's fields. BuildCard, SetOrder and the price fill write through those
 * fields without null checks, so Create has to assign them all first. Until BuildCard runs, the
 * card shows a placeholder amount and an empty buy button.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.ShopCards;

// A tall card: the ribbon over the top edge, the pack picture, the chips in gold and the price on the buy button.
public partial class ChipCard
{
    public static readonly Vector2 Size = new(280, 560);
    private const float PictureY = 70f;
    private const float AmountY = -70f;
    private const float ButtonY = 70f;

    /// <summary>Builds an empty card under <paramref name="parent"/>; the shop fills it with <see cref="BuildCard"/>.</summary>
    public static ChipCard Create(Element? parent)
    {
        var root = new Element("ChipCard", parent);
        root.Rect.SizeDelta = Size;
        UiKit.Image(root, ShopArt.Get(ShopArt.ChipCardFrame), Color.White, sliced: true, raycast: true);
        var card = root.AddComponent<ChipCard>();
        card.cardSceneObject = root;

        var glow = UiKit.Box("Glow", root, new Vector2(0.5f, 0.5f), new Vector2(0, PictureY), new Vector2(260, 260));
        UiKit.Image(glow, UiArt.Circle, UiTheme.GoldLight.WithAlpha(0.12f));
        var picture = UiKit.Box("Picture", root, new Vector2(0.5f, 0.5f), new Vector2(0, PictureY), new Vector2(220, 180));
        card.chipMainPic = UiKit.Image(picture, ShopArt.Pack(0), Color.White);
        // BuildCard and SetOrder index this array by the card's place and stop at the last entry,
        // so places beyond it repeat the last picture.
        card.chipMainPicRes = Enumerable.Range(0, ShopArt.PackCount).Select(ShopArt.Pack).ToArray();

        card.ChipAmount = UiKit.Label("ChipAmount", root, "$0", UiTheme.HeadingSize, UiTheme.GoldLight,
            size: new Vector2(Size.X - 16, 64), position: new Vector2(0, AmountY), bold: true);
        card.ChipAmount.Wrap = false;
        UiKit.Label("Caption", root, "CHIPS", UiTheme.SmallSize, UiTheme.TextMuted,
            size: new Vector2(Size.X - 20, 36), position: new Vector2(0, AmountY - 50));

        // The button's own caption label comes back through the out argument and becomes Price, so
        // FillPrice writes straight onto the button.
        card.Buybutton = UiKit.Button("Buy", root, string.Empty, new Vector2(Size.X - 50, 92), out var price, ButtonStyle.Primary,
            new Vector2(0, ButtonY), new Vector2(0.5f, 0));
        card.Price = price;

        // SetRibbon shows or hides the parent of ChipLabel, so the label needs this box between
        // itself and the root; directly under the root, it would hide the whole card.
        var ribbon = UiKit.Box("Ribbon", root, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(Size.X + 10, 52));
        UiKit.Image(ribbon, ShopArt.Get(ShopArt.Ribbon), Color.White, sliced: true);
        card.ChipLabel = UiKit.Label("ChipLabel", ribbon, string.Empty, UiTheme.SmallSize, Color.White, bold: true);
        ribbon.SetActive(false);
        return card;
    }
}
