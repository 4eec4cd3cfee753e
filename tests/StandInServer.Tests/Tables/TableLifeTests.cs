/*
 * Runs whole table scenarios against a started server through real sockets: time-outs, Rapid
 * moves, dropped connections, banter and private tables. A scenario starts the harness, signs a
 * TablePlayer in, finds and joins a table, and then reads messages in arrival order, so a message
 * read once is gone for later reads. Tests about deadlines pass in a ManualClock and must call
 * Pump after moving it, because the table acts on the new time there. Messages still travel in
 * real time, which is why some steps poll or wait briefly. NextOf and NextActionOf skip unrelated
 * messages until the wanted one comes.
 */
using Api;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

public sealed class TableLifeTests
{
    [Fact]
    public async Task A_player_who_lets_his_turn_run_out_checks_or_folds_and_after_two_time_outs_is_stood_up()
    {
        // The clock stands still between calls to Advance, so the deadline can be compared to the
        // exact second below.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var (h, tables) = await TableHarness.StartAsync(deadline: TimeSpan.FromSeconds(15), bots: 1, clock: clock);
        await using var _ = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        await me.JoinAsync(await me.FindTableAsync(TableHarness.Classic()));

        // NextActionOf has already taken the time-out's action from the inbox. If that action also
        // offers the next turn, MyTurnAsync would wait for a message that is gone, so the action
        // is kept for the next pass.
        Api.Action? previous = null;
        for (var timeouts = 0; timeouts < 2; timeouts++)
        {
            // The action that timed out may itself hand the turn back (a new street).
            var turn = previous is { NextActions.Count: > 0 } && previous.NextPosition == me.Seat && previous.Progression?.Phase != HandPhase.Complete
                ? (previous.NextPosition, previous.NextActions, previous.NextActionsInputs, previous.NextActionTime)
                : await me.MyTurnAsync();
            // Item4 is the deadline in Unix seconds and Item2, used below, the actions offered;
            // the 15 is the deadline length given to the harness.
            Assert.Equal(clock.GetUtcNow().ToUnixTimeSeconds() + 15, turn.Item4);
            // 14 of the 15 seconds pass: one second short of the deadline, so no action may be
            // taken for him yet.
            clock.Advance(TimeSpan.FromSeconds(14));
            tables.Pump();
            // Takes at most one waiting message, and an empty inbox passes as well. Another seat's
            // action is allowed here; an action at his own position is not.
            Assert.False(me.TryNext(out var early) && early.Message is Api.Action { Position: var p } && p == me.Seat);
            clock.Advance(TimeSpan.FromSeconds(1));
            tables.Pump();
            var action = await NextActionOf(me, me.Seat!.Value);
            // A time-out checks when Check was among the offered actions and folds otherwise, so
            // the expected opcode comes from the offer itself.
            Assert.Equal(turn.Item2.Contains(HandPlayerAction.Check) ? OpCode.Checked : OpCode.Fold, action.Code);
            previous = action.Action;
        }
        // Standing up waits for the end of the hand when the second time-out was a check.
        Players? stood = null;
        // Each pass empties the inbox first and then lets one more deadline run out, so the hand
        // can finish through further time-outs. Twenty passes bound the wait if no stand-up comes.
        for (var i = 0; i < 20 && stood is null; i++)
        {
            while (stood is null && me.TryNext(out var m))
                if (m.OpCode == (long)OpCode.Stood) stood = (Players)m.Message;
            if (stood is not null) break;
            clock.Advance(TimeSpan.FromSeconds(15));
            tables.Pump();
            // A real delay, since the messages cross a socket whatever the manual clock says.
            await Task.Delay(20);
        }
        Assert.NotNull(stood);

        Assert.Equal(me.UserId, Assert.Single(stood.Players_).UserId);
        // Null both when he is at no table and when the table found has no seat for him; either
        // means that he was stood up.
        Assert.Null(tables.TableOfUser(me.UserId)?.SeatOf(me.UserId));
        // The wallet starts at 20,000 and JoinAsync buys in for 4,000 by default, which leaves
        // 16,000. More than that shows that chips came back from his stack.
        Assert.True(h.Server.Accounts.Get(me.UserId).WalletValue("chips") > 20_000 - 4_000);
    }

