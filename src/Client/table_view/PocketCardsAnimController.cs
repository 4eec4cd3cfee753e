/*
 * Plays the clips of a seat's pocket cards one state at a time and keeps in currentState the last
 * state that settled. Start rests the cards in Sleep, after which callers drive UpdateState; its
 * Fold and Exit branches play their clip to the end and then call the method again for Sleep.
 * RevealSmall reads that record and needs a finished Reveal before it. UpdateUICardState is
 * independent of the clips and passes a fire state to one card's effect.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>A seat's two pocket cards: enter, fold, reveal, exit and their rests; one fire effect per card.</summary>
public class PocketCardsAnimController : AnimController
{
    public AnimationClip? _idle;
    public AnimationClip? _sleep;
    public AnimationClip? _fold;
    public AnimationClip? _enter;
    public AnimationClip? _reveal;
    public AnimationClip? _revealSmall;
    public AnimationClip? _exit;
    public CardFireFxAnimController? _pocketCard1;
    public CardFireFxAnimController? _pocketCard2;

    /// <summary>The last settled state.</summary>
    public PocketCardsState currentState;

    protected override void Start()
    {
        UpdateState(PocketCardsState.Sleep, null).Forget();
    }

    /// <summary>
    /// A cancellation does not reach the caller: the cards go to Sleep and the task ends normally,
    /// while other exceptions are logged and rethrown.
    /// </summary>
    public async Task UpdateState(PocketCardsState newState, CancellationTokenSource? cts)
    {
        isPlaying = true;
        try
        {
            switch (newState)
            {
                case PocketCardsState.Idle:
                    Play(_idle);
                    currentState = PocketCardsState.Idle;
                    break;
                case PocketCardsState.Sleep:
                    Play(_sleep);
                    currentState = PocketCardsState.Sleep;
                    break;
                case PocketCardsState.Fold:
                    // currentState keeps its earlier value while the clip runs and then becomes
                    // Sleep, never Fold.
                    await PlayAndWait(_fold, TokenOf(cts));
                    await UpdateState(PocketCardsState.Sleep, cts);
                    break;
                case PocketCardsState.Reveal:
                    await PlayAndWait(_reveal, TokenOf(cts));
                    currentState = PocketCardsState.Reveal;
                    break;
                case PocketCardsState.RevealSmall:
                    // After Enter, say, a RevealSmall request plays nothing and completes at once.
                    if (currentState == PocketCardsState.Reveal)
                    {
                        await PlayAndWait(_revealSmall, TokenOf(cts));
                        currentState = PocketCardsState.RevealSmall;
                    }

                    break;
                case PocketCardsState.Exit:
                    await PlayAndWait(_exit, TokenOf(cts));
                    await UpdateState(PocketCardsState.Sleep, cts);
                    break;
                case PocketCardsState.Enter:
                    await PlayAndWait(_enter, TokenOf(cts));
                    currentState = PocketCardsState.Enter;
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // The Sleep branch awaits nothing, so the cards rest and currentState is Sleep before
            // the finally block runs.
            UpdateState(PocketCardsState.Sleep, null).Forget();
        }
        catch (Exception e)
        {
            LogFailure(e);
            throw;
        }
        finally
        {
            isPlaying = false;
        }
    }

    /// <summary>Sets one pocket card's fire effect at once.</summary>
    public void UpdateUICardState(PocketCard card, FireFXState state)
    {
        // Any value but PocketCard2 selects the first card.
        var target = card == PocketCard.PocketCard2 ? _pocketCard2 : _pocketCard1;
        if (target == null)
        {
            throw new InvalidOperationException("The pocket cards on '" + Element.Name + "' have no fire effect for " + card + ".");
        }

        target.UpdateFireFx(state, null).Forget();
    }
}
