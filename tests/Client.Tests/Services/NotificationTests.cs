/*
 * Exercises local notifications from LocalNotificationAndroid through DesktopNotificationCenter
 * down to a recording bus, and the NotificationModule that routes requests between the local and
 * push services. Posting only schedules; a notification reaches the bus when Poll is given a time
 * at or after its fire time. Tests read the outcome from the center's History and CheckStatus and
 * from the bus's Calls. BrokenStatusPlatform takes the center's place where the platform itself
 * has to fail.
 */
using Client.Tests.Core;
using Orbis.Interfaces;
using Orbis.Notification;
using Orbis.Services;

namespace Client.Tests.Services;

public class NotificationTests
{
    /// <summary>
    /// A fixed UTC time, so fire times and polls are exact and do not depend on the machine's
    /// clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc);

    private sealed class Rig
    {
        /// <summary>
        /// Builds the chain from the bus upwards and initializes the local service, so a test can
        /// post at once. Pass false to act as a desktop without a session bus.
        /// </summary>
        public Rig(bool busAvailable = true)
        {
            Bus = new RecordingBus { Available = busAvailable };
            // The lambda reads Clock on each call, so a change to the property is seen by the
            // center that already exists.
            Center = new DesktopNotificationCenter(Bus, () => Clock);
            Local = new LocalNotificationAndroid(Center);
            Local.Initialize();
        }

        public DateTime Clock { get; set; } = Now;

        public RecordingBus Bus { get; }

        public DesktopNotificationCenter Center { get; }

        public LocalNotificationAndroid Local { get; }

        /// <summary>
        /// Derives the body from the title, so "first" is posted with "first text", and sets the
        /// fire time relative to the fixed Now. The result is the service's answer on whether the
        /// request was accepted.
        /// </summary>
        public bool Post(LocalNotificationId id, string title, TimeSpan inFuture) =>
            Local.PostNotification(new CustomNotification(id, title, title + " text", Now + inFuture));
    }

    internal sealed class RecordingBus : IDesktopNotificationBus
    {
        /// <summary>
        /// Incremented before it is returned, so the first notification shown gets id 41. The
        /// "Close:41" expectations in the tests rest on this.
        /// </summary>
        private uint _next = 40;

        public bool Available { get; set; } = true;

        public List<string> Calls { get; } = new();

        /// <summary>
        /// When unavailable it returns null with a reason and records nothing, so Calls lists only
        /// the notifications that were shown.
        /// </summary>
        public uint? Notify(string summary, string body, out string? failure)
        {
            failure = Available ? null : "there is no session bus";
            if (!Available)
            {
                return null;
            }

            Calls.Add("Notify:" + summary + "|" + body);
            return ++_next;
        }

        /// <summary>
        /// Unlike Notify, this records the call even when the bus is unavailable, and reports the
        /// availability as its result.
        /// </summary>
        public bool Close(uint notificationId)
        {
            Calls.Add("Close:" + notificationId);
            return Available;
        }
    }

    [Fact]
    public void Posting_an_id_again_while_it_is_scheduled_leaves_one_notification_with_the_second_request()
    {
        var rig = new Rig();

        Assert.True(rig.Post(LocalNotificationId.Forgot_Free_Chips, "first", TimeSpan.FromHours(1)));
        Assert.True(rig.Post(LocalNotificationId.Forgot_Free_Chips, "second", TimeSpan.FromHours(2)));

        // The second post finds id 10000 still scheduled and becomes an update, so there is no
        // second Send and the later title, text and time replace the earlier ones.
        Assert.Equal(["Send:10000", "Update:10000"], rig.Center.History);
        Assert.Equal(("second", "second text", Now.AddHours(2)), (rig.Center.Find(10000)!.Title, rig.Center.Find(10000)!.Text, rig.Center.Find(10000)!.FireTimeUtc));
        Assert.Equal(LocalNotificationStatus.Scheduled, rig.Center.CheckStatus(10000));
        Assert.Equal(("icon_small", "icon_large", true), (rig.Center.Find(10000)!.SmallIcon, rig.Center.Find(10000)!.LargeIcon, rig.Center.Find(10000)!.BigTextStyle));
    }

    [Fact]
    public void A_notification_is_shown_through_the_desktop_service_when_its_time_comes()
    {
        var rig = new Rig();
        var received = new List<LocalNotificationIntent>();
        rig.Center.NotificationReceived += received.Add;
        rig.Post(LocalNotificationId.Daily_Ready, "Daily bonus", TimeSpan.FromMinutes(30));

        // One minute early nothing may be shown. The poll at exactly 30 minutes shows it, which
        // makes the fire time inclusive, and the poll at 31 must not show it again.
        rig.Center.Poll(Now.AddMinutes(29));
        Assert.Empty(rig.Bus.Calls);

        rig.Center.Poll(Now.AddMinutes(30));
        rig.Center.Poll(Now.AddMinutes(31));

        Assert.Equal(["Notify:Daily bonus|Daily bonus text"], rig.Bus.Calls);
        Assert.Equal(LocalNotificationStatus.Delivered, rig.Center.CheckStatus(10002));
        // Assert.Single returns the one element, so this checks both that the event was raised
        // once and what it carried.
        Assert.Equal(new LocalNotificationIntent(10002, "Daily bonus", "Daily bonus text", "local"), Assert.Single(received));
    }

