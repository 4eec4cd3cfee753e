/*
 * Feeds fixed clocks and zones to PrivateTableSchedule, which turns the form's picks into a start
 * time and a stored start back into picks, and checks the texts and slider steps made from them.
 * The zones are built in the test, so the results don't depend on where it runs. Two further tests
 * cover the list row: which prompt a token balance leads to, and which picture a scheduled table
 * gets. Weekdays are numbered from Sunday as 0 throughout.
 */
using TexasHoldem.UI;

namespace Client.Tests.PrivateTables;

/// <summary>The schedule form's arithmetic in several zones, with the local clock given.</summary>
public sealed class PrivateTableScheduleTests
{
    /// <summary>
    /// A custom zone has one fixed offset and no daylight saving rules, so an expected time holds
    /// on any date.
    /// </summary>
    private static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone("T" + hours, TimeSpan.FromHours(hours), "T" + hours, "T" + hours);

    /// <summary>
    /// Several rows put the UTC date and the local date on different days, so a weekday taken from
    /// UTC would give the wrong start: 02:00 UTC on Tuesday is Monday 21:00 at -5.
    /// </summary>
    [Theory]
    // zone, now (UTC), weekday, hour, am, minute -> expected local start
    [InlineData(3, "2026-03-02T22:30:00Z", 2, 9, true, 0, "2026-03-03T09:00:00+03:00")]   // local Tue 01:30: this Tuesday
    [InlineData(3, "2026-03-02T22:30:00Z", 1, 9, true, 0, "2026-03-09T09:00:00+03:00")]   // Monday: the coming one
    [InlineData(-5, "2026-03-03T02:00:00Z", 1, 11, false, 0, "2026-03-02T23:00:00-05:00")] // local Mon 21:00: tonight, not a week late
    [InlineData(-5, "2026-03-03T02:00:00Z", 1, 8, false, 30, "2026-03-09T20:30:00-05:00")] // already past: a week later
    [InlineData(0, "2026-03-02T10:00:00Z", 2, 12, true, 0, "2026-03-03T00:00:00+00:00")]   // 12 AM is midnight
    [InlineData(0, "2026-03-02T10:00:00Z", 1, 12, false, 15, "2026-03-02T12:15:00+00:00")] // 12 PM is noon
    [InlineData(9, "2026-03-07T14:59:00Z", 0, 1, false, 45, "2026-03-08T13:45:00+09:00")]  // Saturday night: Sunday
    public void The_start_is_the_next_local_weekday_at_the_chosen_time(double zone, string now, int weekday, int hour, bool am, int minute, string expected)
    {
        var start = PrivateTableSchedule.StartTime(weekday, hour, am, minute, DateTimeOffset.Parse(now), Zone(zone));
        // Compared as Unix seconds, so the offset in the expected text only fixes the instant:
        // 09:00+03:00 equals 06:00Z.
        Assert.Equal(DateTimeOffset.Parse(expected).ToUnixTimeSeconds(), start);
    }

    /// <summary>
    /// Twelve counts as zero within its half of the day: 12 AM is 0, 12 PM is 0 + 12 = 12, and 1 PM
    /// is 1 + 12 = 13.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(12, true, 0)]
    [InlineData(12, false, 12)]
    [InlineData(1, false, 13)]
    public void Twelve_hour_times_become_twenty_four_hour_ones(int hour, bool am, int expected) =>
        Assert.Equal(expected, PrivateTableSchedule.Hour24(hour, am));

    [Theory]
    [InlineData("14:20", "3", false)]
    [InlineData("09:10", "10", true)]
    [InlineData("23:05", "12", false)]
    [InlineData("11:40", "12", true)]
    public void A_new_schedule_shows_the_coming_hour(string time, string hourText, bool am)
    {
        var now = DateTimeOffset.Parse("2026-03-04T" + time + ":00Z");
        var (weekday, index, isAm) = PrivateTableSchedule.NewFormValues(now, TimeZoneInfo.Utc);
        // 4 March 2026 is a Wednesday, day 3 from Sunday.
        Assert.Equal(3, weekday);
        // The returned value is an index into Hours, so the text is looked up and the test does
        // not rely on the order of the picker.
        Assert.Equal(hourText, PrivateTableSchedule.Hours[index]);
        Assert.Equal(am, isAm);
    }

    /// <summary>
    /// The picker has quarter hours only. 12:52 becomes 45, which is 7 minutes away, while the next
    /// full hour is 8.
    /// </summary>
    [Theory]
    [InlineData("21:45", "9", false, "45")]
    [InlineData("09:15", "9", true, "15")]
    [InlineData("00:05", "12", true, "00")]
    [InlineData("12:52", "12", false, "45")]
    public void Editing_loads_the_tables_hour_half_and_nearest_minute(string time, string hourText, bool am, string minute)
    {
        // The start passes through Unix seconds and has to come back in the table's zone: 00:05 at
        // +2 is 22:05 UTC on Tuesday, yet the form must show Wednesday.
        var start = DateTimeOffset.Parse("2026-03-04T" + time + ":00+02:00").ToUnixTimeSeconds();
        var (weekday, index, isAm, minuteIndex) = PrivateTableSchedule.EditFormValues(start, Zone(2));
        Assert.Equal(3, weekday);
        Assert.Equal(hourText, PrivateTableSchedule.Hours[index]);
        Assert.Equal(am, isAm);
        Assert.Equal(minute, PrivateTableSchedule.Minutes[minuteIndex]);
    }

