/*
 * Runs rewarded videos through the SDK object and turns its events into analytics, log lines and
 * capping updates for the rest of the game. Initialize takes the user id from the account,
 * prepares the SDK and then calls Bind, which subscribes the private handlers; Unbind detaches
 * them again. A caller that wants a challenge replaced hands in the server parameters before
 * showing the video. The same dictionary is kept here, so that when the match module later raises
 * its challenge-change event the handler can tell which challenge to fetch. Clearing the
 * parameters before that event makes the handler fetch the full challenge sets instead.
 */
using System.Text.Json;
using Core;
using TexasHoldem.Data;
using TexasHoldem.Utils;
using Orbis.Ads;
using Orbis.Analytics;
using Orbis.Interfaces;
using TexasHoldem.Managers;

namespace Orbis.Services;

/// <summary>
/// The rewarded-video provider over the mediation SDK (<see cref="IRewardedVideoSdk"/>; on this desktop
/// <see cref="DesktopVideoSdk"/>). It never grants anything itself: rewards are credited server to server and
/// announced by notification; it reports analytics and capping, and after notification 8 fetches the challenge
/// that replaced the skipped one.
/// </summary>
public class IronSourceService : IService, IAds, TexasHoldem.Interfaces.IBindable
{
    /// <summary>The stand-in game server's credit call, standing in for the ad network's server-to-server callback.</summary>
    public const string StandInCreditRpc = "standin_rewarded_video_credit";

    /// <summary>
    /// Rewards from this placement are left out of the rewarded-ad analytics in OnRewarded, but its
    /// capping state is still announced with the others.
    /// </summary>
    public const string MysteryPlacement = "Free_Chip_Mystery";

    /// <summary>
    /// A function rather than the service itself, so each use sees the current link; a null result
    /// is allowed for and handled at each call.
    /// </summary>
    private readonly Func<NakamaService?> _nakamaService;
    /// <summary>
    /// The module subscribed to in Bind, kept so that Unbind detaches from that same instance even
    /// if the coordinator holds another by then.
    /// </summary>
    private MatchModule? _boundMatch;

    public IronSourceService(Func<NakamaService?> nakamaService, bool standInVideos = false, IRewardedVideoSdk? sdk = null)
    {
        _nakamaService = nakamaService ?? throw new ArgumentNullException(nameof(nakamaService));
        Sdk = sdk ?? new DesktopVideoSdk(standInVideos ? CreditThroughStandIn : null, () => UIManager.Instance?.popupHolder);
    }

    public ServiceCallLog Recorded { get; } = new();

    public IRewardedVideoSdk Sdk { get; }

    /// <summary>The advertisement user id (the game-server user id), once set.</summary>
    public string? UserId { get; private set; }

    /// <summary>The last challenge-skip parameters; the only memory of which challenge a notification 8 means.</summary>
    public Dictionary<string, string> LatestRewardedVideoParameters { get; private set; } = new();

    public bool IsBinded { get; private set; }

    public AdType type => AdType.IronSource;

    public bool IsRewardedVideoReady => Sdk.IsRewardedVideoAvailable;

    public string Placement_Free_Chip_Triple => "Free_Chip_Triple";
    public string Placement_FreeChips_0_Balance => "Free_Chip_0_Balance";
    public string Placement_FreeChip_Timer_Skip => "Free_Chip_Timer_Skip";
    public string Placement_Challenge_Change_1 => "Challenge_Change_1";
    public string Placement_Challenge_Change_2 => "Challenge_Change_2";
    public string Placement_Challenge_Change_3 => "Challenge_Change_3";
    public string Placement_Challenge_Weekly_Change_1 => "Challenge_Weekly_Change_1";

    /// <summary>
    /// Each capped property asks the SDK on every read and keeps no copy, so the answer can change
    /// between two reads.
    /// </summary>
    public bool IsMultipleRewardPlacementCapped => Sdk.IsRewardedVideoPlacementCapped(Placement_Free_Chip_Triple);
    public bool IsSkipTimerPlacementCapped => Sdk.IsRewardedVideoPlacementCapped(Placement_FreeChip_Timer_Skip);
    public bool IsDailyChallengeChange1PlacementCapped => Sdk.IsRewardedVideoPlacementCapped(Placement_Challenge_Change_1);
    public bool IsDailyChallengeChange2PlacementCapped => Sdk.IsRewardedVideoPlacementCapped(Placement_Challenge_Change_2);
    public bool IsDailyChallengeChange3PlacementCapped => Sdk.IsRewardedVideoPlacementCapped(Placement_Challenge_Change_3);
    public bool IsWeeklyChallengeChange1PlacementCapped => Sdk.IsRewardedVideoPlacementCapped(Placement_Challenge_Weekly_Change_1);

