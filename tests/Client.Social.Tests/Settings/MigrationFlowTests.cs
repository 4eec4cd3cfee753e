using Client.Tests.Services;
using Client.Tests.Shell;
using Orbis.Services;
using Orbis.User;
using StandInServer;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Settings;

/// <summary>
/// The conflict flow end to end: the whole client against the stand-in, where another account already holds the
/// Facebook identity the player signs in with from the settings screen.
/// </summary>
public class MigrationFlowTests
{
    /// <summary>
    /// OpenConflict registers this token with another account and has the scripted sign-in return
    /// it, which is what makes the link collide.
    /// </summary>
    private const string TakenToken = "fb-token-taken";

    /// <summary>
    /// Ids and screens captured before the player chooses. A restart replaces the coordinator and
    /// its session, so CurrentId is then the only way back to the account the player started on.
    /// The test that receives this object disposes of Client.
    /// </summary>
    private sealed class Conflict
    {
        public required ClientHarness Client { get; init; }

        public required string CurrentId { get; init; }

        public required string OtherId { get; init; }

        public required string DeviceId { get; init; }

        public required SettingsScreen Settings { get; init; }

        public required MigrateAccountScreen Migration { get; init; }

        public StandInGameServer Server => Client.Server!;

        /// <summary>
        /// Enters the host's main context for the press alone and leaves it again before the test
        /// goes on to run frames.
        /// </summary>
        public void Press(Engine.UI.Button button)
        {
            using (Client.Host.EnterMainContext())
            {
                button.Press();
            }
        }
    }

    /// <summary>Starts the client, opens the settings from the lobby's button and signs in with a taken identity.</summary>
    private static async Task<Conflict> OpenConflict(ScriptedSignInProvider facebook)
    {
        // Only Facebook gets a scripted provider; another sign-in type is answered with null.
        var client = await ClientHarness.StartAsync(signIn: type => type == UserType.Facebook ? facebook : null);
        var menu = client.WaitForLobby();
        // The lobby can be ready while its entrance is still animating, so the press below waits
        // for the animations to end.
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "lobby settled");
        var coordinator = client.Coordinator!;
        // The other account has to hold the identity before the login button is pressed. Otherwise
        // the link would simply succeed, as in the free-identity test, and the migration screen
        // would not open.
        var otherId = ScriptedSignInProvider.HoldByAnotherAccount(client.Server!, UserType.Facebook, TakenToken);
        // Gives the old account a name that its card can be recognised by.
        client.Server!.Accounts.Get(otherId).DisplayName = "Old Me";
        facebook.SucceedWith(TakenToken);

        using (client.Host.EnterMainContext())
        {
            menu.settingsButton!.Press();
        }