    [Fact]
    public void Posting_over_a_shown_notification_removes_it_and_schedules_the_new_one_under_the_same_id()
    {
        var rig = new Rig();
        rig.Post(LocalNotificationId.Login_Reminder, "come back", TimeSpan.Zero);
        // A zero delay makes the notification due at Now, so this poll shows it as bus id 41
        // before it is posted over.
        rig.Center.Poll(Now);

        Assert.True(rig.Post(LocalNotificationId.Login_Reminder, "come back again", TimeSpan.FromDays(3)));

        // The bus is closed with the id it handed out, 41, while the center goes on using 10005
        // for the replacement.
        Assert.Equal("Close:41", rig.Bus.Calls[^1]);
        Assert.Equal(LocalNotificationStatus.Scheduled, rig.Center.CheckStatus(10005));
        Assert.Equal("come back again", rig.Center.Find(10005)!.Title);
    }

    [Fact]
    public void Cancelling_removes_a_scheduled_or_shown_notification_and_an_unknown_id_is_left_alone()
    {
        var rig = new Rig();
        rig.Post(LocalNotificationId.Challange_Reminder, "challenge", TimeSpan.Zero);
        rig.Post(LocalNotificationId.FTUE_Challange_Reminder, "later", TimeSpan.FromDays(1));
        // Shows the zero-delay notification and leaves the one due in a day scheduled, so both
        // states are there to be cancelled.
        rig.Center.Poll(Now);
        var before = rig.Center.History.Count;

        rig.Local.CancelNotification(LocalNotificationId.Free_Chips_Ready);
        // Cancelling an id that was never posted must not add a history entry either.
        Assert.Equal(before, rig.Center.History.Count);

        rig.Local.CancelNotification(LocalNotificationId.Challange_Reminder);
        rig.Local.CancelNotification(LocalNotificationId.FTUE_Challange_Reminder);

        Assert.Equal(LocalNotificationStatus.Unknown, rig.Center.CheckStatus(10003));
        Assert.Equal(LocalNotificationStatus.Unknown, rig.Center.CheckStatus(10004));
        Assert.Contains("Close:41", rig.Bus.Calls);
    }

    [Fact]
    public void Starting_clears_the_shown_notifications_once_and_registers_the_local_channel()
    {
        var bus = new RecordingBus();
        var center = new DesktopNotificationCenter(bus, () => Now);
        var first = new LocalNotificationAndroid(center);
        first.Initialize();
        // Posted and polled so that one notification is on display when the second service starts.
        first.PostNotification(new CustomNotification(LocalNotificationId.Free_Chips_Ready, "chips", "ready", Now));
        center.Poll(Now);

        var second = new LocalNotificationAndroid(center);
        second.Initialize();
        // The repeated call checks that starting again does no harm: one notification was shown,
        // so exactly one Close may appear on the bus.
        second.Initialize();

        Assert.Equal(LocalNotificationStatus.Unknown, center.CheckStatus(10001));
        Assert.Single(bus.Calls, c => c.StartsWith("Close:"));
        Assert.Equal(
            new NotificationChannel("local", "Default Channel", "Generic notifications", "Default", false, false, false, false, "Private"),
            center.Channels["local"]);
    }

    [Fact]
    public void Without_a_notification_service_notifications_are_recorded_and_one_warning_is_written()
    {
        using var log = new LogCapture();
        var rig = new Rig(busAvailable: false);

        rig.Post(LocalNotificationId.Forgot_Free_Chips, "a", TimeSpan.Zero);
        rig.Post(LocalNotificationId.Daily_Ready, "b", TimeSpan.Zero);
        // Both notifications are due, so the center meets the missing bus twice in this poll.
        rig.Center.Poll(Now);

        // Without a bus the entries are "Recorded" and the status still becomes Delivered, so they
        // do not stay scheduled and come up again.
        Assert.Equal(["Send:10000", "Send:10002", "Recorded:10000", "Recorded:10002"], rig.Center.History);
        Assert.Equal(LocalNotificationStatus.Delivered, rig.Center.CheckStatus(10000));
        Assert.True(rig.Center.ServiceUnavailable);
        // Two notifications failed but one warning is expected; its text in brackets is the
        // failure reason given by RecordingBus.Notify.
        Assert.Single(log.Warnings, w => w.Contains("Desktop notifications are not available (there is no session bus)"));
    }

