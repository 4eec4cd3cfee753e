/*
 * Builds the friends screen's element tree in code and fills the fields that the other half of the
 * class binds and drives. Create runs once per screen, before binding, because OnBind subscribes
 * to the buttons assigned here. It lays out the toolbar, three lists sharing one area, the result
 * line and the add bar, then an inactive row template that ShowTab clones for each entry.
 * ShowRequestResult and SetTabLook are the only parts used after construction: the request flow
 * and tab switching call them to restyle what Create made.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The friends screen on the 1920x1080 canvas: three tabs and the refresh button on top, the rows of the shown
// tab in a scrolling list, the add-by-id field and its button at the bottom.
public partial class FriendsScreen
{
    private const float ToolbarHeight = SocialLayout.TabHeight;
    private const float AddBarHeight = 96f;
    private const float ListGap = 26f;
    private const float RowButtonWidth = 210f;
    private const float RowButtonHeight = 84f;

    /// <summary>
    /// Indexed by tab number, so the order must match HolderOf and ListOf: friends, sent, received.
    /// </summary>
    private static readonly string[] EmptyTexts =
    [
        "No friends yet. Send a request with a player's user id below.",
        "No pending requests.",
        "No friend requests received.",
    ];

    /// <summary>
    /// Height of the result line, which sits between the list and the add bar; the list's bottom
    /// edge is raised by the same amount to leave room for it.
    /// </summary>
    private const float ResultHeight = 52f;

    public const string TypeAnIdText = "Type the user id of the player you want to add.";
    public const string NotSentText = "The friend request could not be sent.";
    public const string NoSuchPlayerText = "No friend request was sent: no player can be added with this user id.";
    /// <summary>
    /// The {0} in this and the following texts takes the other player's user name through
    /// string.Format; it becomes empty when the relation carries no user.
    /// </summary>
    public const string RequestSentText = "Friend request sent to {0}.";
    public const string NowFriendsText = "You and {0} are friends now.";
    public const string AlreadyFriendsText = "{0} is already your friend.";
    public const string AlreadyAskedText = "Your friend request to {0} is still waiting for an answer.";

    private static readonly Color ResultFailed = Color.FromHex("#FF8A7A");
    private static readonly Color ResultDone = Color.FromHex("#8CE99A");

    /// <summary>
    /// Background and label of each tab button by tab number, kept so that SetTabLook can restyle
    /// them; Create must fill all three before the first SetTabLook call.
    /// </summary>
    private readonly (Image Background, Label Label)[] tabLooks = new (Image, Label)[3];
    private Label emptyText = null!;

    /// <summary>The line above the add bar that tells what came of the last friend request (empty before one).</summary>
    public Label requestResultText = null!;

    /// <summary>Builds the friends screen under <paramref name="parent"/>; register it with the navigation manager.</summary>
    public static FriendsScreen Create(Element parent)
    {
        var frame = SocialLayout.Frame<FriendsScreen>(parent, "FriendsScreen", "FRIENDS", out var screen, slides: false);
        screen.screenType = ScreenType.Friends;
        screen.backButton = frame.Back;
        var body = frame.Body;

        var top = new Vector2(0, 1);
        var tabs = new[] { "FRIENDS", "SENT", "RECEIVED" };
        var tabButtons = new Button[3];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Tabs run from the left edge with 20 units between them: centre i lies at half a tab
            // width plus i times (tab width + 20).
            var (button, image, label) = SocialLayout.Tab(body, "Tab" + i, tabs[i], top,
                new Vector2(SocialLayout.TabWidth / 2 + i * (SocialLayout.TabWidth + 20), -ToolbarHeight / 2));
            tabButtons[i] = button;
            screen.tabLooks[i] = (image, label);
        }

        screen.showFriendsTabButton = tabButtons[0];
        screen.showInvitesTabButton = tabButtons[1];
        screen.showReceivedInvitesTabButton = tabButtons[2];
        screen.refreshListButton = UiKit.Button("Refresh", body, "REFRESH", new Vector2(260, ToolbarHeight), ButtonStyle.Secondary,
            new Vector2(-130, -ToolbarHeight / 2), new Vector2(1, 1));

        // The list area fills what the fixed bars leave: 96 + 26 + 52 = 174 units are kept free at
        // the bottom, and the toolbar plus one gap at the top.
        var lists = UiKit.Stretch("Lists", body, new Vector2(0, AddBarHeight + ListGap + ResultHeight), new Vector2(0, -(ToolbarHeight + ListGap)));
        UiKit.Image(lists, UiArt.PanelFlat, Color.FromHex("#00000040"), sliced: true);
        var inner = UiKit.Stretch("Inner", lists);
        inner.Rect.OffsetMin = new Vector2(16, 16);
        inner.Rect.OffsetMax = new Vector2(-16, -16);
        screen.friendsContent = SocialLayout.List(inner, "FriendsList").Content;
        screen.sentInvitesContent = SocialLayout.List(inner, "SentInvitesList").Content;
        screen.receivedInvitesContent = SocialLayout.List(inner, "ReceivedInvitesList").Content;
        screen.emptyText = UiKit.Label("EmptyText", lists, EmptyTexts[0], UiTheme.BodySize, UiTheme.TextMuted, size: new Vector2(1200, 80), position: Vector2.Zero);

        var bottom = new Vector2(0, 0);
        screen.requestResultText = UiKit.Label("RequestResult", body, string.Empty, UiTheme.BodySize, ResultDone, TextAnchor.MiddleLeft,
            new Vector2(100, ResultHeight), Vector2.Zero, bottom);
        var result = screen.requestResultText.Rect;
        // Stretching the anchors across the bottom edge makes the line follow the body's width.
        // SizeDelta.x then counts relative to that width, so -20 leaves 10 units free on each
        // side, and the width of 100 given at creation no longer matters.
        result.AnchorMax = new Vector2(1, 0);
        result.Pivot = new Vector2(0.5f, 0.5f);
        result.SizeDelta = new Vector2(-20, ResultHeight);
        // The centre is at 96 + 13 + 26 = 135, so the line spans 109 to 161 and keeps half a gap,
        // 13 units, to both the add bar and the list.
        result.AnchoredPosition = new Vector2(0, AddBarHeight + ListGap / 2 + ResultHeight / 2);
        // The line shows user names and server messages, so markup inside them must appear as
        // plain characters.
        screen.requestResultText.RichText = false;
        screen.requestResultText.Wrap = false;
        // the server's refusal repeats the typed id, up to 64 characters: cut at the screen's edge
        screen.requestResultText.Overflow = TextOverflow.Ellipsis;
        UiKit.Label("AddCaption", body, "ADD A FRIEND", UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(300, AddBarHeight), new Vector2(150, AddBarHeight / 2), bottom, bold: true).Wrap = false;
        // Centred at 790 and 960 wide, the field spans 310 to 1270, starting 10 units after the
        // caption, which ends at 300.
        screen.inputFieldAddFriend = SocialLayout.Input(body, "AddFriendInput", "Player user id", bottom,
            new Vector2(310 + 480, AddBarHeight / 2), new Vector2(960, AddBarHeight - 8));
        screen.inputFieldAddFriend.CharacterLimit = 64;
        screen.sendFriendRequest = UiKit.Button("SendFriendRequest", body, "SEND REQUEST", new Vector2(360, AddBarHeight - 8),
            ButtonStyle.Primary, new Vector2(-180, AddBarHeight / 2), new Vector2(1, 0));

        // The inactive parent keeps the template row off the screen; ShowTab activates, binds and
        // fills each clone itself.
        var templates = new Element("Templates", frame.Root);
        templates.SetActive(false);
        screen.friendRowTemplate = CreateRowTemplate(templates);
        // The starting state matches the initial _selectedTabIndex of 0: only the friends list is
        // active, and its tab is highlighted.
        screen.friendsContent.SetActive(true);
        screen.sentInvitesContent.SetActive(false);
        screen.receivedInvitesContent.SetActive(false);
        // Content sits in a viewport inside the scrolling list, so the grandparent is the whole
        // list. ShowTab toggles the same two levels; hiding one alone would leave the other
        // inactive when the tab opens.
        screen.sentInvitesContent.Parent!.Parent!.SetActive(false);
        screen.receivedInvitesContent.Parent!.Parent!.SetActive(false);
        for (var i = 0; i < 3; i++)
        {
            screen.SetTabLook(i, i == 0);
        }

        return screen;
    }

    private static FriendRow CreateRowTemplate(Element templates)
    {
        var row = SocialLayout.Row(templates, "FriendRow", SocialLayout.RowHeight - 30);
        var component = row.AddComponent<FriendRow>();
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        SocialLayout.Icon(row, "Profile", left, new Vector2(80, 0), 96);
        component.nickname = SocialLayout.PlainLabel("Nickname", row, UiTheme.HeadingSize, UiTheme.Text, left, new Vector2(150 + 330, 0), new Vector2(660, 70), bold: true);

        // Right to left: remove, then the buttons of the state.
        var x = -(RowButtonWidth / 2 + 24);
        // Each RowButton call moves x left by 210 + 18 = 228, so the centres fall at -129 for
        // remove, -357 for block and -585 for profile.
        component.removeFriendButton = RowButton(row, "RemoveFriend", "REMOVE", ButtonStyle.Quiet, right, ref x);
        component.blockFriendButton = RowButton(row, "BlockFriend", "BLOCK", ButtonStyle.Quiet, right, ref x);
        // Another player's profile is not something this game shows: the button stays hidden.
        component.viewProfileButton = RowButton(row, "ViewProfile", "PROFILE", ButtonStyle.Secondary, right, ref x);
        component.viewProfileButton.Element.SetActive(false);
        // Back to the slot beside remove, at -357: decline shares block's place and accept shares
        // profile's. They don't collide because PopulateRow shows block only for state 0 and
        // accept and decline only for state 2.
        x = -(RowButtonWidth / 2 + 24) - (RowButtonWidth + 18);
        component.declineFriendButton = RowButton(row, "DeclineFriend", "DECLINE", ButtonStyle.Quiet, right, ref x);
        component.acceptFriendButton = RowButton(row, "AcceptFriend", "ACCEPT", ButtonStyle.Primary, right, ref x);
        component.acceptFriendButton.Element.SetActive(false);
        component.declineFriendButton.Element.SetActive(false);
        return component;
    }

    /// <summary>
    /// Places a button centred at x from the given anchor, then advances x to the next slot on the
    /// left, so the order of calls decides the order on screen.
    /// </summary>
    private static Button RowButton(Element row, string name, string caption, ButtonStyle style, Vector2 anchor, ref float x)
    {
        var button = UiKit.Button(name, row, caption, new Vector2(RowButtonWidth, RowButtonHeight), style, new Vector2(x, 0), anchor);
        UiKit.Caption(button)!.FontSize = UiTheme.SmallSize + 2;
        x -= RowButtonWidth + 18;
        return button;
    }

    /// <summary>
    /// Replaces the previous message; an empty text clears the line. Requests that changed nothing,
    /// such as one to an existing friend, also use the failed colour.
    /// </summary>
    private void ShowRequestResult(string text, bool failed)
    {
        requestResultText.Text = text;
        requestResultText.Color = failed ? ResultFailed : ResultDone;
    }

    private void SetTabLook(int tab, bool active)
    {
        var (background, label) = tabLooks[tab];
        background.Sprite = active ? UiArt.ButtonGold : UiArt.ButtonDark;
        label.Color = active ? SocialLayout.TabTextActive : SocialLayout.TabTextInactive;
    }
}