    /// <summary>
    /// The placements whose capping is announced after a reward. A new placement must be added here
    /// too, or listeners get no capping update for it.
    /// </summary>
    private IEnumerable<string> AllPlacements =>
    [
        Placement_Free_Chip_Triple, Placement_FreeChips_0_Balance, Placement_FreeChip_Timer_Skip, MysteryPlacement,
        Placement_Challenge_Change_1, Placement_Challenge_Change_2, Placement_Challenge_Change_3, Placement_Challenge_Weekly_Change_1,
    ];

    /// <summary>Takes the user id from the account (start-up has connected by then; without an account it fails), then binds.</summary>
    public async Task Initialize()
    {
        await Recorded.RecordInitialize();
        // A new dictionary replaces the old one instead of clearing it, so one handed in earlier
        // by a caller keeps its contents.
        LatestRewardedVideoParameters = new Dictionary<string, string>();
        // Fails when either the link or its account is missing. This happens before Bind, so a
        // failed start leaves no new handlers subscribed.
        var account = _nakamaService()?.Account
            ?? throw new InvalidOperationException("IronSource needs the game-server account, and there is none.");
        UserId = account.User.Id;
        // The ids are set before Init, so the SDK already knows the user when it starts.
        Sdk.SetUserId(UserId);
        Sdk.SetDynamicUserId(UserId);
        Sdk.ValidateIntegration();
        // Without a coordinator or an active environment the SDK is started with an empty
        // application key rather than failing here.
        Sdk.Init(GameCoordinator.Instance?.ActiveEnvironment?.ironSourceAndroidId ?? string.Empty);
        Bind();
    }

    public void Bind()
    {
        // A second subscription would run every handler twice, for example reporting one click as
        // two.
        if (IsBinded)
        {
            return;
        }

        EventManager.OnApplicationPause += OnApplicationPause;
        Sdk.Rewarded += OnRewarded;
        Sdk.Closed += OnClosed;
        Sdk.ShowFailed += OnShowFailed;
        Sdk.Started += OnStarted;
        Sdk.Clicked += OnClicked;
        Sdk.ImpressionSucceeded += OnImpression;
        // With no match module at this moment the rest is still bound. As IsBinded then turns
        // true, only Unbind followed by Bind looks for the module again.
        _boundMatch = GameCoordinator.Instance?.matchModule;
        if (_boundMatch != null)
        {
            _boundMatch.OnChallengeChange += OnChallengeChange;
        }

        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.OnApplicationPause -= OnApplicationPause;
        Sdk.Rewarded -= OnRewarded;
        Sdk.Closed -= OnClosed;
        Sdk.ShowFailed -= OnShowFailed;
        Sdk.Started -= OnStarted;
        Sdk.Clicked -= OnClicked;
        Sdk.ImpressionSucceeded -= OnImpression;
        if (_boundMatch != null)
        {
            _boundMatch.OnChallengeChange -= OnChallengeChange;
            _boundMatch = null;
        }

        IsBinded = false;
    }

    /// <summary>
    /// Changes the user after start-up; unlike Initialize, it also records the call and does not
    /// touch the bindings.
    /// </summary>
    public void SetUserId(string userId)
    {
        UserId = userId;
        Recorded.Record(nameof(SetUserId), userId);
        Sdk.SetUserId(userId);
        Sdk.SetDynamicUserId(userId);
    }

    public void ShowRewardedVideo(string placementName)
    {
        Recorded.Record(nameof(ShowRewardedVideo), placementName);
        Sdk.ShowRewardedVideo(placementName);
    }

    /// <summary>Keeps the caller's dictionary itself (not a copy) and hands it to the SDK.</summary>
    public void SetRewardedVideoServerParams(Dictionary<string, string> parameters)
    {
        Recorded.Record(nameof(SetRewardedVideoServerParams), string.Join(",", parameters.Keys));
        LatestRewardedVideoParameters = parameters;
        Sdk.SetRewardedVideoServerParams(parameters);
    }

    /// <summary>Empties the kept dictionary in place (a caller's dictionary handed in earlier is emptied too).</summary>
    public void ClearRewardedVideoServerParams()
    {
        Recorded.Record(nameof(ClearRewardedVideoServerParams));
        LatestRewardedVideoParameters.Clear();
        Sdk.ClearRewardedVideoServerParams();
    }

    private static AnalyticsModule? Analytics => GameCoordinator.Instance?.analyticsModule;

    private void OnApplicationPause(bool paused) => Sdk.OnApplicationPause(paused);

