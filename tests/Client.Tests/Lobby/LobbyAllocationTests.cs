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
        client.RunUntil(() => client.Host.Tasks.PendingCount == 0, what: "no frame waits pending");
        client.RunFrames(120);

        // Four seconds: the countdowns change their texts four times, the reachability check runs twice.
        const int frames = 240;
        var before = GC.GetAllocatedBytesForCurrentThread();
        client.RunFrames(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{bytes / (double)frames:F1} B a frame ({bytes} B over {frames} frames)");
    }
}
