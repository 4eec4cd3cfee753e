/*
 * Plays the showdown reveal of a remote seat and clears its marks afterwards. The reveal sets a
 * trigger on the card animator and awaits the matching clip.
 */
using Engine;

namespace TexasHoldem.UI;

/// <summary>Every seat but the local one: its cards stay face down until a showdown reveals them.</summary>
public class OpponentPlayerUI : PlayerUI
{
    public override void ResetAllPocketCardsTriggers()
    {
        base.ResetAllPocketCardsTriggers();
        // Clears a reveal trigger that was set but not yet used, which could otherwise fire in the
        // next hand.
        pocketCardsAnimator.ResetTrigger(_triggerShowdown);
    }

    public override async Task RevealPocketCards(CancellationTokenSource? cts)
    {
        pocketCardsAnimator.SetTrigger(_triggerShowdown);
        await (Anim?.UpdatePocketCards(uiTablePosition, TexasHoldem.UI.Anim.PocketCardsState.Reveal, cts) ?? Task.CompletedTask);
    }

    public override async Task ShowdownFinished(CancellationTokenSource? cts)
    {
        pocketCard1.ShowGlow(false);
        pocketCard2.ShowGlow(false);
        pocketCard1.HideCardFireFx(null).Forget();
        pocketCard2.HideCardFireFx(null).Forget();
        await base.ShowdownFinished(cts);
    }

    public override void Disabled()
    {
        base.Disabled();
        // Switched off as a whole; the idle, enter and reveal clips switch the holder on again.
        pocketCardsHolder.SetActive(false);
    }
}
