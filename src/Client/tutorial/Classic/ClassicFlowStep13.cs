/*
 * Asks for a raise and hooks the raise button, so that pressing it completes the step; the raise
 * itself is played by the next step.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Raising with four of a kind.</summary>
public class ClassicFlowStep13 : ClassicFlowBaseStep
{
    protected override void OnBound()
    {
        if (Screen?.raiseButton is { } raise)
        {
            MaskTargets = [raise.Rect];
        }
    }

    private void OnRaisePressed()
    {
        OnStepCompleted();
    }

    protected override async Task Run()
    {
        // Awaited so that the chart grown in the step before is gone before the buttons are
        // offered.
        await ScaleChart(grow: false, 0.25f);
        Guide("You have " + H("four of a kind!") + " Why don't you " + H("raise") + " a bit?", position: Vector2.Zero);
        OfferCheckFoldRaise(100);
        Bounce(Screen?.raiseButton?.Element);
        Hook(Screen?.raiseButton, OnRaisePressed);
        SkipUsable();
    }

    public override void OnStepCompleted()
    {
        // The cleanup sits here and not in OnRaisePressed, so it also runs when the step is
        // completed another way.
        base.OnStepCompleted();
        Screen?.ReturnRaiseButtonListener();
        Screen?.EnableInputButtons(false);
    }
}