    [Fact]
    public async Task At_a_Rapid_table_a_fold_stands_the_player_up_and_seats_him_at_a_fresh_table_while_the_hand_goes_on()
    {
        var (h, tables) = await TableHarness.StartAsync(bots: 3);
        await using var _ = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        await me.JoinAsync(await me.FindTableAsync(TableHarness.Rapid()));
        // The snapshot has to be read with Next before waiting for the seat message, because
        // NextOf would skip over it. It is kept to compare the two tables' players later.
        var firstTable = (Table)(await me.Next()).Message;
        await me.NextOf<Players>(OpCode.Sat);
        // Taken before the fold, since afterwards TableOfUser gives the new table and the old one
        // could not be checked any more.
        var table = tables.TableOfUser(me.UserId)!;

        await me.MyTurnAsync();
        await me.SendAsync(OpCode.Fold);
        var fold = await NextActionOf(me, me.Seat!.Value);
        // Three plain reads with no skipping: stand-up, new table and new seat must follow his
        // fold directly and in this order.
        var stood = await me.Next();
        var fresh = await me.Next();
        var sat = await me.Next();

        Assert.Equal(OpCode.Fold, fold.Code);
        Assert.Equal(((long)OpCode.Stood, me.UserId), (stood.OpCode, Assert.Single(((Players)stood.Message).Players_).UserId));
        Assert.Equal((long)OpCode.Table, fresh.OpCode);
        // Leaves himself out of both lists, since he is at both tables and the comparison is about
        // his opponents.
        Assert.NotEqual(firstTable.Players.Where(p => p.UserId != me.UserId).Select(p => p.UserId),
            ((Table)fresh.Message).Players.Where(p => p.UserId != me.UserId).Select(p => p.UserId));
        // At a Rapid table the seat message names the other players too, after the player himself.
        var seated = ((Players)sat.Message).Players_;
        Assert.Equal((long)OpCode.Sat, sat.OpCode);
        Assert.Equal(me.UserId, seated[0].UserId);
        // Sorted on both sides, because the seat message puts him first while the snapshot need
        // not list him there.
        Assert.Equal(((Table)fresh.Message).Players.Select(p => p.UserId).Order(), seated.Select(p => p.UserId).Order());
        Assert.NotSame(table, tables.TableOfUser(me.UserId));
        Assert.Null(table.SeatOf(me.UserId));
        // The new table must also deal him in; a seat there without a hand would not be enough.
        var next = await me.NextOf<Hand>(OpCode.Hand);
        Assert.Contains(next.HandPlayers, p => p.UserId == me.UserId);
    }

    [Fact]
    public async Task A_Rapid_table_is_dealt_with_every_seat_taken()
    {
        var (h, _) = await TableHarness.StartAsync();
        await using var _h = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        await me.JoinAsync(await me.FindTableAsync(TableHarness.Rapid()));
        // This is the first message after the join, so the seats have to be filled by then and not
        // just when the hand is dealt.
        var table = (Table)(await me.Next()).Message;
        var hand = await me.NextOf<Hand>(OpCode.Hand);

        // The client deals every seat of a Rapid table's layout into the hand, so none may be left open.
        Assert.Equal(5, table.Players.Count);
        Assert.Equal(5, hand.HandPlayers.Count);
    }

    [Fact]
    public async Task A_table_that_has_not_dealt_yet_shows_its_seated_players_waiting_for_the_next_hand()
    {
        var (h, _) = await TableHarness.StartAsync(bots: 2);
        await using var _h = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        await me.JoinAsync(await me.FindTableAsync(TableHarness.Classic()));
        var snapshot = (Table)(await me.Next()).Message;

        // Before the first deal the snapshot still carries a hand: one already complete, with no
        // pots or cards, whose players mirror the seats.
        Assert.Equal(HandPhase.Complete, snapshot.Hand.Phase);
        Assert.Empty(snapshot.Hand.Pots);
        Assert.Empty(snapshot.Hand.Cards);
        // Compares id, position and stack pair by pair, so the hand must list the players in the
        // same order as the table does.
        Assert.Equal(snapshot.Players.Select(p => (p.UserId, p.Position, p.TableStack)),
            snapshot.Hand.HandPlayers.Select(p => (p.UserId, p.Position, p.TableStack)));
        Assert.All(snapshot.Hand.HandPlayers, p => Assert.Equal(HandPlayerTurn.Waiting, p.Turn));
    }

