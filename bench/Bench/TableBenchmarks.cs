/*
 * Times the hand evaluator and the table dealer, and has both check their own results, so a wrong
 * answer fails the run instead of producing a fast figure. The first benchmark builds card masks
 * in seven nested loops and tallies the rank of each hand. The second seats six bots at a
 * TableRunner, deals hand after hand, and compares the chips on the table with the total that
 * QuietHost was told to issue.
 */
using Api;
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using StandInServer.Tables;

namespace Bench;

/// <summary>
/// The stand-in dealer: the seven-card evaluator over every one of the 133,784,560 seven-card hands, counting
/// categories (target under 3 s on one core; the counts are checked), and 10,000 bot-only hands at one table
/// without delays (target under 1 s).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class TableBenchmarks
{
    /// <summary>
    /// Indexed by the integer value of the rank; index 0 must stay at zero. The entries add up to
    /// 133,784,560, the number of ways to pick 7 cards from 52.
    /// </summary>
    private static readonly long[] SevenCardCounts = [0, 23_294_460, 58_627_800, 31_433_400, 6_461_620, 6_180_020, 4_047_644, 3_473_184, 224_848, 37_260, 4_324];

    [Benchmark(Description = "Evaluate all 133,784,560 seven-card hands")]
    public long AllSevenCardHands()
    {
        var counts = new long[11];
        var bits = Cards.Deck.Select(Cards.Bit).ToArray();
        // Each index starts one past the loop outside it, so a set of cards comes up once, in
        // ascending order. Every level keeps its partial mask, which leaves the innermost loop a
        // single OR per hand.
        for (var a = 0; a < 52; a++)
        for (var b = a + 1; b < 52; b++)
        {
            var mb = bits[a] | bits[b];
            for (var c = b + 1; c < 52; c++)
            {
                var mc = mb | bits[c];
                for (var d = c + 1; d < 52; d++)
                {
                    var md = mc | bits[d];
                    for (var e = d + 1; e < 52; e++)
                    {
                        var me = md | bits[e];
                        for (var f = e + 1; f < 52; f++)
                        {
                            var mf = me | bits[f];
                            for (var g = f + 1; g < 52; g++) counts[(int)HandEvaluator.RankOf(HandEvaluator.Evaluate(mf | bits[g]))]++;
                        }
                    }
                }
            }
        }
        if (!counts.SequenceEqual(SevenCardCounts)) throw new InvalidOperationException("Wrong category counts: " + string.Join(", ", counts));
        return counts.Sum();
    }

    [Benchmark(Description = "10,000 bot-only hands at a six-seat table")]
    public long TenThousandBotHands()
    {
        // A new host and table per invocation start BotChips at zero, which the closing check
        // relies on.
        var host = new QuietHost();
        var config = new TableConfig("bench", TableMode.Classic, 200, 9, false, new BuyIn { Min = 4_000, Max = 20_000 }, TableTiming.Immediate);
        var table = new TableRunner(host, config, 7) { KeepDealing = true };
        for (var i = 0; i < 6; i++) table.SeatBot("bot" + i, "Bot " + i, "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.Plausible));
        for (var i = 0; i < 10_000; i++)
            if (!table.DealNow()) throw new InvalidOperationException("No hand dealt.");
        // Chips may only move between seats, so the table must hold exactly what was issued
        // through IssueBotChips.
        if (table.ChipsOnTable != host.BotChips) throw new InvalidOperationException("Chips were lost.");
        return table.HandsDealt;
    }

    /// <summary>
    /// Ignores messages and logs, refuses withdrawals and keeps the clock still; only the issued
    /// chips are recorded.
    /// </summary>
    private sealed class QuietHost : ITableHost
    {
        public long BotChips { get; private set; }
        public DateTimeOffset Now { get; } = DateTimeOffset.UnixEpoch;
        public void Deliver(TableRunner table, TableSeat to, OpCode opCode, IMessage message, string? senderUserId = null) { }
        public bool Withdraw(string userId, long chips) => false;
        public void Deposit(string userId, long chips) { }
        public void IssueBotChips(long chips) => BotChips += chips;
        public void HandCompleted(TableRunner table, HoldemHand hand, IReadOnlyList<TableSeat> players) { }
        public void MoveToFreshTable(TableRunner from, TableSeat seat, long chips) { }
        public void Log(string line) { }
    }
}
