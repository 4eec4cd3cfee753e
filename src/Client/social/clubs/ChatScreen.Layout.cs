/*
 * Builds the chat's element tree in one pass and hands its parts to the fields the rest of
 * ChatScreen works on. The holder is what ShowScreen and HideScreen slide, while the list's
 * content receives the message rows and the separator. Both are cloned from hidden templates and
 * parked under a hidden pool root when out of use. OnBind reads the buttons, the input field, the
 * message template and the pool root, so Create must have set them before it runs.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The chat over the lobby: a dimmed backdrop that closes it, and a panel with the title bar, the message list
// (oldest at the top) and the input line with its send button.
public partial class ChatScreen
{
    private const float PanelWidth = 1300f;
    private const float PanelHeight = 980f;
    private const float InputHeight = 96f;

    /// <summary>Builds the chat under <paramref name="parent"/>; register it with the navigation manager.</summary>
    public static ChatScreen Create(Element parent)
    {
        var root = UiKit.Stretch("ChatScreen", parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<ChatScreen>();
        screen.screenType = ScreenType.Chat;

        // The backdrop is a child of the root, not of the holder, so it stays in place while the
        // panel slides.
        var dim = UiKit.Stretch("Background", root);
        var dimImage = UiKit.Image(dim, UiArt.White, Color.FromHex("#00000090"), raycast: true);
        screen.bgButton = dim.AddComponent<Button>();
        screen.bgButton.TargetGraphic = dimImage;
        screen.bgButton.Transition = Transition.None;

        var holder = UiKit.Stretch("Holder", root);
        // Starts off to the left at -3000, where HideScreen also leaves it, so the first
        // ShowScreen slides in like later ones.
        holder.Rect.AnchoredPosition = new Vector2(HiddenX, 0);
        screen.holder = holder.Rect;
        var panel = UiKit.Panel("Panel", holder, new Vector2(PanelWidth, PanelHeight)).Element;
        // The panel takes clicks itself; otherwise one between its controls would reach the
        // backdrop's button and close the chat.
        panel.GetComponent<Image>()!.RaycastTarget = true;
        var bar = new Element("TitleBar", panel);
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(-16, SocialLayout.TitleBarHeight);
        bar.Rect.AnchoredPosition = new Vector2(0, -8);
        UiKit.Image(bar, UiArt.PanelFlat, SocialLayout.TitleBar, sliced: true);
        SocialLayout.Icon(bar, "Chat", new Vector2(0, 0.5f), new Vector2(80, 0), 76);
        UiKit.Label("Title", bar, "CLUB CHAT", UiTheme.TitleSize, UiTheme.GoldLight, bold: true);
        screen.close = UiKit.CloseButton("Close", bar, new Vector2(1, 0.5f), new Vector2(-70, 0), 88);
        screen.backButton = null;

        // The lower offset is 96 + 48 = 144 and the input line ends at 24 + 96 = 120, which leaves
        // a gap of 24.
        var area = UiKit.Stretch("ListArea", panel, new Vector2(28, InputHeight + 48), new Vector2(-28, -(SocialLayout.TitleBarHeight + 24)));
        UiKit.Image(area, UiArt.PanelFlat, Color.FromHex("#00000050"), sliced: true);
        var inner = UiKit.Stretch("Inner", area);
        inner.Rect.OffsetMin = new Vector2(8, 12);
        inner.Rect.OffsetMax = new Vector2(-8, -12);
        var (scroll, content) = SocialLayout.List(inner, "Messages", spacing: 0f);
        var layout = content.GetComponent<VerticalLayoutGroup>()!;
        // Row heights come from the layout values of the rows, which is why the separator template
        // carries a LayoutElement.
        layout.ChildControlHeight = true;
        screen.scrollRect = scroll;
        // Placed beside the list and not in its content, because UpdateEmptyText shows it when the
        // content has no children.
        screen.emptyText = UiKit.Label("EmptyText", area, "No messages yet. Say hello to your club!", UiTheme.BodySize, UiTheme.TextMuted);

        var bottom = new Vector2(0, 0);
        screen.inputField = SocialLayout.Input(panel, "Input", "Write a message", bottom,
            new Vector2(28 + (PanelWidth - 56 - 260) / 2, 24 + InputHeight / 2), new Vector2(PanelWidth - 56 - 260, InputHeight));
        // Queued messages stay in the field until they go, so they share these 200 characters with
        // what is being typed.
        screen.inputField.CharacterLimit = 200;
        screen.send = UiKit.Button("Send", panel, SendCaption, new Vector2(240, InputHeight), ButtonStyle.Primary,
            new Vector2(-28 - 120, 24 + InputHeight / 2), new Vector2(1, 0));

        var templates = new Element("Templates", root);
        templates.SetActive(false);
        screen.messageTemplate = ChatMessageListItem.CreateTemplate(templates);
        screen.newMessagesTemplate = CreateSeparatorTemplate(templates);
        screen.poolRoot = new Element("Pool", root);
        screen.poolRoot.SetActive(false);
        return screen;
    }

    private static Element CreateSeparatorTemplate(Element parent)
    {
        var row = new Element("NewMessages", parent);
        row.Rect.SizeDelta = new Vector2(0, 70);
        var size = row.AddComponent<LayoutElement>();
        size.PreferredHeight = 70;
        size.MinHeight = 70;
        var line = UiKit.Stretch("Line", row);
        // Flattens the stretched line to mid-height; the size below then insets it by 20 on each
        // side and makes it 3 high.
        line.Rect.AnchorMin = new Vector2(0, 0.5f);
        line.Rect.AnchorMax = new Vector2(1, 0.5f);
        line.Rect.SizeDelta = new Vector2(-40, 3);
        UiKit.Image(line, UiArt.White, UiTheme.Badge.WithAlpha(0.8f));
        var tag = UiKit.Box("Tag", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 52));
        UiKit.Image(tag, UiArt.ButtonDark, Color.White, sliced: true);
        UiKit.Label("Text", tag, "NEW MESSAGES", UiTheme.SmallSize, Color.FromHex("#FF8A7A"), bold: true);
        return row;
    }
}
