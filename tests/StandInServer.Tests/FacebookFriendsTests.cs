/*
 * Checks how Facebook friends become friends in the game, by linking, by signing in and by a
 * separate import. Tests give the server a made-up friend list with SetFacebookFriends and link
 * the other accounts beforehand, since an import can match only ids that belong to an account.
 * Results are read from both sides of each friendship.
 */
using Nakama;
using StandInServer.Social;

namespace StandInServer.Tests;

public sealed class FacebookFriendsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Linking_facebook_with_import_makes_facebook_friends_with_accounts_friends(bool import)
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var friend = await h.SignInAsync("friend");
        await h.Client.LinkFacebookAsync(friend, "fb-friend", false);
        // The second id belongs to no account and must be passed over without failing the import.
        h.Server.Friends.SetFacebookFriends("fb-me", ["fb-friend", "fb-without-account"]);

        await h.Client.LinkFacebookAsync(me, "fb-me", import);

        var mine = await h.Client.ListFriendsAsync(me, FriendStore.Friends, 10, null);
        var theirs = await h.Client.ListFriendsAsync(friend, FriendStore.Friends, 10, null);
        var told = h.Server.Notifications.StoredFor(friend.UserId).Where(n => n.Code == NotificationStore.FriendJoinedGame);
        // Without import the link must leave no trace: no friend on either side and no
        // notification.
        Assert.Equal(import ? [friend.UserId] : [], mine.Friends.Select(f => f.User.Id));
        Assert.Equal(import ? [me.UserId] : [], theirs.Friends.Select(f => f.User.Id));
        Assert.Equal(import ? [me.UserId] : [], told.Select(n => n.SenderId));
    }

    [Fact]
    public async Task Facebook_sign_in_imports_and_a_reset_import_replaces_other_friends_but_never_a_block()
    {
        await using var h = await Harness.StartAsync();
        var friend = await h.SignInAsync("friend");
        var blocker = await h.SignInAsync("blocker");
        var other = await h.SignInAsync("other");
        await h.Client.LinkFacebookAsync(friend, "fb-friend", false);
        await h.Client.LinkFacebookAsync(blocker, "fb-blocker", false);
        h.Server.Friends.SetFacebookFriends("fb-me", ["fb-friend", "fb-blocker"]);

        // The two flags ask for account creation and for import, so friend and blocker are both
        // friends of the new account from here on.
        var me = await h.Client.AuthenticateFacebookAsync("fb-me", null, true, true);
        await h.Client.BlockFriendsAsync(blocker, [me.UserId]);
        await h.Client.AddFriendsAsync(me, [other.UserId]);
        // The last argument asks for a reset. The friend stays, the invitation to other is
        // dropped, and blocker, though still on the Facebook list, must not come back.
        await h.Client.ImportFacebookFriendsAsync(me, "fb-me", true);

        var all = await h.Client.ListFriendsAsync(me, null, 10, null);
        Assert.Equal([(friend.UserId, FriendStore.Friends)], all.Friends.Select(f => (f.User.Id, f.State)));
        Assert.Equal(FriendStore.Blocked, h.Server.Friends.StateOf(blocker.UserId, me.UserId));
        // The pending invitation has to vanish at its receiver as well.
        Assert.Empty((await h.Client.ListFriendsAsync(other, null, 10, null)).Friends);
    }
}
