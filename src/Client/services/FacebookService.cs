using Nakama;
using Orbis.Analytics;
using Orbis.Interfaces;
using Orbis.User;

namespace Orbis.Services;

/// <summary>
/// The Facebook SDK's analytics and sign-in, which this platform does not have: the SDK counts as ready at once,
/// nobody is ever signed in, a sign-in attempt gives no result (<see cref="PlatformResponse.None"/>) and unlinking
/// has nothing to remove. Every call is kept in <see cref="StandInAnalytics.Recorded"/>.
/// </summary>
public class FacebookService : StandInAnalytics, IService, IUser
{
    private static readonly AnalyticsNames Names = new(
        "fb_mobile_activate_app", "fb_ad_start", "AdImpression", "fb_ad_completed", "fb_mobile_complete_registration",
        "fb_mobile_initiated_checkout", "fb_mobile_purchase", "fb_purchase_cancelled", "fb_purchase_failed",
        "fb_purchase_validated", "fb_purchase_validation_failed", "fb_store_opened", "fb_popup_shown",
        "fb_mobile_level_achieved", "fb_daily_reward_claim", "fb_mobile_achievement_unlocked",
        "fb_tutorial_begin", "fb_mobile_tutorial_completion");

    public FacebookService()
        : base(Names)
    {
    }

    public override AnalyticType type => AnalyticType.Facebook;

    public UserType Type => UserType.Facebook;

    /// <summary>The signed-in Facebook user's access token; nobody signs in here.</summary>
    public string? CurrentAccessToken => null;

    public string? PlatformToken => null;

    public (PlatformResponse Response, ISession? Session) ProviderPlatformResponse => (PlatformResponse.None, null);

    public Task Initialize() => Recorded.RecordInitialize();

    public void InitializeProvider(Action<PlatformResponse, ISession?> callback)
    {
        Recorded.Record(nameof(InitializeProvider));
        callback?.Invoke(PlatformResponse.None, null);
    }

    public void ConnectProvider(Action<PlatformResponse, ISession?> callback)
    {
        Recorded.Record(nameof(ConnectProvider));
        callback?.Invoke(PlatformResponse.None, null);
    }

    public void IsSignedIn(Action<bool> callback)
    {
        Recorded.Record(nameof(IsSignedIn));
        callback?.Invoke(false);
    }

    public void SignOut()
    {
        Recorded.Record(nameof(SignOut));
    }

    public Task<UnlinkPlatformResponse> UnlinkProvider()
    {
        Recorded.Record(nameof(UnlinkProvider));
        return Task.FromResult(UnlinkPlatformResponse.None);
    }
}
