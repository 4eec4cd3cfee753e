using Client.Tests.Shell;
using StandInServer.Core;
using StandInServer.Recording;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>The ways to and from a table that must never leave the player stuck, and the offline pop-up.</summary>
public class TableRoadTests
{
    private static async Task<(ClientHarness Client, LobbyTableUI Tile)> Lobby()
    {
        var client = await ClientHarness.StartAsync();
        return (client, client.WaitForPlayableTile(Api.TableMode.Classic));
    }

    [Fact]
    public async Task A_join_that_yields_no_table_brings_the_lobby_back_with_a_word()
    {
        var (client, tile) = await Lobby();
        await using var _ = client;
        // Armed before the press, so that the join the press causes is the one refused.
        client.Server!.FailNextSocket("match_join", 4, "match not found");

        tile.playButton!.Press();
        client.RunUntil(() => client.VisiblePopUp?.Data?.title == GameManager.TXT_TABLE_NOT_JOINED, what: "pop-up");

        var manager = GameManager.Instance!;
        Assert.False(manager.IsBinded);
        Assert.Equal(string.Empty, manager.MatchId);
        // A loader screen that doesn't exist counts as open curtains, hence the fallback to false.
        client.RunUntil(() => !(UIManager.Instance!.GetScreenByType(ScreenType.GameScreenLoader)?.IsVisible ?? false), what: "curtains open");
        // The main menu is looked up in the stack, not as the current screen, because the pop-up
        // was shown over it.
        Assert.Contains(client.UI.ScreenStack, s => s.screenType == ScreenType.MainMenu);
    }

    [Fact]
    public async Task Leaving_with_a_failing_wallet_refetch_still_returns_to_the_lobby()
    {
        var (client, tile) = await Lobby();
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        client.RunUntil(() => manager.CurrentMatch != null, what: "joined");
        client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay, what: "table shown");

        // Armed only once the table is shown, so an account fetch made on the way in can't use up
        // the failure meant for the one made on leaving.
        client.Server!.FailNextHttp("GET", "v2/account", GrpcCode.Unavailable, "down");
        manager.FinishMatch();
        client.RunUntil(() => client.UI.currentScreen == ScreenType.MainMenu, what: "back in the lobby");

