/*
 * Builds the rows of a chat list and fills them with messages. CreateTemplate assembles the
 * element tree and stores its parts in the public fields, which the populate methods then rely on.
 * Populate and PopulateMyMessage set the sender line and hand the rest to Fill, which applies the
 * bubble, colour and side and sizes the row to its text. Both set the same properties, so a row
 * can be refilled from one look to the other without leftovers.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>One chat row: a bubble with the sender, the text and the date; the player's own on the right in gold.</summary>
public class ChatMessageListItem : Component
{
    public const float BubbleWidth = 820f;
    /// <summary>
    /// Leaves 28 units on each side of the bubble: 820 - 56 = 764.
    /// </summary>
    private const float TextWidth = BubbleWidth - 56f;
    /// <summary>
    /// Bubble height beyond the message text: the text starts 60 below the top edge, which leaves
    /// 44 under it.
    /// </summary>
    private const float BubbleChrome = 104f;
    private const float RowGap = 18f;

    public Label sender = null!;
    public Label date = null!;
    public Label message = null!;
    public Image messageBg = null!;
    public Sprite myMessageBg = null!;
    public Sprite otherMessageBg = null!;
    public Color myMessageTextColor;
    public Color otherMessageTextColor;
    public VerticalLayoutGroup layout = null!;
    public LayoutElement rowSize = null!;

    /// <summary>Another player's message: left aligned in the dark bubble.</summary>
    public void Populate(string date, string sender, string message)
    {
        this.sender.Text = sender;
        this.sender.Color = UiTheme.GoldLight;
        Fill(date, message, otherMessageBg, otherMessageTextColor, TextAnchor.MiddleLeft);
    }

    /// <summary>The player's own message: "You", right aligned in the gold bubble.</summary>
    public void PopulateMyMessage(string date, string message)
    {
        sender.Text = "You";
        sender.Color = UiTheme.TextOnGold;
        Fill(date, message, myMessageBg, myMessageTextColor, TextAnchor.MiddleRight);
    }

    private void Fill(string dateText, string text, Sprite bubble, Color textColour, TextAnchor alignment)
    {
        date.Text = dateText;
        date.Color = textColour.WithAlpha(0.7f);
        message.Text = text;
        message.Color = textColour;
        messageBg.Sprite = bubble;
        layout.ChildAlignment = alignment;
        // Must follow the text assignment, since the preferred height is measured from the current
        // text. The lower bound keeps an empty message from collapsing the bubble.
        var height = MathF.Max(UiTheme.BodySize + 8, message.PreferredHeight);
        message.Rect.SizeDelta = new Vector2(TextWidth, height);
        messageBg.Rect.SizeDelta = new Vector2(BubbleWidth, height + BubbleChrome);
        // The gap between rows is part of the row's own height: a text 200 high gives a bubble of
        // 304 and a row of 322.
        rowSize.PreferredHeight = height + BubbleChrome + RowGap;
        rowSize.MinHeight = rowSize.PreferredHeight;
    }

    /// <summary>A hidden row template under <paramref name="parent"/>.</summary>
    public static ChatMessageListItem CreateTemplate(Element parent)
    {
        var row = new Element("ChatMessage", parent);
        row.Rect.SizeDelta = new Vector2(0, 160);
        var item = row.AddComponent<ChatMessageListItem>();
        item.rowSize = row.AddComponent<LayoutElement>();
        item.rowSize.PreferredHeight = 160;
        item.layout = row.AddComponent<VerticalLayoutGroup>();
        // With size control and expansion off, the group only positions the bubble, so the size
        // set in Fill stays and ChildAlignment decides its side.
        item.layout.ChildControlWidth = false;
        item.layout.ChildControlHeight = false;
        item.layout.ChildForceExpandWidth = false;
        item.layout.ChildForceExpandHeight = false;
        item.layout.Padding = new RectOffset(16, 16, 0, 0);
        item.myMessageBg = UiArt.ButtonGold;
        item.otherMessageBg = UiArt.ButtonDark;
        item.myMessageTextColor = UiTheme.TextOnGold;
        item.otherMessageTextColor = UiTheme.Text;

        var bubble = new Element("Bubble", row);
        bubble.Rect.SizeDelta = new Vector2(BubbleWidth, 150);
        item.messageBg = UiKit.Image(bubble, item.otherMessageBg, Color.White, sliced: true);
        var top = new Vector2(0, 1);
        // Sender and date each take half the text width: 382 wide and centred at 219, the sender
        // spans 28 to 410, where the date's half begins.
        item.sender = UiKit.Label("Sender", bubble, string.Empty, UiTheme.SmallSize, UiTheme.GoldLight, TextAnchor.MiddleLeft, new Vector2(TextWidth / 2, 40), new Vector2(28 + TextWidth / 4, -30), top, bold: true);
        item.sender.RichText = false;
        item.sender.Wrap = false;
        item.sender.Overflow = TextOverflow.Ellipsis;
        item.date = UiKit.Label("Date", bubble, string.Empty, UiTheme.SmallSize - 4, UiTheme.TextMuted, TextAnchor.MiddleRight, new Vector2(TextWidth / 2, 40), new Vector2(-28 - TextWidth / 4, -30), new Vector2(1, 1));
        item.date.RichText = false;
        var text = UiKit.Label("Message", bubble, string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft, new Vector2(TextWidth, 44), new Vector2(28 + TextWidth / 2, -60), top);
        // A top pivot makes longer messages grow downwards, away from the sender line.
        text.Rect.Pivot = new Vector2(0.5f, 1);
        // Markup typed into a message is shown literally.
        text.RichText = false;
        text.Wrap = true;
        item.message = text;
        return item;
    }
}
