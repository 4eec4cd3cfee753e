/*
 * Plays the pot's clips for a requested TablePotAnimState, using the play and wait helpers of
 * AnimController. Enter, Exit and Flip complete when their clip has finished, while Idle and Sleep
 * only start theirs and return. Exit leads on into Sleep, and so does a cancelled wait.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The pot: enters, exits, idles and sleeps on the base layer; the chip flip overlays on the action layer.</summary>
public class TablePotAnimController : AnimController
{
    public const int BaseLayer = 0;
    public const int ActionLayer = 1;

    public AnimationClip? _idle;
    public AnimationClip? _enter;
    public AnimationClip? _exit;
    public AnimationClip? _sleep;
    public AnimationClip? _flip;

    protected override void Start()
    {
        UpdateState(TablePotAnimState.Sleep, null).Forget();
    }

    /// <summary>
    /// Cancellation is absorbed here, so an awaiting caller sees normal completion; other
    /// exceptions are logged and rethrown.
    /// </summary>
    public async Task UpdateState(TablePotAnimState newState, CancellationTokenSource? cts)
    {
        try
        {
            switch (newState)
            {
                case TablePotAnimState.Enter:
                    await PlayAndWait(_enter, TokenOf(cts), BaseLayer);
                    break;
                case TablePotAnimState.Exit:
                    await PlayAndWait(_exit, TokenOf(cts), BaseLayer);
                    await UpdateState(TablePotAnimState.Sleep, cts);
                    break;
                case TablePotAnimState.Flip:
                    var flip = Play(_flip, ActionLayer);
                    // Rewinds the clip so that a flip requested during an earlier one starts from
                    // its first frame.
                    flip.Time = 0;
                    await WaitClip(flip, TokenOf(cts));
                    break;
                case TablePotAnimState.Idle:
                    Play(_idle, BaseLayer);
                    break;
                case TablePotAnimState.Sleep:
                    Play(_sleep, BaseLayer);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // Passes null because the caller's source is already cancelled. This puts the base
            // layer to sleep even when the interrupted clip was a flip on the action layer.
            UpdateState(TablePotAnimState.Sleep, null).Forget();
        }
        catch (Exception e)
        {
            LogFailure(e);
            throw;
        }
    }
}
