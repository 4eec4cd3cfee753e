/*
 * Opens the Rapid tutorial with a guide line and then accepts touches; the awaited task is already
 * complete, so it all runs inside EnableStep.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>What Rapid Poker is.</summary>
public class RapidFlowStep0 : RapidFlowBaseStep
{
    protected override async Task Run()
    {
        await Task.CompletedTask;
        EventManager.MaskBgSetActive(true);
        Guide("<b>" + H("Rapid Poker") + " is just like regular poker but " + H("quicker and fun!") + "</b>", tap: true);
        TouchInputEnabled = true;
        SkipUsable();
    }
}
