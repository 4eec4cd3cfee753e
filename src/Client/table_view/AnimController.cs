using Engine;
using Engine.Animation;
using TexasHoldem.Utils;

namespace TexasHoldem.UI.Anim;

/// <summary>
/// Base of the table's animation controllers: one per animated piece, each playing its clips on a clip player and
/// waiting a clip by its length in game time. A cancelled state change returns the piece to its rest state.
/// </summary>
public abstract class AnimController : Component
{
    /// <summary>Plays this controller's clips.</summary>
    public ClipPlayer? Controller;

    /// <summary>Set while a state change runs.</summary>
    public bool isPlaying;

    /// <summary>The clip last started through <see cref="Controller"/>.</summary>
    public ClipState? State;

    public virtual void ResetState()
    {
    }

    /// <summary>Starts a clip on the given player and layer and records it.</summary>
    protected ClipState PlayOn(ClipPlayer? player, AnimationClip? clip, int layer = 0)
    {
        if (player == null)
        {
            throw new InvalidOperationException(GetType().Name + " on '" + Element.Name + "' has no clip player.");
        }

        if (clip == null)
        {
            throw new InvalidOperationException(GetType().Name + " on '" + Element.Name + "' misses a clip.");
        }

        var state = player.Play(clip, layer);
        if (ReferenceEquals(player, Controller))
        {
            State = state;
        }

        return state;
    }

    protected ClipState Play(AnimationClip? clip, int layer = 0) => PlayOn(Controller, clip, layer);

    /// <summary>Starts a clip and waits its length in game time; cancelling the token ends the wait early.</summary>
    protected ValueTask PlayAndWait(AnimationClip? clip, CancellationToken token, int layer = 0)
    {
        var state = Play(clip, layer);
        return WaitClip(state, token);
    }

    // Read where it is used, as the source itself would be; without a source nothing can cancel the wait, and no
    // source is made for it.
    protected static CancellationToken TokenOf(CancellationTokenSource? cts) => cts?.Token ?? CancellationToken.None;

    protected static ValueTask WaitClip(ClipState state, CancellationToken token) =>
        FrameTask.DelaySeconds(state.Length, token);

    /// <summary>Writes an unexpected failure of a state change to the error log.</summary>
    protected void LogFailure(Exception e)
    {
        Debugger.LogError(e.ToString(), DebugType.Info);
    }

    protected static bool IsCancellation(Exception e) => e is OperationCanceledException;
}
