/*
 * Checks which come-back notification LoginNotificationReminder schedules when the game loses
 * focus, judged by the time since the player finished the tutorial. Rig joins the reminder to a
 * real notification module and desktop center over a recording bus, and one settable clock, Now,
 * serves both. Tests move that clock and raise focus changes through Focus, then read the center's
 * schedule and history.
 */
using Engine;
using Orbis.CrashLog;
using Orbis.Notification;
using Orbis.Services;

namespace Client.Tests.Services;

public class LoginNotificationReminderTests
{
    /// <summary>
    /// The fixed instant from which player ages are counted, so results do not depend on the day
    /// the tests run.
    /// </summary>
    private static readonly DateTimeOffset TutorialEnd = new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);

    private sealed class Rig : IDisposable
    {
        private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });

        public Rig()
        {
            Center = new DesktopNotificationCenter(new NotificationTests.RecordingBus(), () => Now.UtcDateTime);
            var local = new LocalNotificationAndroid(Center);
            local.Initialize();
            Module.Initialize([local]);
            Reminder = new Element("Reminder").AddComponent<LoginNotificationReminder>();
            // These are functions, so the reminder reads the present state when it asks, and a
            // test can alter the module or the clock after construction.
            Reminder.Metagame = () => Metagame;
            Reminder.Notifications = () => Module;
            Reminder.UtcNow = () => Now;
        }

        public DateTimeOffset Now { get; set; }

        /// <summary>
        /// Ready and with a profile from the start; a test that needs otherwise changes it. The
        /// tutorial's end is given in Unix seconds.
        /// </summary>
        public MetagameModule Metagame { get; } = new(() => null!, () => new CrashLogModule())
        {
            IsInitialized = true,
            playerProfile = new Metagame.Profile { Ftue = new Metagame.Ftue { FtueCompleteTimeSec = TutorialEnd.ToUnixTimeSeconds() } },
        };

        public NotificationModule Module { get; } = new();

        public DesktopNotificationCenter Center { get; }

        public LoginNotificationReminder Reminder { get; }

        public void Focus(bool focused, double daysAfterTutorial)
        {
            // The clock is moved before the event is raised, because the handler works out the
            // player's age from it.
            Now = TutorialEnd.AddDays(daysAfterTutorial);
            Reminder.OnFocusChanged(focused);
        }

        public void Dispose() => _host.Dispose();
    }

    /// <summary>
    /// Below three days the reminder is 10006, due 24 hours later; from three days on it is 10005,
    /// due after 72. The rows 2.99 and 3.0 pin the boundary: exactly three days already counts as
    /// the older player.
    /// </summary>
    [Theory]
    [InlineData(1.0, 10006, "We miss you gambler!", "Maybe play Rapid mode for a quick game?", 24.0)]
    [InlineData(2.99, 10006, "We miss you gambler!", "Maybe play Rapid mode for a quick game?", 24.0)]
    [InlineData(3.0, 10005, "Your Chips caught some dust!", "We are Calling you back. Dont fold on us.", 72.0)]
    [InlineData(40.0, 10005, "Your Chips caught some dust!", "We are Calling you back. Dont fold on us.", 72.0)]
    public void Losing_focus_schedules_the_come_back_notification_of_the_players_age(double days, int id, string title, string text, double hoursLater)
    {
        using var rig = new Rig();

        rig.Focus(false, days);

        var scheduled = rig.Center.Find(id)!;
        Assert.Equal((title, text), (scheduled.Title, scheduled.Text));
        Assert.Equal(rig.Now.UtcDateTime.AddHours(hoursLater), scheduled.FireTimeUtc);
        // One history entry means one send, so the notification of the other age group was not
        // scheduled beside it.
        Assert.Single(rig.Center.History);
    }

    [Fact]
    public void Regaining_focus_after_the_three_day_mark_cancels_the_new_player_reminder_too()
    {
        using var rig = new Rig();

        rig.Focus(false, 2.9);
        // At 2.9 days 10006 was scheduled, but at 3.1 the age rule points to 10005. Cancelling by
        // present age alone would leave 10006 pending.
        rig.Focus(true, 3.1);

        Assert.Equal(LocalNotificationStatus.Unknown, rig.Center.CheckStatus(10006));
        Assert.Equal(LocalNotificationStatus.Unknown, rig.Center.CheckStatus(10005));
    }

    [Fact]
    public void Nothing_is_scheduled_before_the_metagame_module_is_ready_or_without_a_profile()
    {
        using var rig = new Rig();
        // The two conditions are tried one at a time: first a profile without a ready module, then
        // a ready module without a profile.
        rig.Metagame.IsInitialized = false;
        rig.Focus(false, 1);

        rig.Metagame.IsInitialized = true;
        rig.Metagame.playerProfile = null;
        rig.Focus(false, 1);

        Assert.Empty(rig.Center.History);
    }
}
