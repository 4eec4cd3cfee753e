/*
 * Has the player call the bet. Run hooks the call button to OnCallPressed, which plays a local
 * call of 50, disables the inputs and completes the step.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Calling: the Call button is taken over and plays the local call.</summary>
public class ClassicFlowStep7 : ClassicFlowBaseStep
{
    public const string TXT_CAPTION = "Call the bet in order to continue playing.";

    protected override void OnBound()
    {
        if (Screen?.callButton is { } call)
        {
            MaskTargets = [call.Rect];
        }
    }

    private void OnCallPressed()
    {
        if (Screen?.callButton is { } call)
        {
            // Cleared before the call is played, so a second press cannot play it again.
            call.OnClick.RemoveAllListeners();
        }

        flow.gameMode.OnPlayerCalledMessageReceived(Act(0, 50, 1, RoundBet(50), roundBet: 50));
        Screen?.EnableInputButtons(false);
        OnStepCompleted();
    }

    protected override async Task Run()
    {
        await Task.CompletedTask;
        Guide(H("Call") + " the bet in order to continue playing.");
        Bounce(Screen?.callButton?.Element);
        Hook(Screen?.callButton, OnCallPressed);
        // The offered actions come from the scripted hand, not from a live match.
        Screen?.UpdateActionButtons(flow.Hand.NextActions, flow.Hand.NextActionsInputs);
        SkipUsable();
        SetInstructionText(TXT_CAPTION);
    }

    public override void OnStepCompleted()
    {
        base.OnStepCompleted();
        // Placed in this override so that the listener is returned even when the step completes
        // without a press.
        Screen?.ReturnCallButtonListener();
    }
}
