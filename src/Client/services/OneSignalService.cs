/*
 * Connects the push SDK, the game-server session and the player's notification settings.
 * Initialize starts the provider, needs a live session to set the external user id, passes on a
 * token that already exists and then binds the observers. From then on subscription changes and
 * collected free rewards can deliver the token through SetPushToken, until Unbind detaches them.
 * The delegates are read at each use, so the coordinator can assign them after construction but
 * should do so before Initialize.
 */
using System.Text.Json;
using Core;
using Engine;
using Orbis.Interfaces;
using Orbis.Notification;
using TexasHoldem.Interfaces;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// Push notifications through OneSignal: starts the SDK with the environment's application id, ties the device to
/// the player's account, keeps the push token once the device is subscribed, and carries the permission prompt and
/// the tags. Its observers are bound at start-up. On a desktop the SDK is <see cref="UnsubscribedPushProvider"/>.
/// The push token is never logged.
/// </summary>
public class OneSignalService : IService, INotification, IBindable
{
    private readonly Func<NakamaService?> _nakama;
    private string _appId = string.Empty;

    public OneSignalService(Func<NakamaService?> nakama, IPushProvider? provider = null)
    {
        _nakama = nakama ?? throw new ArgumentNullException(nameof(nakama));
        Provider = provider ?? new UnsubscribedPushProvider();
    }

    /// <summary>
    /// Replace it only while unbound: Bind and Unbind both act on the current value, so handlers
    /// attached to an earlier provider would stay there.
    /// </summary>
    public IPushProvider Provider { get; set; }

    /// <summary>The active environment's application id; a setting.</summary>
    public Func<string> AppId { get; set; } = () => string.Empty;

    /// <summary>Where the push token goes (the coordinator's Push_Token).</summary>
    public Action<string?> SetPushToken { get; set; } = _ => { };

    /// <summary>Whether the server created this device's account in this run.</summary>
    public Func<bool> NewAccountCreated { get; set; } = () => false;

    /// <summary>The module that sends a new account's default push preferences.</summary>
    public Func<MetagameModule?> Metagame { get; set; } = () => null;

    public NotificationType type => NotificationType.OneSignal;

    public bool IsBinded { get; private set; }

    /// <summary>The external user id handed to the push service.</summary>
    public string? ExternalUserId { get; private set; }

    /// <summary>
    /// Not async, so a failure is thrown at the call and not stored in the Task; success returns an
    /// already completed one.
    /// </summary>
    public Task Initialize()
    {
        try
        {
            _appId = AppId() ?? string.Empty;
            // The SDK starts before the session is checked, so a missing session leaves it started
            // but with no user id and no observers. Automatic prompting is off; ShowNativePopUp
            // asks for permission.
            Provider.Start(_appId, NotificationOpened, NotificationReceived,
                click => Debugger.Log("HandleInAppMessageClicked: In-App Message opened with action.clickName " + click, DebugType.Notification),
                new Dictionary<string, bool> { ["kOSSettingsAutoPrompt"] = false, ["kOSSettingsInAppLaunchURL"] = false });
            var session = _nakama()?.Session
                ?? throw new InvalidOperationException("The push service needs the game-server session, and there is none.");
            ExternalUserId = session.UserId;
            Provider.SetExternalUserId(session.UserId);
            Provider.SetInFocusDisplaying("InAppAlert");
            var state = Provider.GetSubscriptionState();
            // Covers a device subscribed in an earlier run, for which no change event need arrive.
            if (state.Subscribed)
            {
                SetPushToken(state.PushToken);
            }

            // Bound here: otherwise a device that subscribes later never reports its token.
            Bind();
        }
        catch (Exception e)
        {
            Debugger.LogError("->" + e.Message, DebugType.Info, false);
            // Rethrown so the caller learns of the failure; IsBinded stays false if the error came
            // before Bind.
            throw;
        }

        return Task.CompletedTask;
    }

