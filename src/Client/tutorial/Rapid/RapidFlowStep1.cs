/*
 * Presents the Rapid Fold button and completes once it is pressed. OnBound makes the button the
 * mask target, Run takes it over with Hook, and OnFastFold hides the action buttons, releases the
 * button and ends the step.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The Rapid Fold button.</summary>
public class RapidFlowStep1 : RapidFlowBaseStep
{
    protected override void OnBound()
    {
        if (Screen?.rapidFoldButton is { } fold)
        {
            MaskTargets = [fold.Rect];
        }
    }

    private void OnFastFold()
    {
        Screen?.ShowActionButtonsHolder(false);
        Unhook(Screen?.rapidFoldButton);
        OnStepCompleted();
    }

    protected override async Task Run()
    {
        EventManager.MaskBgSetActive(true);
        Guide("<b>Don't get stuck with a bad hand. " + H("Rapid Fold") + " at any time and get on with the next table!</b>");
        ShowFastFold();
        Hook(Screen?.rapidFoldButton, OnFastFold);
        // The handler is already in place, so a press during this pause counts.
        await Wait(350);
        Bounce(Screen?.rapidFoldButton);
        SkipUsable();
    }
}