    [Fact]
    public async Task A_player_whose_connection_drops_keeps_his_seat_and_rejoining_gets_the_hand_in_play()
    {
        var (h, tables) = await TableHarness.StartAsync(bots: 2);
        await using var _ = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        var matchId = await me.FindTableAsync(TableHarness.Classic());
        await me.JoinAsync(matchId);
        // The connection is dropped during his own turn, so the snapshot after rejoining can be
        // compared with the very offer he had.
        var turn = await me.MyTurnAsync();
        var table = tables.TableOfUser(me.UserId)!;

        tables.DropConnection(me.UserId);
        // The server notices the drop in its own time. Rejoining before the seat is marked as not
        // connected would not test a return.
        await TablePlayTests.WaitUntil(() => tables.Do(() => table.SeatOf(me.UserId) is { Connected: false }));
        // Gives a new TablePlayer with an empty inbox and the old seat number, so nothing from the
        // old socket mixes with what the rejoin brings.
        var back = await me.ReconnectAsync(h);
        await back.JoinAsync(matchId);
        var snapshot = (Table)(await back.Next()).Message;

        Assert.NotEqual(HandPhase.Complete, snapshot.Hand.Phase);
        // The turn is still his, with the same actions and inputs: dropping and rejoining must not
        // use up or change the offer.
        Assert.Equal(me.Seat, snapshot.Hand.NextPosition);
        Assert.Equal(turn.Actions, snapshot.Hand.NextActions);
        Assert.Equal(turn.Inputs, snapshot.Hand.NextActionsInputs);
        Assert.Contains(snapshot.Hand.HandPlayers, p => p.UserId == me.UserId && p.Turn == HandPlayerTurn.Waiting);
        Assert.Contains(snapshot.Players, p => p.UserId == me.UserId && p.Position == me.Seat);
        // Playing the offer over the new socket shows that the seat takes decisions from the new
        // connection, not just that it shows the hand.
        await back.SendAsync(turn.Actions.Contains(HandPlayerAction.Check) ? OpCode.Checked : OpCode.Called);
        var action = await NextActionOf(back, me.Seat!.Value);
        Assert.True(action.Code is OpCode.Checked or OpCode.Called);
        Assert.True(tables.Do(() => table.SeatOf(me.UserId)!.Connected));
    }

    [Fact]
    public async Task A_Rapid_player_whose_connection_dropped_is_moved_on_still_away_and_stood_up_once_the_grace_time_is_over()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var (h, tables) = await TableHarness.StartAsync(deadline: TimeSpan.FromSeconds(15), clock: clock);
        await using var _ = h;
        // Set before a table is found. The loop below moves the clock by at most 5 × 15 = 75
        // seconds, less than the 120 of grace, so the first move cannot be the end of the grace
        // time.
        tables.Timing = tables.Timing with { DisconnectGrace = TimeSpan.FromSeconds(120) };
        var me = await TablePlayer.SignInAsync(h, "me");
        // Taken before the buy-in, so the comparisons at the end cover the buy-in, the move to
        // another table and the stand-up together.
        var own = TableHarness.Ledger(h, tables, me.UserId).OwnChips();
        await me.JoinAsync(await me.FindTableAsync(TableHarness.Rapid()));
        await me.MyTurnAsync();
        // Kept because the loop recognises the move by TableOfUser no longer giving this table.
        var first = tables.TableOfUser(me.UserId)!;

