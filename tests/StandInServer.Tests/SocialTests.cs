using Nakama;
using StandInServer.Social;

namespace StandInServer.Tests;

public sealed class SocialTests
{
    [Fact]
    public async Task Closed_group_join_is_a_request_the_admin_hears_of_and_accepting_it_notifies_the_player()
    {
        await using var h = await Harness.StartAsync();
        var admin = await h.SignInAsync("admin");
        var player = await h.SignInAsync("player");
        var group = h.Server.Groups.Create(admin.UserId, "Night Owls", open: false);
        var adminSocket = await h.ConnectAsync(admin);
        var playerSocket = await h.ConnectAsync(player);
        // Both listeners are attached before the calls that trigger them, because a notification
        // sent earlier would go unheard and the wait would run out.
        var adminHeard = Notified(adminSocket, NotificationStore.GroupJoinRequest);
        var playerHeard = Notified(playerSocket, NotificationStore.GroupAdded);

        await h.Client.JoinGroupAsync(player, group.Id);
        // The request is listed before it is accepted, since accepting turns the player from a
        // JoinRequest entry into a Member.
        var pending = await h.Client.ListGroupUsersAsync(admin, group.Id, GroupStore.JoinRequest, 10, null);
        await adminHeard.Within();
        // Adding a player who has asked to join is how the admin accepts the request.
        await h.Client.AddGroupUsersAsync(admin, group.Id, [player.UserId]);
        await playerHeard.Within();
        var mine = await h.Client.ListUserGroupsAsync(player, player.UserId, null, 10, null);

        Assert.Equal(player.UserId, Assert.Single(pending.GroupUsers).User.Id);
        var membership = Assert.Single(mine.UserGroups);
        Assert.Equal((group.Id, GroupStore.Member), (membership.Group.Id, membership.State));
        // The chat notice names the added player as its sender, although the admin made the call.
        Assert.Contains(h.Server.Chat.History(ChatStore.GroupChannelId(group.Id)), m => m.Code == GroupStore.MessageAdded && m.SenderId == player.UserId);
    }

