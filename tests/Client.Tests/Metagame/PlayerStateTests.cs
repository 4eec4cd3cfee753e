/*
 * Checks what MetagameModule caches from profile, wallet and global info fetches, which events it
 * raises, and how it builds a stake table per TableMode. Most tests queue an answer with h.Reply,
 * under "10001" for global info or "10000" for the profile, and then run the fetch; the wallet
 * tests change the account on the server instead. Two caches age differently: globalInfo is
 * replaced by each successful fetch, while a mode's stake table stays as the first fetch that
 * carried the mode left it. A stake is playable only when both agree.
 */
using Api;
using StandInServer.Rpc;

namespace Client.Tests.MetagameCalls;

/// <summary>The cached profile, wallet and global info, and the per-mode stake tables.</summary>
public sealed class PlayerStateTests
{
    /// <summary>
    /// The JSON is put together as text so that the order of stakes and repeated modes reach the
    /// module exactly as listed. Buy-ins follow from the big blind: 20 times for the minimum and
    /// 100 times for the maximum, so 200 gives 4,000 to 20,000.
    /// </summary>
    private static string GlobalInfo(params (string Mode, long[] BigBlinds)[] modes) =>
        "{ \"ccuCount\": \"3\", \"tableSettings\": [" + string.Join(", ", modes.Select(m =>
            "{ \"mode\": \"" + m.Mode + "\", \"stakes\": {" + string.Join(", ", m.BigBlinds.Select(bb =>
                "\"" + bb + "\": { \"min\": \"" + bb * 20 + "\", \"max\": \"" + bb * 100 + "\" }")) + "} }")) + "] }";

    /// <summary>
    /// Turns a mode's table into an array of big blinds by position. The keys must run from 0
    /// without a gap, which is checked first; an empty table gives an empty array.
    /// </summary>
    private static long[] Table(MetagameModule module, TableMode mode)
    {
        var table = module.GetActiveGameModeStakes(mode);
        Assert.Equal(Enumerable.Range(0, table.Count), table.Keys.Order());
        return Enumerable.Range(0, table.Count).Select(i => table[i]).ToArray();
    }

    [Fact]
    public void Stake_tables_keep_the_json_order_of_the_first_fetch_that_carried_them()
    {
        using var h = MetagameHarness.Start();
        // Before the first fetch a mode answers with an empty table, not null.
        Assert.All(Enum.GetValues<TableMode>(), mode => Assert.Empty(h.Module.GetActiveGameModeStakes(mode)));

        // Classic appears twice, and both entries are joined in order: 400, 100, 200 and then 800.
        // The Broadway stake of 5 must not slip into the Classic table.
        h.Reply("10001", RpcReply.Ok(GlobalInfo(("TABLE_MODE_CLASSIC", [400, 100, 200]),
            ("TABLE_MODE_DOMINATION", [10]), ("TABLE_MODE_CLASSIC", [800]), ("TABLE_MODE_BROADWAY", [5]))));
        Assert.True(h.Run(() => h.Module.GetGlobalInfo()));
        Assert.Equal([400L, 100, 200, 800], Table(h.Module, TableMode.Classic));
        Assert.Equal([10L], Table(h.Module, TableMode.Domination));
        Assert.Empty(Table(h.Module, TableMode.Rapid));

        // Classic returns with another order and an extra 1600, which its table must ignore. Rapid
        // and PrivateClassic appear for the first time, so their tables are filled now.
        h.Reply("10001", RpcReply.Ok(GlobalInfo(("TABLE_MODE_CLASSIC", [100, 200, 400, 800, 1600]),
            ("TABLE_MODE_RAPID", [50, 25]), ("TABLE_MODE_PRIVATE_CLASSIC", [60]))));
        Assert.True(h.Run(() => h.Module.GetGlobalInfo()));
        Assert.Equal([400L, 100, 200, 800], Table(h.Module, TableMode.Classic));
        Assert.Equal([50L, 25], Table(h.Module, TableMode.Rapid));
        Assert.Equal([60L], Table(h.Module, TableMode.PrivateClassic));
        // The settings themselves were replaced: they hold five Classic stakes while the table
        // still holds four.
        Assert.Equal(5, h.Module.globalInfo!.TableSettings[0].Stakes.Count);
    }

