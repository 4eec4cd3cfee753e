namespace Orbis.Notification;

/// <summary>The desktop's notification service (org.freedesktop.Notifications on Linux).</summary>
public interface IDesktopNotificationBus
{
    /// <summary>Shows a notification now; its id on the service, or null when the service cannot be reached (the reason in <paramref name="failure"/>).</summary>
    uint? Notify(string summary, string body, out string? failure);

    /// <summary>Removes a shown notification; false when the service cannot be reached.</summary>
    bool Close(uint notificationId);
}
