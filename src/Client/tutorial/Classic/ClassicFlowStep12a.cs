using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The chart with four of a kind highlighted.</summary>
public class ClassicFlowStep12a : ClassicFlowBaseStep
{
    public Element? highlighter;

    protected override async Task Run()
    {
        await ScaleChart(grow: true, 0.25f);
        highlighter?.SetActive(true);
        SkipUsable();
        WaitForTap();
    }
}
