/*
 * Plays a sleep or an enter clip on the player that belongs to the requested effect. UpdateState
 * looks up the player and its two clips through Parts, so the effects run independently of one
 * another. They meet only in ResetVFXs, which puts all four to sleep at the start and again when a
 * wait is cancelled.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The four seat effects, each on its own clip player.</summary>
public class VFXAnimController : AnimController
{
    public ClipPlayer? Timeout_Controller;
    public ClipPlayer? AllinCircle_Controller;
    public ClipPlayer? Win_Controller;
    public ClipPlayer? AllinExplode_Controller;

    public AnimationClip? timeout_sleep;
    public AnimationClip? allinCircle_sleep;
    public AnimationClip? win_sleep;
    public AnimationClip? allinExplode_sleep;
    public AnimationClip? timeout_enter;
    public AnimationClip? allinCircle_enter;
    public AnimationClip? win_enter;
    public AnimationClip? allinExplode_enter;

    protected override void Start()
    {
        ResetVFXs();
    }

    public async Task UpdateState(VFXAnimType type, VFXAnimState newState, CancellationTokenSource? cts)
    {
        try
        {
            // Inside the try, so an unknown effect type is logged before it is rethrown.
            var (player, sleep, enter) = Parts(type);
            switch (newState)
            {
                case VFXAnimState.Sleep:
                    PlayOn(player, sleep);
                    break;
                case VFXAnimState.Enter:
                    await WaitClip(PlayOn(player, enter), TokenOf(cts));
                    // The explosion goes back to sleep by itself once its clip ends; the other
                    // effects stay on their enter clip until Sleep is requested.
                    if (type == VFXAnimType.AllinExplode)
                    {
                        PlayOn(player, sleep);
                    }

                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelling one effect puts all four to sleep, not just the one that was being
            // awaited.
            ResetVFXs();
        }
        catch (Exception e)
        {
            LogFailure(e);
            throw;
        }
    }

    /// <summary>
    /// Sleep waits for no clip, so these calls finish without a pending wait and do not lead back
    /// here through the cancel path.
    /// </summary>
    public void ResetVFXs()
    {
        UpdateState(VFXAnimType.Win, VFXAnimState.Sleep, null).Forget();
        UpdateState(VFXAnimType.Timeout, VFXAnimState.Sleep, null).Forget();
        UpdateState(VFXAnimType.AllinCircle, VFXAnimState.Sleep, null).Forget();
        UpdateState(VFXAnimType.AllinExplode, VFXAnimState.Sleep, null).Forget();
    }

    private (ClipPlayer? Player, AnimationClip? Sleep, AnimationClip? Enter) Parts(VFXAnimType type) => type switch
    {
        VFXAnimType.Timeout => (Timeout_Controller, timeout_sleep, timeout_enter),
        VFXAnimType.AllinCircle => (AllinCircle_Controller, allinCircle_sleep, allinCircle_enter),
        VFXAnimType.Win => (Win_Controller, win_sleep, win_enter),
        VFXAnimType.AllinExplode => (AllinExplode_Controller, allinExplode_sleep, allinExplode_enter),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No such seat effect."),
    };
}
