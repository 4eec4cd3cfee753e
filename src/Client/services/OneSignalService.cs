using Orbis.Interfaces;
using Orbis.Notification;

namespace Orbis.Services;

/// <summary>
/// The push SDK, which this platform does not have: it takes the session's user id as the external user id (and
/// fails without a session, as the SDK set-up does); the device never becomes subscribed, so no push token is
/// ever reported. Calls are kept in <see cref="Recorded"/>.
/// </summary>
public class OneSignalService : IService, INotification
{
    private readonly Func<NakamaService?> _nakamaService;

    public OneSignalService(Func<NakamaService?> nakamaService)
    {
        _nakamaService = nakamaService ?? throw new ArgumentNullException(nameof(nakamaService));
    }

    public ServiceCallLog Recorded { get; } = new();

    /// <summary>The external user id handed to the push service, once set.</summary>
    public string? ExternalUserId { get; private set; }

    public NotificationType type => NotificationType.OneSignal;

    public async Task Initialize()
    {
        await Recorded.RecordInitialize();
        var session = _nakamaService()?.Session
            ?? throw new InvalidOperationException("The push service needs the game-server session, and there is none.");
        ExternalUserId = session.UserId;
    }

    /// <summary>Removes the SDK's subscription, permission and reward observers.</summary>
    public void Unbind() => Recorded.Record(nameof(Unbind));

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
