/*
 * Drives the leaderboard screen through its global and friends views and checks both the rows
 * drawn and the requests the server recorded. Each test starts its own rig, writes scores straight
 * into the server's global leaderboard, then awaits ShowGlobal or ShowFriends on the main thread.
 * Both views fill the same row container, so the tests that show one after the other also prove
 * that the earlier rows are removed.
 */
using StandInServer.Core;
using StandInServer.Recording;
using StandInServer.Social;
using StandInServer.World;
using TexasHoldem.UI;

namespace Client.Tests.Social;

public class LeaderboardTests
{
    /// <summary>
    /// Reads the rows by child index, so the list follows the order on screen rather than the order
    /// of the response.
    /// </summary>
    private static List<LeaderboardRow> Rows(LeaderboardScreen screen) =>
        Enumerable.Range(0, screen.LeaderBoardContetnt.ChildCount)
            .Select(i => screen.LeaderBoardContetnt.GetChild(i).GetComponent<LeaderboardRow>()!).ToList();

    /// <summary>
    /// Takes the most recent board request, because a test may have opened both views. Last throws
    /// when no such request was recorded, which fails the test.
    /// </summary>
    private static ApiCallReceived LastBoardCall(SocialRig rig) =>
        rig.Server.Record.OfType<ApiCallReceived>().Last(c => c.Method == "GET" && c.Route == "v2/leaderboard/{id}");

    [Fact]
    public async Task No_view_is_drawn_as_chosen_until_one_is_picked()
    {
        await using var rig = await SocialRig.StartAsync();
        var screen = rig.Screen<LeaderboardScreen>(ScreenType.Leaderboard);
        (bool Global, bool Friends) Chosen() => (screen.globalLook.Background.Sprite == TexasHoldem.UI.Widgets.UiArt.ButtonGold,
            screen.friendsLook.Background.Sprite == TexasHoldem.UI.Widgets.UiArt.ButtonGold);

        // A view counts as chosen when its button background is the gold sprite, so neither is
        // gold before the first pick.
        Assert.Equal((false, false), Chosen());
        Assert.True(screen.emptyText.Element.ActiveSelf);
        rig.Await(() => screen.ShowGlobal());
        Assert.Equal((true, false), Chosen());
        rig.Await(() => screen.ShowFriends());
        Assert.Equal((false, true), Chosen());
    }

    [Fact]
    public async Task The_global_board_lists_the_first_ten_records_in_server_order_with_their_labels()
    {
        await using var rig = await SocialRig.StartAsync();
        // Scores run from 1000 to 1024, and 25 records are more than one page of ten, so the row
        // count shows the limit at work.
        for (var i = 0; i < 25; i++)
        {
            rig.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, rig.NewPlayer("p" + i.ToString("00")), 1000 + i);
        }

        var screen = rig.Screen<LeaderboardScreen>(ScreenType.Leaderboard);
        rig.Await(() => screen.ShowGlobal());

