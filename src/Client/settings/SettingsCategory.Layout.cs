/*
 * Builds the help panel of the settings screen: a heading, three link buttons and a column of
 * topics that open and close. Create makes the panel, hands the SettingsCategory its links and
 * buttons, and calls Topic for each entry of Topics, collecting the returned accordions in screen
 * order. Topic nests a clipped block, a text panel and a header inside a section whose layout
 * height decides how much of them shows. The sizes depend on one another, so a change to a height
 * constant or to the number of topics affects the list and the panel too.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The help panel: the topics in a column, closed to their header height, and the three links beside the heading.
public partial class SettingsCategory
{
    private const float PanelWidth = 880f;
    private const float TopicHeight = 58f;
    private const float OpenTopicHeight = 180f;
    // Wide enough that a topic moved aside by an open one above stays inside the panel.
    private const float ListInset = 60f;

    /// <summary>The help topics, top to bottom.</summary>
    public static readonly (string Title, string Text)[] Topics =
    [
        ("How do I play?", "Make the best five-card hand from your two cards and the five on the table, or make everyone else fold. Bet, call, raise or fold when it is your turn."),
        ("What is Rapid poker?", "Fold whenever you like and jump straight to a new table with new cards. No waiting for the hand to finish, just more hands per hour."),
        ("How do I get more chips?", "Collect your free chips and your daily bonus in the lobby, finish challenges, win hands, or visit the shop."),
    ];

    /// <summary>Builds the help panel under the settings screen's main holder.</summary>
    public static SettingsCategory Create(Element holder, SettingsLinks links)
    {
        // Holds activation back until Create returns, when the links, the buttons and the fields
        // of each accordion have been assigned. Components are added before their fields are set,
        // so they would otherwise become active half filled.
        using var defer = holder.Host.DeferActivation();
        var panel = UiKit.Panel("HelpPanel", holder, new Vector2(PanelWidth, 395), new Vector2(SettingsScreen.RightX, -282.5f)).Element;
        SettingsScreen.Heading(panel, "HELP");
        var category = panel.AddComponent<SettingsCategory>();
        category.links = links;

        // The top right corner, so x counts leftwards from the panel's right edge. The buttons are
        // 170 wide and stand 180 and 190 apart, which leaves gaps of 10 and 20.
        var top = new Vector2(1, 1);
        category.privacyPolicyButton = LinkButton(panel, "Privacy", new Vector2(-520, -50), top);
        category.termsOfServiceButton = LinkButton(panel, "Terms", new Vector2(-340, -50), top);
        category.contactUs = LinkButton(panel, "Contact", new Vector2(-150, -50), top);

        var list = new Element("Topics", panel);
        list.Rect.AnchorMin = new Vector2(0, 1);
        list.Rect.AnchorMax = new Vector2(1, 1);
        list.Rect.Pivot = new Vector2(0.5f, 1);
        // The list stretches with the panel, so its width is 880 - 120 = 760. Its height, 2 * 58 +
        // 180 = 296, has room for one open topic and two closed ones; from 88 below the top it
        // ends at 384, just inside the panel's 395. A fourth topic would need both heights raised.
        list.Rect.SizeDelta = new Vector2(-2 * ListInset, 2 * TopicHeight + OpenTopicHeight);
        list.Rect.AnchoredPosition = new Vector2(0, -88);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // Each section keeps its preferred height. With expansion on, the 122 left over while all
        // three topics are closed (296 - 174) would be shared out among them.
        column.ChildForceExpandHeight = false;
        foreach (var (title, text) in Topics)
        {
            category.accordions.Add(Topic(list, title, text));
        }

        return category;
    }

    /// <summary>
    /// The caption also becomes the button element's name. A button without a caption label keeps
    /// its default text size.
    /// </summary>
    private static Button LinkButton(Element panel, string caption, Vector2 position, Vector2 anchor)
    {
        var button = UiKit.Button(caption, panel, caption, new Vector2(170, 52), ButtonStyle.Quiet, position, anchor);
        if (UiKit.Caption(button) is { } label)
        {
            label.FontSize = UiTheme.SmallSize;
        }

        return button;
    }

    /// <summary>
    /// One topic: a section whose layout height the accordion animates, a clipped block that moves aside when a
    /// topic above opens, the text panel that slides down from behind the header, and the header itself.
    /// </summary>
    private static Accordion Topic(Element list, string title, string text)
    {
        var section = new Element("Topic", list);
        var layout = section.AddComponent<LayoutElement>();
        // Starts closed, at header height. The column lays out the section only, so the block
        // inside can be shifted without the layout putting it back.
        layout.PreferredHeight = TopicHeight;

        var block = UiKit.Stretch("Block", section);
        block.AddComponent<RectMask2D>();

        // The text panel hangs from a line 10 below the header: at y 0 it sits behind the header, open it shows.
        var hang = new Element("SubMenuAnchor", block);
        hang.Rect.AnchorMin = new Vector2(0, 1);
        hang.Rect.AnchorMax = new Vector2(1, 1);
        hang.Rect.Pivot = new Vector2(0.5f, 1);
        hang.Rect.SizeDelta = Vector2.Zero;
        // This zero-height line lies at -68 and the text panel stands on it with its bottom edge.
        // At 180 - 58 - 10 = 112 high, the panel reaches from -68 up to 44, so while closed it is
        // hidden by the header and by the block's mask. Moved down by 112 it covers -68 to -180,
        // exactly the bottom of an open section.
        hang.Rect.AnchoredPosition = new Vector2(0, -(TopicHeight + 10));
        var subMenu = new Element("SubMenu", hang);
        subMenu.Rect.AnchorMin = new Vector2(0, 0);
        subMenu.Rect.AnchorMax = new Vector2(1, 0);
        subMenu.Rect.Pivot = new Vector2(0.5f, 0);
        subMenu.Rect.SizeDelta = new Vector2(-8, OpenTopicHeight - TopicHeight - 10);
        UiKit.Image(subMenu, UiArt.PanelFlat, UiTheme.FeltDeep, sliced: true);
        var body = UiKit.Label("Text", subMenu, text, UiTheme.SmallSize * 0.92f, UiTheme.Text, TextAnchor.MiddleLeft);
        body.Rect.OffsetMin = new Vector2(22, 6);
        body.Rect.OffsetMax = new Vector2(-22, -6);

        // Added after the text panel's anchor so that it is drawn over the panel; the other order
        // would leave the closed text covering the header.
        var header = new Element("Header", block);
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.SizeDelta = new Vector2(0, TopicHeight);
        header.Rect.AnchoredPosition = Vector2.Zero;
        UiKit.Image(header, UiArt.ButtonGreen, Color.White, sliced: true, raycast: true);
        var caption = UiKit.Label("Title", header, string.Empty, UiTheme.BodySize * 0.85f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        caption.Rect.OffsetMin = new Vector2(26, 0);
        // Keeps the title out of the right-hand 80, where the indicator sits.
        caption.Rect.OffsetMax = new Vector2(-80, 0);
        var indicator = UiKit.Box("Indicator", header, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(40, 40));
        var indicatorImage = UiKit.Image(indicator, WidgetArt.ChevronDown, UiTheme.GoldLight);

        var accordion = header.AddComponent<Accordion>();
        accordion.accordionTitle = title;
        // This is the height of the whole open section, header included, not the 112 of the text
        // panel.
        accordion.subMenuHeight = OpenTopicHeight;
        accordion.subMenu = subMenu.Rect;
        accordion.accordionLayoutElement = layout;
        accordion.accordionText = caption;
        accordion.indicatorImage = indicatorImage;
        // The indicator image was created with this same sprite, so change the two together.
        accordion.onSprite = WidgetArt.ChevronDown;
        accordion.offSprite = WidgetArt.ChevronUp;
        return accordion;
    }
}
