/*
 * Bounces the big blind's seat beside its explanation, then waits for a tap.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The big blind.</summary>
public class ClassicFlowStep9 : ClassicFlowBaseStep
{
    public Element? Player8Avatar;

    protected override void OnBound()
    {
        // Index 8 needs at least nine seat views; with fewer, the avatar stays null and no mask
        // target is set.
        if (Screen is { playersUI.Count: > 8 } screen)
        {
            Player8Avatar = screen.playersUI[8].Element;
            MaskTargets = [screen.playersUI[8].Rect];
        }
    }

    protected override async Task Run()
    {
        await Task.CompletedTask;
        Bounce(Player8Avatar);
        Guide("Left of the Small Blind is the " + H("Big Blind") + ", who doubles the bet made by the Small Blind before the deal.", tap: true);
        WaitForTap();
        SkipUsable();
    }
}
