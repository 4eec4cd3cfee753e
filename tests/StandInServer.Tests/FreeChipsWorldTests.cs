/*
 * Tests rewards that must be paid exactly once, with the world kept in a folder on disk. Starting
 * a second server on the same folder shows what survives a restart, which is why these tests build
 * servers and clients themselves instead of using Harness. Tokens are issued through MetagameWorld
 * on the server and claimed through the client, and balances are read from the server's accounts.
 * Where a test edits a player's profile directly, it holds the server's State.Gate lock.
 */
using Google.Protobuf;
using Metagame;
using Nakama;
using Protocol;
using StandInServer.World;
using StandInServer.World.MetagameCalls;

namespace StandInServer.Tests;

/// <summary>The default world's free chips: the timed claim, the timer-skip video's counter and the mystery tokens.</summary>
public sealed class FreeChipsWorldTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("standin-freechips-").FullName;

    /// <summary>
    /// Each call uses the same folder, so a later server loads what an earlier one saved. The
    /// earlier one should be disposed first.
    /// </summary>
    private Task<StandInGameServer> StartAsync() =>
        StandInGameServer.StartAsync(new StandInOptions { Record = true, Port = 0, Seed = 5, ServerKey = "testkey", WorldFolder = _dir, WorldLog = _ => { } });

    private static Client ClientOf(StandInGameServer server) =>
        new("http", "127.0.0.1", server.Port, server.ServerKey, HttpRequestAdapter.WithGzip(), autoRefreshSession: false) { GlobalRetryConfiguration = null };

    private static Task<ISession> SignInAsync(IClient client, string name) =>
        client.AuthenticateDeviceAsync("device-" + name + "-0000", null, true, new Dictionary<string, string> { ["device_os"] = "ANDROID" });

    private static long Chips(StandInGameServer server, string userId) => server.Accounts.Get(userId).WalletValue("chips");

    /// <summary>
    /// Turns a refusal into false so that claims read as plain checks; the reason is lost, and
    /// other exceptions still fail the test. The flag picks both the message type and the RPC id,
    /// which have to match. The RPC's name is the enum's number as text.
    /// </summary>
    private static async Task<bool> ClaimAsync(IClient client, ISession session, string token, bool rateApp = false)
    {
        try
        {
            IMessage request = rateApp ? new RateAppClaimRequest { Token = token } : new ClaimFreeChipsMystery { Token = token };
            var id = rateApp ? RpcId.RateappClaim : RpcId.FreeChipsMysteryClaim;
            await client.RpcAsync(session, ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture), ProtoJson.Write(request));
            return true;
        }
        catch (ApiResponseException)
        {
            return false;
        }
    }

    // The mystery claim's token comes with a rewarded video, the rate-app claim's with notification 11.
    private static string Issue(StandInGameServer server, string userId, long amount, bool rateApp) =>
        rateApp ? MetagameWorld.Of(server).AnnounceRateApp(userId, amount) : MetagameWorld.Of(server).IssueMysteryToken(userId, amount);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_reward_token_pays_only_its_player_once_its_announced_amount_also_after_a_restart(bool rateApp)
    {
        string me, kept;
        // The block ends the first server before the second starts; the player id and the unspent
        // token are what the test carries over.
        await using (var first = await StartAsync())
        {
            var client = ClientOf(first);
            var mine = await SignInAsync(client, "me");
            var other = await SignInAsync(client, "other");
            me = mine.UserId;
            var token = Issue(first, me, 4_200, rateApp);
            // Left unspent here, so that a claim after the restart proves that tokens are saved.
            kept = Issue(first, me, 900, rateApp);
            var chips = Chips(first, me);

            // The wrong player tries first: the owner's claim below would fail if a refused
            // attempt used the token up.
            Assert.False(await ClaimAsync(client, other, token, rateApp));
            Assert.False(await ClaimAsync(client, mine, "made-up-token", rateApp));
            Assert.True(await ClaimAsync(client, mine, token, rateApp));
            Assert.False(await ClaimAsync(client, mine, token, rateApp));
            // Four attempts, one payment of 4,200.
            Assert.Equal(chips + 4_200, Chips(first, me));
            if (rateApp)
            {
                var told = (await client.ListNotificationsAsync(mine, 100)).Notifications.Where(n => n.Code == (int)NotificationCode.Rateapp)
                    .Select(n => ProtoJson.Read<NotificationRateApp>(n.Content)).ToArray();
                // Rate-app tokens are announced by notification, so the amount and token told to
                // the player must match those issued, in the order of issue.
                Assert.Equal([(4_200u, token), (900u, kept)], told.Select(n => (n.GiftChipAmount, n.Token)));
            }
        }

        await using var second = await StartAsync();
        var again = ClientOf(second);
        // The same device name leads back to the same saved account.
        var back = await SignInAsync(again, "me");
        var before = Chips(second, me);
        Assert.True(await ClaimAsync(again, back, kept, rateApp));
        Assert.Equal(before + 900, Chips(second, me));
    }

    [Fact]
    public async Task The_timed_chips_pay_the_advertised_500_when_due_and_a_timer_skip_video_needs_a_video_left()
    {
        await using var server = await StartAsync();
        var client = ClientOf(server);
        var session = await SignInAsync(client, "me");
        var claim = ((int)RpcId.FreeChipsClaim).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A new player's waiting time is still running, so the claim is refused.
        await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(session, claim));

        var player = server.World!.Player(session.UserId);
        lock (server.State.Gate)
        {
            // Moves the last claim back to 1970, so the waiting time is long over. The lock is
            // needed because server threads work on the same profile.
            player.Profile.FreeChipsClaimTimeSec = 0;
        }

        var chips = Chips(server, session.UserId);
        await client.RpcAsync(session, claim);
        Assert.Equal(chips + 500, Chips(server, session.UserId));

        var credit = "{\"placement\":\"Free_Chip_Timer_Skip\",\"params\":{}}";
        lock (server.State.Gate)
        {
            // Leaves exactly one video, so the first credit pays and the second is refused.
            player.Profile.FreeChipsRvAvailableCounter = 1;
        }

        await client.RpcAsync(session, "standin_rewarded_video_credit", credit);
        // 500 from the timed claim plus 500 from the video make 1,000 above the starting balance;
        // the refused credit must leave it there.
        Assert.Equal(chips + 1_000, Chips(server, session.UserId));
        await Assert.ThrowsAsync<ApiResponseException>(() => client.RpcAsync(session, "standin_rewarded_video_credit", credit));
        Assert.Equal(chips + 1_000, Chips(server, session.UserId));
    }

    /// <summary>
    /// Runs after the test method has disposed its servers, so none of them is still using the
    /// folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
