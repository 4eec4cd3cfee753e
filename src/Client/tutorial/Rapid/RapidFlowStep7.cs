/*
 * Plays the third hand up to the player's all-in. Run resets the table, deals hand 2, sends seat 2
 * all-in and folds seats 3 and 4, then hooks the all-in button. OnAllIn plays the local move and
 * completes the step, leaving seat 1 to act in the next lesson.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The third table: a strong hand goes all-in.</summary>
public class RapidFlowStep7 : RapidFlowBaseStep
{
    protected override void OnBound()
    {
        showAllMasksOnEnable = false;
        if (Screen?.allInButton is { } allIn)
        {
            MaskTargets = [allIn.Rect];
        }
    }

    private void OnAllIn()
    {
        var me = flow.Hand[2].HandPlayers[0];
        // The local stack at this table is 4975, so betting 4975 leaves 0. The message is built by
        // hand with that result, and the hand data is brought into line just below.
        flow.gameMode.OnPlayerAllInMessageReceived(new Api.Action { Position = 0, NextPosition = 1, TableStack = 0, Progression = RoundBet(4975) });
        me.TableStack = 0;
        Unhook(Screen?.allInButton);
        OnStepCompleted();
    }

    protected override async Task Run()
    {
        await flow.ChangeTable(resetScreen: true, slideBarDown: true);
        flow.Deal(2);
        var round = RoundBet(4975);
        await Wait(3250 + _delay_between_actions);
        flow.gameMode.OnPlayerAllInMessageReceived(Act(2, 2, 4975, 3, round, Api.HandPlayerTurn.Allin));
        await Wait(_delay_between_actions);
        // A fold deducts 0, so the message carries the seat's unchanged stack.
        flow.gameMode.OnPlayerFoldedMessageReceived(Act(2, 3, 0, 4, round, Api.HandPlayerTurn.Folded));
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerFoldedMessageReceived(Act(2, 4, 0, 0, round, Api.HandPlayerTurn.Folded));
        await Wait(_delay_between_actions);
        Screen?.ShowActionButtonsHolder(true);
        Screen?.UpdateActionButtons([Api.HandPlayerAction.Fold, Api.HandPlayerAction.Allin], new Api.NextActionsInputs { AllInAmount = 4975 });
        Screen?.EnableFastFoldToggleButton(true);
        Hook(Screen?.allInButton, OnAllIn);
        Spotlight(0);
        Guide("You seem lucky! You should go " + H("all-in") + " too!");
        await Wait(350);
        Bounce(Screen?.allInButton);
        SkipUsable();
    }
}
