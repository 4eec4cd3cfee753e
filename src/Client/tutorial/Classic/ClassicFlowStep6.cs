using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The chart shrinks away; the step completes by itself.</summary>
public class ClassicFlowStep6 : ClassicFlowBaseStep
{
    protected override async Task Run()
    {
        await ScaleChart(grow: false, 0.25f);
        SkipUsable();
        OnStepCompleted();
        EventManager.SetHandRankButtonInteractable(true);
    }
}
