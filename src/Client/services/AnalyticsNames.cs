/*
 * Supplies the shared base for analytics back-ends that record events locally and contact no
 * vendor. A subclass passes its vendor's AnalyticsNames to the constructor and states its kind
 * through type; the Event properties then expose those names, which AnalyticsModule reads to
 * choose the name it passes to LogEvent. All parameters of the record are strings in a fixed
 * order, so two swapped arguments would still compile and send events under each other's names.
 */
using Orbis.Analytics;

namespace Orbis.Services;

/// <summary>One analytics vendor's names for the events the analytics module sends by meaning.</summary>
public sealed record AnalyticsNames(
    string Login,
    string AdStart,
    string AdImpression,
    string AdCompleted,
    string CompleteRegister,
    string Purchase,
    string PurchaseCompleted,
    string PurchaseCancelled,
    string IAPFailed,
    string IAPValidated,
    string IAPFaildValidation,
    string IAPStoreOpened,
    string IAPPopupShown,
    string LevelAchieved,
    string DailyRewardClaim,
    string UnlockAchievement,
    string TutorialBegin,
    string TutorialComplete);

/// <summary>
/// An analytics back-end whose vendor SDK is not configured on this platform: it keeps every event it is given
/// (name and parameter keys, never values that could carry personal data) and sends nothing.
/// </summary>
public abstract class StandInAnalytics : IAnalytics
{
    /// <summary>
    /// Set once at construction, so an instance answers with the same names for its whole life.
    /// </summary>
    private readonly AnalyticsNames _names;

    protected StandInAnalytics(AnalyticsNames names)
    {
        _names = names;
    }

    public ServiceCallLog Recorded { get; } = new();

    public string EventLogin => _names.Login;
    public string EventAdStart => _names.AdStart;
    public string EventAdImpression => _names.AdImpression;
    public string EventAdCompleted => _names.AdCompleted;
    public string EventCompleteRegister => _names.CompleteRegister;
    public string EventPurchase => _names.Purchase;
    public string EventPurchaseCompleted => _names.PurchaseCompleted;
    public string EventPurchaseCancelled => _names.PurchaseCancelled;
    public string EventIAPFailed => _names.IAPFailed;
    public string EventIAPValidated => _names.IAPValidated;
    public string EventIAPFaildValidation => _names.IAPFaildValidation;
    public string EventIAPStoreOpened => _names.IAPStoreOpened;
    public string EventIAPPopupShown => _names.IAPPopupShown;
    public string EventLevelAchieved => _names.LevelAchieved;
    public string EventDailyRewardClaim => _names.DailyRewardClaim;
    public string EventUnlockAchievement => _names.UnlockAchievement;
    public string EventTutorialBegin => _names.TutorialBegin;
    public string EventTutorialComplete => _names.TutorialComplete;

    /// <summary>
    /// Serves as the key in the module's table, so two back-ends returning the same kind make
    /// AnalyticsModule.Initialize throw.
    /// </summary>
    public abstract AnalyticType type { get; }

    public virtual void LogEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        // DescribeEvent reduces the table to its keys before anything is recorded, which keeps the
        // parameter values out of the log.
        Recorded.Record(nameof(LogEvent), DescribeEvent(eventName, parameters));
    }

    /// <summary>
    /// Purchase entries are filed under the method's name with the offer code as the only detail;
    /// the vendor's purchase names play no part in the entry.
    /// </summary>
    public void LogPurchaseStartedEvent(PurchaseLog purchaseLog) => Recorded.Record(nameof(LogPurchaseStartedEvent), purchaseLog.offer_code);

    public void LogPurchaseCompletedEvent(PurchaseLog purchaseLog) => Recorded.Record(nameof(LogPurchaseCompletedEvent), purchaseLog.offer_code);

    public void LogPurchaseCanceledEvent(PurchaseLog purchaseLog) => Recorded.Record(nameof(LogPurchaseCanceledEvent), purchaseLog.offer_code);

    public void LogPurchaseFailedEvent(PurchaseLog purchaseLog) => Recorded.Record(nameof(LogPurchaseFailedEvent), purchaseLog.offer_code);

    /// <summary>
    /// Records that a claim happened, but not the amount.
    /// </summary>
    public void LogDailyRewardClaim(long amount) => Recorded.Record(nameof(LogDailyRewardClaim));

    public void LogNewLevelAchieved(long level) => Recorded.Record(nameof(LogNewLevelAchieved));

    /// <summary>"name" or "name{key1,key2}": the event and its parameter names.</summary>
    internal static string DescribeEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        // A null and an empty table both give the bare name. "userLevelUp" with "level" = 3 and
        // "chips" = 50 gives "userLevelUp{level,chips}", the keys in the table's own order.
        return parameters == null || parameters.Count == 0
            ? eventName
            : eventName + "{" + string.Join(",", parameters.Keys) + "}";
    }
}
