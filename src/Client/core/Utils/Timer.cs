using System.Globalization;
using TexasHoldem.Interfaces;

namespace TexasHoldem.Utils;

/// <summary>
/// Frame-driven countdown. The owner sets a duration, starts it and listens; on the frame the count reaches the
/// duration the last update (0 left) comes first, then the finish, both with the timer already stopped.
/// </summary>
public partial class Timer : IInitializable
{
    public float time;
    private bool _started;

    public float CurrentTime { get; set; }

    public bool TimerFinished { get; private set; }

    public bool IsInitialized { get; private set; }

    public event Action? OnTimerStarted;

    /// <summary>Seconds left, elapsed fraction, remaining time as text.</summary>
    public event Action<float, float, string>? OnTimerUpdate;

    public event Action? OnTimerFinished;

    /// <summary>Whether the timer is counting.</summary>
    public bool IsRunning => _started;

    public float LeftTime => Math.Max(0f, time - CurrentTime);

    public float ScaledTime => CurrentTime / time;

    public string FormattedTimeV2
    {
        get
        {
            // The text changes once a second; the frames between reuse it instead of formatting it anew.
            var whole = TimeSpan.FromSeconds(Math.Max(0f, LeftTime)).Ticks / TimeSpan.TicksPerSecond;
            if (whole != _formattedSecond)
            {
                _formatted = FormatRemainingCached(LeftTime);
                _formattedSecond = whole;
            }

            return _formatted;
        }
    }

    private long _formattedSecond = -1;
    private string _formatted = string.Empty;

    public void Initialize()
    {
        IsInitialized = true;
    }

    public void SetNewTime(float newTime)
    {
        // A time from a hostile or broken profile must not overflow the countdown's text every frame.
        time = TexasHoldem.Data.Constants.ClampCountdownSeconds(newTime);
        CurrentTime = 0f;
    }

    public void StartTimer()
    {
        TimerFinished = false;
        _started = true;
        OnTimerStarted?.Invoke();
    }

    public void StopTimer()
    {
        _started = false;
    }

    public void RestartTimer()
    {
        _started = false;
        CurrentTime = 0f;
    }

    public void ForceTimerFinishedEvent()
    {
        TimerFinished = true;
        OnTimerFinished?.Invoke();
    }

    /// <summary>One frame step of <paramref name="deltaTime"/> seconds of scaled game time.</summary>
    public void TimerTick(float deltaTime)
    {
        if (!_started)
        {
            return;
        }

        CurrentTime += deltaTime;
        var left = time - CurrentTime;
        if (left <= 0f)
        {
            left = 0f;
        }

        if (time <= CurrentTime)
        {
            _started = false;
            TimerFinished = true;
            OnTimerUpdate?.Invoke(0f, ElapsedFraction(), FormattedTimeV2);
            OnTimerFinished?.Invoke();
            return;
        }

        TimerFinished = false;
        OnTimerUpdate?.Invoke(left, ElapsedFraction(), FormattedTimeV2);
    }

    // A zero duration counts as fully elapsed rather than reporting an infinite fraction.
    private float ElapsedFraction() => time > 0f ? CurrentTime / time : 1f;

    // The texts of the last hour, made once each, so the turn timers of a table allocate nothing once warm.
    private static readonly string?[] RecentTexts = new string?[3600];

    /// <summary>As <see cref="FormatRemaining"/>, keeping the texts under an hour.</summary>
    public static string FormatRemainingCached(float seconds)
    {
        var whole = (int)Math.Max(0f, seconds);
        if (whole >= RecentTexts.Length)
        {
            return FormatRemaining(seconds);
        }

        return RecentTexts[whole] ??= FormatRemaining(whole);
    }

    /// <summary>"1d 02h 03m" from a day on, "02h 03m" from an hour on, else "3m 05s"; fractions dropped.</summary>
    public static string FormatRemaining(float seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0f, seconds));
        if (span.TotalDays >= 1)
        {
            return span.ToString(@"d\d\ hh\h\ mm\m", CultureInfo.InvariantCulture);
        }

        if (span.TotalHours >= 1)
        {
            return span.ToString(@"hh\h\ mm\m", CultureInfo.InvariantCulture);
        }

        return span.ToString(@"m\m\ ss\s", CultureInfo.InvariantCulture);
    }
}
