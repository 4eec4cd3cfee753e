/*
 * Flies the bet chips by playing the enter clip to its end and then re-entering UpdateState for
 * the idle pose, so a caller awaiting Enter resumes once the chips are back at rest.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>A seat's bet chips flying to the pot.</summary>
public class ChipAnimController : AnimController
{
    public AnimationClip? _idle;
    public AnimationClip? _enter;

    protected override void Start()
    {
        UpdateState(ChipAnimState.Idle, null).Forget();
    }

    public async Task UpdateState(ChipAnimState newState, CancellationTokenSource? cts)
    {
        isPlaying = true;
        try
        {
            switch (newState)
            {
                case ChipAnimState.Idle:
                    Play(_idle);
                    break;
                case ChipAnimState.Enter:
                    await PlayAndWait(_enter, TokenOf(cts));
                    await UpdateState(ChipAnimState.Idle, cts);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelled in flight, the chips drop to the idle pose and the caller's task completes
            // without an error. Passing null keeps the cancelled source out of this call.
            UpdateState(ChipAnimState.Idle, null).Forget();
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
}
