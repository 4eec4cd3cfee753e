/*
 * Lights three seats one after the other while the guide tells that the buttons move, then waits
 * for a tap. OnBound collects the seats and their masks in one order, and Run walks both by the
 * same index.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The moving dealer button: dealer, small blind and big blind are lit one after the other.</summary>
public class ClassicFlowStep10 : ClassicFlowBaseStep
{
    public List<Element> Avatars = new();
    public int delay_between_mask_reveal = 800;

    protected override void OnBound()
    {
        showAllMasksOnEnable = false;
        // Seat view 8 is indexed, so nine are needed; with fewer, Avatars keeps its empty list and
        // Run's loop is skipped.
        if (Screen is { playersUI.Count: > 8 } screen)
        {
            Avatars = [screen.playersUI[3].Element, screen.playersUI[6].Element, screen.playersUI[8].Element];
            MaskTargets = Avatars.Select(a => a.Rect).ToArray();
        }
    }

    protected override async Task Run()
    {
        Guide("Every hand the buttons turn clockwise.", tap: true);
        for (var i = 0; i < 3 && i < Avatars.Count; i++)
        {
            await Wait(delay_between_mask_reveal);
            Spotlight(i);
            Bounce(Avatars[i]);
        }

        WaitForTap();
        SkipUsable();
    }
}
