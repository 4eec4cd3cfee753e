/*
 * Checks when the join reminder is due, using a real PreferenceStore in a temporary directory. The
 * cadence test writes a record, asks ShouldShow at the fixed Now and reads the record back,
 * because asking can itself change what is stored. xUnit builds a new instance for each case, so
 * every case starts with an empty directory, which Dispose removes.
 */
using Engine;
using TexasHoldem.UI;

namespace Client.Tests.Clubs;

/// <summary>The join reminder's cadence from its stored record.</summary>
public sealed class JoinClubReminderTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 3, 5, 12, 0, 0, TimeSpan.Zero);
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-reminder-").FullName;

    [Theory]
    [InlineData(2, 23, false)]
    [InlineData(2, 25, true)]
    [InlineData(5, 25, true)]
    [InlineData(6, 29 * 24, false)]
    [InlineData(6, 31 * 24, true)]
    public void The_reminder_waits_a_day_or_after_more_than_five_closes_a_month(int closes, int hoursAgo, bool shown)
    {
        var preferences = new PreferenceStore(_dir);
        var shownAt = Now.AddHours(-hoursAgo).ToUnixTimeSeconds();
        JoinClubReminder.Write(preferences, new JoinClubReminder.ConditionsData { shownAt = shownAt, numberOfTimesDismissed = closes });

        Assert.Equal(shown, JoinClubReminder.ShouldShow(preferences, Now));
        var record = JoinClubReminder.Read(preferences);
        Assert.Equal(shownAt, record.shownAt);
        // Being shown after more than five closes starts the count again: 6 closes from 31 * 24
        // hours ago read back as 0, while 5 closes from 25 hours ago stay 5.
        Assert.Equal(closes > 5 && shown ? 0 : closes, record.numberOfTimesDismissed);
    }

    [Fact]
    public void No_record_shows_the_reminder_and_the_record_is_compact_json()
    {
        var preferences = new PreferenceStore(_dir);
        Assert.True(JoinClubReminder.ShouldShow(preferences, Now));
        JoinClubReminder.Write(preferences, new JoinClubReminder.ConditionsData { shownAt = 5, numberOfTimesDismissed = 1 });
        Assert.Equal("{\"shownAt\":5,\"numberOfTimesDismissed\":1}", preferences.GetString(JoinClubReminder.ConditionsKey));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
