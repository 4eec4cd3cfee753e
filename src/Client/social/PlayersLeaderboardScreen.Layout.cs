/*
 * Builds the trophy board and the card layout that its pinned card and its pooled cards share.
 * Create sets up the frame, makes sure a pool manager exists, then builds the card template, the
 * player's own card and the list container. Initialize later warms the pool from the template, and
 * GetPlayersLeaderboardRanking spawns cards into the container. That method sets the container's
 * height from CardHeight and the card count, so the list has to keep exactly that height per card.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The trophy board on the 1920x1080 canvas: the player's own card pinned on top, the ranked cards in a
// scrolling list below it, 165 units per card.
public partial class PlayersLeaderboardScreen
{
    /// <summary>
    /// Taken off the background at top and bottom: a 165-unit card draws a 149-unit panel, so
    /// neighbours show a 16-unit gap although the list spacing is 0.
    /// </summary>
    private const float CardInset = 8f;
    private const float AvatarSize = 118f;
    private const float ListGap = 22f;

    private static readonly Color OwnCardColour = Color.FromHex("#5A4312E6");

    public static PlayersLeaderboardScreen Create(Element parent)
    {
        var frame = SocialLayout.Frame<PlayersLeaderboardScreen>(parent, "PlayersLeaderboardScreen", "TOP PLAYERS", out var screen);
        screen.screenType = ScreenType.PlayersLeaderboard;
        screen.backButton = frame.Back;
        screen.mainHolder = frame.MainHolder;
        var body = frame.Body;
        // Has to come before Initialize, which warms the pool with copies of the card template.
        EnsurePool(frame.Root);

        var templates = new Element("Templates", frame.Root);
        templates.SetActive(false);
        screen.cardTemplate = CreateCard(templates, "PlayerCard", SocialLayout.RowColour);

        // This card lives outside the list and the pool; it is filled with isMyPlayer true, so it
        // does not move itself among its siblings.
        var own = CreateCard(body, "MyPlayerCard", OwnCardColour);
        var ownRect = own.Element.Rect;
        // Anchored to both top corners with the pivot on the top edge: a width delta of 0 means
        // full body width, and the card hangs CardHeight down.
        ownRect.AnchorMin = new Vector2(0, 1);
        ownRect.AnchorMax = new Vector2(1, 1);
        ownRect.Pivot = new Vector2(0.5f, 1);
        ownRect.SizeDelta = new Vector2(0, CardHeight);
        ownRect.AnchoredPosition = Vector2.Zero;
        UiKit.Label("You", own.Element, "YOU", UiTheme.SmallSize, UiTheme.GoldLight, TextAnchor.MiddleRight,
            new Vector2(120, 40), new Vector2(-90, 48), new Vector2(1, 0.5f), bold: true);
        screen.myLeaderBoardPlayerCard = own;

        // The list starts 165 + 22 = 187 units below the body's top, just under the own card.
        var listArea = UiKit.Stretch("Ranking", body, Vector2.Zero, new Vector2(0, -(CardHeight + ListGap)));
        UiKit.Image(listArea, UiArt.PanelFlat, Color.FromHex("#00000040"), sliced: true);
        var inner = UiKit.Stretch("Inner", listArea);
        inner.Rect.OffsetMin = new Vector2(12, 12);
        inner.Rect.OffsetMax = new Vector2(-12, -12);
        // Any spacing here would break the container height, which is CardHeight times the card
        // count: 100 cards give 16,500 units.
        var (_, content) = SocialLayout.List(inner, "PlayersList", spacing: 0);
        // The board sizes its container itself: 165 units per card.
        Element.DestroyImmediate(content.GetComponent<ContentSizeFitter>());
        screen.playersLeaderboardContainer = content;
        return screen;
    }

    /// <summary>
    /// Creates a pool manager under this screen unless one is already there, in which case that one
    /// is used as it is.
    /// </summary>
    private static void EnsurePool(Element screenRoot)
    {
        if (PoolManager.Instance != null)
        {
            return;
        }

        var pools = new Element("PoolManager", screenRoot);
        var manager = pools.AddComponent<PoolManager>();
        // Inactive, so objects parked beneath it are not drawn.
        var parked = new Element("Pooled", pools);
        parked.SetActive(false);
        manager.root = parked;
    }

    private static PlayerLeaderBoardCard CreateCard(Element parent, string name, Color colour)
    {
        var card = new Element(name, parent);
        card.Rect.SizeDelta = new Vector2(0, CardHeight);
        // Preferred and minimum height are equal, so the list layout has no room to squeeze a card
        // below 165 units.
        var layout = card.AddComponent<LayoutElement>();
        layout.PreferredHeight = CardHeight;
        layout.MinHeight = CardHeight;
        var component = card.AddComponent<PlayerLeaderBoardCard>();
        var back = UiKit.Stretch("Background", card);
        back.Rect.OffsetMin = new Vector2(0, CardInset);
        back.Rect.OffsetMax = new Vector2(0, -CardInset);
        UiKit.Image(back, UiArt.PanelFlat, colour, sliced: true);

        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        component.rank = UiKit.Label("Rank", card, string.Empty, UiTheme.TitleSize, UiTheme.Text, TextAnchor.MiddleCenter,
            new Vector2(150, 90), new Vector2(95, 0), left, bold: true);
        component.avatarHolderUI = AvatarHolderUI.Create(card, AvatarSize, "Avatar");
        UiKit.Place(component.avatarHolderUI.holder!.Rect, left, new Vector2(250, 0), new Vector2(AvatarSize, AvatarSize));
        // Hidden until SetUserAvatar has applied a player's avatar code.
        component.avatarHolderUI.ActivateAvatar(false);
        component.userName = SocialLayout.PlainLabel("UserName", card, UiTheme.HeadingSize, UiTheme.Text, left,
            new Vector2(340 + 400, 20), new Vector2(800, 56), bold: true);
        // Starts at x = 340 like the name above it. Rich text must stay on here, because Populate
        // writes a colour tag into the level text.
        component.Level = UiKit.Label("Level", card, string.Empty, UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.MiddleLeft,
            new Vector2(400, 44), new Vector2(340 + 200, -30), left);
        SocialLayout.Icon(card, "Trophy", right, new Vector2(-330, 0), 80);
        component.Trophies = UiKit.Label("Trophies", card, string.Empty, UiTheme.TitleSize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(220, 80), new Vector2(-170, 0), right, bold: true);
        component.Trophies.RichText = false;
        return component;
    }
}
