namespace Orbis.Notification;

/// <summary>The push service's SDK (OneSignal): start-up, the device's subscription, the prompt, tags and posting.</summary>
public interface IPushProvider
{
    /// <summary>Starts the SDK; the handlers get opened notifications, received notifications and in-app message clicks.</summary>
    void Start(string appId, Action<object?> opened, Action<object?> received, Action<string> inAppMessageClicked, IReadOnlyDictionary<string, bool> settings);

    void SetExternalUserId(string userId);

    /// <summary>How notifications are shown while the application is in front ("InAppAlert").</summary>
    void SetInFocusDisplaying(string mode);

    PushSubscriptionState GetSubscriptionState();

    void PromptForPushNotifications(Action<bool> response);

    void SendTags(IReadOnlyDictionary<string, string> tags);

    void DeleteTags(IReadOnlyList<string> keys);

    void ClearNotifications();

    /// <summary>Asks the service to send a notification; one of the callbacks gets the service's response.</summary>
    void PostNotification(IDictionary<string, object> notification, Action<IDictionary<string, object>> success, Action<IDictionary<string, object>> failure);

    /// <summary>Raised when the device's subscription changes.</summary>
    event Action<PushSubscriptionState>? SubscriptionChanged;

    /// <summary>Raised when the player's permission changes.</summary>
    event Action<PushPermission>? PermissionChanged;
}
