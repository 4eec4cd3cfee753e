/*
 * Plays the last betting round, in which seat 0 raises 100 and seats 1, 2 and 4 call, then
 * announces the showdown and waits for a tap.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The last bets before the showdown.</summary>
public class ClassicFlowStep15 : ClassicFlowBaseStep
{
    public int _delay_between_actions = DefaultDelayBetweenActions;

    protected override async Task Run()
    {
        var round = RoundBet(100);
        // Sent at once, since it carries out the button press that ended the step before.
        flow.gameMode.OnPlayerRaisedMessageReceived(Act(0, 100, 1, round, turn: Api.HandPlayerTurn.Done));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(1, 100, 2, round, turn: Api.HandPlayerTurn.Done));
        await Wait(_delay_between_actions);
        // Seat 3 folded in the round before, so play passes from 2 to 4.
        flow.gameMode.OnPlayerCalledMessageReceived(Act(2, 100, 4, round, turn: Api.HandPlayerTurn.Done));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(4, 100, 0, round, turn: Api.HandPlayerTurn.Done));
        await Wait(800);
        Guide("This is the " + H("showdown") + ". Time to reveal who won the game!", tap: true);
        SkipUsable();
        WaitForTap();
    }
}
