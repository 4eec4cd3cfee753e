/*
 * Covers the move to the first table: the guide text goes up, ChangeTable runs its three-second
 * loader, and the step then completes itself without a tap.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>An example: the first table comes under the loader.</summary>
public class RapidFlowStep2 : RapidFlowBaseStep
{
    protected override async Task Run()
    {
        EventManager.MaskBgSetActive(true);
        Guide("<b>Here is an example for you to experience.</b>", position: HighFrame);
        await flow.ChangeTable(resetScreen: false, slideBarDown: false);
        OnStepCompleted();
    }
}
