using Orbis.Services;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Clubs;

/// <summary>Invite links: the text form both ways, sharing, and joining the club of a received link at a lobby load.</summary>
public sealed class InviteLinkTests
{
    /// <summary>
    /// The values hold the query's own delimiters, a percent sign, a space, a non-ASCII letter and
    /// an empty token, so the round trip works only if Build escapes what Parse unescapes.
    /// </summary>
    [Theory]
    [InlineData("abc123", "tok456", "user789")]
    [InlineData("a&b", "t=k+%", "u?#")]
    [InlineData("club id", "", "é")]
    public void A_built_link_reads_back_the_same_values(string group, string token, string inviter)
    {
        var link = InviteLink.Build("https://example.test/club/", group, token, inviter);
        Assert.StartsWith("https://example.test/club/?groupid=", link);
        var pairs = InviteLink.Parse(new Uri(link));
        Assert.Equal(group, pairs[InviteLink.GroupIdKey]);
        Assert.Equal(token, pairs[InviteLink.TokenKey]);
        Assert.Equal(inviter, pairs[InviteLink.InvitedByKey]);
    }

    [Fact]
    public void Plain_values_are_written_as_they_are()
    {
        Assert.Equal("https://example.test/?groupid=g1&token=t2&invitedby=u3", InviteLink.Build("https://example.test/", "g1", "t2", "u3"));
    }

