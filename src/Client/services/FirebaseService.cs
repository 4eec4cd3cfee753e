using System.Globalization;
using Orbis.Analytics;
using Orbis.Interfaces;
using TexasHoldem.Interfaces;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// The one adapter to Firebase: the only crash-log provider, the Firebase Analytics back-end, and the receiver of
/// club invite links. The SDK calls go to <see cref="Sdk"/>. Start-up checks the SDK's dependencies; only when
/// they are available is analytics collection switched on and the invite-link receiver bound.
/// </summary>
public partial class FirebaseService : IService, ICrashLog, IAnalytics, IBindable
{
    /// <summary>The dependency status that lets Firebase run.</summary>
    public const string DependenciesAvailable = "Available";

    // Firebase Analytics' own names of its standard events.
    public const string FirebaseEventLogin = "login";
    public const string FirebaseEventSignUp = "sign_up";
    public const string FirebaseEventLevelUp = "level_up";
    public const string FirebaseEventEarnVirtualCurrency = "earn_virtual_currency";
    public const string FirebaseEventUnlockAchievement = "unlock_achievement";
    public const string FirebaseEventTutorialBegin = "tutorial_begin";
    public const string FirebaseEventTutorialComplete = "tutorial_complete";

    public FirebaseService(VendorSink? sdk = null)
    {
        Sdk = sdk ?? new VendorSink("Firebase");
    }

    public VendorSink Sdk { get; }

    /// <summary>The SDK's check-and-fix of its dependencies; our recording SDK has every dependency.</summary>
    public Func<Task<string>> CheckAndFixDependencies { get; set; } = () => Task.FromResult(DependenciesAvailable);

    /// <summary>True when the application was opened through a club invite link with query parameters in this run.</summary>
    public bool hasBeenInvitedWDynamicLink { get; set; }

    /// <summary>The query parameters of the last received invite link ("groupid", "token", "invitedby").</summary>
    public Dictionary<string, string> invtedLinkQueryArgs { get; set; } = new();

    public bool IsBinded { get; private set; }

    public string EventLogin => FirebaseEventLogin;
    public string EventAdStart => "adClick";
    public string EventAdImpression => "ad_impression_details";
    public string EventAdCompleted => "ad_impression";
    public string EventCompleteRegister => FirebaseEventSignUp;
    public string EventPurchase => "initiate_purchase";
    public string EventPurchaseCompleted => "purchase_completed";
    public string EventPurchaseCancelled => "purchase_cancelled";
    public string EventIAPFailed => "purchase_failed";
    public string EventIAPValidated => "PURCHASE_VALIDATED";
    public string EventIAPFaildValidation => "PURCHASE_VALIDATION_FAILED";
    public string EventIAPStoreOpened => "OPEN_STORE";
    public string EventIAPPopupShown => "OPEN_OFFER_POPUP";
    public string EventLevelAchieved => FirebaseEventLevelUp;
    public string EventDailyRewardClaim => FirebaseEventEarnVirtualCurrency;
    public string EventUnlockAchievement => FirebaseEventUnlockAchievement;
    public string EventTutorialBegin => FirebaseEventTutorialBegin;
    public string EventTutorialComplete => FirebaseEventTutorialComplete;

    public AnalyticType type => AnalyticType.Firebase;

    public async Task Initialize()
    {
        var status = await CheckAndFixDependencies();
        if (status == DependenciesAvailable)
        {
            Sdk.Record("SetAnalyticsCollectionEnabled", "true");
            hasBeenInvitedWDynamicLink = false;
            Bind();
        }
        else
        {
            Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status), DebugType.Info);
        }
    }

    // ---- crash log ----------------------------------------------------------------------------------------------

    // The crash-log module has written the error line already; this back-end only records it.
    public void Log(string message)
    {
        Sdk.Record("CrashlyticsLog", message);
    }

    public void Log(Exception exception)
    {
        Sdk.Record("CrashlyticsLogException", exception.ToString());
    }

    public void SetUserId(string userId)
    {
        Sdk.Record("CrashlyticsSetUserId", userId);
        Sdk.Record("AnalyticsSetUserId", userId);
    }

    // ---- invite links -------------------------------------------------------------------------------------------

    public void Bind()
    {
        IsBinded = true;
    }

    public void Unbind()
    {
        IsBinded = false;
    }

    /// <summary>The dynamic-links service's received-link event; ignored while not bound.</summary>
    public void ReceiveDynamicLink(Uri link)
    {
        if (IsBinded)
        {
            OnDynamicLink(link);
        }
    }

    /// <summary>Reads a received invite link into the link state (the invite-link flow supplies it).</summary>
    partial void OnDynamicLink(Uri link);

    // ---- analytics ----------------------------------------------------------------------------------------------

    /// <summary>One event; present values become text parameters in the table's order, absent ones are left out.</summary>
    public void LogEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        try
        {
            if (parameters == null)
            {
                Sdk.Record("LogEvent", eventName);
                return;
            }

            var list = new List<KeyValuePair<string, object?>>(parameters.Count);
            foreach (var (key, value) in parameters)
            {
                if (value != null)
                {
                    list.Add(new(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
                }
            }

            Sdk.Record("LogEvent", eventName, list);
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to log Firebase event, Event: " + eventName + " \n " + e.Message, DebugType.Info, false);
        }
    }

    public void LogPurchaseStartedEvent(PurchaseLog purchaseLog) => LogEvent("initiate_purchase", purchaseLog.Parameters(false));

    public void LogPurchaseCompletedEvent(PurchaseLog purchaseLog) => LogEvent("purchase_completed", purchaseLog.Parameters(false));

    public void LogPurchaseCanceledEvent(PurchaseLog purchaseLog) => LogEvent("purchase_cancelled", purchaseLog.Parameters(false));

    public void LogPurchaseFailedEvent(PurchaseLog purchaseLog) => LogEvent("purchase_failed", purchaseLog.Parameters(true));

    public void LogDailyRewardClaim(long amount) =>
        LogEvent(FirebaseEventEarnVirtualCurrency, new Dictionary<string, object?> { ["currency_name"] = amount.ToString(CultureInfo.InvariantCulture) });

    public void LogNewLevelAchieved(long level) =>
        LogEvent(FirebaseEventLevelUp, new Dictionary<string, object?>
        {
            [AnalyticsModule.Param_Character] = AnalyticsModule.Param_Player,
            [AnalyticsModule.Param_Level] = level.ToString(CultureInfo.InvariantCulture),
        });
}
