/*
 * Runs the auto re-buy hint in a whole client started by ClientHarness, with the host's clock
 * moved by hand. A bust-out followed by a lobby load must first open the Rapid tile and only then
 * show the hint's box.
 */
using Client.Tests.Shell;
using Core;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Hint;

namespace Client.Tests.Tutorial.Hints;

/// <summary>A lobby hint's sequence in the real lobby against the stand-in.</summary>
public class LiveLobbyHintTests
{
    [Fact]
    public async Task After_a_bust_out_the_lobby_opens_the_rapid_tile_and_then_points_at_auto_rebuy()
    {
        await using var client = await ClientHarness.StartAsync();
        var tile = client.WaitForPlayableTile(Api.TableMode.Rapid);
        var controller = FtueManager.Instance!.HintController!;
        Assert.True(controller.IsBinded);
        Assert.False(tile.IsOpen);

        client.OnMain(() =>
        {
            EventManager.PlayerBustedout();
            EventManager.OnLobbyLoaded(false);
        });
        // The tile is still shut at 900 ms and open by 1500 ms, with no box yet; the box is up by
        // 2300 ms.
        client.Host.Advance(TimeSpan.FromMilliseconds(900));
        Assert.False(tile.IsOpen);
        client.Host.Advance(TimeSpan.FromMilliseconds(600));
        Assert.True(tile.IsOpen);
        Assert.Null(controller.CurrentHint);

        client.Host.Advance(TimeSpan.FromMilliseconds(800));
        var box = controller.CurrentHint;
        Assert.NotNull(box);
        Assert.Equal(AutoRebuyLobbyHint.Content, box.HintText.Text);
        Assert.Equal(2, client.Host.Preferences.GetInt(AutoRebuyLobbyHint.StatusKey));
    }
}
