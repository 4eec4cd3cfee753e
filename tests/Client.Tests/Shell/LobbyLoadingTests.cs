/*
 * Runs the whole client against a test server and checks how the loading sequence ends: in the
 * lobby, in the tutorial, at a blocking update or at a failure pop-up. Each test shapes the
 * server's data in the prepare callback, before the client starts, then steps frames with RunUntil
 * until a sign of the outcome appears. Screens, pop-ups, logged errors and the calls the server
 * recorded then tell which path was taken. Handlers on the static EventManager are removed in
 * finally blocks, since they would otherwise outlive the test.
 */
using Client.Tests.Core;
using Core;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Shell;

public class LobbyLoadingTests
{
    [Fact]
    public async Task Loading_shows_the_lobby_after_the_wallet_and_before_global_info_then_finishes()
    {
        // Every source below appends to this one list, so the order across events, modules and
        // screens can be compared in a single assertion.
        var order = new List<string>();
        VoidEvent started = () => order.Add("loading started");
        VoidEvent freeChips = () => order.Add("free chips timer");
        IntEvent1 finished = step => order.Add("loading finished");
        PlayerDataEvent profileChanged = _ => order.Add("profile changed");
        EventManager.OnLoadingStarted += started;
        EventManager.OnInitializeFreeChipsTimer += freeChips;
        EventManager.OnLoadingProgressFinished += finished;
        EventManager.OnPlayerProfileChanged += profileChanged;
        try
        {
            await using var client = await ClientHarness.StartAsync(extendLobby: lobby =>
            {
                // Subscribed while the lobby is being set up, when the coordinator already exists
                // and the wallet, global info and challenges have yet to arrive.
                var metagame = GameCoordinator.Instance!.metagameModule;
                metagame.OnPlayerWalletFetched += _ => order.Add("wallet");
                metagame.OnGlobalInfoFetched += _ => order.Add("global info");
                metagame.OnChallengesFetched += _ => order.Add("challenges");
                lobby.UIManager.ScreenShown += type => order.Add("shown " + type);
            });
            // The lobby's slide-in fetches global info as well, beside the loading's own fetch; that second
            // reply races the rest of the loading (it may come after the loading finished), so only its presence
            // is checked.
            client.RunUntil(() => order.Contains("loading finished") && order.Count(step => step == "global info") == 2,
                what: "loading finished and both global info replies");
            Assert.Equal(2, order.Count(step => step == "global info"));
            // Drops the later of the two replies. Whether it came before "challenges" or after
            // "loading finished", the same eight entries remain, and the first reply still has to
            // stand between the main menu and the challenges.
            order.RemoveAt(order.LastIndexOf("global info"));
            Assert.Equal(
                ["loading started", "profile changed", "free chips timer", "wallet", "shown MainMenu", "global info", "challenges", "loading finished"],
                order);
            var sceneManager = client.Lobby!.SceneManager;
            Assert.True(sceneManager.IsInitialized);
            Assert.Contains("SetUserId:" + client.Coordinator!.nakamaService.Session!.UserId, client.Coordinator.adsModule.Recorded.Calls);
            Assert.Equal(["MainMenu"], client.Coordinator.loomService.ScreenViews);

            // Gives the overlay time to fade out; it may still be visible when the loading reports
            // its end.
            client.RunFrames(60);
            Assert.False(client.Lobby.LoadingOverlay.IsVisible);
            Assert.Equal(0f, client.Lobby.LoadingOverlay.CanvasGroup!.Alpha);
        }
        finally
        {
            EventManager.OnLoadingStarted -= started;
            EventManager.OnInitializeFreeChipsTimer -= freeChips;
            EventManager.OnLoadingProgressFinished -= finished;
            EventManager.OnPlayerProfileChanged -= profileChanged;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_player_without_a_finished_tutorial_is_shown_the_tutorial_and_a_finished_one_the_lobby(bool finished)
    {
        var loaded = false;
        IntEvent1 onFinished = _ => loaded = true;
        EventManager.OnLoadingProgressFinished += onFinished;
        try
        {
            await using var client = await ClientHarness.StartAsync(prepare: server => server.World!.TutorialCompleted = finished);
            client.RunUntil(() => loaded, what: "loading finished");

            var tutorial = client.Lobby!.UIManager.GetScreenByType(ScreenType.FTUE)!;
            Assert.Equal(!finished, tutorial.IsVisible);
            Assert.Equal(!finished, Engine.Component.FindFirst<TexasHoldem.UI.Ftue.FtueManager>()!.IsFtueInProgress);
            // Only the finished case checks the current screen; the other is covered by the
            // tutorial's visibility and the manager's progress flag above.
            if (finished)
            {
                Assert.Equal(ScreenType.MainMenu, client.Lobby.UIManager.currentScreen);
            }
        }
        finally
        {
            EventManager.OnLoadingProgressFinished -= onFinished;
        }
    }

    [Theory]
    [InlineData("https://store.example/holdem", true)]
    [InlineData("file:///etc/passwd", false)]
    public async Task A_hard_update_stops_loading_under_a_blocking_pop_up_that_opens_only_web_store_pages(string url, bool opened)
    {
        await using var client = await ClientHarness.StartAsync(prepare: server =>
        {
            var android = server.World!.GlobalInfo.Versions["PLATFORM_ANDROID"];
            // Ahead of the running client's version, which makes the update compulsory.
            android.HardUpdate = "9.0";
            android.Url = url;
        });
        // IsInitialized also turns true when an update stops the loading, so on its own it does
        // not mean the lobby loaded fully.
        client.RunUntil(() => client.Lobby?.SceneManager.IsInitialized == true, what: "loading stopped");

        var popUp = client.VisiblePopUp!;
        Assert.Equal("Update is available", popUp.titleText!.Text);
        Assert.Equal("Update Now", popUp.positiveButtonText!.Text);
        Assert.False(popUp.backButton!.Element.ActiveSelf);
        Assert.False(popUp.negativeButton!.Element.ActiveSelf);
        Assert.Equal(ScreenType.PopUp, client.UI.currentScreen);
        // The main menu is already in the stack beneath the pop-up, so the loading stops after
        // showing it.
        Assert.Contains(client.UI.ScreenStack, s => s.screenType == ScreenType.MainMenu);
        // A load that goes through calls this once, as the test for unreadable versions checks;
        // none here shows that the sequence went no further.
        Assert.Empty(client.Server!.Record.Rpcs("10002"));

        popUp.positiveButton!.Press();
        // The pop-up stays after the press, so opening the store does not let the player past it.
        // For the file address nothing is opened and the pop-up still blocks.
        Assert.True(popUp.IsVisible);
        Assert.Equal(opened ? [new Uri(url)] : [], client.Host.RecordedUrls!.Opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("one.two")]
    public async Task A_missing_or_unreadable_version_entry_is_no_update_and_the_lobby_still_loads(string? hardUpdate)
    {
        using var log = new LogCapture();
        await using var client = await ClientHarness.StartAsync(prepare: server =>
        {
            // Null takes the whole entry away, while "one.two" leaves an entry whose version
            // cannot be parsed. Both must end in the same logged error and a normal lobby.
            if (hardUpdate == null)
            {
                server.World!.GlobalInfo.Versions.Remove("PLATFORM_ANDROID");
            }
            else
            {
                server.World!.GlobalInfo.Versions["PLATFORM_ANDROID"].HardUpdate = hardUpdate;
            }
        });
        client.RunUntil(() => client.Lobby?.SceneManager.IsInitialized == true, what: "loading finished");

        Assert.Equal(ScreenType.MainMenu, client.UI.currentScreen);
        Assert.Null(client.VisiblePopUp);
        Assert.False(client.Coordinator!.resourceModule.IsHardUpdateAvailable);
        Assert.Single(client.Server!.Record.Rpcs("10002"));
        Assert.Contains(log.Errors, e => e.StartsWith("[MainFlow] The update check failed: "));
    }

    [Fact]
    public async Task A_wallet_that_cannot_be_read_shows_something_went_wrong_instead_of_hanging_on_the_overlay()
    {
        using var log = new LogCapture();
        // A chips amount that is not a number makes reading the wallet fail, though the server
        // itself answers.
        await using var client = await ClientHarness.StartAsync(prepare: server =>
            server.Accounts.OnCreated(account => account.Wallet["chips"] = "lots"));
        // Waits for the pop-up because IsInitialized stays false on this path and would never end
        // the wait.
        client.RunUntil(() => client.VisiblePopUp != null, what: "failure pop-up");

        var popUp = client.VisiblePopUp!;
        Assert.Equal(UIManager.TXT_TITLE_SOMETHING_WENT_WRONG, popUp.titleText!.Text);
        Assert.Equal(UIManager.TXT_QUIT, popUp.positiveButtonText!.Text);
        Assert.False(popUp.negativeButton!.Element.ActiveSelf);
        Assert.False(client.Lobby!.SceneManager.IsInitialized);
        Assert.DoesNotContain(client.UI.ScreenStack, s => s.screenType == ScreenType.MainMenu);

        // The module's own line, and the loading sequence's line for the step it stopped at.
        Assert.Contains(log.Errors, e => e.StartsWith("[MainFlow] An error has occurred while retrieving player wallet: "));
        // Leaves out the wallet line matched above, so a second, separate error has to be in the
        // log.
        Assert.Contains(log.Errors, e => e.StartsWith("[MainFlow] ") && !e.Contains("retrieving player wallet"));

        popUp.positiveButton!.Press();
        Assert.True(client.Host.IsQuitRequested);
    }

    [Fact]
    public async Task Later_on_the_soft_update_pop_up_marks_the_update_seen_and_closes()
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.Lobby?.SceneManager.IsInitialized == true, what: "lobby loaded");
        var resources = client.Coordinator!.resourceModule;
        // False beforehand, so the later true can only come from what follows.
        Assert.False(resources.UpdateSeen);

        // Opened directly, so the test needs no newer version on the server and covers only what
        // the buttons do.
        client.UI.DisplaySoftUpdatePopUp();
        var popUp = client.VisiblePopUp!;
        Assert.Equal(("Update Now", "Later"), (popUp.positiveButtonText!.Text, popUp.negativeButtonText!.Text));
        popUp.negativeButton!.Press();

        Assert.True(resources.UpdateSeen);
        Assert.False(popUp.IsVisible);
        Assert.Equal(TexasHoldem.UI.ScreenType.MainMenu, client.UI.currentScreen);
    }
}
