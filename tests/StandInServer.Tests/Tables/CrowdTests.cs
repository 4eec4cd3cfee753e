using System.Diagnostics;
using System.Globalization;
using Api;
using Google.Protobuf;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

/// <summary>
/// Many players through the real client library at one stand-in: they join Classic and Rapid tables, act, go all
/// in, leave, drop their connection (coming back in time or not) at random; the chips balance to the chip at every
/// check and at the end. Short here; bench/many-clients.sh runs the long form (CROWD_CLIENTS, CROWD_SECONDS,
/// CROWD_REPORT).
/// </summary>
public sealed class CrowdTests
{
    [Fact]
    public async Task Many_players_joining_acting_and_leaving_at_random_leave_every_chip_accounted_for()
    {
        var clients = Setting("CROWD_CLIENTS") ?? 16;
        var seconds = Setting("CROWD_SECONDS");
        // Timed only in the long form; here each player makes a few visits and stops.
        var crowd = seconds is null ? new Crowd(clients, visits: 2, turns: 4) : new Crowd(clients, visits: int.MaxValue, turns: 8);
        var report = await crowd.RunAsync(seconds is null ? null : TimeSpan.FromSeconds(seconds.Value));

        if (Environment.GetEnvironmentVariable("CROWD_REPORT") is { Length: > 0 } path) File.WriteAllText(path, report.ToString());
        Assert.True(report.Unbalanced.Count == 0, report.ToString());
        Assert.Equal(report.Expected, report.Counted);
        Assert.True(report.LeftAllIn > 0 && report.Left > 0 && report.Dropped > 0, report.ToString());
    }

    private static int? Setting(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}

internal sealed record CrowdReport(int Clients, TimeSpan Ran, long Expected, long Counted, int Checks, IReadOnlyList<string> Unbalanced,
    long Hands, long QuietGoes, long Decisions, long Left, long LeftAllIn, long Dropped, long DroppedPastGrace, long FastFolds, long Faults, IReadOnlyList<string> FaultKinds)
{
    public override string ToString() =>
        $"clients {Clients}, ran {Ran.TotalSeconds:0.0} s, hands dealt to players {Hands}, gone for want of a turn {QuietGoes}, decisions {Decisions}, leaves {Left} (all in {LeftAllIn}), " +
        $"drops {Dropped} (past the grace time {DroppedPastGrace}), folds out of turn {FastFolds}, client faults {Faults}" +
        (FaultKinds.Count > 0 ? " (" + string.Join("; ", FaultKinds) + ")" : "") + "; " +
        $"balance checked {Checks} times, off {Unbalanced.Count}" + (Unbalanced.Count > 0 ? " (" + string.Join("; ", Unbalanced.Take(5)) + ")" : "") +
        $"; at the end expected {Expected:N0}, counted {Counted:N0}, difference {Counted - Expected:N0}";
}

/// <summary>The crowd: one server, its players, and the chip balance (wallets + stacks, bets and pots, net of bots and level rewards).</summary>
internal sealed class Crowd(int clients, int visits, int turns)
{
    private const long TopUp = 1_000_000;
    private readonly Random _seed = new(2026);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _faultKinds = new();
    private long _hands, _quietGoes, _decisions, _left, _leftAllIn, _dropped, _droppedPastGrace, _fastFolds, _faults;

