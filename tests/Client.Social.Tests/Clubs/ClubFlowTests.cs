using Core;
using StandInServer.Core;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Clubs;

/// <summary>The club state, the club screen's tabs and the joining flows against the stand-in's group rules.</summary>
public sealed class ClubFlowTests
{
    [Fact]
    public async Task A_pending_request_is_no_club_until_the_leader_accepts_it()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Closed Shop", M.ClubStatus.Closed);
        var left = 0;
        var fetched = new List<M.Club>();
        // Named local functions, so that the very same handlers can be taken off the static events
        // in the finally block, even when an assertion fails.
        void OnLeft() => left++;
        void OnFetched(M.Club c) => fetched.Add(c);
        EventManager.OnLeftMyClub += OnLeft;
        EventManager.OnMyClubFetched += OnFetched;
        try
        {
            var join = rig.Screen<ClubOnBoardingScreen>(ScreenType.ClubOnBoarding).joinClub;
            rig.Await(() => join.OnJoinButtonClicked(club.Id));
            // The club's name is player text, so it is wrapped in noparse and its markup is not
            // read by the pop-up.
            Assert.Equal("A request has been sent to join <noparse>Closed Shop</noparse>", rig.PopUpText);
            rig.ClosePopUp();

            rig.Refresh();
            // The server now lists the player as a pending requester. That must count as having no
            // club, and the refresh raises OnLeftMyClub.
            Assert.Null(rig.Clubs.MyClub);
            Assert.True(left > 0);

            // The leader accepts: the server's -4 makes the client fetch its club.
            rig.Server.Groups.AddUsers(club.CreatorId, club.Id, [rig.UserId]);
            // Waits for the event as well as the state, as the two need not come in the same
            // frame.
            rig.Client.RunUntil(() => rig.Clubs.MyClub != null && fetched.Count > 0, what: "accepted into the club");
            Assert.Equal(club.Id, rig.Clubs.MyClub!.Id);
            Assert.Equal(M.ClubMemberState.Member, rig.Clubs.MyClubUser!.State);
            Assert.False(rig.Clubs.IsAdmin);
            Assert.NotNull(rig.Clubs.ChatChannel);
            Assert.Equal(club.Id, fetched.Last().Id);
            // Membership also brings the chat: the channel joined must be that of the new club.
            Assert.Equal(club.Id, rig.Clubs.ChatChannel!.GroupId);
        }
        finally
        {
            EventManager.OnLeftMyClub -= OnLeft;
            EventManager.OnMyClubFetched -= OnFetched;
        }
    }

    [Fact]
    public async Task A_join_request_lights_the_dots_and_an_admin_accepts_it_from_the_requests_tab()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Admins Den", M.ClubStatus.Closed, withMe: true, meAsAdmin: true);
        rig.Refresh();
        Assert.True(rig.Clubs.IsAdmin);
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);
        rig.Do(() => rig.Client.UI.ShowScreen(ScreenType.MyClub, true, false));
        rig.Client.RunFrames(40);

        var asker = rig.NewPlayer("asker", "Asker");
        // The club is closed, so joining only files a request, which the admin's client hears of
        // through a message.
        rig.Server.Groups.Join(asker, club.Id);
        rig.Client.RunUntil(() => screen.inviteTapDot.ActiveSelf, what: "join-request dot");

        // Fetches the members first, so that the asker is in the list from which the requests tab
        // is filled.
        rig.Await(() => rig.Clubs.GetMyClubMembers());
        rig.Do(() => screen.OnInviteTapButtonClicked());
        rig.Client.RunFrames(5);
        // Opening the requests tab is what puts the dot out.
        Assert.False(screen.inviteTapDot.ActiveSelf);
        var request = Assert.Single(screen.MembersToInvite, c => c.Member?.UserId == asker);
        Assert.Equal(ClubMemberCard.OptionSet.Request, ClubMemberCard.ChooseOptions(request.Member, rig.Clubs, ScreenType.MyClub));

        rig.Await(() => request.OnAcceptButtonClicked());
        // Accepting also has to update the client's own list, where the asker changes from a
        // request to a member.
        Assert.Contains(rig.Clubs.KnownMembers, m => m.UserId == asker && m.State == M.ClubMemberState.Member);
        rig.Do(() => rig.Client.UI.ShowScreen(ScreenType.MainMenu, true, false));
        rig.Client.RunFrames(40);
    }

    [Fact]
    public async Task The_members_tab_keeps_its_rows_by_user_id_and_counts_only_members()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Row Keepers", M.ClubStatus.Closed, withMe: true, others: 3);
        rig.Refresh();
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);
        rig.Await(() => screen.GetClubMembers());
        // The leader, the player and the three others make five.
        Assert.Equal(5, screen.clubMembers.Count);
        // Remembers which card belonged to which user, for the check below that those who stay
        // keep their card.
        var kept = screen.clubMembers.ToDictionary(c => c.Member!.UserId);

        // The state Member leaves out the leader, and the second test leaves out the player, so
        // one of the three others is kicked.
        var gone = rig.Clubs.KnownMembers.First(m => m.State == M.ClubMemberState.Member && m.UserId != rig.UserId).UserId;
        rig.Server.Groups.KickUsers(club.CreatorId, club.Id, [gone]);
        var newcomer = rig.NewPlayer("newcomer", "Newcomer");
        rig.Server.Groups.AddUsers(club.CreatorId, club.Id, [newcomer]);
        // A request to a closed club stays pending and must not be counted: five, less one kicked,
        // plus one added, is still five.
        rig.Server.Groups.Join(rig.NewPlayer("pending"), club.Id);
        rig.Await(() => screen.GetClubMembers());

        Assert.Equal(5, screen.clubMembers.Count);
        Assert.DoesNotContain(screen.clubMembers, c => c.Member!.UserId == gone);
        // A newcomer's row goes to the end and does not take the place of the one who left.
        Assert.Equal(newcomer, screen.clubMembers[^1].Member!.UserId);
        Assert.All(screen.clubMembers.Where(c => kept.ContainsKey(c.Member!.UserId)), c => Assert.Same(kept[c.Member!.UserId], c));
        Assert.Equal("Members 5/25", screen.subTitle_Info.Text);
    }

    [Fact]
    public async Task Membership_messages_refetch_the_club_for_oneself_and_the_members_for_others()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Message Board", withMe: true);
        rig.Refresh();
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);

        // Each case gives the message code, whether it concerns the player, and the RPC that must
        // follow: the club fetch for oneself, the member fetch for others.
        foreach (var (code, own, call) in new[] { (6, true, "10020"), (5, false, "10018"), (3, false, "10018"), (4, false, "10018") })
        {
            // Earlier steps have made such calls already, so only a rise above this count proves a
            // new fetch.
            var before = rig.Server.Record.Rpcs(call).Count;
            rig.Do(() => screen.UpdateClubMember(new TestChannelMessage(code, own ? rig.UserId : club.CreatorId)));
            rig.Client.RunUntil(() => rig.Server.Record.Rpcs(call).Count > before, what: "refetch after code " + code);
        }
    }

    [Fact]
    public async Task Creating_and_editing_a_club_tell_each_refusal_and_keep_taps_out_while_sending()
    {
        await using var rig = await ClubRig.StartAsync();
        var onboarding = rig.Screen<ClubOnBoardingScreen>(ScreenType.ClubOnBoarding);
        var form = onboarding.createClub;
        // The form asks this function which screen is current. The test submits without showing
        // the screen, so it gives the answer itself.
        form.CurrentScreen = () => ScreenType.ClubOnBoarding;
        form.clubName.Text = "High Rollers";
        form.clubDescription.Text = "We play big";
        // One chip short of the price, the nearest amount that must still be refused.
        rig.Server.Accounts.UpdateWallet(rig.UserId, w => w["chips"] = StandInServer.World.MetagameCalls.MetagameWorld.ClubCreationCost - 1);

        rig.Await(() => form.Submit());
        Assert.Equal("You don't have enough chips to create a club!", rig.PopUpText);
        rig.ClosePopUp();

        // Now the price is covered, so the refusals that follow can only come from the name.
        rig.Server.Accounts.AddToWallet(rig.UserId, "chips", 100_000);
        rig.SeedClub("Taken Name");
        form.clubName.Text = "Taken Name";
        rig.Await(() => form.Submit());
        Assert.Equal("Club name already exists", rig.PopUpText);
        rig.ClosePopUp();

        form.clubName.Text = "";
        rig.Await(() => form.Submit());
        Assert.Equal("The club name can't be empty", rig.PopUpText);
        rig.ClosePopUp();

        form.clubName.Text = "High Rollers";
        // One tap each on the badge and the access type; further down they show as badge "1" and
        // the status InviteOnly.
        rig.Do(() => form.OnBadgeButtonClicked());
        rig.Do(() => form.OnAccessTypeClicked());
        // The server holds its answer until both taps are made, or a quick answer ends the first before the second.
        var createId = ((int)M.RpcId.ClubCreate).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var create = rig.Server.Rpc.HandlerOf(createId)!;
        // Continuations run asynchronously, so SetResult does not run the held server handler on
        // the test's own thread.
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Wraps the real handler: the request is recorded and waits, and after the release the
        // real creation still takes place.
        rig.Server.Rpc.RegisterHandler(createId, async call =>
        {
            await answer.Task;
            return await create(call);
        });
        var sentBefore = rig.Server.Record.Rpcs(createId).Count;
        Task first = Task.CompletedTask, second = Task.CompletedTask;
        // Both taps fall within one call on the client, so no frame in which the first could end
        // lies between them.
        rig.Do(() =>
        {
            first = form.Submit();
            second = form.Submit();
        });

        // The second tap ends at once: the first request still runs.
        Assert.True(second.IsCompleted, "the second tap went through; the first ended " + first.Status + " " + first.Exception);
        Assert.False(first.IsCompleted);
        answer.SetResult();
        rig.Await(() => first);
        // One request and one club on the server: the second tap sent nothing.
        Assert.Equal(sentBefore + 1, rig.Server.Record.Rpcs(createId).Count);
        Assert.Single(rig.Server.Groups.All, g => g.Name == "High Rollers");
        rig.Client.RunUntil(() => rig.Clubs.MyClub?.Name == "High Rollers", what: "the new club current");
        Assert.Equal(M.ClubStatus.InviteOnly, rig.Clubs.MyClub!.Status);
        Assert.Equal("1", rig.Clubs.MyClub.Badge);
        Assert.Equal("US", rig.Clubs.MyClub.Nation);
        Assert.Equal("Your Club has been created succesfully!", rig.PopUpText);
        rig.ClosePopUp();

        // The edit panel keeps the access type and sends the rest.
        var edit = rig.Screen<MyClubScreen>(ScreenType.MyClub).editForm;
        edit.CurrentScreen = () => ScreenType.MyClub;
        rig.Do(() => edit.OnAccessTypeClicked());
        // The tap changes the form's own choice only; the check at the end shows that the saved
        // club is still InviteOnly.
        Assert.Equal(M.ClubStatus.Open, edit._status);
        edit.clubDescription.Text = "We play bigger";
        rig.Await(() => edit.Submit());
        Assert.Equal("Your Club has been updated succesfully!", rig.PopUpText);
        rig.ClosePopUp();
        rig.Client.RunUntil(() => rig.Clubs.MyClub?.Description == "We play bigger", what: "the edit refetched");
        Assert.Equal(M.ClubStatus.InviteOnly, rig.Clubs.MyClub!.Status);
    }

    [Fact]
    public async Task A_member_without_rights_is_refused_the_edit()
    {
        await using var rig = await ClubRig.StartAsync();
        rig.SeedClub("Strict Club", withMe: true);
        rig.Refresh();
        var edit = rig.Screen<MyClubScreen>(ScreenType.MyClub).editForm;
        edit.CurrentScreen = () => ScreenType.MyClub;
        edit.clubName.Text = "Renamed";
        rig.Await(() => edit.Submit());
        // The player is in the club without admin rights, and the rename is refused with a message
        // rather than ignored.
        Assert.Equal("You don't have permission to preform this operation", rig.PopUpText);
    }

    [Fact]
    public async Task Invitations_are_held_once_from_stored_and_live_notifications_and_deleted_when_answered()
    {
        string? firstClub = null;
        // The hook is registered before the client signs in, so the invitation is already stored
        // when the player's account first connects.
        await using var rig = await ClubRig.StartAsync(prepare: server =>
        {
            // A stored invitation waits for the player's first sign-in.
            server.Accounts.OnCreated(account =>
            {
                // The leader created below has no device, so this test keeps his account from
                // setting off another round of seeding.
                if (account.Devices.Count > 0)
                {
                    var world = StandInServer.World.MetagameCalls.MetagameWorld.Of(server);
                    var leader = server.Accounts.Create(null, "inviter", "Inviter").Id;
                    var club = world.SeedClub(leader, "Stored Invite", "", 2, "FR", M.ClubStatus.InviteOnly, [], [], []);
                    firstClub = club.Id;
                    world.InviteToClub(club.Id, leader, account.Id);
                }
            });
        });
        var join = rig.Screen<ClubOnBoardingScreen>(ScreenType.ClubOnBoarding).joinClub;
        rig.Client.RunUntil(() => join.clubInvitations.Count == 1, what: "stored invitation");

        var live = rig.SeedClub("Live Invite", M.ClubStatus.InviteOnly);
        rig.World.InviteToClub(live.Id, live.CreatorId, rig.UserId);
        rig.Client.RunUntil(() => join.clubInvitations.Count == 2, what: "live invitation");
        // Hands the stored notification to the client a second time with the same id, as happens
        // when it arrives both live and from the store. The count must stay at two.
        var again = rig.Server.Notifications.StoredFor(rig.UserId).Last();
        rig.Do(() => rig.Client.Coordinator!.matchModule.ProcessNotification(new TestNotification(again.Id, again.Code, again.Content)));
        Assert.Equal(2, join.clubInvitations.Count);

        rig.Do(() => join.OnInvitessTapClicked());
        Assert.Equal(2, join.clubsAvailble.Count);
        // The first deletion succeeds and removes the notification from the server as well; the
        // second finds nothing to delete and returns false.
        Assert.True(rig.Await(() => join.DeleteClubInvitation(firstClub!)));
        Assert.DoesNotContain(rig.Server.Notifications.StoredFor(rig.UserId), n => n.Content.Contains(firstClub!));
        Assert.False(rig.Await(() => join.DeleteClubInvitation(firstClub!)));

        join.currentActiveTap = JoinClub.ActiveTap.InvitesTap;
        // Single also checks that only the live invitation is left after the deletion above.
        var token = join.clubInvitations.Single().InvitationToken;
        rig.Await(() => join.OnAcceptButtonClicked(live.Id, token));
        rig.Client.RunUntil(() => rig.Clubs.MyClub?.Id == live.Id, what: "joined by invitation");
        Assert.Equal("You've joined <noparse>Live Invite</noparse>!", rig.PopUpText);
        // The answered invitation is deleted after the join, so it may still be listed for a
        // moment.
        rig.Client.RunUntil(() => join.clubInvitations.Count == 0, what: "the answered invitation deleted");
    }

    [Fact]
    public async Task An_expired_invitation_is_told_and_leaves_the_list()
    {
        await using var rig = await ClubRig.StartAsync();
        var join = rig.Screen<ClubOnBoardingScreen>(ScreenType.ClubOnBoarding).joinClub;
        var club = rig.SeedClub("Gone Soon", M.ClubStatus.InviteOnly);
        rig.World.InviteToClub(club.Id, club.CreatorId, rig.UserId);
        rig.Client.RunUntil(() => join.clubInvitations.Count == 1, what: "invitation");

        // The token does not match the invitation; the client tells this as an expiry, drops the
        // entry and joins no club.
        rig.Await(() => join.OnAcceptButtonClicked(club.Id, "not-a-token"));
        Assert.Equal("Sorry, The Invitation has expired", rig.PopUpText);
        Assert.Empty(join.clubInvitations);
        Assert.Null(rig.Clubs.MyClub);
    }

    [Fact]
    public async Task The_last_member_is_asked_to_delete_and_pending_requests_do_not_count()
    {
        await using var rig = await ClubRig.StartAsync();
        rig.Server.Accounts.AddToWallet(rig.UserId, "chips", 100_000);
        // Created through the client's own request, so the player is the leader and the only
        // member. The chips added before pay for it.
        var club = rig.Await(() => rig.Client.Coordinator!.metagameModule.CreateClubRequest("Solo", "", "0", "US", M.ClubStatus.Closed))!;
        rig.Server.Groups.Join(rig.NewPlayer("hopeful"), club.Id);
        rig.Await(() => rig.Clubs.SetMyClubAsync(club));
        // The known list holds the pending request too, so it has two entries, while the question
        // below must count only one member.
        Assert.Equal(2, rig.Clubs.KnownMembers.Count);
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);

        rig.Await(() => screen.AskToLeave());
        Assert.StartsWith("You're the last member", rig.PopUpText);
        rig.ClosePopUp();

        // After a failed member fetch the list is unknown: every reader sees it empty, the question refetches first.
        rig.Server.FailNextHttp("POST", "v2/rpc/{id}", GrpcCode.Internal, "down");
        // A failed fetch returns null and also empties the known list; with no list, the player
        // does not count as an admin either.
        Assert.Null(rig.Await(() => rig.Clubs.GetMyClubMembers()));
        Assert.Empty(rig.Clubs.KnownMembers);
        Assert.False(rig.Clubs.IsAdmin);
        // The path names no particular RPC, so the refetch made by AskToLeave has to be the next
        // one sent.
        rig.Server.FailNextHttp("POST", "v2/rpc/{id}", GrpcCode.Internal, "down");
        rig.Await(() => screen.AskToLeave());
        // While the members are unknown, the plain question is asked and nobody is told that they
        // are the last.
        Assert.Equal("Are you sure you want to leave this club?", rig.PopUpText);
        rig.ClosePopUp();
        // This time the refetch succeeds, and the count of one member brings back the question
        // about deleting.
        rig.Await(() => screen.AskToLeave());
        Assert.StartsWith("You're the last member", rig.PopUpText);
    }
}
