using System.Globalization;
using System.Text;
using Orbis.Analytics;
using Orbis.CrashLog;
using TexasHoldem.Data;
using TexasHoldem.Editor;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// The Loom analytics back-end: configures the SDK for the active environment, sends the launch with the player's
/// data once per run on the first profile, turns the client's events into Loom events (keys lower-cased) and
/// reports screen views. The SDK calls go to <see cref="Sdk"/>; no game-server token, application token or key is
/// handed to it. A failure of the SDK stays here: one error line, and the caller goes on.
/// </summary>
public class LoomService : IAnalytics
{
    private readonly Func<PokerEditorData?> _configuration;
    private readonly Func<NakamaService?> _nakama;
    private readonly Func<MetagameModule?> _metagame;
    private readonly Func<FirebaseService?> _firebase;
    private MetagameModule? _profileSource;

    public LoomService(
        Func<PokerEditorData?> configuration,
        Func<NakamaService?> nakama,
        Func<MetagameModule?> metagame,
        Func<FirebaseService?> firebase,
        VendorSink? sdk = null)
    {
        _configuration = configuration;
        _nakama = nakama;
        _metagame = metagame;
        _firebase = firebase;
        Sdk = sdk ?? new VendorSink("Loom");
    }

    public VendorSink Sdk { get; }

    public bool isInitialized { get; private set; }

    public bool appLaunched { get; private set; }

    /// <summary>The screens reported, oldest first.</summary>
    public IReadOnlyList<string> ScreenViews => Sdk.Calls.Where(c => c.Call == "ScreenView").Select(c => c.Name ?? string.Empty).ToArray();

    public string EventLogin => "LOGIN";
    public string EventAdStart => "CLICK_RV";
    public string EventAdImpression => "AD_IMPRESSION_DETAILS";
    public string EventAdCompleted => string.Empty;
    public string EventCompleteRegister => "FTUE_SOCIAL_CONNECT";
    public string EventPurchase => "INITIATE_PURCHASE";
    public string EventPurchaseCompleted => "PURCHASE_COMPLETED";
    public string EventPurchaseCancelled => "PURCHASE_CANCELLED";
    public string EventIAPFailed => "PURCHASE_FAILED";
    public string EventIAPValidated => "PURCHASE_VALIDATED";
    public string EventIAPFaildValidation => "PURCHASE_VALIDATION_FAILED";
    public string EventIAPStoreOpened => "OPEN_STORE";
    public string EventIAPPopupShown => "OPEN_OFFER_POPUP";
    public string EventLevelAchieved => throw new NotImplementedException("Loom takes the level-up as its own event.");
    public string EventDailyRewardClaim => string.Empty;
    public string EventUnlockAchievement => throw new NotImplementedException("Loom takes challenges as their own events.");
    public string EventTutorialBegin => "POKER_FTUE_START";
    public string EventTutorialComplete => "FTUE_WELCOME_COMPLETE";

    public AnalyticType type => AnalyticType.Loom;

    /// <summary>The SDK environment of a client environment: production, QA, else development.</summary>
    public static string SdkEnvironment(PokerEnvironment environment) => environment switch
    {
        PokerEnvironment.Production => "Production",
        PokerEnvironment.QA => "QA",
        _ => "Development",
    };

    /// <summary>Configures and starts the SDK and waits for the first profile; a failure is crash-logged and start-up goes on.</summary>
    public void Initialize()
    {
        try
        {
            var environment = _configuration()?.activeEnvironment ?? PokerEnvironment.Development;
            Sdk.Record("Initialize", SdkEnvironment(environment), new Dictionary<string, object?>
            {
                ["identity_consent"] = true,
                ["info_logs"] = true,
            });
            _profileSource = _metagame();
            if (_profileSource != null)
            {
                _profileSource.OnPlayerProfileFetched += OnProfileFetched;
            }

            isInitialized = true;
        }
        catch (Exception e)
        {
            CrashLogModule.Current.Log(e);
        }
    }

    /// <summary>Removes the profile subscription (a restart builds a new service).</summary>
    public void Unbind()
    {
        if (_profileSource != null)
        {
            _profileSource.OnPlayerProfileFetched -= OnProfileFetched;
            _profileSource = null;
        }
    }

    /// <summary>The launch: once per run, on the first profile.</summary>
    public void OnProfileFetched(Metagame.Profile profile)
    {
        if (appLaunched)
        {
            return;
        }

        appLaunched = true;
        Guard("launch", () =>
        {
            Sdk.Record("SetPlayerId", _nakama()?.Session?.UserId ?? string.Empty);
            // An id of our own for the session: the game-server token never reaches the SDK.
            Sdk.Record("SetServerSessionId", Guid.NewGuid().ToString("D"));
            Sdk.Record("SetPlayerLevel", profile.Level.ToString(CultureInfo.InvariantCulture));
            Sdk.Record("SetPlayerExperience", profile.LevelProgress.ToString(CultureInfo.InvariantCulture));
            var body = new Dictionary<string, object?> { ["chips"] = profile.Wallet?.Chips ?? 0L };
            if (_firebase() is { hasBeenInvitedWDynamicLink: true } firebase)
            {
                // The invitation token is a credential: the launch carries the club and the inviter only.
                body["query_string_params"] = firebase.invtedLinkQueryArgs
                    .Where(p => !string.Equals(p.Key, "token", StringComparison.OrdinalIgnoreCase))
                    .ToDictionary(p => p.Key, p => p.Value);
            }

            Sdk.Record("SetCustomHeader", "build_number", new Dictionary<string, object?> { ["build_number"] = _configuration()?.buildNumber ?? 0 });
            Sdk.Record("Launch", null, body);
        });
    }

