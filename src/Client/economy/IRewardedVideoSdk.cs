namespace Orbis.Services;

/// <summary>
/// The advertisement mediation SDK as <see cref="IronSourceService"/> uses it. A desktop has no such SDK; the one
/// implementation is <see cref="DesktopVideoSdk"/>. Events are raised on the main thread.
/// </summary>
public interface IRewardedVideoSdk
{
    void ValidateIntegration();

    void Init(string appKey);

    void SetUserId(string userId);

    void SetDynamicUserId(string userId);

    bool IsRewardedVideoAvailable { get; }

    bool IsRewardedVideoPlacementCapped(string placementName);

    /// <summary>Shows a video on the placement, or on the default placement when the name is null.</summary>
    void ShowRewardedVideo(string? placementName);

    void SetRewardedVideoServerParams(Dictionary<string, string> parameters);

    void ClearRewardedVideoServerParams();

    void OnApplicationPause(bool paused);

    event Action<RewardedVideoPlacement>? Rewarded;

    event Action? Closed;

    event Action<RewardedVideoError>? ShowFailed;

    event Action? Started;

    event Action<string>? Clicked;

    event Action<ImpressionData?>? ImpressionSucceeded;
}
