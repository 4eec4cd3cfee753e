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
            // The text changes once a second (once a minute from an hour on); the frames between reuse it.
            var left = Math.Max(0f, LeftTime);
            var whole = TimeSpan.FromSeconds(left).Ticks / TimeSpan.TicksPerSecond;
            if (whole == _formattedSecond)
            {
                return _formatted;
            }

            _formattedSecond = whole;
            if (whole < UnderAnHour.Length)
            {
                _formatted = UnderAnHour[whole];
                return _formatted;
            }

            // From an hour on the seconds are not shown: keep the same string until the minute changes.
            Span<char> buffer = stackalloc char[32];
            var written = TryFormatRemaining(left, buffer, out var length) ? length : 0;
            if (!buffer[..written].SequenceEqual(_formatted))
            {
                _formatted = new string(buffer[..written]);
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

    // Every text under an hour, made once for the process (about 140 KB), so a running countdown allocates nothing.
    private static readonly string[] UnderAnHour = BuildUnderAnHour();

    private static string[] BuildUnderAnHour()
    {
        var texts = new string[3600];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = FormatRemaining(i);
        }

        return texts;
    }

    /// <summary>As <see cref="FormatRemaining"/>, the texts under an hour made only once.</summary>
    public static string FormatRemainingCached(float seconds)
    {
        var whole = (int)Math.Max(0f, seconds);
        return whole < UnderAnHour.Length ? UnderAnHour[whole] : FormatRemaining(seconds);
    }

    /// <summary>"1d 02h 03m" from a day on, "02h 03m" from an hour on, else "3m 05s"; fractions dropped.</summary>
    public static string FormatRemaining(float seconds)
    {
        Span<char> buffer = stackalloc char[32];
        return TryFormatRemaining(seconds, buffer, out var written) ? new string(buffer[..written]) : string.Empty;
    }

    private static bool TryFormatRemaining(float seconds, Span<char> destination, out int written)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0f, seconds));
        var format = span.TotalDays >= 1 ? @"d\d\ hh\h\ mm\m" : span.TotalHours >= 1 ? @"hh\h\ mm\m" : @"m\m\ ss\s";
        return span.TryFormat(destination, out written, format, CultureInfo.InvariantCulture);
    }
}
