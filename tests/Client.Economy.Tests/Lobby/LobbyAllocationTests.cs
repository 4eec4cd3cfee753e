using Client.Tests.Shell;

namespace Client.Tests.Lobby;

/// <summary>What a lobby left alone costs the main thread's heap: a player keeps it open for hours.</summary>
public class LobbyAllocationTests
{
    [Fact]
    public async Task A_lobby_at_rest_allocates_nothing_a_frame()
    {
        await using var client = await ClientHarness.StartAsync();
        client.WaitForLobby();
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "lobby at rest");
        // The shop's price lookups wait for the store once after sign-in: an event, not the lobby's steady state.
        // The link's watch waits while the socket is open; any other wait is a one-off.
        client.RunUntil(() => client.Host.Tasks.PendingCount <= 1, what: "no frame waits pending but the link's watch");
        client.RunFrames(120);

        // Four seconds: the countdowns change their texts four times, the reachability check runs twice.
        const int frames = 240;
        var before = GC.GetAllocatedBytesForCurrentThread();
        client.RunFrames(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Nothing is made every frame: the smallest object is 24 B, so anything made each frame would show as at
        // least 24 B a frame. What may fall in the span is a one-off event (a server message handed to the main
        // thread), a few hundred bytes in all; 4 B a frame over the span leaves room for it and for nothing per frame.
        Assert.True(bytes < 4 * frames, $"{bytes / (double)frames:F1} B a frame ({bytes} B over {frames} frames)");
    }
}