    /// <summary>One event under its unchanged name; keys lower-cased (invariant culture), values unchanged.</summary>
    public void LogEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        try
        {
            // The sink copies what it is given: keys already lower-case go to it as they are, without a second map.
            Sdk.Record("RecordEvent", eventName, parameters == null ? EmptyBody : KeysLowerCase(parameters) ? parameters : LowerCased(parameters));
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to log Loom event, Event: " + eventName + " \n " + e.Message, DebugType.Info, false);
        }
    }

    private static readonly KeyValuePair<string, object?>[] EmptyBody = [];

    private static bool KeysLowerCase(IDictionary<string, object?> parameters)
    {
        foreach (var (key, _) in parameters)
        {
            foreach (var c in key)
            {
                if (char.ToLowerInvariant(c) != c) return false;
            }
        }

        return true;
    }

    private static Dictionary<string, object?> LowerCased(IDictionary<string, object?> parameters)
    {
        var body = new Dictionary<string, object?>();
        foreach (var (key, value) in parameters)
        {
            body[key.ToLowerInvariant()] = value;
        }

        return body;
    }

    public void LogScreenView(string screenName) => Guard(screenName, () => Sdk.Record("ScreenView", screenName));

    public void LogPurchaseStartedEvent(PurchaseLog purchaseLog) =>
        Guard("transactionInitiated", () => Sdk.Record("RecordEvent", "transactionInitiated", PurchaseBody(purchaseLog, false)));

    public void LogPurchaseFailedEvent(PurchaseLog purchaseLog) =>
        Guard("transactionFailed", () => Sdk.Record("RecordEvent", "transactionFailed", PurchaseBody(purchaseLog, true)));

    public void LogPurchaseCompletedEvent(PurchaseLog purchaseLog) => throw new NotImplementedException("Loom takes the validated purchase instead.");

    public void LogPurchaseCanceledEvent(PurchaseLog purchaseLog) => throw new NotImplementedException("Loom takes no cancelled purchases.");

    public void LogNewLevelAchieved(long level) => throw new NotImplementedException("Loom takes the level-up through LogEvent.");

    /// <summary>A validated purchase; the table holds the ten purchase keys, the receipt is sent as Base64 of its UTF-8 text.</summary>
    public void LogTransactionCompleted(string eventName, IDictionary<string, object?> parameters)
    {
        Guard(eventName, () =>
        {
            var receipt = Convert.ToString(parameters["receipt_info"], CultureInfo.InvariantCulture) ?? string.Empty;
            Sdk.Record("RecordEvent", eventName, Body(parameters, Convert.ToBase64String(Encoding.UTF8.GetBytes(receipt)), false));
        });
    }

    public void LogDailyRewardClaim(long amount) =>
        Guard("dailyRewardClaimed", () =>
            Sdk.Record("RecordEvent", "dailyRewardClaimed", new Dictionary<string, object?> { ["chips"] = unchecked((int)amount) }));

    private static Dictionary<string, object?> PurchaseBody(PurchaseLog log, bool withFailureReason) =>
        Body(log.Parameters(withFailureReason), null, withFailureReason);

    /// <summary>The purchase table under Loom's own names, the receipt after the product code when there is one.</summary>
    private static Dictionary<string, object?> Body(IDictionary<string, object?> purchase, string? receipt, bool withFailureReason)
    {
        var body = new Dictionary<string, object?>
        {
            ["amount"] = purchase["local_amount"],
            ["local_currency"] = purchase["local_currency"],
            ["amount_in_cents"] = purchase["amount_in_cents"],
            ["transaction_id"] = purchase["transaction_id"],
            ["product_name"] = purchase["offer_name"],
            ["product_code"] = purchase["offer_code"],
        };
        if (receipt != null)
        {
            body["receipt_info"] = receipt;
        }

        body["chips"] = purchase["chips"];
        body["purchase_identifier(sku)"] = purchase["purchase_identifier"];
        body["store"] = Constants.GetStoreProvider();
        body["source"] = purchase["source"];
        if (withFailureReason)
        {
            body["failure_reason"] = purchase["failure_reason"];
        }

        return body;
    }

    // An analytics failure never reaches the caller.
    private static void Guard(string eventName, Action send)
    {
        try
        {
            send();
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to log Loom event, Event: " + eventName + " \n " + e.Message, DebugType.Info, false);
        }
    }
}
