/*
 * Turns game events into AppsFlyer in-app events and forwards the install's attribution to the
 * analytics module. The purchase, reward and level methods build a parameter table and pass it to
 * LogEvent, which filters the values and records the event on Sdk. The attribution callbacks work
 * in the other direction: they receive JSON text, and onConversionDataSuccess parses it, picks an
 * event name and calls LogConversionData. Errors in LogEvent are logged and swallowed, whereas
 * parsing errors in the callbacks go to their caller.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Orbis.Analytics;
using Orbis.Interfaces;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// The AppsFlyer back-end: in-app events with text values only, and the SDK's attribution listener, which reports
/// the install's campaign to the game server on the first launch. It lives on its own kept object
/// "AppsFlyerService". The SDK calls go to <see cref="Sdk"/>; the developer key is never handed to it here nor
/// written to a log.
/// </summary>
public class AppsFlyerService : Component, IService, IAnalytics
{
    public VendorSink Sdk { get; } = new("AppsFlyer");

    /// <summary>Where the campaign goes; set by whoever creates the service.</summary>
    public Func<AnalyticsModule?> Analytics { get; set; } = () => GameCoordinator.Instance?.analyticsModule;

    /// <summary>Whether the active environment gave a developer key (the key itself is not kept).</summary>
    public bool HasDeveloperKey { get; private set; }

    /// <summary>
    /// The Log methods below repeat several of these names as literals, so a changed name must be
    /// changed in both places.
    /// </summary>
    public string EventLogin => "af_login";
    public string EventAdStart => "af_ad_click";
    public string EventAdImpression => "af_ad_impression_details";
    public string EventAdCompleted => "af_ad_view";
    public string EventCompleteRegister => "af_complete_registration";
    public string EventPurchase => "af_initiated_checkout";
    public string EventPurchaseCompleted => "af_purchase";
    public string EventPurchaseCancelled => "cancel_purchase";
    public string EventIAPFailed => "af_purchase_failed";
    public string EventIAPValidated => "af_purchase_validated";
    public string EventIAPFaildValidation => "af_purchase_validation_failed";
    /// <summary>
    /// Reading this name throws, as does the offer pop-up's, so code that handles all back-ends
    /// alike must not read either one here.
    /// </summary>
    public string EventIAPStoreOpened => throw new NotImplementedException("AppsFlyer takes no store-opened event.");
    public string EventIAPPopupShown => throw new NotImplementedException("AppsFlyer takes no offer pop-up event.");
    public string EventLevelAchieved => "af_level_achieved";
    public string EventDailyRewardClaim => "af_bonus_claimed";
    public string EventUnlockAchievement => "af_achievement_unlocked";
    public string EventTutorialBegin => "af_tutorial_begin";
    public string EventTutorialComplete => "af_tutorial_completion";

    public AnalyticType type => AnalyticType.AppsFlyer;

    /// <summary>
    /// Starts without a key, which leaves HasDeveloperKey false.
    /// </summary>
    public Task Initialize() => Initialize(null);

    /// <summary>Initialises the SDK with the developer key (no application id) and this listener, then starts it.</summary>
    public Task Initialize(string? developerKey)
    {
        // Keeps the fact and not the key. Null and empty count as no key.
        HasDeveloperKey = !string.IsNullOrEmpty(developerKey);
        // Initialisation is recorded before the start, with the listener named in the same call.
        Sdk.Record("InitSDK", "conversion-listener");
        Sdk.Record("StartSDK");
        return Task.CompletedTask;
    }

    // ---- attribution listener -----------------------------------------------------------------------------------

    public void onConversionDataSuccess(string conversionData)
    {
        // Recorded before parsing, so the raw text can still be seen when the parser throws.
        Sdk.Record("DebugLog", "onConversionDataSuccess", [new("data", conversionData)]);
        var data = ParseConversionData(conversionData);
        string name;
        // Chooses the event name. {"is_first_launch":true,"af_status":"Organic"} gives
        // LOG_CAMPAIGN_ORGANIC, another status gives LOG_CAMPAIGN_NON_ORGANIC, and no status gives
        // LOG_CAMPAIGN. With is_first_launch false nothing is reported, so later launches do not
        // count the install again. Data without that member is reported as LOG_CAMPAIGN.
        if (data.TryGetValue("is_first_launch", out var firstLaunch))
        {
            // Anything but a boolean here ends the callback with an error.
            if (!(bool)firstLaunch!)
            {
                return;
            }

            // The comparison is exact and case-sensitive; a status that is null or not text
            // therefore counts as non-organic.
            name = !data.TryGetValue("af_status", out var status)
                ? "LOG_CAMPAIGN"
                : Equals(status, "Organic") ? "LOG_CAMPAIGN_ORGANIC" : "LOG_CAMPAIGN_NON_ORGANIC";
        }
        else
        {
            name = "LOG_CAMPAIGN";
        }

        // When there is no analytics module yet, the campaign is dropped and not queued.
        Analytics()?.LogConversionData(name, data);
    }

    public void onConversionDataFail(string error) => Sdk.Record("DebugLog", "onConversionDataFail", [new("data", error)]);

    public void onAppOpenAttribution(string attributionData)
    {
        Sdk.Record("DebugLog", "onAppOpenAttribution", [new("data", attributionData)]);
        _ = ParseConversionData(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => Sdk.Record("DebugLog", "onAppOpenAttributionFailure", [new("data", error)]);

    /// <summary>The SDK's JSON reading: an object's members as text, boolean, number, nested value or null.</summary>
    public static Dictionary<string, object?> ParseConversionData(string json)
    {
        // Malformed text throws here, and a root that is not an object throws in EnumerateObject.
        // The values are taken out as plain .NET objects because the document is disposed on
        // return.
        using var document = JsonDocument.Parse(json);
        var map = new Dictionary<string, object?>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            // Assigning through the indexer lets a repeated member name overwrite the earlier
            // value. Nested objects and arrays stay as their raw JSON text.
            map[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => null,
                JsonValueKind.Number => member.Value.TryGetInt64(out var whole) ? whole : member.Value.GetDouble(),
                _ => member.Value.GetRawText(),
            };
        }

        return map;
    }

    // ---- analytics ----------------------------------------------------------------------------------------------

    /// <summary>One in-app event with text values; an absent value is left out, any other kind drops the event.</summary>
    public void LogEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        // Guards the whole method, so a failure in analytics is logged and does not disturb the
        // game code that reported the event.
        try
        {
            if (parameters == null)
            {
                Sdk.Record("SendEvent", eventName);
                return;
            }

            // Values are gathered before anything is recorded, so a bad one cannot leave half an
            // event. {"a":"x","b":null} is sent with "a" alone; {"a":"x","b":5} is not sent at
            // all.
            var values = new List<KeyValuePair<string, object?>>(parameters.Count);
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case null:
                        continue;
                    case string text:
                        values.Add(new(key, text));
                        break;
                    default:
                        // Caught at the end of this method, where it becomes a log line naming the
                        // key.
                        throw new InvalidCastException("The value of " + key + " is not text.");
                }
            }

            Sdk.Record("SendEvent", eventName, values);
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to log ApssFlyer event, Event: " + eventName + " \n " + e.Message, DebugType.Info, false);
        }
    }

    public void LogPurchaseStartedEvent(PurchaseLog purchaseLog) => LogEvent("af_initiated_checkout", PurchaseParameters(purchaseLog, false, false));

    /// <summary>
    /// Of the four purchase events, this is the one that asks for the revenue parameter.
    /// </summary>
    public void LogPurchaseCompletedEvent(PurchaseLog purchaseLog) => LogEvent("af_purchase", PurchaseParameters(purchaseLog, true, false));

    public void LogPurchaseCanceledEvent(PurchaseLog purchaseLog) => LogEvent("cancel_purchase", PurchaseParameters(purchaseLog, false, false));

    public void LogPurchaseFailedEvent(PurchaseLog purchaseLog) => LogEvent("af_purchase_failed", PurchaseParameters(purchaseLog, false, true));

    /// <summary>
    /// Numbers are turned into text because LogEvent drops an event with any other kind of value.
    /// The invariant culture keeps the text the same under every device language.
    /// </summary>
    public void LogDailyRewardClaim(long amount) =>
        LogEvent("af_bonus_claimed", new Dictionary<string, object?>
        {
            ["af_virtual_currency_name"] = amount.ToString(CultureInfo.InvariantCulture),
            ["af_quantity"] = "1",
        });

    public void LogNewLevelAchieved(long level) =>
        LogEvent("af_level_achieved", new Dictionary<string, object?> { ["af_level"] = level.ToString(CultureInfo.InvariantCulture) });

    /// <summary>
    /// Builds the table shared by the purchase events. Values go in as the log holds them, and
    /// LogEvent leaves out the null ones. The flags add af_revenue for a completed purchase and
    /// failure_reason for a failed one, so other events lack those keys altogether.
    /// </summary>
    private static Dictionary<string, object?> PurchaseParameters(PurchaseLog log, bool withRevenue, bool withFailureReason)
    {
        var table = new Dictionary<string, object?>
        {
            ["source"] = log.source,
            ["offer_name"] = log.offer_name,
            ["offer_code"] = log.offer_code,
            ["af_receipt_id"] = log.purchase_identifier,
            ["chips"] = log.chips,
            ["amount_in_cents"] = log.amount_in_cents,
        };
        if (withRevenue)
        {
            table["af_revenue"] = log.local_amount;
        }

        table["af_currency"] = log.local_currency;
        table["transaction_id"] = log.transaction_id;
        if (withFailureReason)
        {
            table["failure_reason"] = log.failure_reason;
        }

        return table;
    }
}
