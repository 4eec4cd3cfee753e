/*
 * Plays scripted hands through HoldemHand and checks its offers, messages, pots and final stacks.
 * NewHand builds a hand from a list of stacks, Start posts the blinds, and Play feeds a script to
 * whichever seat is to act, returning the table-wide messages of the last step. Tests whose result
 * depends on the cards pass a stacked deck; the others use the deck in its fixed order.
 */
using Api;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

public sealed class HoldemHandTests
{
    // Stacks by seat (the button on seat 0, big blind 100), decisions in turn ("f" fold, "k" check, "c" call,
    // "a" all-in, "r300" raise to 300), then who acts next with what: actions (F K C R A), minimum raise, call.
    [Theory]
    [InlineData("10000,10000,10000", "", 0u, "FCRA", 200L, 100L)]
    [InlineData("10000,10000,10000", "r300", 1u, "FCRA", 500L, 250L)]
    [InlineData("10000,10000,10000", "r300 r700", 2u, "FCRA", 1100L, 600L)]
    [InlineData("10000,10000,10000", "c c", 2u, "FKRA", 200L, 0L)]
    [InlineData("10000,10000,350", "r300 c a", 0u, "FC", 0L, 50L)]
    [InlineData("10000,10000,350", "r300 c a c", 1u, "FC", 0L, 50L)]
    [InlineData("10000,10000,600", "r300 c a", 0u, "FCRA", 900L, 300L)]
    [InlineData("10000,250,10000", "r1000", 1u, "FA", 0L, 200L)]
    [InlineData("210,10000,10000,10000,150", "c a a f c", 3u, "FCRA", 310L, 110L)] // two short all-ins make a full raise
    [InlineData("10000,10000,10000,10000,150", "c a c f f", 3u, "FC", 0L, 50L)] // one short all-in does not reopen
    [InlineData("10000,10000", "", 0u, "FCRA", 200L, 50L)]
    [InlineData("10000,10000", "c k", 1u, "FKRA", 100L, 0L)]
    [InlineData("10000,10000", "c k r300", 0u, "FCRA", 600L, 300L)]
    public void Betting_follows_the_no_limit_rules(string stacks, string script, uint next, string offered, long minRaise, long call)
    {
        var hand = NewHand(stacks);
        hand.Start(1_000);
        Play(hand, script);

        Assert.Equal(next, hand.ToAct);
        // The numeric action picks its letter, so the order of the offer is checked as well. A "?"
        // would show an action numbered 0.
        Assert.Equal(offered, string.Concat(hand.OfferedActions.Select(a => "?FKCRA"[(int)a])));
        // The minimum is a total to raise to, not an increment: after a raise from 100 to 300 the
        // next must reach 500. It is 0 when no raise is offered, as when an all-in of 350 over 300
        // falls short of the full 200.
        Assert.Equal(minRaise, hand.OfferedInputs.MinRaiseAmount);
        // The call is what the seat still has to add, capped by its stack: a small blind with 250
        // chips facing 1,000 has 200 left to put in.
        Assert.Equal(call, hand.OfferedInputs.CallAmount);
    }

    [Fact]
    public void Heads_up_the_button_posts_the_small_blind_and_acts_first_before_the_flop_and_last_after_it()
    {
        var hand = NewHand("10000,10000", dealer: 1);
        var start = (Hand)hand.Start(1_000)[0].Message;

        Assert.Equal((1u, 0u, 1u), (start.SmallBlindPosition, start.BigBlindPosition, start.NextPosition));
        // Descending positions put seat 1, the button with the small blind, first.
        Assert.Equal([50L, 100L], start.HandPlayers.OrderByDescending(p => p.Position).Select(p => p.RoundBet));
        Play(hand, "c k");
        Assert.Equal(HandPhase.Flop, hand.Phase);
        Assert.Equal(0u, hand.ToAct);
    }

