/*
 * Plays the table's answers to the local raise of 100: seats 1, 2 and 4 call, seat 3 folds, and
 * the river card follows. Run is one timed sequence, with a pause before each message so that the
 * moves are seen one by one. Mask 1 lights the folding player and mask 0 the board, in the order
 * OnBound sets.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The others answer the raise, one folds; the river comes.</summary>
public class ClassicFlowStep14 : ClassicFlowBaseStep
{
    public int _delay_between_actions = DefaultDelayBetweenActions;

    protected override void OnBound()
    {
        showAllMasksOnEnable = false;
        if (Screen is { playersUI.Count: > 6 } screen && screen.communityCards.Count > 0 && screen.communityCards[0].Element.Parent is { } board)
        {
            MaskTargets = [board.Rect, screen.playersUI[6].Rect];
        }
    }

    protected override async Task Run()
    {
        var round = RoundBet(100);
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerRaisedMessageReceived(Act(0, 100, 1, round, turn: Api.HandPlayerTurn.Done));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(1, 100, 2, round, turn: Api.HandPlayerTurn.Done));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(2, 100, 3, round, turn: Api.HandPlayerTurn.Done));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerFoldedMessageReceived(Act(3, 0, 4, round, turn: Api.HandPlayerTurn.Folded));
        await Wait(800);
        Spotlight(1);
        // Shown without a tap: the sequence goes on by itself to seat 4.
        Guide("This player has " + H("fold.") + " You kicked him.");
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(4, 100, 0, round, turn: Api.HandPlayerTurn.Done));
        await Wait(_delay_between_actions);
        // The 250 from the flop plus four bets of 100 makes 650; the fold adds nothing.
        SetTablePot(650);
        flow.gameMode.RevealCards(Board(Api.HandPhase.River, "4h"));
        await Wait(800);
        Spotlight(0);
        Guide("With the " + H("fifth community card") + "  comes the fourth and the last betting round, \"The River\".", tap: true);
        SkipUsable();
        WaitForTap();
    }
}
