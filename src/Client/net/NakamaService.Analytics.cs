using System.Globalization;
using Orbis.Analytics;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// The game server's own analytics back-end: events go to the server's event interface for the
/// session's player. Sends are started and never awaited; without a session every event is dropped.
/// </summary>
public partial class NakamaService : IAnalytics
{
    public string EventLogin => "LOGIN";
    public string EventAdStart => "CLICK_RV";
    public string EventAdImpression => "AD_IMPRESSION_DETAILS";
    public string EventAdCompleted { get; set; } = "";
    public string EventCompleteRegister => "FTUE_SOCIAL_CONNECT";
    public string EventPurchase => "INITIATE_PURCHASE";
    public string EventPurchaseCompleted => "PURCHASE_COMPLETED";
    public string EventPurchaseCancelled => "PURCHASE_CANCELLED";
    public string EventIAPFailed => "PURCHASE_FAILED";
    public string EventIAPValidated => "PURCHASE_VALIDATED";
    public string EventIAPFaildValidation => "PURCHASE_VALIDATION_FAILED";
    public string EventIAPStoreOpened => "OPEN_STORE";
    public string EventIAPPopupShown => "OPEN_OFFER_POPUP";
    public string EventLevelAchieved => throw new NotImplementedException("The game server records no level-up event.");
    public string EventDailyRewardClaim { get; set; } = "";
    public string EventUnlockAchievement => throw new NotImplementedException("The game server records no achievements.");
    public string EventTutorialBegin => "POKER_FTUE_START";
    public string EventTutorialComplete => "FTUE_WELCOME_COMPLETE";

    public AnalyticType type => AnalyticType.Nakama;

    public void LogEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        var session = Session;
        if (session == null)
            return;
        try
        {
            if (parameters == null)
            {
                StartSend(session, eventName, null);
                return;
            }
            // A copy made before the send starts: later changes to the caller's map never reach the server.
            var properties = new Dictionary<string, string>(parameters.Count);
            foreach (var (key, value) in parameters)
            {
                if (value == null)
                {
                    properties[key] = "";
                    Debugger.Log(key + " is null", DebugType.Info);
                }
                else
                {
                    properties[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                }
            }
            StartSend(session, eventName, properties);
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to log Nakama event, Event: " + eventName + " \n " + e.Message, DebugType.Info, false);
        }
    }

    /// <summary>For screens that send their own text properties; the map goes out unchanged.</summary>
    public void LogEventString(string eventName, Dictionary<string, string>? parameters)
    {
        var session = Session;
        if (session == null)
            return;
        // Copied here: the send starts off the main thread, and the caller's later changes never reach the server.
        StartSend(session, eventName, parameters == null ? null : new Dictionary<string, string>(parameters));
    }

    public void LogPurchaseStartedEvent(PurchaseLog log) => LogEvent("INITIATE_PURCHASE", log.Parameters(false));

    public void LogPurchaseCompletedEvent(PurchaseLog log) => LogEvent("PURCHASE_COMPLETED", log.Parameters(false));

    public void LogPurchaseCanceledEvent(PurchaseLog log) => LogEvent("PURCHASE_CANCELLED", log.Parameters(false));

    public void LogPurchaseFailedEvent(PurchaseLog log) => LogEvent("PURCHASE_FAILED", log.Parameters(true));

    public void LogDailyRewardClaim(long amount) =>
        LogEvent(EventDailyRewardClaim,
            new Dictionary<string, object?> { ["currency_name"] = amount.ToString(CultureInfo.InvariantCulture) });

    // The game server keeps no level-up events; the analytics module never routes them here either.
    public void LogNewLevelAchieved(long level)
    {
    }


    private void StartSend(Nakama.ISession session, string eventName, Dictionary<string, string>? properties)
    {
        var client = Client;
        _ = Calls.Start(() => SendEventAsync(client, session, eventName, properties));
    }

    // Nobody waits for the send; its failure is dropped without a trace, on the calls' thread.
    private static async Task SendEventAsync(Nakama.IClient client, Nakama.ISession session, string eventName, Dictionary<string, string>? properties)
    {
        try
        {
            await client.EventAsync(session, eventName, properties!).ConfigureAwait(false);
        }
        catch
        {
        }
    }
}
