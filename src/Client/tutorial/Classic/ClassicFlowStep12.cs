/*
 * Plays a betting round in which seats 0 to 4 check, then reveals the fourth community card and
 * raises the shared strength to 85. The text and the board spotlight come last, and a tap ends the
 * step.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The turn: everyone checks and the fourth card comes.</summary>
public class ClassicFlowStep12 : ClassicFlowBaseStep
{
    public int _delay_between_actions = DefaultDelayBetweenActions;

    protected override void OnBound()
    {
        showAllMasksOnEnable = false;
        if (Screen is { } screen && screen.communityCards.Count > 0 && screen.communityCards[0].Element.Parent is { } board)
        {
            MaskTargets = [board.Rect];
        }
    }

    protected override async Task Run()
    {
        // Seat 0 is the local player, whose press of Check ended the step before, so no pause
        // comes first.
        flow.gameMode.OnPlayerCheckedMessageReceived(Act(0, 0, 1));
        for (var seat = 1; seat <= 4; seat++)
        {
            await Wait(_delay_between_actions);
            // The last argument is the following seat, wrapping at the end: seat 3 passes 4, seat
            // 4 passes 0.
            flow.gameMode.OnPlayerCheckedMessageReceived(Act(seat, 0, seat == 4 ? 0 : seat + 1));
        }

        await Wait(_delay_between_actions);
        flow.gameMode.RevealCards(Board(Api.HandPhase.Turn, "As"));
        await Wait(_delay_between_actions);
        flow.PocketCards.Strength = 85;
        flow.gameMode.OnHandStrengthMessageReceived(flow.PocketCards);
        await Wait(800);
        Guide("With the fourth community card, comes the third betting round, “The Turn”.", tap: true);
        Spotlight(0);
        SkipUsable();
        WaitForTap();
    }
}
