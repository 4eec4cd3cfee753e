/*
 * Plays the chip flight and returns to sleep, keeping an optional state machine in step with the
 * clips. UpdateState plays the clip and Fire sends the matching trigger; a finished or cancelled
 * flight ends in Sleep either way.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The pot's chips flying to a winning seat.</summary>
public class WinChipAnimController : AnimController
{
    public AnimationClip? _sleep;
    public AnimationClip? _moveTowards;

    public const string TriggerMoveTowards = "MoveTowards";
    public const string TriggerSleep = "Sleep";

    /// <summary>The win chips' state machine, if any: it follows the clips, and its move state carries the win-chips behaviour.</summary>
    public Animator? stateAnimator;

    protected override void Start()
    {
        UpdateState(WinChipAnimState.Sleep, null).Forget();
    }

    public async Task UpdateState(WinChipAnimState newState, CancellationTokenSource? cts)
    {
        // Stays true for the whole flight, and the finally block clears it on success,
        // cancellation and failure alike.
        isPlaying = true;
        try
        {
            switch (newState)
            {
                case WinChipAnimState.Sleep:
                    Play(_sleep);
                    Fire(TriggerSleep);
                    break;
                case WinChipAnimState.MoveTowards:
                    // Fired before the wait, so the state machine is in its move state during the
                    // flight and leaves it on the Sleep trigger afterwards.
                    Fire(TriggerMoveTowards);
                    await PlayAndWait(_moveTowards, TokenOf(cts));
                    Play(_sleep);
                    Fire(TriggerSleep);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            UpdateState(WinChipAnimState.Sleep, null).Forget();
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

    private void Fire(string trigger)
    {
        if (stateAnimator == null)
        {
            return;
        }

        // Clears the opposite trigger first, so an unused one cannot later pull the state machine
        // back.
        stateAnimator.ResetTrigger(trigger == TriggerSleep ? TriggerMoveTowards : TriggerSleep);
        stateAnimator.SetTrigger(trigger);
    }
}
