/*
 * Feeds server messages to the game manager's handlers and checks the state they leave in the
 * manager, the active mode and the screen. A test builds a rig, usually seats me and activates the
 * other seats, then sends its messages and steps the manual clock, because reveals and held
 * messages take effect as frames run. The manager's OnShowdown flag is the gate between the two:
 * while it is true, seat changes and pocket cards are held back. Each test disposes its rig, which
 * puts back the crash log, culture and synchronization context it replaced.
 */
using TexasHoldem.GameModes;
using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>Table modes driving the real table screen: seating, the showdown and its cancellation, private tables.</summary>
public sealed class TableModeTests
{
    /// <summary>
    /// Builds the action that completes a hand and so starts a showdown. The first shown seat wins
    /// the only pot of 2000; with no seat shown the winner is seat 1. The order of the seats is
    /// kept as the listed order, which matters when the showdown position is -1.
    /// </summary>
    private static Api.Action Completing(int showdownPosition, params uint[] shown)
    {
        var progression = new Api.HandProgression
        {
            Phase = Api.HandPhase.Complete,
            ShowdownPosition = showdownPosition,
            Pots = { new Api.Pot { Total = 2000, WinnerAmount = 2000, WinnerPositions = { (int)(shown.Length > 0 ? shown[0] : 1u) } } },
        };
        // One hand for each shown seat, taken by index, so a call can show at most five seats.
        string[][] hands = [["Ah", "Kd"], ["2c", "7s"], ["Qh", "Qs"], ["9d", "Tc"], ["3h", "3d"]];
        for (var i = 0; i < shown.Length; i++)
        {
            var hand = new Api.PocketCards { Cards = { hands[i] }, BestHand = { hands[i] }, BestHandRank = Api.HandRank.Pair };
            progression.PocketCards.Add(shown[i], hand);
            progression.TableStacks.Add(shown[i], 4000);
        }

        return new Api.Action { Position = 1, Progression = progression };
    }

    [Theory]
    [InlineData(5, 3, "0:3 1:4 3:0 6:1 8:2")]
    [InlineData(9, 7, "0:7 1:8 2:0 3:1 4:2 5:3 6:4 7:5 8:6")]
    public void My_seat_message_lays_the_seat_views_out_from_my_server_seat(int tableSize, int mySeat, string expected)
    {
        using var rig = new TableModeRig(tableSize);
        rig.SitMe(mySeat);

        Assert.Equal(mySeat, rig.Manager.myTablePosition);
        // Walks only the UI positions in use at this table size, since a five-seat table leaves
        // gaps: server seat 0 lands on UI position 3 when mine is 3.
        var layout = SeatMap.AvailablePositions(tableSize).Select(ui => ui + ":" + rig.Screen.playersUI[ui].tablePosition);
        Assert.Equal(expected, string.Join(" ", layout));
        // Whatever my server seat is, my view is the one at UI position 0.
        Assert.Same(rig.Screen.playersUI[0], rig.Screen.GetPlayerUIByServerPosition(mySeat));
    }

