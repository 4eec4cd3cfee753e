/*
 * Asks for a second raise once the river is out, and completes when the hooked raise button is
 * pressed. The step sends no action itself; the next one plays the raise.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Raising again with the winning hand.</summary>
public class ClassicFlowStep14a : ClassicFlowBaseStep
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
        await Task.CompletedTask;
        Guide("I think you have a " + H("winning hand.") + "  Raise again!");
        OfferCheckFoldRaise(100);
        Bounce(Screen?.raiseButton?.Element);
        Hook(Screen?.raiseButton, OnRaisePressed);
        SkipUsable();
    }

    public override void OnStepCompleted()
    {
        base.OnStepCompleted();
        // Runs on every completion, so the lesson's hook does not stay on the button.
        Screen?.ReturnRaiseButtonListener();
        Screen?.EnableInputButtons(false);
    }
}
