/*
 * Builds the banter controls in code and hands them, with the screen, to the view's private
 * constructor. Create makes three round buttons anchored to the root's corner, then a panel with a
 * grid of emoji buttons and a close button. The panel is left inactive and scaled to zero, so
 * opening it has to undo both.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;
using static TexasHoldem.UI.TableLayoutKit;

namespace TexasHoldem.UI;

// The banter made in code: the round buttons in the bottom-left corner and the emoji panel beside them.
public sealed partial class BanterPanelView
{
    private const float ButtonsX = 58;
    private const float OpenY = 62;
    private const float OpenSize = 80;
    private const float HelloY = 146;
    private const float ByeY = 220;
    private const float EmoteSize = 66;
    private const float IconShare = 0.72f;
    private const float DiscAlpha = 0.9f;
    private static readonly Color DiscColor = Color.FromHex("#0E2F22");

    // Two rows of three on the felt's rim between the lower-left seat and mine, clear of every seat.
    private static readonly Vector2 PanelPosition = new(642, 112);
    /// <summary>
    /// Holds the grid with a small margin: three columns take 2 * 84 + 74 = 242 of the 270 width,
    /// two rows 84 + 74 = 158 of the 184 height.
    /// </summary>
    private static readonly Vector2 PanelSize = new(270, 184);
    private const int EmojisPerRow = 3;
    private const float EmojiSpacing = 84;
    private const float EmojiSize = 74;
    private static readonly Vector2 CloseInset = new(-6, -6);
    private const float CloseSize = 44;

    /// <summary>
    /// The order is the place in the grid, the first three filling the upper row. Each name also
    /// completes a sprite name, so a new emote needs a sprite to match.
    /// </summary>
    private static readonly Api.Emote[] PanelEmotes =
        [Api.Emote.Happy, Api.Emote.Heart, Api.Emote.Kiss, Api.Emote.Dollar, Api.Emote.Loser, Api.Emote.Sad];

    /// <summary>Builds the buttons and the closed panel under <paramref name="root"/>; the emotes go out through <paramref name="screen"/>.</summary>
    public static BanterPanelView Create(GameScreen screen, Element root)
    {
        Button Round(string name, string sprite, Vector2 position, float size)
        {
            var element = UiKit.Box(name, root, Vector2.Zero, position, new Vector2(size, size));
            // The disc takes the pointer hits for the whole button and is also its target graphic,
            // so it must stay a raycast target.
            var back = UiKit.Image(element, TableArt.Sprite("Table/Disc"), DiscColor.WithAlpha(DiscAlpha), raycast: true);
            Picture("Icon", element, sprite, Vector2.Zero, new Vector2(size * IconShare, size * IconShare));
            var button = element.AddComponent<Button>();
            button.TargetGraphic = back;
            return button;
        }

        var open = Round("Banter", TableArt.EmoteSpritePrefix + "Heart", new Vector2(ButtonsX, OpenY), OpenSize);
        var hello = Round("Hello", TableArt.EmoteSpritePrefix + "Happy", new Vector2(ButtonsX, HelloY), EmoteSize);
        var bye = Round("Bye", TableArt.EmoteSpritePrefix + "Dollar", new Vector2(ButtonsX, ByeY), EmoteSize);

        var panel = UiKit.Box("EmojiPanel", root, Vector2.Zero, PanelPosition, PanelSize);
        UiKit.Image(panel, UiArt.Panel, Color.White, sliced: true, raycast: true);
        panel.Rect.LocalScale = S(0);
        var emojis = new List<TableBanterEmojiButton>();
        for (var i = 0; i < PanelEmotes.Length; i++)
        {
            // Centres the columns on the panel: i = 0, 1, 2 gives -1, 0, 1, so x is -84, 0, 84.
            var column = (i % EmojisPerRow) - ((EmojisPerRow - 1) / 2f);
            // Knows two rows only, at y 42 and -42; a seventh emote (i = 6) would get -0.5 again
            // and land on the fourth.
            var row = (i / EmojisPerRow) == 0 ? 0.5f : -0.5f;
            var element = Box("Emoji" + i, panel, new Vector2(column * EmojiSpacing, row * EmojiSpacing), new Vector2(EmojiSize, EmojiSize));
            var image = UiKit.Image(element, TableArt.Sprite(TableArt.EmoteSpritePrefix + PanelEmotes[i]), Color.White, raycast: true);
            var button = element.AddComponent<Button>();
            button.TargetGraphic = image;
            var emoji = element.AddComponent<TableBanterEmojiButton>();
            emoji.type = PanelEmotes[i];
            emoji.button = button;
            emoji.image = image;
            emojis.Add(emoji);
        }

        var close = UiKit.CloseButton("Close", panel, new Vector2(1, 1), CloseInset, CloseSize);
        panel.SetActive(false);
        return new BanterPanelView(screen, open, hello, bye, panel.Rect, close, emojis);
    }
}
