/*
 * Asks the player to fold the first hand, which the step before has dealt. Run offers the actions
 * stored in that hand's data and listens to the Rapid Fold button; OnFastFold completes the step.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>A weak pair: fast-fold it.</summary>
public class RapidFlowStep4 : RapidFlowBaseStep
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
        // Takes off this handler alone, since Run added it beside any others instead of using
        // Hook.
        Screen?.rapidFoldButton?.OnClick.RemoveListener(OnFastFold);
        OnStepCompleted();
    }

    protected override async Task Run()
    {
        await Task.CompletedTask;
        Screen?.ShowActionButtonsHolder(true);
        Screen?.UpdateActionButtons(flow.Hand[0].NextActions, flow.Hand[0].NextActionsInputs);
        Screen?.EnableFastFoldToggleButton(true);
        EventManager.MaskBgSetActive(true);
        Guide("<b>You have an unlucky pair of pocket cards. Try " + H("Rapid Fold") + " now!</b>");
        SkipUsable();
        Screen?.rapidFoldButton?.OnClick.AddListener(OnFastFold);
        await Wait(350);
        Bounce(Screen?.rapidFoldButton);
    }
}
