/*
 * Shows and hides one seat's win amount through a single entry point, UpdateState. Enter switches
 * the background on and lets the text drop in, while Idle switches the background off. A cancelled
 * drop falls back to Idle by itself, so the caller sees a normal end rather than an exception.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace TexasHoldem.UI.Anim;

/// <summary>The winner's information: its background and the win amount dropping in.</summary>
public class InfoHolderAnimController : AnimController
{
    public Element? Winner_BG;
    public RectTransform? Win_Text;

    protected override void Start()
    {
        UpdateState(InfoHolderAnimState.Idle, null).Forget();
    }

    public async Task UpdateState(InfoHolderAnimState newState, CancellationTokenSource? cts)
    {
        isPlaying = true;
        try
        {
            switch (newState)
            {
                case InfoHolderAnimState.Enter:
                    Winner_BG?.SetActive(true);
                    var text = Win_Text ?? throw new InvalidOperationException("The win information on '" + Element.Name + "' has no text.");
                    // The text starts 15 units low on each entry, so a second win bounces in again
                    // instead of finding it already at 0.
                    text.AnchoredPosition = new Vector2(0, -15);
                    await text.TweenAnchorPosY(0, 0.25f).SetEase(Ease.OutBounce).AwaitCompletion(TokenOf(cts));
                    break;
                case InfoHolderAnimState.Idle:
                    Winner_BG?.SetActive(false);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // The tween is killed first, or it would go on moving the text after the return to
            // Idle.
            Win_Text?.KillTweens();
            UpdateState(InfoHolderAnimState.Idle, null).Forget();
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
