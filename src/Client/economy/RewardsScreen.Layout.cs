/*
 * Builds the daily-rewards screen, its day tiles and the bottom bar it shares with the challenges
 * screen. Attach creates the screen without a bar, registers it, then makes one bar for both
 * screens and closes it when the player goes elsewhere; Create alone can give the screen a bar of
 * its own. Everything starts out of sight: the holder stands at HiddenX and the bar is inactive
 * until ShowScreen slides in the one and turns on the other. The tiles carry placeholder content
 * until OnPlayerProfileFetched fills them from the streak.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The screen on the 1920x1080 canvas: a framed panel with the title and seven day tiles in a row, and the bonus
// bar along the bottom edge.
public partial class RewardsScreen
{
    /// <summary>
    /// Also the upper limit of days shown: OnPlayerProfileFetched fills no more tiles than exist.
    /// DefaultIcon has to know a key for each day added here, or the new tile gets no icon.
    /// </summary>
    public const int TileCount = 7;
    private const float PanelWidth = 1760;
    private const float PanelHeight = 720;
    private const float TileWidth = 220;
    private const float TileHeight = 470;
    private const float TileGap = 18;
    private const float BarHeight = 120;
    private static readonly Color Backdrop = Color.FromHex("#031A10E6");
    private static readonly Color TileTint = Color.FromHex("#163E2DFF");
    private static readonly Color Claimed = Color.FromHex("#7CE07A");

    /// <summary>
    /// Default for dailyRewardIcon, asked with the keys DayKey makes; "day8" would fall through to
    /// null.
    /// </summary>
    private static Sprite? DefaultIcon(string key) => key switch
    {
        "day1" or "day2" or "day3" or "day4" or "day5" or "day6" => LobbyArt.Icon("Chip"),
        "day7" => LobbyArt.Icon("DailyReward"),
        _ => null,
    };

    /// <summary>
    /// Registers the screen and gives it and the challenges screen their shared bottom bar, drawn above both; the bar
    /// goes away when any other screen but a pop-up comes to the front.
    /// </summary>
    public static RewardsScreen Attach(UIManager ui, Element screensRoot)
    {
        // A bar inside this screen's own root could not serve the challenges screen as well, so it
        // is made separately under the common parent.
        var screen = Create(screensRoot, ownBanner: false);
        ui.RegisterScreen(screen);
        var banner = CreateBanner(screensRoot);
        screen.banner = banner;
        // Finds the challenges screen only if it was registered before this call; otherwise the
        // bar is set on the rewards screen alone.
        if (ui.GetScreenByType(ScreenType.Challenges) is ChallengesScreen challenges)
        {
            challenges.banner = banner;
        }

        ui.ScreenShown += type =>
        {
            // Going from Rewards to Challenges, or opening a pop-up over either, keeps the bar;
            // going to MainMenu closes it. The ActiveSelf test keeps Close from running on a bar
            // that is already off.
            if (type is not (ScreenType.Rewards or ScreenType.Challenges or ScreenType.PopUp) && banner.Element.ActiveSelf)
            {
                banner.Close();
            }
        };
        return screen;
    }

    /// <summary>Builds the screen; with <paramref name="ownBanner"/> it carries its bottom bar itself (a screen alone).</summary>
    public static RewardsScreen Create(Element parent, bool ownBanner = true)
    {
        var root = UiKit.Stretch("RewardsScreen", parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<RewardsScreen>();
        screen.screenType = ScreenType.Rewards;

        var holder = new Element("MainHolder", root);
        // Anchor and pivot are both at the left middle, so x is the holder's left edge. At HiddenX
        // (-3100) its right edge is at -1156, well off the canvas; at ShownX (-12) it spans -12 to
        // 1932, covering the 1920 width with 12 to spare on each side.
        UiKit.Place(holder.Rect, new Vector2(0, 0.5f), new Vector2(HiddenX, 0), new Vector2(1944, 1080), new Vector2(0, 0.5f));
        screen.mainHolder = holder.Rect;
        var backdrop = UiKit.Stretch("Backdrop", holder);
        UiKit.Image(backdrop, UiArt.White, Backdrop, raycast: true);

        var panel = UiKit.Panel("Panel", holder, new Vector2(PanelWidth, PanelHeight), new Vector2(0, 50)).Element;
        var bar = UiKit.Box("TitleBar", panel, new Vector2(0.5f, 1), new Vector2(0, -63), new Vector2(PanelWidth - 16, 110));
        UiKit.Image(bar, UiArt.PanelFlat, Color.FromHex("#0A2419"), sliced: true);
        UiKit.Label("Title", bar, "DAILY REWARDS", UiTheme.TitleSize, UiTheme.GoldLight, bold: true);
        screen.backButton = UiKit.CloseButton("Back", bar, new Vector2(1, 0.5f), new Vector2(-70, 0), 88);
        UiKit.Label("Subtitle", panel, "Come back every day: the longer your streak, the bigger the reward.", UiTheme.BodySize, UiTheme.TextMuted,
            size: new Vector2(PanelWidth - 100, 50), position: new Vector2(0, -150), anchor: new Vector2(0.5f, 1));

        // 7 * 220 + 6 * 18 = 1648, which leaves 56 on each side of the 1760 panel. More or wider
        // tiles must still fit in it.
        var width = TileCount * TileWidth + (TileCount - 1) * TileGap;
        for (var i = 0; i < TileCount; i++)
        {
            // Centres the row on the panel: tile centres run from -714 in steps of 238, so the
            // fourth is at 0 and the seventh at 714.
            var x = -width / 2 + TileWidth / 2 + i * (TileWidth + TileGap);
            // The order matters: index i in dayRewards is day i + 1, and OnPlayerProfileFetched
            // pairs it with Unlocks[i].
            screen.dayRewards.Add(CreateTile(panel, i + 1, new Vector2(x, -75)));
        }

        if (ownBanner)
        {
            screen.banner = CreateBanner(root);
        }

        return screen;
    }

    private static DayReward CreateTile(Element parent, int day, Vector2 position)
    {
        var root = UiKit.Box("Day" + day, parent, new Vector2(0.5f, 0.5f), position, new Vector2(TileWidth, TileHeight));
        var top = new Vector2(0.5f, 1);
        var bottom = new Vector2(0.5f, 0);
        // Drawn first and 14 larger than the tile, so the body covers all of it but a gold rim 7
        // wide.
        var activeFrame = UiKit.Box("ActiveFrame", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileWidth + 14, TileHeight + 14));
        UiKit.Image(activeFrame, UiArt.ButtonGold, Color.White, sliced: true);
        var body = UiKit.Stretch("Body", root);
        UiKit.Image(body, UiArt.Panel, TileTint, sliced: true);
        var normalFrame = UiKit.Stretch("NormalFrame", root);
        UiKit.Image(normalFrame, UiArt.Panel, Color.FromHex("#FFFFFF10"), sliced: true);

        var caption = UiKit.Box("Caption", root, top, new Vector2(0, -40), new Vector2(TileWidth - 16, 64));
        var dayImage = UiKit.Image(caption, UiArt.ButtonDark, Color.White, sliced: true);
        var dayText = UiKit.Label("DayText", caption, "DAY " + day, UiTheme.HeadingSize, Color.White, bold: true);

        // Added before the icon so that the glow lies behind it; both share the same centre.
        var glow = UiKit.Box("Particle", root, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(170, 170));
        UiKit.Image(glow, UiArt.Circle, UiTheme.Gold with { A = 0.22f });
        var icon = UiKit.Box("Icon", root, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(120, 120));
        var iconImage = UiKit.Image(icon, LobbyArt.Icon("Chip"), Color.White);
        var amount = UiKit.Label("Amount", root, "$0", UiTheme.HeadingSize, UiTheme.GoldLight,
            size: new Vector2(TileWidth - 20, 56), position: new Vector2(0, 150), anchor: bottom, bold: true);

        var claim = UiKit.Button("Claim", root, "CLAIM", new Vector2(TileWidth - 40, 84), out var claimText, ButtonStyle.Primary, new Vector2(0, 66), bottom);
        // Takes exactly the place and size of the Claim button, so the two must not be visible
        // together; the mark starts switched off.
        var complete = UiKit.Box("Complete", root, bottom, new Vector2(0, 66), new Vector2(TileWidth - 40, 84));
        UiKit.Image(complete, UiArt.PanelFlat, Color.FromHex("#00000066"), sliced: true);
        UiKit.Label("Mark", complete, "\u2713  CLAIMED", UiTheme.BodySize, Claimed, bold: true);
        complete.SetActive(false);

        var tile = root.AddComponent<DayReward>();
        tile.dayText = dayText;
        // One label serves as both the normal and the active day text, so a change made through
        // either field shows in both.
        tile.activeDayText = dayText;
        tile.amountText = amount;
        tile.rewardIconImage = iconImage;
        tile.claimButton = claim;
        tile.claimText = claimText;
        tile.completeHolder = complete;
        tile.dayImage = dayImage;
        tile.dayBg = UiArt.ButtonDark;
        tile.activeDayBg = UiArt.ButtonGold;
        tile.activeDayFrame = activeFrame;
        tile.normalFrame = normalFrame;
        tile.particle = glow;
        tile._alpha = 0.55f;
        // Set last, when the parts are all assigned. The tile stays not active until a fetched
        // profile with a streak picks its real state.
        tile.StateNotActive();
        return tile;
    }

    private static BonusBottomBanner CreateBanner(Element root)
    {
        var holder = UiKit.Stretch("BonusBanner", root);
        // ShowScreen switches this holder on; until then the whole bar stays hidden.
        holder.SetActive(false);
        var bg = UiKit.Box("Bg", holder, new Vector2(0, 0), new Vector2(BonusBottomBanner.HiddenX, BarHeight / 2), new Vector2(1920, BarHeight));
        // With the pivot on the left edge, HiddenX places the bar's left end, while y at half of
        // BarHeight rests the bar on the bottom edge.
        bg.Rect.Pivot = new Vector2(0, 0.5f);
        UiKit.Image(bg, UiArt.PanelFlat, Color.FromHex("#0A2419F2"), raycast: true);
        // The tabs are 400 wide and centred 230 to either side of the middle, which leaves a gap
        // of 60 between them.
        var rewards = UiKit.Button("RewardsTab", bg, "DAILY REWARDS", new Vector2(400, 86), out var rewardsText, ButtonStyle.Quiet, new Vector2(-230, 0));
        var challenges = UiKit.Button("ChallengesTab", bg, "CHALLENGES", new Vector2(400, 86), out var challengesText, ButtonStyle.Quiet, new Vector2(230, 0));
        var lobby = UiKit.Button("Lobby", bg, "LOBBY", new Vector2(240, 86), ButtonStyle.Secondary, new Vector2(150, 0), new Vector2(0, 0.5f));
        // The component sits on the holder, not on Bg, so banner.Element switches the full bar
        // while Bg is the part that moves.
        var banner = holder.AddComponent<BonusBottomBanner>();
        banner.rewardsButton = rewards;
        banner.rewardsText = rewardsText;
        banner.challengesButton = challenges;
        banner.challengesText = challengesText;
        banner.lobbyButton = lobby;
        banner.Bg = bg.Rect;
        return banner;
    }
}
