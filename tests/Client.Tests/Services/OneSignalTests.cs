/*
 * Checks how OneSignalService starts its push provider, ties the device to the account and hands
 * the push token to SetPushToken. ScriptedPush plays the provider: tests set its State or call
 * Subscribe, and read what the service asked of it from Calls. Initialize binds the observers and
 * Unbind releases them, so each test that connects ends with Unbind. The last test uses the
 * default provider and no account service.
 */
using Client.Tests.Core;
using Client.Tests.Net;
using Core;
using Nakama;
using Orbis.Notification;
using Orbis.Services;

namespace Client.Tests.Services;

public class OneSignalTests
{
    private sealed class ScriptedPush : IPushProvider
    {
        /// <summary>
        /// Starts as an unsubscribed device without a token; tests replace it before or after
        /// Initialize to choose when the token appears.
        /// </summary>
        public PushSubscriptionState State { get; set; } = new(false, null, false, PushPermission.NotDetermined);

        public List<string> Calls { get; } = new();

        public event Action<PushSubscriptionState>? SubscriptionChanged;

        public event Action<PushPermission>? PermissionChanged;

        /// <summary>
        /// Adds up the handlers on both events, counting an event without handlers as 0, so a test
        /// can tell whether Unbind removed them.
        /// </summary>
        public int Observers => (SubscriptionChanged?.GetInvocationList().Length ?? 0) + (PermissionChanged?.GetInvocationList().Length ?? 0);

        /// <summary>
        /// The state is replaced before the event is raised, so a handler that reads
        /// GetSubscriptionState sees the same token as the one passed to it.
        /// </summary>
        public void Subscribe(string token)
        {
            State = new PushSubscriptionState(true, token, true, PushPermission.Authorized);
            SubscriptionChanged?.Invoke(State);
        }

        public void Start(string appId, Action<object?> opened, Action<object?> received, Action<string> inAppMessageClicked, IReadOnlyDictionary<string, bool> settings) =>
            Calls.Add("Start:" + appId + ":" + string.Join(",", settings.Select(s => s.Key + "=" + s.Value)));

        public void SetExternalUserId(string userId) => Calls.Add("SetExternalUserId:" + userId);

        public void SetInFocusDisplaying(string mode) => Calls.Add("SetInFocusDisplaying:" + mode);

        public PushSubscriptionState GetSubscriptionState() => State;

        /// <summary>
        /// Answers at once with consent, so no test has to wait for a prompt.
        /// </summary>
        public void PromptForPushNotifications(Action<bool> response) => response(true);

        public void SendTags(IReadOnlyDictionary<string, string> tags) => Calls.AddRange(tags.Select(t => "Tag:" + t.Key + "=" + t.Value));

        public void DeleteTags(IReadOnlyList<string> keys) => Calls.Add("DeleteTags:" + string.Join(",", keys));

        public void ClearNotifications() => Calls.Add("Clear");

        public void PostNotification(IDictionary<string, object> notification, Action<IDictionary<string, object>> success, Action<IDictionary<string, object>> failure) =>
            success(new Dictionary<string, object> { ["id"] = "n-1" });
    }

    [Fact]
    public void A_subscribed_device_keeps_its_push_token_from_start_up_and_is_tied_to_the_account()
    {
        using var rig = LinkRig.StartConnected(out _);
        var push = new ScriptedPush { State = new PushSubscriptionState(true, "push-token-1", true, PushPermission.Authorized) };
        string? token = null;
        // AppId and SetPushToken are replaced, so the id is known and the token lands in a local
        // variable.
        var service = new OneSignalService(() => rig.Service, push) { AppId = () => "app-id", SetPushToken = t => token = t };

        rig.Run(service.Initialize);
        service.Unbind();

        Assert.Equal("push-token-1", token);
        // The order counts: the provider is started first, then given the account's user id, then
        // the display mode.
        Assert.Equal(
            ["Start:app-id:kOSSettingsAutoPrompt=False,kOSSettingsInAppLaunchURL=False", "SetExternalUserId:" + rig.Service.Session!.UserId, "SetInFocusDisplaying:InAppAlert"],
            push.Calls);
        // The token is expected to reach SetPushToken but must not show up in the info or error
        // log.
        Assert.DoesNotContain(rig.Log.Infos.Concat(rig.Log.Errors), l => l.Contains("push-token-1"));
    }

    [Fact]
    public void The_observers_bound_at_start_up_take_a_later_subscription_and_give_a_new_account_its_tags()
    {
        using var rig = LinkRig.StartConnected(out _);
        var push = new ScriptedPush();
        string? token = null;
        var service = new OneSignalService(() => rig.Service, push) { SetPushToken = t => token = t, NewAccountCreated = () => true };
        rig.Run(service.Initialize);
        // The device has no token yet, so the token seen after Subscribe can only have come
        // through the bound observers.
        Assert.Null(token);
        Assert.True(service.IsBinded);

        try
        {
            push.Subscribe("push-token-2");
        }
        finally
        {
            // In a finally block, so the service stops observing even if the subscription throws.
            service.Unbind();
        }

        Assert.Equal("push-token-2", token);
        // The two tags are expected because NewAccountCreated answers true here.
        Assert.Equal(["Tag:challenges=true", "Tag:new_features=true"], push.Calls.Where(c => c.StartsWith("Tag:")));

        // Zero handlers are left on either event once Unbind has run.
        Assert.Equal(0, push.Observers);
        Assert.False(service.IsBinded);
    }

    [Fact]
    public void Collecting_a_free_reward_after_the_prompt_was_granted_reads_the_token()
    {
        using var rig = LinkRig.StartConnected(out _);
        var push = new ScriptedPush();
        string? token = null;
        var service = new OneSignalService(() => rig.Service, push) { SetPushToken = t => token = t };
        rig.Run(service.Initialize);
        try
        {
            // Changes the state without raising an event, so the observers learn nothing and the
            // token can only be found by reading the state again.
            push.State = new PushSubscriptionState(false, "push-token-3", true, PushPermission.Authorized);
            // Raising the reward event makes the service read the provider's state. The token must
            // arrive even though the first argument of that state is still false.
            EventManager.FreeRewardCollected();
            Assert.Equal("push-token-3", token);
        }
        finally
        {
            service.Unbind();
        }
    }

    [Fact]
    public void On_this_desktop_the_device_never_subscribes_and_local_requests_are_refused()
    {
        using var log = new LogCapture();
        var service = new OneSignalService(() => null);

        // GetResult rethrows the original exception instead of wrapping it in an
        // AggregateException, which Assert.Throws needs because it matches the exact type.
        var error = Assert.Throws<InvalidOperationException>(() => service.Initialize().GetAwaiter().GetResult());

        // The failure is both logged and thrown, with the same message in each.
        Assert.Contains(log.Errors, e => e == "[Info] ->" + error.Message);
        Assert.False(service.Provider.GetSubscriptionState().Subscribed);
        // The dictionary overload still answers true on this desktop; only the local-style cancel
        // below is refused.
        Assert.True(service.PostNotification(new Dictionary<string, object> { ["contents"] = "x" }));
        Assert.Throws<NotImplementedException>(() => service.CancelNotification(LocalNotificationId.Daily_Ready));
    }
}