        h.Server.DropConnections(me.UserId);
        await TablePlayTests.WaitUntil(() => tables.Do(() => first.SeatOf(me.UserId) is { Connected: false }));
        // His turn runs out: folded (or the hand ends) and he is moved on.
        for (var i = 0; i < 5 && tables.TableOfUser(me.UserId) == first; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(15));
            tables.Pump();
        }
        var next = tables.TableOfUser(me.UserId)!;
        Assert.NotSame(first, next);
        // The move must carry the lost connection along; a seat marked as connected here would
        // stop the grace time from ending his stay.
        Assert.False(tables.Do(() => next.SeatOf(me.UserId)!.Connected));

        // Together with the 15-second steps above, more than 120 seconds have now passed since the
        // drop, for example 15 + 120 = 135.
        clock.Advance(TimeSpan.FromSeconds(120));
        tables.Pump();
        // Looks at every table, as he must not be left sitting at the first one either.
        Assert.True(tables.Do(() => tables.Tables.All(t => t.SeatOf(me.UserId) is null)));
        Assert.Equal(own, TableHarness.Ledger(h, tables, me.UserId).OwnChips());
        // The tables he sat at, left to bots, close and their bots' chips go back: the balance holds after that too.
        await TablePlayTests.WaitUntil(() => tables.Do(() => !tables.Tables.Contains(first) && !tables.Tables.Contains(next)));
        Assert.Equal(own, TableHarness.Ledger(h, tables, me.UserId).OwnChips());
    }

    [Fact]
    public async Task Banter_reaches_every_player_at_the_table_the_sender_too_and_a_bad_one_is_dropped()
    {
        var (h, tables) = await TableHarness.StartAsync(bots: 1);
        await using var _ = h;
        var a = await TablePlayer.SignInAsync(h, "a");
        var b = await TablePlayer.SignInAsync(h, "b");
        var matchId = await a.FindTableAsync(TableHarness.Classic());
        await a.JoinAsync(matchId);
        await b.JoinAsync(matchId);
        // b must be seated before the first banter goes out, or he could miss it and the order
        // checked below would not hold.
        await b.NextOf<Players>(OpCode.Sat);

        await a.SendAsync(OpCode.Banter, new Banter { Emote = Emote.Kiss });
        // Written as raw text because the Emote type has no such value to send. It stands between
        // two good ones, so reading Kiss and then Sad proves that the bad one was dropped.
        await a.Socket.SendMatchStateAsync(matchId, (long)OpCode.Banter, "{ \"emote\": \"EMOTE_NOPE\" }");
        await a.SendAsync(OpCode.Banter, new Banter { Emote = Emote.Sad });
        var first = await NextOf(b, OpCode.Banter);
        var second = await NextOf(b, OpCode.Banter);

        Assert.Equal((Emote.Kiss, a.UserId), (((Banter)first.Message).Emote, first.Sender));
        Assert.Equal(Emote.Sad, ((Banter)second.Message).Emote);
        var own = await NextOf(a, OpCode.Banter);
        Assert.Equal((Emote.Kiss, a.UserId), (((Banter)own.Message).Emote, own.Sender));
        Assert.Equal(Emote.Sad, ((Banter)(await NextOf(a, OpCode.Banter)).Message).Emote);
        // The log counts three banters received from a, the dropped one included; the copies sent
        // to him are left out by the Sent test.
        Assert.Equal(3, tables.Log.For(a.UserId).Count(e => !e.Sent && e.Code == OpCode.Banter));
    }

    [Fact]
    public async Task A_private_table_gets_a_dealer_on_its_first_join_and_deals_once_two_players_sit()
    {
        var (h, tables) = await TableHarness.StartAsync();
        await using var _ = h;
        var a = await TablePlayer.SignInAsync(h, "a");
        var b = await TablePlayer.SignInAsync(h, "b");
        var created = await a.Socket.RpcAsync("4", Protocol.ProtoJson.Write(new PrivateMatchCreateRequest { BigBlind = 500, MaxPlayers = 5 }));
        var matchId = Protocol.ProtoJson.Read<PrivateMatchCreateResponse>(created.Payload).MatchInvites[0];
        // Here "buyin" is the word "true", not an amount as JoinAsync writes it, so both players
        // join through the socket directly. The checks below expect the full 20,000 of the wallet
        // on the table.
        var privateJoin = new Dictionary<string, string> { ["hand_strength"] = "true", ["rebuy"] = "true", ["buyin"] = "true" };

        // Match is set by hand because JoinAsync, which would set it, is passed over.
        a.Match = await a.Socket.JoinMatchAsync(matchId, privateJoin);
        var alone = (Table)(await a.Next()).Message;
        b.Match = await b.Socket.JoinMatchAsync(matchId, privateJoin);
        // Waited for after b has joined; two players in this hand also show that no bot was
        // seated.
        var hand = await a.NextOf<Hand>(OpCode.Hand);

        Assert.Equal(20_000, me(alone, a.UserId).TableStack);
        Assert.Equal(2, hand.HandPlayers.Count);
        Assert.Equal(500, hand.BigBlind);
        Assert.Equal(TableMode.PrivateClassic, tables.TableOf(matchId)!.Config.Mode);
        // The whole 20,000 went to the table, so nothing is left in the wallet.
        Assert.Equal(0, h.Server.Accounts.Get(b.UserId).WalletValue("chips"));

        static Player me(Table t, string userId) => t.Players.Single(p => p.UserId == userId);
    }

    /// <summary>
    /// Messages with other opcodes are read and dropped from the inbox, so callers must ask in
    /// arrival order. The time limit in Next holds for each message, not for the whole search.
    /// </summary>
    private static async Task<(long OpCode, Google.Protobuf.IMessage Message, string Sender)> NextOf(TablePlayer p, OpCode opCode)
    {
        while (true)
        {
            var m = await p.Next();
            if (m.OpCode == (long)opCode) return m;
        }
    }

    /// <summary>
    /// Accepts an action for the given seat whether the player or a time-out made it. Actions of
    /// other seats are passed over, and silence ends the loop with the TimeoutException from Next.
    /// </summary>
    internal static async Task<(OpCode Code, Api.Action Action)> NextActionOf(TablePlayer p, uint position)
    {
        while (true)
        {
            var m = await p.Next();
            if (m.OpCode is >= 2 and <= 6 && m.Message is Api.Action a && a.Position == position) return ((OpCode)m.OpCode, a);
        }
    }
}
