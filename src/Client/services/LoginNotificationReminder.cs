using System.Globalization;
using Engine;
using Orbis.Notification;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// Schedules a come-back notification whenever the application loses focus and cancels it when focus returns:
/// after 24 hours for a player who finished the tutorial less than 3 days ago, after 3 days for everyone else.
/// </summary>
public class LoginNotificationReminder : Component
{
    public const double NewPlayerDays = 3.0;

    public const string NewUserTitle = "We miss you gambler!";
    public const string NewUserText = "Maybe play Rapid mode for a quick game?";
    public const string Title = "Your Chips caught some dust!";
    public const string Text = "We are Calling you back. Dont fold on us.";

    public Func<MetagameModule?> Metagame { get; set; } = () => GameCoordinator.Instance?.metagameModule;

    public Func<NotificationModule?> Notifications { get; set; } = () => GameCoordinator.Instance?.notificationModule;

    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    protected override void OnApplicationFocus(bool focused) => OnFocusChanged(focused);

    public void OnFocusChanged(bool focused)
    {
        var metagame = Metagame();
        if (metagame is not { IsInitialized: true })
        {
            return;
        }

        try
        {
            var profile = metagame.playerProfile ?? throw new InvalidOperationException("The player profile is not loaded.");
            var notifications = Notifications() ?? throw new InvalidOperationException("There is no notification module.");
            var now = UtcNow();
            var newPlayer = ReminderClock.DaysSince(ReminderClock.TutorialCompletedAt(profile), now) < NewPlayerDays;
            if (focused)
            {
                // Both: the one posted at focus loss may be of the other kind when the 3-day mark passed meanwhile.
                notifications.CancelNotification(LocalNotificationId.Login_Reminder_NewUser);
                notifications.CancelNotification(LocalNotificationId.Login_Reminder);
                return;
            }

            var notification = newPlayer
                ? new CustomNotification(LocalNotificationId.Login_Reminder_NewUser, NewUserTitle, NewUserText, now.UtcDateTime.AddHours(24))
                : new CustomNotification(LocalNotificationId.Login_Reminder, Title, Text, now.UtcDateTime.AddDays(3));
            notifications.PostNotification(NotificationType.Local, notification);
        }
        catch (Exception e)
        {
            Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Something went wrong schedualing a local notification: {0}", e), DebugType.Notification);
        }
    }
}