    private void OnRewarded(RewardedVideoPlacement placement)
    {
        if (placement.Name != MysteryPlacement)
        {
            // The reward's name becomes a key of its own: a reward "chips" of 500 from
            // Free_Chip_Triple gives type=Rewarded, chips=500, source=Free_Chip_Triple.
            Analytics?.LogOnPlayerRewardedFromAd(new Dictionary<string, object?>
            {
                ["type"] = "Rewarded",
                [placement.RewardName] = placement.RewardAmount,
                ["source"] = placement.Name,
            });
        }

        // All eight placements are announced, not just the one that was watched, so listeners get
        // the whole capping state after each reward.
        foreach (var name in AllPlacements)
        {
            EventManager.OnChallengeRewardedVideoPlacementCapped(name, Sdk.IsRewardedVideoPlacementCapped(name));
        }
    }

    private void OnClicked(string placementName)
    {
        Analytics?.LogAdClick(new Dictionary<string, object?> { [AnalyticsModule.Param_Placement] = placementName });
        _nakamaService()?.LogEventString("CLICK_RV", new Dictionary<string, string> { ["PLACEMENT_NAME"] = placementName });
    }

    private void OnShowFailed(RewardedVideoError error)
    {
        Debugger.LogError("RewardedVideoAdShowFailedEvent errorCode:" + error.Code, DebugType.Info);
        Analytics?.LogAdFailedToStart(new Dictionary<string, object?> { ["reason"] = error.Description, ["error_code"] = error.Code });
    }

    private void OnImpression(ImpressionData? data)
    {
        if (data == null)
        {
            Debugger.LogError("ImpressionData from IronSource is null!", DebugType.Info);
            return;
        }

        // Only values that are present are sent. A revenue of 0 is kept because only null counts
        // as absent, and an empty precision or segment is kept too, while AddText drops empty
        // text.
        var parameters = new Dictionary<string, object?>();
        AddText(parameters, "adNetwork", data.AdNetwork);
        AddText(parameters, "country", data.Country);
        AddText(parameters, "placement", data.Placement);
        if (data.Revenue is { } revenue)
        {
            parameters["revenue"] = revenue;
        }

        if (data.Precision != null)
        {
            parameters["precision"] = data.Precision;
        }

        if (data.SegmentName != null)
        {
            parameters["segment"] = data.SegmentName;
        }

        if (data.LifetimeRevenue is { } lifetime)
        {
            parameters["lifetimeRevenue"] = lifetime;
        }

        Analytics?.LogAdImpression(parameters);
    }

    private static void AddText(Dictionary<string, object?> parameters, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            parameters[key] = value;
        }
    }

    private static void OnStarted() => PlatformLog.Info(VideoShownLine);

    public const string VideoShownLine = "rewarded video shown";

    private static void OnClosed() => PlatformLog.Info(VideoEndedLine);

    public const string VideoEndedLine = "rewarded video ended";

    // Without both ids (no skip set up in this run, or cleared since) the video meant no challenge: the sets are
    // simply fetched again, so the notification stream is never disturbed.
    private void OnChallengeChange()
    {
        var metagame = GameCoordinator.Instance?.metagameModule;
        if (metagame == null)
        {
            return;
        }

        // Both ids are needed to name the replaced challenge; one alone falls through to the full
        // fetch.
        if (LatestRewardedVideoParameters.TryGetValue(Constants.PARAM_CHALLENGE_ID, out var challengeId)
            && LatestRewardedVideoParameters.TryGetValue(Constants.PARAM_CHALLENGE_SET_ID, out var setId))
        {
            metagame.GetReplacedChallenges(challengeId, setId);
            return;
        }

        Debugger.LogWarning("A challenge was replaced, but no challenge skip was set up; fetching the challenges again.", DebugType.Info);
        // Not awaited, as the event handler is synchronous and returns at once.
        _ = metagame.GetChallenges();
    }

    // What the ad network's server-to-server callback carries: the placement and the video's server parameters.
    private async Task CreditThroughStandIn(string placement, IReadOnlyDictionary<string, string> parameters)
    {
        // A missing link or session throws before anything is sent, and the exception is carried
        // by the returned task.
        var nakama = _nakamaService() ?? throw new InvalidOperationException("No game-server link.");
        var session = nakama.Session ?? throw new InvalidOperationException("No session.");
        // For Challenge_Change_1 the text has the form
        // {"placement":"Challenge_Change_1","params":{...}}, with the server parameters as a
        // nested object.
        var payload = JsonSerializer.Serialize(new Dictionary<string, object> { ["placement"] = placement, ["params"] = parameters });
        await nakama.Client.RpcAsync(session, StandInCreditRpc, payload);
    }
}
