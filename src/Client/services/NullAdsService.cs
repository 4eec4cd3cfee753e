/*
 * Fills the IAds contract with three kinds of behaviour: the ready flags are plain values set from
 * outside, the user id is dropped and a rewarded video request becomes a log line, while start-up,
 * server parameters, placement names and cap checks throw NotImplementedException.
 */
using Orbis.Ads;
using Orbis.Interfaces;

namespace Orbis.Services;

/// <summary>A stand-by provider nothing creates: it shows nothing and says so in the engine log.</summary>
public class NullAdsService : IAds
{
    public AdType type => AdType.Null;

    /// <summary>
    /// False until a caller sets it; ShowRewardedVideo neither checks nor resets it.
    /// </summary>
    public bool IsRewardedVideoReady { get; set; }

    public bool IsInterstitialReady { get; set; }

    /// <summary>
    /// Throws at the call itself, not through a returned Task, so the exception appears even when
    /// the result is not awaited.
    /// </summary>
    public Task Initialize() => throw new NotImplementedException();

    public void SetUserId(string userId)
    {
    }

    /// <summary>
    /// With no current GameHost even the log line is skipped; placementName is ignored either way.
    /// </summary>
    public void ShowRewardedVideo(string placementName) => Engine.GameHost.Current?.Log.Info("NULL ADS SERVICE DISPLAYING REWARDED VIDEO");

    public void SetRewardedVideoServerParams(Dictionary<string, string> parameters) => throw new NotImplementedException();

    public void ClearRewardedVideoServerParams() => throw new NotImplementedException();

    /// <summary>
    /// Reading the property throws, so an argument built from it fails before the ad call is made.
    /// </summary>
    public string Placement_Free_Chip_Triple => throw new NotImplementedException();
    public string Placement_FreeChips_0_Balance => throw new NotImplementedException();
    public string Placement_FreeChip_Timer_Skip => throw new NotImplementedException();
    public string Placement_Challenge_Change_1 => throw new NotImplementedException();
    public string Placement_Challenge_Change_2 => throw new NotImplementedException();
    public string Placement_Challenge_Change_3 => throw new NotImplementedException();
    public string Placement_Challenge_Weekly_Change_1 => throw new NotImplementedException();

    public bool IsMultipleRewardPlacementCapped => throw new NotImplementedException();
    public bool IsSkipTimerPlacementCapped => throw new NotImplementedException();
    public bool IsDailyChallengeChange1PlacementCapped => throw new NotImplementedException();
    public bool IsDailyChallengeChange2PlacementCapped => throw new NotImplementedException();
    public bool IsDailyChallengeChange3PlacementCapped => throw new NotImplementedException();
    public bool IsWeeklyChallengeChange1PlacementCapped => throw new NotImplementedException();
}
