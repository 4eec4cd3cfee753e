using Orbis.Analytics;

namespace Orbis.Services;

/// <summary>
/// The Loom analytics SDK, which this platform does not have: events and screen views are kept in
/// <see cref="StandInAnalytics.Recorded"/> (parameter keys lower-cased, as the SDK would send them) and go nowhere.
/// </summary>
public class LoomService : StandInAnalytics
{
    private static readonly AnalyticsNames Names = new(
        "login", "adStart", "adImpression", "adCompleted", "registerCompleted", "purchaseStarted",
        "purchaseCompleted", "purchaseCancelled", "purchaseFailed", "purchaseValidated", "purchaseValidationFailed",
        "storeOpened", "popupShown", "userLevelUp", "dailyRewardClaimed", "challengeCompleted",
        "tutorialFlowStarted", "tutorialFlowCompleted");

    private readonly List<string> _screenViews = new();

    public LoomService()
        : base(Names)
    {
    }

    public override AnalyticType type => AnalyticType.Loom;

    /// <summary>The screen names reported, oldest first.</summary>
    public IReadOnlyList<string> ScreenViews => _screenViews;

    /// <summary>Synchronous: the SDK would be configured from the active environment here.</summary>
    public void Initialize()
    {
        Recorded.Record(nameof(Initialize));
        if (Recorded.FailInitialize != null)
        {
            throw Recorded.FailInitialize;
        }
    }

    public override void LogEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        Dictionary<string, object?>? lowered = null;
        if (parameters != null)
        {
            lowered = new Dictionary<string, object?>();
            foreach (var pair in parameters)
            {
                lowered[pair.Key.ToLowerInvariant()] = pair.Value;
            }
        }

        base.LogEvent(eventName, lowered);
    }

    public void LogScreenView(string screenName)
    {
        _screenViews.Add(screenName);
        Recorded.Record(nameof(LogScreenView), screenName);
    }
}
