/*
 * Hands the scripted showdown to the game mode and congratulates the player only when the
 * showdown-finished event arrives. The _subscribed flag keeps the handler from being added twice.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The showdown; its end brings the congratulation.</summary>
public class ClassicFlowStep16 : ClassicFlowBaseStep
{
    private bool _subscribed;

    private void OnShowdownFinish()
    {
        Guide(H("You won!") + " Well Played!", tap: true);
        SkipUsable();
        WaitForTap();
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            EventManager.OnShowdownFinish -= OnShowdownFinish;
            _subscribed = false;
        }
    }

    public override void Unbind()
    {
        // Leaving mid-showdown skips OnStepCompleted, so the static event must be released here
        // too, or it would keep calling this step.
        Unsubscribe();
        base.Unbind();
    }

    protected override async Task Run()
    {
        await Task.CompletedTask;
        if (!_subscribed)
        {
            // Subscribed before HandCompleted, so an event raised during that call is caught.
            EventManager.OnShowdownFinish += OnShowdownFinish;
            _subscribed = true;
        }

        // 650 plus the last four bets of 100.
        SetTablePot(1050);
        flow.gameMode.HandCompleted(flow.ShowdownAction);
    }

    public override void OnStepCompleted()
    {
        Unsubscribe();
        EventManager.HidePokerGuide();
        base.OnStepCompleted();
    }
}
