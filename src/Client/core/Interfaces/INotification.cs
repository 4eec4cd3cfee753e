/*
 * Puts push and local notifications behind one contract, told apart by type. Posting takes either
 * a key-value table or a CustomNotification, and the compiler picks the overload from the
 * argument's static type.
 */
using Orbis.Notification;

namespace Orbis.Interfaces;

/// <summary>A push or local notification provider.</summary>
public interface INotification
{
    NotificationType type { get; }

    void ShowNativePopUp();

    void AddTag(string key, string value);

    void CancelNotification(LocalNotificationId id);

    void NotificationOpened(object? data);

    void NotificationReceived(object? data);

    void ClearNotifications();

    bool PostNotification(IDictionary<string, object> notification);

    bool PostNotification(CustomNotification notification);
}
