/*
 * Builds the free-chips panel's element tree in code and hands the parts to the component whose
 * other half drives them. Create assembles title, description and two offer rows with the small
 * helpers below, fills the component's fields while the root is inactive, sets a first display
 * state and then activates it. From there the display states only toggle, move and retext these
 * parts. Sibling order matters throughout, because later siblings draw over earlier ones and take
 * clicks first.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

// The panel fills the shop's holder (a 640x640 frame, whose art is the shop's): the title and the description along
// the top, then the normal and the mystery offer as two rows, each with its icon on the left, its texts and button on
// the right and its cover (the blocker) over it. Collect stands where the row's own button stands, in the row whose
// chips it collects.
public partial class FreeChipsScreen
{
    /// <summary>
    /// In a 640-unit holder the rows get 640 - 24 - 168 = 448 units of height, so each row is 224
    /// less half the gap, 216. The row offsets below are measured from its middle and must stay
    /// within 108 either way.
    /// </summary>
    private const float Margin = 24;
    private const float RowGap = 16;
    private const float TopBand = 168;
    private const float IconX = 88;
    private const float IconSize = 118;
    private const float TextLeft = 176;
    private const float HeadingY = 78;
    /// <summary>
    /// With a height of 70 the button spans -105 to -35, just inside the row's lower edge at -108.
    /// </summary>
    private const float ButtonY = -70;
    private static readonly Vector2 ButtonSize = new(270, 70);
    private static readonly Color RowTint = Color.FromHex("#163E2DFF");
    private static readonly Color MysteryTint = Color.FromHex("#2A1F46FF");
    /// <summary>
    /// Translucent, so a covered row still shows dimly; the colour after it is opaque and hides the
    /// texts beneath.
    /// </summary>
    private static readonly Color Cover = Color.FromHex("#020D08B4");
    private static readonly Color CoveredRow = Color.FromHex("#000503");
    private static readonly Color MysteryGlow = Color.FromHex("#B58CFF");

    /// <summary>
    /// Set by Create before the first display state, since PlaceCollect picks Collect's parent from
    /// these two.
    /// </summary>
    private Element _normalRow = null!;
    private Element _mysteryRow = null!;

    /// <summary>
    /// Builds the panel inside the shop's holder, which sets its size and place. The countdown it follows is
    /// <paramref name="freeChipsTimer"/>, or else the lobby's free-chips countdown.
    /// </summary>
    public static FreeChipsScreen Create(Element holder, Timer? freeChipsTimer = null)
    {
        var root = UiKit.Stretch("FreeChipsScreen", holder);
        root.SetActive(false);

        var title = Band("Title", root, -48, 64);
        UiKit.Label("Text", title, "FREE CHIPS", UiTheme.TitleSize - 6, UiTheme.GoldLight, bold: true);
        var description = Band("Description", root, -120, 80);
        var descriptionText = UiKit.Label("Text", description, TXT_NO_OFFER, UiTheme.SmallSize + 2, UiTheme.Text);

        var rows = UiKit.Stretch("Rows", root);
        rows.Rect.OffsetMin = new Vector2(Margin, Margin);
        rows.Rect.OffsetMax = new Vector2(-Margin, -TopBand);

        var normal = Row("NormalOffer", rows, 0.5f, 1f, RowTint, UiTheme.Gold, "FREE CHIPS", LobbyArt.Icon("FreeChips"), 20);
        // Each row gives up half the gap on its inner edge, here by raising the bottom 8 units.
        normal.Element.Rect.OffsetMin = new Vector2(0, RowGap / 2);
        // Added after the row's texts and before the skip button: the cover dims the texts and
        // swallows clicks, while the button stays above it and usable.
        var normalBlocker = UiKit.Stretch("Blocker", normal.Element);
        UiKit.Image(normalBlocker, UiArt.Panel, Cover, sliced: true, raycast: true);
        // The countdown takes the place of the offer's own texts.
        var shade = UiKit.Stretch("TextShade", normalBlocker, new Vector2(TextLeft - 12, 10), new Vector2(-10, -10));
        UiKit.Image(shade, UiArt.White, CoveredRow);
        // The blocker fills the row, so the same left edge and middle-based heights apply inside
        // it. The caption spans 46 to 82 and the timer -12 to 44, so they don't touch.
        TextLine("Caption", normalBlocker, "NEXT FREE CHIPS IN", UiTheme.SmallSize, UiTheme.TextMuted, HeadingY - 14, 36, bold: false);
        var timerText = TextLine("Timer", normalBlocker, string.Empty, UiTheme.HeadingSize + 4, UiTheme.GoldLight, 16, 56, bold: true);
        var skip = RowButton("SkipTimer", normal.Element, "\u25B6  SKIP", ButtonStyle.Secondary);

        // The amount sits lower than in the normal row to make room for the tag above it: it spans
        // -34 to 24, the tag 25 to 55, and the button starts at -35.
        var mystery = Row("MysteryOffer", rows, 0f, 0.5f, MysteryTint, MysteryGlow, "MYSTERY CHIPS", LobbyArt.Icon("DailyReward"), -5);
        mystery.Element.Rect.OffsetMax = new Vector2(0, -RowGap / 2);
        // Hidden during a reveal, when the amount is the one won and no longer a maximum;
        // ShowParts brings it back.
        var upTo = new Element("UpTo", mystery.Element);
        UiKit.Place(upTo.Rect, new Vector2(0, 0.5f), new Vector2(TextLeft, 40), new Vector2(96, 30), new Vector2(0, 0.5f));
        UiKit.Image(upTo, UiArt.PanelFlat, MysteryGlow, sliced: true);
        UiKit.Label("Text", upTo, "UP TO", UiTheme.SmallSize - 6, Color.White, bold: true);
        // OnBind rotates this element's child 0, so anything added ahead of the badge would wobble
        // in its place.
        var mysteryBlocker = UiKit.Stretch("Blocker", mystery.Element);
        // The first child is the wobbling badge.
        var badge = UiKit.Box("Badge", mysteryBlocker, new Vector2(0, 0.5f), new Vector2(IconX, 0), new Vector2(IconSize, IconSize));
        UiKit.Image(badge, UiArt.Circle, UiTheme.Gold);
        UiKit.Label("Mark", badge, "?", 84, UiTheme.TextOnGold, bold: true);
        UiKit.Image(mysteryBlocker, UiArt.Panel, Cover, sliced: true, raycast: true);
        var unlock = RowButton("UnlockMystery", mystery.Element, "\u25B6  UNLOCK", ButtonStyle.Primary);

        var collect = RowButton("Collect", normal.Element, "COLLECT", ButtonStyle.Primary);

        var panel = root.AddComponent<FreeChipsScreen>();
        // May be null here: binding then takes the lobby's countdown, or a timer of its own if
        // there is none.
        panel.freeChipsTimer = freeChipsTimer!;
        panel.timerText = timerText;
        panel.collectRewardButton = collect;
        panel.UnlockMysteryOfferButton = unlock;
        panel.skipTimerButton = skip;
        panel.DescribtionText = descriptionText;
        panel.normalOfferBlocker = normalBlocker;
        panel.mysteryOfferBlocker = mysteryBlocker;
        panel.upToIcon = upTo;
        panel.rewardAmountText_normal = normal.Amount;
        panel.rewardAmountText_mystery = mystery.Amount;
        panel._normalRow = normal.Element;
        panel._mysteryRow = mystery.Element;
        // Needs the fields above, as it sets the description, fills the empty amounts and places
        // Collect.
        panel.OnlyTimerVisibleState();
        // Enabled once its parts are set: enabling attaches every listener.
        root.SetActive(true);
        return panel;
    }

    /// <summary>
    /// ShowParts returns Collect to the normal row on each state change; a mystery reveal then
    /// moves it, still hidden, until the amount has landed.
    /// </summary>
    private void PlaceCollect(bool underMystery)
    {
        var row = underMystery ? _mysteryRow : _normalRow;
        if (collectRewardButton.Element.Parent != row)
        {
            collectRewardButton.Element.SetParent(row);
            // Same slot as RowButton gives, so Collect lands exactly where the new row's own
            // button stands.
            UiKit.Place(collectRewardButton.Rect, new Vector2(0, 0.5f), new Vector2(TextLeft, ButtonY), ButtonSize, new Vector2(0, 0.5f));
        }

        // Done even without a move, to keep Collect above the row's cover and its other button.
        collectRewardButton.Element.SetAsLastSibling();
    }

    /// <summary>
    /// What Create still needs from a finished row: the element to add to, and the amount label the
    /// states rewrite.
    /// </summary>
    private readonly record struct RowParts(Element Element, Label Amount);

    // A strip across the top of the panel, centred at y from the top edge.
    private static Element Band(string name, Element parent, float y, float height)
    {
        var band = new Element(name, parent);
        band.Rect.AnchorMin = new Vector2(0, 1);
        band.Rect.AnchorMax = new Vector2(1, 1);
        band.Rect.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the parent's width, so the width here is a difference: 640 - 48 = 592.
        // Title and description cover 16 to 160 below the top edge, leaving 8 before the rows.
        band.Rect.SizeDelta = new Vector2(-2 * Margin, height);
        band.Rect.AnchoredPosition = new Vector2(0, y);
        return band;
    }

    // A left-aligned line of the row's text column, centred at y from the row's middle.
    private static Label TextLine(string name, Element row, string text, float size, Color color, float y, float height, bool bold)
    {
        var line = new Element(name, row);
        line.Rect.AnchorMin = new Vector2(0, 0.5f);
        line.Rect.AnchorMax = new Vector2(1, 0.5f);
        line.Rect.Pivot = new Vector2(0, 0.5f);
        // Offsets count from the row's middle: y 78 with height 40 gives 58 to 98.
        line.Rect.OffsetMin = new Vector2(TextLeft, y - height / 2);
        line.Rect.OffsetMax = new Vector2(-Margin, y + height / 2);
        var label = line.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Bold = bold;
        label.RichText = true;
        label.Wrap = false;
        // Lets clicks pass through the text to whatever lies under it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The row buttons share one slot, which works because a display state shows at most one of
    /// them.
    /// </summary>
    private static Button RowButton(string name, Element row, string caption, ButtonStyle style)
    {
        var button = UiKit.Button(name, row, caption, ButtonSize, style);
        UiKit.Place(button.Rect, new Vector2(0, 0.5f), new Vector2(TextLeft, ButtonY), ButtonSize, new Vector2(0, 0.5f));
        return button;
    }

    /// <summary>
    /// fromY and toY are fractions of the parent's height, 0 at the bottom.
    /// </summary>
    private static RowParts Row(string name, Element parent, float fromY, float toY, Color tint, Color glow, string heading, Engine.Graphics.Sprite? icon, float amountY)
    {
        var row = new Element(name, parent);
        row.Rect.AnchorMin = new Vector2(0, fromY);
        row.Rect.AnchorMax = new Vector2(1, toY);
        row.Rect.OffsetMin = Vector2.Zero;
        row.Rect.OffsetMax = Vector2.Zero;
        UiKit.Image(row, UiArt.Panel, tint, sliced: true);
        // Added before the icon to lie behind it. At 158 wide around x 88 it ends at 167, short of
        // the texts at 176.
        var halo = UiKit.Box("Glow", row, new Vector2(0, 0.5f), new Vector2(IconX, 0), new Vector2(IconSize + 40, IconSize + 40));
        UiKit.Image(halo, UiArt.Circle, glow with { A = 0.2f });
        var iconBox = UiKit.Box("Icon", row, new Vector2(0, 0.5f), new Vector2(IconX, 0), new Vector2(IconSize - 20, IconSize - 20));
        UiKit.Image(iconBox, icon, Color.White);
        TextLine("Heading", row, heading, UiTheme.SmallSize + 4, UiTheme.GoldLight, HeadingY, 40, bold: true);
        // Left empty until a display state writes the amount.
        var amount = TextLine("Amount", row, string.Empty, UiTheme.HeadingSize + 8, UiTheme.GoldLight, amountY, 58, bold: true);
        return new RowParts(row, amount);
    }
}