    /// <summary>
    /// The first number picks the opening words: 0 gives a single date, 1 every week and 3 every
    /// month.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "9", "30", false, 3.0, "Every Week on Wednesday at 9.30 evening time <color=#6AE8EC>GMT +3</color>")]
    [InlineData(0, 0, "12", "00", true, -4.5, "On Sunday at 12.00 morning time <color=#6AE8EC>GMT -4</color>")]
    [InlineData(3, 6, "7", "15", true, 5.5, "Every Month on Saturday at 7.15 morning time <color=#6AE8EC>GMT +5</color>")]
    public void The_sentence_tells_the_schedule(int repeat, int weekday, string hour, string minute, bool am, double offset, string text) =>
        Assert.Equal(text, PrivateTableSchedule.Sentence(repeat, weekday, hour, minute, am, TimeSpan.FromHours(offset)));

    /// <summary>
    /// Five stakes between 0 and 1 lie 0.25 apart. 0.6 / 0.25 is 2.4, which rounds to index 2 and
    /// the value 0.5. 0.374 lies just below the midpoint 0.375 and so falls back to index 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 2, 0.5f)]
    [InlineData(0.1f, 0, 0f)]
    [InlineData(0.99f, 4, 1f)]
    [InlineData(0.374f, 1, 0.25f)]
    public void The_stake_slider_snaps_to_a_stake(float value, int index, float snapped)
    {
        var (k, v) = PrivateTableSchedule.SnapStake(value, 0, 1, 5);
        Assert.Equal(index, k);
        Assert.Equal(snapped, v, 3);
    }

    /// <summary>
    /// The half is a whole-number division, so 25 gives 12 and the remainder is dropped.
    /// </summary>
    [Theory]
    [InlineData(50, "25/50")]
    [InlineData(25, "12/25")]
    public void The_stake_halves_the_big_blind(long bigBlind, string stake) => Assert.Equal(stake, PrivateTableSchedule.Stake(bigBlind));

    /// <summary>
    /// Two tokens are the least that lead to the plain confirmation. Exactly one leads to the gift
    /// prompt, and zero or a negative balance to the refusal.
    /// </summary>
    [Theory]
    [InlineData(5, PrivateTableListItem.JoinChoice.Confirm)]
    [InlineData(2, PrivateTableListItem.JoinChoice.Confirm)]
    [InlineData(1, PrivateTableListItem.JoinChoice.GiftToken)]
    [InlineData(0, PrivateTableListItem.JoinChoice.Insufficient)]
    [InlineData(-1, PrivateTableListItem.JoinChoice.Insufficient)]
    public void The_join_prompt_follows_the_tokens(long tokens, PrivateTableListItem.JoinChoice choice) =>
        Assert.Equal(choice, PrivateTableListItem.ChooseJoin(tokens));

    /// <summary>
    /// A null picture means that Initialize must leave the sprite as it was. The value 7 is outside
    /// the named looks and checks that an unknown number is tolerated.
    /// </summary>
    [Theory]
    [InlineData(Api.TableBackground.Classic, Api.TableMode.PrivateClassic)]
    [InlineData(Api.TableBackground.Rapid, Api.TableMode.Rapid)]
    [InlineData(Api.TableBackground.Unspecified, null)]
    [InlineData((Api.TableBackground)7, null)]
    public void A_scheduled_rows_picture_follows_the_two_known_looks_and_any_other_keeps_it(Api.TableBackground background, Api.TableMode? picture)
    {
        using var host = new Engine.HeadlessHost(new Engine.GameHostOptions { PersistPreferences = false });
        host.MakeCurrent();
        var row = PrivateTableListItem.CreateTemplate(new Engine.Element("List"));
        var before = TexasHoldem.Art.LobbyArt.Table(Api.TableMode.Rapid);
        row.tableView.Sprite = before;
        row.Initialize(new Metagame.ScheduledTable { Id = "t", Background = background, BigBlind = 100, MaxPlayers = 5, UserId = "someone" });
        // Same compares references, so this also relies on LobbyArt.Table returning one and the
        // same object each time a mode is asked for.
        Assert.Same(picture is { } mode ? TexasHoldem.Art.LobbyArt.Table(mode) : before, row.tableView.Sprite);
    }

    [Fact]
    public void A_start_is_shown_in_local_time()
    {
        var start = DateTimeOffset.Parse("2026-03-05T14:07:00Z").ToUnixTimeSeconds();
        // 14:07 UTC is 17:07 at +3, shown on the twelve-hour clock as 05:07 PM.
        Assert.Equal("March 05, 05:07 PM", PrivateTableSchedule.FormatStart(start, Zone(3)));
    }
}
