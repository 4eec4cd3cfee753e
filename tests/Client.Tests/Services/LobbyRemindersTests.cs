/*
 * Drives the lobby's Facebook reminder in a complete client started by ClientHarness, with a
 * scripted sign-in provider put in at configuration. A test waits for the reminder, presses one of
 * its buttons on the main thread and runs frames until the expected pop-up, server event or
 * restart appears. It then checks the interface, the preferences and the accounts on the server.
 * The close, success, failure and account conflict routes are covered.
 */
using Client.Tests.Shell;
using Engine;
using Engine.UI;
using Orbis.Services;
using Orbis.User;
using StandInServer.Recording;
using TexasHoldem.Data;

namespace Client.Tests.Services;

public class LobbyRemindersTests
{
    [Fact]
    public async Task A_player_who_never_connected_facebook_is_asked_at_the_first_lobby_load_and_the_close_button_clears_the_lobby()
    {
        await using var client = await ClientHarness.StartAsync(configure: c => c.facebookService.SignInProvider = new ScriptedSignInProvider());
        client.RunUntil(() => client.InLobby && Component.FindAll<SocialLoginReminder>().FirstOrDefault() is { IsShown: true }, what: "reminder shown");
        var reminder = Component.FindAll<SocialLoginReminder>().Single();
        var rate = Component.FindAll<RateAppManager>().Single();
        // Gives the show animation time to play before the state of the image is read.
        client.RunFrames(60);
        Assert.True(reminder.Element.GetComponent<Image>()!.Enabled);

        client.OnMain(() => reminder.closeButton.OnClick.Invoke());
        client.RunFrames(60);

        Assert.False(reminder.IsShown);
        // A reminder that counts as hidden could still lie over the lobby, so its transparency and
        // its image are checked too. The rate-app panel gets the same check, as it must not be
        // left over the lobby either.
        Assert.Equal(0f, reminder.Element.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(reminder.Element.GetComponent<Image>()!.Enabled);
        Assert.Equal(0f, rate.Element.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(rate.Element.GetComponent<Image>()!.Enabled);
        Assert.False(client.UI.isAnyUIAnimationInProgress);
    }

    /// <summary>
    /// Brings a new client to the point where the reminder is up and settled. The client is
    /// returned running, so the caller owns it and must dispose of it, which the tests do with
    /// await using.
    /// </summary>
    private static async Task<(ClientHarness Client, SocialLoginReminder Reminder)> StartAtTheReminderAsync(ScriptedSignInProvider facebook)
    {
        var client = await ClientHarness.StartAsync(configure: c => c.facebookService.SignInProvider = facebook);
        client.RunUntil(() => client.InLobby && Component.FindAll<SocialLoginReminder>().FirstOrDefault() is { IsShown: true }, what: "reminder shown");
        client.RunFrames(60);
        return (client, Component.FindAll<SocialLoginReminder>().Single());
    }

    [Fact]
    public async Task Connecting_from_the_reminder_links_facebook_reports_it_and_shows_the_success_pop_up()
    {
        var facebook = new ScriptedSignInProvider().SucceedWith("fb-token-reminder");
        var (client, reminder) = await StartAtTheReminderAsync(facebook);
        await using var _ = client;

        client.OnMain(() => reminder.facebookLoginButton.OnClick.Invoke());
        // The title of the pop-up is the sign that the link has finished; the checks on the
        // account and the preference rely on that.
        client.RunUntil(() => client.VisiblePopUp?.Data?.title == Constants.TXT_TITLE_FB_LINKED, what: "linked pop-up");

        client.RunFrames(2);
        var userId = client.Coordinator!.nakamaService.Session!.UserId;
        Assert.False(string.IsNullOrEmpty(client.Server!.Accounts.Get(userId).FacebookId));
        Assert.Equal(1, client.Host.Preferences.GetInt(SocialLoginReminder.PrefHasLoggedInFBBefore));
        // The event may reach the server after the pop-up appears, so the test waits for it first.
        // Single then also fails if it was sent twice.
        client.RunUntil(() => client.Server.Record.OfType<EventReceived>().Any(e => e.Name == SocialLoginReminder.Source), what: "server event");
        var sent = client.Server.Record.OfType<EventReceived>().Single(e => e.Name == SocialLoginReminder.Source);
        Assert.Equal(("New", "Facebook"), (sent.Properties["TYPE"], sent.Properties["CONNECTED_ACCOUNT"]));
        Assert.Contains(client.Coordinator.loomService.Sdk.Calls, c => c.Name == "socialConnectCompleted");

        // Confirming the success pop-up is expected to take the reminder away as well.
        client.OnMain(() => client.VisiblePopUp!.positiveButton!.OnClick.Invoke());
        client.RunFrames(60);
        Assert.False(reminder.IsShown);
    }

    [Fact]
    public async Task A_failed_link_shows_the_failure_pop_up_and_keeps_the_reminder()
    {
        var facebook = new ScriptedSignInProvider().Fail("dialog broke");
        var (client, reminder) = await StartAtTheReminderAsync(facebook);
        await using var _ = client;

        client.OnMain(() => reminder.facebookLoginButton.OnClick.Invoke());
        client.RunUntil(() => client.VisiblePopUp?.Data?.title == FacebookService.LinkFailedText, what: "failure pop-up");

        Assert.True(reminder.IsShown);
        // A successful link sets this to 1; it has to stay 0 here so that a failure is not
        // remembered as a login.
        Assert.Equal(0, client.Host.Preferences.GetInt(SocialLoginReminder.PrefHasLoggedInFBBefore));
    }

    [Fact]
    public async Task An_identity_owned_by_another_account_moves_the_device_there_and_restarts_on_it()
    {
        var facebook = new ScriptedSignInProvider().SucceedWith("fb-token-owned");
        var (client, reminder) = await StartAtTheReminderAsync(facebook);
        await using var _ = client;
        // The server is reached through the running client, so the rival account is made after the
        // start, but it must exist before the button is pressed.
        var otherId = ScriptedSignInProvider.HoldByAnotherAccount(client.Server!, UserType.Facebook, "fb-token-owned");
        // The restart replaces the coordinator, so the old instance, the device id and the former
        // user id are captured beforehand for comparison.
        var first = client.Coordinator!;
        var deviceId = first.nakamaService.DeviceId;
        var formerId = first.nakamaService.Session!.UserId;

        client.OnMain(() => reminder.facebookLoginButton.OnClick.Invoke());
        // The restart counts as done when a different coordinator instance holds a session of the
        // other account and the lobby is open. The null checks matter because the condition is
        // also evaluated midway, when parts may not exist yet.
        client.RunUntil(() => client.Coordinator is { } now && !ReferenceEquals(now, first) && now.nakamaService?.Session?.UserId == otherId && client.InLobby,
            seconds: 30, what: "restart on the other account");

        Assert.Contains(deviceId, client.Server!.Accounts.Get(otherId).Devices);
        // The former account keeps the device id in prefixed form, while the plain id now belongs
        // to the other account, so the next device login leads there.
        Assert.Contains(NakamaService.MigratedDevicePrefix + deviceId, client.Server.Accounts.Get(formerId).Devices);
    }
}
