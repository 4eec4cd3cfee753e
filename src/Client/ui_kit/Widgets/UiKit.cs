using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>Button looks of the kit.</summary>
public enum ButtonStyle
{
    /// <summary>Gold, dark text: the main action.</summary>
    Primary,

    /// <summary>Felt green with a gold rim: a second action.</summary>
    Secondary,

    /// <summary>Dark grey: back, close, cancel.</summary>
    Quiet,
}

/// <summary>
/// Small builders for layouts made in code: canvases, rectangles placed by anchors, panels, labels, buttons and
/// images in the shell's look. Coordinates are canvas units of the 1920x1080 reference, y up; a position is the
/// element's pivot relative to its anchor.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// A root canvas (scaled from 1920x1080 by height) with a canvas group, drawn in sort order. The window draws
    /// in a band of 16:9 or wider, so layouts always get the full 1080 units of height and wider windows more width.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder, Element? parent = null)
    {
        var element = new Element(name, parent);
        var canvas = element.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.MatchWidthOrHeight = 1f;
        element.AddComponent<CanvasGroup>();
        return canvas;
    }

    /// <summary>A child filling its parent.</summary>
    public static Element Stretch(string name, Element parent)
    {
        var element = new Element(name, parent);
        element.Rect.StretchToParent();
        return element;
    }

    /// <summary>A child filling its parent inset by the given corner offsets (lower-left, upper-right).</summary>
    public static Element Stretch(string name, Element parent, Vector2 offsetMin, Vector2 offsetMax)
    {
        var element = new Element(name, parent);
        element.Rect.AnchorMin = Vector2.Zero;
        element.Rect.AnchorMax = Vector2.One;
        element.Rect.OffsetMin = offsetMin;
        element.Rect.OffsetMax = offsetMax;
        return element;
    }

    /// <summary>A child of the given size anchored at <paramref name="anchor"/> (0..1 of the parent) with its centre at <paramref name="position"/> from there.</summary>
    public static Element Box(string name, Element parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var element = new Element(name, parent);
        Place(element.Rect, anchor, position, size);
        return element;
    }

    /// <summary>A centred child of the given size.</summary>
    public static Element Box(string name, Element parent, Vector2 size) =>
        Box(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    /// <summary>
    /// A row filling its parent: children stand side by side at their own sizes, <paramref name="spacing"/> apart,
    /// inside the padding and aligned as given. Inactive children take no room.
    /// </summary>
    public static HorizontalLayoutGroup Row(string name, Element parent, float spacing, TextAnchor alignment = TextAnchor.MiddleLeft, RectOffset padding = default) =>
        Group<HorizontalLayoutGroup>(name, parent, spacing, alignment, padding);

    /// <summary>A column filling its parent: children stacked top down at their own sizes, like <see cref="Row"/>.</summary>
    public static VerticalLayoutGroup Column(string name, Element parent, float spacing, TextAnchor alignment = TextAnchor.UpperCenter, RectOffset padding = default) =>
        Group<VerticalLayoutGroup>(name, parent, spacing, alignment, padding);

    /// <summary>A child of a row or column that takes a place of the given size.</summary>
    public static Element Slot(string name, Component group, Vector2 size)
    {
        var element = new Element(name, group.Element);
        element.Rect.SizeDelta = size;
        return element;
    }

    private static T Group<T>(string name, Element parent, float spacing, TextAnchor alignment, RectOffset padding)
        where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var group = Stretch(name, parent).AddComponent<T>();
        group.Spacing = spacing;
        group.ChildAlignment = alignment;
        group.Padding = padding;
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        return group;
    }

    public static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    public static Image Image(Element element, Sprite? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var image = element.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded dark panel with a gold rim; catches touches so nothing under it reacts.</summary>
    public static Image Panel(string name, Element parent, Vector2 size, Vector2? position = null, Vector2? anchor = null)
    {
        var element = Box(name, parent, anchor ?? new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size);
        return Image(element, UiArt.Panel, Color.White, sliced: true, raycast: true);
    }

    /// <summary>A full-screen felt background.</summary>
    public static Image Background(string name, Element parent)
    {
        return Image(Stretch(name, parent), UiArt.FeltBackground, Color.White, raycast: false);
    }

    public static Label Label(
        string name,
        Element parent,
        string text,
        float fontSize,
        Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter,
        Vector2? size = null,
        Vector2? position = null,
        Vector2? anchor = null,
        bool bold = false)
    {
        var element = size == null && position == null && anchor == null
            ? Stretch(name, parent)
            : Box(name, parent, anchor ?? new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size ?? new Vector2(400, 60));
        var label = element.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RichText = true;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption; its label is the child "Text".</summary>
    public static Button Button(
        string name,
        Element parent,
        string caption,
        Vector2 size,
        ButtonStyle style = ButtonStyle.Primary,
        Vector2? position = null,
        Vector2? anchor = null) => Button(name, parent, caption, size, out _, style, position, anchor);

    /// <summary>A rounded button with a centred caption, handing back the caption's label.</summary>
    public static Button Button(
        string name,
        Element parent,
        string caption,
        Vector2 size,
        out Label captionLabel,
        ButtonStyle style = ButtonStyle.Primary,
        Vector2? position = null,
        Vector2? anchor = null)
    {
        var element = Box(name, parent, anchor ?? new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size);
        var sprite = style switch
        {
            ButtonStyle.Primary => UiArt.ButtonGold,
            ButtonStyle.Secondary => UiArt.ButtonGreen,
            _ => UiArt.ButtonDark,
        };
        var image = Image(element, sprite, Color.White, sliced: true, raycast: true);
        var button = element.AddComponent<Button>();
        button.TargetGraphic = image;
        var textColor = style == ButtonStyle.Primary ? UiTheme.TextOnGold : UiTheme.Text;
        captionLabel = Label("Text", element, caption, UiTheme.ButtonSize, textColor, bold: true);
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label? Caption(Button button) => button.Element.Find("Text")?.GetComponent<Label>();

    /// <summary>A round close button with an "X".</summary>
    public static Button CloseButton(string name, Element parent, Vector2 anchor, Vector2 position, float diameter = 84)
    {
        var element = Box(name, parent, anchor, position, new Vector2(diameter, diameter));
        var image = Image(element, UiArt.Circle, UiTheme.GoldDark, raycast: true);
        var button = element.AddComponent<Button>();
        button.TargetGraphic = image;
        Label("Text", element, "X", diameter * 0.5f, UiTheme.Text, bold: true);
        return button;
    }

    /// <summary>A red count badge (hidden with its element when the count is 0).</summary>
    public static Label Badge(string name, Element parent, Vector2 anchor, Vector2 position, float diameter = 44)
    {
        var element = Box(name, parent, anchor, position, new Vector2(diameter, diameter));
        Image(element, UiArt.Circle, UiTheme.Badge);
        return Label("Count", element, "0", diameter * 0.55f, Color.White, bold: true);
    }
}
