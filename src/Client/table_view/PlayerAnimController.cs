/*
 * Plays the clip for a seat's pose and holds references to the seat's other controllers, so one
 * object leads to them all. It does not drive those controllers itself. UpdateState picks the
 * clip, and Start puts the seat to sleep until a first state arrives.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The seat's pose; it also carries the seat's other controllers for the facade.</summary>
public class PlayerAnimController : AnimController
{
    public PocketCardsAnimController? PocketCardsController;
    public StakeAnimController? StakeController;
    public CardDealAnimController? CardDealController;
    public HandRankAnimController? HandRankController;
    public VFXAnimController? VFXController;
    public InfoHolderAnimController? InfoHolderController;
    public TimerAnimController? TimerController;

    public AnimationClip? _idle;
    public AnimationClip? _sleep;
    public AnimationClip? _check;
    public AnimationClip? _fold;
    public AnimationClip? _turn;
    public AnimationClip? _default;
    public AnimationClip? _showdown;

    protected override void Start()
    {
        UpdateState(PlayerAnimState.Sleep, null).Forget();
    }

    /// <summary>
    /// Idle, Sleep and Fold start their clip and return at once, while Check, Turn, Showdown and
    /// Action finish only when the clip does. A caller awaiting Fold therefore does not wait for
    /// its end.
    /// </summary>
    public async Task UpdateState(PlayerAnimState newState, CancellationTokenSource? cts)
    {
        try
        {
            switch (newState)
            {
                case PlayerAnimState.Idle:
                    Play(_idle);
                    break;
                case PlayerAnimState.Sleep:
                    Play(_sleep);
                    break;
                case PlayerAnimState.Fold:
                    Play(_fold);
                    break;
                case PlayerAnimState.Check:
                    await PlayAndWait(_check, TokenOf(cts));
                    break;
                case PlayerAnimState.Turn:
                    await PlayAndWait(_turn, TokenOf(cts));
                    break;
                case PlayerAnimState.Showdown:
                    await PlayAndWait(_showdown, TokenOf(cts));
                    break;
                case PlayerAnimState.Action:
                    await PlayAndWait(_default, TokenOf(cts));
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // Cancellation ends in Idle and is not passed on. This second call takes no token, as
            // the old one is already cancelled.
            UpdateState(PlayerAnimState.Idle, null).Forget();
        }
        catch (Exception e)
        {
            LogFailure(e);
            throw;
        }
    }
}
