using Metagame;

namespace StandInServer.World;

/// <summary>
/// What the default world keeps per player besides the account: the stored profile (its wallet and clock fields are
/// filled at each fetch) and the challenge sets. Read and change it under the server's state lock.
/// </summary>
public sealed class PlayerState
{
    internal PlayerState(string userId, Profile profile, ChallengeSets challenges)
    {
        UserId = userId;
        Profile = profile;
        Challenges = challenges;
    }

    public string UserId { get; }

    public Profile Profile { get; set; }

    public ChallengeSets Challenges { get; set; }

    /// <summary>Free-form state for world modules (tutorial record, claimed tokens, ...).</summary>
    public Dictionary<string, object> Items { get; } = [];
}
