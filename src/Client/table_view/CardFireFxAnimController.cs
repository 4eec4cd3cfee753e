using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The fire effect on one card.</summary>
public class CardFireFxAnimController : AnimController
{
    public AnimationClip? _sleep;
    public AnimationClip? _exit;
    public AnimationClip? _enter;

    protected override void Start()
    {
        UpdateFireFx(FireFXState.Sleep, null).Forget();
    }

    public async Task UpdateFireFx(FireFXState state, CancellationTokenSource? cts)
    {
        cts ??= new CancellationTokenSource();
        isPlaying = true;
        try
        {
            switch (state)
            {
                case FireFXState.Sleep:
                    Play(_sleep);
                    break;
                case FireFXState.Exit:
                    Play(_exit);
                    break;
                case FireFXState.Enter:
                    await PlayAndWait(_enter, cts.Token);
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
