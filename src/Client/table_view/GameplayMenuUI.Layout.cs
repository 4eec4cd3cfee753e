/*
 * Builds the table screen's panels in code and stores their parts in the fields that the other
 * half of the class animates. Create makes the round buttons and the overlay, then passes the same
 * menu and root to four builders, each of which leaves its panel closed. Initialize comes after
 * them, because it puts canvas groups on the holders they made. The start positions set here have
 * to match the hidden positions that the closing slides return to.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// Over the table, top left: the menu, challenges and hand-ranks buttons. The side menu comes in from the left,
// the challenges panel and the completed banner drop from the top, the hand-ranks chart grows in the middle.
public partial class GameplayMenuUI
{
    private const float MenuWidth = 440;
    private const float RoundButton = 96;
    private static readonly Vector2 ChallengesPanelSize = new(1040, 600);
    private static readonly Vector2 BannerSize = new(980, 250);
    /// <summary>
    /// Strongest hand first. The index ties each name to the same entry of HandExamples and gives
    /// the printed number, so both arrays need the same length and order.
    /// </summary>
    private static readonly string[] HandRanks =
    [
        "Royal Flush", "Straight Flush", "Four of a Kind", "Full House", "Flush",
        "Straight", "Three of a Kind", "Two Pair", "One Pair", "High Card",
    ];

    private static readonly string[] HandExamples =
    [
        "A\u2660 K\u2660 Q\u2660 J\u2660 10\u2660", "9\u2665 8\u2665 7\u2665 6\u2665 5\u2665", "Q Q Q Q 7", "K K K 4 4", "A\u2666 J\u2666 8\u2666 6\u2666 2\u2666",
        "10 9 8 7 6", "8 8 8 K 3", "J J 5 5 A", "10 10 K 6 2", "A J 8 5 3",
    ];

    /// <summary>Builds the panels over <paramref name="screen"/> and hooks the table's completed-challenge notice.</summary>
    public static GameplayMenuUI Create(GameScreen screen)
    {
        var root = screen.Element;
        var menu = new GameplayMenuUI { gameScreen = screen };
        screen.gameplayMenuUI = menu;
        var topLeft = new Vector2(0, 1);
        menu.menuButton = Round(root, "MenuButton", "\u2630", topLeft, new Vector2(70, -70));
        menu.challengesButton = Round(root, "ChallengesButton", "\u25CE", topLeft, new Vector2(180, -70));
        menu.handRankButton = Round(root, "HandRankButton", "\u2660", topLeft, new Vector2(290, -70));

        var overlay = UiKit.Stretch("ChallengeCompletedOverlay", root);
        // This image would take clicks over the whole window, so its canvas group starts at alpha
        // 0 with raycasts off. ChallengeCompleted turns both on while the banner is out. The tint
        // is black at 0x26, 38 of 255 or about 15 percent.
        UiKit.Image(overlay, UiArt.White, Color.FromHex("#00000026"), raycast: true);
        menu.blackOverlayCanvasGroup = overlay.AddComponent<CanvasGroup>();
        menu.blackOverlayCanvasGroup.Alpha = 0;
        menu.blackOverlayCanvasGroup.BlocksRaycasts = false;

        BuildSideMenu(menu, root);
        BuildHandRanks(menu, root);
        BuildChallenges(menu, root);
        BuildBanner(menu, root);
        menu.bantersHolder = screen.banterEmojiHolder;
        // The banter holder is optional. Its resting Y is recorded as both limits, so HideBanters
        // slides it back to where the screen placed it.
        if (menu.bantersHolder != null)
        {
            menu.minYBanters = menu.bantersHolder.AnchoredPosition.Y;
            menu.maxYBanters = menu.minYBanters;
        }

        // Must follow the builders, whose holders it reads, and precede the next three lines,
        // which need its groups. With raycasts off, these closed panels take no clicks until their
        // opening tween completes.
        menu.Initialize();
        menu._canvasGroup.BlocksRaycasts = false;
        menu._handRankCanvasGroup.BlocksRaycasts = false;
        menu._challengeCompletedCanvasGroup.BlocksRaycasts = false;
        // The returned task is dropped, so the screen does not wait while the banner holds back
        // for a showdown to end.
        screen.ChallengeCompleted = (id, set) => _ = menu.ChallengeCompleted(id, set);
        return menu;
    }

    /// <summary>
    /// Three nested discs form the button: 96 across in a dark colour, 88 in gold and 80 in felt,
    /// so each ring is 4 wide. The outer disc takes the clicks.
    /// </summary>
    private static Button Round(Element parent, string name, string glyph, Vector2 anchor, Vector2 position)
    {
        var element = UiKit.Box(name, parent, anchor, position, new Vector2(RoundButton, RoundButton));
        var image = UiKit.Image(element, UiArt.Circle, Color.FromHex("#0B2A1E"), raycast: true);
        var rim = UiKit.Box("Rim", element, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoundButton - 8, RoundButton - 8));
        UiKit.Image(rim, UiArt.Circle, UiTheme.GoldDark);
        var face = UiKit.Box("Face", rim, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoundButton - 16, RoundButton - 16));
        UiKit.Image(face, UiArt.Circle, UiTheme.FeltDark);
        UiKit.Label("Glyph", element, glyph, 46, UiTheme.GoldLight, bold: true);
        var button = element.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    private static void BuildSideMenu(GameplayMenuUI menu, Element root)
    {
        var holder = new Element("SideMenu", root);
        // Starts closed: a left edge at -440 - 40 = -480 puts the right edge at -40, just outside
        // the window. minX must stay equal to this start value, or the first close would end
        // somewhere else. With maxX at 0 the open menu is flush with the side.
        UiKit.Place(holder.Rect, new Vector2(0, 0.5f), new Vector2(-MenuWidth - 40, 0), new Vector2(MenuWidth, 1080), new Vector2(0, 0.5f));
        UiKit.Image(holder, UiArt.Panel, Color.White, sliced: true, raycast: true);
        menu.menuHolder = holder.Rect;
        menu.minX = -MenuWidth - 40;
        menu.maxX = 0;
        UiKit.Label("Title", holder, "MENU", UiTheme.TitleSize, UiTheme.GoldLight, size: new Vector2(MenuWidth - 40, 80),
            position: new Vector2(0, -90), anchor: new Vector2(0.5f, 1), bold: true);
        menu.closeButton = UiKit.CloseButton("Close", holder, new Vector2(1, 1), new Vector2(-60, -90), 72);
        menu.lobbyButton = UiKit.Button("Lobby", holder, "BACK TO LOBBY", new Vector2(MenuWidth - 80, 100), ButtonStyle.Primary,
            new Vector2(0, 240), new Vector2(0.5f, 0.5f));
    }

    private static void BuildHandRanks(GameplayMenuUI menu, Element root)
    {
        var chart = UiKit.Panel("HandRanks", root, new Vector2(1000, 980)).Element;
        chart.Rect.LocalScale = Vector3.Zero;
        // Closed, the chart is off as well as scaled to nothing: its title's glyphs still drew a short light line at
        // the window's centre under every screen.
        chart.SetActive(false);
        menu.handRankHolder = chart.Rect;
        UiKit.Label("Title", chart, "HAND RANKINGS", UiTheme.TitleSize, UiTheme.GoldLight, size: new Vector2(900, 80),
            position: new Vector2(0, -70), anchor: new Vector2(0.5f, 1), bold: true);
        menu.handRankCloseButton = UiKit.CloseButton("Close", chart, new Vector2(1, 1), new Vector2(-60, -70), 80);
        for (var i = 0; i < HandRanks.Length; i++)
        {
            // Rows are 68 high on a step of 78, which leaves gaps of 10. The tenth is centred at
            // -160 - 9 * 78 = -862 and ends at -896, inside the chart's height of 980.
            var y = -160 - i * 78f;
            var row = UiKit.Box("Rank" + i, chart, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(900, 68));
            UiKit.Image(row, UiArt.PanelFlat, Color.FromHex(i % 2 == 0 ? "#0000003C" : "#00000018"), sliced: true);
            UiKit.Label("Number", row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.BodySize, UiTheme.GoldLight,
                TextAnchor.MiddleCenter, new Vector2(60, 60), new Vector2(50, 0), new Vector2(0, 0.5f), bold: true);
            // Boxes are placed by their centre, so 100 + 190 means a left edge at 100 plus half
            // the width of 380. The example's -30 - 210 likewise puts its right edge 30 inside the
            // row.
            UiKit.Label("Name", row, HandRanks[i], UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft,
                new Vector2(380, 60), new Vector2(100 + 190, 0), new Vector2(0, 0.5f), bold: true);
            var example = UiKit.Label("Example", row, HandExamples[i], UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleRight,
                new Vector2(420, 60), new Vector2(-30 - 210, 0), new Vector2(1, 0.5f));
            example.RichText = false;
        }
    }

    private static void BuildChallenges(GameplayMenuUI menu, Element root)
    {
        var panel = UiKit.Box("ActiveChallenges", root, new Vector2(0.5f, 1), new Vector2(0, ChallengesHiddenY), ChallengesPanelSize);
        // With the pivot on the top edge, the anchored Y is that edge's distance from the window's
        // top. At 700 the 600-high panel ends 100 above the window; at -50 it hangs 50 below the
        // top.
        panel.Rect.Pivot = new Vector2(0.5f, 1);
        panel.Rect.AnchoredPosition = new Vector2(0, ChallengesHiddenY);
        UiKit.Image(panel, UiArt.Panel, Color.White, sliced: true, raycast: true);
        menu.activeChallengesHolder = panel.Rect;
        var tabSize = new Vector2(260, 70);
        menu.dailyChallengesButton = UiKit.Button("DailyTab", panel, "DAILY", tabSize, ButtonStyle.Primary, new Vector2(-140, -56), new Vector2(0.5f, 1));
        menu.weeklyChallengesButton = UiKit.Button("WeeklyTab", panel, "WEEKLY", tabSize, ButtonStyle.Primary, new Vector2(140, -56), new Vector2(0.5f, 1));
        // ActivateChallenges tints these images to mark the open tab, so each button must carry an
        // Image on its own element.
        menu.dailyChallengesButtonImage = menu.dailyChallengesButton.Element.GetComponent<Image>()!;
        menu.weeklyChallegesButtonImage = menu.weeklyChallengesButton.Element.GetComponent<Image>()!;
        const float scale = 0.62f;
        // Both sets occupy the same places, and ActivateChallenges shows one of them at a time.
        // Columns are added in index order because Fill uses the list position as the challenge's
        // key.
        for (var set = 0; set < 2; set++)
        {
            for (var i = 0; i < ChallengesScreen.ColumnCount; i++)
            {
                // Column 0 lands at -300, column 1 in the centre and column 2 at 300.
                var x = (i - 1) * 300f;
                var column = ChallengesScreen.CreateColumn(panel, (set == 0 ? "Daily" : "Weekly") + i, new Vector2(x, -45), scale);
                // At the table a column shows progress and the collect only: no skip, and no road to another screen.
                foreach (var button in new[] { column.skipButton, column.playButton, column.collectFreeChipsButton, column.collectDailyRewardButton, column.ConnectFaceBookButton })
                {
                    Engine.Element.Destroy(button?.Element);
                }

                column.skipButton = null;
                column.playButton = null;
                column.collectFreeChipsButton = null;
                column.collectDailyRewardButton = null;
                column.ConnectFaceBookButton = null;
                (set == 0 ? menu.daily : menu.weekly).Add(column);
            }
        }
    }

    private static void BuildBanner(GameplayMenuUI menu, Element root)
    {
        var banner = UiKit.Box("ChallengeCompleted", root, new Vector2(0.5f, 1), new Vector2(0, ChallengesHiddenY), BannerSize);
        // The same top-edge pivot as the challenges panel lets both share the shown and hidden Y.
        // At 700 the 250-high banner ends 450 above the window.
        banner.Rect.Pivot = new Vector2(0.5f, 1);
        banner.Rect.AnchoredPosition = new Vector2(0, ChallengesHiddenY);
        UiKit.Image(banner, UiArt.Panel, Color.White, sliced: true, raycast: true);
        menu.challengeCompletedHolder = banner.Rect;
        UiKit.Label("Caption", banner, "CHALLENGE COMPLETED!", UiTheme.HeadingSize, UiTheme.GoldLight, size: new Vector2(700, 60),
            position: new Vector2(-80, -50), anchor: new Vector2(0.5f, 1), bold: true);
        menu.challengeCompletedTitleText = UiKit.Label("Title", banner, string.Empty, UiTheme.BodySize, UiTheme.Text, size: new Vector2(640, 60),
            position: new Vector2(-80, -112), anchor: new Vector2(0.5f, 1));
        var icon = UiKit.Box("RewardIcon", banner, new Vector2(0, 0), new Vector2(90, 60), new Vector2(60, 60));
        menu.challengeCompletedRewardIcon = UiKit.Image(icon, LobbyArt.Icon("Chip"), Color.White);
        menu.challengeCompletedRewardAmount = UiKit.Label("Amount", banner, "$0", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(300, 60), new Vector2(140 + 150, 60), new Vector2(0, 0), bold: true);
        var tick = UiKit.Box("Completed", banner, new Vector2(1, 0.5f), new Vector2(-150, -10), new Vector2(130, 130));
        UiKit.Image(tick, UiArt.Circle, Color.FromHex("#1F6B3A"));
        UiKit.Label("Mark", tick, "\u2713", 84, Color.FromHex("#7CE07A"), bold: true);
        menu.completedIcon = tick;
        // Sits on the same spot as the tick, so only one of the two should be active. The tick
        // comes first, and the banner's sequence swaps them after five seconds.
        menu.collectButton = UiKit.Button("Collect", banner, "COLLECT", new Vector2(240, 92), ButtonStyle.Primary, new Vector2(-150, -10), new Vector2(1, 0.5f));
        menu.collectButton.Element.SetActive(false);
        menu.discardChallengeCompleted = UiKit.CloseButton("Discard", banner, new Vector2(1, 1), new Vector2(-10, -10), 60);
    }
}
