using Client.Tests.Shell;
using StandInServer;
using StandInServer.Recording;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Lobby;

public class LiveLobbyTests
{
    [Fact]
    public async Task The_lobby_shows_the_default_worlds_player_and_reports_entry_buttons_to_the_server()
    {
        await using var client = await ClientHarness.StartAsync();
        var menu = client.WaitForLobby();
        client.RunFrames(60);

        Assert.Equal("lvl 3", menu.levelText!.Text);
        // 450 of 1200 experience fills 0.375 of the bar, compared to four decimals.
        Assert.Equal(450f / 1200f, menu.levelProgress!.FillAmount, 4);
        Assert.Equal("$20,000", menu.chipsText!.Text);
        Assert.Equal("0", menu.trophiesText!.Text);
        Assert.Equal(client.Coordinator!.nakamaService.Account!.User.Username, menu.nicknameText!.Text);
        // The number online is not fixed, so the check is just that something replaced zero.
        Assert.NotEqual("0", menu.ccuText!.Text);
        Assert.Equal(AvatarCode.DefaultAvatarCode, AvatarManager.Instance!.MyAvatarCode.GetAvatarCodeString());
        Assert.True(menu.maleAvatar!.holder!.ActiveSelf);
        Assert.True(menu.freeChipsTimer!.IsRunning);
        // The three table kinds and the private-table tile.
        Assert.Equal(4, menu.lobbyTables.Count);
        Assert.Single(menu.lobbyTables.OfType<PrivateLobbyTableUI>());

        menu.settingsButton!.Press();
        var received = await client.Server!.Record.WaitForAsync<EventReceived>(e => e.Name == "OPEN_SETTINGS");
        Assert.Empty(received.Properties);
    }
}
