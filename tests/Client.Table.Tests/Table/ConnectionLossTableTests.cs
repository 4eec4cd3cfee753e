using Client.Tests.Shell;
using Client.Tests.Core;
using StandInServer.Recording;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;

using static Client.Tests.Table.DealerPlay;

namespace Client.Tests.Table;

// The connection lost at a table without the device going offline: the server drops the socket, or the server
// restarts mid-hand. The table rejoins; when the seat is gone the client starts again and comes back to the lobby.
public class ConnectionLossTableTests
{
    [Fact]
    public async Task A_socket_the_server_drops_mid_hand_rejoins_the_same_table_and_play_goes_on()
    {
        await using var client = await ClientHarness.StartAsync(prepare: Prepare);
        var tile = client.WaitForPlayableTile(Api.TableMode.Classic);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var nakama = client.Coordinator!.nakamaService;
        var me = nakama.Session!.UserId;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        var matchId = manager.MatchId;
        var mode = manager.ActiveGameMode!;

        Assert.Equal(1, client.Server!.DropConnections(me));
        client.RunUntil(() => client.Server.Record.OfType<MatchJoinReceived>().Count() == 2 && nakama.SocketConnected && !mode.IsReconnected, 20, "rejoined and rebuilt");
        var dealt = HandsDealt(client, me);
        client.RunUntil(() =>
        {
            Act(screen);
            return HandsDealt(client, me) > dealt;
        }, 30, "the next hand after the rejoin");

        Assert.All(client.Server.Record.OfType<MatchJoinReceived>(), j => Assert.Equal(matchId, j.MatchId));
        Assert.Equal(ScreenType.Gameplay, client.UI.currentScreen);
        Assert.Same(mode, manager.ActiveGameMode);
    }

    [Fact]
    public async Task A_link_that_stops_answering_mid_hand_is_taken_as_lost_within_30_seconds_and_the_table_rejoins()
    {
        await using var client = await ClientHarness.StartAsync(prepare: Prepare);
        var tile = client.WaitForPlayableTile(Api.TableMode.Classic);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var nakama = client.Coordinator!.nakamaService;
        var me = nakama.Session!.UserId;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        var matchId = manager.MatchId;
        var lost = new List<(Orbis.Services.SocketLoss Loss, TimeSpan At)>();
        nakama.OnSocketLost += loss => lost.Add((loss, client.Host.ManualClock.Elapsed));

        // Nothing more reaches the client, and nothing closes: a link that stopped forwarding.
        var silentFrom = client.Host.ManualClock.Elapsed;
        using (client.Server!.Connections.ForUser(me).Single().GoSilent())
        {
            client.RunUntil(() => lost.Count == 1, 60, "the silent link taken as lost");
        }

        Assert.Contains("no answer from the server", lost[0].Loss.Reason);
        // From the last message the client heard, which may come a few frames before the server fell silent.
        Assert.InRange(lost[0].At - silentFrom, Orbis.Services.NakamaService.BoundedWebSocketAdapter.SilenceLimit - TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(30));
        // The table's rejoin took it, as for a closed socket.
        Assert.True(lost[0].Loss.Handled);
        client.RunUntil(() => client.Server.Record.OfType<MatchJoinReceived>().Count() == 2 && nakama.SocketConnected, 30, "rejoined");
        Assert.All(client.Server.Record.OfType<MatchJoinReceived>(), j => Assert.Equal(matchId, j.MatchId));
        Assert.Equal(ScreenType.Gameplay, client.UI.currentScreen);
    }

    [Fact]
    public async Task A_server_restarted_mid_hand_has_no_seat_to_rejoin_and_the_client_starts_again_into_the_lobby()
    {
        using var log = new LogCapture();
        await using var client = await ClientHarness.StartAsync(prepare: Prepare);
        var tile = client.WaitForPlayableTile(Api.TableMode.Classic);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var first = client.Coordinator!;
        var deviceId = first.nakamaService.DeviceId;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");

        // The account outlives the restart (the server keeps it in its database); the table does not.
        await client.RestartServerAsync(server =>
        {
            Prepare(server);
            server.Accounts.Create(deviceId);
        });
        client.RunUntil(() => client.Coordinator != first && client.InLobby && client.UI.currentScreen == ScreenType.MainMenu, 30, "the lobby after the restart");

        Assert.Single(log.Warnings, l => l.Contains("The connection to the game server at ") && l.Contains(" was lost ("));
        Assert.True(first.IsDestroyed);
        Assert.True(client.Coordinator!.nakamaService.SocketConnected);
    }
}
