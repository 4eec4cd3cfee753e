/*
 * Drives a seat's two bar images from one timer. UpdateState starts or stops the timer and sets
 * how the images look; in between, the timer's OnTimerUpdate event drains the bar through
 * OnTimerActionUpdate. Start subscribes to that event and OnDestroy unsubscribes. The
 * updatingColor flag links the two paths: a turn's start clears it and the first update at or
 * below the colour threshold sets it, so the colour tween is started once per turn.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.Utils;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI.Anim;

/// <summary>The seat's turn timer bar: full at the start, draining with the seat's timer, turning red.</summary>
public class TimerAnimController : AnimController
{
    public static readonly Color FallbackInitialColor = Color.FromBytes(66, 251, 0);
    public static readonly Color FallbackFinalColor = Color.FromBytes(255, 0, 0);

    public Image? _timerBar;
    public Image? _timerBarBackground;
    public Timer? _actionTimer;
    public bool updatingColor;

    /// <summary>
    /// Kept in a field so that OnDestroy removes the very delegate that Start added.
    /// </summary>
    private Action<float, float, string>? _onUpdate;
    private Action? _onBarFaded;

    protected override void Start()
    {
        try
        {
            _onUpdate ??= OnTimerActionUpdate;
            Require(_actionTimer, "timer").OnTimerUpdate += _onUpdate;
        }
        catch (Exception e)
        {
            LogFailure(e);
            throw;
        }
    }

    protected override void OnDestroy()
    {
        if (_actionTimer != null && _onUpdate != null)
        {
            _actionTimer.OnTimerUpdate -= _onUpdate;
        }
    }

    /// <summary>
    /// The returned task is already complete: awaiting it waits neither for the fade of a stop nor
    /// for the turn to run out.
    /// </summary>
    public Task UpdateState(TimerAnimState state, float time, CancellationTokenSource? cts)
    {
        switch (state)
        {
            case TimerAnimState.Start:
                // Tweens left from the last turn must be killed before the colours are set, or
                // they would go on writing over them.
                ResetBar();
                var initial = UIManager.Instance?.timerInitialColor ?? FallbackInitialColor;
                Require(_timerBar, "bar").Color = initial;
                Require(_timerBarBackground, "bar background").Color = initial;
                var timer = Require(_actionTimer, "timer");
                // The length is set before the timer restarts; OnTimerActionUpdate reads it again
                // as the duration of the colour tween.
                timer.time = time;
                timer.RestartTimer();
                timer.StartTimer();
                updatingColor = false;
                break;
            case TimerAnimState.Stop:
                _actionTimer?.StopTimer();
                var bar = Require(_timerBar, "bar");
                var background = Require(_timerBarBackground, "bar background");
                // A bar already faded out and full (a seat that had no turn) has nothing to fade.
                if (bar.Color.A == 0 && background.Color.A == 0 && bar.FillAmount == 1 && !Tween.IsTweening(bar) && !Tween.IsTweening(background))
                {
                    break;
                }

                // A turn can end while the colour tween is still running, and that tween would
                // compete with the fade for the same colour.
                bar.KillTweens();
                background.KillTweens();
                background.TweenFade(0, 0.2f);
                // The refill waits until the bar is transparent, so the jump back to full is not
                // seen. It also leaves the bar in the state that the check above skips.
                _onBarFaded ??= () =>
                {
                    if (_timerBar != null)
                    {
                        _timerBar.FillAmount = 1;
                    }
                };
                bar.TweenFade(0, 0.2f).OnComplete(_onBarFaded);
                break;
        }

        return Task.CompletedTask;
    }

    public virtual void OnTimerActionUpdate(float timeLeft, float timeScaled, string timeFormatted)
    {
        var bar = Require(_timerBar, "bar");
        // timeScaled runs opposite to the bar: 0.25 gives a fill of 0.75 and no colour change, 0.4
        // gives 0.6 and starts the tween to the final colour.
        bar.FillAmount = 1 - timeScaled;
        if (bar.FillAmount <= 0.66f && !updatingColor)
        {
            var final = UIManager.Instance?.timerFinalColor ?? FallbackFinalColor;
            var duration = _actionTimer?.time ?? 0;
            bar.TweenColor(final, duration);
            Require(_timerBarBackground, "bar background").TweenColor(final, duration);
            updatingColor = true;
        }
    }

    private void ResetBar()
    {
        var bar = Require(_timerBar, "bar");
        var background = Require(_timerBarBackground, "bar background");
        bar.KillTweens();
        background.KillTweens();
        // Opaque at once: a fade of no length would only do the same at the next tween step.
        Opaque(bar);
        Opaque(background);
        bar.FillAmount = 1;
    }

    private static void Opaque(Image image)
    {
        var color = image.Color;
        color.A = 1;
        image.Color = color;
    }

    /// <summary>
    /// Names the element and the missing part in the exception, which a plain null reference
    /// failure would not.
    /// </summary>
    private T Require<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException("The turn timer on '" + Element.Name + "' has no " + what + ".");
}
