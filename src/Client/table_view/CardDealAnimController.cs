/*
 * Plays a seat's deal clips through UpdateState, which Start calls to set the idle pose. Calls for
 * card A and card B share the inherited isPlaying flag: each waits for it to clear, holds it
 * during its own clip and then releases it. Idle skips that queue and plays at once.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The deal of a seat's two cards; deal clips are served one at a time.</summary>
public class CardDealAnimController : AnimController
{
    /// <summary>Never written; kept for the scene data.</summary>
    public CardDealAnimState currentState;

    public AnimationClip? _idle;
    public AnimationClip? _cardA;
    public AnimationClip? _cardB;

    private Func<bool>? _isPlayingCheck;

    protected override void Start()
    {
        UpdateState(CardDealAnimState.Idle, null).Forget();
    }

    public async Task UpdateState(CardDealAnimState newState, CancellationTokenSource? cts)
    {
        try
        {
            switch (newState)
            {
                case CardDealAnimState.Idle:
                    Play(_idle);
                    break;
                case CardDealAnimState.CardA:
                case CardDealAnimState.CardB:
                    if (isPlaying)
                    {
                        _isPlayingCheck ??= () => !isPlaying;
                        await FrameTask.WaitUntil(_isPlayingCheck);
                    }

                    isPlaying = true;
                    try
                    {
                        await PlayAndWait(newState == CardDealAnimState.CardA ? _cardA : _cardB, TokenOf(cts));
                    }
                    finally
                    {
                        // Released on cancellation and failure too; otherwise the next card would
                        // wait on the flag for good.
                        isPlaying = false;
                    }

                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // A cancelled deal falls back to the idle pose and ends normally for its caller, while
            // other exceptions are logged and rethrown.
            UpdateState(CardDealAnimState.Idle, null).Forget();
        }
        catch (Exception e)
        {
            LogFailure(e);
            throw;
        }
    }
}
