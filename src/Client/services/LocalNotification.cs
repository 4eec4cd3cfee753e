using Orbis.Interfaces;
using Orbis.Notification;

namespace Orbis.Services;

/// <summary>
/// Local notifications of the device. This stand-in schedules nothing: requests are kept in
/// <see cref="Recorded"/> and refused.
/// </summary>
public abstract class LocalNotification : INotification
{
    public ServiceCallLog Recorded { get; } = new();

    public NotificationType type => NotificationType.Local;

    /// <summary>Synchronous set-up of the notification channel; once.</summary>
    public abstract void Initialize();

    public void ShowNativePopUp() => Recorded.Record(nameof(ShowNativePopUp));

    public void AddTag(string key, string value) => Recorded.Record(nameof(AddTag), key);

    public void CancelNotification(LocalNotificationId id) => Recorded.Record(nameof(CancelNotification), id.ToString());

    public void NotificationOpened(object? data) => Recorded.Record(nameof(NotificationOpened));

    public void NotificationReceived(object? data) => Recorded.Record(nameof(NotificationReceived));

    public void ClearNotifications() => Recorded.Record(nameof(ClearNotifications));

    public bool PostNotification(IDictionary<string, object> notification)
    {
        Recorded.Record(nameof(PostNotification));
        return false;
    }

    public bool PostNotification(CustomNotification notification)
    {
        Recorded.Record(nameof(PostNotification), notification.Id.ToString());
        return false;
    }
}

/// <summary>The Android flavour: once, clears shown notifications and registers the channel "local".</summary>
public class LocalNotificationAndroid : LocalNotification
{
    public const string ChannelId = "local";

    public bool IsInitialized { get; private set; }

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        Recorded.Record(nameof(Initialize));
        if (Recorded.FailInitialize != null)
        {
            throw Recorded.FailInitialize;
        }

        ClearNotifications();
        IsInitialized = true;
    }
}
