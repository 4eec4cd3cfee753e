/*
 * Forms the base of the local notification providers: a subclass overrides the virtual operations
 * it supports, as LocalNotificationAndroid does, and inherits an empty body or a false result for
 * the rest. NotificationModule files the provider under the kind given by type.
 */
using Orbis.Interfaces;
using Orbis.Notification;
using TexasHoldem.Interfaces;

namespace Orbis.Services;

/// <summary>
/// The platform-neutral local-notification provider: its operations do nothing and it posts nothing. The push-only
/// operations (tags, the permission prompt) are not offered.
/// </summary>
public class LocalNotification : INotification, IInitializable, IBindable
{
    public NotificationType type => NotificationType.Local;

    /// <summary>
    /// Stays false under the base Initialize; LocalNotificationAndroid sets it last in its own, so
    /// a repeated call returns early and Unbind knows a handler was attached.
    /// </summary>
    public bool IsInitialized { get; protected set; }

    public bool IsBinded { get; protected set; }

    public virtual void Bind()
    {
    }

    public virtual void Unbind()
    {
    }

    public virtual void Initialize()
    {
    }

    public virtual void ClearNotifications()
    {
    }

    public virtual void CancelNotification(LocalNotificationId id)
    {
    }

    public virtual void NotificationOpened(object? data)
    {
    }

    public virtual void NotificationReceived(object? data)
    {
    }

    public virtual bool PostNotification(IDictionary<string, object> notification) => false;

    public virtual bool PostNotification(CustomNotification notification) => false;

    /// <summary>
    /// Not virtual: NotificationModule routes tags to the OneSignal provider instead.
    /// </summary>
    public void AddTag(string key, string value) => throw new NotImplementedException("Tags belong to push notifications.");

    public void ShowNativePopUp() => throw new NotImplementedException("The permission prompt belongs to push notifications.");
}
