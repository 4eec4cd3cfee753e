using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>The frame every social screen shares: what <see cref="SocialLayout.Frame"/> built.</summary>
internal readonly record struct SocialFrame(Element Root, RectTransform MainHolder, Element Panel, Element Body, Button Back, Label Title);

/// <summary>
/// Builders shared by the social screens' layouts: the screen frame (a dimmed backdrop, a sliding holder with a
/// gold-rimmed panel, its title and close button), tab buttons, list rows and scrolling lists.
/// </summary>
internal static class SocialLayout
{
    public const float PanelWidth = 1760f;
    public const float PanelHeight = 960f;
    public const float TitleBarHeight = 120f;
    public const float RowHeight = 165f;
    public const float TabWidth = 360f;
    public const float TabHeight = 84f;

    public static readonly Color Backdrop = Color.FromHex("#000000B0");
    public static readonly Color TitleBar = Color.FromHex("#071C14");
    public static readonly Color RowColour = Color.FromHex("#123D2BE6");
    public static readonly Color TabTextActive = UiTheme.TextOnGold;
    public static readonly Color TabTextInactive = UiTheme.TextMuted;

    /// <summary>
    /// A screen's element tree: a full-screen root with the screen component and a canvas group, the sliding holder
    /// (off screen at <see cref="SocialSlide.HiddenX"/>), the panel with its title bar and close button, and the
    /// body below the title bar. A screen shown the base way (no slide) gets its holder in place.
    /// </summary>
    public static SocialFrame Frame<T>(Element parent, string name, string title, out T screen, float width = PanelWidth, float height = PanelHeight, bool slides = true)
        where T : BaseScreen, new()
    {
        var root = UiKit.Stretch(name, parent);
        root.AddComponent<CanvasGroup>();
        screen = root.AddComponent<T>();

        var holder = UiKit.Stretch("MainHolder", root);
        holder.Rect.AnchoredPosition = new Vector2(slides ? SocialSlide.HiddenX : SocialSlide.ShownX, 0);
        var backdrop = UiKit.Stretch("Backdrop", holder);
        UiKit.Image(backdrop, UiArt.White, Backdrop, raycast: true);

        var panel = UiKit.Panel("Panel", holder, new Vector2(width, height)).Element;
        var bar = new Element("TitleBar", panel);
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(-16, TitleBarHeight);
        bar.Rect.AnchoredPosition = new Vector2(0, -8);
        UiKit.Image(bar, UiArt.PanelFlat, TitleBar, sliced: true);
        var titleLabel = UiKit.Label("Title", bar, title, UiTheme.TitleSize, UiTheme.GoldLight, bold: true);
        var back = UiKit.CloseButton("Back", bar, new Vector2(1, 0.5f), new Vector2(-70, 0), 88);

        var body = UiKit.Stretch("Body", panel, new Vector2(40, 36), new Vector2(-40, -(TitleBarHeight + 28)));
        return new SocialFrame(root, holder.Rect, panel, body, back, titleLabel);
    }

    /// <summary>A tab button: a gold pill when active, a faded one when not; its label is returned too.</summary>
    public static (Button Button, Image Background, Label Label) Tab(Element parent, string name, string caption, Vector2 anchor, Vector2 position)
    {
        var button = UiKit.Button(name, parent, caption, new Vector2(TabWidth, TabHeight), ButtonStyle.Primary, position, anchor);
        var image = button.Element.GetComponent<Image>()!;
        var label = UiKit.Caption(button)!;
        label.FontSize = UiTheme.BodySize;
        return (button, image, label);
    }

    /// <summary>
    /// A vertical scrolling list filling <paramref name="area"/>: viewport with a clip, content pinned to the top
    /// whose rows are laid out by a vertical layout group and whose height follows them.
    /// </summary>
    public static (ScrollRect Scroll, Element Content) List(Element area, string name, float spacing = 14f)
    {
        var holder = UiKit.Stretch(name, area);
        var viewport = UiKit.Stretch("Viewport", holder);
        viewport.AddComponent<RectMask2D>();
        UiKit.Image(viewport, UiArt.White, Color.FromHex("#00000001"), raycast: true);
        var content = new Element("Content", viewport);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = true;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var scroll = holder.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        return (scroll, content);
    }

    /// <summary>A row background of <see cref="RowHeight"/> for list contents laid out by a vertical group.</summary>
    public static Element Row(Element parent, string name, float height = RowHeight)
    {
        var row = new Element(name, parent);
        row.Rect.SizeDelta = new Vector2(0, height);
        var element = row.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
        UiKit.Image(row, UiArt.PanelFlat, RowColour, sliced: true);
        return row;
    }

    /// <summary>A left-aligned single-line label that never shows markup (names typed by other players).</summary>
    public static Label PlainLabel(string name, Element parent, float fontSize, Color colour, Vector2 anchor, Vector2 position, Vector2 size, bool bold = false)
    {
        var label = UiKit.Label(name, parent, string.Empty, fontSize, colour, TextAnchor.MiddleLeft, size, position, anchor, bold);
        label.RichText = false;
        label.Wrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        return label;
    }

    /// <summary>A square icon from the lobby art.</summary>
    public static Image Icon(Element parent, string icon, Vector2 anchor, Vector2 position, float size)
    {
        var element = UiKit.Box(icon + "Icon", parent, anchor, position, new Vector2(size, size));
        return UiKit.Image(element, LobbyArt.Get(LobbyArt.IconPrefix + icon), Color.White);
    }

    /// <summary>A text input on a dark field with a placeholder and a caret.</summary>
    public static InputField Input(Element parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = UiTheme.BodySize)
    {
        var element = UiKit.Box(name, parent, anchor, position, size);
        var background = UiKit.Image(element, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        var area = UiKit.Box("TextArea", element, size - new Vector2(48, 12));
        area.AddComponent<RectMask2D>();
        var text = UiKit.Label("Text", area, string.Empty, fontSize, UiTheme.Text, TextAnchor.MiddleLeft, size - new Vector2(48, 12), Vector2.Zero);
        text.RichText = false;
        text.Wrap = false;
        var hint = UiKit.Label("Placeholder", area, placeholder, fontSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, size - new Vector2(48, 12), Vector2.Zero);
        hint.RichText = false;
        hint.Wrap = false;
        hint.Italic = true;
        var caret = new Element("Caret", text.Element);
        caret.Rect.AnchorMin = new Vector2(0, 0.15f);
        caret.Rect.AnchorMax = new Vector2(0, 0.85f);
        caret.Rect.SizeDelta = new Vector2(3, 0);
        UiKit.Image(caret, UiArt.White, UiTheme.GoldLight);
        var field = element.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Caret = caret.Rect;
        return field;
    }
}
