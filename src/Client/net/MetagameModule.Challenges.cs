using TexasHoldem.Utils;

/// <summary>The challenge sets: fetch, daily and weekly tables, claim, and the patch after a skipped challenge.</summary>
public partial class MetagameModule
{
    // Challenge id -> challenge set id, for challenges completed while the player sits at a table.
    public readonly Dictionary<string, string> CompletedChallengesInGame = new();

    public event Action<Metagame.ChallengeSets>? OnChallengesFetched;
    public event Action? OnChallengesFetchFailed;

    /// <summary>(challenge set id, skipped challenge id, new challenge, new challenge's key).</summary>
    public event Action<string, string, Metagame.Challenge, string>? OnChallengeSkipped;

    // Positions 0, 1, 2, ... in the server's order; the table's side menu reads them by position.
    public Dictionary<int, Metagame.Challenge> DailyChallenges { get; private set; } = null!;
    public string? DailyChallengeSetId { get; private set; }
    public Dictionary<int, Metagame.Challenge> WeeklyChallenges { get; private set; } = null!;
    public string? WeeklyChallengeSetId { get; private set; }

    /// <summary>Fetches the sets while the socket is up; only the server's refusal is reported here.</summary>
    public async Task<bool> GetChallenges()
    {
        if (!Service.SocketConnected)
        {
            if (OnChallengesFetchFailed != null)
                OnChallengesFetchFailed();
            return false;
        }
        try
        {
            challengeSets = await CallSocketAsync<Metagame.ChallengeSets>(IdText(Metagame.RpcId.GetChallenges), new Metagame.ChallengeSets());
            SortChallenges();
            if (OnChallengesFetched != null)
                OnChallengesFetched(challengeSets);
            return true;
        }
        catch (Exception e) when (IsServerError(e))
        {
            LogFailure(FailureSinks.WC, "An error has occurred while retrieving challenges: " + e);
            if (OnChallengesFetchFailed != null)
                OnChallengesFetchFailed();
            return false;
        }
    }

    private void SortChallenges()
    {
        DailyChallenges.Clear();
        WeeklyChallenges.Clear();
        if (challengeSets == null)
            return;
        int daily = 0, weekly = 0;
        foreach (var set in challengeSets.ChallengeSets_.Values)
        {
            if (set.Title.Contains("daily", StringComparison.Ordinal))
            {
                DailyChallengeSetId = set.Id;
                foreach (var challenge in set.Challenges.Values)
                    DailyChallenges.Add(daily++, challenge);
            }
            else if (set.Title.Contains("weekly", StringComparison.Ordinal))
            {
                WeeklyChallengeSetId = set.Id;
                foreach (var challenge in set.Challenges.Values)
                    WeeklyChallenges.Add(weekly++, challenge);
            }
        }
    }

    /// <summary>Challenges whose progress reached the target exactly and whose reward is not claimed yet.</summary>
    public List<Metagame.Challenge> GetUnclaimedChallenges()
    {
        var unclaimed = new List<Metagame.Challenge>();
        GetUnclaimedChallenges(unclaimed);
        return unclaimed;
    }

    /// <summary>The same, into a list the caller keeps from reply to reply (emptied first).</summary>
    public void GetUnclaimedChallenges(List<Metagame.Challenge> unclaimed)
    {
        unclaimed.Clear();
        if (challengeSets == null)
            return;
        // The maps' pairs, not their values: a values view is made at every call.
        foreach (var (_, set) in challengeSets.ChallengeSets_)
        {
            foreach (var (_, challenge) in set.Challenges)
            {
                if (challenge.ClaimTimeSec == 0 && challenge.Count == challenge.ClaimCount)
                    unclaimed.Add(challenge);
            }
        }
    }

    /// <summary>Claims one challenge's reward, or the whole set's when the challenge id is empty.</summary>
    public Task<bool> ClaimChallenge(string challengeId, string challengeSetId) =>
        SendAsync(
            () => CallSocketAsync(IdText(Metagame.RpcId.ClaimChallengeRewards),
                new Metagame.ClaimChallengeReward { ChallengeId = challengeId, ChallengeSetId = challengeSetId }),
            FailureSinks.EC, "Claim challenge: " + challengeId + " failed : ");

    /// <summary>
    /// After the server replaced a skipped challenge: fetches the sets again and swaps the one new challenge
    /// into the cached set. Nobody awaits it; its errors go to the error log.
    /// </summary>
    public void GetReplacedChallenges(string challengeId, string challengeSetId)
    {
        _ = ReplaceChallengeAsync(challengeId, challengeSetId);
    }

    public const string ReplacingLine = "Replacing:";

    private async Task ReplaceChallengeAsync(string challengeId, string challengeSetId)
    {
        try
        {
            var payload = await CallSocketAsync(IdText(Metagame.RpcId.GetChallenges), new Metagame.ChallengeSets());
            var fresh = Parse<Metagame.ChallengeSets>(payload);
            var cached = challengeSets ?? throw new InvalidOperationException("No challenge sets are cached.");

            string? newKey = null;
            Metagame.Challenge? newChallenge = null;
            foreach (var (setKey, freshSet) in fresh.ChallengeSets_)
            {
                if (!cached.ChallengeSets_.TryGetValue(setKey, out var cachedSet))
                    throw new KeyNotFoundException("The cached challenge sets hold no set " + setKey + ".");
                foreach (var (key, challenge) in freshSet.Challenges)
                {
                    if (cachedSet.Challenges.ContainsKey(key))
                        continue;
                    PlatformLog.Info(ReplacingLine + challenge.Id);
                    newKey = key;
                    newChallenge = challenge;
                }
            }

            if (newChallenge != null && newKey != null)
            {
                if (!cached.ChallengeSets_.TryGetValue(challengeSetId, out var target))
                    throw new KeyNotFoundException("The cached challenge sets hold no set " + challengeSetId + ".");
                if (target.Challenges.ContainsKey(challengeId))
                {
                    // The new challenge takes the skipped one's place, as the screens show it.
                    var entries = target.Challenges.ToList();
                    target.Challenges.Clear();
                    foreach (var (key, challenge) in entries)
                        target.Challenges.Add(key == challengeId ? newKey : key, key == challengeId ? newChallenge : challenge);
                    SortChallenges();
                    if (OnChallengeSkipped != null)
                        OnChallengeSkipped(challengeSetId, challengeId, newChallenge, newKey);
                    return;
                }
            }
            CrashLog.Log("Challenge skip problem. Not found!");
            PlatformLog.Error("challenge skip problem. Not found!");
        }
        catch (Exception e)
        {
            PlatformLog.Error(e.ToString());
        }
    }
}
