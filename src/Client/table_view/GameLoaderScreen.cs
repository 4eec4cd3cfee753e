/*
 * Slides the two curtains between offset 0 (shut) and the open offsets, and runs a waiting action
 * after they shut. Both show methods go through Close, which builds a sequence paced by the left
 * curtain; HideScreen slides both back, at once or through HideScreenDelayed. The click gate is
 * set while the left curtain moves and cleared when it arrives, and the canvas group blocks clicks
 * from the start of closing to the end of opening.
 */
using Engine;
using Engine.Animation;
using Engine.Tweening;
using TexasHoldem.Data;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>
/// The curtain loader: two panels slide together over everything, the logo enters, and what waited for the
/// curtains runs 1 s after they are shut; they slide apart when the table or the lobby is ready.
/// </summary>
public partial class GameLoaderScreen : BaseScreen
{
    public const float OpenRightX = 1500;
    public const float OpenLeftX = -1500;

    public RectTransform? leftPart;
    public RectTransform? rightPart;
    public Animator? logoAnimator;

    /// <summary>
    /// Non-null while a delayed hide is pending; showing, hiding or asking for a new delay cancels
    /// it.
    /// </summary>
    private CancellationTokenSource? _delayedHide;

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        _canvasGroup = GetComponent<Engine.UI.CanvasGroup>() ?? AddComponent<Engine.UI.CanvasGroup>();
        _canvasGroup.BlocksRaycasts = false;
        HideScreen();
        IsInitialized = true;
    }

    public override void ShowScreen() => Close(null);

    /// <summary>Closes the curtains and runs the action 1 s after they are shut.</summary>
    public void ShowScreenExperimental(Action? action) => Close(action ?? NoAction);

    public override void HideScreen()
    {
        IsVisible = false;
        CancelDelayedHide();
        if (rightPart != null)
        {
            ScreenSlide.X(rightPart, OpenRightX);
        }

        if (leftPart == null)
        {
            // With no left curtain there is no slide to report its end, so the click blocking is
            // lifted directly.
            Opened();
            return;
        }

        ScreenSlide.X(leftPart, OpenLeftX, Opened, SetFlag);
    }

    /// <summary>Opens the curtains after that many seconds of real time.</summary>
    public void HideScreenDelayed(float delay)
    {
        // A new request replaces the pending one, so the last delay asked for counts.
        CancelDelayedHide();
        _delayedHide = new CancellationTokenSource();
        HideLater(delay, _delayedHide.Token).Forget();
    }

    private static void NoAction()
    {
    }

    private void Close(Action? action)
    {
        IsVisible = true;
        CancelDelayedHide();
        if (rightPart != null)
        {
            // Runs beside the sequence rather than in it, so both curtains move together.
            ScreenSlide.X(rightPart, 0);
        }

        var sequence = Tween.Sequence().SetTarget(this);
        if (leftPart != null)
        {
            sequence.Append(ScreenSlide.X(leftPart, 0, Shut, () =>
            {
                SetFlag();
                if (_canvasGroup != null)
                {
                    _canvasGroup.BlocksRaycasts = true;
                }
            }));
        }
        else
        {
            // Without a left curtain the sequence still reaches Shut, so the logo trigger and the
            // action that follows keep their order.
            sequence.AppendCallback(Shut);
        }

        if (action != null)
        {
            // A plain ShowScreen passes null and ends its sequence at Shut, without this pause.
            sequence.AppendInterval(1f);
            sequence.AppendCallback(action);
        }
    }

    private void Shut()
    {
        logoAnimator?.SetTrigger(Constants.TRIGGER_ENTER);
        ClearFlag();
    }

    private void Opened()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
        }

        ClearFlag();
    }

    private async Task HideLater(float delay, CancellationToken token)
    {
        try
        {
            await FrameTask.DelayRealtime(TimeSpan.FromSeconds(delay), token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        // Cleared first, so the cancel inside HideScreen does not act on the very wait that has
        // just finished.
        _delayedHide = null;
        HideScreen();
    }

    private void CancelDelayedHide()
    {
        _delayedHide?.Cancel();
        _delayedHide = null;
    }

    private static void SetFlag() => ClickGate.Set(true);

    private static void ClearFlag() => ClickGate.Set(false);
}