        var settings = (SettingsScreen)client.UI.GetScreenByType(ScreenType.Settings)!;
        client.RunUntil(() => settings.IsVisible && !client.UI.isAnyUIAnimationInProgress, what: "settings shown");
        var conflict = new Conflict
        {
            Client = client,
            CurrentId = coordinator.nakamaService.Session!.UserId,
            OtherId = otherId,
            DeviceId = coordinator.nakamaService.DeviceId,
            Settings = settings,
            Migration = (MigrateAccountScreen)client.UI.GetScreenByType(ScreenType.AccountMigration)!,
        };
        // The login row is active only while the current account has no Facebook identity, so this
        // confirms the starting state before the press.
        Assert.True(settings.facebookLoginHolder.ActiveSelf);
        conflict.Press(settings.facebookLoginButton!);
        client.RunUntil(() => conflict.Migration.IsVisible && !client.UI.isAnyUIAnimationInProgress, what: "migration screen");
        return conflict;
    }

    [Fact]
    public async Task Keeping_the_old_account_moves_the_device_to_it_and_restarts_the_client_on_it()
    {
        var facebook = new ScriptedSignInProvider();
        var flow = await OpenConflict(facebook);
        await using var client = flow.Client;
        var migration = flow.Migration;
        // The stand-in rewards a social link with 5000 chips, as the game server does.
        Assert.Equal(("Old Me", "lvl 3", "$25,000"), (migration.oldProfile.nickname.Text, migration.oldProfile.level.Text, migration.oldProfile.chips.Text));
        Assert.Equal(client.Coordinator!.nakamaService.Account!.User.Username, migration.currentProfile.nickname.Text);
        Assert.Equal("Facebook", migration.platformText.Text);
        // Kept before the press because client.Coordinator is a different object after the
        // restart; the destruction of this one shows that the restart has begun.
        var first = client.Coordinator!;

        flow.Press(migration.oldProfile.selectProfileButton);
        client.RunUntil(() => first.IsDestroyed, what: "restart");
        // The coordinator may be absent for a while during the restart, hence the null-conditional
        // read. Both the lobby and the finished initialisation are awaited before the new session
        // is read.
        client.RunUntil(() => client.InLobby && client.Coordinator?.CurrentState == GameCoordinator.State.InitializationCompleted, what: "lobby after restart");

        Assert.Equal(flow.OtherId, client.Coordinator!.nakamaService.Session!.UserId);
        Assert.Contains(flow.DeviceId, flow.Server.Accounts.Get(flow.OtherId).Devices);
        Assert.DoesNotContain(flow.DeviceId, flow.Server.Accounts.Get(flow.CurrentId).Devices);
        // The account left behind keeps the device only under the prefix: a device "abc" stays
        // there as MigratedDevicePrefix + "abc". The plain id is thereby free to belong to the
        // other account, which is how the restarted client lands on it.
        Assert.Contains(NakamaService.MigratedDevicePrefix + flow.DeviceId, flow.Server.Accounts.Get(flow.CurrentId).Devices);
        Assert.True(client.Coordinator.nakamaService.SocketConnected);
    }

    [Fact]
    public async Task A_failed_reconnect_after_the_device_moved_still_restarts_on_the_old_account()
    {
        var facebook = new ScriptedSignInProvider();
        var flow = await OpenConflict(facebook);
        await using var client = flow.Client;
        var first = client.Coordinator!;
        // Set only after OpenConflict, so the connection made at start-up goes through and the
        // single refusal meets the reconnect that follows the device move.
        flow.Server.RefuseNextConnects(1);

        flow.Press(flow.Migration.oldProfile.selectProfileButton);
        client.RunUntil(() => first.IsDestroyed, what: "restart");
        client.RunUntil(() => client.InLobby && client.Coordinator?.CurrentState == GameCoordinator.State.InitializationCompleted, what: "lobby after restart");

        Assert.Equal(flow.OtherId, client.Coordinator!.nakamaService.Session!.UserId);
        Assert.True(client.Coordinator.nakamaService.SocketConnected);
        // The end state is the same as after a smooth move, so this log entry is the proof that
        // the refusal was met. It is read from the first coordinator, which carried out the move
        // and whose recorded calls can still be read after its destruction.
        Assert.Contains(first.firebaseService.Sdk.Calls, c => c.Call == "CrashlyticsLog" && c.Name!.Contains("Reconnecting after the device move failed"));
    }

    [Fact]
    public async Task Keeping_the_current_account_moves_the_identity_here_and_closes_the_screen_with_the_linked_pop_up()
    {
        var facebook = new ScriptedSignInProvider();
        var flow = await OpenConflict(facebook);
        await using var client = flow.Client;
        var first = client.Coordinator!;

        flow.Press(flow.Migration.currentProfile.selectProfileButton);
        // This choice does not restart the client, so the pop-up is the sign that the move has
        // finished.
        client.RunUntil(() => client.VisiblePopUp != null, what: "linked pop-up");

        Assert.Equal(Constants.TXT_TITLE_FB_LINKED, client.VisiblePopUp!.titleText!.Text);
        Assert.False(flow.Migration.IsVisible);
        Assert.True(flow.Settings.IsVisible);
        var current = flow.Server.Accounts.Get(flow.CurrentId);
        var old = flow.Server.Accounts.Get(flow.OtherId);
        Assert.False(string.IsNullOrEmpty(current.FacebookId));
        Assert.True(string.IsNullOrEmpty(old.FacebookId));
        // The old account loses more than the identity: its first device id is put under the
        // prefix as well.
        Assert.StartsWith(NakamaService.MigratedDevicePrefix, old.Devices[0]);
        // The same coordinator object with the same session user shows that no restart took place.
        Assert.Same(first, client.Coordinator);
        Assert.Equal(flow.CurrentId, first.nakamaService.Session!.UserId);
        // The rows follow the refetched account: the identity is linked here now.
        client.RunUntil(() => flow.Settings.unlinkFacebookHolder.ActiveSelf, what: "unlink row");
        Assert.False(flow.Settings.facebookLoginHolder.ActiveSelf);

        flow.Press(client.VisiblePopUp!.positiveButton!);
        client.RunUntil(() => client.VisiblePopUp == null, what: "pop-up closed");
        // The settings stayed open beneath the pop-up, so closing it makes them the current screen
        // again without another navigation.
        Assert.Equal(ScreenType.Settings, client.UI.currentScreen);
    }

    [Fact]
    public async Task Linking_a_free_identity_and_unlinking_it_again_follow_the_server_account()
    {
        var facebook = new ScriptedSignInProvider();
        var client = await ClientHarness.StartAsync(signIn: type => type == UserType.Facebook ? facebook : null);
        // Ties the client's disposal to the end of the test while it stays in use under its own
        // name.
        await using var _ = client;
        var menu = client.WaitForLobby();
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "lobby settled");
        // No account on the server holds this token, so the link goes through without the
        // migration screen.
        facebook.SucceedWith("fb-token-free");
        var settings = (SettingsScreen)client.UI.GetScreenByType(ScreenType.Settings)!;
        using (client.Host.EnterMainContext())
        {
            menu.settingsButton!.Press();
        }

        client.RunUntil(() => settings.IsVisible && !client.UI.isAnyUIAnimationInProgress, what: "settings shown");
        using (client.Host.EnterMainContext())
        {
            settings.facebookLoginButton!.Press();
        }

        // The pop-up and the unlink row need not appear in the same frame, so both are awaited
        // before anything is asserted.
        client.RunUntil(() => client.VisiblePopUp != null && settings.unlinkFacebookHolder.ActiveSelf, what: "linked");
        Assert.Equal(Constants.TXT_TITLE_FB_LINKED, client.VisiblePopUp!.titleText!.Text);
        // Accounts.Get returns the live record: this one reference shows the Facebook id present
        // after the link and empty after the unlink at the end of the test.
        var account = client.Server!.Accounts.Get(client.Coordinator!.nakamaService.Session!.UserId);
        Assert.False(string.IsNullOrEmpty(account.FacebookId));
        // The event reaches the server in its own time, so the record is awaited instead of read
        // at once.
        var connected = await client.Server.Record.WaitForAsync<StandInServer.Recording.EventReceived>(e => e.Name == SettingsScreen.SocialConnectEvent);
        Assert.Equal("Facebook", connected.Properties["CONNECTED_ACCOUNT"]);
        // The server's account-linked notification adds its reward to the chips on show.
        client.RunUntil(() => menu.chipsText!.Text == "$25,000", what: "reward in the header");

        // Both presses happen with no frame run between them, so the unlink starts in the very
        // step that dismisses the pop-up.
        using (client.Host.EnterMainContext())
        {
            client.VisiblePopUp!.positiveButton!.Press();
            settings.unlinkFacebookButton!.Press();
        }

        client.RunUntil(() => settings.facebookLoginHolder.ActiveSelf, what: "unlinked");
        Assert.True(string.IsNullOrEmpty(account.FacebookId));
        // Unlinking raises no pop-up of its own, and the linked one was closed by the press above.
        Assert.Null(client.VisiblePopUp);
    }
}
