/*
 * Plays through the default world as a fresh player: each test starts its own Harness, signs in
 * and calls the game's numbered RPCs or the plain Nakama API. Replies and wallets are decoded from
 * JSON by Rpc and WalletOf. Where a test needs a state that play would reach slowly, it writes the
 * server's player profile directly while holding State.Gate. The challenge catalogue test is the
 * exception, as it reads WorldCatalog without a server.
 */
using System.Collections.Concurrent;
using Metagame;
using Nakama;
using Protocol;
using StandInServer.World;
using StandInServer.World.MetagameCalls;

namespace StandInServer.Tests;

/// <summary>What local play needs of the default world: clubs a new player can found, real levels and names on the
/// boards, challenges that advance and skip to another, and private tables that cost their tokens.</summary>
public sealed class SampleWorldPlayTests
{
    private static async Task<T> Rpc<T>(Harness h, ISession session, string id, string payload = "{}")
        where T : Google.Protobuf.IMessage<T>, new() =>
        ProtoJson.Read<T>((await h.Client.RpcAsync(session, id, payload)).Payload);

    /// <summary>
    /// The account carries its wallet as JSON text. Each call fetches the account again, so a
    /// balance read after an action shows what the server holds then.
    /// </summary>
    private static async Task<Wallet> WalletOf(Harness h, ISession session) => ProtoJson.Read<Wallet>((await h.Client.GetAccountAsync(session)).Wallet);

    [Fact]
    public async Task A_new_player_founds_a_club_with_his_starting_chips_and_its_members_show_their_real_levels()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("founder");
        // The level is changed before the club exists, so the 17 expected below can only come from
        // the profile and not from a starting value.
        lock (h.Server.State.Gate) h.Server.World!.Player(session.UserId).Profile.Level = 17;

        var created = await Rpc<ClubCreateResponse>(h, session, "10013",
            ProtoJson.Write(new ClubCreateRequest { Name = "Night Owls", Nation = "US", Status = ClubStatus.Open }));

