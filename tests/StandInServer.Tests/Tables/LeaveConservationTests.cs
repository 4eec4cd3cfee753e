using Api;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

/// <summary>
/// A player leaves a table in every way a table loses a player, at every point of a hand: not one chip appears or
/// vanishes (his wallet, the stacks, bets and pots, net of what the bots were given).
/// </summary>
public sealed class LeaveConservationTests
{
    private const long Wallet = 50_000;
    private const long BuyIn = 10_000;
    private static readonly TimeSpan Slow = TimeSpan.FromHours(1);

    public enum How { Leave, DropPastGrace, TimedOut }

    public enum When
    {
        // All in, before anyone answered; the others then fold.
        AllInUncalled,
        // All in, called all in by a shorter stack; the last one folds.
        AllInCalled,
        // A raise in front of him when he goes; the others then fold.
        Betting,
        // The hand is over (a showdown he took part in), its pause runs.
        Showdown,
    }

    [Theory]
    [InlineData(How.Leave, When.AllInUncalled, TableMode.Classic)]
    [InlineData(How.Leave, When.AllInCalled, TableMode.Classic)]
    [InlineData(How.Leave, When.Betting, TableMode.Classic)]
    [InlineData(How.Leave, When.Showdown, TableMode.Classic)]
    [InlineData(How.DropPastGrace, When.AllInUncalled, TableMode.Classic)]
    [InlineData(How.DropPastGrace, When.AllInCalled, TableMode.Classic)]
    [InlineData(How.DropPastGrace, When.Betting, TableMode.Classic)]
    [InlineData(How.DropPastGrace, When.Showdown, TableMode.Classic)]
    [InlineData(How.TimedOut, When.Betting, TableMode.Classic)]
    [InlineData(How.TimedOut, When.Showdown, TableMode.Classic)]
    [InlineData(How.Leave, When.AllInUncalled, TableMode.Rapid)]
    [InlineData(How.Leave, When.AllInCalled, TableMode.Rapid)]
    [InlineData(How.Leave, When.Betting, TableMode.Rapid)]
    [InlineData(How.Leave, When.Showdown, TableMode.Rapid)]
    [InlineData(How.DropPastGrace, When.AllInUncalled, TableMode.Rapid)]
    [InlineData(How.DropPastGrace, When.AllInCalled, TableMode.Rapid)]
    [InlineData(How.DropPastGrace, When.Betting, TableMode.Rapid)]
    [InlineData(How.DropPastGrace, When.Showdown, TableMode.Rapid)]
    [InlineData(How.TimedOut, When.Betting, TableMode.Rapid)]
    [InlineData(How.TimedOut, When.Showdown, TableMode.Rapid)]
    public void A_player_who_goes_leaves_every_chip_accounted_for(How how, When when, TableMode mode)
    {
        var host = new TestTableHost { Wallets = { ["me"] = Wallet } };
        var config = new TableConfig("t1", mode, 200, 5, false, new BuyIn { Min = 4_000, Max = 20_000 },
            TableTiming.Immediate with { Deadline = TimeSpan.FromSeconds(15), DisconnectGrace = TimeSpan.FromSeconds(30) });
        var table = new TableRunner(host, config, 42);
        void Balanced(string at) => Assert.True(Wallet + host.BotChips == host.Wallets["me"] + table.ChipsOnTable,
            at + ": wallet " + host.Wallets["me"] + " + table " + table.ChipsOnTable + " != " + Wallet + " + bots " + host.BotChips);
        void SeatMe()
        {
            Assert.True(host.Withdraw("me", BuyIn));
            table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", BuyIn, "m", false, false, BuyIn);
        }
        BotBehaviour Bot(BotPlay play) => new(play, 800, Slow);

        // Seat 0 deals and acts first; seat 1 posts the small blind, seat 2 the big one. He deals, or (to run his
        // turns out) posts the big blind and checks his option out first.
        var timesOut = how == How.TimedOut;
        var me = timesOut ? 2u : 0u;
        if (!timesOut) SeatMe();
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", when == When.AllInCalled ? 4_000 : 20_000,
            Bot(when is When.AllInCalled or When.Showdown || timesOut ? BotPlay.CheckOrCall : BotPlay.Fold));
        table.SeatBot("b2", "Bot", "2,2,1,1,1,0,0", 20_000, Bot(when == When.Showdown || timesOut ? BotPlay.CheckOrCall : BotPlay.Fold));
        if (timesOut) SeatMe();
        Assert.Equal(me, table.SeatOf("me")!.Position);

        table.Pump();
        if (!table.HandRunning) Assert.True(table.DealNow());
        var hand = table.Hand!;
        Balanced("dealt");

        // Plays his part up to the moment he goes.
        switch (when)
        {
            case When.AllInUncalled when !timesOut:
                table.Receive("me", (long)OpCode.Allin, []);
                break;
            case When.AllInCalled:
                table.Receive("me", (long)OpCode.Allin, []);
                // The short stack calls all in; the big blind is to act.
                RunBot(table, host);
                Assert.Equal(HandPlayerTurn.Allin, hand.TurnOf(1));
                Assert.Equal(2u, hand.ToAct);
                break;
            case When.Betting when !timesOut:
                table.Receive("me", (long)OpCode.Raised, Raise(1_000));
                break;
            case When.Betting:
                while (hand.ToAct != me) RunBot(table, host);
                TimeOut(table, host);
                Balanced("one time-out");
                // On the flop the small blind bets; he lets the clock run again: folded with chips in the pot.
                table.SetBot(1, Bot(BotPlay.RaiseBy));
                while (hand.ToAct != me) RunBot(table, host);
                Assert.Equal(HandPhase.Flop, hand.Phase);
                Assert.True(hand.CurrentBet > 0);
                break;
            case When.Showdown:
                // He checks or calls along (or lets every turn run out) to the showdown.
                while (table.HandRunning && table.Hand == hand)
                {
                    if (hand.ToAct != me) RunBot(table, host);
                    else if (timesOut) TimeOut(table, host);
                    else table.Receive("me", hand.OfferedActions.Contains(HandPlayerAction.Check) ? (long)OpCode.Checked : (long)OpCode.Called, []);
                    Balanced("to the showdown");
                }
                Assert.True(hand.Result!.PocketCards.Count > 1);
                break;
        }
        Balanced("before he goes");

        switch (how)
        {
            case How.Leave:
                table.Leave("me");
                break;
            case How.DropPastGrace:
                table.Disconnect("me");
                host.Now += TimeSpan.FromSeconds(30);
                table.Pump();
                break;
            case How.TimedOut when when == When.Betting:
                TimeOut(table, host);
                break;
        }
        Balanced("as he goes");

        // The hand plays out without him.
        for (var i = 0; i < 100 && table.Hand == hand && table.HandRunning; i++) RunBot(table, host);
        Assert.True(hand.IsComplete);
        table.Pump();
        Assert.Null(table.SeatOf("me"));
        Balanced("after the hand");
    }

    // His turn runs out.
    private static void TimeOut(TableRunner table, TestTableHost host)
    {
        host.Now += TimeSpan.FromSeconds(15);
        table.Pump();
    }

    // The bot to act decides now (its think time passes).
    private static void RunBot(TableRunner table, TestTableHost host)
    {
        host.Now += Slow;
        table.Pump();
    }

    private static byte[] Raise(long to) => System.Text.Encoding.UTF8.GetBytes(Protocol.ProtoJson.Write(new Api.Raise { Amount = to }));
}
