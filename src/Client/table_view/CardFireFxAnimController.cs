using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The fire effect on one card.</summary>
public class CardFireFxAnimController : AnimController
{
    public AnimationClip? _sleep;
    public AnimationClip? _exit;
    public AnimationClip? _enter;

    /// <summary>The flame burns or is going out: it was lit and has not been put to sleep since.</summary>
    public bool IsLit { get; private set; }

    protected override void Start()
    {
        UpdateFireFx(FireFXState.Sleep, null).Forget();
    }

    public async Task UpdateFireFx(FireFXState state, CancellationTokenSource? cts)
    {
        isPlaying = true;
        try
        {
            switch (state)
            {
                case FireFXState.Sleep:
                    IsLit = false;
                    Play(_sleep);
                    break;
                case FireFXState.Exit:
                    // The exit fades from full flame: played on a flame that is out it would flare up first.
                    Play(IsLit ? _exit : _sleep);
                    IsLit = false;
                    break;
                case FireFXState.Enter:
                    IsLit = true;
                    await PlayAndWait(_enter, TokenOf(cts));
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            UpdateFireFx(FireFXState.Sleep, null).Forget();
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
