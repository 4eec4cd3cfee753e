namespace Orbis.Notification;

/// <summary>
/// The operating system's local notifications: a channel, explicit ids, scheduling, status by id and cancelling.
/// Its events may arrive on any thread.
/// </summary>
public interface ILocalNotificationPlatform
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>The notification the application was opened from, or null.</summary>
    LocalNotificationIntent? GetLastIntent();

    /// <summary>Raised when a notification is shown while the application runs.</summary>
    event Action<LocalNotificationIntent>? NotificationReceived;

    /// <summary>Removes every shown notification from the tray.</summary>
    void CancelAllDisplayed();

    LocalNotificationStatus CheckStatus(int id);

    void Send(LocalNotificationRequest notification, string channelId, int id);

    /// <summary>Replaces the texts and time of the scheduled notification of that id.</summary>
    void Update(LocalNotificationRequest notification, string channelId, int id);

    /// <summary>Cancels the notification of that id, scheduled or shown.</summary>
    void Cancel(int id);
}
