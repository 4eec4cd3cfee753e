using Client.Tests.Shell;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;

using static Client.Tests.Table.DealerPlay;

namespace Client.Tests.Table;

/// <summary>What an evening at the tables costs the heap: a table at rest makes nothing a frame, and table after table leaves nothing behind.</summary>
public class TableSessionTests
{
    [Theory]
    [InlineData(Api.TableMode.Classic)]
    [InlineData(Api.TableMode.Rapid)]
    public async Task A_table_at_rest_allocates_nothing_a_frame(Api.TableMode mode)
    {
        var (client, tile) = await Lobby(mode);
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        client.RunUntil(() => manager.GameStarted && client.UI.currentScreen == ScreenType.Gameplay && manager.GameScreen!.IsVisible, 30, "my pocket cards on screen");
        // The dealer holds the hand where it is: what is left on screen is the table at rest (the pocket cards'
        // looping glow, the seats' idle animators, the turn timer if it is mine).
        var world = TableWorld.Of(client.Server!);
        var table = world.TableOfUser(me)!;
        world.Do(table.Pause);
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "table at rest");
        // The link's watch waits while the socket is open; any other wait is a one-off.
        client.RunUntil(() => client.Host.Tasks.PendingCount <= 1, what: "no frame waits pending but the link's watch");
        // The paused table says nothing: the link's first look for an answer (5 to 10 s on) is a one-off, not the
        // table's steady state, so it falls before the span.
        client.RunFrames(11 * 60);

        const int frames = 240;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var server = client.Clock.ServerBytes;
        client.RunFrames(frames);
        // The dealer's tick runs its timer on this thread here (on its own threads in the program): not the table's.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (client.Clock.ServerBytes - server);

        // As in the lobby: anything made every frame would be at least 24 B a frame; 4 B a frame leaves room for
        // a one-off message handed to the main thread and for nothing per frame.
        Assert.True(bytes < 4 * frames, $"{bytes / (double)frames:F1} B a frame ({bytes} B over {frames} frames)");
    }

    private static void FoldIfOffered(GameScreen screen)
    {
        if (screen.foldButton is { Element.ActiveInHierarchy: true }) screen.OnFoldButtonClick(false);
    }

    [Fact]
    public async Task Rapid_table_after_table_leaves_the_heap_where_it_was()
    {
        var (client, tile) = await Lobby(Api.TableMode.Rapid);
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        var world = TableWorld.Of(client.Server!);

        void Fold(int tables)
        {
            for (var i = 0; i < tables; i++)
            {
                var at = world.TableOfUser(me)!;
                client.RunUntil(() =>
                {
                    FoldIfOffered(screen);
                    return world.TableOfUser(me) is { } table && table != at;
                }, 30, "a fresh table");
                client.RunUntil(() => manager.GameStarted && client.UI.currentScreen == ScreenType.Gameplay && manager.GameScreen!.IsVisible, 30, "the fresh table shown");
            }
        }

        long Heap()
        {
            client.RunFrames(30);
            return GC.GetTotalMemory(forceFullCollection: true);
        }

        // The first tables make what is made once (pictures, pools, caches filled); from then on each table's
        // life is let go with it. A kept table view is hundreds of kilobytes (its elements, texts and pictures);
        // 40 of them kept would be many megabytes. What may grow here is the stand-in's test record of every
        // message (a few kilobytes a table).
        Fold(10);
        var first = Heap();
        Fold(40);
        var after = Heap();
        Assert.True(after - first < 2 << 20, $"heap {first / 1024} KiB after 10 tables, {after / 1024} KiB after 50");
    }
}
