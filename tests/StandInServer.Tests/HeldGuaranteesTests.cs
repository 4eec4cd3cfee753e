/*
 * Runs three scenarios against a server started inside the test process: refused listen addresses,
 * one store receipt checked many times at once, and a decision sent out of turn. The first two
 * start the server directly, while the third goes through the table harness and its log. Each test
 * looks at server state as well as replies: the bound host, the wallet and the verified receipts,
 * or the seat still held at the table.
 */
using Api;
using Metagame;
using Nakama;
using Protocol;
using StandInServer.Tests.Tables;
using StandInServer.World.MetagameCalls;

namespace StandInServer.Tests;

/// <summary>What a hostile run found holding, kept so: loopback only, one credit per receipt, no decision for another's seat.</summary>
public sealed class HeldGuaranteesTests
{
    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("::")]
    [InlineData("192.168.1.10")]
    [InlineData("example.com")]
    public async Task The_stand_in_listens_on_a_loopback_address_only(string host)
    {
        // The refused hosts are both any-address forms, a private network address and a host name.
        // StartAsync has to throw for them, so no server is left to dispose.
        await Assert.ThrowsAsync<ArgumentException>(() =>
            StandInGameServer.StartAsync(new StandInOptions { Port = 0, ServerKey = "testkey", Host = host }));
        // No host is given here, so this checks that the default one is accepted as loopback too.
        await using var server = await StandInGameServer.StartAsync(new StandInOptions { Port = 0, ServerKey = "testkey" });
        Assert.NotNull(StandInGameServer.LoopbackAddress(server.Host));
    }

    [Fact]
    public async Task Thirty_checks_of_one_receipt_at_once_credit_it_once()
    {
        // The server and the receipt helper share this random key, so a receipt made in the test
        // passes the server's check.
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        await using var server = await StandInGameServer.StartAsync(new StandInOptions { Port = 0, Seed = 7, ServerKey = "testkey", TestStoreKey = key });
        var client = new Client("http", "127.0.0.1", server.Port, server.ServerKey, HttpRequestAdapter.WithGzip(), autoRefreshSession: false)
        {
            GlobalRetryConfiguration = null,
        };
        var session = await client.AuthenticateDeviceAsync("device-buyer-0000", null, true);
        var before = server.Accounts.Get(session.UserId).WalletValue("chips");
        // Written once and sent thirty times, so all the calls carry the same receipt and
        // transaction id.
        var check = ProtoJson.Write(new VerifyPurchase { Receipt = StoreReceiptTests.Receipt("chips_pack_2", "t-1", session.UserId, key), TransactionId = "t-1" });

        await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => client.RpcAsync(session, "10010", check))).Within(30);

        // One credit adds 30,000 chips; thirty credits would have added 900,000.
        Assert.Equal(before + 30_000, server.Accounts.Get(session.UserId).WalletValue("chips"));
        Assert.Single(MetagameWorld.Of(server).Receipts.Verified);
    }

    [Fact]
    public async Task A_decision_sent_while_another_seat_is_to_act_is_not_taken_for_that_seat()
    {
        // With no bots the two players are the whole table: one is to act and the other is not.
        var (h, tables) = await TableHarness.StartAsync(bots: 0);
        await using var _ = h;
        var a = await TablePlayer.SignInAsync(h, "a");
        var b = await TablePlayer.SignInAsync(h, "b");
        var match = await a.FindTableAsync(TableHarness.Classic());
        Assert.Equal(match, await b.FindTableAsync(TableHarness.Classic()));
        await a.JoinAsync(match);
        await b.JoinAsync(match);
        await a.NextOf<Players>(OpCode.Sat);
        await b.NextOf<Players>(OpCode.Sat);

        var start = await a.NextOf<Hand>(OpCode.Hand);
        await b.NextOf<Hand>(OpCode.Hand);
        var (actor, other) = start.NextPosition == a.Seat ? (a, b) : (b, a);
        Assert.Equal(start.NextPosition, actor.Seat);
        // Taken before the out-of-turn sends, so the wait below accepts only log entries with a
        // higher sequence.
        var log = tables.Log.Entries.Count;

        // The seat not to act folds and raises; the table hears them and leaves the turn where it is.
        await other.SendAsync(OpCode.Fold);
        await other.SendAsync(OpCode.Raised, new Api.Raise { Amount = 100_000 });
        // The raise is the second of the two sends. Waiting until the table has received it makes
        // sure the actor decides only afterwards.
        await tables.Log.WaitForAsync(e => e.Sequence > log && !e.Sent && e.UserId == other.UserId && e.Code == OpCode.Raised);
        await actor.DecideAsync(start.NextActions.Contains(HandPlayerAction.Call) ? HandPlayerAction.Call : HandPlayerAction.Check, start.NextActionsInputs);

        // Messages with codes outside the range Fold to Allin are skipped. The first decision the
        // other player sees must be the actor's call or check; an accepted fold or raise would
        // have come first and failed the asserts.
        var first = await other.Next();
        while (first.OpCode is < (long)OpCode.Fold or > (long)OpCode.Allin) first = await other.Next();
        Assert.Equal((long)(start.NextActions.Contains(HandPlayerAction.Call) ? OpCode.Called : OpCode.Checked), first.OpCode);
        Assert.Equal(actor.Seat, ((Api.Action)first.Message).Position);
        Assert.NotNull(tables.TableOf(match)!.SeatOf(other.UserId));
    }
}
