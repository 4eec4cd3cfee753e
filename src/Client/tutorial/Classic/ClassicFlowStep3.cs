/*
 * Lights the local player's seat and explains the pocket cards; a tap is taken only after a short
 * pause, so the text is not skipped at once.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The pocket cards.</summary>
public class ClassicFlowStep3 : ClassicFlowBaseStep
{
    protected override void OnBound()
    {
        if (Screen?.MySeat is { } seat)
        {
            MaskTargets = [seat.Rect];
        }
    }

    protected override async Task Run()
    {
        Guide("These are your pocket cards.", tap: true);
        await Wait(500);
        SkipUsable();
        WaitForTap();
    }
}
