using Orbis.Ads;
using Orbis.Interfaces;

namespace Orbis.Services;

/// <summary>
/// The rewarded-video SDK, which this platform does not have: it takes the player's user id from the account
/// (and fails without an account, as the SDK set-up does), then never has a video ready. Calls are kept in
/// <see cref="Recorded"/>.
/// </summary>
public class IronSourceService : IService, IAds
{
    private readonly Func<NakamaService?> _nakamaService;

    public IronSourceService(Func<NakamaService?> nakamaService)
    {
        _nakamaService = nakamaService ?? throw new ArgumentNullException(nameof(nakamaService));
    }

    public ServiceCallLog Recorded { get; } = new();

    /// <summary>The advertisement user id (the game-server user id), once set.</summary>
    public string? UserId { get; private set; }

    public AdType type => AdType.IronSource;

    public bool IsRewardedVideoReady => false;

    public string Placement_Free_Chip_Triple => "Free_Chip_Triple";
    public string Placement_FreeChips_0_Balance => "FreeChips_0_Balance";
    public string Placement_FreeChip_Timer_Skip => "FreeChip_Timer_Skip";
    public string Placement_Challenge_Change_1 => "Challenge_Change_1";
    public string Placement_Challenge_Change_2 => "Challenge_Change_2";
    public string Placement_Challenge_Change_3 => "Challenge_Change_3";
    public string Placement_Challenge_Weekly_Change_1 => "Challenge_Weekly_Change_1";

    public bool IsMultipleRewardPlacementCapped => true;
    public bool IsSkipTimerPlacementCapped => true;
    public bool IsDailyChallengeChange1PlacementCapped => true;
    public bool IsDailyChallengeChange2PlacementCapped => true;
    public bool IsDailyChallengeChange3PlacementCapped => true;
    public bool IsWeeklyChallengeChange1PlacementCapped => true;

    /// <summary>Sets the user id from the account; without an account it fails, like the SDK set-up.</summary>
    public async Task Initialize()
    {
        await Recorded.RecordInitialize();
        var account = _nakamaService()?.Account
            ?? throw new InvalidOperationException("IronSource needs the game-server account, and there is none.");
        UserId = account.User.Id;
    }

    public void SetUserId(string userId)
    {
        UserId = userId;
        Recorded.Record(nameof(SetUserId), userId);
    }

    public void ShowRewardedVideo(string placementName) => Recorded.Record(nameof(ShowRewardedVideo), placementName);

    public void SetRewardedVideoServerParams(Dictionary<string, string> parameters) =>
        Recorded.Record(nameof(SetRewardedVideoServerParams), string.Join(",", parameters.Keys));

    public void ClearRewardedVideoServerParams() => Recorded.Record(nameof(ClearRewardedVideoServerParams));
}
