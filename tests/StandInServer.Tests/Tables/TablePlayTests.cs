/*
 * Plays twenty hands at a Classic table through the client library and checks each message against
 * the state that the earlier ones led to. The loop keeps the last message that could offer a turn,
 * answers it through Scripted when the turn is the player's, and requires the next action to come
 * from the seat that was offered it. Chip totals are checked at the end of each hand and again
 * after leaving. Turn, Scripted and WaitUntil keep no state.
 */
using Api;
using Google.Protobuf;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

public sealed class TablePlayTests
{
    [Fact]
    public async Task Twenty_hands_through_the_client_library_arrive_in_the_order_the_client_expects_with_chips_conserved()
    {
        var (h, tables) = await TableHarness.StartAsync();
        await using var _ = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        // Leaves plenty for rebuys over twenty hands at 4,000 each. It must come before OwnChips
        // is read, or the top-up would look like a gain.
        h.Server.Accounts.AddToWallet(me.UserId, "chips", 200_000);
        var own = TableHarness.Ledger(h, tables, me.UserId).OwnChips();
        var matchId = await me.FindTableAsync(TableHarness.Classic());
        await me.JoinAsync(matchId, handStrength: true, rebuy: true);

        var first = await me.Next();
        Assert.Equal((long)OpCode.Table, first.OpCode);
        var sat = await me.Next();
        Assert.Equal((long)OpCode.Sat, sat.OpCode);
        var seat = Assert.Single(((Players)sat.Message).Players_);
        Assert.Equal(me.UserId, seat.UserId);
        Assert.Equal(4_000, seat.TableStack);
        // The second seat message names the others in the snapshot's order, without the player
        // himself.
        var others = await me.Next();
        Assert.Equal((long)OpCode.Sat, others.OpCode);
        Assert.Equal(((Table)first.Message).Players.Where(p => p.UserId != me.UserId), ((Players)others.Message).Players_);

        // Counts across all hands, so Scripted's raises and folds fall at different points of
        // different hands.
        var decisions = 0;
        for (var hand = 0; hand < 20; hand++)
        {
            Hand start;
            try { start = await me.NextOf<Hand>(OpCode.Hand); }
            catch (TimeoutException) { throw new TimeoutException("No hand " + hand + "; the table said last: " + string.Join("\n", tables.Log.SentTo(me.UserId).TakeLast(8))); }
            Assert.Equal(HandPhase.Preflop, start.Phase);
            Assert.Equal(200, start.BigBlind);
            // A hand may start without him, for instance after he busted; then no pocket cards
            // follow and the read below must be left out.
            var dealtIn = start.HandPlayers.Any(p => p.UserId == me.UserId);
            var phases = new List<HandPhase>();
            if (dealtIn)
            {
                var pocket = (PocketCards)(await me.Next()).Message;
                Assert.Equal(2, pocket.Cards.Count);
                Assert.InRange(pocket.Strength, 0, 100);
            }
            // Holds the message that set the current turn. Strength, queued-action and seat
            // messages leave it alone, and answered stops the same offer from being played twice
            // when one of them arrives in between.
            IMessage last = start;
            IMessage? answered = null;
            var previous = (long)OpCode.Hand;
            while (true)
            {
                if (Turn(last) is { } offer && offer.Position == me.Seat && !ReferenceEquals(last, answered))
                {
                    answered = last;
                    await me.DecideAsync(Scripted(offer.Actions, decisions++), offer.Inputs);
                }
                var m = await me.Next();
                var before = previous;
                previous = m.OpCode;
                if (m.OpCode is >= (long)OpCode.Fold and <= (long)OpCode.Allin)
                {
                    var action = (Api.Action)m.Message;
                    // Seats act in the order the table offered them the turn.
                    Assert.Equal(Turn(last)!.Value.Position, action.Position);
                    last = m.Message;
                    if (action.Progression is { } p)
                    {
                        phases.Add(p.Phase);
                        if (p.Phase == HandPhase.Complete)
                        {
                            // The blinds are already out of the stacks when the hand message
                            // comes, so RoundBet is added to get the chips at the start.
                            Assert.Equal(start.HandPlayers.Sum(x => x.TableStack + x.RoundBet), p.TableStacks.Values.Sum());
                            // Shares plus the indivisible rest must make up the pot: 1,001 with
                            // two winners is 2 × 500 + 1. Max avoids dividing by zero for a pot
                            // with no winners, which then passes only if its total is 0.
                            Assert.Equal(p.Pots.Sum(x => x.Total), p.Pots.Sum(x => x.WinnerAmount * x.WinnerPositions.Count) + p.Pots.Sum(x => x.Total % Math.Max(1, x.WinnerPositions.Count)));
                            break;
                        }
                    }
                }
                else if (m.OpCode == (long)OpCode.HandStrength)
                {
                    // Right after the action that dealt a street.
                    Assert.True(before is >= (long)OpCode.Fold and <= (long)OpCode.Allin);
                    Assert.True(phases.Count > 0 && phases[^1] is HandPhase.Flop or HandPhase.Turn or HandPhase.River);
                    Assert.Equal(5, ((PocketCards)m.Message).BestHand.Count);
                }
                else if (m.OpCode == (long)OpCode.QueuedActions)
                {
                    // Offered only while another seat is to act.
                    Assert.NotEqual(me.Seat, Turn(last)?.Position);
                }
                else
                {
                    // Seat news may come in the middle of a hand; any other opcode here breaks the
                    // expected order.
                    Assert.Contains(m.OpCode, new[] { (long)OpCode.Sat, (long)OpCode.Stood, (long)OpCode.Rebought, (long)OpCode.BustedOut });
                }
            }
            // Phases may repeat but must not go back.
            Assert.Equal(phases.Order(), phases);
        }
        // A message that could not be read goes to Faults and not to the inbox, so the loop above
        // would not notice it.
        Assert.Empty(me.Faults);

        await me.Socket.LeaveMatchAsync(matchId);
        await WaitUntil(() => tables.TableOfUser(me.UserId) is null);
        Assert.Equal(own, TableHarness.Ledger(h, tables, me.UserId).OwnChips());
    }

