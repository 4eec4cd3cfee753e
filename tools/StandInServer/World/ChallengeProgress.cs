using Api;
using M = global::Metagame;

namespace StandInServer.World;

/// <summary>
/// Counts what a player did towards his open challenges: each challenge counting one of the stats (and fitting the
/// table's mode and stake, where it names them) goes up by one; one reaching its target is announced (code 3),
/// and a completed daily challenge counts towards "complete_daily_challenges" in turn.
/// </summary>
public static class ChallengeProgress
{
    public const string HandsPlayed = "hands_played";
    public const string HandsWon = "hands_won";
    public const string RapidFold = "rapid_fold";
    public const string CollectFreeChips = "collect_free_chips";
    public const string CompleteDailyChallenges = "complete_daily_challenges";
    public const string ConnectFacebook = "connect_facebook";

    /// <summary>Every stat the stand-in counts; the sample challenges count only these.</summary>
    public static readonly IReadOnlySet<string> Counted = new HashSet<string>
    {
        HandsPlayed, HandsWon, RapidFold, CollectFreeChips, CompleteDailyChallenges, ConnectFacebook,
    };

    /// <summary>Advances the player's challenges by the stats; mode and big blind are the table's, away from a table none.</summary>
    public static void Advance(StandInGameServer server, DefaultWorld world, string userId, IReadOnlyCollection<string> stats,
        TableMode mode = TableMode.Unspecified, long bigBlind = 0)
    {
        var completed = new List<M.NotificationChallengeComplete>();
        var player = world.Player(userId);
        lock (server.State.Gate)
        {
            var dailies = 0;
            foreach (var set in player.Challenges.ChallengeSets_.Values)
            {
                foreach (var c in set.Challenges.Values)
                {
                    if (!Fits(c, stats, mode, bigBlind)) continue;
                    c.Count++;
                    if (c.Count == c.ClaimCount)
                    {
                        completed.Add(new M.NotificationChallengeComplete { ChallengeSetId = set.Id, ChallengeId = c.Id });
                        if (IsDaily(set)) dailies++;
                    }
                }
            }
            for (; dailies > 0; dailies--)
            {
                foreach (var set in player.Challenges.ChallengeSets_.Values.Where(s => !IsDaily(s)))
                foreach (var c in set.Challenges.Values.Where(c => c.Count < c.ClaimCount && c.StatIds.Contains(CompleteDailyChallenges)))
                {
                    c.Count++;
                    if (c.Count == c.ClaimCount) completed.Add(new M.NotificationChallengeComplete { ChallengeSetId = set.Id, ChallengeId = c.Id });
                }
            }
        }
        foreach (var c in completed)
            server.Notifications.Send(userId, (int)M.NotificationCode.ChallengeCompleted, Protocol.ProtoJson.Write(c), persistent: false);
    }

    private static bool Fits(M.Challenge c, IReadOnlyCollection<string> stats, TableMode mode, long bigBlind) =>
        c.Count < c.ClaimCount
        && c.StatIds.Any(stats.Contains)
        // a challenge of one table kind counts only hands at that kind of table
        && (c.Mode == TableMode.Unspecified || c.Mode == mode)
        && bigBlind >= c.BuyinMinStakes;

    private static bool IsDaily(M.ChallengeSet set) => set.Id.StartsWith("daily-", StringComparison.Ordinal);
}