    [Fact]
    public async Task Group_ranks_change_by_promote_and_demote_and_members_without_rights_are_refused()
    {
        await using var h = await Harness.StartAsync();
        var owner = await h.SignInAsync("owner");
        var member = await h.SignInAsync("member");
        var other = await h.SignInAsync("other");
        var group = h.Server.Groups.Create(owner.UserId, "Aces");
        await h.Client.JoinGroupAsync(member, group.Id);
        await h.Client.JoinGroupAsync(other, group.Id);

        // Both refusals are provoked while the caller is still a plain member, before the owner
        // promotes him below.
        var kick = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.KickGroupUsersAsync(member, group.Id, [other.UserId]));
        var promote = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.PromoteGroupUsersAsync(member, group.Id, [other.UserId]));
        await h.Client.PromoteGroupUsersAsync(owner, group.Id, [member.UserId]);
        // The rank is read between promotion and demotion, because the final listing shows him as
        // Member again.
        var afterPromote = h.Server.Groups.Find(group.Id)!.StateOf(member.UserId);
        await h.Client.DemoteGroupUsersAsync(owner, group.Id, [member.UserId]);
        await h.Client.KickGroupUsersAsync(owner, group.Id, [other.UserId]);
        var users = await h.Client.ListGroupUsersAsync(owner, group.Id, null, 10, null);
        var found = await h.Client.ListGroupsAsync(owner, "Aces", 10, null);

        // The two refusals differ in status: a kick without rights answers 404, a promotion 400.
        Assert.Equal((404, 400), (kick.StatusCode, promote.StatusCode));
        Assert.Equal(GroupStore.Admin, afterPromote);
        Assert.Equal([(owner.UserId, GroupStore.Superadmin), (member.UserId, GroupStore.Member)], users.GroupUsers.Select(u => (u.User.Id, u.State)));
        // Three players were in the group and one was kicked, so the owner and one member remain.
        Assert.Equal(2, Assert.Single(found.Groups).EdgeCount);
        var codes = h.Server.Chat.History(ChatStore.GroupChannelId(group.Id)).Select(m => m.Code);
        // The history runs oldest first: two joins, then one message each for promotion, demotion
        // and kick. The refused calls leave no message.
        Assert.Equal([GroupStore.MessageJoined, GroupStore.MessageJoined, GroupStore.MessagePromoted, GroupStore.MessageDemoted, GroupStore.MessageKicked], codes);
    }

    [Fact]
    public async Task Friends_move_through_invitation_acceptance_and_block_and_list_by_state_with_paging()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var friends = new List<ISession>();
        for (var i = 0; i < 3; i++) friends.Add(await h.SignInAsync("f" + i));

        await h.Client.AddFriendsAsync(me, friends.Select(f => f.UserId));
        var received = await h.Client.ListFriendsAsync(friends[0], FriendStore.InviteReceived, 10, null);
        // Adding the player who sent the invitation accepts it, so both become friends.
        await h.Client.AddFriendsAsync(friends[0], [me.UserId]);
        // The same acceptance by username, with an empty list of ids.
        await h.Client.AddFriendsAsync(friends[1], [], [me.Username]);
        await h.Client.BlockFriendsAsync(me, [friends[2].UserId]);
        // Two friends at one per page force the second request to use the cursor. The second page
        // ends the list and so carries no cursor.
        var firstPage = await h.Client.ListFriendsAsync(me, FriendStore.Friends, 1, null);
        var secondPage = await h.Client.ListFriendsAsync(me, FriendStore.Friends, 1, firstPage.Cursor);
        var blocked = await h.Client.ListFriendsAsync(me, FriendStore.Blocked, 10, null);
        await h.Client.DeleteFriendsAsync(me, [friends[0].UserId]);

        Assert.Equal((me.UserId, FriendStore.InviteReceived), (Assert.Single(received.Friends).User.Id, received.Friends.First().State));
        Assert.Equal([friends[0].UserId, friends[1].UserId], firstPage.Friends.Concat(secondPage.Friends).Select(f => f.User.Id));
        Assert.Null(secondPage.Cursor);
        Assert.Equal(friends[2].UserId, Assert.Single(blocked.Friends).User.Id);
        // The deletion was made by one side, yet the other side's entry is gone as well.
        Assert.Null(h.Server.Friends.StateOf(friends[0].UserId, me.UserId));
        // A blocked player is not shown the block: his own list is empty, and the invitation he
        // had received is gone from it.
        Assert.Empty((await h.Client.ListFriendsAsync(friends[2], null, 10, null)).Friends);
    }

    [Fact]
    public async Task Leaderboard_records_rank_by_score_with_owner_records_and_around_an_owner_who_has_one()
    {
        await using var h = await Harness.StartAsync();
        h.Server.Leaderboards.Create("global");
        var players = new List<ISession>();
        for (var i = 0; i < 5; i++)
        {
            var p = await h.SignInAsync("p" + i);
            players.Add(p);
            // Scores run from 100 for the first player to 500 for the fifth, so the first ranks
            // last.
            await h.Client.WriteLeaderboardRecordAsync(p, "global", 100 * (i + 1));
        }
        // A lower score does not replace the best one.
        await h.Client.WriteLeaderboardRecordAsync(players[4], "global", 1);

        var top = await h.Client.ListLeaderboardRecordsAsync(players[0], "global", null, null, 2, null);
        // The page holds just 500 and 400, so the first player's 100 at rank 5 can only come back
        // through OwnerRecords.
        var withOwners = await h.Client.ListLeaderboardRecordsAsync(players[0], "global", [players[0].UserId], null, 2, null);
        // With a limit of 3 the owner's 300 sits in the middle, with one neighbour on each side:
        // 400 and 200.
        var around = await h.Client.ListLeaderboardRecordsAroundOwnerAsync(players[0], "global", players[2].UserId, null, 3);
        var missing = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.ListLeaderboardRecordsAsync(players[0], "nope", null, null, 2, null));
        var unranked = await h.SignInAsync("unranked");
        // An owner without a record gives an empty list, unlike an unknown board, which is a 404.
        var aroundNobody = await h.Client.ListLeaderboardRecordsAroundOwnerAsync(players[0], "global", unranked.UserId, null, 3);

        Assert.Equal([("500", "1"), ("400", "2")], top.Records.Select(r => (r.Score, r.Rank)));
        Assert.Equal((players[0].UserId, "5"), (Assert.Single(withOwners.OwnerRecords).OwnerId, withOwners.OwnerRecords.First().Rank));
        Assert.Equal(["400", "300", "200"], around.Records.Select(r => r.Score));
        Assert.Empty(aroundNobody.Records);
        Assert.Equal(404, missing.StatusCode);
    }

    /// <summary>
    /// Completes with the first notification that has the given code and ignores others. It has no
    /// time limit of its own, so callers add Within.
    /// </summary>
    private static Task<IApiNotification> Notified(ISocket socket, int code)
    {
        // Continuations run asynchronously so that the rest of the waiting test does not run
        // inside the socket's event handler.
        var tcs = new TaskCompletionSource<IApiNotification>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedNotification += n =>
        {
            // TrySetResult lets a second notification with the same code pass without throwing.
            if (n.Code == code) tcs.TrySetResult(n);
        };
        return tcs.Task;
    }
}
