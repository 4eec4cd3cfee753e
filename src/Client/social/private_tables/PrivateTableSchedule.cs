using System.Globalization;

namespace TexasHoldem.UI;

/// <summary>
/// The schedule form's arithmetic: the start time of a weekday and a 12-hour clock time, the form's values for a
/// new table and for an existing one, and the sentence that describes a schedule. The local clock and zone are
/// given, so every rule can be checked in any zone.
/// </summary>
public static class PrivateTableSchedule
{
    public static readonly string[] Weekdays = ["Sunday", "Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday"];
    public static readonly string[] Repeats = ["Once", "Every week", "Every 2 weeks", "Every month"];
    public static readonly string[] Hours = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12"];
    public static readonly string[] Minutes = ["00", "15", "30", "45"];

    /// <summary>The 24-hour hour of a 12-hour clock hour: 12 AM is 0, 12 PM is 12.</summary>
    public static int Hour24(int hour12, bool am) => am ? (hour12 == 12 ? 0 : hour12) : (hour12 == 12 ? 12 : hour12 + 12);

    /// <summary>
    /// The start in unix seconds: the next local <paramref name="weekday"/> (Sunday 0) at H:m:00 from the local
    /// date, a week later when that moment has passed, converted with the offset in force at that moment.
    /// </summary>
    public static long StartTime(int weekday, int hour12, bool am, int minute, DateTimeOffset now, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(now, zone);
        var days = ((weekday - (int)local.DayOfWeek) % 7 + 7) % 7;
        var wall = new DateTime(local.Year, local.Month, local.Day, Hour24(hour12, am), minute, 0, DateTimeKind.Unspecified).AddDays(days);
        if (wall < local.DateTime)
        {
            wall = wall.AddDays(7);
        }

        // A wall time skipped by a clock change is taken an hour later.
        if (zone.IsInvalidTime(wall))
        {
            wall = wall.AddHours(1);
        }

        return new DateTimeOffset(wall, zone.GetUtcOffset(wall)).ToUnixTimeSeconds();
    }

    /// <summary>The form's values for a new table: today, the next whole hour's clock face, minute "00".</summary>
    public static (int Weekday, int HourIndex, bool Am) NewFormValues(DateTimeOffset now, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(now, zone);
        var hour = local.Hour;
        return hour > 11 ? ((int)local.DayOfWeek, hour - 12, false) : ((int)local.DayOfWeek, hour, true);
    }

    /// <summary>The form's values for an existing table: its local weekday, hour, half-day and nearest minute entry.</summary>
    public static (int Weekday, int HourIndex, bool Am, int MinuteIndex) EditFormValues(long startTime, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(startTime), zone);
        var am = local.Hour < 12;
        var hour12 = local.Hour % 12 == 0 ? 12 : local.Hour % 12;
        var minuteIndex = 0;
        for (var i = 1; i < Minutes.Length; i++)
        {
            if (Math.Abs(int.Parse(Minutes[i], CultureInfo.InvariantCulture) - local.Minute) < Math.Abs(int.Parse(Minutes[minuteIndex], CultureInfo.InvariantCulture) - local.Minute))
            {
                minuteIndex = i;
            }
        }

        return ((int)local.DayOfWeek, hour12 - 1, am, minuteIndex);
    }

    /// <summary>"Every Week on Wednesday at 9.30 evening time GMT +3" with the zone part coloured.</summary>
    public static string Sentence(int repeat, int weekday, string hourText, string minuteText, bool am, TimeSpan offset)
    {
        var prefix = repeat switch
        {
            1 => "Every Week on ",
            2 => "Every 2 Weeks on ",
            3 => "Every Month on ",
            _ => "On ",
        };
        var hours = (int)offset.TotalHours;
        var gmt = hours < 0 ? hours.ToString(CultureInfo.InvariantCulture) : "+" + hours.ToString(CultureInfo.InvariantCulture);
        return prefix + Weekdays[((weekday % 7) + 7) % 7] + " at " + hourText + "." + minuteText + " " + (am ? "morning" : "evening")
            + " time <color=#6AE8EC>GMT " + gmt + "</color>";
    }

    /// <summary>A scheduled start in local time, "MMMM dd, hh:mm tt"; empty when it cannot be shown.</summary>
    public static string FormatStart(long startTime, TimeZoneInfo zone)
    {
        try
        {
            return TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(startTime), zone).ToString("MMMM dd, hh:mm tt", CultureInfo.InvariantCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            return string.Empty;
        }
    }

    /// <summary>The stake "small/big" of a big blind (the small blind is half, rounded down).</summary>
    public static string Stake(long bigBlind) =>
        (bigBlind / 2).ToString(CultureInfo.InvariantCulture) + "/" + bigBlind.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stake index a slider value snaps to over n stakes, and the snapped value.</summary>
    public static (int Index, float Value) SnapStake(float value, float min, float max, int n)
    {
        if (n <= 1)
        {
            return (0, min);
        }

        var step = (max - min) / (n - 1);
        var k = (int)MathF.Round((value - min) / step, MidpointRounding.AwayFromZero);
        k = Math.Clamp(k, 0, n - 1);
        return (k, min + step * k);
    }
}
