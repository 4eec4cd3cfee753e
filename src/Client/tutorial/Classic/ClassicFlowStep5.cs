/*
 * Grows the hand-ranking chart, then explains the order of hands and waits for a tap.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The hand ranking: the chart grows.</summary>
public class ClassicFlowStep5 : ClassicFlowBaseStep
{
    protected override async Task Run()
    {
        // Turned off before the chart moves; the next step turns it on again after shrinking it.
        EventManager.SetHandRankButtonInteractable(false);
        await ScaleChart(grow: true, 0.5f);
        Guide("Play the " + H("best hand") + " you can. From best, \"Royal Flush\" to the worst, \"High Card\".", tap: true);
        SkipUsable();
        EventManager.EnableHandRankButton(true);
        WaitForTap();
    }
}
