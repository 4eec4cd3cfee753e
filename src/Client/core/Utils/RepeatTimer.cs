namespace TexasHoldem.Utils;

/// <summary>A repeating interval advanced by its owner with the frame time.</summary>
public class RepeatTimer
{
    private readonly float _timeCheck;
    private float _t;

    public RepeatTimer(float timeCheck, string timerName)
    {
        _timeCheck = timeCheck;
        TimerName = timerName;
    }

    public event Action? OnTimerTick;

    public string TimerName { get; }

    /// <summary>Time gathered since the last tick, in seconds.</summary>
    public float Accumulated => _t;

    public void Update(float deltaTime)
    {
        _t += deltaTime;
        if (_t >= _timeCheck)
        {
            // The part beyond the interval is dropped: the next interval counts from this update.
            _t = 0f;
            OnTimerTick?.Invoke();
        }
    }
}
