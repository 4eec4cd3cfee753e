namespace TexasHoldem.GameModes;

/// <summary>The time left on a seat's turn clock.</summary>
public static class TurnClock
{
    /// <summary>Whole seconds from now to a unix-seconds deadline, truncated toward zero (negative when past).</summary>
    public static int SecondsUntil(long unixTime, DateTimeOffset now)
    {
        var deadline = Math.Clamp(unixTime, DateTimeOffset.MinValue.ToUnixTimeSeconds(), DateTimeOffset.MaxValue.ToUnixTimeSeconds());
        var span = DateTimeOffset.FromUnixTimeSeconds(deadline) - now;
        return (int)Math.Clamp(Math.Truncate(span.TotalSeconds), int.MinValue, int.MaxValue);
    }
}
