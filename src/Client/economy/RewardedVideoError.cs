namespace Orbis.Services;

/// <summary>Why a rewarded video could not be shown.</summary>
public sealed record RewardedVideoError(int Code, string Description);
