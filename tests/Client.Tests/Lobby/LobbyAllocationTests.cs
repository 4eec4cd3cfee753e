using Client.Tests.Shell;

namespace Client.Tests.Lobby;

/// <summary>What a lobby left alone costs the main thread's heap: a player keeps it open for hours.</summary>
public class LobbyAllocationTests
{
    [Fact]
    public async Task A_lobby_at_rest_allocates_nothing_a_frame_but_its_countdowns_new_texts()
    {
        await using var client = await ClientHarness.StartAsync();
        client.WaitForLobby();
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "lobby at rest");
        client.RunFrames(120);

        const int frames = 240;
        var before = GC.GetAllocatedBytesForCurrentThread();
        client.RunFrames(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        // The countdowns' texts change once a second (their strings and the labels' layout, about 25 B a frame over
        // these four seconds); a countdown that builds its text every frame costs ten times as much.
        Assert.True(perFrame < 48, $"{perFrame:F1} B a frame");
    }
}
