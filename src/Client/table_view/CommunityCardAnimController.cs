/*
 * Drives one board card through its poses, starting asleep. UpdateState plays the clip of the
 * requested state, and the states that lead to a resting pose call it again for that pose, so one
 * awaited call covers the whole chain. The card's flame is a separate controller with its own
 * state, reached through UpdateFireFx.
 */
using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>One board card: enter, exit, the hover poses and their rests, and the card's fire effect.</summary>
public class CommunityCardAnimController : AnimController
{
    public AnimationClip? _idle;
    public AnimationClip? _enter;
    public AnimationClip? _sleep;
    public AnimationClip? _exit;
    public AnimationClip? _hover;
    public AnimationClip? _enterHover;
    public AnimationClip? _exitHover;
    public CardFireFxAnimController? _fireFxController;

    protected override void Start()
    {
        UpdateState(CommunityCardAnimState.Sleep, null).Forget();
    }

    public async Task UpdateState(CommunityCardAnimState newState, CancellationTokenSource? cts)
    {
        isPlaying = true;
        try
        {
            switch (newState)
            {
                case CommunityCardAnimState.Idle:
                    Play(_idle);
                    break;
                case CommunityCardAnimState.Sleep:
                    Play(_sleep);
                    break;
                case CommunityCardAnimState.Enter:
                    await PlayAndWait(_enter, TokenOf(cts));
                    break;
                case CommunityCardAnimState.Hover:
                    await PlayAndWait(_hover, TokenOf(cts));
                    break;
                case CommunityCardAnimState.Exit:
                    await PlayAndWait(_exit, TokenOf(cts));
                    // Exit rests in Sleep, whereas Enter chains to nothing and leaves the card
                    // where its clip ended.
                    await UpdateState(CommunityCardAnimState.Sleep, cts);
                    break;
                case CommunityCardAnimState.EnterHover:
                    await PlayAndWait(_enterHover, TokenOf(cts));
                    // Hover has a clip that is awaited as well, so EnterHover completes after two
                    // clips, one following the other.
                    await UpdateState(CommunityCardAnimState.Hover, cts);
                    break;
                case CommunityCardAnimState.ExitHover:
                    await PlayAndWait(_exitHover, TokenOf(cts));
                    await UpdateState(CommunityCardAnimState.Idle, cts);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelling in whatever state ends in Sleep, not Idle: a card cancelled during
            // ExitHover goes to sleep too. A chained call handles its own cancellation here, so
            // the outer call then finishes normally.
            UpdateState(CommunityCardAnimState.Sleep, null).Forget();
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

    /// <summary>
    /// Hands back the fire controller's own task, so awaiting it follows the flame and leaves this
    /// card's isPlaying untouched.
    /// </summary>
    public Task UpdateFireFx(FireFXState state, CancellationTokenSource? cts)
    {
        if (_fireFxController == null)
        {
            throw new InvalidOperationException("The board card '" + Element.Name + "' has no fire effect.");
        }

        return _fireFxController.UpdateFireFx(state, cts);
    }
}
