using Client.Tests.Shell;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;

using static Client.Tests.Table.DealerPlay;

namespace Client.Tests.Table;

/// <summary>
/// The challenge sets a table fetches at every hand cost the main thread a bounded amount when they bring nothing
/// new or only progress: the challenges list, hidden behind the table, is filled where it stands, not built again.
/// </summary>
public class TableRepliesAllocationTests
{
    public enum Reply
    {
        SameChallenges,
        ChallengeProgress,
    }

    // What the reply's handlers make (the countdowns' texts, the reminder, the claim count, the side menu's columns)
    // is a few kilobytes; building the list's rows anew is twice that and more.
    private const long Bound = 4096;

    [Theory]
    [InlineData(Reply.SameChallenges)]
    [InlineData(Reply.ChallengeProgress)]
    public async Task A_challenges_reply_at_a_table_in_play_costs_the_main_thread_a_bounded_amount(Reply reply)
    {
        var (client, tile) = await Lobby(Api.TableMode.Rapid);
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        client.RunUntil(() => manager.GameStarted && client.UI.currentScreen == ScreenType.Gameplay && manager.GameScreen!.IsVisible, 30, "my pocket cards on screen");
        var world = TableWorld.Of(client.Server!);
        world.Do(world.TableOfUser(me)!.Pause);
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "table at rest");
        client.RunUntil(() => client.Host.Tasks.PendingCount <= 1, what: "no frame waits pending but the link's watch");
        client.RunFrames(11 * 60);

        var metagame = client.Coordinator.metagameModule;
        var screen = (ChallengesScreen)client.UI.GetScreenByType(ScreenType.Challenges)!;
        // The first of each is a one-off (code run for the first time): the second is the steady state.
        Progress();
        Fetch();
        var rows = screen.challengeItems.ToList();
        Assert.NotEmpty(rows);

        Progress();
        var bytes = Fetch();

        Assert.Equal(rows, screen.challengeItems);
        if (reply == Reply.ChallengeProgress)
        {
            var daily = screen.SetRow(ChallengeItemType.DailyChallenge)!;
            Assert.Equal(metagame.DailyChallenges[0].Count, daily.Challenges[0].Count);
        }

        Assert.True(bytes < Bound, $"{bytes} B on the main thread for the reply ({reply})");

        void Progress()
        {
            if (reply != Reply.ChallengeProgress) return;
            var server = client.Server!;
            lock (server.State.Gate)
            {
                // One more hand towards the first daily challenge, short of its target.
                var set = server.World!.Player(me).Challenges.ChallengeSets_.Values.First(s => s.Title.Contains("daily", StringComparison.Ordinal));
                var challenge = set.Challenges.Values.First();
                challenge.ClaimCount = Math.Max(challenge.ClaimCount, challenge.Count + 100);
                challenge.Count++;
            }
        }

        // What the main thread allocates from the call's start to its end, the server's side of the clock left out.
        long Fetch()
        {
            var call = client.OnMain(metagame.GetChallenges);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var server = client.Clock.ServerBytes;
            for (var frames = 0; !call.IsCompleted && frames < 60 * 60; frames++)
            {
                client.Host.Step();
                Thread.Sleep(1);
            }

            var spent = GC.GetAllocatedBytesForCurrentThread() - before - (client.Clock.ServerBytes - server);
            Assert.True(call.IsCompletedSuccessfully && call.Result, "the call answered");
            return spent;
        }
    }
}
