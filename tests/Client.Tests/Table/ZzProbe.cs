/*
 * Measures how many bytes the test thread allocates per frame while a table is on screen but at
 * rest, and which types turn up in the runtime's allocation ticks. Probe enters a table, pauses
 * it, waits for the UI to settle and then runs 6000 frames with the Ticks listener switched on.
 * The figures travel in the message of the closing Assert.Fail, so a run that gets that far is
 * reported as failed.
 */
using System.Diagnostics.Tracing;
using Client.Tests.Shell;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Table;

public class ZzProbe
{
    private sealed class Ticks : EventListener
    {
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Types = new();
        public volatile bool On;
        /// <summary>
        /// The operating system's thread id, to be compared with OSThreadId; a managed thread id
        /// would not match. It comes from libc, which ties the probe to systems whose libc exports
        /// gettid.
        /// </summary>
        public long Tid;
        [System.Runtime.InteropServices.DllImport("libc")] public static extern int gettid();
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The name is matched by its start because the runtime adds a version suffix. Ticks
            // are samples taken after a certain amount of allocation, so the counts show relative
            // weight, not numbers of objects.
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.OSThreadId != Tid) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            Types.AddOrUpdate(e.Payload![i]?.ToString() ?? "?", 1, (_, n) => n + 1);
        }
    }

    [Fact]
    public async Task Probe()
    {
        var client = await ClientHarness.StartAsync(prepare: server =>
        {
            var tables = TableWorld.Of(server);
            tables.Timing = TableTiming.Immediate with { AfterShowdown = TimeSpan.FromSeconds(2), AfterFold = TimeSpan.FromSeconds(1) };
            tables.BotsAtNewTable = 3;
        });
        await using var _ = client;
        var tile = client.WaitForPlayableTile(Api.TableMode.Classic);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        client.RunUntil(() => manager.GameStarted && client.UI.currentScreen == ScreenType.Gameplay && manager.GameScreen!.IsVisible, 30, "on screen");
        var world = TableWorld.Of(client.Server!);
        // Pausing stops play at the table, so the measured frames are not mixed with the cost of
        // dealing and betting.
        world.Do(world.TableOfUser(me)!.Pause);
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "rest");
        client.RunFrames(120);
        using var l = new Ticks();
        // Taken on the thread that runs the frames below. There is no await in between, so the id
        // and the byte counter refer to the same thread.
        l.Tid = Ticks.gettid();
        l.On = true;
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        client.RunFrames(6000);
        l.On = false;
        // Integer division: 600000 bytes give 100 B/frame, and a total under 6000 prints as 0.
        Assert.Fail((GC.GetAllocatedBytesForCurrentThread() - b0) / 6000 + " B/frame\n" + string.Join("\n", l.Types.OrderByDescending(p => p.Value).Select(p => p.Value + " " + p.Key)));
    }
}
