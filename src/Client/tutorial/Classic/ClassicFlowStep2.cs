/*
 * Opens the gameplay screen, shows an opening line for a fixed pause, then has the flow seat the
 * players and deal. No tap is awaited; Run completes the step after a second pause.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The deal: the table is shown, seated and dealt; the step completes by itself.</summary>
public class ClassicFlowStep2 : ClassicFlowBaseStep
{
    protected override async Task Run()
    {
        UIManager.Instance?.ShowScreen(ScreenType.Gameplay, true, false);
        Screen?.ShowActionButtonsHolder(false);
        EventManager.MaskBgSetActive(true);
        Guide("Let's deal the cards and i will explain " + H("the game") + " to you.");
        await Wait(3000);
        EventManager.HidePokerGuide();
        EventManager.MaskBgSetActive(false);
        // Comes after the guide and mask are cleared, so the deal is seen unobscured.
        flow.SeatAndDeal();
        await Wait(3000);
        OnStepCompleted();
        SkipUsable();
    }
}
