using Orbis.Interfaces;

namespace Orbis.Notification;

/// <summary>
/// The one entry point for notifications: local ones are posted and cancelled through it, and it reaches the push
/// service's permission prompt and tags.
/// </summary>
public class NotificationModule : IModule
{
    private Dictionary<NotificationType, INotification> _services = new();

    public IReadOnlyDictionary<NotificationType, INotification> Providers => _services;

    /// <summary>Keys the providers by their kind; a second provider of one kind fails.</summary>
    public virtual void Initialize(INotification[] providers)
    {
        var table = new Dictionary<NotificationType, INotification>();
        foreach (var provider in providers)
        {
            if (!table.TryAdd(provider.type, provider))
            {
                throw new ArgumentException("A notification provider of kind " + provider.type + " is already registered.", nameof(providers));
            }
        }

        _services = table;
    }

    /// <summary>Cancels a local notification, scheduled or shown.</summary>
    public virtual void CancelNotification(LocalNotificationId id) => Provider(NotificationType.Local).CancelNotification(id);

    /// <summary>Posts through the provider of that kind; its answer (true when the platform took the request).</summary>
    public virtual bool PostNotification(NotificationType type, CustomNotification notification) => Provider(type).PostNotification(notification);

    public void ShowNativePopUp() => Provider(NotificationType.OneSignal).ShowNativePopUp();

    public void AddTag(string key, string value) => Provider(NotificationType.OneSignal).AddTag(key, value);

    private INotification Provider(NotificationType type) =>
        _services.TryGetValue(type, out var provider)
            ? provider
            : throw new KeyNotFoundException("No notification provider of kind " + type + " is registered.");
}
