/*
 * Builds the element tree of one private table row and hands each part to the fields that the
 * Initialize methods fill later. CreateTemplate makes the outer row, then a "Slider" child holding
 * all visible parts, so moving that one rect moves the whole row face. The texts given here are
 * only starting values; Initialize must run before the row stands for a real table. ActionButton
 * makes the two buttons that carry a token count.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// A row of 165: the table picture; stake, seats and speed with the start time under them; the nine name slots in
// three lines of three; the row's button. The creator's Edit and Delete wait right of it until the row slides.
public partial class PrivateTableListItem
{
    public const float RowHeight = 165f;
    /// <summary>
    /// Also the width of the options holder, so a full slide uncovers exactly that box.
    /// onScrollReleased compares the slider's X with -200, which has to stay between 0 and minus
    /// this distance.
    /// </summary>
    private const float SlideDistance = 380f;
    private const int NameColumns = 3;
    private const float NamesX = 600f;
    private const float NameWidth = 120f;

    public static PrivateTableListItem CreateTemplate(Element parent)
    {
        var row = new Element("PrivateTableListItem", parent);
        row.Rect.SizeDelta = new Vector2(0, RowHeight);
        var size = row.AddComponent<LayoutElement>();
        // Minimum and preferred height are equal, so a layout short of space does not squeeze the
        // row below 165.
        size.PreferredHeight = RowHeight;
        size.MinHeight = RowHeight;
        var item = row.AddComponent<PrivateTableListItem>();
        var slide = UiKit.Stretch("Slider", row);
        item.slider = slide.Rect;
        // The background belongs to the sliding part, not to the outer row, so it travels with the
        // texts and buttons.
        ClubLayout.RowBackground(slide, ClubMemberCard.RowColour);
        var left = new Vector2(0, 0.5f);
        var view = UiKit.Box("TableView", slide, left, new Vector2(110, 0), new Vector2(190, 98));
        // This picture stays when ShowShape meets a background it has no picture for.
        item.tableView = UiKit.Image(view, LobbyArt.Table(Api.TableMode.PrivateClassic), Color.White);
        item.text_stake = UiKit.Label("Stake", slide, "25/50", UiTheme.HeadingSize - 4, UiTheme.GoldLight, TextAnchor.MiddleLeft, new Vector2(320, 50), new Vector2(230 + 160, 42), left, bold: true);
        SocialLayout.Icon(slide, "Friends", left, new Vector2(250, 0), 40);
        item.number_of_player = UiKit.Label("Seats", slide, "9", UiTheme.SmallSize + 2, UiTheme.Text, TextAnchor.MiddleLeft, new Vector2(60, 40), new Vector2(280 + 30, 0), left, bold: true);
        item.game_speed = UiKit.Label("Speed", slide, "Normal", UiTheme.SmallSize + 2, UiTheme.TextMuted, TextAnchor.MiddleLeft, new Vector2(120, 40), new Vector2(350 + 60, 0), left);
        for (var i = 0; i < 9; i++)
        {
            var column = i % NameColumns;
            var line = i / NameColumns;
            var label = UiKit.Label("Player" + (i + 1), slide, EmptySlot, UiTheme.SmallSize - 2, i == 0 ? UiTheme.GoldLight : UiTheme.Text, TextAnchor.MiddleLeft,
                new Vector2(NameWidth, 36), new Vector2(NamesX + column * (NameWidth + 5) + NameWidth / 2, 45 - line * 45), left, bold: i == 0);
            // Names come from players, so markup typed into one is shown as plain characters.
            label.RichText = false;
            label.Wrap = false;
            label.Overflow = TextOverflow.Ellipsis;
            item.players.Add(label);
        }

        // One line under the stake, ending before the names: "December 28, 03:15 AM" fits.
        item.startTime = UiKit.Label("StartTime", slide, string.Empty, UiTheme.SmallSize - 2, UiTheme.GoldLight, TextAnchor.MiddleLeft, new Vector2(360, 36), new Vector2(230 + 180, -45), left, bold: true);
        item.startTime.Wrap = false;
        item.startTime.Overflow = TextOverflow.Ellipsis;
        var right = new Vector2(1, 0.5f);
        // Join, Reserve and Unreserve share one size and place, so Initialize must leave at most
        // one of them active.
        item.join = ActionButton(slide, "Join", "JOIN", ButtonStyle.Primary, out item.join_amount);
        item.reserve = ActionButton(slide, "Reserve", "RESERVE", ButtonStyle.Secondary, out item.reserve_amount);
        item.unreserve = UiKit.Button("Unreserve", slide, "RELEASE", new Vector2(220, 80), ButtonStyle.Quiet, new Vector2(-130, 0), right);
        UiKit.Caption(item.unreserve)!.FontSize = UiTheme.SmallSize;
        item.optionsButton = UiKit.Button("Options", slide, "•••", new Vector2(100, 76), ButtonStyle.Quiet, new Vector2(-300, 0), right);
        var options = UiKit.Box("OptionsHolder", slide, right, new Vector2(0, 0), new Vector2(SlideDistance, 140));
        // With the pivot on its left side, the holder starts 4 inside the row's right edge and
        // extends past it. After a slide of -380 it covers the row's last 384 to 4 units.
        options.Rect.Pivot = new Vector2(0, 0.5f);
        options.Rect.AnchoredPosition = new Vector2(-4, 0);
        item.optionsHolder = options;
        item.edit = UiKit.Button("Edit", options, "EDIT", new Vector2(160, 80), ButtonStyle.Secondary, new Vector2(100, 0), left);
        item.delete = UiKit.Button("Delete", options, "DELETE", new Vector2(160, 80), ButtonStyle.Quiet, new Vector2(276, 0), left);
        UiKit.Caption(item.delete)!.Color = Color.FromHex("#FF8A7A");
        return item;
    }

    private static Button ActionButton(Element parent, string name, string caption, ButtonStyle style, out Label amount)
    {
        var button = UiKit.Button(name, parent, caption, new Vector2(220, 80), style, new Vector2(-130, 0), new Vector2(1, 0.5f));
        var text = UiKit.Caption(button)!;
        text.FontSize = UiTheme.SmallSize + 2;
        // Holds the caption back from the right end of the button, where the token icon and the
        // count go.
        text.Rect.OffsetMax = new Vector2(-56, 0);
        SocialLayout.Icon(button.Element, "Token", new Vector2(1, 0.5f), new Vector2(-52, 0), 34);
        amount = UiKit.Label("Amount", button.Element, "1", UiTheme.SmallSize - 2, style == ButtonStyle.Primary ? UiTheme.TextOnGold : UiTheme.Text,
            TextAnchor.MiddleCenter, new Vector2(30, 30), new Vector2(-20, 0), new Vector2(1, 0.5f), bold: true);
        return button;
    }
}
