using TexasHoldem.Managers;

namespace Client.Tests.Shell;

/// <summary>A game server without the game's remote calls, as a freshly installed one is.</summary>
public class BareServerTests
{
    [Fact]
    public async Task Without_the_games_remote_calls_the_start_stops_at_the_profile_with_something_went_wrong_and_quit()
    {
        using var log = new Client.Tests.Core.LogCapture();
        await using var client = await ClientHarness.StartAsync(prepare: server =>
        {
            foreach (var id in server.Rpc.Ids)
            {
                server.Rpc.Remove(id);
            }
        });
        client.RunUntil(() => client.VisiblePopUp != null, what: "failure pop-up");

        var popUp = client.VisiblePopUp!;
        Assert.Equal(UIManager.TXT_TITLE_SOMETHING_WENT_WRONG, popUp.titleText!.Text);
        Assert.Equal(UIManager.TXT_QUIT, popUp.positiveButtonText!.Text);
        // The club manager asks for the club as the loading starts; the profile is the step that stops it.
        Assert.Equal(["10000", "10020"], client.Server!.Record.Rpcs().Select(r => r.Id).Distinct().Order());
        Assert.False(client.Lobby!.SceneManager.IsInitialized);

        popUp.positiveButton!.Press();
        Assert.True(client.Host.IsQuitRequested);
    }
}