    /// <summary>
    /// A leading question mark is skipped, a key without an equals sign gets an empty value, and a
    /// pair with an empty key is dropped: "key&amp;&amp;=x" leaves just "key". A broken escape such
    /// as "%zz" stays as written.
    /// </summary>
    [Theory]
    [InlineData("?a=1&b=2", "a=1;b=2")]
    [InlineData("a=1=2", "a=1=2")]
    [InlineData("a=1&a=2", "a=2")]
    [InlineData("key&&=x", "key=")]
    [InlineData("v=%zz", "v=%zz")]
    [InlineData("", "")]
    public void A_query_splits_at_the_first_equals_and_the_last_repeat_wins(string query, string expected)
    {
        var pairs = InviteLink.ParseQuery(query);
        Assert.Equal(expected, string.Join(";", pairs.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// Build appends the query straight to the base, so a base that already carries a query is
    /// refused even when it ends in a slash.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/", true)]
    [InlineData("https://example.test/invite/", true)]
    [InlineData("https://example.test", false)]
    [InlineData("http://example.test/", false)]
    [InlineData("https://example.test/?x=1/", false)]
    [InlineData("not a link/", false)]
    public void The_base_address_must_be_https_and_end_in_a_slash(string address, bool valid) =>
        Assert.Equal(valid, InviteLink.IsValidBase(address));

    [Fact]
    public void A_received_dynamic_link_gives_up_the_invite_inside_it()
    {
        var firebase = new FirebaseService { uriPrefix = "https://holdem.page.link", packageName = "p", bundleID = "b" };
        // The ampersand in the group id has to survive two layers of escaping, once in the invite
        // and again when that invite becomes a parameter of the outer link.
        var inner = InviteLink.Build("https://example.test/club/", "g&1", "t", "u");
        var wrapped = firebase.DynamicLink(inner);
        Assert.Contains("amv=403", wrapped);
        Assert.Contains("imv=0.9.0", wrapped);
        Assert.Equal(new Uri(inner), FirebaseService.Unwrap(new Uri(wrapped)));

        firebase.Bind();
        firebase.ReceiveDynamicLink(new Uri(wrapped));
        Assert.True(firebase.hasBeenInvitedWDynamicLink);
        Assert.Equal("g&1", firebase.invtedLinkQueryArgs["groupid"]);
        // A link without invite values resets the flag that the previous link had set.
        firebase.ReceiveDynamicLink(new Uri("https://example.test/club/"));
        Assert.False(firebase.hasBeenInvitedWDynamicLink);
        firebase.Unbind();
    }

    /// <summary>
    /// The player shares the link as a member, leaves, then rejoins through it. The club is
    /// invite-only, so the join depends on the token in the link.
    /// </summary>
    [Fact]
    public async Task A_shared_link_brings_a_player_back_into_the_club_at_the_next_lobby_load()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Link Club", M.ClubStatus.InviteOnly, withMe: true);
        rig.Refresh();
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);
        rig.Await(() => screen.ShareInviteLink());
        var link = rig.Client.Host.Device.Clipboard.GetText()!;
        Assert.Equal(MyClubScreen.LinkCopiedText, screen.ToastText);
        Assert.True(screen.shareInviteLink.Interactable);
        Assert.Equal(club.Id, InviteLink.Parse(FirebaseService.Unwrap(new Uri(link)))["groupid"]);

        // Leaving changes only the server's state; the refresh after it is what empties MyClub in
        // the client.
        rig.Await(() => rig.Client.Coordinator!.metagameModule.LeaveClubRequest(club.Id));
        rig.Refresh();
        Assert.Null(rig.Clubs.MyClub);

        Assert.True(InviteLinkReceiver.Receive(link));
        // The flag is copied by hand because the test calls JoinFromLink directly instead of going
        // through a lobby load.
        screen.clickedOnDynamicLink = rig.Client.Coordinator!.firebaseService.hasBeenInvitedWDynamicLink;
        Assert.True(screen.clickedOnDynamicLink);
        rig.Await(() => screen.JoinFromLink());
        // Both conditions are awaited: the club has to arrive and the flag has to clear, or a
        // later load would join again.
        rig.Client.RunUntil(() => rig.Clubs.MyClub?.Id == club.Id && !screen.clickedOnDynamicLink, what: "joined by link");
        rig.Client.RunUntil(() => rig.PopUpText != null, what: "the joined pop-up");
        Assert.Equal("You've joined <noparse>Link Club</noparse>!", rig.PopUpText);
        Assert.Contains(rig.Client.UI.ScreenStack, s => s.screenType == ScreenType.MyClub);
    }

    /// <summary>
    /// The player is not in this club and the token is made up, so the server refuses the join. The
    /// refusal must clear the flag, or the same link would be sent again at later loads.
    /// </summary>
    [Fact]
    public async Task A_refused_link_join_is_not_sent_again_at_later_lobby_loads()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Stale Link", M.ClubStatus.InviteOnly);
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);
        Assert.True(InviteLinkReceiver.Receive(InviteLink.Build("https://example.test/club/", club.Id, "expired", club.CreatorId)));
        screen.clickedOnDynamicLink = true;

        rig.Await(() => screen.JoinFromLink());
        Assert.Equal("Sorry, The Invitation has expired", rig.PopUpText);
        Assert.False(screen.clickedOnDynamicLink);
        // Taken after the first attempt, so the comparison below measures only what the second
        // call sends.
        var joins = rig.Server.Record.Rpcs("10014").Count;
        rig.Await(() => screen.JoinFromLink());
        Assert.Equal(joins, rig.Server.Record.Rpcs("10014").Count);
    }

    /// <summary>
    /// Receive judges the scheme, not the contents: ftp is turned away, while an https link with
    /// only an inviter is accepted. JoinFromLink then sends no request and, unlike after a refusal,
    /// leaves the flag set.
    /// </summary>
    [Fact]
    public async Task A_link_without_its_club_or_token_joins_nothing()
    {
        await using var rig = await ClubRig.StartAsync();
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);
        Assert.False(InviteLinkReceiver.Receive("ftp://example.test/?groupid=x"));
        Assert.True(InviteLinkReceiver.Receive("https://example.test/?invitedby=someone"));
        screen.clickedOnDynamicLink = true;
        rig.Await(() => screen.JoinFromLink());
        Assert.Empty(rig.Server.Record.Rpcs("10014"));
        Assert.True(screen.clickedOnDynamicLink);
    }
}