    public void Bind()
    {
        // Keeps one handler per event: a second subscription would send the token and the default
        // tags twice for one change.
        if (IsBinded)
        {
            return;
        }

        Provider.SubscriptionChanged += OnSubscriptionChanged;
        Provider.PermissionChanged += OnPermissionChanged;
        // A static event holds a reference to this service until Unbind removes the handler.
        EventManager.FreeRewardCollected += OnFreeRewardCollected;
        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        Provider.SubscriptionChanged -= OnSubscriptionChanged;
        Provider.PermissionChanged -= OnPermissionChanged;
        EventManager.FreeRewardCollected -= OnFreeRewardCollected;
        IsBinded = false;
    }

    public void ShowNativePopUp()
    {
        Debugger.Log("Showing native popup", DebugType.Notification);
        Provider.PromptForPushNotifications(accepted =>
            Debugger.Log("OneSignal_promptForPushNotificationsResponse: " + accepted, DebugType.Notification));
    }

    public void AddTag(string key, string value)
    {
        Debugger.Log("AddTag key:" + key + " value:" + value, DebugType.Notification);
        Provider.SendTags(new Dictionary<string, string> { [key] = value });
    }

    public void AddTags(IReadOnlyDictionary<string, string> tags) => Provider.SendTags(tags);

    /// <summary>
    /// Wraps the one key in a list, since the provider deletes tags in batches.
    /// </summary>
    public void RemoveTag(string key) => Provider.DeleteTags([key]);

    public void RemoveTags(IReadOnlyList<string> keys) => Provider.DeleteTags(keys);

    public void ClearNotifications() => Provider.ClearNotifications();

    public void NotificationOpened(object? data) => Debugger.Log("NotificationOpened: " + data, DebugType.Notification);

    public void NotificationReceived(object? data) => Debugger.Log("NotificationReceived: " + data, DebugType.Notification);

    public bool PostNotification(IDictionary<string, object> notification)
    {
        Provider.PostNotification(notification,
            response => Debugger.Log("PostNotificationSuccess: " + JsonSerializer.Serialize(response), DebugType.Notification),
            response => Debugger.Log("PostNotificationFailure: " + JsonSerializer.Serialize(response), DebugType.Notification));
        // True means only that the provider accepted the call without throwing; the real outcome
        // goes to the two callbacks, which just log it.
        return true;
    }

    public bool PostNotification(CustomNotification notification) => throw new NotImplementedException("Local notifications are not pushed.");

    public void CancelNotification(LocalNotificationId id) => throw new NotImplementedException("Local notifications are not pushed.");

    private void OnSubscriptionChanged(PushSubscriptionState state)
    {
        // Losing the subscription changes nothing here: the last token handed out is not cleared.
        if (!state.Subscribed)
        {
            return;
        }

        SetPushToken(state.PushToken);
        // Limits the defaults to accounts created in this run, so a returning player's tags and
        // preferences are left alone. Another subscribed event in the same run sends them again.
        if (NewAccountCreated())
        {
            AddTag("challenges", "true");
            AddTag("new_features", "true");
            // Not awaited, so the handler returns without the result; with no metagame module the
            // preferences are skipped, though both tags have been sent.
            Metagame()?.SetPushDevicesPrefs(state.PushToken, new Metagame.PushDevicePreferences
            {
                Challenges = true, DailyRewards = true, FreeChips = true, NewFeatures = true, Offers = true,
                PrivateTables = true, Tournaments = true, PokerClubs = false,
            }).Forget();
        }
    }

    private void OnPermissionChanged(PushPermission permission) => Debugger.Log("Push permission: " + permission, DebugType.Notification);

    private void OnFreeRewardCollected()
    {
        var state = Provider.GetSubscriptionState();
        // A subscribed device is handled by Initialize or OnSubscriptionChanged, and one never
        // prompted has given no answer yet.
        if (state.Subscribed || !state.HasPrompted)
        {
            return;
        }

        // Reached only when unsubscribed but prompted: with Subscribed false, HasPrompted true and
        // Authorized, the token is passed on; with another permission nothing happens.
        if (state.Permission == PushPermission.Authorized)
        {
            SetPushToken(state.PushToken);
        }
    }
}
