using System.Collections.Concurrent;
using System.Diagnostics;
using Nakama;
using Protocol;
using StandInServer.Tables;
using StandInServer.World;

namespace StandInServer.Tests;

/// <summary>The chips of a seated player in the kept world: the buy-in as taken, what is in the pot gone at the stop.</summary>
public sealed class KeptBuyInTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("standin-buyin-").FullName;
    private readonly ConcurrentQueue<string> _log = new();

    private string Folder => Path.Combine(_dir, "data");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Task<StandInGameServer> StartAsync() =>
        StandInGameServer.StartAsync(new StandInOptions { Port = 0, Seed = 5, ServerKey = "testkey", WorldFolder = Folder, WorldLog = _log.Enqueue });

    private static Client ClientOf(StandInGameServer server) =>
        new("http", "127.0.0.1", server.Port, server.ServerKey, HttpRequestAdapter.WithGzip(), autoRefreshSession: false) { GlobalRetryConfiguration = null };

    // Polls a state of the server (its tables run on their own clock); fails after a generous real-time limit.
    private static void WaitFor(Func<bool> state, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!state())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("not reached: " + what);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public async Task A_stop_in_the_middle_of_a_hand_keeps_the_wallet_without_the_chips_in_the_pot()
    {
        string me;
        long expected;
        await using (var first = await StartAsync())
        {
            var tables = TableWorld.Of(first);
            tables.Timing = TableTiming.Immediate with { Deadline = TimeSpan.FromMinutes(5), FastDeadline = TimeSpan.FromMinutes(5) };
            var client = ClientOf(first);
            var session = await client.AuthenticateDeviceAsync("device-me-0000", null, true, new Dictionary<string, string> { ["device_os"] = "ANDROID" });
            me = session.UserId;
            var socket = Socket.From(client);
            await socket.ConnectAsync(session);
            var request = new Api.UpsertMatchRequest { TableMode = Api.TableMode.Classic, BigBlind = 200, MaxPlayers = 5 };
            var reply = ProtoJson.Read<Api.UpsertMatchResponse>((await socket.RpcAsync(DefaultWorld.MatchMakingRpc, request.ToString())).Payload);
            var match = await socket.JoinMatchAsync(reply.MatchInvites[0], new Dictionary<string, string> { ["buyin"] = "4000" });
            var table = tables.Do(() => tables.TableOfUser(me))!;

            // My turn in a running hand with chips of mine in the pot (a blind, else a call of mine).
            var called = -1L;
            WaitFor(() =>
            {
                var (running, mine, put) = tables.Do(() =>
                {
                    var seat = table.Seats.Single(s => s.UserId == me);
                    return table.Hand is { IsComplete: false } h && h.ToAct == seat.Position
                        ? (true, h.Id, seat.Stack - h.StackOf(seat.Position))
                        : (false, 0L, 0L);
                });
                if (!running || put > 0) return running;
                if (called != mine)
                {
                    called = mine;
                    socket.SendMatchStateAsync(match.Id, (long)Api.OpCode.Called, string.Empty).GetAwaiter().GetResult();
                }

                return false;
            }, "my turn with chips in the pot");
            expected = tables.Do(() =>
            {
                var seat = table.Seats.Single(s => s.UserId == me);
                return first.Accounts.Get(me).WalletValue("chips") + table.Hand!.StackOf(seat.Position);
            });
        }

        // The program stopped without a leave: he is folded out, his stack behind is his, the pot is not.
        await using var second = await StartAsync();
        Assert.Equal(expected, second.Accounts.Get(me).WalletValue("chips"));
    }
}
