/*
 * Checks the trophy ranking screen: its pooled cards, their order, the player's own card and the
 * plain display of names. Most tests replace the ranking call "10033" on the server with a handler
 * that replies from a list the test controls, or with an error. The Show helper opens the screen,
 * waits for its ranking task and closes it again, so that repeated calls exercise the reuse of
 * cards between showings.
 */
using StandInServer.Rpc;
using TexasHoldem.Data;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Social;

public class TrophyBoardTests
{
    /// <summary>
    /// The user name is derived from the id, so a card that falls back to it for want of a display
    /// name is easy to recognise.
    /// </summary>
    private static M.PlayerTrophy Player(string id, long rank, long trophies, string displayName = "", string code = "3,1,1,1,1,0,0") => new()
    {
        UserId = id,
        Username = "user_" + id,
        DisplayName = displayName,
        Rank = rank,
        TrophyCount = trophies,
        Level = 7,
        AvatarCode = code,
    };

    /// <summary>
    /// Follows child order, which is the order the player sees, not the order of the reply or of
    /// the dictionary.
    /// </summary>
    private static List<PlayerLeaderBoardCard> Ordered(PlayersLeaderboardScreen screen) =>
        Enumerable.Range(0, screen.playersLeaderboardContainer.ChildCount)
            .Select(i => screen.playersLeaderboardContainer.GetChild(i).GetComponent<PlayerLeaderBoardCard>()!).ToList();

    /// <summary>
    /// Runs one full showing. The ranking task is read only after ShowScreen, which starts it; the
    /// three frames after it let the cards sort themselves. The screen is then hidden and given 40
    /// frames, so that the next call is a new showing.
    /// </summary>
    private static void Show(SocialRig rig, PlayersLeaderboardScreen screen)
    {
        rig.Client.OnMain(() => rig.Client.UI.ShowScreen(ScreenType.PlayersLeaderboard, false, false));
        rig.Await(screen.RankingTask!, "ranking");
        rig.Client.RunFrames(3);
        rig.Client.UI.HideTopScreen();
        rig.Client.RunFrames(40);
    }

    [Fact]
    public async Task Cards_are_pooled_by_user_id_refreshed_in_place_and_ordered_by_rank_with_unranked_players_last()
    {
        // The handler reads this list at each call, so changing it between showings changes the
        // next reply.
        var list = new List<M.PlayerTrophy>();
        await using var rig = await SocialRig.StartAsync(server => server.Rpc.Register("10033", _ =>
        {
            var reply = new M.TopPlayerTrophiesResponse();
            reply.PlayerTrophies.Add(list);
            return RpcReply.Ok(reply);
        }));
        var screen = rig.Screen<PlayersLeaderboardScreen>(ScreenType.PlayersLeaderboard);

        // Made in an order unlike the ranks; the cards sort themselves a frame later.
        list.AddRange([Player("c", 3, 300, "Cee"), Player("a", 1, 900, "Ay"), Player("d", 4, 100, "Dee"), Player("b", 2, 500, "Bee")]);
        Show(rig, screen);

        Assert.Equal(["a", "b", "c", "d"], Ordered(screen).Select(c => c.playerTrophy!.UserId));
        // The container grows with the number of cards: four at 165 each make a height of 660.
        Assert.Equal(new System.Numerics.Vector2(1, 4 * 165), screen.playersLeaderboardContainer.Rect.SizeDelta);
        var cards = Ordered(screen);
        // Ranks 1 and 3 are coloured, while rank 4 is the bare number.
        Assert.Equal(Constants.GetColoredText("1"), cards[0].rank.Text);
        Assert.Equal(Constants.GetColoredText("3"), cards[2].rank.Text);
        Assert.Equal("4", cards[3].rank.Text);
        Assert.Equal(("<color=#00ffff>Lvl</color> 7", "Ay", "900"), (cards[0].Level.Text, cards[0].userName.Text, cards[0].Trophies.Text));
        // Held across the second showing to prove that B keeps the same card object and that A's
        // is retired.
        var cardOfB = screen.playerLeaderboardCardsDict["b"];
        var cardOfA = screen.playerLeaderboardCardsDict["a"];

        // A leaves, B moves up, E arrives, U has no rank and no display name.
        list.Clear();
        list.AddRange([Player("u", 0, 0), Player("b", 1, 950, "Bee"), Player("c", 2, 300, "Cee"), Player("e", 3, 120, "Eee")]);
        Show(rig, screen);

        Assert.Equal(["b", "c", "e", "u"], Ordered(screen).Select(c => c.playerTrophy!.UserId));
        Assert.Same(cardOfB, screen.playerLeaderboardCardsDict["b"]);
        Assert.False(screen.playerLeaderboardCardsDict.ContainsKey("a"));
        // The card of a player who left is switched off as well as dropped from the dictionary, so
        // it no longer shows.
        Assert.False(cardOfA.Element.ActiveSelf);
        // Rank 0 means unranked: it reads as a dash and sorts behind rank 3, although 0 is the
        // smaller number and U came first in the reply. With no display name, the card shows the
        // user name.
        Assert.Equal(("-", "user_u"), (Ordered(screen)[3].rank.Text, Ordered(screen)[3].userName.Text));
        Assert.Equal("950", cardOfB.Trophies.Text);

        // The same list again rewrites no label.
        Show(rig, screen);
        // LastWrites is compared with zero on each card, so an unchanged list must cost no label
        // updates.
        Assert.All(Ordered(screen), c => Assert.Equal(0, c.LastWrites));
    }