    [Fact]
    public void Decisions_out_of_turn_or_outside_the_offer_are_refused_and_change_nothing()
    {
        var hand = NewHand("10000,10000,10000");
        hand.Start(1_000);
        // Taken after the blinds, so the comparison at the end shows that none of the refused
        // decisions left a trace.
        var before = hand.Snapshot();

        Assert.False(hand.TryAct(1, Decision.Call, 2_000, out _, out var outOfTurn));
        Assert.False(hand.TryAct(0, Decision.Check, 2_000, out _, out var check));
        // 150 is below the minimum of 200; the next try, 10,001, is one chip more than the seat
        // owns.
        Assert.False(hand.TryAct(0, Decision.RaiseTo(150), 2_000, out _, out var small));
        Assert.False(hand.TryAct(0, Decision.RaiseTo(10_001), 2_000, out _, out var big));
        Assert.All(new[] { outOfTurn, check, small, big }, r => Assert.False(string.IsNullOrEmpty(r)));
        Assert.Equal(before, hand.Snapshot());
    }

    [Fact]
    public void Three_all_ins_build_a_main_pot_and_two_side_pots_each_won_by_its_best_hand()
    {
        // Seat 0 (1,000) has aces, seat 1 (2,000) kings, seat 2 (3,000) queens, seat 3 (10,000) seven-deuce.
        var deck = new StackedDeck(new Dictionary<uint, string[]>
        {
            [0] = ["As", "Ad"], [1] = ["Ks", "Kd"], [2] = ["Qs", "Qd"], [3] = ["7c", "2d"],
        }, ["2c", "5d", "9h", "Ts", "3s"]).Build([0, 1, 2, 3], new Random(1));
        // Seat 3 acts first and puts in 10,000, but only 3,000 can be matched. The pots are 4 x
        // 1,000, 3 x 1,000 and 2 x 1,000, and the other 7,000 go back to seat 3.
        var hand = NewHand("1000,2000,3000,10000", deck: deck);
        hand.Start(1_000);

        var outputs = Play(hand, "a a a a");
        var result = ((Api.Action)outputs[^1].Message).Progression;

        Assert.Equal(HandPhase.Complete, result.Phase);
        Assert.Equal(5, result.Cards.Count);
        // With everyone all in no seat is named to show first, unlike the checked-down hand in the
        // split pot test.
        Assert.Equal(-1, result.ShowdownPosition);
        // Assert.Single both demands one winner per pot and returns his seat.
        Assert.Equal([(4_000L, 0), (3_000L, 1), (2_000L, 2)], result.Pots.Select(p => (p.Total, Assert.Single(p.WinnerPositions))));
        Assert.Equal(result.Pots.Select(p => p.Total), result.Pots.Select(p => p.WinnerAmount));
        Assert.Equal(new Dictionary<uint, long> { [0] = 4_000, [1] = 3_000, [2] = 2_000, [3] = 7_000 }, result.TableStacks);
        Assert.Equal(HandRank.Pair, result.PocketCards[0].BestHandRank);
        Assert.Equal(4, result.PocketCards.Count);
    }

    [Fact]
    public void A_split_pot_pays_the_odd_chip_to_the_first_winner_after_the_button()
    {
        // Seats 0 and 2 both play the board's straight; the small blind (51 of a 103 big blind) folds: 257 to split.
        var deck = new StackedDeck(new Dictionary<uint, string[]> { [0] = ["2c", "3d"], [1] = ["4h", "4s"], [2] = ["2d", "3c"] },
            ["Ts", "Js", "Qd", "Kc", "Ah"]).Build([0, 1, 2], new Random(1));
        var hand = NewHand("10000,10000,10000", bigBlind: 103, deck: deck);
        hand.Start(1_000);

        // The button calls 103, the small blind folds his 51 and the big blind checks; the other
        // six checks are two on each of the flop, turn and river.
        var result = ((Api.Action)Play(hand, "c f k k k k k k k")[^1].Message).Progression;

        var pot = Assert.Single(result.Pots);
        Assert.Equal(257, pot.Total);
        Assert.Equal([2, 0], pot.WinnerPositions);
        // The share is rounded down and leaves out the odd chip, which shows only in the stacks:
        // seat 2 gets 129, so 10,000 - 103 + 129 = 10,026.
        Assert.Equal(128, pot.WinnerAmount);
        Assert.Equal((10_026L, 10_025L, 9_949L), (result.TableStacks[2], result.TableStacks[0], result.TableStacks[1]));
        Assert.Equal(2, result.ShowdownPosition);
    }

