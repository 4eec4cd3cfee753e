/*
 * Finishes the first betting round after the local call, with seats 1 to 4 acting in turn after a
 * pause each. It then lights the small blind's seat, explains the role and waits for a tap.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The small blind: the others call round to the big blind, who checks.</summary>
public class ClassicFlowStep8 : ClassicFlowBaseStep
{
    public int _delay_between_actions = DefaultDelayBetweenActions;
    public Element? Player6Avatar;

    protected override void OnBound()
    {
        showAllMasksOnEnable = false;
        if (Screen is { playersUI.Count: > 6 } screen)
        {
            // With fewer than seven seat views the avatar stays null and no target is set.
            Player6Avatar = screen.playersUI[6].Element;
            MaskTargets = [screen.playersUI[6].Rect];
        }
    }

    protected override async Task Run()
    {
        var round = RoundBet(50);
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(1, 50, 2, round));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(2, 50, 3, round));
        await Wait(_delay_between_actions);
        // Seat 3 adds only 25, because the 25 posted as small blind already counts towards the 50.
        flow.gameMode.OnPlayerCalledMessageReceived(Act(3, 25, 4, round));
        await Wait(_delay_between_actions);
        // Seat 4 has the full 50 in as big blind, so it checks with 0.
        flow.gameMode.OnPlayerCheckedMessageReceived(Act(4, 0, 0, round));
        await Wait(800);
        Spotlight(0);
        Bounce(Player6Avatar);
        Guide("Bets start with the person on the left of the " + H("dealer button") + ", known as the " + H("Small Blind."), tap: true);
        SkipUsable();
        WaitForTap();
    }
}
