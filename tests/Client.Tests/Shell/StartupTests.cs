/*
 * Follows one client start-up from both ends, once to the lobby and once to a step that throws.
 * StepsReached and CurrentState tell how far the coordinator came, the server's record shows what
 * was sent to it, and the Firebase call list shows what was reported. Start-up spreads over many
 * frames, so the tests wait with RunUntil for what must happen and use RunFrames to leave time for
 * what must not.
 */
using Orbis.Analytics;
using StandInServer.Recording;
using Client.Tests.Core;

namespace Client.Tests.Shell;

public class StartupTests
{
    [Fact]
    public async Task A_first_start_signs_in_runs_every_step_in_order_and_shows_the_lobby()
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && client.UI.currentScreen == TexasHoldem.UI.ScreenType.MainMenu, what: "lobby shown");

        var coordinator = client.Coordinator!;
        Assert.Equal(Enumerable.Range(1, 23), coordinator.StepsReached);
        Assert.Equal(GameCoordinator.State.InitializationCompleted, coordinator.CurrentState);
        Assert.True(coordinator.NewAccountCreated);
        Assert.True(coordinator.matchModule.IsBinded);
        Assert.NotNull(client.Server!.Accounts.FindByDevice(coordinator.nakamaService.DeviceId));


        // The new account's first open reaches the game server once.
        client.RunUntil(() => client.Server.Record.OfType<EventReceived>().Any(e => e.Name == AnalyticsModule.EventFirstOpen), what: "first open");
        // The wait above ends at the first such event; Single then fails if a second one has been
        // recorded.
        Assert.Single(client.Server.Record.OfType<EventReceived>(), e => e.Name == AnalyticsModule.EventFirstOpen);

        // The lobby's slide-in asks for the global info again, in no set order with the challenges.
        client.RunUntil(() => client.Server.Record.Rpcs("10002").Count > 0 && client.Server.Record.Rpcs("10001").Count >= 2,
            what: "challenges fetched and the global info asked again");
        // Counts are read only after the wait, since the requests arrive in no set order and an
        // early look could miss one.
        Assert.Single(client.Server.Record.Rpcs("10000"));
        Assert.Equal(2, client.Server.Record.Rpcs("10001").Count); // the loading's and the lobby's slide-in
        var userId = coordinator.nakamaService.Session!.UserId;
        // Only the first four calls are pinned, each as call and name joined by a colon.
        // Collection is switched on before the first event, and the user ids follow once there is
        // a session to take them from.
        Assert.Equal(
            ["SetAnalyticsCollectionEnabled:true", "LogEvent:login", "CrashlyticsSetUserId:" + userId, "AnalyticsSetUserId:" + userId],
            coordinator.firebaseService.Sdk.Calls.Select(c => c.Call + ":" + c.Name).Take(4));
    }

    [Fact]
    public async Task A_failing_step_ends_start_up_with_the_crash_text_and_no_later_step_runs()
    {
        using var log = new LogCapture();
        var failure = new InvalidOperationException("facebook sdk broke");
        // The provider is swapped in through configure, before the steps run, so its failure
        // surfaces at step 9 of 23 and the state stays at InitializationStarted.
        await using var client = await ClientHarness.StartAsync(configure: c => c.facebookService.SignInProvider = new Client.Tests.Services.ScriptedSignInProvider { InitializeFailure = failure });
        client.RunUntil(() => client.Coordinator?.InitializationError != null, what: "start-up failure");

        var coordinator = client.Coordinator!;
        Assert.Equal(Enumerable.Range(1, 9), coordinator.StepsReached);
        Assert.Equal(GameCoordinator.State.InitializationStarted, coordinator.CurrentState);
        Assert.False(coordinator.matchModule.IsBinded);
        // The filter also matches CrashlyticsSetUserId, so a single hit means the crash text was
        // logged and no user was ever set.
        var crash = Assert.Single(coordinator.firebaseService.Sdk.Calls, c => c.Call.StartsWith("Crashlytics"));
        Assert.Equal("CrashlyticsLog", crash.Call);
        Assert.StartsWith(GameCoordinator.InitializeErrorText + "System.InvalidOperationException: facebook sdk broke", crash.Name);
        Assert.Contains(log.Errors, e => e.StartsWith("[Info] " + GameCoordinator.InitializeErrorText));
        // Leaves ten frames in which a start-up that carried on regardless could still bring up
        // the lobby.
        client.RunFrames(10);
        Assert.False(client.InLobby);
    }
}
