using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

// The panel fills the shop's holder: the title and description along the top, the normal and the mystery offer
// side by side as two cards, and Collect centred below them. Each card has its cover (the blocker) over it.
public partial class FreeChipsScreen
{
    private const float Margin = 36;
    private const float CardGap = 30;
    private const float TopBand = 200;
    private const float CardButtonY = 80;
    private const float CardButtonWidth = 400;
    private const float CardButtonHeight = 92;
    private const float IconSize = 150;
    private static readonly Color CardTint = Color.FromHex("#163E2DFF");
    private static readonly Color MysteryTint = Color.FromHex("#2A1F46FF");
    private static readonly Color Cover = Color.FromHex("#020D08B0");
    private static readonly Color MysteryGlow = Color.FromHex("#B58CFF");

    /// <summary>
    /// Builds the panel inside the shop's holder, which sets its size and place. The countdown it follows is
    /// <paramref name="freeChipsTimer"/>, or else the lobby's free-chips countdown.
    /// </summary>
    public static FreeChipsScreen Create(Element holder, Timer? freeChipsTimer = null)
    {
        var root = UiKit.Stretch("FreeChipsScreen", holder);
        UiKit.Image(root, UiArt.Panel, Color.White, sliced: true, raycast: true);
        root.SetActive(false);

        var title = Band("Title", root, -60, 80);
        UiKit.Label("Text", title, "FREE CHIPS", UiTheme.TitleSize, UiTheme.GoldLight, bold: true);
        var description = Band("Description", root, -145, 96);
        var descriptionText = UiKit.Label("Text", description, TXT_NO_OFFER, UiTheme.BodySize, UiTheme.Text);

        var cards = UiKit.Stretch("Cards", root);
        cards.Rect.OffsetMin = new Vector2(Margin, Margin);
        cards.Rect.OffsetMax = new Vector2(-Margin, -TopBand);

        var normal = Card("NormalOffer", cards, 0f, 0.5f, CardTint, UiTheme.Gold, "FREE CHIPS", LobbyArt.Icon("FreeChips"));
        normal.Element.Rect.OffsetMax = new Vector2(-CardGap / 2, 0);
        var normalBlocker = UiKit.Stretch("Blocker", normal.Element);
        UiKit.Image(normalBlocker, UiArt.Panel, Cover, sliced: true, raycast: true);
        UiKit.Label("Caption", normalBlocker, "NEXT FREE CHIPS IN", UiTheme.BodySize, UiTheme.TextMuted,
            size: new Vector2(CardButtonWidth + 60, 50), position: new Vector2(0, 95));
        var timerText = UiKit.Label("Timer", normalBlocker, string.Empty, UiTheme.TitleSize + 10, UiTheme.GoldLight,
            size: new Vector2(CardButtonWidth + 60, 80), position: new Vector2(0, 30), bold: true);
        var skip = UiKit.Button("SkipTimer", normal.Element, "\u25B6  SKIP THE WAIT", new Vector2(CardButtonWidth, CardButtonHeight),
            ButtonStyle.Secondary, new Vector2(0, CardButtonY), new Vector2(0.5f, 0));

        var mystery = Card("MysteryOffer", cards, 0.5f, 1f, MysteryTint, MysteryGlow, "MYSTERY CHIPS", LobbyArt.Icon("DailyReward"));
        mystery.Element.Rect.OffsetMin = new Vector2(CardGap / 2, 0);
        var upTo = UiKit.Box("UpTo", mystery.Element, new Vector2(0.5f, 0.5f), new Vector2(0, -38), new Vector2(130, 40));
        UiKit.Image(upTo, UiArt.PanelFlat, MysteryGlow, sliced: true);
        UiKit.Label("Text", upTo, "UP TO", UiTheme.SmallSize, Color.White, bold: true);
        var mysteryBlocker = UiKit.Stretch("Blocker", mystery.Element);
        // The first child is the wobbling badge.
        var badge = UiKit.Box("Badge", mysteryBlocker, new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(160, 160));
        UiKit.Image(badge, UiArt.Circle, UiTheme.Gold);
        UiKit.Label("Mark", badge, "?", 120, UiTheme.TextOnGold, bold: true);
        UiKit.Image(mysteryBlocker, UiArt.Panel, Cover, sliced: true, raycast: true);
        var unlock = UiKit.Button("UnlockMystery", mystery.Element, "\u25B6  UNLOCK", new Vector2(CardButtonWidth, CardButtonHeight),
            ButtonStyle.Primary, new Vector2(0, CardButtonY), new Vector2(0.5f, 0));

        var collect = UiKit.Button("Collect", root, "COLLECT", new Vector2(CardButtonWidth, CardButtonHeight), ButtonStyle.Primary);

        var panel = root.AddComponent<FreeChipsScreen>();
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
        panel.OnlyTimerVisibleState();
        // Enabled once its parts are set: enabling attaches every listener.
        root.SetActive(true);
        return panel;
    }

    // Collect stands where the offer's own button stands, under the card whose chips it collects.
    private void PlaceCollect(bool underMystery)
    {
        var centre = (Margin - CardGap / 2) / 2;
        UiKit.Place(collectRewardButton.Rect, new Vector2(underMystery ? 0.75f : 0.25f, 0),
            new Vector2(underMystery ? -centre : centre, Margin + CardButtonY), new Vector2(CardButtonWidth, CardButtonHeight));
    }

    private readonly record struct CardParts(Element Element, Label Amount);

    // A strip across the top of the panel, centred at y from the top edge.
    private static Element Band(string name, Element parent, float y, float height)
    {
        var band = new Element(name, parent);
        band.Rect.AnchorMin = new Vector2(0, 1);
        band.Rect.AnchorMax = new Vector2(1, 1);
        band.Rect.Pivot = new Vector2(0.5f, 0.5f);
        band.Rect.SizeDelta = new Vector2(-2 * Margin, height);
        band.Rect.AnchoredPosition = new Vector2(0, y);
        return band;
    }

    private static CardParts Card(string name, Element parent, float fromX, float toX, Color tint, Color glow, string heading, Engine.Graphics.Sprite? icon)
    {
        var card = new Element(name, parent);
        card.Rect.AnchorMin = new Vector2(fromX, 0);
        card.Rect.AnchorMax = new Vector2(toX, 1);
        card.Rect.OffsetMin = Vector2.Zero;
        card.Rect.OffsetMax = Vector2.Zero;
        UiKit.Image(card, UiArt.Panel, tint, sliced: true);
        var headingBand = new Element("Heading", card);
        headingBand.Rect.AnchorMin = new Vector2(0, 1);
        headingBand.Rect.AnchorMax = new Vector2(1, 1);
        headingBand.Rect.SizeDelta = new Vector2(-40, 64);
        headingBand.Rect.AnchoredPosition = new Vector2(0, -50);
        UiKit.Label("Text", headingBand, heading, UiTheme.HeadingSize, UiTheme.GoldLight, bold: true);
        var halo = UiKit.Box("Glow", card, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(IconSize + 80, IconSize + 80));
        UiKit.Image(halo, UiArt.Circle, glow with { A = 0.2f });
        var iconBox = UiKit.Box("Icon", card, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(IconSize, IconSize));
        UiKit.Image(iconBox, icon, Color.White);
        var amount = UiKit.Label("Amount", card, string.Empty, UiTheme.TitleSize + 16, UiTheme.GoldLight,
            size: new Vector2(CardButtonWidth + 80, 90), position: new Vector2(0, -102), bold: true);
        return new CardParts(card, amount);
    }
}
