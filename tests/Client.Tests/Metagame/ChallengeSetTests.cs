/*
 * Checks how the metagame module sorts fetched challenge sets into its daily and weekly tables,
 * picks out unclaimed challenges and patches its cache after a skip. The helpers build a reply,
 * the harness serves it for call 10002, and the test runs GetChallenges or GetReplacedChallenges
 * and reads the module's tables, events and log lines. GetChallenges has to run before a skip can
 * be patched, because the patch compares the new reply with the cached sets.
 */
using Metagame;

namespace Client.Tests.MetagameCalls;

/// <summary>Challenge sets: the daily and weekly tables, unclaimed challenges and the patch after a skip.</summary>
public sealed class ChallengeSetTests
{
    private static ChallengeSet Set(string id, string title, params Challenge[] challenges)
    {
        var set = new ChallengeSet { Id = id, Title = title };
        foreach (var c in challenges)
            set.Challenges.Add(c.Id, c);
        return set;
    }

    /// <summary>
    /// The defaults give an open challenge: 0 of 5 reached, and a claim time of 0, which stands for
    /// not claimed.
    /// </summary>
    private static Challenge C(string id, long count = 0, long claimCount = 5, long claimTime = 0) =>
        new() { Id = id, Title = "Win " + id, Count = count, ClaimCount = claimCount, ClaimTimeSec = claimTime };

    private static ChallengeSets Sets(params ChallengeSet[] sets)
    {
        var reply = new ChallengeSets { CurrentTimeSec = 1_000 };
        foreach (var s in sets)
            reply.ChallengeSets_.Add(s.Id, s);
        return reply;
    }

    /// <summary>
    /// Reads the table by the keys 0 to Count - 1, so a gap in the numbering fails the test with a
    /// missing key, and the result shows the order.
    /// </summary>
    private static string[] Ids(Dictionary<int, Challenge> table) =>
        Enumerable.Range(0, table.Count).Select(i => table[i].Id).ToArray();

    [Fact]
    public void Sets_sort_into_daily_and_weekly_tables_by_the_case_sensitive_title_rule()
    {
        using var h = MetagameHarness.Start();
        // The titles cover the rule's edges. "daily and weekly" counts as daily, "Daily Weekly"
        // matches neither word because of its capitals, and "more daily" is a second daily set
        // whose challenge d follows a, b and c at index 3. With two daily sets, the id of the
        // later one, d2, is kept.
        h.Reply("10002", Sets(
            Set("w", "weekly goals", C("w1"), C("w2")),
            Set("d1", "daily and weekly", C("a"), C("b"), C("c")),
            Set("x", "Daily Weekly", C("x1")),
            Set("d2", "more daily", C("d"))));
        ChallengeSets? fetched = null;
        h.Module.OnChallengesFetched += s => fetched = s;

        Assert.True(h.Run(() => h.Module.GetChallenges()));

        Assert.Same(h.Module.challengeSets, fetched);
        Assert.Equal(["a", "b", "c", "d"], Ids(h.Module.DailyChallenges));
        Assert.Equal("d2", h.Module.DailyChallengeSetId);
        Assert.Equal(["w1", "w2"], Ids(h.Module.WeeklyChallenges));
        Assert.Equal("w", h.Module.WeeklyChallengeSetId);

        // A reply without sets empties both tables but leaves the set ids of the previous fetch in
        // place.
        h.Reply("10002", Sets());
        Assert.True(h.Run(() => h.Module.GetChallenges()));
        Assert.Empty(h.Module.DailyChallenges);
        Assert.Empty(h.Module.WeeklyChallenges);
        Assert.Equal("d2", h.Module.DailyChallengeSetId);
        Assert.Equal("w", h.Module.WeeklyChallengeSetId);
    }

