/*
 * Continues the second hand where the check left it: the flop is revealed, seat 1 goes all-in, and
 * a press on Rapid Fold completes the step. It deals nothing itself, so it depends on the previous
 * lesson having dealt hand 1.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The flop and an all-in: fast-fold without waiting.</summary>
public class RapidFlowStep6 : RapidFlowBaseStep
{
    public int delay = 1000;

    protected override void OnBound()
    {
        showAllMasksOnEnable = false;
        // The count check keeps playersUI[1] in range; that entry is the opponent who goes all-in,
        // lit as mask 1 beside the button's mask 0.
        if (Screen is { playersUI.Count: > 1 } screen && screen.rapidFoldButton is { } fold)
        {
            MaskTargets = [fold.Rect, screen.playersUI[1].Rect];
        }
    }

    private void OnFastFold()
    {
        OnStepCompleted();
        Unhook(Screen?.rapidFoldButton);
    }

    protected override async Task Run()
    {
        Screen?.ShowActionButtonsHolder(false);
        SetTablePot(250);
        var flop = new Api.HandProgression { Phase = Api.HandPhase.Flop };
        flop.Cards.AddRange(["Jc", "Kd", "Kh"]);
        flow.gameMode.RevealCards(new Api.Action { Progression = flop });
        await Wait(3 * delay);
        // Seat 1 already paid 50 in the previous lesson, so its stack falls by 7250 over the whole
        // hand.
        flow.gameMode.OnPlayerAllInMessageReceived(Act(1, 1, 7200, 2, RoundBet(7200)));
        ShowFastFold();
        Hook(Screen?.rapidFoldButton, OnFastFold);
        Spotlight(0);
        Spotlight(1);
        Guide("Your opponent went all-in! Still looks " + H("risky") + ", you can " + H("Rapid Fold") + " without waiting for your turn.", position: HighFrame);
        await Wait(350);
        Bounce(Screen?.rapidFoldButton);
        SkipUsable();
    }
}
