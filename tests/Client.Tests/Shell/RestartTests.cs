/*
 * Runs the whole client through ClientHarness to see how it recovers when the game server is
 * missing or refuses a connection. The tests hold on to the GameCoordinator of the first start and
 * compare it with the harness's current one later: the same instance means the client carried on,
 * while a new one with the old destroyed means it restarted. RunUntil waits for each state to
 * appear, and refusals are queued on the server before the button press that will meet them.
 */
using Orbis.Services;
using TexasHoldem.Managers;
using TexasHoldem.Scenes;
using TexasHoldem.UI;

namespace Client.Tests.Shell;

public class RestartTests
{
    [Fact]
    public async Task A_first_start_without_a_connection_offers_to_try_again_and_trying_again_starts_afresh()
    {
        await using var client = await ClientHarness.StartAsync(withServer: false);
        client.RunUntil(() => client.VisiblePopUp != null, what: "try-again pop-up");

        var failed = client.Coordinator!;
        // A full start reaches 23 steps. This one ends after step 15 without a session, so no user
        // id may have been given to Crashlytics.
        Assert.Equal(Enumerable.Range(1, 15), failed.StepsReached);
        Assert.Null(failed.nakamaService.Session);
        Assert.DoesNotContain(failed.firebaseService.Sdk.Calls, c => c.Call == "CrashlyticsSetUserId");
        var crash = Assert.Single(failed.firebaseService.Sdk.Calls, c => c.Call == "CrashlyticsLog").Name;
        Assert.Contains(" cannot be reached (", crash);
        Assert.Equal(failed.nakamaService.LastSignInFailure, crash);
        var popUp = client.VisiblePopUp!;
        // The title, and under it the reason: the game server cannot be reached.
        var reason = failed.nakamaService.LastSignInFailureReason!;
        Assert.EndsWith(reason, crash);
        // The reason starts in lower case because it also ends the crash text. The pop-up puts it
        // on a line of its own, so "the game server at ..." becomes "The game server at ..." with
        // a full stop added.
        Assert.Equal(UIManager.TXT_TITLE_SOMETHING_WENT_WRONG + "\nT" + reason[1..] + ".", popUp.titleText!.Text);
        Assert.StartsWith(UIManager.TXT_TITLE_SOMETHING_WENT_WRONG + "\nThe game server at 127.0.0.1:9 cannot be reached (", popUp.titleText.Text);
        Assert.Equal(StartupFailureView.TXT_TRY_AGAIN, popUp.positiveButtonText!.Text);
        Assert.Equal(UIManager.TXT_QUIT, popUp.negativeButtonText!.Text);
        Assert.False(client.InLobby);

        // The server comes up only after the failure was shown, so it is the button press that has
        // to find it.
        await client.StartServerLaterAsync();
        popUp.positiveButton!.Press();
        client.RunUntil(() => client.InLobby && client.UI.currentScreen == ScreenType.MainMenu, what: "lobby after trying again");

        var fresh = client.Coordinator!;
        Assert.NotSame(failed, fresh);
        Assert.True(failed.IsDestroyed);
        Assert.Single(Engine.Component.FindAll<GameCoordinator>());
        Assert.Equal(Enumerable.Range(1, 23), fresh.StepsReached);
    }

