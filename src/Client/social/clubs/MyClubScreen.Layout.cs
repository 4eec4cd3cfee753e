/*
 * Assembles the club screen's element tree in code and keeps the pieces in the screen's fields.
 * Create makes the frame, then a holder with the club details and the four tabs, the card
 * templates, the edit form and the toast, and opens the first tab once they exist. Small private
 * helpers give the tabs, captions and buttons a common shape. Two panels share the body, the tab
 * holder and the edit form; both start at the hidden x position, and the form is inactive as well.
 * ShowToast needs a screen made by Create, which fills its label and group.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The club screen on the 1920x1080 canvas: the club's details on the left with edit, invite-link and leave
// buttons under them; on the right the four tab buttons over the open tab's caption strip and list. Both columns
// slide as one panel; the edit panel (the club form) takes the whole body in their place.
public partial class MyClubScreen
{
    /// <summary>
    /// Width of the left column in canvas units; the tabs start at HeaderColumn + ColumnGap = 524,
    /// so widening either narrows the tab area.
    /// </summary>
    private const float HeaderColumn = 500f;
    private const float ColumnGap = 24f;
    private const float StripHeight = 76f;
    private const float TabButtonWidth = 268f;

    /// <summary>
    /// Indexed in caption order: 0 members, 1 requests, 2 private-table ranking, 3 leaderboard. The
    /// length must match the captions in Create, since a fifth caption would write past the end.
    /// </summary>
    private readonly Button[] tabButtonsInOrder = new Button[4];
    private Label toast = null!;
    private CanvasGroup toastGroup = null!;
    /// <summary>
    /// Inactive parent of the card templates, which keeps them out of sight while they stay under
    /// it.
    /// </summary>
    private Element templates = null!;

    /// <summary>Builds the club screen under <paramref name="parent"/>; register it with the navigation manager.</summary>
    public static MyClubScreen Create(Element parent)
    {
        // The frame is told not to slide because the tab holder and the edit panel each carry
        // their own hidden offset inside its body.
        var frame = SocialLayout.Frame<MyClubScreen>(parent, "MyClubScreen", "MY CLUB", out var screen, slides: false);
        screen.screenType = ScreenType.MyClub;
        // The frame's back button goes into topBackButton only, so code that reads backButton must
        // accept null on this screen.
        screen.backButton = null;
        screen.topBackButton = frame.Back;
        screen.headerText = frame.Title;
        var body = frame.Body;

        // The tab panel that slides: the club's details and buttons on the left, the tabs on the right. The edit
        // form takes the panel's place, so nothing of the club's details stays under it.
        var tapsHolder = UiKit.Stretch("TapsHolder", body);
        screen.tapsHolder = tapsHolder.Rect;

        // Left column: details and the three club buttons.
        var left = new Element("HeaderColumn", tapsHolder);
        // Anchored along the parent's left edge from bottom to top: a height delta of 0 means the
        // parent's full height, while the width stays fixed at HeaderColumn and grows rightwards
        // from the pivot.
        left.Rect.AnchorMin = new Vector2(0, 0);
        left.Rect.AnchorMax = new Vector2(0, 1);
        left.Rect.Pivot = new Vector2(0, 0.5f);
        left.Rect.SizeDelta = new Vector2(HeaderColumn, 0);
        screen.header = ClubLayout.Header(left, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(HeaderColumn, 640));
        var bottom = new Vector2(0.5f, 0);
        // The three buttons share the 500-unit column. With centred pivots they span -243 to -93,
        // -85 to 85 and 93 to 243, leaving gaps of 8, so a wider button or longer caption means
        // moving its neighbours too.
        screen.editClubButton = SmallButton(left, "EditClub", "EDIT", ButtonStyle.Secondary, new Vector2(-168, 44), 150);
        screen.shareInviteLink = SmallButton(left, "ShareInviteLink", "INVITE LINK", ButtonStyle.Primary, new Vector2(0, 44), 170);
        screen.leaveClubButton = SmallButton(left, "LeaveClub", "LEAVE", ButtonStyle.Quiet, new Vector2(168, 44), 150);
        UiKit.Caption(screen.leaveClubButton)!.Color = Color.FromHex("#FF9A8A");
        _ = bottom;

        // Right column: the tabs.
        var tabs = UiKit.Stretch("Tabs", tapsHolder, new Vector2(HeaderColumn + ColumnGap, 0), Vector2.Zero);
        var tabRow = new Element("TabButtons", tabs);
        tabRow.Rect.AnchorMin = new Vector2(0, 1);
        tabRow.Rect.AnchorMax = new Vector2(1, 1);
        tabRow.Rect.Pivot = new Vector2(0.5f, 1);
        tabRow.Rect.SizeDelta = new Vector2(0, SocialLayout.TabHeight);
        var row = UiKit.Row("Row", tabRow, 10);
        string[] captions = ["MEMBERS", "REQUESTS", "PT RANKING", "LEADERBOARD"];
        for (var i = 0; i < captions.Length; i++)
        {
            var button = UiKit.Button("Tab" + i, row.Element, captions[i], new Vector2(TabButtonWidth, SocialLayout.TabHeight), ButtonStyle.Quiet);
            UiKit.Caption(button)!.FontSize = UiTheme.SmallSize + 2;
            screen.tabButtonsInOrder[i] = button;
            // Only the requests tab gets a notification dot; the index follows the order of the
            // captions.
            if (i == 1)
            {
                screen.inviteTapDot = ClubLayout.NotificationDot(button.Element);
            }
        }

        screen.infoTapButton = screen.tabButtonsInOrder[0];
        screen.inviteTapButton = screen.tabButtonsInOrder[1];
        screen.ptRankingTapButton = screen.tabButtonsInOrder[2];
        screen.clubLeaderBoardTapButton = screen.tabButtonsInOrder[3];
        var separator = new Element("SecondSeparator", row.Element);
        separator.Rect.SizeDelta = new Vector2(4, SocialLayout.TabHeight - 20);
        UiKit.Image(separator, UiArt.White, UiTheme.GoldDark.WithAlpha(0.6f));
        // Created after the four buttons, the separator would come last in the row; index 2 moves
        // it between the requests and ranking buttons.
        separator.SetSiblingIndex(2);
        screen.secondSeparator = separator;

        // The negative top offset starts the tab contents 16 units below the tab buttons.
        var content = UiKit.Stretch("TabContents", tabs, Vector2.Zero, new Vector2(0, -(SocialLayout.TabHeight + 16)));

        screen.templates = new Element("Templates", frame.Root);
        screen.templates.SetActive(false);
        screen.clubMemberCardTemplate = ClubMemberCard.CreateTemplate(screen.templates);
        screen.ptRankingMemberCardTemplate = PTMemberCard.CreateTemplate(screen.templates);
        screen.ClubCardTemplate = ClubLeaderBoardCard.CreateTemplate(screen.templates);

        // Members.
        screen.infoTap = TabContent(content, "InfoTap", out var infoStrip, out var infoList);
        screen.subTitle_Info = Subtitle(infoStrip);
        screen.refreshButton_Info = RefreshButton(infoStrip);
        screen.clubMembersContainer_Info = ClubLayout.List(infoList, "Members").Content;

        // Requests and invites: the search strip over the list.
        screen.inviteTap = TabContent(content, "InviteTap", out var inviteStrip, out var inviteList);
        // Measured from the strip's left edge with centred pivots, the input covers 0 to 660 and
        // the search button 680 to 880, so the two positions and widths have to change together.
        screen.searchBar = SocialLayout.Input(inviteStrip, "SearchBar", "Search players by name", new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(660, 68), UiTheme.SmallSize + 4);
        screen.searchBar.CharacterLimit = 32;
        screen.searchButton = UiKit.Button("Search", inviteStrip, "SEARCH", new Vector2(200, 68), ButtonStyle.Primary, new Vector2(780, 0), new Vector2(0, 0.5f));
        UiKit.Caption(screen.searchButton)!.FontSize = UiTheme.SmallSize + 2;
        screen.refreshButton_Invite = RefreshButton(inviteStrip);
        screen.clubMembersContainer_Invite = ClubLayout.List(inviteList, "Requests").Content;

        // Private-table ranking.
        screen.PTRankingTap = TabContent(content, "PTRankingTap", out var rankingStrip, out var rankingList);
        screen.subTitle_PTRanking = Subtitle(rankingStrip);
        // The three captions are one right-aligned string, so their spacing comes from the blanks
        // in the text and shifts with the font size.
        UiKit.Label("Columns", rankingStrip, "PLAYED    WON      TROPHIES", UiTheme.SmallSize - 2, UiTheme.TextMuted, TextAnchor.MiddleRight,
            new Vector2(520, 60), new Vector2(-280, 0), new Vector2(1, 0.5f));
        screen.clubMembersContainer_PTRanking = ClubLayout.List(rankingList, "Ranking").Content;

        // Clubs leaderboard: the own club pinned over the list.
        screen.clubLeaderBoardTap = TabContent(content, "ClubLeaderBoardTap", out var boardStrip, out var boardList);
        // This strip holds a whole club card, so it takes the row height in place of StripHeight.
        // The list area must then start lower as well; it is reached as the parent of the inner
        // list element that TabContent hands out.
        boardStrip.Rect.SizeDelta = new Vector2(0, ClubLayout.RowHeight);
        boardList.Parent!.Rect.OffsetMax = new Vector2(0, -(ClubLayout.RowHeight + 12));
        // Made by the same factory as the list template but placed in the strip itself, not under
        // the inactive templates, so it serves directly as the own club's card.
        screen.myLeaderBoardClubCard = ClubLeaderBoardCard.CreateTemplate(boardStrip, "MyClubCard");
        var pinned = screen.myLeaderBoardClubCard.Element;
        pinned.Rect.AnchorMin = Vector2.Zero;
        pinned.Rect.AnchorMax = Vector2.One;
        pinned.Rect.SizeDelta = Vector2.Zero;
        // Relies on the card having a child named "Background" with an Image; renaming that child
        // would make this line fail with a null reference.
        var pinnedBack = pinned.Find("Background")!.GetComponent<Image>()!;
        pinnedBack.Color = Color.FromHex("#3A2C0AE6");
        screen.clubsContainer_LeaderBoard = ClubLayout.List(boardList, "Clubs").Content;

        // Edit panel over the whole body.
        var edit = UiKit.Stretch("EditScreenHolder", body);
        // Parked at the hidden position and deactivated below, so the form neither covers the tabs
        // nor takes input until it is opened.
        edit.Rect.AnchoredPosition = new Vector2(SocialSlide.HiddenX, 0);
        screen.editScreenHolder = edit.Rect;
        screen.editForm = CreateClub.Create(edit, "SAVE");
        edit.SetActive(false);
        tapsHolder.Rect.AnchoredPosition = new Vector2(SocialSlide.HiddenX, 0);

        // The short confirmation of a shared link.
        var toastBox = UiKit.Box("Toast", frame.Panel, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(760, 84));
        UiKit.Image(toastBox, UiArt.ButtonDark, Color.White, sliced: true);
        screen.toastGroup = toastBox.AddComponent<CanvasGroup>();
        screen.toastGroup.Alpha = 0;
        screen.toastGroup.BlocksRaycasts = false;
        screen.toast = UiKit.Label("Text", toastBox, string.Empty, UiTheme.BodySize - 2, UiTheme.GoldLight, bold: true);

        // Comes last so that the tabs, buttons, lists and templates are all assigned before any
        // tab is opened.
        screen.OpenTab(currentTap.InfoTap, "MY CLUB");
        return screen;
    }

    /// <summary>Shows a short confirmation over the bottom of the panel for two seconds.</summary>
    public void ShowToast(string text)
    {
        toast.Text = text;
        toastGroup.Alpha = 1;
        // The text stays fully visible for the 1.6 seconds of delay and then fades over 0.6, so it
        // is gone after 2.2 seconds.
        toastGroup.TweenFade(0, 0.6f).SetDelay(1.6f);
    }

    /// <summary>The confirmation text last shown (tests).</summary>
    public string ToastText => toast.Text;

    /// <summary>
    /// Builds one tab: a caption strip of 76 units at the top and, 10 units below it, a list area
    /// whose inner element is inset by 8 on each side. Callers fill strip and list. All the tabs
    /// stretch over the same parent, so two active at once would overlap.
    /// </summary>
    private static Element TabContent(Element parent, string name, out Element strip, out Element list)
    {
        var tab = UiKit.Stretch(name, parent);
        strip = new Element("Strip", tab);
        strip.Rect.AnchorMin = new Vector2(0, 1);
        strip.Rect.AnchorMax = new Vector2(1, 1);
        strip.Rect.Pivot = new Vector2(0.5f, 1);
        strip.Rect.SizeDelta = new Vector2(0, StripHeight);
        var area = UiKit.Stretch("ListArea", tab, Vector2.Zero, new Vector2(0, -(StripHeight + 10)));
        UiKit.Image(area, UiArt.PanelFlat, Color.FromHex("#00000040"), sliced: true);
        list = UiKit.Stretch("Inner", area);
        list.Rect.OffsetMin = new Vector2(8, 8);
        list.Rect.OffsetMax = new Vector2(-8, -8);
        return tab;
    }

    /// <summary>
    /// Starts out with the text for zero members until a real count is set; the members and ranking
    /// tabs both use it.
    /// </summary>
    private static Label Subtitle(Element strip) =>
        UiKit.Label("SubTitle", strip, ClubArt.MembersCount(0), UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(500, 60), new Vector2(260, 0), new Vector2(0, 0.5f), bold: true);

    private static Button RefreshButton(Element strip)
    {
        var button = UiKit.Button("Refresh", strip, "REFRESH", new Vector2(200, 64), ButtonStyle.Secondary, new Vector2(-100, 0), new Vector2(1, 0.5f));
        UiKit.Caption(button)!.FontSize = UiTheme.SmallSize + 2;
        return button;
    }

    /// <summary>
    /// Position is measured from the parent's bottom centre, so a negative x lies left of the
    /// middle.
    /// </summary>
    private static Button SmallButton(Element parent, string name, string caption, ButtonStyle style, Vector2 position, float width)
    {
        var button = UiKit.Button(name, parent, caption, new Vector2(width, 80), style, position, new Vector2(0.5f, 0));
        UiKit.Caption(button)!.FontSize = UiTheme.SmallSize;
        return button;
    }

    /// <summary>
    /// Changes only the sprite and caption colour, not which tab is open. The button's own element
    /// must have an Image and the button a caption, as neither is checked for null.
    /// </summary>
    private static void SetTabLook(Button button, bool selected)
    {
        var image = button.Element.GetComponent<Image>()!;
        image.Sprite = selected ? UiArt.ButtonGreen : UiArt.ButtonDark;
        UiKit.Caption(button)!.Color = selected ? ClubArt.TabSelected : ClubArt.TabIdle;
    }
}
