using Core;
using Engine;

namespace TexasHoldem.UI;

/// <summary>Called by events in the local seat's pocket-card clips: turns the cards over and ends the deal.</summary>
public class MyPlayerPocketCardsAnimationEvents : Component
{
    public UIMyPocketCard? pocketCardA;
    public UIMyPocketCard? pocketCardB;

    public void SetPocketCardAFront() => pocketCardA?.SetCardFront();

    public void SetPocketCardBFront() => pocketCardB?.SetCardFront();

    public void SetPocketCardABack() => pocketCardA?.SetCardBack();

    public void SetPocketCardBBack() => pocketCardB?.SetCardBack();

    /// <summary>The local deal has ended: the first turn of the hand may start.</summary>
    public void OnAnimationCompleted() => EventManager.OnPocketCardsAnimationDone();
}
