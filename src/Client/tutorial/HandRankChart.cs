/*
 * Builds the static hand ranking panel: a title, then one row per entry of the ranking table with
 * its number, name and example cards. Create stacks the rows downwards from the panel's top edge
 * and returns the panel without keeping a reference. Row height is fixed, so the given size widens
 * the rows but does not stretch them vertically.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue;

/// <summary>The hand ranking chart of the tutorial: the ten hands from best to worst with an example each.</summary>
public static class HandRankChart
{
    private const float RowHeight = 92;
    private const float TitleHeight = 130;

    /// <summary>
    /// Order is meaning here: the number on a row is its index plus one, so moving an entry changes
    /// its displayed rank.
    /// </summary>
    public static readonly (string Name, string Example)[] Ranks =
    [
        ("Royal Flush", "A♠ K♠ Q♠ J♠ 10♠"),
        ("Straight Flush", "9♥ 8♥ 7♥ 6♥ 5♥"),
        ("Four of a Kind", "A♣ A♦ A♥ A♠ 2♥"),
        ("Full House", "K♠ K♥ K♦ 7♣ 7♠"),
        ("Flush", "A♦ J♦ 8♦ 6♦ 3♦"),
        ("Straight", "10♣ 9♦ 8♠ 7♥ 6♣"),
        ("Three of a Kind", "Q♣ Q♦ Q♠ 9♥ 4♣"),
        ("Two Pair", "J♠ J♥ 5♣ 5♦ A♠"),
        ("One Pair", "10♥ 10♠ K♦ 8♣ 3♥"),
        ("High Card", "A♠ J♦ 9♣ 6♥ 2♠"),
    ];

    /// <summary>A chart panel under <paramref name="parent"/>, centred; its scale is the caller's to animate.</summary>
    public static Element Create(Element parent, string name, Vector2 size)
    {
        var panel = UiKit.Panel(name, parent, size).Element;
        UiKit.Label("Title", panel, "Hand Rankings", UiTheme.TitleSize, UiTheme.Gold, size: new Vector2(size.X - 200, TitleHeight),
            position: new Vector2(0, -TitleHeight / 2 - 10), anchor: new Vector2(0.5f, 1f), bold: true);
        for (var i = 0; i < Ranks.Length; i++)
        {
            // Centre of the row, measured down from the panel's top: row 0 lies at -130 - 20 - 46
            // = -196, row 9 at -1024. With a height of 82 the last row ends at -1065, so a lower
            // panel would let it stick out.
            var y = -TitleHeight - 20 - RowHeight * i - RowHeight / 2;
            var row = UiKit.Box("Rank" + (i + 1), panel, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(size.X - 80, RowHeight - 10));
            UiKit.Image(row, UiArt.PanelFlat, (i % 2 == 0 ? UiTheme.FeltDark : UiTheme.FeltDeep) with { A = 0.9f }, sliced: true);
            UiKit.Label("Number", row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.BodySize, UiTheme.GoldLight,
                size: new Vector2(80, RowHeight - 10), position: new Vector2(50, 0), anchor: new Vector2(0f, 0.5f), bold: true);
            // The name column ends 560 from the row's left edge and the example column starts 510
            // from its right edge, so a panel narrower than 1150 makes the two overlap.
            UiKit.Label("Name", row, Ranks[i].Name, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft,
                size: new Vector2(460, RowHeight - 10), position: new Vector2(330, 0), anchor: new Vector2(0f, 0.5f), bold: true);
            UiKit.Label("Example", row, Ranks[i].Example, UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleRight,
                size: new Vector2(480, RowHeight - 10), position: new Vector2(-270, 0), anchor: new Vector2(1f, 0.5f));
        }

        return panel;
    }
}