    [Fact]
    public void Unclaimed_challenges_are_those_exactly_at_their_target_and_not_claimed()
    {
        using var h = MetagameHarness.Start();
        // Before any fetch the answer is an empty collection.
        Assert.Empty(h.Module.GetUnclaimedChallenges());
        // Only an exact match counts: 5 of 5 is listed, while 4 and 6 of 5 are not, nor is 5 of 5
        // with a claim time. The "special" set is in neither table, yet its challenge is listed,
        // so the search covers all the sets.
        h.Reply("10002", Sets(
            Set("d", "daily", C("done", 5, 5), C("claimed", 5, 5, claimTime: 99), C("below", 4, 5), C("above", 6, 5)),
            Set("o", "special", C("other", 2, 2))));
        h.Run(() => h.Module.GetChallenges());

        Assert.Equal(["done", "other"], h.Module.GetUnclaimedChallenges().Select(c => c.Id));
    }

    [Fact]
    public void A_skipped_challenge_is_replaced_by_the_new_one_and_a_repeated_notice_finds_nothing()
    {
        using var h = MetagameHarness.Start();
        h.Reply("10002", Sets(Set("d", "daily", C("a"), C("b"), C("c")), Set("w", "weekly", C("w1"))));
        h.Run(() => h.Module.GetChallenges());
        var skipped = new List<(string SetId, string Skipped, Challenge New, string Key)>();
        h.Module.OnChallengeSkipped += (set, old, fresh, key) => skipped.Add((set, old, fresh, key));
        // The new reply has e where b stood. The patch must put e in that same place in both the
        // table and the cached set.
        h.Reply("10002", Sets(Set("d", "daily", C("a"), C("e"), C("c")), Set("w", "weekly", C("w1"))));
        // Drops the lines of the first fetch, so that the later check sees only what the patch
        // writes.
        h.Lines.Clear();

        // The arguments are the skipped challenge and then its set. The call hands back nothing to
        // wait on, so the test runs until the event arrives.
        h.Module.GetReplacedChallenges("b", "d");
        h.RunUntil(() => skipped.Count > 0);

        var (setId, old, fresh, key) = Assert.Single(skipped);
        Assert.Equal(("d", "b", "e", "e"), (setId, old, fresh.Id, key));
        Assert.Equal(["a", "e", "c"], Ids(h.Module.DailyChallenges));
        Assert.Equal(["a", "e", "c"], h.Module.challengeSets!.ChallengeSets_["d"].Challenges.Keys);
        Assert.Equal([("info", "Replacing:e")], h.Lines);

        h.Lines.Clear();
        // b has already been replaced in the cache, so the same notice finds nothing to patch:
        // three log lines, no second event and an unchanged table.
        h.Module.GetReplacedChallenges("b", "d");
        h.RunUntil(() => h.Lines.Count >= 3);

        Assert.Single(skipped);
        Assert.Equal(
            [("error", "[Info] Challenge skip problem. Not found!"), ("crash", "Challenge skip problem. Not found!"),
                ("error", "challenge skip problem. Not found!")],
            h.Lines);
        Assert.Equal(["a", "e", "c"], Ids(h.Module.DailyChallenges));
    }

    [Fact]
    public void A_skip_patch_without_cached_sets_writes_its_error_to_the_error_log_only()
    {
        using var h = MetagameHarness.Start();
        h.Reply("10002", Sets(Set("d", "daily", C("a"))));

        h.Module.GetReplacedChallenges("b", "d");
        h.RunUntil(() => h.Lines.Count > 0);

        // A single line means that this failure, unlike the one for a challenge not found, does
        // not reach the crash log.
        var (sink, text) = Assert.Single(h.Lines);
        Assert.Equal("error", sink);
        Assert.StartsWith("System.InvalidOperationException: No challenge sets are cached.", text);
        Assert.Null(h.Module.challengeSets);
    }

    [Fact]
    public void With_the_socket_down_the_fetch_fails_without_a_call_or_a_log()
    {
        using var h = MetagameHarness.Start();
        h.Run(() => h.Nakama.CloseSocketAsync());
        // Clears what start-up recorded, so that an empty record proves the fetch sent nothing.
        h.Server.Record.Clear();
        h.Lines.Clear();
        var failures = 0;
        h.Module.OnChallengesFetchFailed += () => failures++;

        Assert.False(h.Run(() => h.Module.GetChallenges()));

        Assert.Equal(1, failures);
        Assert.Empty(h.Server.Record.Rpcs());
        Assert.Empty(h.Lines);
    }
}
