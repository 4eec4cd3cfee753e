/*
 * Plays the opening round of the second hand up to the player's check. Run changes the table,
 * deals hand 1, lets seats 1 to 4 call in turn, and only then shows the buttons and hooks Check.
 * The prompt comes after about 9.45 s: 3000 ms of loader, 3250 ms for the deal and four pauses of
 * 800 ms.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The second table: everyone calls; check a risky hand.</summary>
public class RapidFlowStep5 : RapidFlowBaseStep
{
    protected override void OnBound()
    {
        // The check button is not offered until the calls are over, so Run lights mask 0 itself at
        // that point.
        showAllMasksOnEnable = false;
        if (Screen?.checkButton is { } check)
        {
            MaskTargets = [check.Rect];
        }
    }

    private void OnCheck()
    {
        Unhook(Screen?.checkButton);
        OnStepCompleted();
    }

    protected override async Task Run()
    {
        await flow.ChangeTable(resetScreen: true, slideBarDown: false);
        flow.Deal(1);
        var round = RoundBet(50);
        await Wait(3250);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(1, 1, 50, 2, round));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(1, 2, 50, 3, round));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerCalledMessageReceived(Act(1, 3, 50, 4, round));
        await Wait(_delay_between_actions);
        // Seat 4 is the last to call; next position 0 hands the turn to the local player.
        flow.gameMode.OnPlayerCalledMessageReceived(Act(1, 4, 75, 0, round));
        await Wait(_delay_between_actions);
        Screen?.ShowActionButtonsHolder(true);
        var actions = new[] { Api.HandPlayerAction.Check, Api.HandPlayerAction.Fold, Api.HandPlayerAction.Raise };
        // Equal minimum and maximum leave 100 as the only raise.
        Screen?.UpdateActionButtons(actions, new Api.NextActionsInputs { MinRaiseAmount = 100, MaxRaiseAmount = 100 });
        Screen?.EnableFastFoldToggleButton(true);
        Hook(Screen?.checkButton, OnCheck);
        Spotlight(0);
        Guide("Still a risky hand. Lets " + H("Check") + " for now!");
        await Wait(350);
        Bounce(Screen?.checkButton);
        SkipUsable();
    }
}
