/*
 * Gives game code one way to report events to differing analytics back-ends. Generic events go
 * through LogEvent under a name the back-end supplies, while purchases, daily rewards and levels
 * have their own methods.
 */
namespace Orbis.Analytics;

/// <summary>One analytics back-end; each gives its own names for the named events.</summary>
public interface IAnalytics
{
    /// <summary>
    /// Names belong to the instance: read them from the same back-end that LogEvent is called on,
    /// since another may use different text.
    /// </summary>
    string EventLogin { get; }
    string EventAdStart { get; }
    string EventAdImpression { get; }
    string EventAdCompleted { get; }
    string EventCompleteRegister { get; }
    string EventPurchase { get; }
    string EventPurchaseCompleted { get; }
    string EventPurchaseCancelled { get; }
    string EventIAPFailed { get; }
    string EventIAPValidated { get; }
    string EventIAPFaildValidation { get; }
    string EventIAPStoreOpened { get; }
    string EventIAPPopupShown { get; }
    string EventLevelAchieved { get; }
    string EventDailyRewardClaim { get; }
    string EventUnlockAchievement { get; }
    string EventTutorialBegin { get; }
    string EventTutorialComplete { get; }

    /// <summary>The key the analytics module files this back-end under.</summary>
    AnalyticType type { get; }

    /// <summary>
    /// Both the table and its values may be null, so an implementation has to handle each case.
    /// </summary>
    void LogEvent(string eventName, IDictionary<string, object?>? parameters);

    void LogPurchaseStartedEvent(PurchaseLog purchaseLog);

    void LogPurchaseCompletedEvent(PurchaseLog purchaseLog);

    void LogPurchaseCanceledEvent(PurchaseLog purchaseLog);

    /// <summary>
    /// PurchaseLog.Parameters(true) gives ten entries with failure_reason last; passing false gives
    /// nine.
    /// </summary>
    void LogPurchaseFailedEvent(PurchaseLog purchaseLog);

    void LogDailyRewardClaim(long amount);

    void LogNewLevelAchieved(long level);
}
