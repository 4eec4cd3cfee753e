/*
 * Scales the seat's hand-rank label to full size or to nothing; each UpdateState call kills the
 * running tweens and awaits its own, and Start hides the label with a duration of 0.
 */
using Engine;
using Engine.Tweening;

namespace TexasHoldem.UI.Anim;

/// <summary>The seat's hand-rank label, scaled in and out.</summary>
public class HandRankAnimController : AnimController
{
    protected override void Start()
    {
        UpdateState(HandRankAnimState.Hide, null, 0).Forget();
    }

    public async Task UpdateState(HandRankAnimState newState, CancellationTokenSource? cts, float duration)
    {
        try
        {
            Rect.KillTweens();
            switch (newState)
            {
                case HandRankAnimState.Hide:
                    await Rect.TweenScale(0f, duration).AwaitCompletion(TokenOf(cts));
                    break;
                case HandRankAnimState.Show:
                    await Rect.TweenScale(1f, duration).AwaitCompletion(TokenOf(cts));
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // A cancelled animation ends hidden. Passing null keeps the cancelled source out of
            // this call, which could otherwise be cancelled as well.
            UpdateState(HandRankAnimState.Hide, null, 0.2f).Forget();
        }
        catch (Exception e)
        {
            LogFailure(e);
            throw;
        }
    }
}
