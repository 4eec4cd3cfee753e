/*
 * Builds the element tree for the rate-app pop-ups in code: a dimmed full-screen root that holds a
 * gift panel, a question panel and a feedback form. Create attaches the manager component to the
 * root and stores the panels, buttons, amount label and input field in the manager's fields.
 * Initialize and the button handlers read those fields, so they have to be filled before
 * Initialize runs. Small helpers keep titles and bodies alike across the panels, and another
 * assembles the multi-line feedback field.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace Orbis.Services;

public partial class RateAppManager
{
    private static readonly Vector2 PanelSize = new(1120, 620);
    private static readonly Vector2 ButtonSize = new(360, 110);
    /// <summary>
    /// Measured from a panel's bottom edge, because the buttons that use it are anchored at (0.5,
    /// 0).
    /// </summary>
    private const float ButtonY = 95f;

    public const string TXT_GIFT_TITLE = "A gift for you!";
    public const string TXT_GIFT_BODY = "Thanks for playing with us. Here are some free chips:";
    public const string TXT_CLAIM = "Claim";
    public const string TXT_ENJOY_TITLE = "Are you enjoying the game?";
    public const string TXT_ENJOY_BODY = "Your opinion helps us make the tables better.";
    public const string TXT_YES = "Yes!";
    public const string TXT_NO = "Not really";
    public const string TXT_FEEDBACK_TITLE = "How can we do better?";
    public const string TXT_FEEDBACK_HINT = "Tell us what you would change...";
    public const string TXT_SEND = "Send";

    /// <summary>Builds the three pop-ups over a dimming background under <paramref name="parent"/> (a full-screen layer).</summary>
    public static RateAppManager Create(Element parent)
    {
        var root = UiKit.Stretch("RateAppManager", parent);
        // Initialize looks up this CanvasGroup and the Image below on the same element and hands
        // both to LobbyPopupSlides; it adds its own only when they are missing.
        root.AddComponent<CanvasGroup>();
        UiKit.Image(root, UiArt.White, UiTheme.Blocker with { A = 0.6f }, raycast: true);
        var manager = root.AddComponent<RateAppManager>();

        // Like the other two panels, this one is placed at LobbyPopupSlides.HiddenX and stays out
        // of view until the manager slides it in.
        var gift = UiKit.Panel("GetYourChips", root, PanelSize, new Vector2(LobbyPopupSlides.HiddenX, 30));
        manager.popup_GetYourChips = gift.Rect;
        Title(gift.Element, TXT_GIFT_TITLE);
        // Raised to 95, against 40 on the question panel, to leave room for the amount label at
        // -30.
        Body(gift.Element, TXT_GIFT_BODY, 95);
        // The "$0" is only a starting text: ShowGetChipsPopup writes the formatted gift amount
        // before the panel slides in.
        manager.freeChipsAmount = UiKit.Label("Amount", gift.Element, "$0", 84, UiTheme.GoldLight, size: new Vector2(900, 120), position: new Vector2(0, -30), bold: true);
        manager.claimButton = UiKit.Button("Claim", gift.Element, TXT_CLAIM, ButtonSize, ButtonStyle.Primary,
            position: new Vector2(0, ButtonY), anchor: new Vector2(0.5f, 0f));

        var enjoy = UiKit.Panel("EnjoyPlaying", root, PanelSize, new Vector2(LobbyPopupSlides.HiddenX, 30));
        manager.popup_EnjoyPlaying = enjoy.Rect;
        Title(enjoy.Element, TXT_ENJOY_TITLE);
        Body(enjoy.Element, TXT_ENJOY_BODY, 40);
        // Yes and No sit at +210 and -210, so they are 420 apart; with a width of 360 each, a gap
        // of 60 stays between them.
        manager.yesButton = UiKit.Button("Yes", enjoy.Element, TXT_YES, ButtonSize, ButtonStyle.Primary,
            position: new Vector2(210, ButtonY), anchor: new Vector2(0.5f, 0f));
        manager.noButton = UiKit.Button("No", enjoy.Element, TXT_NO, ButtonSize, ButtonStyle.Quiet,
            position: new Vector2(-210, ButtonY), anchor: new Vector2(0.5f, 0f));

        var feedback = UiKit.Panel("Feedback", root, PanelSize, new Vector2(LobbyPopupSlides.HiddenX, 30));
        manager.feedbackHolder = feedback.Rect;
        Title(feedback.Element, TXT_FEEDBACK_TITLE);
        manager.feedbackInputField = FeedbackInput(feedback.Element);
        manager.submitButton = UiKit.Button("Submit", feedback.Element, TXT_SEND, ButtonSize, ButtonStyle.Primary,
            position: new Vector2(0, ButtonY), anchor: new Vector2(0.5f, 0f));
        manager.closeButton = UiKit.CloseButton("Close", feedback.Element, new Vector2(1, 1), new Vector2(15, 15));
        // With the pivot in the button's own top-right corner, the (15, 15) offset makes it stick
        // out 15 units beyond the panel's corner on both axes.
        manager.closeButton.Rect.Pivot = new Vector2(1, 1);
        return manager;
    }

    private static void Title(Element panel, string text) =>
        UiKit.Label("Title", panel, text, UiTheme.TitleSize, UiTheme.Gold, size: new Vector2(960, 90), position: new Vector2(0, -90),
            anchor: new Vector2(0.5f, 1f), bold: true);

    private static void Body(Element panel, string text, float y) =>
        UiKit.Label("Body", panel, text, UiTheme.BodySize, UiTheme.Text, size: new Vector2(960, 110), position: new Vector2(0, y));

    private static InputField FeedbackInput(Element panel)
    {
        var size = new Vector2(960, 250);
        var element = UiKit.Box("FeedbackInput", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 15), size);
        var background = UiKit.Image(element, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        // The text area is 960 - 48 = 912 wide and 250 - 32 = 218 high, which leaves a margin of
        // 24 at the sides and 16 above and below. The mask clips longer text to it.
        var area = UiKit.Box("TextArea", element, size - new Vector2(48, 32));
        area.AddComponent<RectMask2D>();
        var text = UiKit.Label("Text", area, string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft, size - new Vector2(48, 32), Vector2.Zero);
        // Typed tags must appear as plain characters instead of changing the formatting.
        text.RichText = false;
        var hint = UiKit.Label("Placeholder", area, TXT_FEEDBACK_HINT, UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.UpperLeft, size - new Vector2(48, 32), Vector2.Zero);
        hint.RichText = false;
        hint.Italic = true;
        // The caret is a child of the text, so it shares the text's coordinates. Its anchors span
        // the top fifth of the height, about 44 of 218 units, and SizeDelta adds only the width of
        // 3.
        var caret = new Element("Caret", text.Element);
        caret.Rect.AnchorMin = new Vector2(0, 0.8f);
        caret.Rect.AnchorMax = new Vector2(0, 1f);
        caret.Rect.SizeDelta = new Vector2(3, 0);
        UiKit.Image(caret, UiArt.White, UiTheme.GoldLight);
        var field = element.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Caret = caret.Rect;
        // Enter adds a line break here, so feedback is sent only through the Submit button.
        field.LineType = LineType.MultiLineNewline;
        field.CharacterLimit = 500;
        return field;
    }
}