    public async Task<CrowdReport> RunAsync(TimeSpan? duration)
    {
        var (h, tables) = await TableHarness.StartAsync(deadline: TimeSpan.FromSeconds(3));
        await using var _ = h;
        // Bots think a little, so that players leave and fold while others act; a dropped seat waits briefly.
        tables.Timing = tables.Timing with
        {
            ThinkMin = TimeSpan.FromMilliseconds(5),
            ThinkMax = TimeSpan.FromMilliseconds(60),
            DisconnectGrace = TimeSpan.FromMilliseconds(400),
        };
        var players = new List<TablePlayer>();
        for (var i = 0; i < clients; i++)
        {
            var p = await TablePlayer.SignInAsync(h, "crowd-" + i);
            h.Server.Accounts.AddToWallet(p.UserId, "chips", TopUp);
            players.Add(p);
        }
        var ids = players.Select(p => p.UserId).ToArray();
        var baseline = TableHarness.Ledger(h, tables, ids);
        var expected = baseline.Counted - baseline.Issued;
        var unbalanced = new List<string>();
        var checks = 0;
        void Check(string when)
        {
            var l = TableHarness.Ledger(h, tables, ids);
            checks++;
            if (l.Counted - l.Issued != expected) unbalanced.Add(when + ": off by " + (l.Counted - l.Issued - expected));
        }

        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        if (duration is { } d) stop.CancelAfter(d);
        var runs = players.Select((p, i) => Task.Run(() => PlayAsync(h, tables, p, i, new Random(_seed.Next()), stop.Token))).ToList();
        var all = Task.WhenAll(runs);
        while (!all.IsCompleted)
        {
            await Task.WhenAny(all, Task.Delay(250));
            Check("at " + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        }
        await all;
        var ran = clock.Elapsed;
        // Every player has left; the tables finish their hands among bots.
        await WaitUntil(() => tables.Do(() => tables.Tables.All(t => t.Seats.All(s => s.IsBot))));
        Check("at the end");
        var end = TableHarness.Ledger(h, tables, ids);
        return new CrowdReport(clients, ran, expected, end.Counted - end.Issued, checks, unbalanced, _hands, _quietGoes,
            _decisions, _left, _leftAllIn, _dropped, _droppedPastGrace, _fastFolds, _faults,
            _faultKinds.OrderByDescending(e => e.Value).Take(4).Select(e => e.Value + " x " + e.Key).ToArray());
    }

    private async Task PlayAsync(Harness h, TableWorld tables, TablePlayer player, int index, Random random, CancellationToken stop)
    {
        for (var visit = 0; visit < visits && !stop.IsCancellationRequested; visit++)
        {
            try
            {
                // A quarter of the players open with an all-in and go at once, so that every run has such leaves.
                player = await VisitAsync(h, tables, player, random, allInFirst: visit == 0 && index % 4 == 0, stop);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Interlocked.Increment(ref _faults);
                _faultKinds.AddOrUpdate(e.GetType().Name + ": " + e.Message.Split('\n')[0], 1, (_, n) => n + 1);
                player = await FreshAsync(h, tables, player);
            }
        }
        if (player.Match is { } match)
        {
            try { await player.Socket.LeaveMatchAsync(match.Id); }
            catch (Exception) { Interlocked.Increment(ref _faults); }
        }
        await WaitUntil(() => tables.Do(() => tables.Tables.All(t => t.SeatOf(player.UserId) is null)));
    }

    // One stay at a table: joins, plays his turns, and goes one way or another. Returns the player to go on with.
    private async Task<TablePlayer> VisitAsync(Harness h, TableWorld tables, TablePlayer player, Random random, bool allInFirst, CancellationToken stop)
    {
        var request = random.Next(3) switch
        {
            0 => TableHarness.Rapid(),
            1 => TableHarness.Classic(seats: 9),
            _ => TableHarness.Classic(),
        };
        var matchId = await player.FindTableAsync(request);
        await player.JoinAsync(matchId, buyIn: 4_000 + 1_000 * random.Next(17));
        var turnsLeft = 1 + random.Next(turns);
        IMessage? answered = null;
        var allIn = false;
        var quiet = 0;
        while (!stop.IsCancellationRequested)
        {
            (long OpCode, IMessage Message, string Sender) m;
            try { m = await player.Next(1); }
            catch (TimeoutException)
            {
                // Nothing for him here (watching after a bust, or stood up): he goes.
                if (++quiet < 2) continue;
                Interlocked.Increment(ref _quietGoes);
                return await GoAsync(h, tables, player, matchId, allIn: false, random);
            }
            quiet = 0;
            if (m.OpCode is (long)OpCode.Stood or (long)OpCode.BustedOut && m.Message is Players p && p.Players_.Any(x => x.UserId == player.UserId)
                && !request.TableMode.Equals(TableMode.Rapid))
                return player;
            if (m.OpCode == (long)OpCode.Hand)
            {
                allIn = false;
                Interlocked.Increment(ref _hands);
            }
            if (TablePlayTests.Turn(m.Message) is { } turn && turn.Position == player.Seat && !ReferenceEquals(m.Message, answered))
            {
                answered = m.Message;
                var roll = random.Next(100);
                var action = (allInFirst || roll < 15) && turn.Actions.Contains(HandPlayerAction.Allin) ? HandPlayerAction.Allin
                    : roll < 30 && turn.Actions.Contains(HandPlayerAction.Raise) ? HandPlayerAction.Raise
                    : TablePlayTests.Scripted(turn.Actions, random.Next(100));
                await player.DecideAsync(action, turn.Inputs);
                Interlocked.Increment(ref _decisions);
                allIn |= action == HandPlayerAction.Allin;
                if (--turnsLeft > 0 && !(allIn && (allInFirst || random.Next(2) == 0))) continue;
                // Done here: while all in, or after a few turns.
                return await GoAsync(h, tables, player, matchId, allIn, random);
            }
            if (request.TableMode == TableMode.Rapid && m.OpCode is >= (long)OpCode.Fold and <= (long)OpCode.Allin && random.Next(40) == 0)
            {
                // A fold while others act.
                await player.SendAsync(OpCode.Fold);
                Interlocked.Increment(ref _fastFolds);
            }
        }
        return player;
    }

    private async Task<TablePlayer> GoAsync(Harness h, TableWorld tables, TablePlayer player, string matchId, bool allIn, Random random)
    {
        if (allIn) Interlocked.Increment(ref _leftAllIn);
        if (random.Next(3) > 0)
        {
            Interlocked.Increment(ref _left);
            await player.Socket.LeaveMatchAsync(matchId);
            player.Match = null;
            await WaitUntil(() => tables.Do(() => tables.Tables.All(t => t.SeatOf(player.UserId) is null)));
            return player;
        }
        // The connection drops: back in time (the seat waits) or too late (stood up).
        Interlocked.Increment(ref _dropped);
        h.Server.DropConnections(player.UserId);
        if (random.Next(2) == 0)
        {
            var back = await player.ReconnectAsync(h);
            await back.JoinAsync(matchId);
            back.Match = player.Match;
            await back.Socket.LeaveMatchAsync(matchId);
            back.Match = null;
            await WaitUntil(() => tables.Do(() => tables.Tables.All(t => t.SeatOf(player.UserId) is null)));
            return back;
        }
        Interlocked.Increment(ref _droppedPastGrace);
        await WaitUntil(() => tables.Do(() => tables.Tables.All(t => t.SeatOf(player.UserId) is null)));
        var fresh = await player.ReconnectAsync(h);
        fresh.Seat = null;
        return fresh;
    }

    // A state every player reaches soon (a dropped seat is stood up after the grace time, two turns run out at most).
    private static async Task WaitUntil(Func<bool> condition)
    {
        for (var i = 0; i < 3_000 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }

    private static async Task<TablePlayer> FreshAsync(Harness h, TableWorld tables, TablePlayer player)
    {
        h.Server.DropConnections(player.UserId);
        await WaitUntil(() => tables.Do(() => tables.Tables.All(t => t.SeatOf(player.UserId) is null)));
        var fresh = await player.ReconnectAsync(h);
        fresh.Seat = null;
        return fresh;
    }
}
