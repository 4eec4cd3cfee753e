namespace Orbis.Services;

/// <summary>Day counts of the reminders, measured from the end of the tutorial.</summary>
public static class ReminderClock
{
    /// <summary>The days, as a fraction, from a Unix time in seconds to now.</summary>
    public static double DaysSince(long unixSeconds, DateTimeOffset now) => (now - DateTimeOffset.FromUnixTimeSeconds(unixSeconds)).TotalDays;

    /// <summary>When the player finished the tutorial, from the cached profile (0 when never).</summary>
    public static long TutorialCompletedAt(Metagame.Profile profile) => profile.Ftue?.FtueCompleteTimeSec ?? 0;
}
