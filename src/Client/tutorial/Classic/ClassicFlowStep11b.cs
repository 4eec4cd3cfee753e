using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Checking: the Check button is taken over until the flow ends.</summary>
public class ClassicFlowStep11b : ClassicFlowBaseStep
{
    protected override void OnBound()
    {
        showAllMasksOnEnable = false;
        if (Screen?.checkButton is { } check)
        {
            MaskTargets = [check.Rect];
        }
    }

    private void OnCheckPressed()
    {
        OnStepCompleted();
        Screen?.EnableInputButtons(false);
    }

    protected override async Task Run()
    {
        await ScaleChart(grow: false, 0.25f);
        Guide("Let's " + H("check") + " for now.", position: Vector2.Zero);
        Spotlight(0);
        // The hand's smallest raise: a Raise button reading $0 offers nothing.
        OfferCheckFoldRaise(flow.Hand.NextActionsInputs?.MinRaiseAmount is > 0 and var least ? least : 100);
        Bounce(Screen?.checkButton?.Element);
        Hook(Screen?.checkButton, OnCheckPressed);
        SkipUsable();
        EventManager.SetHandRankButtonInteractable(true);
    }
}
