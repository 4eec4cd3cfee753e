using Engine;
using Engine.Audio;

namespace TexasHoldem.UI;

/// <summary>Called by events in an opponent's pocket-card clips: the reveal's faces and flip sounds.</summary>
public class OpponentPocketCardsAnimationEvents : Component
{
    public AudioSource? pocketCardACardFlip;
    public AudioSource? pocketCardBCardFlip;

    public void SetPocketCardAFront() => Card(0)?.SetCardFront();

    public void SetPocketCardBFront() => Card(1)?.SetCardFront();

    public void SetPocketCardABack() => Card(0)?.SetCardBack();

    public void SetPocketCardBBack() => Card(1)?.SetCardBack();

    public void PlayPocketCardAFlipSoundFx() => pocketCardACardFlip?.Play();

    public void PlayPocketCardBFlipSoundFx() => pocketCardBCardFlip?.Play();

    // The cards are the first and second child of the object's first child.
    private UICard? Card(int index)
    {
        if (Element.ChildCount == 0)
        {
            return null;
        }

        var holder = Element.GetChild(0);
        return holder.ChildCount > index ? holder.GetChild(index).GetComponent<UICard>() : null;
    }
}
