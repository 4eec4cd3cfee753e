using Engine;
using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The pot's chips flying to a winning seat.</summary>
public class WinChipAnimController : AnimController
{
    public AnimationClip? _sleep;
    public AnimationClip? _moveTowards;

    protected override void Start()
    {
        UpdateState(WinChipAnimState.Sleep, null).Forget();
    }

    public async Task UpdateState(WinChipAnimState newState, CancellationTokenSource? cts)
    {
        cts ??= new CancellationTokenSource();
        isPlaying = true;
        try
        {
            switch (newState)
            {
                case WinChipAnimState.Sleep:
                    Play(_sleep);
                    break;
                case WinChipAnimState.MoveTowards:
                    await PlayAndWait(_moveTowards, cts.Token);
                    Play(_sleep);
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
}
