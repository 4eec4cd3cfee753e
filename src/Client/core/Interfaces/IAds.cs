/*
 * Lets game code offer rewarded videos without knowing the provider behind them. A caller can
 * check readiness and the matching cap flag, then pass one of the provider's own placement names
 * to ShowRewardedVideo. That call returns nothing, so the outcome cannot be read from it.
 */
using Orbis.Ads;

namespace Orbis.Interfaces;

/// <summary>A rewarded-video provider.</summary>
public interface IAds
{
    AdType type { get; }

    bool IsRewardedVideoReady { get; }

    void SetUserId(string userId);

    void ShowRewardedVideo(string placementName);

    void SetRewardedVideoServerParams(Dictionary<string, string> parameters);

    void ClearRewardedVideoServerParams();

    string Placement_Free_Chip_Triple { get; }
    string Placement_FreeChips_0_Balance { get; }
    string Placement_FreeChip_Timer_Skip { get; }
    string Placement_Challenge_Change_1 { get; }
    string Placement_Challenge_Change_2 { get; }
    string Placement_Challenge_Change_3 { get; }
    string Placement_Challenge_Weekly_Change_1 { get; }

    /// <summary>
    /// There are six cap flags for seven placement names, so the two lists do not pair one to one.
    /// </summary>
    bool IsMultipleRewardPlacementCapped { get; }
    bool IsSkipTimerPlacementCapped { get; }
    bool IsDailyChallengeChange1PlacementCapped { get; }
    bool IsDailyChallengeChange2PlacementCapped { get; }
    bool IsDailyChallengeChange3PlacementCapped { get; }
    bool IsWeeklyChallengeChange1PlacementCapped { get; }
}