    [Fact]
    public void Everyone_folding_ends_the_hand_uncontested_with_the_uncalled_bet_returned_and_no_cards_shown()
    {
        var hand = NewHand("10000,10000,10000");
        hand.Start(1_000);

        var outputs = Play(hand, "r500 f f");
        var last = (Api.Action)outputs[^1].Message;

        Assert.Equal(HandPhase.Complete, last.Progression.Phase);
        Assert.Empty(last.Progression.PocketCards);
        Assert.Empty(last.Progression.Cards);
        // Of the 500 only 100 was matched by the big blind, so 400 goes back and the pot is 100 +
        // 50 + 100. The winner ends 150 up, the two blinds.
        Assert.Equal(250, Assert.Single(last.Progression.Pots).Total);
        Assert.Equal(10_150, last.Progression.TableStacks[0]);
        Assert.Equal(30_000, hand.ChipsInPlay);
    }

    [Fact]
    public void Actions_carry_the_round_bookkeeping_and_the_round_ending_one_the_new_street()
    {
        var hand = NewHand("10000,10000,10000");
        hand.Start(1_000);

        var raise = (Api.Action)Play(hand, "r300")[0].Message;
        Assert.Equal((0u, 300L, 300L, 9_700L, HandPlayerTurn.Done, 1u), (raise.Position, raise.RoundBet, raise.MaxRoundBet, raise.TableStack, raise.Turn, raise.NextPosition));
        Assert.Null(raise.Progression);

        var close = (Api.Action)Play(hand, "c c")[0].Message;
        Assert.Equal(HandPhase.Flop, close.Progression.Phase);
        Assert.Equal(3, close.Progression.Cards.Count);
        // The progression still reports the bet of the round just closed, while the action's own
        // RoundBet and MaxRoundBet are already reset to 0 for the flop.
        Assert.Equal(300, close.Progression.RoundBet);
        Assert.Equal(900, Assert.Single(close.Progression.Pots).Total);
        Assert.Equal((0L, 0L, 1u), (close.RoundBet, close.MaxRoundBet, close.NextPosition));
        // This is the time Play hands to TryAct; the hand adds no pause of its own here.
        Assert.Equal(2_000, close.NextActionTime);
    }

    internal static HoldemHand NewHand(string stacks, uint dealer = 0, long bigBlind = 100, int[]? deck = null)
    {
        // The place in the list is the seat number, so seats are filled from 0 without gaps.
        var entrants = stacks.Split(',').Select((s, i) => new HandEntrant((uint)i, "u" + i, "p" + i, "P" + i, "", "2,2,1,1,1,0,0", long.Parse(s))).ToArray();
        // Without a deck the cards come in the unshuffled order of Cards.Deck, the same in each
        // run. The caller still has to call Start.
        return new HoldemHand(7, bigBlind, dealer, entrants, deck ?? Cards.Deck.ToArray());
    }

    /// <summary>Plays the decisions in turn; returns the table-wide messages of the last one.</summary>
    internal static IReadOnlyList<TableOutput> Play(HoldemHand hand, string script)
    {
        // An empty script leaves this empty list as the result.
        IReadOnlyList<TableOutput> outputs = [];
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Any other first letter counts as a raise, with the total after it: "r300" raises to
            // 300.
            var decision = step[0] switch
            {
                'f' => Decision.Fold,
                'k' => Decision.Check,
                'c' => Decision.Call,
                'a' => Decision.AllIn,
                _ => Decision.RaiseTo(long.Parse(step[1..])),
            };
            // The seat comes from ToAct, so scripts name no seats, and a step after the hand has
            // ended throws. A refused step fails the test with its reason. Each step overwrites
            // outputs, so only the last one's messages remain.
            Assert.True(hand.TryAct(hand.ToAct!.Value, decision, 2_000, out outputs, out var refusal), step + ": " + refusal);
        }
        // Messages addressed to a single recipient are dropped, which lets callers index the
        // result from either end.
        return outputs.Where(o => o.To is null).ToArray();
    }
}