    [Fact]
    public void A_showdown_reveals_from_the_first_seat_and_applies_held_seat_messages_before_the_gate_opens()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 3, 6, 8);

        // Seats are listed as 8, 1, 6, 3 on purpose, so that the expected 6, 8, 1, 3 can only come
        // from sorting and then starting at the showdown position. The gate closes inside this
        // call, before any frame runs.
        rig.Manager.Instance_OnPlayerCalled(Completing(6, 8, 1, 6, 3));
        Assert.True(rig.Manager.OnShowdown);
        rig.Manager.Instance_OnPlayerStood(TableModeRig.Players((3, "user-3")));
        // Seat 3 stands up while its cards are still to be revealed, so the message is queued
        // instead of clearing the seat.
        Assert.Single(rig.Manager.ShowdownQueue);

        rig.RunUntil(() => rig.Mode.RevealingOrder.Count > 0);
        Assert.Equal("6,8,1,3", string.Join(",", rig.Mode.RevealingOrder.Select(p => p.Seat)));
        Assert.False(rig.Mode.DoIExistInShowdownOrder);
        // The view is fetched while seat 3 is still occupied, so the later check reads the same
        // object after the queued stand has been applied.
        var stood = rig.Screen.GetPlayerUIByServerPosition(3)!;
        rig.RunUntil(() => !rig.Manager.OnShowdown);

        // No frame runs between the gate opening and this check, so the held message must have
        // been applied by then.
        Assert.Equal(PlayerHandState.Disabled, stood.HandState);
        Assert.Equal(1, rig.ShowdownEnds);
        Assert.Equal(0, rig.Manager.TablePot);
        Assert.Null(rig.Mode.showdownCts);
        // An uninterrupted showdown leaves its step at 6 and its cancellation source cleared.
        Assert.Equal(6, rig.Mode.showdownStep);
    }

    [Fact]
    public void A_new_hand_during_the_reveal_cancels_the_showdown_and_ends_it_once()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 3);
        // Position -1 keeps the listed order, and my seat 0 is among the shown hands, which the
        // check of DoIExistInShowdownOrder below relies on.
        rig.Manager.Instance_OnPlayerCalled(Completing(-1, 3, 1, 0));
        rig.RunUntil(() => rig.Mode.RevealingOrder.Count > 0);
        rig.Advance(0.3);
        Assert.True(rig.Manager.OnShowdown);

        // The new hand must both cancel the reveal and still be applied itself; the big blind of
        // 100 checked below shows that it was not lost with the showdown.
        rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 2, Phase = Api.HandPhase.Preflop, BigBlind = 100 });
        rig.RunUntil(() => !rig.Manager.OnShowdown, 5);
        // Two more seconds give a wrongly surviving showdown time to raise its end event again,
        // which would make the count 2.
        rig.Advance(2);

        Assert.Equal(1, rig.ShowdownEnds);
        Assert.Null(rig.Mode.showdownCts);
        Assert.True(rig.Mode.DoIExistInShowdownOrder);
        Assert.Contains(rig.Crash.Lines, l => l.StartsWith("Showdown-canceled:", StringComparison.Ordinal));
        Assert.Equal(100, rig.Manager.BigBlind);

        // An expected stop is told in one line with its step, and no line carries a stack (whose text cost ~80 KB).
        Assert.Contains(rig.Crash.Lines, l => l.StartsWith(BaseGameMode.CanceledText + "0 (", StringComparison.Ordinal));
        // Frames in a .NET stack trace start with "   at ", so this text gives away a logged
        // stack.
        Assert.DoesNotContain(rig.Crash.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.1)] // the gate is closed, the showdown not begun: the cancel still stops it
    [InlineData(-1.0)] // the showdown is already ending: it ends once
    public void A_new_hand_cancels_the_coming_or_ending_showdown_and_the_showdown_ends_once(double after)
    {
        // The argument is a delay in seconds when positive; a negative value picks the other
        // branch, which waits for a step instead of a time.
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 3);
        rig.Manager.Instance_OnPlayerCalled(Completing(-1, 3, 1, 0));
        if (after > 0)
        {
            rig.Advance(after);
        }
        else
        {
            // Step 5 comes just before the final step 6 while the gate is still closed, so the new
            // hand meets a showdown that is finishing by itself.
            rig.RunUntil(() => rig.Mode.showdownStep == 5);
        }

        Assert.True(rig.Manager.OnShowdown);
        rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 2, Phase = Api.HandPhase.Preflop, BigBlind = 100 });
        rig.RunUntil(() => !rig.Manager.OnShowdown, 2);
        // A long wait, so that a leftover showdown could still reveal cards or raise a second end
        // event before the counts are read.
        rig.Advance(15);

        Assert.Equal(1, rig.ShowdownEnds);
        Assert.False(rig.Manager.OnShowdown);
        Assert.Null(rig.Mode.showdownCts);
        Assert.Equal(100, rig.Manager.BigBlind);
        // Only the early cancel can demand an empty order, because by step 5 the reveal has
        // already run.
        if (after > 0)
        {
            // The cancelled showdown never reveals anything.
            Assert.Empty(rig.Mode.RevealingOrder);
        }
    }

    [Fact]
    public void Pocket_cards_of_a_hand_no_longer_current_are_never_shown()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 3);
        // The gate is closed by hand, without a real showdown, so the test decides exactly when
        // the held cards may go on.
        rig.Manager.OnShowdown = true;
        rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 2, Phase = Api.HandPhase.Preflop, BigBlind = 100 });
        rig.Manager.Instance_OnPocketCardsReceived(new Api.PocketCards { Cards = { "2c", "7s" }, Strength = 22 });
        rig.Advance(0.5);
        // Hand 3 replaces hand 2 while the cards with strength 22 are still waiting. When the gate
        // opens they belong to a past hand and must be dropped, not dealt into hand 3.
        rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 3, Phase = Api.HandPhase.Preflop, BigBlind = 100 });
        rig.Manager.OnShowdown = false;
        rig.Advance(1);

        Assert.NotEqual(22, rig.Mode.GetCardsStrenght());
        Assert.False(rig.Manager.GameStarted);
        // Cards that come with the gate open and hand 3 current are shown, so dropping the old
        // ones has not blocked the new hand.
        rig.Manager.Instance_OnPocketCardsReceived(new Api.PocketCards { Cards = { "Ah", "Kd" }, Strength = 33 });
        rig.Advance(1);
        Assert.Equal(33, rig.Mode.GetCardsStrenght());
        Assert.True(rig.Manager.GameStarted);
    }

    /// <summary>
    /// Seats count from 0, so 9 is the first one outside a nine-seat table. 2147483648 fits the
    /// message's uint but is one more than an int can hold, and would turn negative in an unchecked
    /// cast.
    /// </summary>
    [Theory]
    [InlineData(9, 9L, Api.TableMode.Classic)]
    [InlineData(9, 77L, Api.TableMode.Classic)]
    [InlineData(9, 2147483648L, Api.TableMode.Classic)]
    [InlineData(5, 99L, Api.TableMode.Classic)]
    [InlineData(9, 9L, Api.TableMode.Rapid)]
    public void An_own_seat_outside_the_table_is_refused_with_one_log_line(int tableSize, long seat, Api.TableMode mode)
    {
        using var rig = new TableModeRig(tableSize, mode);
        rig.SitMe(2);
        // Copied into a list before the bad message, so the comparison is against the old layout
        // and not the live views.
        var layout = rig.Screen.playersUI.Select(p => p.tablePosition).ToList();
        // Capture starts after the valid seating, so only what the refused message logs is
        // counted.
        using var log = new Client.Tests.Core.LogCapture();

        rig.Manager.Instance_OnSeatTakenMessageReceived(new Api.Players { Players_ = { new Api.Player { Position = (uint)seat, UserId = string.Empty, TableStack = 5000 } } });
        rig.Advance(0.6);

        Assert.Equal(2, rig.Manager.myTablePosition);
        Assert.Equal(layout, rig.Screen.playersUI.Select(p => p.tablePosition).ToList());
        Assert.Single(log.Errors, l => l.Contains("Own seat " + seat, StringComparison.Ordinal));
    }

    [Fact]
    public void A_board_laid_from_the_snapshot_at_sitting_down_is_never_laid_again_by_a_rejoin()
    {
        using var rig = new TableModeRig();
        Api.Table Snapshot(Api.HandPhase phase, params string[] board)
        {
            var hand = new Api.Hand { Id = 7, Phase = phase, BigBlind = 100, NextPosition = 1, Pots = { new Api.Pot { Total = 600 } } };
            hand.Cards.AddRange(board);
            var table = new Api.Table { Hand = hand };
            foreach (var seat in new uint[] { 1, 3 })
            {
                table.Players.Add(new Api.Player { Position = seat, UserId = "user-" + seat, DisplayName = "Player " + seat, TableStack = 5000 });
                hand.HandPlayers.Add(new Api.HandPlayer { Position = seat, UserId = "user-" + seat, Turn = Api.HandPlayerTurn.Waiting, TableStack = 5000 });
            }

            table.Players.Add(new Api.Player { Position = 0, UserId = string.Empty, TableStack = 5000 });
            return table;
        }

        rig.Manager.Instance_OnTableMessageReceived(Snapshot(Api.HandPhase.Flop, "Ah", "Kd", "7c"));
        rig.SitMe(0);
        Assert.Equal(["Ah", "Kd", "7c"], rig.Manager.CommunityCards);

        rig.Mode.IsReconnected = true;
        // The turn snapshot repeats the three flop cards. Only 2s may be added: laying the whole
        // board again would give seven cards instead of four.
        rig.Manager.Instance_OnTableMessageReceived(Snapshot(Api.HandPhase.Turn, "Ah", "Kd", "7c", "2s"));
        rig.Advance(1);

        Assert.Equal(["Ah", "Kd", "7c", "2s"], rig.Manager.CommunityCards);
        Assert.Equal(["Ah", "Kd", "7c", "2s"], rig.Screen.communityCards.Take(4).Select(c => c.Suit));
        Assert.False(rig.Screen.communityCards[4].IsVisible);
        // The index of the next card to reveal equals the number laid, so after the turn it is 4,
        // the slot that is still hidden.
        Assert.Equal(4, rig.Manager.NextRevealCommunityCardPosition);
    }

    [Fact]
    public void The_previous_rapid_tables_flop_never_lands_on_the_next_table()
    {
        using var rig = new TableModeRig(9, Api.TableMode.Rapid);
        rig.SitMe(0);
        rig.Activate(1, 3);
        var flop = new Api.Action { Position = 1, Progression = new Api.HandProgression { Phase = Api.HandPhase.Flop, Cards = { "5h", "Th", "3s" }, Pots = { new Api.Pot { Total = 600 } } } };

        // My fold's flop is revealed 500 ms after it; the next table's snapshot comes first.
        rig.Manager.Instance_OnPlayerFolded(flop);
        rig.Advance(0.1);
        // Only 100 ms have passed, so the flop's reveal is still pending when the next table
        // arrives. The 3 s that follow run well past its due time, and a reveal left running would
        // show up in the checks.
        rig.Manager.Instance_OnTableMessageReceived(new Api.Table { Hand = new Api.Hand { Id = 9, Phase = Api.HandPhase.Preflop, BigBlind = 100 } });
        rig.Advance(3);

        Assert.Empty(rig.Manager.CommunityCards);
        Assert.All(rig.Screen.communityCards, c => Assert.False(c.IsVisible));
        Assert.NotEqual(Api.HandPhase.Flop, rig.Manager.CurrentHandPhase);
    }

    [Fact]
    public void A_player_who_sits_down_while_a_hand_starts_is_seated_at_the_next_hand_start()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((1, "user-1")));
        rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 1, Phase = Api.HandPhase.Preflop, BigBlind = 100 });
        rig.Advance(0.1);
        // The hand began 0.1 s earlier, so user-2 is too late for it and goes to the waiting list,
        // whereas user-1, who sat down before it, is dealt in.
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((2, "user-2")));
        rig.Advance(1);

        Assert.Equal(PlayerHandState.ActiveInHand, rig.Screen.GetPlayerUIByServerPosition(1)!.HandState);
        Assert.Equal("user-2", Assert.Single(rig.Mode.WaitingPlayers).UserId);

        rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 2, Phase = Api.HandPhase.Preflop, BigBlind = 100 });
        rig.Advance(1);
        Assert.Equal(PlayerHandState.ActiveInHand, rig.Screen.GetPlayerUIByServerPosition(2)!.HandState);
        // The next hand start both activates the waiting player and empties the list, so nobody is
        // seated twice.
        Assert.Empty(rig.Mode.WaitingPlayers);
    }

    [Fact]
    public void Pocket_cards_during_a_showdown_wait_for_its_end()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1);
        // No hand is shown here: everyone else folded, yet the showdown still closes the gate.
        rig.Manager.Instance_OnPlayerFolded(Completing(-1));
        rig.Manager.Instance_OnPocketCardsReceived(new Api.PocketCards { Cards = { "As", "Ad" }, Strength = 80 });
        rig.Advance(1);
        // One second is not enough for the showdown to end, so the cards are still held and the
        // game has not started.
        Assert.False(rig.Manager.GameStarted);

        rig.RunUntil(() => !rig.Manager.OnShowdown);
        // The held cards are dealt shortly after the gate opens, not in the same frame, hence the
        // short wait. No new hand has come in between, so they are still current and are kept.
        rig.Advance(0.1);
        Assert.True(rig.Manager.GameStarted);
        Assert.Equal(80, rig.Manager.GetCardsStrenght());
    }

    [Fact]
    public void A_lone_player_at_a_private_table_waits_for_the_next_hand_and_so_does_a_pair_after_each_showdown()
    {
        using var rig = new TableModeRig(5, Api.TableMode.PrivateClassic);
        rig.SitMe(0);
        Assert.True(rig.Manager.WaitNextHand);
        Assert.True(rig.Screen.WaitNextHandOverlay!.ActiveSelf);

        // A hand start is what ends the waiting; without it the overlay would stay up.
        rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 1, Phase = Api.HandPhase.Preflop, BigBlind = 50 });
        rig.Advance(1);
        Assert.False(rig.Manager.WaitNextHand);

        rig.Activate(1);
        rig.Manager.Instance_OnPlayerFolded(Completing(-1));
        rig.RunUntil(() => !rig.Manager.OnShowdown);
        // With two players the private table goes back to waiting once the showdown ends, until
        // another hand starts.
        Assert.True(rig.Manager.WaitNextHand);
    }

    [Fact]
    public void The_rebuild_after_a_rejoin_adds_only_missing_board_cards_and_replays_folds_once()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 2);
        // Sets up a flop as if it had been seen before the connection dropped. The list and the
        // next index must agree, three cards and 3, because the rebuild goes on from there.
        rig.Manager.CommunityCards.AddRange(["Ah", "Kd", "7c"]);
        rig.Manager.NextRevealCommunityCardPosition = 3;
        rig.Mode.IsReconnected = true;
        var hand = new Api.Hand
        {
            Phase = Api.HandPhase.River,
            Cards = { "Ah", "Kd", "7c", "2s", "9h" },
            NextPosition = 0,
            NextActionTime = rig.Host.Time.UtcNow.ToUnixTimeSeconds() + 12,
            NextActions = { Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call },
            NextActionsInputs = new Api.NextActionsInputs { CallAmount = 200 },
            HandPlayers =
            {
                new Api.HandPlayer { Position = 1, Turn = Api.HandPlayerTurn.Folded, RoundBet = 0, TableStack = 4800 },
                new Api.HandPlayer { Position = 2, Turn = Api.HandPlayerTurn.Waiting, RoundBet = 200, TableStack = 4600 },
            },
        };

        rig.Manager.Instance_OnTableMessageReceived(new Api.Table { Hand = hand });

        // No frame is run after the message: the rebuild finishes inside the handler and clears
        // the flag, so a later snapshot is not treated as another rejoin.
        Assert.False(rig.Mode.IsReconnected);
        Assert.Equal(["Ah", "Kd", "7c", "2s", "9h"], rig.Manager.CommunityCards);
        Assert.Equal(5, rig.Manager.NextRevealCommunityCardPosition);
        Assert.InRange(rig.Manager.nextActionTime, 10, 12);
        Assert.Equal(Api.HandPlayerTurn.Folded, rig.Screen.GetPlayerUIByServerPosition(1)!.Turn);
        Assert.Equal(PlayerHandState.InActiveInHand, rig.Screen.GetPlayerUIByServerPosition(1)!.HandState);
        Assert.Equal(4600, rig.Screen.GetPlayerUIByServerPosition(2)!.StackSize);
        // The next position is my seat 0 and the message allows fold and call, so at least one of
        // these buttons must be up.
        Assert.True(rig.Screen.callButton!.Element.ActiveSelf || rig.Screen.foldButton!.Element.ActiveSelf);
    }

    [Fact]
    public void A_pause_during_the_showdown_stops_it_and_shows_the_wait_overlay()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 3);
        rig.Manager.Instance_OnPlayerCalled(Completing(1, 3, 1));
        // Waits until the showdown owns a cancellation source, so the pause meets a running
        // showdown and not one that is only announced.
        rig.RunUntil(() => rig.Mode.showdownCts != null);
        rig.Manager.Instance_OnPlayerStood(TableModeRig.Players((3, "user-3")));

        rig.Host.SetPaused(true);
        // A single frame after the pause is enough to open the gate and put up the wait.
        rig.Host.Step();

        Assert.False(rig.Manager.OnShowdown);
        Assert.True(rig.Manager.WaitNextHand);
        rig.Advance(2);
        Assert.Null(rig.Mode.showdownCts);
        Assert.Equal(1, rig.ShowdownEnds);
        // The stand held during the showdown is still applied when a pause stops it, or seat 3
        // would keep a player who has left.
        Assert.Equal(PlayerHandState.Disabled, rig.Screen.GetPlayerUIByServerPosition(3)!.HandState);
        rig.Host.SetPaused(false);
    }

    [Fact]
    public void A_pause_outside_a_showdown_changes_nothing_at_the_table()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        var paused = new List<bool>();
        void Record(bool p) => paused.Add(p);
        // The global:: prefix is needed because Core would otherwise resolve to the
        // Client.Tests.Core namespace. The event is static, so the handler is removed in the
        // finally block, or it would outlive this test.
        global::Core.EventManager.OnApplicationPause += Record;
        try
        {
            rig.Host.SetPaused(true);
            rig.Host.Step();
            rig.Host.SetPaused(false);
            rig.Host.Step();
        }
        finally
        {
            global::Core.EventManager.OnApplicationPause -= Record;
        }

        // Proves that the pause and the resume were really raised; without it the checks that
        // nothing changed could pass for no reason.
        Assert.Equal([true, false], paused);
        Assert.False(rig.Manager.WaitNextHand);
        Assert.Equal(0, rig.ShowdownEnds);
    }
}
