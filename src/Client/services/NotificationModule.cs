using Orbis.Interfaces;
using Orbis.Services;

namespace Orbis.Notification;

/// <summary>The push and local notification providers by kind.</summary>
public class NotificationModule : IModule
{
    private readonly Dictionary<NotificationType, INotification> _providers = new();

    public ServiceCallLog Recorded { get; } = new();

    public IReadOnlyDictionary<NotificationType, INotification> Providers => _providers;

    /// <summary>Keys the providers by their kind; a second provider of one kind fails.</summary>
    public void Initialize(INotification[] providers)
    {
        Recorded.Record(nameof(Initialize));
        foreach (var provider in providers)
        {
            if (!_providers.TryAdd(provider.type, provider))
            {
                throw new ArgumentException("A notification provider of kind " + provider.type + " is already registered.");
            }
        }
    }

    /// <summary>Passes a key/value tag to the push provider.</summary>
    public void AddTag(string key, string value)
    {
        Recorded.Record(nameof(AddTag), key);
        if (_providers.TryGetValue(NotificationType.OneSignal, out var push))
        {
            push.AddTag(key, value);
        }
    }

    /// <summary>Asks the push provider for the system's notification-permission prompt.</summary>
    public void ShowNativePopUp()
    {
        Recorded.Record(nameof(ShowNativePopUp));
        if (_providers.TryGetValue(NotificationType.OneSignal, out var push))
        {
            push.ShowNativePopUp();
        }
    }
}
