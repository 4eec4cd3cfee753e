using Engine;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Economy;

/// <summary>
/// The challenges are fetched again at every hand: the same sets keep the list as built and only move the
/// countdowns; changed sets build it anew.
/// </summary>
public sealed class ChallengesRefetchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiKit.Canvas("Screens", 10);

    public void Dispose() => _host.Dispose();

    private const long Now = 1_800_000_000;

    private static Metagame.ChallengeSets Sets(long now, int count)
    {
        var sets = new Metagame.ChallengeSets { CurrentTimeSec = now };
        foreach (var (id, title, end) in new[] { ("d", "Your daily challenges", Now + 5 * 3600), ("w", "Your weekly challenges", Now + 3 * 86400) })
        {
            var set = new Metagame.ChallengeSet { Id = id, Title = title, EndTimeSec = end };
            set.Rewards.Add(new Metagame.Reward { Name = "chips", Amount = 25_000 });
            set.Challenges.Add(id + "0", new Metagame.Challenge { Id = id + "0", Title = "Win 5 hands", ClaimCount = 5, Count = count, StatIds = { "hands_won" } });
            sets.ChallengeSets_.Add(id, set);
        }

        return sets;
    }

    [Fact]
    public void The_same_sets_keep_the_rows_and_move_the_countdowns_changed_sets_rebuild_them()
    {
        var screen = ChallengesScreen.Create(_canvas.Element);
        screen.OnChallengesFetched(Sets(Now, 1));
        _host.Step();
        var built = screen.challengeItems.ToList();
        var countdowns = built.OfType<ChallengeHeader>().Select(h => h.remainingTimeText.Text).ToList();

        // An hour later, nothing else changed.
        screen.OnChallengesFetched(Sets(Now + 3600, 1));
        _host.Step();
        Assert.Equal(built, screen.challengeItems);
        var moved = screen.challengeItems.OfType<ChallengeHeader>().Select(h => h.remainingTimeText.Text).ToList();
        Assert.Equal(2, moved.Count);
        Assert.All(moved.Zip(countdowns), pair => Assert.NotEqual(pair.Second, pair.First));

        // A hand won: the same rows show the new sets.
        screen.OnChallengesFetched(Sets(Now + 3600, 2));
        _host.Step();
        Assert.Equal(built, screen.challengeItems);
        var daily = screen.SetRow(ChallengeItemType.DailyChallenge)!;
        Assert.Equal(2, daily.Challenges[0].Count);
        Assert.Equal(moved, screen.challengeItems.OfType<ChallengeHeader>().Select(h => h.remainingTimeText.Text));
        Assert.Equal("2 / 5", screen.rightPanelUI.regularDailyChallenges[0].progressText!.Text);

        // The last daily challenge done: the row turns collectable where it stands.
        screen.OnChallengesFetched(Sets(Now + 3600, 5));
        _host.Step();
        Assert.Equal(built, screen.challengeItems);
        Assert.True(daily.IsChallengeSetCompleted);
        Assert.True(daily.completedHolder.ActiveSelf);
        Assert.False(daily.inProgressHolder.ActiveSelf);
    }

    [Fact]
    public void Sets_of_another_shape_build_the_rows_anew()
    {
        var screen = ChallengesScreen.Create(_canvas.Element);
        screen.OnChallengesFetched(Sets(Now, 1));
        _host.Step();
        var built = screen.challengeItems.ToList();

        // The weekly set is gone from the reply: one header and one row are left, built from it.
        var dailyOnly = Sets(Now, 1);
        dailyOnly.ChallengeSets_.Remove("w");
        screen.OnChallengesFetched(dailyOnly);
        _host.Step();
        Assert.Equal(2, screen.challengeItems.Count);
        Assert.DoesNotContain(screen.challengeItems, built.Contains);
        Assert.Null(screen.SetRow(ChallengeItemType.WeeklyChallenge));
        Assert.Equal(1, screen.SetRow(ChallengeItemType.DailyChallenge)!.Challenges[0].Count);
    }
}
