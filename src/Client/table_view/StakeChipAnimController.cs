/*
 * Rests a chip in its idle clip from Start on and plays the landing clip to its end when Enter is
 * requested, returning to idle if that is cancelled.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The chip that lands on a winner's stake.</summary>
public class StakeChipAnimController : AnimController
{
    public AnimationClip? _idle;
    public AnimationClip? _enter;

    protected override void Start()
    {
        UpdateState(StakeChipAnimState.Idle, null).Forget();
    }

    public async Task UpdateState(StakeChipAnimState newState, CancellationTokenSource? cts)
    {
        try
        {
            switch (newState)
            {
                case StakeChipAnimState.Idle:
                    Play(_idle);
                    break;
                case StakeChipAnimState.Enter:
                    await PlayAndWait(_enter, TokenOf(cts));
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // The cancellation ends here, so the awaiting caller sees a normal completion.
            UpdateState(StakeChipAnimState.Idle, null).Forget();
        }
    }
}
