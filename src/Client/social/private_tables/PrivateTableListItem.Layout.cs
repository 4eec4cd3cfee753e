using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// A row of 165: the table picture, stake, seats and speed, the nine name slots in two lines, the start time and
// the row's button; the creator's Edit and Delete wait right of it until the row slides.
public partial class PrivateTableListItem
{
    public const float RowHeight = 165f;
    private const float SlideDistance = 380f;

    public static PrivateTableListItem CreateTemplate(Element parent)
    {
        var row = new Element("PrivateTableListItem", parent);
        row.Rect.SizeDelta = new Vector2(0, RowHeight);
        var size = row.AddComponent<LayoutElement>();
        size.PreferredHeight = RowHeight;
        size.MinHeight = RowHeight;
        var item = row.AddComponent<PrivateTableListItem>();
        var slide = UiKit.Stretch("Slider", row);
        item.slider = slide.Rect;
        ClubLayout.RowBackground(slide, ClubMemberCard.RowColour);
        var left = new Vector2(0, 0.5f);
        var view = UiKit.Box("TableView", slide, left, new Vector2(110, 0), new Vector2(190, 98));
        item.tableView = UiKit.Image(view, LobbyArt.Table(Api.TableMode.PrivateClassic), Color.White);
        item.text_stake = UiKit.Label("Stake", slide, "25/50", UiTheme.HeadingSize - 4, UiTheme.GoldLight, TextAnchor.MiddleLeft, new Vector2(200, 50), new Vector2(230 + 100, 28), left, bold: true);
        SocialLayout.Icon(slide, "Friends", left, new Vector2(250, -28), 40);
        item.number_of_player = UiKit.Label("Seats", slide, "9", UiTheme.SmallSize + 2, UiTheme.Text, TextAnchor.MiddleLeft, new Vector2(60, 40), new Vector2(280 + 30, -28), left, bold: true);
        item.game_speed = UiKit.Label("Speed", slide, "Normal", UiTheme.SmallSize + 2, UiTheme.TextMuted, TextAnchor.MiddleLeft, new Vector2(120, 40), new Vector2(350 + 60, -28), left);
        for (var i = 0; i < 9; i++)
        {
            var column = i % 5;
            var line = i / 5;
            var label = UiKit.Label("Player" + (i + 1), slide, EmptySlot, UiTheme.SmallSize - 2, i == 0 ? UiTheme.GoldLight : UiTheme.Text, TextAnchor.MiddleLeft,
                new Vector2(150, 36), new Vector2(490 + column * 152 + 75, line == 0 ? 26 : -22), left, bold: i == 0);
            label.RichText = false;
            label.Wrap = false;
            label.Overflow = TextOverflow.Ellipsis;
            item.players.Add(label);
        }

        item.startTime = UiKit.Label("StartTime", slide, string.Empty, UiTheme.SmallSize, UiTheme.GoldLight, TextAnchor.MiddleLeft, new Vector2(300, 36), new Vector2(490 + 4 * 152 - 75 + 150, -22), left, bold: true);
        var right = new Vector2(1, 0.5f);
        item.join = ActionButton(slide, "Join", "JOIN", ButtonStyle.Primary, out item.join_amount);
        item.reserve = ActionButton(slide, "Reserve", "RESERVE", ButtonStyle.Secondary, out item.reserve_amount);
        item.unreserve = UiKit.Button("Unreserve", slide, "RELEASE", new Vector2(220, 80), ButtonStyle.Quiet, new Vector2(-130, 0), right);
        UiKit.Caption(item.unreserve)!.FontSize = UiTheme.SmallSize;
        item.optionsButton = UiKit.Button("Options", slide, "•••", new Vector2(100, 76), ButtonStyle.Quiet, new Vector2(-300, 0), right);
        var options = UiKit.Box("OptionsHolder", slide, right, new Vector2(0, 0), new Vector2(SlideDistance, 140));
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
        text.Rect.OffsetMax = new Vector2(-56, 0);
        SocialLayout.Icon(button.Element, "Token", new Vector2(1, 0.5f), new Vector2(-52, 0), 34);
        amount = UiKit.Label("Amount", button.Element, "1", UiTheme.SmallSize - 2, style == ButtonStyle.Primary ? UiTheme.TextOnGold : UiTheme.Text,
            TextAnchor.MiddleCenter, new Vector2(30, 30), new Vector2(-20, 0), new Vector2(1, 0.5f), bold: true);
        return button;
    }
}