    [Theory]
    [InlineData(TableMode.Unspecified)]
    [InlineData(TableMode.Classic)]
    [InlineData(TableMode.Broadway)]
    [InlineData(TableMode.Hard)]
    [InlineData(TableMode.Triumph)]
    public void Modes_without_a_table_of_their_own_use_the_classic_table(TableMode mode)
    {
        using var h = MetagameHarness.Start();
        h.Reply("10001", RpcReply.Ok(GlobalInfo(("TABLE_MODE_CLASSIC", [100, 200]), ("TABLE_MODE_RAPID", [50]))));
        Assert.True(h.Run(() => h.Module.GetGlobalInfo()));

        // Compares instances, not contents. The NotSame check below rules out a module that hands
        // out one table for all modes.
        Assert.Same(h.Module.GetActiveGameModeStakes(TableMode.Classic), h.Module.GetActiveGameModeStakes(mode));
        Assert.NotSame(h.Module.GetActiveGameModeStakes(TableMode.Rapid), h.Module.GetActiveGameModeStakes(mode));
    }

    [Fact]
    public void A_stake_the_first_table_lacks_or_the_settings_dropped_is_not_playable()
    {
        using var h = MetagameHarness.Start();
        h.Reply("10001", RpcReply.Ok(GlobalInfo(("TABLE_MODE_CLASSIC", [100, 200]))));
        h.Run(() => h.Module.GetGlobalInfo());
        // The table stays at 100 and 200 while the settings now hold 200 and 400, which leaves 200
        // as the only stake found in both.
        h.Reply("10001", RpcReply.Ok(GlobalInfo(("TABLE_MODE_CLASSIC", [200, 400]))));
        h.Run(() => h.Module.GetGlobalInfo());

        // The minimum buy-in for 200 is 20 × 200 = 4,000, so exactly 4,000 chips are enough and
        // 3,999 are not.
        Assert.True(h.Module.IsStakePlayable(TableMode.Classic, 200, chips: 4_000));
        Assert.False(h.Module.IsStakePlayable(TableMode.Classic, 200, chips: 3_999));
        Assert.False(h.Module.IsStakePlayable(TableMode.Classic, 400, chips: 1_000_000)); // added later
        Assert.False(h.Module.IsStakePlayable(TableMode.Classic, 100, chips: 1_000_000)); // dropped later
        // Broadway borrows the Classic table, but the settings have no Broadway entry, so no
        // buy-in is found for it.
        Assert.False(h.Module.TryGetStakeBuyIn(TableMode.Broadway, 200, out _));
    }

    [Fact]
    public void A_failed_global_info_keeps_the_caches_and_raises_the_failure_event()
    {
        using var h = MetagameHarness.Start();
        h.Reply("10001", RpcReply.Ok(GlobalInfo(("TABLE_MODE_CLASSIC", [100]))));
        h.Run(() => h.Module.GetGlobalInfo());
        // Kept to prove below that the failed fetch leaves the very same object in place, not an
        // equal copy.
        var cached = h.Module.globalInfo;
        var failures = 0;
        h.Module.OnGlobalInfoFetchFailed += () => failures++;

        // A table mode the schema does not name fails the whole read.
        h.Reply("10001", RpcReply.Ok("{ \"tableSettings\": [{ \"mode\": \"TABLE_MODE_POKER_NIGHT\" }] }"));
        Assert.False(h.Run(() => h.Module.GetGlobalInfo()));

        Assert.Same(cached, h.Module.globalInfo);
        Assert.Equal(1, failures);
        Assert.Equal([100L], Table(h.Module, TableMode.Classic));
    }

    [Fact]
    public void A_profile_listener_that_throws_fails_the_fetch_but_the_new_profile_stays_cached()
    {
        using var h = MetagameHarness.Start();
        h.Reply("10000", new Metagame.Profile { Level = 4 });
        var failures = 0;
        // The cache is set before this event is raised, which is why level 4 survives the
        // exception. The same exception then turns the fetch into a failure, raising the failure
        // event once and returning false.
        h.Module.OnPlayerProfileFetched += _ => throw new InvalidOperationException("listener broke");
        h.Module.OnPlayerProfileFetchFailed += () => failures++;

        Assert.False(h.Run(() => h.Module.GetPlayerProfile()));

        Assert.Equal(4UL, h.Module.playerProfile!.Level);
        Assert.Equal(1, failures);
        var text = MetagameCallTableTests.AssertSinks(MetagameCallTableTests.Sinks.EC, h.Lines);
        Assert.StartsWith("An error has occurred while retrieving player profile: System.InvalidOperationException: listener broke", text);
    }

