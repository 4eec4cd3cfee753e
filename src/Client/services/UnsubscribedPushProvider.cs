using Orbis.Notification;

namespace Orbis.Services;

/// <summary>
/// The push service on a desktop, where none exists: the calls are recorded in <see cref="Sdk"/> and the device is
/// never subscribed, so no push token ever comes. The application id is not recorded.
/// </summary>
public sealed class UnsubscribedPushProvider : IPushProvider
{
    public VendorSink Sdk { get; } = new("OneSignal");

    // Nothing here ever changes.
    public event Action<PushSubscriptionState>? SubscriptionChanged
    {
        add { }
        remove { }
    }

    public event Action<PushPermission>? PermissionChanged
    {
        add { }
        remove { }
    }

    public void Start(string appId, Action<object?> opened, Action<object?> received, Action<string> inAppMessageClicked, IReadOnlyDictionary<string, bool> settings) =>
        Sdk.Record("Start", null, settings.Select(s => new KeyValuePair<string, object?>(s.Key, s.Value)));

    public void SetExternalUserId(string userId) => Sdk.Record("SetExternalUserId", userId);

    public void SetInFocusDisplaying(string mode) => Sdk.Record("SetInFocusDisplaying", mode);

    public PushSubscriptionState GetSubscriptionState() => new(false, null, false, PushPermission.NotDetermined);

    public void PromptForPushNotifications(Action<bool> response)
    {
        Sdk.Record("PromptForPushNotifications");
        response(false);
    }

    public void SendTags(IReadOnlyDictionary<string, string> tags) =>
        Sdk.Record("SendTags", null, tags.Select(t => new KeyValuePair<string, object?>(t.Key, t.Value)));

    public void DeleteTags(IReadOnlyList<string> keys) => Sdk.Record("DeleteTags", string.Join(",", keys));

    public void ClearNotifications() => Sdk.Record("ClearNotifications");

    public void PostNotification(IDictionary<string, object> notification, Action<IDictionary<string, object>> success, Action<IDictionary<string, object>> failure)
    {
        Sdk.Record("PostNotification", null, notification.Select(n => new KeyValuePair<string, object?>(n.Key, n.Value)));
        failure(new Dictionary<string, object> { ["error"] = "push notifications are not available on this device" });
    }
}
