/*
 * Reveals the first three community cards, lights the board, then lights the strength display as
 * the strength goes to 60. Run's spotlight indexes follow the order set in OnBound: 0 is the
 * board, 1 the strength holder.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The flop: the first community cards and the new strength.</summary>
public class ClassicFlowStep11 : ClassicFlowBaseStep
{
    public int delay = 1000;

    protected override void OnBound()
    {
        showAllMasksOnEnable = false;
        if (Screen is { } screen && screen.communityCards.Count > 0 && screen.communityCards[0].Element.Parent is { } board && screen.handStrengthHolder is { } strength)
        {
            MaskTargets = [board.Rect, strength.Rect];
        }
    }

    protected override async Task Run()
    {
        // Five seats have put in 50 each before the flop: 5 x 50 = 250.
        SetTablePot(250);
        flow.gameMode.RevealCards(Board(Api.HandPhase.Flop, "Ac", "Ad", "2h"));
        await Wait(2 * delay);
        Spotlight(0);
        Guide("These are " + H("community cards") + ", dealt on the second betting round called \"The Flop\".", tap: true);
        await Wait(delay);
        Spotlight(1);
        // Written to the flow's shared PocketCards, so the value outlasts this step.
        flow.PocketCards.Strength = 60;
        flow.gameMode.OnHandStrengthMessageReceived(flow.PocketCards);
        await Wait(delay);
        WaitForTap();
        SkipUsable();
    }
}
