/*
 * Drives a TableRunner directly, without a server or sockets, against a TestTableHost that
 * supplies the time, the wallets and a record of what the table sent or handed on. Seats are given
 * out in the order of seating, and in the first hand seat 0 deals. Time passes only when a test
 * moves host.Now, and Pump then lets the table act on it. Most tests end with a chip count across
 * wallets, table and bots, so a path that loses or doubles chips shows up. NewTable builds the
 * usual table, and Watching slips a check into the bots' decisions.
 */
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
            // Counted so that the test can tell at the end that the check really ran.
            checks++;
            // Only bots sit here, so the chips the host gave out to bots must equal those on the
            // table, bets in the middle included, even halfway through a hand.
            Assert.Equal(host.BotChips, table.ChipsOnTable);
        });
        // Stacks run from 4,000 to 9,000, 39,000 in all. Unequal stacks let all-ins come for
        // different amounts, and one strategy object serves all six seats.
        for (var i = 0; i < 6; i++) table.SeatBot("bot" + i, "Bot " + i, "2,2,1,1,1,0,0", 4_000 + 1_000 * i, watched);
        table.KeepDealing = true;

        for (var i = 0; i < 1_500; i++) Assert.True(table.DealNow());

        Assert.Equal(1_500, table.HandsDealt);
        Assert.Equal(host.BotChips, table.ChipsOnTable);
        // 3,000 checks over 1,500 hands would be two decisions a hand; fewer would mean that the
        // bots were hardly asked.
        Assert.True(checks > 3_000);
    }

    [Fact]
    public void A_player_who_leaves_mid_hand_is_folded_and_his_stack_returns_to_his_wallet()
    {
        var host = new TestTableHost { Wallets = { ["me"] = 20_000 } };
        var table = NewTable(host);
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatBot("b2", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        // SeatPlayer is given the stack, but the test takes it from the wallet itself. Without
        // this step the 5,000 would count twice in the totals below.
        Assert.True(host.Withdraw("me", 5_000));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        table.DealNow();
        var seat = table.SeatOf("me")!;
        Assert.True(table.HandRunning);
        // Read before he leaves: what he has already bet stays in the pot and is the only part he
        // does not get back.
        var inPot = table.Hand!.RoundBetOf(seat.Position);

        table.Leave("me");

        Assert.Null(table.SeatOf("me"));
        // The wallet held 15,000 after the buy-in and gets back the stack without his bet; with
        // 200 in the pot he ends at 19,800.
        Assert.Equal(20_000 - inPot, host.Wallets["me"]);
        Assert.Equal(20_000 + host.BotChips, host.Wallets["me"] + table.ChipsOnTable);
        // The hand still knows the seat as folded although the table has no player there, since
        // the other seats play on.
        Assert.Equal(HandPlayerTurn.Folded, table.Hand.TurnOf(seat.Position));
    }

    [Fact]
    public void A_player_who_left_mid_hand_and_sits_again_at_his_old_seat_is_a_new_player_with_his_buy_in()
    {
        var host = new TestTableHost { Wallets = { ["me"] = 20_000 } };
        var table = NewTable(host);
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatBot("b2", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        Assert.True(host.Withdraw("me", 5_000));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        table.DealNow();
        var oldSeat = table.SeatOf("me")!.Position;
        var oldHand = table.Hand!;

        // The hand he left runs on while he sits down again at once, at the seat he left.
        table.Pause();
        table.Leave("me");
        Assert.True(host.Withdraw("me", 4_000));
        // Drops the messages of his first stay, so the searches below find the snapshot and the
        // seat message of the second one.
        host.Sent.Clear();
        var again = table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 4_000, "m", false, false, 4_000)!;
        Assert.Equal(oldSeat, again.Position);
        Assert.Same(oldHand, table.Hand);
        Assert.True(table.HandRunning);

        var snapshot = (Table)host.Sent.First(m => m.To == "me" && m.OpCode == OpCode.Table).Message;
        Assert.Equal(4_000, snapshot.Players.Single(p => p.UserId == "me").TableStack);
        // The running hand still has a folded entry for this seat. Showing it under his id would
        // give the new player the old one's state.
        Assert.DoesNotContain(snapshot.Hand.HandPlayers, p => p.UserId == "me");
        var sat = (Players)host.Sent.First(m => m.To == "me" && m.OpCode == OpCode.Sat).Message;
        Assert.Equal(4_000, sat.Players_.Single().TableStack);

        // The loop below steps the table until the old hand is complete or has been replaced by
        // the next one.
        table.Resume();
        while (table.Hand == oldHand && table.HandRunning) table.Step();
        // The end of the old hand writes stacks back to the seats. His must stay at the 4,000 he
        // bought in for and not be overwritten with what the earlier player had.
        Assert.Equal(4_000, table.SeatOf("me")!.Stack);
        Assert.DoesNotContain(host.Sent, m => m.OpCode == OpCode.BustedOut);

        // Stepping may already have started the next hand, so one is dealt here only if the old
        // hand is still the current one.
        if (table.Hand == oldHand) Assert.True(table.DealNow());
        Assert.True(table.Hand!.IsDealtIn(oldSeat) && table.Hand.IsLive(oldSeat));
        Assert.Equal(20_000 + host.BotChips, host.Wallets["me"] + table.ChipsOnTable);
    }

    [Fact]
    public void Two_time_outs_in_a_row_stand_the_player_up()
    {
        var host = new TestTableHost { Wallets = { ["me"] = 0 } };
        var table = NewTable(host, deadline: TimeSpan.FromSeconds(10));
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.RaiseBy, 200));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);

        // At most two hands are needed: a check on the first time-out may keep him in, while a
        // fold ends that hand and the second time-out falls in the next.
        for (var hand = 0; hand < 2 && table.SeatOf("me") is not null; hand++)
        {
            table.DealNow();
            while (table.HandRunning)
            {
                // A full deadline passes in each step, so each Pump finds his turn run out if it
                // is his.
                host.Now += TimeSpan.FromSeconds(10);
                table.Pump();
            }
        }

        Assert.Null(table.SeatOf("me"));
        // He started with an empty wallet, so any chips in it are the stack returned on standing
        // up.
        Assert.True(host.Wallets["me"] > 0);
        var stood = host.Sent.Last(m => m.OpCode == OpCode.Stood);
        Assert.Equal("me", stood.To);
        Assert.Equal("me", ((Players)stood.Message).Players_[0].UserId);
    }

    [Fact]
    public void A_player_whose_connection_dropped_keeps_his_seat_through_time_outs_for_the_grace_time()
    {
        var host = new TestTableHost { Wallets = { ["me"] = 0 } };
        var table = NewTable(host, deadline: TimeSpan.FromSeconds(10));
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        table.DealNow();
        table.Disconnect("me");

        // Eleven steps of 5 seconds make 55 seconds, several 10-second deadlines long but still
        // within the grace time.
        for (var s = 0; s < 55; s += 5)
        {
            host.Now += TimeSpan.FromSeconds(5);
            table.Pump();
        }
        Assert.NotNull(table.SeatOf("me"));
        // Two time-outs stand a connected player up, so at least two actions at his seat show that
        // the seat was kept because of the grace time and not for lack of time-outs.
        Assert.True(host.Sent.Count(m => m.OpCode is >= OpCode.Fold and <= OpCode.Checked && ((Api.Action)m.Message).Position == table.SeatOf("me")!.Position) >= 2);

        // 65 seconds since the drop, now past the grace time.
        host.Now += TimeSpan.FromSeconds(10);
        table.Pump();

        Assert.Null(table.SeatOf("me"));
        // His 5,000 did not come from the wallet, which started at 0, so the total is the bots'
        // chips plus 5,000 wherever his stack ends up.
        Assert.Equal(host.BotChips + 5_000, host.Wallets["me"] + table.ChipsOnTable);
    }

    [Fact]
    public void An_away_turn_lasts_the_away_time_from_the_later_of_the_turn_and_the_drop_and_never_counts_as_missed()
    {
        var host = new TestTableHost { Wallets = { ["me"] = 0 } };
        // A long deadline beside a short away time makes it plain which of the two ended a turn.
        var config = new TableConfig("t1", TableMode.Classic, 200, 5, false, new BuyIn { Min = 4_000, Max = 20_000 },
            TableTiming.Immediate with { Deadline = TimeSpan.FromSeconds(60), AwayTurn = TimeSpan.FromSeconds(1) });
        var table = new TableRunner(host, config, 42);
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        var me = table.SeatOf("me")!;
        // False between hands and before the first deal, so Until goes on to deal.
        bool MyTurn() => table.Hand is { IsComplete: false } hand && hand.ToAct == me.Position;
        // His decisions as the table tells them (a time-out checks or folds for him).
        int MyActs() => host.Sent.Count(m => m.To == "me" && m.OpCode is >= OpCode.Fold and <= OpCode.Checked && ((Api.Action)m.Message).Position == me.Position);
        // Moves the clock in steps of 100 ms for at most 10 seconds, dealing whenever no hand
        // runs. As done is asked after each Pump, it stops before a fresh turn has used up its one
        // second of away time.
        void Until(Func<bool> done)
        {
            for (var i = 0; i < 100 && !done(); i++)
            {
                if (table.Hand is not { IsComplete: false }) table.DealNow();
                host.Now += TimeSpan.FromMilliseconds(100);
                table.Pump();
            }
            Assert.True(done());
        }

        // Present, his turn waits for him well past the away time.
        Until(MyTurn);
        // The count of his actions is the yardstick: it must stay the same while he is waited for
        // and grow by one when his turn runs out.
        var acts = MyActs();
        // 30 seconds is far beyond the away time but within the 60-second deadline, so the turn
        // must still be open.
        host.Now += TimeSpan.FromSeconds(30);
        table.Pump();
        Assert.Equal(acts, MyActs());

        // Dropped 30 s into his turn: the away time counts from the drop.
        table.Disconnect("me");
        // 30.9 seconds into the turn but 0.9 after the drop; counting from the start of the turn
        // would have ended it at once.
        host.Now += TimeSpan.FromMilliseconds(900);
        table.Pump();
        Assert.Equal(acts, MyActs());
        // Completes the one second since the drop, and his turn is played for him.
        host.Now += TimeSpan.FromMilliseconds(100);
        table.Pump();
        Assert.Equal(acts + 1, MyActs());

        // His later turns go by in the away time too, and none of them stands him up.
        for (var turn = 0; turn < 3; turn++)
        {
            // Here the drop is the earlier of the two, so the second counts from the start of each
            // turn.
            Until(MyTurn);
            acts = MyActs();
            host.Now += TimeSpan.FromSeconds(1);
            table.Pump();
            Assert.Equal(acts + 1, MyActs());
        }
        Assert.Same(me, table.SeatOf("me"));
        // Two missed turns in a row would stand him up; four have now gone by without being
        // counted.
        Assert.Equal(0, me.TimeoutsInRow);
    }

    [Theory]
    [InlineData(BotPlay.Fold, 0L, OpCode.Fold)]
    [InlineData(BotPlay.CheckOrCall, 0L, OpCode.Called)]
    [InlineData(BotPlay.RaiseBy, 500L, OpCode.Raised)]
    [InlineData(BotPlay.AllIn, 0L, OpCode.Allin)]
    public void A_seat_scripted_bot_plays_as_told_and_the_next_seat_gets_the_table_deadline(BotPlay play, long amount, OpCode expected)
    {
        var host = new TestTableHost();
        var table = NewTable(host);
        table.SeatBot("b0", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        table.SeatBot("b2", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        // Replaces the behaviour that seat 0 was given on sitting down, before the hand is dealt,
        // so its first decision already follows the script.
        table.SetBot(0, new BotBehaviour(play, amount));
        // Differs from the 15 seconds NewTable sets, so the deadlines below must come from this
        // value.
        table.DeadlineLength = TimeSpan.FromSeconds(3);

        // The button on seat 0 acts first; seat 1 (me) and seat 2 posted the blinds.
        table.DealNow();

        // Seat 0 acts first, so the first action sent to the player is the scripted one.
        var (opCode, message) = host.Sent.Where(m => m.To == "me" && m.Message is Api.Action).Select(m => (m.OpCode, (Api.Action)m.Message)).First();
        Assert.Equal((expected, 0u), (opCode, message.Position));
        // The raise of 500 comes on top of the big blind of 200: 200 + 500 = 700.
        if (play == BotPlay.RaiseBy) Assert.Equal(700, message.RoundBet);
        Assert.Equal(1u, message.NextPosition);
        Assert.Equal(host.Now.ToUnixTimeSeconds() + 3, message.NextActionTime);
        // The deadline the table keeps must match the one it told the client in whole Unix
        // seconds.
        Assert.Equal(host.Now + TimeSpan.FromSeconds(3), table.Deadline);
    }

    [Fact]
    public void A_table_given_the_player_s_pocket_deals_it_to_him_at_every_hand_and_an_explicit_stack_still_wins()
    {
        var host = new TestTableHost();
        var config = new TableConfig("t1", TableMode.Classic, 200, 5, false, new BuyIn { Min = 4_000, Max = 20_000 }, TableTiming.Immediate) { PlayerPocket = ["As", "Ad"] };
        var table = new TableRunner(host, config, 42);
        table.SeatBot("b", "Bot", "2,2,1,1,1,0,0", 50_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 10_000, "m", false, false, 10_000);
        var me = table.SeatOf("me")!.Position;

        var dealt = new List<string>();
        for (var hand = 0; hand < 3; hand++)
        {
            // Given for the third hand alone, with an empty board list; it must win over the
            // pocket set in the table's config.
            if (hand == 2) table.StackNextHand(new StackedDeck(new Dictionary<uint, string[]> { [me] = ["7c", "2d"] }, []));
            table.DealNow();
            // Read right after the deal, since the loop below folds the hand away to make room for
            // the next.
            dealt.Add(string.Join(" ", table.Hand!.PocketOf(me).Select(Cards.Text)));
            while (table.HandRunning) table.Receive("me", (long)OpCode.Fold, []);
        }

        Assert.Equal(["As Ad", "As Ad", "7c 2d"], dealt);
    }

    [Fact]
    public void A_busted_player_who_asked_for_rebuys_buys_in_again_until_the_table_limit_then_is_out()
    {
        var host = new TestTableHost { Wallets = { ["me"] = 10_000 } };
        // One rebuy is allowed, so the first lost hand is followed by a new buy-in and the second
        // by busting out.
        var config = new TableConfig("t1", TableMode.PrivateClassic, 200, 5, false, new BuyIn { Min = 4_000, Max = 20_000 }, TableTiming.Immediate) { RebuyLimit = 1 };
        var table = new TableRunner(host, config, 42);
        table.SeatBot("b", "Bot", "2,2,1,1,1,0,0", 50_000, new BotBehaviour(BotPlay.AllIn));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 4_000, "m", false, true, 4_000);

        for (var hand = 0; hand < 2; hand++)
        {
            // The bot in seat 0 makes three aces on this board and the player's 7 and 2 make
            // nothing, so he loses his whole stack each time.
            table.StackNextHand(new StackedDeck(new Dictionary<uint, string[]> { [0] = ["As", "Ad"], [1] = ["7c", "2d"] }, ["Ah", "Kd", "9s", "4c", "3h"]));
            table.DealNow();
            while (table.HandRunning) table.Receive("me", (long)OpCode.Allin, []);
        }

        var seatNews = host.Sent.Where(m => m.To == "me" && m.OpCode is OpCode.Rebought or OpCode.BustedOut).Select(m => m.OpCode);
        Assert.Equal([OpCode.Rebought, OpCode.BustedOut], seatNews);
        // One rebuy of 4,000 leaves 6,000 of the 10,000; the first stack was seated without a
        // withdrawal.
        Assert.Equal(6_000, host.Wallets["me"]);
        Assert.Null(table.SeatOf("me"));
        // Busting out takes his seat but not his view of the table.
        Assert.True(table.IsWatching("me"));
    }

    [Fact]
    public void At_a_Rapid_table_a_completed_hand_moves_the_player_on_with_his_chips_after_the_pause()
    {
        var host = new TestTableHost();
        var table = NewTable(host, mode: TableMode.Rapid);
        table.SeatBot("b0", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        table.DealNow();
        while (table.HandRunning)
            table.Receive("me", table.Hand!.OfferedActions.Contains(HandPlayerAction.Check) ? (long)OpCode.Checked : (long)OpCode.Called, []);
        // Read before Pump, because the seat and with it the position are gone once he has been
        // moved on.
        var stack = table.Hand!.Result!.TableStacks[table.SeatOf("me")!.Position];
        // The end of the hand alone moves nobody; that waits for the next Pump.
        Assert.Empty(host.Moved);

        table.Pump();

        var (seat, chips) = Assert.Single(host.Moved);
        // The host gets him together with his chips as they stood after the hand, so he can be
        // seated elsewhere with the same stack.
        Assert.Equal(("me", stack), (seat.UserId, chips));
        Assert.Null(table.SeatOf("me"));
        Assert.Equal(OpCode.Stood, host.Sent.Last(m => m.To == "me").OpCode);
    }

    [Theory]
    [InlineData(TableMode.Rapid, false, true)]
    [InlineData(TableMode.Classic, false, false)]
    [InlineData(TableMode.Rapid, true, false)]
    public void A_fold_out_of_turn_folds_and_moves_the_player_on_at_once_at_a_Rapid_table_only(TableMode mode, bool allIn, bool taken)
    {
        var host = new TestTableHost { Wallets = { ["me"] = 0 } };
        var table = NewTable(host, mode: mode);
        // Bots that think for an hour leave the turn where it is, so the player's fold really
        // comes out of turn.
        var slow = TimeSpan.FromHours(1);
        // Seat 0 deals and acts first; seat 2 (me) posts the big blind, or deals and goes all in.
        if (allIn) table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        table.SeatBot("b0", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall, ThinkTime: slow));
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall, ThinkTime: slow));
        if (!allIn) table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        var me = table.SeatOf("me")!.Position;
        // Pump may already deal, depending on the mode, so the next line deals only if no hand is
        // running.
        table.Pump();
        if (!table.HandRunning) table.DealNow();
        var hand = table.Hand!;
        // Seated first, he is the dealer and acts first, so this all-in is in turn. Afterwards
        // there is nothing left for him to fold.
        if (allIn) table.Receive("me", (long)OpCode.Allin, []);
        var toAct = hand.ToAct;
        var deadline = table.Deadline;
        Assert.NotEqual(me, toAct);
        // His stack without the blind he posted; the blind stays in the pot when he folds.
        var before = hand.StackOf(me);
        host.Sent.Clear();

        table.Receive("me", (long)OpCode.Fold, []);

        // Holds in all three cases: a fold out of turn must not pass the turn on, restart the
        // deadline or end the hand.
        Assert.Equal(toAct, hand.ToAct);
        Assert.Equal(deadline, table.Deadline);
        Assert.True(table.HandRunning);
        Assert.Equal(host.BotChips + 5_000, host.Wallets["me"] + table.ChipsOnTable);
        if (!taken)
        {
            Assert.Equal(allIn ? HandPlayerTurn.Allin : HandPlayerTurn.Waiting, hand.TurnOf(me));
            Assert.NotNull(table.SeatOf("me"));
            Assert.Empty(host.Moved);
            // An ignored fold leaves no trace at all: no message to anyone and no change of his
            // turn state.
            Assert.Empty(host.Sent);
            return;
        }
        Assert.Equal(HandPlayerTurn.Folded, hand.TurnOf(me));
        Assert.Null(table.SeatOf("me"));
        var (seat, chips) = Assert.Single(host.Moved);
        Assert.Equal(("me", before), (seat.UserId, chips));
        // As an in-turn fold: the fold to everyone (the turn stays where it was), then his stand-up.
        var toMe = host.Sent.Where(m => m.To == "me").ToList();
        // Compares the full list, so any further message to him would fail as well.
        Assert.Equal([OpCode.Fold, OpCode.Stood], toMe.Select(m => m.OpCode));
        var fold = (Api.Action)toMe[0].Message;
        Assert.Equal((me, toAct!.Value), (fold.Position, fold.NextPosition));
        Assert.Equal(me, ((Players)toMe[1].Message).Players_.Single().Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_Rapid_player_who_folded_and_moved_on_counts_the_hand_he_left_when_it_ends(bool inTurn)
    {
        // His challenges (a Rapid fold among them) and level move with every hand he was dealt.
        var host = new TestTableHost { Wallets = { ["me"] = 0 } };
        var table = NewTable(host, mode: TableMode.Rapid);
        var slow = TimeSpan.FromHours(1);
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);
        table.SeatBot("b1", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall, ThinkTime: slow));
        table.SeatBot("b2", "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall, ThinkTime: slow));
        table.Pump();
        if (!table.HandRunning) table.DealNow();
        // Kept in a variable because the hand plays on without him, and the checks at the end are
        // about this hand even if the table has dealt another.
        var hand = table.Hand!;
        // Seat 0 (me) deals and acts first.
        if (!inTurn) table.Receive("me", (long)OpCode.Called, []);
        // A call first hands the turn to the next seat, which makes the fold below out of turn;
        // without it he still has the turn.
        Assert.Equal(inTurn, hand.ToAct == 0);

        table.Receive("me", (long)OpCode.Fold, []);
        Assert.Single(host.Moved);
        // Each pass gives the slow bots their full hour to think, and the loop goes on until the
        // hand he left is complete.
        while (!hand.IsComplete)
        {
            host.Now += slow;
            table.Pump();
        }

        // He is counted under this hand's id although he left the table before it ended, and the
        // bots are not listed.
        Assert.Equal(["me"], host.Counted[hand.Id]);
        Assert.Equal(HandPhase.Preflop, hand.FoldedIn(0));
    }

    [Theory]
    [InlineData(TableMode.Classic, false)]
    [InlineData(TableMode.Rapid, true)]
    public void A_Classic_table_pauses_before_the_first_hand_and_a_Rapid_table_deals_at_once(TableMode mode, bool dealtAtOnce)
    {
        var host = new TestTableHost { Wallets = { ["me"] = 0 } };
        // Both modes get the same two-second pause, so any difference in dealing comes from the
        // mode.
        var config = new TableConfig("t1", mode, 200, 5, mode == TableMode.Rapid, new BuyIn { Min = 4_000, Max = 20_000 },
            TableTiming.Immediate with { FirstHand = TimeSpan.FromSeconds(2) });
        var table = new TableRunner(host, config, 42);
        // Four bots and the player fill all five seats in both cases, so an open seat cannot be
        // what holds the Classic table back.
        for (var i = 0; i < 4; i++) table.SeatBot("b" + i, "Bot", "2,2,1,1,1,0,0", 10_000, new BotBehaviour(BotPlay.CheckOrCall));
        table.SeatPlayer("me", "me", "Me", "", "2,2,1,1,1,0,0", 5_000, "m", false, false, 5_000);

        // No time has passed yet, so a hand running now means that the pause was skipped.
        table.Pump();
        Assert.Equal(dealtAtOnce, table.HandRunning);
        host.Now += TimeSpan.FromSeconds(2);
        table.Pump();
        Assert.True(table.HandRunning);
    }

    /// <summary>
    /// Blinds, buy-in limits and immediate timing are the same for every caller. Without a deadline
    /// of their own, tests get 15 seconds for a turn.
    /// </summary>
    internal static TableRunner NewTable(ITableHost host, int seats = 5, TimeSpan? deadline = null, TableMode mode = TableMode.Classic)
    {
        var config = new TableConfig("t1", mode, 200, seats, false, new BuyIn { Min = 4_000, Max = 20_000 },
            TableTiming.Immediate with { Deadline = deadline ?? TimeSpan.FromSeconds(15) });
        return new TableRunner(host, config, 42);
    }

    /// <summary>
    /// Runs the check before handing the decision to a PlausibleBot, so the table is examined as it
    /// stands before the bot's move changes it.
    /// </summary>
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