        Assert.False(manager.IsBinded);
        Assert.Null(manager.MatchRequest);
        // Exactly one leave must reach the server: the failed refetch may neither skip it nor
        // cause a second.
        Assert.Single(client.Server.Record.OfType<MatchLeaveReceived>());
    }

    [Fact]
    public async Task The_network_coming_back_closes_the_offline_pop_up_only_while_it_is_on_top()
    {
        var (client, _) = await Lobby();
        await using var __ = client;
        var device = client.Host.Device;

        device.SimulatedReachability = false;
        client.RunUntil(() => client.VisiblePopUp?.Data?.title == Constants.TXT_TITLE_NO_INTERNET, what: "offline pop-up");
        device.SimulatedReachability = true;
        client.RunUntil(() => client.VisiblePopUp == null, what: "offline pop-up closed");
        // The second outage has to start from a connected client, so the socket is awaited and not
        // just the pop-up's closing.
        client.RunUntil(() => client.Coordinator!.nakamaService.SocketConnected, what: "connected again");

        device.SimulatedReachability = false;
        client.RunUntil(() => client.VisiblePopUp?.Data?.title == Constants.TXT_TITLE_NO_INTERNET, what: "offline pop-up again");
        // Puts another pop-up over the offline one, so the offline pop-up is no longer on top when
        // the network returns.
        client.UI.DisplayGeneralPopUp("Something else");
        device.SimulatedReachability = true;
        // Nothing is expected to change, so there is no condition to wait for; the frames give a
        // wrong close time to show.
        client.RunFrames(150);

        Assert.Equal("Something else", client.VisiblePopUp?.Data?.title);
        Assert.Contains(client.UI.ScreenStack, s => s.screenType == ScreenType.MainMenu);
    }

    [Fact]
    public async Task A_level_up_without_rewards_is_reported_with_no_chips()
    {
        var (client, _) = await Lobby();
        await using var __ = client;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        var loom = client.Coordinator.loomService;

        // The payload carries the level as a string and has no chips entry, so the event must turn
        // "4" into 4 and report 0 chips.
        await client.Server!.PushNotificationAsync(me, 5, "{\"level\": \"4\"}", persistent: false);
        client.RunUntil(() => loom.Sdk.Calls.Any(c => c.Name == "userLevelUp"), what: "level-up event");

        var levelUp = loom.Sdk.Calls.First(c => c.Name == "userLevelUp");
        Assert.Equal(4, Convert.ToInt64(levelUp["level"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, Convert.ToInt64(levelUp["chips"], System.Globalization.CultureInfo.InvariantCulture));
    }

    // Start-ups the client went through: each restart loads the splash scene once.
    private sealed class SplashLoads : IDisposable
    {
        private readonly ClientHarness _client;

        public SplashLoads(ClientHarness client)
        {
            _client = client;
            // Counting starts here, so the splash scene of the client's first start-up is not
            // included.
            client.Host.Scenes.SceneLoaded += Loaded;
        }

        public int Count { get; private set; }

        private void Loaded(Engine.Scene scene)
        {
            if (scene.Name == GameCoordinator.SplashSceneName) Count++;
        }

        /// <summary>
        /// Detaches the handler from the host. In the tests this object is declared after the
        /// harness, so it is disposed first, while the host still exists.
        /// </summary>
        public void Dispose() => _client.Host.Scenes.SceneLoaded -= Loaded;
    }

    [Fact]
    public async Task Two_overlapping_failed_rejoins_restart_the_client_once()
    {
        var (client, tile) = await Lobby();
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay, what: "table shown");
        // Kept because a restart puts a new coordinator in client.Coordinator; the old one being
        // destroyed is the sign that the restart took place.
        var first = client.Coordinator!;
        using var splashes = new SplashLoads(client);
        first.nakamaService.Disconnect();
        // One refusal for each of the two rejoins, should each make its own connect.
        client.Server!.RefuseNextConnects(2);
        var mode = manager.ActiveGameMode!;
        var rejoins = new List<Task<Nakama.IMatch?>>();
        // Both calls are made in one turn of the main thread, so the second starts before the
        // first has been seen to fail.
        client.OnMain(() =>
        {
            rejoins.Add(mode.TryToReconnect(manager.MatchId!, manager.MatchRequestMetadata));
            rejoins.Add(mode.TryToReconnect(manager.MatchId!, manager.MatchRequestMetadata));
        });
        client.RunUntil(() => rejoins.All(r => r.IsCompleted), 30, "both rejoins failed");
        // Overlapping rejoins may have shared one refused connect: a refusal left over must not meet the
        // restart's own sign-in (the socket connects only after the sign-in's round trips).
        client.Server.RefuseNextConnects(0);
        // A failed rejoin ends with a null match, not with an exception.
        Assert.All(rejoins, r => Assert.Null(r.Result));
        client.RunUntil(() => first.IsDestroyed, 30, "restart");
        client.RunUntil(() => client.InLobby && client.Coordinator?.CurrentState == GameCoordinator.State.InitializationCompleted, 30, "lobby after the restart");
        // A second restart would come after the lobby is back, so the client runs on before the
        // splash loads are counted.
        client.RunFrames(120);

        Assert.Equal(1, splashes.Count);
    }

    [Fact]
    public async Task A_failed_rejoin_that_ends_after_an_earlier_one_has_restarted_the_client_restarts_it_no_more()
    {
        var (client, tile) = await Lobby();
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay, what: "table shown");
        var first = client.Coordinator!;
        using var splashes = new SplashLoads(client);
        first.nakamaService.Disconnect();
        // The mode, match id and metadata are read before the first rejoin, so the later one uses
        // the same values whatever the earlier failure does to the manager.
        var mode = manager.ActiveGameMode!;
        var matchId = manager.MatchId!;
        var metadata = manager.MatchRequestMetadata;

        // Two rejoins that fail some frames apart (their replies came in different frames): the later one's
        // restart comes due after the earlier one's has already brought a new start-up.
        client.Server!.RefuseNextConnects(1);
        Task<Nakama.IMatch?>? earlier = null;
        client.OnMain(() =>
        {
            earlier = mode.TryToReconnect(matchId, metadata);
        });
        client.RunUntil(() => earlier!.IsCompleted, 30, "the earlier rejoin failed");
        client.RunFrames(10);
        // The earlier rejoin was given a single refusal, so the later one needs its own in order
        // to fail too.
        client.Server.RefuseNextConnects(1);
        Task<Nakama.IMatch?>? later = null;
        client.OnMain(() =>
        {
            later = mode.TryToReconnect(matchId, metadata);
        });
        client.RunUntil(() => later!.IsCompleted, 30, "the later rejoin failed");
        // Clears a refusal that may be left, so the restarted client can connect.
        client.Server.RefuseNextConnects(0);
        Assert.Null(await earlier!);
        Assert.Null(await later!);

        client.RunUntil(() => first.IsDestroyed, 30, "restart");
        client.RunUntil(() => client.InLobby && client.Coordinator?.CurrentState == GameCoordinator.State.InitializationCompleted, 30, "lobby after the restart");
        // Long enough for the later rejoin's restart to come due; it must find the client already
        // restarted and do nothing, leaving the count at 1.
        client.RunFrames(300);

        Assert.Equal(1, splashes.Count);
    }

    [Theory]
    [InlineData(ScreenType.Shop)]
    [InlineData(ScreenType.Challenges)]
    [InlineData(ScreenType.Settings)]
    public async Task Losing_the_network_on_a_meta_screen_keeps_the_socket(ScreenType screen)
    {
        var (client, _) = await Lobby();
        await using var __ = client;
        var nakama = client.Coordinator!.nakamaService;
        client.OnMain(() => client.UI.ShowScreen(screen, true, false));
        client.RunUntil(() => client.UI.currentScreen == screen, what: screen + " shown");

        client.Host.Device.SimulatedReachability = false;
        client.RunUntil(() => client.VisiblePopUp?.Data?.title == Constants.TXT_TITLE_NO_INTERNET, what: "offline pop-up");
        // The pop-up alone doesn't prove the socket survives, so the client stays offline for
        // another 60 frames.
        client.RunFrames(60);

        Assert.True(nakama.SocketConnected);
        // The server's record is checked as well, because a socket that dropped and reconnected
        // would still read as connected on the client.
        Assert.Empty(client.Server!.Record.OfType<SocketDisconnected>());
    }
}
