/*
 * Deals the first hand and gives it 3.25 s on screen before the step completes by itself.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The first hand is dealt.</summary>
public class RapidFlowStep3 : RapidFlowBaseStep
{
    protected override async Task Run()
    {
        if (GameManager.Instance is { } gm)
        {
            // Matches Deal, which inserts the local player at index 0 of the hand.
            gm.myTablePosition = 0;
            gm.myUITablePosition = 0;
        }

        flow.Deal(0);
        await Wait(3250);
        TouchInputEnabled = true;
        OnStepCompleted();
    }
}
