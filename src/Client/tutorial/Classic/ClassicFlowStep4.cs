/*
 * Empties the strength bar, lights its holder, then sends the pocket cards to the game mode to
 * show their strength. The tap is taken last, after the text has stood for a while.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Hand strength: the bar fills with the strength of the pocket cards.</summary>
public class ClassicFlowStep4 : ClassicFlowBaseStep
{
    public int delay = 1000;

    protected override void OnBound()
    {
        // Keeps the holder unlit until Run calls Spotlight.
        showAllMasksOnEnable = false;
        if (Screen?.handStrengthHolder is { } holder)
        {
            MaskTargets = [holder.Rect];
        }
    }

    protected override async Task Run()
    {
        if (Screen?.handStrengthBar is { } bar)
        {
            // Cleared before the holder is shown, so no earlier strength is seen.
            bar.FillAmount = 0;
        }

        Screen?.ShowActionButtonsHolder(true);
        await Wait(delay);
        Spotlight(0);
        flow.gameMode.OnHandStrengthMessageReceived(flow.PocketCards);
        await Wait(delay);
        Guide("You have a very strong " + H("initial hand!") + " You have to play it!", tap: true);
        await Wait(delay);
        WaitForTap();
        SkipUsable();
    }
}
