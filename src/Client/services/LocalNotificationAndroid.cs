using Orbis.Notification;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// Local notifications through the platform's scheduler on the channel "local", one notification per explicit id.
/// On a desktop the platform is <see cref="DesktopNotificationCenter"/>, which shows them through the desktop's
/// notification service while the program runs.
/// </summary>
public class LocalNotificationAndroid : LocalNotification
{
    public const string ChannelId = "local";
    public const string SmallIcon = "icon_small";
    public const string LargeIcon = "icon_large";

    private readonly ILocalNotificationPlatform _platform;

    private readonly NotificationChannel _channel = new(
        ChannelId, "Default Channel", "Generic notifications", "Default",
        CanBypassDnd: false, CanShowBadge: false, EnableLights: false, EnableVibration: false, LockScreenVisibility: "Private");

    public LocalNotificationAndroid(ILocalNotificationPlatform? platform = null)
    {
        _platform = platform ?? DesktopNotificationCenter.Shared;
    }

    public ILocalNotificationPlatform Platform => _platform;

    /// <summary>Once: clears the tray, registers the channel, handles the opening notification and listens for new ones.</summary>
    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        ClearNotifications();
        _platform.RegisterChannel(_channel);
        if (_platform.GetLastIntent() is { } intent)
        {
            NotificationOpened(intent);
        }

        _platform.NotificationReceived += OnPlatformNotificationReceived;
        IsInitialized = true;
    }

    /// <summary>Stops listening to the platform (a restart builds a new provider on the same platform).</summary>
    public override void Unbind()
    {
        if (IsInitialized)
        {
            _platform.NotificationReceived -= OnPlatformNotificationReceived;
        }
    }

    public override void ClearNotifications()
    {
        _platform.CancelAllDisplayed();
        Debugger.Log("Clear all displayed notifications", DebugType.Notification);
    }

    public override void NotificationOpened(object? data)
    {
        if (data is not LocalNotificationIntent intent)
        {
            return;
        }

        _platform.Cancel(intent.Id);
        Debugger.Log("NotificationOpened id:" + intent.Id + " title:" + intent.Title, DebugType.Notification);
    }

    public override void NotificationReceived(object? data)
    {
        if (data is LocalNotificationIntent intent)
        {
            Debugger.Log("NotificationReceived id:" + intent.Id + " title:" + intent.Title + " text:" + intent.Text + " channel:" + intent.Channel, DebugType.Notification);
        }
    }

    public override bool PostNotification(IDictionary<string, object> notification) => false;

    /// <summary>
    /// Schedules the request under its id: new, or in place of a scheduled one; one already shown is removed and
    /// the new one scheduled. True when the platform took the request.
    /// </summary>
    public override bool PostNotification(CustomNotification notification)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(notification);
            var request = new LocalNotificationRequest(
                notification.Title, notification.Message, ToUtc(notification.FireTime), SmallIcon, LargeIcon, BigTextStyle: true);
            var id = (int)notification.Id;
            try
            {
                switch (_platform.CheckStatus(id))
                {
                    case LocalNotificationStatus.Scheduled:
                        _platform.Update(request, ChannelId, id);
                        return true;
                    case LocalNotificationStatus.Delivered:
                        // The shown one goes; the new one must still be scheduled.
                        _platform.Cancel(id);
                        Send(request, id, notification.FireTime);
                        return true;
                    default:
                        Send(request, id, notification.FireTime);
                        return true;
                }
            }
            catch (Exception)
            {
                Send(request, id, notification.FireTime);
                return true;
            }
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to schedule notification " + e.Message, DebugType.Notification, false);
            return false;
        }
    }

    public override void CancelNotification(LocalNotificationId id)
    {
        var status = _platform.CheckStatus((int)id);
        if (status is LocalNotificationStatus.Scheduled or LocalNotificationStatus.Delivered)
        {
            _platform.Cancel((int)id);
            Debugger.Log("Notification canceled " + id, DebugType.Notification);
        }
    }

    private void Send(LocalNotificationRequest request, int id, DateTime fireTime)
    {
        _platform.Send(request, ChannelId, id);
        Debugger.Log("Notification scheduled to " + fireTime, DebugType.Notification);
    }

    private void OnPlatformNotificationReceived(LocalNotificationIntent intent) => NotificationReceived(intent);

    // A time without a kind is the player's local time, as the posters build it.
    private static DateTime ToUtc(DateTime time) => time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime();
}
