using StandInServer.Core;
using StandInServer.Social;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Social;

public class FriendsTests
{
    /// <summary>
    /// Takes the rows in display order from the tab's current children. An action that reloads the
    /// lists replaces them, so call this again afterwards instead of keeping an old result.
    /// </summary>
    private static List<FriendRow> Rows(FriendsScreen screen, int tab)
    {
        var holder = screen.HolderOf(tab);
        return Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GetComponent<FriendRow>()!).ToList();
    }

    /// <summary>
    /// Looks at the button's own flag and not at its parents, so the answer is the same while the
    /// row's tab is hidden.
    /// </summary>
    private static bool Shown(Engine.UI.Button button) => button.Element.ActiveSelf;

    [Fact]
    public async Task Each_tab_lists_its_state_with_the_buttons_of_that_state_and_blocked_players_appear_nowhere()
    {
        await using var rig = await SocialRig.StartAsync();
        var me = rig.UserId;
        // Two more friends than the ten rows expected below.
        for (var i = 0; i < 12; i++)
        {
            rig.Server.Friends.Set(me, rig.NewPlayer("friend" + i.ToString("00")), FriendStore.Friends);
        }

        rig.Server.Friends.Set(me, rig.NewPlayer("invited"), FriendStore.InviteSent);
        // The players are swapped compared with the line above: the inviter is the sender, so this
        // is an invitation received by the user.
        rig.Server.Friends.Set(rig.NewPlayer("inviter"), me, FriendStore.InviteSent);
        rig.Server.Friends.Set(me, rig.NewPlayer("pest"), FriendStore.Blocked);
        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);

        rig.Await(() => screen.Refresh());

        var friends = Rows(screen, 0);
        // Twelve friends are stored, but the tab builds ten rows.
        Assert.Equal(10, friends.Count);
        // A friend's row offers no PROFILE button: another player's profile is not shown in this game.
        Assert.All(friends, r => Assert.Equal((false, true, false, false, true),
            (Shown(r.viewProfileButton), Shown(r.blockFriendButton), Shown(r.acceptFriendButton), Shown(r.declineFriendButton), Shown(r.removeFriendButton))));
        Assert.True(screen.friendsContent.ActiveSelf);

        screen.OnShowInvitesTab();
        var sent = Assert.Single(Rows(screen, 1));
        Assert.Equal("invited", sent.nickname.Text);
        // A sent invitation can only be withdrawn, so remove is the one button shown.
        Assert.Equal((false, false, false, false, true),
            (Shown(sent.viewProfileButton), Shown(sent.blockFriendButton), Shown(sent.acceptFriendButton), Shown(sent.declineFriendButton), Shown(sent.removeFriendButton)));
        Assert.False(screen.friendsContent.ActiveSelf);

        screen.OnShowReceivedInvitesTab();
        var received = Assert.Single(Rows(screen, 2));
        Assert.Equal("inviter", received.nickname.Text);
        Assert.Equal((false, false, true, true), (Shown(received.viewProfileButton), Shown(received.blockFriendButton), Shown(received.acceptFriendButton), Shown(received.declineFriendButton)));

        // The blocked player is loaded into a list of their own, which shows that the player is
        // known and still kept out of every tab.
        Assert.Single(screen._bannedFriendList!.Friends);
        Assert.DoesNotContain(Enumerable.Range(0, 3).SelectMany(t => Rows(screen, t)), r => r.nickname.Text == "pest");

        // Back on a tab that holds rows: the same rows, not rebuilt.
        screen.OnShowFriendsTab();
        // Compares object identity: an equal but rebuilt row would fail.
        Assert.Same(friends[0], Rows(screen, 0)[0]);
    }

    [Fact]
    public async Task The_pointer_over_a_tab_s_rows_reaches_them_not_the_list_of_a_hidden_tab()
    {
        await using var rig = await SocialRig.StartAsync();
        rig.Server.Friends.Set(rig.UserId, rig.NewPlayer("friend"), FriendStore.Friends);
        rig.Server.Friends.Set(rig.UserId, rig.NewPlayer("invited"), FriendStore.InviteSent);
        rig.Server.Friends.Set(rig.NewPlayer("inviter"), rig.UserId, FriendStore.InviteSent);
        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);
        // The screen has to be on display, because the test asks the event system what lies under
        // a point.
        rig.Client.UI.ShowScreen(ScreenType.Friends, true, false);
        rig.Await(() => screen.Refresh());

        // Pairs each tab's index with the method that opens it, so one loop body covers the three
        // tabs.
        foreach (var (tab, show) in new (int, Action)[] { (0, screen.OnShowFriendsTab), (1, screen.OnShowInvitesTab), (2, screen.OnShowReceivedInvitesTab) })
        {
            show();
            // A few frames let the switch of tabs and the layout take effect before positions are
            // read.
            rig.Client.RunFrames(3);
            // The row's list (its viewport, which scrolls, or the row itself), not another tab's.
            var list = screen.HolderOf(tab).Parent!.Parent!;
            var rect = Rows(screen, tab)[0].Element.Rect.WorldRect;
            // Aims at the middle of the tab's first row, where a hidden tab's list lying on top
            // would be hit instead.
            var hit = Engine.UI.EventSystem.Current.Raycast(new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2)).Element;
            Assert.True(hit != null && Within(hit, list), "tab " + tab + ": the pointer reaches " + Path(hit));
        }

        // Climbs from the hit element to its parents, and ends with false once there is no parent
        // left.
        static bool Within(Engine.Element e, Engine.Element ancestor) => e == ancestor || (e.Parent != null && Within(e.Parent, ancestor));
        // Builds the path from the root down for the failure message. It accepts null because the
        // message is put together even when nothing was hit.
        static string Path(Engine.Element? e) => e == null ? "nothing" : e.Parent == null ? e.Name : Path(e.Parent) + "/" + e.Name;
    }

    [Fact]
    public async Task Accepting_a_received_invitation_adds_the_inviter_and_rebuilds_the_lists_on_the_same_tab()
    {
        await using var rig = await SocialRig.StartAsync();
        var inviter = rig.NewPlayer("inviter");
        rig.Server.Friends.Set(inviter, rig.UserId, FriendStore.InviteSent);
        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);
        rig.Await(() => screen.Refresh());
        screen.OnShowReceivedInvitesTab();

        // Pressed on the main-thread context, so the row's request resumes there and not beside the test's reads.
        rig.Client.OnMain(() => Rows(screen, 2)[0].acceptFriendButton.Press());

        // Waits for both effects of the reload, the new friend and the vanished invitation. The
        // list can be null while it is being loaded, hence the null check.
        rig.Client.RunUntil(() => screen._friendList?.Friends.Count() == 1 && Rows(screen, 2).Count == 0, what: "lists reloaded");
        Assert.Equal(FriendStore.Friends, rig.Server.Friends.StateOf(rig.UserId, inviter));
        // The reload must not throw the user back to the first tab.
        Assert.Equal(2, screen._selectedTabIndex);
        Assert.True(screen.receivedInvitesContent.ActiveSelf);
        // Takes the last matching call, and checks that the request named the inviter's id.
        Assert.Equal(inviter, rig.Server.Record.OfType<StandInServer.Recording.ApiCallReceived>()
            .Last(c => c.Method == "POST" && c.Route == "v2/friend").QueryValue("ids"));
    }

    /// <summary>
    /// The last column is the relation left from the user's side: null means none at all, so
    /// declining and removing erase it while blocking replaces it.
    /// </summary>
    [Theory]
    [InlineData(FriendStore.InviteSent, 2, "decline", null)]
    [InlineData(FriendStore.Friends, 0, "remove", null)]
    [InlineData(FriendStore.Friends, 0, "block", FriendStore.Blocked)]
    public async Task Row_actions_end_or_block_the_relation(int theirEdge, int tab, string action, int? after)
    {
        await using var rig = await SocialRig.StartAsync();
        var other = rig.NewPlayer("other");
        // An invitation must come from the other player to show up in tab 2, whereas a friendship
        // is set from the user's side.
        if (theirEdge == FriendStore.InviteSent)
        {
            rig.Server.Friends.Set(other, rig.UserId, FriendStore.InviteSent);
        }
        else
        {
            rig.Server.Friends.Set(rig.UserId, other, FriendStore.Friends);
        }

        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);
        rig.Await(() => screen.Refresh());
        // The friends tab is the one open at first, so only the received tab needs a switch.
        if (tab == 2)
        {
            screen.OnShowReceivedInvitesTab();
        }

        var row = Rows(screen, tab)[0];
        var button = action switch { "decline" => row.declineFriendButton, "remove" => row.removeFriendButton, _ => row.blockFriendButton };
        rig.Client.OnMain(button.Press);

        // The row also goes after a block, because blocked players are listed in no tab.
        rig.Client.RunUntil(() => Rows(screen, tab).Count == 0, what: "row gone after the reload");
        Assert.Equal(after, rig.Server.Friends.StateOf(rig.UserId, other));
    }

    [Fact]
    public async Task A_request_by_user_id_clears_the_input_and_shows_in_the_sent_tab_while_a_refused_one_keeps_the_text()
    {
        await using var rig = await SocialRig.StartAsync();
        var target = rig.NewPlayer("target");
        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);
        var failures = 0;
        FriendsManager.Instance!.OnAddFriendFailed += () => failures++;

        // The user's own id is refused, which gives a failure that keeps the typed text.
        screen.inputFieldAddFriend.Text = rig.UserId;
        rig.Await(() => screen.SendFriendRequest());
        Assert.Equal(rig.UserId, screen.inputFieldAddFriend.Text);
        Assert.Equal(1, failures);

        screen.inputFieldAddFriend.Text = target;
        rig.Await(() => screen.SendFriendRequest());
        Assert.Equal(string.Empty, screen.inputFieldAddFriend.Text);
        // The store is asked as well, since a cleared input alone would not prove that the
        // invitation exists.
        Assert.Equal(FriendStore.InviteSent, rig.Server.Friends.StateOf(rig.UserId, target));
        screen.OnShowInvitesTab();
        Assert.Equal("target", Assert.Single(Rows(screen, 1)).nickname.Text);
    }

    [Fact]
    public async Task A_request_that_makes_no_new_relation_says_why_and_keeps_the_text_while_a_new_one_says_it_was_sent()
    {
        await using var rig = await SocialRig.StartAsync();
        var me = rig.UserId;
        var buddy = rig.NewPlayer("buddy");
        rig.Server.Friends.Set(me, buddy, FriendStore.Friends);
        var asked = rig.NewPlayer("asked");
        rig.Server.Friends.Set(me, asked, FriendStore.InviteSent);
        var inviter = rig.NewPlayer("inviter");
        rig.Server.Friends.Set(inviter, me, FriendStore.InviteSent);
        var grump = rig.NewPlayer("grump");
        // This player has blocked the user, not the other way round, so the user's own side holds
        // no relation.
        rig.Server.Friends.Set(grump, me, FriendStore.Blocked);
        var target = rig.NewPlayer("target");
        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);

        // The cases run in order on one screen. Kept tells whether the typed text stays for
        // correction, which holds wherever no new relation arises. A text of 300 characters is
        // reported with 64 of them. A player who has blocked the user gets the same answer as an
        // unknown id, so the block is not given away.
        var cases = new (string Typed, string Result, bool Kept)[]
        {
            ("", FriendsScreen.TypeAnIdText, true),
            ("   ", FriendsScreen.TypeAnIdText, true),
            ("<b>x</b>", "Adding friend failed (Invalid user ID '<b>x</b>'.)", true),
            ("\U0001F44D\U0001F3FF \u4E2D", "Adding friend failed (Invalid user ID '\U0001F44D\U0001F3FF \u4E2D'.)", true),
            (new string('x', 300), "Adding friend failed (Invalid user ID '" + new string('x', 64) + "'.)", true),
            ("target", "Adding friend failed (Invalid user ID 'target'.)", true),
            (me, "Adding friend failed (Cannot add self as friend.)", true),
            (Guid.NewGuid().ToString(), FriendsScreen.NoSuchPlayerText, true),
            (grump, FriendsScreen.NoSuchPlayerText, true),
            (buddy, "buddy is already your friend.", true),
            (asked, "Your friend request to asked is still waiting for an answer.", true),
            (inviter, "You and inviter are friends now.", false),
            (target, "Friend request sent to target.", false),
        };
        foreach (var (typed, result, kept) in cases)
        {
            screen.inputFieldAddFriend.Text = typed;
            // Reads the text back after setting it, because the field may hold less than was
            // typed. The kept text is compared with this and not with the original.
            var shown = screen.inputFieldAddFriend.Text;
            rig.Await(() => screen.SendFriendRequest(), typed);
            // The start of the typed text stands on both sides and is always equal; it is there so
            // that a failure names its case, cut to 20 characters.
            Assert.Equal((typed.Length > 20 ? typed[..20] : typed, result), (typed.Length > 20 ? typed[..20] : typed, screen.requestResultText.Text));
            Assert.Equal(kept ? shown : string.Empty, screen.inputFieldAddFriend.Text);
        }

        Assert.Equal(FriendStore.InviteSent, rig.Server.Friends.StateOf(me, target));
        // Asking a player whose invitation is waiting accepts it: the two become friends and no
        // second invitation is made.
        Assert.Equal(FriendStore.Friends, rig.Server.Friends.StateOf(me, inviter));
        // The attempt on the blocking player must leave nothing on the user's side.
        Assert.Null(rig.Server.Friends.StateOf(me, grump));
        screen.OnShowInvitesTab();
        // Sorted, because this check is about who is listed. The older invitation is still there
        // once, and the accepted inviter is missing.
        Assert.Equal(["asked", "target"], Rows(screen, 1).Select(r => r.nickname.Text).Order());
    }

    [Fact]
    public async Task The_result_line_is_cut_at_its_box_and_cleared_by_a_row_action()
    {
        await using var rig = await SocialRig.StartAsync();
        // Widths matter in this test, so a real font is loaded and set as the text measurer before
        // the line is laid out.
        using var font = new Engine.MonoGame.FontStashText(Engine.MonoGame.FontLocator.Locate(null));
        Engine.UI.UiSystem.For(rig.Client.Host).TextMeasurer = new Engine.MonoGame.FontTextMeasurer(font);
        var inviter = rig.NewPlayer("inviter");
        rig.Server.Friends.Set(inviter, rig.UserId, FriendStore.InviteSent);
        var target = rig.NewPlayer("target");
        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);
        rig.Await(() => screen.Refresh());

        // The refusal repeats all 64 characters of the id: drawn no wider than the line's box.
        screen.inputFieldAddFriend.Text = new string('W', 64);
        rig.Await(() => screen.SendFriendRequest());
        var line = screen.requestResultText;
        Assert.StartsWith("Adding friend failed", line.Text);
        // Takes the right edge of the widest piece drawn and allows half a unit for rounding. The
        // text itself is still checked separately above.
        Assert.True(line.LaidOut.Max(i => i.X + i.Width) <= line.Rect.Rect.Width + 0.5f, "the refusal runs past its box");

        screen.inputFieldAddFriend.Text = target;
        rig.Await(() => screen.SendFriendRequest());
        // The same line now holds a success message, which gives the row action below something to
        // clear.
        Assert.Equal("Friend request sent to target.", line.Text);
        screen.OnShowReceivedInvitesTab();
        rig.Client.OnMain(() => Rows(screen, 2)[0].acceptFriendButton.Press());
        rig.Client.RunUntil(() => Rows(screen, 2).Count == 0, what: "lists reloaded after the accept");
        Assert.Equal(string.Empty, line.Text);
    }

    [Fact]
    public async Task Showing_the_screen_loads_the_lists_the_server_has()
    {
        await using var rig = await SocialRig.StartAsync();
        // Stored after the client has started, so lists loaded earlier could not contain this
        // friend.
        rig.Server.Friends.Set(rig.UserId, rig.NewPlayer("late_friend"), FriendStore.Friends);
        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);

        rig.Client.OnMain(() => rig.Client.UI.ShowScreen(ScreenType.Friends, true, false));

        // Refresh is not called here; showing the screen must start the load by itself.
        rig.Client.RunUntil(() => Rows(screen, 0).Any(r => r.nickname.Text == "late_friend"), what: "friends listed on show");
        Assert.True(screen.friendsContent.ActiveSelf);
    }

    [Fact]
    public async Task A_failed_list_leaves_its_tab_empty_and_raises_the_failure_event()
    {
        await using var rig = await SocialRig.StartAsync();
        rig.Server.Friends.Set(rig.UserId, rig.NewPlayer("buddy"), FriendStore.Friends);
        var screen = rig.Screen<FriendsScreen>(ScreenType.Friends);
        var failures = 0;
        FriendsManager.Instance!.OnGetFriendsFailed += () => failures++;
        // One matching request fails. The checks below expect it to be the friend list, while the
        // invitations still load.
        rig.Server.FailNextHttp("GET", "v2/friend", GrpcCode.Internal, "boom");

        rig.Await(() => screen.Refresh());

        Assert.Equal(1, failures);
        // A failed load leaves null and not an empty list, so code that reads this field must
        // allow for both.
        Assert.Null(screen._friendList);
        Assert.Empty(Rows(screen, 0));
        // One failed list does not stop the others from loading.
        Assert.NotNull(screen._invitedFriendList);
    }
}