    [Fact]
    public void The_profile_of_another_session_touches_neither_cache_nor_events()
    {
        using var h = MetagameHarness.Start();
        var other = h.OtherAccountSession();
        h.Reply("10000", new Metagame.Profile { Level = 9 });
        var events = 0;
        h.Module.OnPlayerProfileFetched += _ => events++;
        h.Module.OnPlayerProfileFetchFailed += () => events++;

        Assert.Equal(9UL, h.Run(() => h.Module.GetPlayerProfile(other))!.Level);
        // For another session an error comes back as null alone; the failure event stays silent,
        // just as the success event did for the first fetch.
        h.Reply("10000", StandInServer.Rpc.RpcReply.Error(StandInServer.Core.GrpcCode.NotFound, "gone"));
        Assert.Null(h.Run(() => h.Module.GetPlayerProfile(other)));

        Assert.Null(h.Module.playerProfile);
        Assert.Equal(0, events);
        // Both requests, the answered and the refused one, must have gone out under the other
        // account's user id.
        Assert.Equal(other.UserId, Assert.Single(h.Server.Record.Rpcs("10000").Select(r => r.UserId).Distinct()));
    }

    [Fact]
    public void The_profile_of_an_absent_session_fails_instead_of_answering_for_the_current_account()
    {
        using var h = MetagameHarness.Start();
        // This answer is waiting in case a request does go out, so falling back to the current
        // account would show up as a level 9 profile.
        h.Reply("10000", new Metagame.Profile { Level = 9 });

        Assert.Null(h.Run(() => h.Module.GetPlayerProfile(null!)));

        Assert.Empty(h.Server.Record.Rpcs("10000"));
        var text = MetagameCallTableTests.AssertSinks(MetagameCallTableTests.Sinks.WC, h.Lines);
        // The blank between "session:" and the comma is where the missing session would have been
        // printed.
        Assert.StartsWith("An error has occurred while retrieving player profile with session:  , error: ", text);
    }

    [Fact]
    public void The_wallet_is_read_from_the_account_and_other_members_are_ignored()
    {
        using var h = MetagameHarness.Start();
        h.Server.Accounts.UpdateWallet(h.UserId, w =>
        {
            w["chips"] = 12_345L;
            w["tokens"] = 2L;
            // Members that are not part of Wallet, whether a number or an array, must neither
            // break the read nor appear in the result.
            w["gems"] = 7;
            w["history"] = new System.Text.Json.Nodes.JsonArray(1, 2);
        });
        Metagame.Wallet? announced = null;
        h.Module.OnPlayerWalletFetched += w => announced = w;

        var wallet = h.Run(() => h.Module.GetPlayerWallet());

        // This compares by value; the two checks after it require one shared instance for the
        // return value, the cache and the event.
        Assert.Equal(new Metagame.Wallet { Chips = 12_345, Tokens = 2 }, wallet);
        Assert.Same(wallet, h.Module.playerWallet);
        Assert.Same(wallet, announced);
    }

    [Fact]
    public void A_failed_account_fetch_is_logged_twice_and_then_reaches_the_caller()
    {
        using var h = MetagameHarness.Start();
        // A first successful fetch fills the cache, so there is something for the failed one to
        // preserve.
        h.Run(() => h.Module.GetPlayerWallet());
        var cached = h.Module.playerWallet;
        // Drops earlier lines so that the three crash lines counted below come from the failing
        // call alone.
        h.Lines.Clear();
        // The server fails the account fetch. (A session it refuses would be replaced by a new sign-in.)
        h.Server.FailNextHttp("GET", "v2/account", StandInServer.Core.GrpcCode.Internal, "down");

        // Unlike the profile and global info fetches, which report failure through their result, a
        // wallet fetch lets the exception through to its caller.
        var error = Assert.ThrowsAny<Exception>(() => h.Run(() => h.Module.GetPlayerWallet()));

        Assert.Same(cached, h.Module.playerWallet);
        // The account fetch's own line comes first; then the wallet service's and this module's.
        var crashes = h.Lines.Where(l => l.Sink == "crash").Select(l => l.Text).ToList();
        Assert.Equal(3, crashes.Count);
        Assert.StartsWith("An error has occured while retrieving account: ", crashes[0]);
        Assert.StartsWith("An error has occured while retrieving player wallet: ", crashes[1]);
        // An exception's text starts with its type name and message and continues with a stack
        // trace, so only the beginning is compared. The crash sink puts "MainFlow: " in front of
        // it, the error sink "[MainFlow] ".
        var text = "An error has occurred while retrieving player wallet: " + error.GetType().FullName + ": " + error.Message;
        Assert.StartsWith("MainFlow: " + text, crashes[2]);
        Assert.Contains(h.Lines, l => l.Sink == "error" && l.Text.StartsWith("[MainFlow] " + text, StringComparison.Ordinal));
    }

    [Fact]
    public void Initialize_twice_keeps_the_first_tables()
    {
        using var h = MetagameHarness.Start();
        var daily = h.Module.DailyChallenges;

        h.Run(() => h.Module.Initialize());

        Assert.True(h.Module.IsInitialized);
        // Checks identity, so tables rebuilt with equal contents would fail too.
        Assert.Same(daily, h.Module.DailyChallenges);
    }
}
