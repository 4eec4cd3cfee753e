/*
 * Opens the lesson with one guide sentence over the background mask, then waits for a tap.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The game: Texas Holdem is a turn-based card betting game.</summary>
public class ClassicFlowStep1 : ClassicFlowBaseStep
{
    protected override async Task Run()
    {
        // No work here pauses, so this await only serves the async signature.
        await Task.CompletedTask;
        EventManager.MaskBgSetActive(true);
        Guide("<b>" + H("Texas Holdem Poker") + " is a turn-based card betting game.</b>", tap: true);
        WaitForTap();
        SkipUsable();
    }

    public override void OnStepCompleted()
    {
        base.OnStepCompleted();
    }
}
