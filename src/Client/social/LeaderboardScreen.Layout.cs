/*
 * Builds the score board in code and sets the look of its two tabs. Create makes the frame, the
 * tabs, the scrolling list and a hidden row template, and stores each in the screen field that the
 * loading code reads later. ShowGlobal and ShowFriends then call SetViewLook, clear the list and
 * clone the template once per record. Create therefore has to finish before either view is asked
 * for.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The score board on the 1920x1080 canvas: the two view tabs on top, the records in a scrolling list below.
public partial class LeaderboardScreen
{
    private const float ToolbarHeight = SocialLayout.TabHeight;
    private const float ListGap = 26f;
    /// <summary>
    /// Score rows are 45 units lower than the shared social row height.
    /// </summary>
    private const float RowHeight = SocialLayout.RowHeight - 45;

    internal (Image Background, Label Label) globalLook;
    internal (Image Background, Label Label) friendsLook;
    internal Label emptyText = null!;

    public static LeaderboardScreen Create(Element parent)
    {
        var frame = SocialLayout.Frame<LeaderboardScreen>(parent, "LeaderboardScreen", "LEADERBOARD", out var screen, slides: false);
        screen.screenType = ScreenType.Leaderboard;
        screen.backButton = frame.Back;
        var body = frame.Body;
        var top = new Vector2(0, 1);

        var (global, globalImage, globalLabel) = SocialLayout.Tab(body, "GlobalTab", "GLOBAL", top,
            new Vector2(SocialLayout.TabWidth / 2, -ToolbarHeight / 2));
        // Tab centres lie at 0.5 and 1.5 tab widths, the second moved by 20, which leaves a gap of
        // 20 units between the tabs.
        var (friends, friendsImage, friendsLabel) = SocialLayout.Tab(body, "FriendsTab", "FRIENDS", top,
            new Vector2(SocialLayout.TabWidth * 1.5f + 20, -ToolbarHeight / 2));
        screen.ShowGlobalLeaderboardBtn = global;
        screen.ShowFriendsLeaderboardBtn = friends;
        screen.globalLook = (globalImage, globalLabel);
        screen.friendsLook = (friendsImage, friendsLabel);

        // The area fills the body except for a strip at the top: the tab height plus 26 units.
        var lists = UiKit.Stretch("Records", body, Vector2.Zero, new Vector2(0, -(ToolbarHeight + ListGap)));
        UiKit.Image(lists, UiArt.PanelFlat, Color.FromHex("#00000040"), sliced: true);
        var inner = UiKit.Stretch("Inner", lists);
        inner.Rect.OffsetMin = new Vector2(16, 16);
        inner.Rect.OffsetMax = new Vector2(-16, -16);
        screen.LeaderBoardContetnt = SocialLayout.List(inner, "RecordList").Content;
        // Parented to the panel and not to the list content, so clearing the rows leaves it alone
        // and AddRows does not count it as a child.
        screen.emptyText = UiKit.Label("EmptyText", lists, "Pick a board: the best players worldwide, or you and your friends.",
            UiTheme.BodySize, UiTheme.TextMuted, size: new Vector2(1300, 80), position: Vector2.Zero);

        // The inactive parent keeps the template from being drawn; AddRows places its clones under
        // the list content instead.
        var templates = new Element("Templates", frame.Root);
        templates.SetActive(false);
        screen.LeaderboardRowTemplate = CreateRowTemplate(templates);
        // Opening the screen loads nothing, so no view is drawn as chosen until one is picked.
        screen.SetViewLook(global: null);
        return screen;
    }

    private static LeaderboardRow CreateRowTemplate(Element templates)
    {
        var row = SocialLayout.Row(templates, "LeaderboardRow", RowHeight);
        var component = row.AddComponent<LeaderboardRow>();
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        // Width 260 around x = 170 spans 40 to 300, clear of the 80-unit icon, which spans 320 to
        // 400; the name starts at 430.
        component.RankTxt = UiKit.Label("Rank", row, string.Empty, UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(260, 70), new Vector2(40 + 130, 0), left, bold: true);
        component.RankTxt.RichText = false;
        SocialLayout.Icon(row, "Profile", left, new Vector2(360, 0), 80);
        component.NameTxt = SocialLayout.PlainLabel("Name", row, UiTheme.HeadingSize, UiTheme.Text, left, new Vector2(430 + 400, 0), new Vector2(800, 70), bold: true);
        component.ScoreTxt = UiKit.Label("Score", row, string.Empty, UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleRight,
            new Vector2(420, 70), new Vector2(-40 - 210, 0), right, bold: true);
        component.ScoreTxt.RichText = false;
        return component;
    }

    /// <summary>
    /// True lights the global tab, false the friends tab. Null equals neither, so both comparisons
    /// fail and both tabs are drawn inactive.
    /// </summary>
    private void SetViewLook(bool? global)
    {
        Look(globalLook, global == true);
        Look(friendsLook, global == false);
    }

    private static void Look((Image Background, Label Label) tab, bool active)
    {
        tab.Background.Sprite = active ? UiArt.ButtonGold : UiArt.ButtonDark;
        tab.Label.Color = active ? SocialLayout.TabTextActive : SocialLayout.TabTextInactive;
    }
}
