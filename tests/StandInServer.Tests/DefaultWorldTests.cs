/*
 * Checks the ready-made poker world through the calls a game client makes: wallet, profile,
 * stakes, leaderboard, challenges, match making, scheduled tables and social links. Tests start
 * the harness with defaultWorld on, call RPCs over HTTP or a socket, and parse the JSON payloads
 * into protobuf messages with ProtoJson. Some reach into h.Server to prepare state or to confirm
 * what the server holds. Tests about notifications subscribe through HeardUntil first, then act,
 * and compare the codes in order of arrival.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Api;
using Metagame;
using Nakama;
using Protocol;
using StandInServer.World;

namespace StandInServer.Tests;

public sealed class DefaultWorldTests
{
    [Fact]
    public async Task A_new_player_gets_a_wallet_and_a_profile_that_reads_strictly()
    {
        // The login offer option is off by default in the harness; it is switched on here because
        // an offer with LoginPopup is asserted below.
        await using var h = await Harness.StartAsync(defaultWorld: true, loginOfferPopUp: true);
        var session = await h.SignInAsync("a");

        var account = await h.Client.GetAccountAsync(session);
        var wallet = ProtoJson.Read<Wallet>(account.Wallet);
        var profile = ProtoJson.Read<Profile>((await h.Client.RpcAsync(session, DefaultWorld.ProfileRpc)).Payload);

        Assert.Equal(new Wallet { Chips = WorldCatalog.StartingChips, Tokens = WorldCatalog.StartingTokens }, wallet);
        // The balance is served in two places, account and profile, and both must agree.
        Assert.Equal(wallet, profile.Wallet);
        Assert.True(profile.Level > 0 && profile.LevelProgressTarget > profile.LevelProgress);
        Assert.Equal(["TABLE_MODE_CLASSIC", "TABLE_MODE_RAPID"], profile.Stats.Keys);
        Assert.All(profile.Stats.Values, s => Assert.Equal(10, s.BestWinningHand.Length));
        Assert.NotEmpty(profile.Streak.Unlocks);
        // The sum is the time left until the next free claim: it must be above zero, so a new
        // player has to wait, and at most one hour. With an interval of 3,600 s and a claim time
        // 100 s ago, 3,500 s are left.
        Assert.InRange(profile.FreeChipsClaimTimeSec + (long)WorldCatalog.FreeChipsInterval.TotalSeconds - profile.CurrentTimeSec, 1, 3_600);
        Assert.Null(profile.Ftue);
        Assert.Equal(6, profile.ShopItems.Count);
        Assert.Contains(profile.AvailableOffers, o => o.LoginPopup && o.ExpiryTime > profile.CurrentTimeSec);
        Assert.All(profile.AvailableOffers.SelectMany(o => o.Options), o => Assert.False(string.IsNullOrEmpty(o.SkuCode)));
    }

    [Fact]
    public async Task Global_info_has_the_android_versions_and_stakes_listed_smallest_first()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("a");
        var payload = (await h.Client.RpcAsync(session, DefaultWorld.GlobalInfoRpc)).Payload;
        var info = ProtoJson.Read<GlobalInfo>(payload);

        Assert.True(info.Versions.ContainsKey("PLATFORM_ANDROID"));
        Assert.Contains(info.TableSettings, s => s.Mode == TableMode.Classic);
        Assert.Contains(info.TableSettings, s => s.Mode == TableMode.Rapid);
        Assert.Contains(info.TableSettings, s => s.Mode == TableMode.PrivateClassic);
        // Equal counts mean that no mode is listed twice.
        Assert.Equal(info.TableSettings.Count, info.TableSettings.Select(s => s.Mode).Distinct().Count());
        // The client keeps the order of the JSON object's keys: read them from the text itself.
        foreach (var settings in JsonNode.Parse(payload)!["tableSettings"]!.AsArray())
        {
            // Keys are compared as numbers, because as text "1000" would sort before "200".
            var bigBlinds = settings!["stakes"]!.AsObject().Select(kv => long.Parse(kv.Key)).ToArray();
            Assert.Equal(bigBlinds.Order(), bigBlinds);
        }
    }

    [Fact]
    public async Task The_global_board_is_fed_by_the_world_and_refuses_a_score_a_client_writes()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var me = await h.SignInAsync("a");
        // Writing on the server bypasses the rule for clients and leaves a known score to compare
        // with.
        h.Server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, me.UserId, 300);

        var refused = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.WriteLeaderboardRecordAsync(me, DefaultWorld.GlobalLeaderboard, 999_999_999));

        Assert.Equal((403, 7, "Leaderboard only allows authoritative submissions."), (refused.StatusCode, refused.GrpcStatusCode, refused.Message));
        var board = await h.Client.ListLeaderboardRecordsAsync(me, DefaultWorld.GlobalLeaderboard, null, null, 10, null);
        // The record still holds 300, so the refused write changed nothing.
        Assert.Equal((me.UserId, "300"), (board.Records.Single().OwnerId, board.Records.Single().Score));
    }

    [Fact]
    public async Task Challenge_sets_over_the_socket_hold_one_daily_and_one_weekly_set()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var socket = await h.ConnectAsync(await h.SignInAsync("a"));
        var sets = ProtoJson.Read<ChallengeSets>((await socket.RpcAsync(DefaultWorld.ChallengesRpc, new ChallengeSets().ToString())).Payload);

        // Assert.Single with a predicate fails on no match as well as on two. The match is
        // case-sensitive, so the title must hold the word in lower case.
        Assert.Single(sets.ChallengeSets_.Values, s => s.Title.Contains("daily"));
        Assert.Single(sets.ChallengeSets_.Values, s => s.Title.Contains("weekly"));
        foreach (var (key, set) in sets.ChallengeSets_)
        {
            // The map key repeats the set's own id, so looking a set up by either must lead to the
            // same one.
            Assert.Equal(key, set.Id);
            Assert.True(set.EndTimeSec > sets.CurrentTimeSec);
            Assert.NotEmpty(set.Rewards);
            // As many as the challenges screen has columns: a fourth would never be shown nor claimed.
            Assert.Equal(3, set.Challenges.Count);
            Assert.All(set.Challenges, c => Assert.Equal(c.Key, c.Value.Id));
        }
    }

    [Fact]
    public async Task Match_making_answers_an_invitation_the_player_can_join_and_fills_a_table_before_opening_another()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var socket = await h.ConnectAsync(await h.SignInAsync("a"));
        var request = new UpsertMatchRequest { TableMode = TableMode.Classic, BigBlind = 200, MaxPlayers = 5 };

        var first = ProtoJson.Read<UpsertMatchResponse>((await socket.RpcAsync(DefaultWorld.MatchMakingRpc, request.ToString())).Payload);
        // The join takes one of five seats, with the buy-in passed as join metadata. The table
        // still has room, so the same request must be sent to it again.
        var match = await socket.JoinMatchAsync(first.MatchInvites[0], new Dictionary<string, string> { ["buyin"] = "4000" });
        var again = ProtoJson.Read<UpsertMatchResponse>((await socket.RpcAsync(DefaultWorld.MatchMakingRpc, request.ToString())).Payload);
        // Same stake and size but another mode, so it must not be seated at the Classic table.
        var rapid = new UpsertMatchRequest { TableMode = TableMode.Rapid, BigBlind = 200, MaxPlayers = 5, Fast = true };
        var other = ProtoJson.Read<UpsertMatchResponse>((await socket.RpcAsync(DefaultWorld.MatchMakingRpc, rapid.ToString())).Payload);

        Assert.Equal(first.MatchInvites[0], match.Id);
        Assert.Equal(first.MatchInvites, again.MatchInvites);
        Assert.NotEqual(first.MatchInvites, other.MatchInvites);
        // Protobuf messages compare by value, so this holds although the server parsed its own
        // copy from JSON.
        Assert.Equal(request, h.Server.Matches.Find(match.Id)!.Items[DefaultWorld.MatchRequestItem]);
    }

    /// <summary>
    /// Each row departs in one place from the Classic, 200, five-player request accepted above:
    /// another stake, a private mode, no mode, and a mode name the enum lacks. Big blinds are
    /// quoted because protobuf JSON writes 64-bit integers as strings.
    /// </summary>
    [Theory]
    [InlineData("{ \"tableMode\": \"TABLE_MODE_CLASSIC\", \"bigBlind\": \"333\", \"maxPlayers\": 5 }")]
    [InlineData("{ \"tableMode\": \"TABLE_MODE_PRIVATE_CLASSIC\", \"bigBlind\": \"200\", \"maxPlayers\": 5 }")]
    [InlineData("{ \"bigBlind\": \"200\", \"maxPlayers\": 5 }")]
    [InlineData("{ \"tableMode\": \"TABLE_MODE_NOPE\", \"bigBlind\": \"200\", \"maxPlayers\": 5 }")]
    public async Task Match_making_refuses_requests_it_cannot_seat(string payload)
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("a");
        var e = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.RpcAsync(session, DefaultWorld.MatchMakingRpc, payload));
        Assert.Equal((400, 3), (e.StatusCode, e.GrpcStatusCode));
        // A refusal must not leave an empty table behind.
        Assert.Empty(h.Server.Matches.All);
    }
    [Fact]
    public async Task Club_mates_hear_of_new_tables_and_of_every_scheduled_table_change_and_a_second_active_one_is_refused()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var host = await h.SignInAsync("host");
        var mate = await h.SignInAsync("mate");
        var club = h.Server.Groups.Create(host.UserId, "Aces");
        h.Server.Groups.Join(mate.UserId, club.Id);
        var hostSocket = await h.ConnectAsync(host);
        var mateSocket = await h.ConnectAsync(mate);
        // Both listeners are attached before the first RPC, so the lists compared below start with
        // the first notification the RPCs cause.
        var (hostHeard, hostDone) = HeardUntil(hostSocket, 0);
        var (mateHeard, mateDone) = HeardUntil(mateSocket, 0);
        var start = DateTimeOffset.UtcNow.AddDays(2).ToUnixTimeSeconds();
        var create = new ScheduledTableCreate { BigBlind = 100, MaxPlayers = 5, StartTime = start, Repeat = ScheduledTableRepeat.Weekly };

        var table = ProtoJson.Read<ScheduledTable>((await hostSocket.RpcAsync("10025", ProtoJson.Write(create))).Payload);
        // The same request again, while the first table is still active. Any exception type will
        // do here; the message check further down pins the reason.
        var second = await Assert.ThrowsAnyAsync<Exception>(() => hostSocket.RpcAsync("10025", ProtoJson.Write(create)));
        await mateSocket.RpcAsync("10029", ProtoJson.Write(new ScheduledTableReservation { Id = table.Id, UserId = mate.UserId }));
        var invite = ProtoJson.Read<PrivateMatchCreateResponse>(
            (await hostSocket.RpcAsync("4", ProtoJson.Write(new PrivateMatchCreateRequest { BigBlind = 50, MaxPlayers = 9 }))).Payload).MatchInvites.Single();
        // Code 0 is a marker that the test sends itself, to both players, once everything to be
        // observed has been triggered.
        await h.Server.PushNotificationAsync(host.UserId, 0, "{}", persistent: false);
        await h.Server.PushNotificationAsync(mate.UserId, 0, "{}", persistent: false);
        // Pushes reach a socket in order: once the closing code 0 is in, so is everything before it.
        await Task.WhenAll(hostDone, mateDone).Within();

        Assert.Contains("active scheduled table", second.Message);
        Assert.Equal([13, 13, 0], hostHeard.Select(n => n.Code));
        // The exact lists also prove what is absent: the refused creation adds no code, and the
        // host is not sent 14 or 15 for tables they opened. The mate gets 14 for the scheduled
        // table and 15 for the private one, while 13 reaches both players twice.
        Assert.Equal([14, 13, 13, 15, 0], mateHeard.Select(n => n.Code));
        var announced = ProtoJson.Read<NotificationScheduledTableCreate>(mateHeard.First().Content);
        Assert.Equal((table.Id, start), (announced.Id, announced.StartTime));
        Assert.Equal(invite, ProtoJson.Read<NotificationPrivateTableCreate>(mateHeard.Single(n => n.Code == 15).Content).Invite);
        // Nothing stays in the stored list, so these notices reach connected players alone.
        Assert.Empty(h.Server.Notifications.StoredFor(mate.UserId));
    }

    [Fact]
    public async Task A_skipped_challenge_gives_way_to_one_new_key_in_its_set_and_the_player_hears_code_8()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("a");
        var socket = await h.ConnectAsync(session);
        var (_, heard) = HeardUntil(socket, (int)NotificationCode.ChallengeChange);
        async Task<ChallengeSets> Fetch() => ProtoJson.Read<ChallengeSets>((await socket.RpcAsync(DefaultWorld.ChallengesRpc, "{ }")).Payload);
        // Taken before the replacement, because the checks below are differences between the two
        // states.
        var before = await Fetch();
        var (setId, set) = before.ChallengeSets_.First();
        var skipped = set.Challenges.Keys.First();

        // Runs the replacement on the server's world directly; the returned key is the one that
        // must show up in the set.
        var key = await World.MetagameCalls.MetagameWorld.Of(h.Server).ReplaceChallengeAsync(session.UserId, setId, skipped);
        await heard.Within();
        var after = (await Fetch()).ChallengeSets_[setId];

        // The two differences together prove a one-for-one swap: from keys a, b, c, skipping a
        // must give b, c, d, with d added and a gone.
        Assert.Equal([key], after.Challenges.Keys.Except(set.Challenges.Keys));
        Assert.Equal([skipped], set.Challenges.Keys.Except(after.Challenges.Keys));
        Assert.Equal(0, after.Challenges[key].Count);
    }

    [Fact]
    public async Task The_first_link_of_each_social_provider_pays_once_and_says_so_with_code_6()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var session = await h.SignInAsync("a");
        var socket = await h.ConnectAsync(session);
        var (heard, done) = HeardUntil(socket, 0);

        // The first link pays. The repeat and the new link after unlinking must not, so a reward
        // has to be remembered even when the link is gone.
        await h.Client.LinkFacebookAsync(session, "fb-a", false);
        await h.Client.LinkFacebookAsync(session, "fb-a", false);
        await h.Client.UnlinkFacebookAsync(session, "fb-a");
        await h.Client.LinkFacebookAsync(session, "fb-a", false);
        await h.Client.LinkAppleAsync(session, "apple-a");
        await h.Server.PushNotificationAsync(session.UserId, 0, "{}", persistent: false);
        await done.Within();

        // The Facebook link also completes the weekly "Connect your Facebook account" challenge (code 3).
        Assert.Equal([6, 3, 6, 0], heard.Select(n => n.Code));
        var wallet = ProtoJson.Read<Wallet>((await h.Client.GetAccountAsync(session)).Wallet);
        // Two rewards, one for each provider. The total also shows that completing the weekly
        // challenge adds no chips by itself.
        Assert.Equal(WorldCatalog.StartingChips + 2 * World.MetagameCalls.MetagameWorld.SocialLinkReward, wallet.Chips);
    }

    /// <summary>
    /// Subscribes before returning, so anything pushed after the call is recorded. Each
    /// notification is queued before the code is checked; once Done completes, Heard therefore
    /// contains the awaited one too. Recording goes on after that, and a repeated code does no harm
    /// because TrySetResult ignores a second completion.
    /// </summary>
    private static (ConcurrentQueue<IApiNotification> Heard, Task Done) HeardUntil(ISocket socket, int code)
    {
        var heard = new ConcurrentQueue<IApiNotification>();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedNotification += n =>
        {
            heard.Enqueue(n);
            if (n.Code == code) done.TrySetResult();
        };
        return (heard, done.Task);
    }
}