    // Mostly checks and calls, with a minimum raise and a fold now and then.
    internal static HandPlayerAction Scripted(IReadOnlyList<HandPlayerAction> offered, int n)
    {
        // n counts decisions: 3, 10 and 17 raise if offered; 5, 16 and 27 fold when there is no
        // check. At 38 both rules match and the raise comes first.
        if (n % 7 == 3 && offered.Contains(HandPlayerAction.Raise)) return HandPlayerAction.Raise;
        if (n % 11 == 5 && !offered.Contains(HandPlayerAction.Check)) return HandPlayerAction.Fold;
        return offered.Contains(HandPlayerAction.Check) ? HandPlayerAction.Check
            : offered.Contains(HandPlayerAction.Call) ? HandPlayerAction.Call
            : HandPlayerAction.Fold;
    }

    /// <summary>
    /// Gives null when the message offers no turn or completes the hand. An action without
    /// Progression stays within its street and still counts as an offer.
    /// </summary>
    internal static (uint Position, IReadOnlyList<HandPlayerAction> Actions, NextActionsInputs Inputs)? Turn(IMessage m) => m switch
    {
        Hand { Phase: not HandPhase.Complete } hand when hand.NextActions.Count > 0 => (hand.NextPosition, hand.NextActions, hand.NextActionsInputs),
        Api.Action { NextActions.Count: > 0 } a when a.Progression?.Phase != HandPhase.Complete => (a.NextPosition, a.NextActions, a.NextActionsInputs),
        _ => null,
    };

    /// <summary>
    /// Polls for about five seconds (500 × 10 ms) and then asks once more for the verdict, so the
    /// condition must bear being called many times.
    /// </summary>
    internal static async Task WaitUntil(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }
}
