using Orbis.Analytics;
using Orbis.Interfaces;

namespace Orbis.Services;

/// <summary>
/// Analytics, crash reporting and invite links of the Firebase SDK, which this platform does not have: the
/// dependency check finds nothing, so analytics collection stays off and no invite link ever arrives. Crash
/// reports and the user id are kept in <see cref="StandInAnalytics.Recorded"/> only.
/// </summary>
public class FirebaseService : StandInAnalytics, IService, ICrashLog
{
    private static readonly AnalyticsNames Names = new(
        "login", "ad_start", "ad_impression", "ad_completed", "sign_up", "begin_checkout", "purchase",
        "purchase_cancelled", "purchase_failed", "purchase_validated", "purchase_validation_failed", "view_store",
        "view_promotion", "level_up", "daily_reward_claim", "unlock_achievement", "tutorial_begin",
        "tutorial_complete");

    public FirebaseService()
        : base(Names)
    {
    }

    public override AnalyticType type => AnalyticType.Firebase;

    /// <summary>Whether the SDK's dependencies were found; never on this platform.</summary>
    public bool IsAvailable => false;

    public Task Initialize() => Recorded.RecordInitialize();

    /// <summary>The user id the crash reporter and analytics would tag reports with.</summary>
    public void SetUserId(string userId)
    {
        Recorded.Record(nameof(SetUserId), userId);
    }

    public void Log(string message)
    {
        Recorded.Record("LogCrash", message);
    }

    public void Log(Exception exception)
    {
        Recorded.Record("LogCrash", exception.GetType().Name + ": " + exception.Message);
    }

    /// <summary>Removes the incoming-invite-link subscription (there is none without the SDK).</summary>
    public void Unbind()
    {
        Recorded.Record(nameof(Unbind));
    }
}
