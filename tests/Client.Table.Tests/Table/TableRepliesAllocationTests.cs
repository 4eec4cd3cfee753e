using Client.Tests.Shell;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;

using System.Reflection;
using Core;
using Xunit.Abstractions;

using static Client.Tests.Table.DealerPlay;

namespace Client.Tests.Table;

/// <summary>
/// The challenge sets and the profile a table fetches at every hand cost the main thread a bounded amount when they
/// bring nothing new or only progress: the challenges list and the shop, hidden behind the table, are refilled where
/// they stand, texts written only when they change.
/// </summary>
public class TableRepliesAllocationTests(ITestOutputHelper output)
{
    public enum Reply
    {
        SameChallenges,
        ChallengeProgress,
    }

    // What the reply's handlers still make (the countdowns' texts, the call's own await) is about 1.3 KB; a reminder
    // posted again, a claim list made anew or the side menu's lookups each add hundreds of bytes.
    private const long Bound = 2048;

    // The shop's, the daily rewards' and the header's handlers of a profile that brings nothing new: about 2 KB,
    // where the shop's card pass alone made 7 KB of lists, lookups, texts and price tasks.
    private const long ProfileBound = 4096;

    [Theory]
    [InlineData(Reply.SameChallenges)]
    [InlineData(Reply.ChallengeProgress)]
    public async Task A_challenges_reply_at_a_table_in_play_costs_the_main_thread_a_bounded_amount(Reply reply)
    {
        var client = await PausedRapidTable();
        await using var _ = client;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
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

        output.WriteLine($"{bytes} B for the challenges reply ({reply})");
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

        long Fetch() => Measure(client, metagame.GetChallenges);
    }

    [Fact]
    public async Task A_profile_reply_at_a_table_in_play_costs_the_main_thread_a_bounded_amount()
    {
        var client = await PausedRapidTable();
        await using var _ = client;
        var metagame = client.Coordinator!.metagameModule;
        // Once for the one-offs, then the steady state: the same profile again, as each hand at a table fetches it.
        Measure(client, metagame.GetPlayerProfile);
        var bytes = Measure(client, metagame.GetPlayerProfile);

        output.WriteLine($"{bytes} B for the profile reply");
        Assert.True(bytes < ProfileBound, $"{bytes} B on the main thread for the profile reply");
    }

    // What each handler of the two replies costs on its own, largest first (a probe: it only reports).
    [Fact]
    public async Task Each_reply_handler_at_a_table_reports_its_bytes()
    {
        var client = await PausedRapidTable();
        await using var _ = client;
        var metagame = client.Coordinator!.metagameModule;
        Metagame.ChallengeSets? sets = null;
        Metagame.Profile? profile = null;
        client.OnMain(() =>
        {
            metagame.OnChallengesFetched += s => sets = s;
            metagame.OnPlayerProfileFetched += p => profile = p;
        });
        Measure(client, metagame.GetChallenges);
        Measure(client, metagame.GetPlayerProfile);
        output.WriteLine($"{Measure(client, metagame.GetChallenges),8} B  the challenges reply, whole");
        output.WriteLine($"{Measure(client, metagame.GetPlayerProfile),8} B  the profile reply, whole");
        var shop = client.UI.GetScreenByType(ScreenType.Shop);
        output.WriteLine($"shop: {shop?.GetType().Name} bound {(shop as BaseScreen)?.IsBinded}");
        Assert.NotNull(sets);
        Assert.NotNull(profile);

        var rows = new List<(string, long)>();
        client.OnMain(() =>
        {
            Probe(rows, metagame, nameof(metagame.OnChallengesFetched), sets!);
            Probe(rows, metagame, nameof(metagame.OnPlayerProfileFetched), profile!);
            Probe(rows, null, nameof(EventManager.OnPlayerProfileChanged), profile!);
            Probe(rows, null, nameof(EventManager.OnSetClosestChallengeTimeSpan), TimeSpan.FromHours(5));
            rows.Add(("MetagameModule.GetUnclaimedChallenges", Bytes(() => metagame.GetUnclaimedChallenges())));
        });
        foreach (var (name, bytes) in rows.OrderByDescending(r => r.Item2))
        {
            output.WriteLine($"{bytes,8} B  {name}");
        }
    }

    // The second of two calls of each handler of the event (or the static delegate), by itself.
    private static void Probe<T>(List<(string, long)> rows, object? owner, string name, T argument)
    {
        var field = owner != null
            ? owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            : typeof(EventManager).GetField(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        if (field?.GetValue(owner) is not Delegate all)
        {
            return;
        }

        foreach (var handler in all.GetInvocationList())
        {
            if (handler.Target?.GetType().Assembly == typeof(TableRepliesAllocationTests).Assembly)
            {
                continue;
            }

            // Called through a plain Action: a dynamic call would cost more than most handlers.
            var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), handler.Target, handler.Method);
            call(argument);
            rows.Add(($"{name}: {handler.Method.DeclaringType?.Name}.{handler.Method.Name}", Bytes(() => call(argument))));
        }
    }

    private static long Bytes(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static async Task<ClientHarness> PausedRapidTable()
    {
        var (client, tile) = await Lobby(Api.TableMode.Rapid);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        client.RunUntil(() => manager.GameStarted && client.UI.currentScreen == ScreenType.Gameplay && manager.GameScreen!.IsVisible, 30, "my pocket cards on screen");
        var world = TableWorld.Of(client.Server!);
        world.Do(world.TableOfUser(me)!.Pause);
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "table at rest");
        client.RunUntil(() => client.Host.Tasks.PendingCount <= 1, what: "no frame waits pending but the link's watch");
        client.RunFrames(11 * 60);
        return client;
    }

    // What the main thread allocates from the call's start to its end, the server's side of the clock left out.
    private static long Measure(ClientHarness client, Func<Task<bool>> start)
    {
        var call = client.OnMain(start);
        // Frames stepped while the reply is on its way pass game time (the countdowns' texts change once a second):
        // none is stepped until the reply waits for the main thread, so the figure is the reply's however slow it comes.
        var context = (Engine.MainThreadContext)client.Host.MainContext;
        SpinWait.SpinUntil(() => call.IsCompleted || context.PendingCount > 0, TimeSpan.FromSeconds(60));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var server = client.Clock.ServerBytes;
        client.RunUntil(() => call.IsCompleted, 60, "the call's reply", client.Host.Step);

        var spent = GC.GetAllocatedBytesForCurrentThread() - before - (client.Clock.ServerBytes - server);
        Assert.True(call.IsCompletedSuccessfully && call.Result, "the call answered");
        return spent;
    }
}