    [Fact]
    public async Task Connect_again_closes_the_prompt_when_signed_in_and_restarts_the_client_otherwise()
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && client.UI.currentScreen == ScreenType.MainMenu, what: "lobby");
        var first = client.Coordinator!;

        client.UI.ConnectionFailed();
        var prompt = client.VisiblePopUp!;
        Assert.Equal(UIManager.TXT_TITLE_CONNECTION_FAILED, prompt.titleText!.Text);
        Assert.Equal(UIManager.TXT_CONNECT, prompt.positiveButtonText!.Text);
        using (client.Host.EnterMainContext())
        {
            prompt.positiveButton!.Press();
        }

        client.RunUntil(() => !prompt.IsVisible, what: "prompt closed");
        Assert.Same(first, client.Coordinator);
        Assert.Equal(ScreenType.MainMenu, client.UI.currentScreen);

        // One refused connect makes the next attempt fail, which sends the press down the restart
        // path. The old coordinator must then let go of its socket and its match module.
        client.Server!.RefuseNextConnects(1);
        client.UI.ConnectionFailed();
        using (client.Host.EnterMainContext())
        {
            client.VisiblePopUp!.positiveButton!.Press();
        }

        client.RunUntil(() => first.IsDestroyed, what: "restart");
        Assert.False(first.nakamaService.SocketConnected);
        Assert.False(first.matchModule.IsBinded);
        // Waits for the completed state as well as the lobby, because the step list and the socket
        // checked below are final only once start-up is over.
        client.RunUntil(() => client.InLobby && client.Coordinator?.CurrentState == GameCoordinator.State.InitializationCompleted, what: "lobby after restart");
        Assert.NotSame(first, client.Coordinator);
        Assert.Equal(Enumerable.Range(1, 23), client.Coordinator!.StepsReached);
        Assert.True(client.Coordinator.nakamaService.SocketConnected);

        // The fresh start-up restored the stored session: no new account, no second first open.
        Assert.False(client.Coordinator.NewAccountCreated);
        Assert.Single(client.Server.Record.OfType<StandInServer.Recording.EventReceived>(), e => e.Name == Orbis.Analytics.AnalyticsModule.EventFirstOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Connect_pressed_twice_closes_only_the_prompt_or_restarts_only_once(bool connects)
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && client.UI.currentScreen == ScreenType.MainMenu, what: "lobby");
        var first = client.Coordinator!;
        // Success and failure count alike, so two presses are settled when this reaches 2,
        // whichever way they went.
        var ended = 0;
        first.nakamaService.OnConnectionSuccess += () => ended++;
        first.nakamaService.OnConnectionFailure += () => ended++;
        var splashLoads = 0;
        // Subscribed after the first lobby is up, so the first start's splash is not counted and a
        // total of 1 means exactly one restart.
        client.Host.Scenes.SceneLoaded += scene => splashLoads += scene.Name == GameCoordinator.SplashSceneName ? 1 : 0;
        if (!connects)
        {
            // One refusal for each press; with a single one the second attempt could connect and
            // the test would no longer cover two failures.
            client.Server!.RefuseNextConnects(2);
        }

        client.UI.ConnectionFailed();
        var prompt = client.VisiblePopUp!;
        using (client.Host.EnterMainContext())
        {
            // Pressed within the frame loop's context, as a click is, so each attempt resumes on the main thread.
            prompt.positiveButton!.Press();
            prompt.positiveButton!.Press();
        }

        client.RunUntil(() => ended == 2, what: "both attempts ended");

        if (connects)
        {
            // The extra frames give a late second answer time to act. If it closed another screen,
            // the menu would be missing from the stack below.
            client.RunFrames(30);
            Assert.False(prompt.IsVisible);
            Assert.Same(first, client.Coordinator);
            Assert.Equal(ScreenType.MainMenu, client.UI.currentScreen);
            Assert.Equal([ScreenType.MainMenu], client.UI.ScreenStack.Select(s => s.screenType));
            Assert.True(client.UI.GetScreenByType(ScreenType.MainMenu)!.IsVisible);
        }
        else
        {
            client.RunUntil(() => first.IsDestroyed && client.InLobby && client.Coordinator?.CurrentState == GameCoordinator.State.InitializationCompleted, what: "lobby after restart");
            var fresh = client.Coordinator!;
            // Time for a second restart to show itself: it would replace this coordinator and load
            // the splash scene again.
            client.RunFrames(30);
            Assert.Same(fresh, client.Coordinator);
            Assert.Equal(1, splashLoads);
        }
    }
}
