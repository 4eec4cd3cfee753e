using Api;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

public sealed class TableRunnerTests
{
    [Fact]
    public void Chips_are_conserved_at_every_decision_over_many_bot_hands()
    {
        var host = new TestTableHost();
        var table = NewTable(host, seats: 6);
        var checks = 0;
        // Every bot checks the balance of the table before it decides.
        var watched = new Watching(() =>
        {
            checks++;
            Assert.Equal(host.BotChips, table.ChipsOnTable);
        });
        for (var i = 0; i < 6; i++) table.SeatBot("bot" + i, "Bot " + i, "2,2,1,1,1,0,0", 4_000 + 1_000 * i, watched);
        table.KeepDealing = true;

        for (var i = 0; i < 1_500; i++) Assert.True(table.DealNow());

        Assert.Equal(1_500, table.HandsDealt);
        Assert.Equal(host.BotChips, table.ChipsOnTable);
        Assert.True(checks > 3_000);
    }

    [Fact]
    public void A_player_who_leaves_mid_hand_is_folded_and_his_stack_returns_to_his_wallet()
    {
        var host = new TestTableHost { Wallets = { ["me"] = 20_000 } };
        var table = NewTable(host);
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatBot("b2", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        Assert.True(host.Withdraw("me", 5_000));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        table.DealNow();
        var seat = table.SeatOf("me")!;
        Assert.True(table.HandRunning);
        var inPot = table.Hand!.RoundBetOf(seat.Position);

        table.Leave("me");

        Assert.Null(table.SeatOf("me"));
        Assert.Equal(20_000 - inPot, host.Wallets["me"]);
        Assert.Equal(20_000 + host.BotChips, host.Wallets["me"] + table.ChipsOnTable);
        Assert.Equal(HandPlayerTurn.Folded, table.Hand.TurnOf(seat.Position));
    }

    [Fact]
    public void Two_time_outs_in_a_row_stand_the_player_up()
    {
        var host = new TestTableHost { Wallets = { ["me"] = 0 } };
        var table = NewTable(host, deadline: TimeSpan.FromSeconds(10));
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.RaiseBy, 200));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);

        for (var hand = 0; hand < 2 && table.SeatOf("me") is not null; hand++)
        {
            table.DealNow();
            while (table.HandRunning)
            {
                host.Now += TimeSpan.FromSeconds(10);
                table.Pump();
            }
        }

        Assert.Null(table.SeatOf("me"));
        Assert.True(host.Wallets["me"] > 0);
        var stood = host.Sent.Last(m => m.OpCode == OpCode.Stood);
        Assert.Equal("me", stood.To);
        Assert.Equal("me", ((Players)stood.Message).Players_[0].UserId);
    }

    internal static TableRunner NewTable(ITableHost host, int seats = 5, TimeSpan? deadline = null, TableMode mode = TableMode.Classic)
    {
        var config = new TableConfig("t1", mode, 200, seats, false, new BuyIn { Min = 4_000, Max = 20_000 },
            TableTiming.Immediate with { Deadline = deadline ?? TimeSpan.FromSeconds(15) });
        return new TableRunner(host, config, 42);
    }

    private sealed class Watching(System.Action check) : IBotStrategy
    {
        private readonly PlausibleBot _bot = new();

        public Decision? Decide(BotView view, Random random)
        {
            check();
            return _bot.Decide(view, random);
        }
    }
}