    [Fact]
    public async Task Two_shows_before_the_list_comes_back_leave_one_card_per_player_from_the_later_list()
    {
        var list = new List<M.PlayerTrophy> { Player("a", 1, 900), Player("b", 2, 500) };
        await using var rig = await SocialRig.StartAsync(server => server.Rpc.Register("10033", _ =>
        {
            var reply = new M.TopPlayerTrophiesResponse();
            // The handler may run on another thread than the test that swaps the list, so both
            // take the same lock and a reply never copies a half-filled list.
            lock (list) reply.PlayerTrophies.Add(list);
            return RpcReply.Ok(reply);
        }));
        var screen = rig.Screen<PlayersLeaderboardScreen>(ScreenType.PlayersLeaderboard);

        rig.Client.OnMain(() => rig.Client.UI.ShowScreen(ScreenType.PlayersLeaderboard, false, false));
        // The first task must be kept now, because the second showing puts its own task in the
        // same property.
        var first = screen.RankingTask!;
        rig.Client.OnMain(() => rig.Client.UI.HideTopScreen());
        lock (list)
        {
            list.Clear();
            list.AddRange([Player("c", 1, 700), Player("a", 2, 600), Player("d", 3, 100)]);
        }

        rig.Client.OnMain(() => rig.Client.UI.ShowScreen(ScreenType.PlayersLeaderboard, false, false));
        // Both tasks are awaited so that neither can still change the cards after the checks.
        rig.Await(Task.WhenAll(first, screen.RankingTask!), "both rankings");
        rig.Client.RunFrames(3);

        Assert.Equal(["c", "a", "d"], Ordered(screen).Select(c => c.playerTrophy!.UserId));
        // "a" is in both lists and must have one card; "b" is only in the earlier list and must
        // have none.
        Assert.Equal(["a", "c", "d"], screen.playerLeaderboardCardsDict.Keys.Order());
    }

    [Fact]
    public async Task The_own_card_comes_from_the_profile_and_session_and_stays_when_the_list_fails()
    {
        // Each ranking call gets this error, so whatever the own card shows can't come from the
        // list.
        await using var rig = await SocialRig.StartAsync(server => server.Rpc.Register("10033", RpcReply.Error(StandInServer.Core.GrpcCode.Internal, "down")));
        var screen = rig.Screen<PlayersLeaderboardScreen>(ScreenType.PlayersLeaderboard);

        Show(rig, screen);

        var own = screen.myLeaderBoardPlayerCard;
        Assert.Equal(rig.UserId, own.playerTrophy!.UserId);
        Assert.Equal(rig.Client.Coordinator!.nakamaService.Session!.Username, own.userName.Text);
        Assert.Equal("<color=#00ffff>Lvl</color> 3", own.Level.Text);
        // The failed list adds no cards, while the own card above is filled all the same.
        Assert.Equal(0, screen.playersLeaderboardContainer.ChildCount);
        Assert.True(own.avatarHolderUI.holder!.ActiveSelf);
    }

    [Fact]
    public async Task A_nickname_change_shows_on_the_own_card_and_the_own_ranked_card_at_the_next_showing()
    {
        await using var rig = await SocialRig.StartAsync();
        var screen = rig.Screen<PlayersLeaderboardScreen>(ScreenType.PlayersLeaderboard);
        // A first showing fills the cards with the old name, so the second has to refresh them and
        // not merely create them.
        Show(rig, screen);
        var username = rig.Client.Coordinator!.nakamaService.Session!.Username;
        Assert.Equal(username, screen.myLeaderBoardPlayerCard.userName.Text);

        var profile = rig.Screen<ProfileScreen>(ScreenType.Profile);
        rig.Await(() => profile.OnNameEdited("Nut Seeker"));
        // The ranked card takes its name from the server's list, so the new name must be stored
        // there before the screen is shown again.
        rig.Client.RunUntil(() => rig.Server.Accounts.Get(rig.UserId).DisplayName == "Nut Seeker", what: "display name stored");
        Show(rig, screen);

        Assert.Equal("Nut Seeker", screen.myLeaderBoardPlayerCard.userName.Text);
        Assert.Equal("Nut Seeker", screen.playerLeaderboardCardsDict[rig.UserId].userName.Text);
    }

    [Fact]
    public async Task Names_typed_by_other_players_show_as_plain_text()
    {
        await using var rig = await SocialRig.StartAsync(server => server.Rpc.Register("10033", _ =>
        {
            var reply = new M.TopPlayerTrophiesResponse();
            reply.PlayerTrophies.Add(Player("x", 1, 10, "<color=#ff0000>You</color><size=300>"));
            return RpcReply.Ok(reply);
        }));
        var screen = rig.Screen<PlayersLeaderboardScreen>(ScreenType.PlayersLeaderboard);

        Show(rig, screen);

        var name = screen.playerLeaderboardCardsDict["x"].userName;
        Assert.False(name.RichText);
        // The parsed text equals the typed text, tags included, which shows that nothing was
        // interpreted.
        Assert.Equal("<color=#ff0000>You</color><size=300>", name.ParsedText);
        var friends = rig.Screen<FriendsScreen>(ScreenType.Friends);
        // Friend and leaderboard rows are checked on their templates, with no need to fill those
        // screens.
        Assert.False(friends.friendRowTemplate.nickname.RichText);
        Assert.False(rig.Screen<LeaderboardScreen>(ScreenType.Leaderboard).LeaderboardRowTemplate.NameTxt.RichText);
    }
}