        Assert.Equal(WorldCatalog.StartingChips - MetagameWorld.ClubCreationCost, (await WalletOf(h, session)).Chips);
        var members = await Rpc<ClubMembersListResponse>(h, session, "10018", ProtoJson.Write(new ClubMembersListRequest { Id = created.Club.Id }));
        var me = Assert.Single(members.Members);
        // A member's level is sent in two places, on the member and inside the trophies, and the
        // two have to agree.
        Assert.Equal((17ul, 17ul), (me.Level, me.MemberTrophies.Level));
    }

    [Fact]
    public async Task The_score_board_shows_an_owners_name_as_it_is_now()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("renamed");
        // The record is written before the rename, so a name stored with the score would be out of
        // date by the time the board is listed.
        h.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, session.UserId, 300);

        await h.Client.UpdateAccountAsync(session, "river_rat", "River Rat");

        var board = await h.Client.ListLeaderboardRecordsAsync(session, DefaultWorld.GlobalLeaderboard, [session.UserId], null, 10, null);
        Assert.Equal("river_rat", Assert.Single(board.Records).Username);
        // Asking for an owner id returns the record a second time in OwnerRecords, which must
        // carry the new name too.
        Assert.Equal("river_rat", Assert.Single(board.OwnerRecords).Username);
    }

    [Fact]
    public async Task Collecting_free_chips_and_linking_facebook_advance_their_challenges_and_say_so_with_code_3()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("collector");
        var socket = await h.ConnectAsync(session);
        // The socket's handler fills the queue while the test polls its count, so the collection
        // has to stand access from two threads.
        var completed = new ConcurrentQueue<NotificationChallengeComplete>();
        socket.ReceivedNotification += n =>
        {
            if (n.Code == (int)NotificationCode.ChallengeCompleted) completed.Enqueue(ProtoJson.Read<NotificationChallengeComplete>(n.Content));
        };
        // Zero is far in the past on a Unix clock, so no waiting time holds back the collection
        // that follows.
        lock (h.Server.State.Gate) h.Server.World!.Player(session.UserId).Profile.FreeChipsClaimTimeSec = 0;

        // Collecting comes before linking, and the last assertion expects the two notifications in
        // that same order.
        await h.Client.RpcAsync(session, "10006", "{}");
        await h.Client.LinkFacebookAsync(session, "fb-collector", false);

        var sets = await Rpc<ChallengeSets>(h, session, DefaultWorld.ChallengesRpc);
        var all = sets.ChallengeSets_.Values.SelectMany(s => s.Challenges.Values).ToDictionary(c => c.Id);
        Assert.Equal((1L, 1L), (all["free-chips"].Count, all["free-chips"].ClaimCount));
        Assert.Equal(1L, all["facebook"].Count);
        // The completed daily challenge counts towards "Complete 5 daily challenges" (it stood at 1).
        Assert.Equal(2L, all["daily-sets"].Count);
        // Notifications arrive on the socket independently of the HTTP replies, so the test polls
        // until both are in. Within bounds the wait if one never comes.
        await Task.Run(async () => { while (completed.Count < 2) await Task.Delay(10); }).Within();
        Assert.Equal(["free-chips", "facebook"], completed.Select(c => c.ChallengeId));
    }

    [Fact]
    public void Every_sample_challenge_counts_a_stat_the_world_advances()
    {
        // The replacement challenges are wrapped in a set of their own so that one query reaches
        // their stats along with those of the starting sets. ToDictionary throws on a repeated
        // key, so ids must also be unique across both replacement lists.
        var stats = WorldCatalog.Challenges(DateTimeOffset.UtcNow).ChallengeSets_.Values
            .Concat([new ChallengeSet { Challenges = { WorldCatalog.Replacements(true).Concat(WorldCatalog.Replacements(false)).ToDictionary(c => c.Id) } }])
            .SelectMany(s => s.Challenges.Values).SelectMany(c => c.StatIds);
        Assert.All(stats, s => Assert.Contains(s, ChallengeProgress.Counted));
    }

    [Fact]
    public async Task A_skipped_challenge_gives_way_to_a_different_one_each_time()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("skipper");
        var world = MetagameWorld.Of(h.Server);
        var sets = await Rpc<ChallengeSets>(h, session, DefaultWorld.ChallengesRpc);
        var (setId, daily) = sets.ChallengeSets_.First(s => s.Key.StartsWith("daily-", StringComparison.Ordinal));
        // The set starts with the titles on offer today and grows with each replacement. Add
        // returns false for a title already present, so a challenge may repeat neither a starting
        // one nor an earlier replacement.
        var titles = daily.Challenges.Values.Select(c => c.Title).ToHashSet();

        var key = daily.Challenges.Keys.First();
        for (var i = 0; i < 3; i++)
        {
            // The returned key belongs to the replacement, so the next pass skips that one in
            // turn: one place in the set changes three times while the set stays at three
            // challenges.
            key = await world.ReplaceChallengeAsync(session.UserId, setId, key);
            var set = (await Rpc<ChallengeSets>(h, session, DefaultWorld.ChallengesRpc)).ChallengeSets_[setId];
            var fresh = set.Challenges[key];
            Assert.True(titles.Add(fresh.Title), "skipping gave back a challenge already seen: " + fresh.Title);
            Assert.Equal(0, fresh.Count);
            Assert.Equal(3, set.Challenges.Count);
        }
    }

    [Fact]
    public async Task A_private_table_costs_its_creator_five_tokens_and_is_refused_with_fewer()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("host");
        var request = ProtoJson.Write(new Api.PrivateMatchCreateRequest { BigBlind = 50, MaxPlayers = 9, Background = Api.TableBackground.Classic });

        var created = await Rpc<Api.PrivateMatchCreateResponse>(h, session, "4", request);
        Assert.Single(created.MatchInvites);
        // At five tokens a table, the starting balance pays for one but not for two, which is why
        // the same request is refused the second time.
        var left = WorldCatalog.StartingTokens - MetagameWorld.PrivateTableCreationTokens;
        Assert.Equal(left, (await WalletOf(h, session)).Tokens);

        var refused = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.RpcAsync(session, "4", request));
        Assert.Equal((int)Core.GrpcCode.FailedPrecondition, refused.GrpcStatusCode);
        // The wallet is read again after the refusal, because a refused request must not take the
        // tokens that are left.
        Assert.Equal(left, (await WalletOf(h, session)).Tokens);
    }
}
