using Engine;
using Orbis.Analytics;
using Orbis.Interfaces;

namespace Orbis.Services;

/// <summary>
/// The attribution SDK, which this platform does not have. It lives on its own kept object "AppsFlyerService" as
/// the SDK's conversion-data listener would; no conversion data ever arrives. Events are kept in
/// <see cref="Recorded"/>.
/// </summary>
public class AppsFlyerService : Component, IService, IAnalytics
{
    private static readonly AnalyticsNames Names = new(
        "af_login", "af_ad_start", "af_ad_view", "af_ad_completed", "af_complete_registration",
        "af_initiated_checkout", "af_purchase", "af_purchase_cancelled", "af_purchase_failed",
        "af_purchase_validated", "af_purchase_validation_failed", "af_store_opened", "af_popup_shown",
        "af_level_achieved", "af_daily_reward_claim", "af_achievement_unlocked", "af_tutorial_begin",
        "af_tutorial_completion");

    public ServiceCallLog Recorded { get; } = new();

    /// <summary>Whether the active environment gave a developer key (the key itself is never kept here).</summary>
    public bool HasDeveloperKey { get; private set; }

    public AnalyticType type => AnalyticType.AppsFlyer;

    public string EventLogin => Names.Login;
    public string EventAdStart => Names.AdStart;
    public string EventAdImpression => Names.AdImpression;
    public string EventAdCompleted => Names.AdCompleted;
    public string EventCompleteRegister => Names.CompleteRegister;
    public string EventPurchase => Names.Purchase;
    public string EventPurchaseCompleted => Names.PurchaseCompleted;
    public string EventPurchaseCancelled => Names.PurchaseCancelled;
    public string EventIAPFailed => Names.IAPFailed;
    public string EventIAPValidated => Names.IAPValidated;
    public string EventIAPFaildValidation => Names.IAPFaildValidation;
    public string EventIAPStoreOpened => Names.IAPStoreOpened;
    public string EventIAPPopupShown => Names.IAPPopupShown;
    public string EventLevelAchieved => Names.LevelAchieved;
    public string EventDailyRewardClaim => Names.DailyRewardClaim;
    public string EventUnlockAchievement => Names.UnlockAchievement;
    public string EventTutorialBegin => Names.TutorialBegin;
    public string EventTutorialComplete => Names.TutorialComplete;

    public Task Initialize() => Recorded.RecordInitialize();

    /// <summary>Start-up hands over the active environment's developer key; only its presence is remembered.</summary>
    public Task Initialize(string? developerKey)
    {
        HasDeveloperKey = !string.IsNullOrEmpty(developerKey);
        return Initialize();
    }

    public void LogEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        Recorded.Record(nameof(LogEvent), StandInAnalytics.DescribeEvent(eventName, parameters));
    }

    public void LogPurchaseStartedEvent(PurchaseLog purchaseLog) => Recorded.Record(nameof(LogPurchaseStartedEvent), purchaseLog.offer_code);

    public void LogPurchaseCompletedEvent(PurchaseLog purchaseLog) => Recorded.Record(nameof(LogPurchaseCompletedEvent), purchaseLog.offer_code);

    public void LogPurchaseCanceledEvent(PurchaseLog purchaseLog) => Recorded.Record(nameof(LogPurchaseCanceledEvent), purchaseLog.offer_code);

    public void LogPurchaseFailedEvent(PurchaseLog purchaseLog) => Recorded.Record(nameof(LogPurchaseFailedEvent), purchaseLog.offer_code);

    public void LogDailyRewardClaim(long amount) => Recorded.Record(nameof(LogDailyRewardClaim));

    public void LogNewLevelAchieved(long level) => Recorded.Record(nameof(LogNewLevelAchieved));
}
