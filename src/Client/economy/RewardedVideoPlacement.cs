namespace Orbis.Services;

/// <summary>The placement a video was rewarded on, with the reward configured for it on the mediation side.</summary>
public sealed record RewardedVideoPlacement(string Name, string RewardName, int RewardAmount);