    /// <summary>
    /// A platform whose CheckStatus always throws and whose Send can be made to throw, used to
    /// check that LocalNotificationAndroid handles both. Its calls are kept in Sent.
    /// </summary>
    private sealed class BrokenStatusPlatform : ILocalNotificationPlatform
    {
        public List<string> Sent { get; } = new();

        public bool SendFails { get; set; }

        /// <summary>
        /// Empty accessors satisfy the interface without storing subscribers, as this platform
        /// never raises the event.
        /// </summary>
        public event Action<LocalNotificationIntent>? NotificationReceived
        {
            add { }
            remove { }
        }

        public void RegisterChannel(NotificationChannel channel)
        {
        }

        /// <summary>
        /// Acts as if the application had been opened from notification 10004, which is why
        /// Initialize is expected to cancel that id.
        /// </summary>
        public LocalNotificationIntent? GetLastIntent() => new(10004, "opened", "from tray", "local");

        public void CancelAllDisplayed() => Sent.Add("CancelAll");

        public LocalNotificationStatus CheckStatus(int id) => throw new InvalidOperationException("status unavailable");

        public void Send(LocalNotificationRequest notification, string channelId, int id)
        {
            // Throws before anything is added to Sent, so a refused send leaves no trace in the
            // expected list.
            if (SendFails)
            {
                throw new InvalidOperationException("scheduler refused");
            }

            Sent.Add("Send:" + id + ":" + channelId);
        }

        public void Update(LocalNotificationRequest notification, string channelId, int id) => Sent.Add("Update:" + id);

        public void Cancel(int id) => Sent.Add("Cancel:" + id);
    }

    [Fact]
    public void A_request_whose_status_cannot_be_read_is_sent_as_new_and_a_failing_send_answers_false_with_one_line()
    {
        using var log = new LogCapture();
        var platform = new BrokenStatusPlatform();
        var local = new LocalNotificationAndroid(platform);
        local.Initialize();

        // CheckStatus throws here, yet the post must succeed and go out as a Send, not an Update.
        Assert.True(local.PostNotification(new CustomNotification(LocalNotificationId.Forgot_Free_Chips, "t", "m", Now)));
        platform.SendFails = true;
        Assert.False(local.PostNotification(new CustomNotification(LocalNotificationId.Forgot_Free_Chips, "t", "m", Now)));
        // A null request must answer false like a refused send, instead of throwing to the caller.
        Assert.False(local.PostNotification((CustomNotification)null!));

        // Opened from a notification: that one is removed along with the whole tray.
        Assert.Equal(["CancelAll", "Cancel:10004", "Send:10000:local"], platform.Sent);
        // The refused send and the null request account for one error line each. The unreadable
        // status must not add a line with this prefix.
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[Notification] Failed to schedule notification ")));
    }

    [Fact]
    public void The_module_posts_and_cancels_locally_and_sends_prompt_and_tags_to_the_push_provider()
    {
        var rig = new Rig();
        var push = new UnsubscribedPushProvider();
        var oneSignal = new OneSignalService(() => null, push);
        var module = new NotificationModule();
        // The module receives a push service and a local service, and each call below must reach
        // the right one.
        module.Initialize([oneSignal, rig.Local]);

        Assert.True(module.PostNotification(NotificationType.Local, new CustomNotification(LocalNotificationId.Daily_Ready, "d", "m", Now)));
        module.CancelNotification(LocalNotificationId.Daily_Ready);
        module.AddTag("challenges", "false");
        module.ShowNativePopUp();

        // Only the post and the cancel reach the local center. The tag must have gone to the push
        // service alone, since the local service throws on AddTag, as the last assertion shows.
        Assert.Equal(["Send:10002", "Cancel:10002"], rig.Center.History);
        var tags = push.Sdk.Calls.Single(c => c.Call == "SendTags");
        Assert.Equal("false", tags["challenges"]);
        Assert.Single(push.Sdk.Calls, c => c.Call == "PromptForPushNotifications");
        // Push notifications cannot be posted as a CustomNotification through the module; the call
        // throws instead of being dropped.
        Assert.Throws<NotImplementedException>(() => module.PostNotification(NotificationType.OneSignal, new CustomNotification(LocalNotificationId.Daily_Ready, "d", "m", Now)));
        // The list holds two local services, and the module must reject it with an
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => module.Initialize([rig.Local, new LocalNotificationAndroid(rig.Center)]));
        Assert.Throws<NotImplementedException>(() => rig.Local.AddTag("a", "b"));
    }

    [Fact]
    public void The_ids_are_the_fixed_numbers_of_each_reminder()
    {
        // GetValues returns the members sorted by number, so adding, removing or renumbering one
        // breaks this list. The other tests rely on these ids as well, for example 10002 for
        // Daily_Ready.
        Assert.Equal(
            [10000, 10001, 10002, 10003, 10004, 10005, 10006],
            Enum.GetValues<LocalNotificationId>().Select(id => (int)id));
    }
}