        var rows = Rows(screen);
        Assert.Equal(10, rows.Count);
        // The highest score, 1000 + 24, belongs to p24 and takes rank 1; the tenth row is
        // therefore p15 with 1015.
        Assert.Equal(("Rank:1", "SCORE:1024", "Name:p24"), (rows[0].RankTxt.Text, rows[0].ScoreTxt.Text, rows[0].NameTxt.Text));
        Assert.Equal(("Rank:10", "SCORE:1015", "Name:p15"), (rows[9].RankTxt.Text, rows[9].ScoreTxt.Text, rows[9].NameTxt.Text));
        Assert.Equal(10, screen.LeaderboardLIst!.Records.Count());
        var call = LastBoardCall(rig);
        // The global view names no owners; the friends view differs from it by sending owner ids.
        Assert.Equal(("10", 0), (call.QueryValue("limit"), call.QueryValues("owner_ids").Count));
    }

    [Fact]
    public async Task The_friends_board_asks_for_ten_friends_and_the_player_last_and_shows_at_most_five_after_clearing_the_global_rows()
    {
        await using var rig = await SocialRig.StartAsync();
        var friends = new List<string>();
        // Twelve friends exceed the ten that the screen asks for, so the owner list below shows
        // the cap.
        for (var i = 0; i < 12; i++)
        {
            var id = rig.NewPlayer("f" + i.ToString("00"));
            rig.Server.Friends.Set(rig.UserId, id, FriendStore.Friends);
            rig.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, id, 500 + i);
            friends.Add(id);
        }

        // The player's own score beats the friends' best of 511, so it must head the friends view
        // although the player's id is sent last.
        rig.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, rig.UserId, 9_999);
        var screen = rig.Screen<LeaderboardScreen>(ScreenType.Leaderboard);
        rig.Await(() => screen.ShowGlobal());
        // Ten global rows are on screen first. If ShowFriends did not clear them, the count below
        // would be 15 instead of 5.
        Assert.Equal(10, Rows(screen).Count);

        rig.Await(() => screen.ShowFriends());

        var rows = Rows(screen);
        Assert.Equal(5, rows.Count);
        Assert.Equal("SCORE:9999", rows[0].ScoreTxt.Text);
        var owners = LastBoardCall(rig).QueryValues("owner_ids");
        // Ten friend ids plus the player's own make 11, while the record limit is only 5.
        Assert.Equal(11, owners.Count);
        Assert.Equal(rig.UserId, owners[^1]);
        Assert.Equal("5", LastBoardCall(rig).QueryValue("limit"));
        Assert.Equal("10", rig.Server.Record.OfType<ApiCallReceived>().Last(c => c.Route == "v2/friend").QueryValue("limit"));
    }

    [Fact]
    public async Task The_friends_board_shows_the_friends_and_the_players_records_not_the_global_top()
    {
        await using var rig = await SocialRig.StartAsync();
        // Both strangers outscore the pal and the player, so they would come first if the friends
        // view fell back to the global top.
        foreach (var (name, score) in new[] { ("stranger_a", 90_000L), ("stranger_b", 80_000L) })
        {
            rig.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, rig.NewPlayer(name), score);
        }

        var pal = rig.NewPlayer("pal");
        rig.Server.Friends.Set(rig.UserId, pal, FriendStore.Friends);
        rig.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, pal, 700);
        rig.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, rig.UserId, 650);
        var screen = rig.Screen<LeaderboardScreen>(ScreenType.Leaderboard);

        rig.Await(() => screen.ShowFriends());

        var me = rig.Client.Coordinator!.nakamaService.Session!.Username;
        Assert.Equal(["Name:pal", "Name:" + me], Rows(screen).Select(r => r.NameTxt.Text));
        Assert.Equal(["SCORE:700", "SCORE:650"], Rows(screen).Select(r => r.ScoreTxt.Text));
    }

    [Fact]
    public async Task A_failed_friends_fetch_leaves_the_friends_board_empty_without_asking_for_records()
    {
        await using var rig = await SocialRig.StartAsync();
        rig.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, rig.UserId, 10);
        var screen = rig.Screen<LeaderboardScreen>(ScreenType.Leaderboard);
        rig.Await(() => screen.ShowGlobal());
        // Counted after the global view has loaded, so any increase later can only come from the
        // friends view.
        var boardCalls = rig.Server.Record.OfType<ApiCallReceived>().Count(c => c.Route == "v2/leaderboard/{id}");
        // Set up after ShowGlobal and right before ShowFriends, so that the friend request made by
        // the latter meets the failure.
        rig.Server.FailNextHttp("GET", "v2/friend", GrpcCode.Unavailable, "down");

        rig.Await(() => screen.ShowFriends());

        Assert.Empty(Rows(screen));
        Assert.Equal(boardCalls, rig.Server.Record.OfType<ApiCallReceived>().Count(c => c.Route == "v2/leaderboard/{id}"));
    }

    [Fact]
    public async Task A_failed_global_listing_leaves_the_board_empty()
    {
        await using var rig = await SocialRig.StartAsync();
        rig.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, rig.UserId, 10);
        var screen = rig.Screen<LeaderboardScreen>(ScreenType.Leaderboard);
        // The failure has to be armed before ShowGlobal, since it applies to the next matching
        // request.
        rig.Server.FailNextHttp("GET", "v2/leaderboard/{id}", GrpcCode.Internal, "boom");

        rig.Await(() => screen.ShowGlobal());

        Assert.Empty(Rows(screen));
        // No listing succeeded before the failure, so the stored list is still null and not an
        // empty result.
        Assert.Null(screen.LeaderboardLIst);
    }
}
