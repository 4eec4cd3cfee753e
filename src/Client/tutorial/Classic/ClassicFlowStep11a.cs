/*
 * Grows the chart, then shows the highlighter handed over by BuildSteps and waits for a tap.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The chart again, the made hand highlighted.</summary>
public class ClassicFlowStep11a : ClassicFlowBaseStep
{
    public Element? highlighter;

    protected override async Task Run()
    {
        // Stays off until the next step has shrunk the chart.
        EventManager.SetHandRankButtonInteractable(false);
        await ScaleChart(grow: true, 0.25f);
        highlighter?.SetActive(true);
        WaitForTap();
        SkipUsable();
    }
}
