/*
 * Checks what the settings screen sends to the server and what outlives a restart of the whole
 * client. Each test opens the screen through OpenFromLobby, flips switches, then leaves with the
 * back button or restarts the client. Messages to the server arrive in their own time, so they are
 * awaited on the server's record, while screen changes are awaited by running frames.
 */
using Client.Tests.Shell;
using StandInServer.Recording;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Settings;

/// <summary>The settings screen in the whole client against the stand-in.</summary>
public class SettingsLiveTests
{
    /// <summary>
    /// Looks the screen up afresh on each call, so after a restart it returns the new client's
    /// screen. It returns only once the screen is visible and no animation is running.
    /// </summary>
    private static SettingsScreen OpenFromLobby(ClientHarness client)
    {
        var menu = client.WaitForLobby();
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "lobby settled");
        using (client.Host.EnterMainContext())
        {
            menu.settingsButton!.Press();
        }

        var settings = (SettingsScreen)client.UI.GetScreenByType(ScreenType.Settings)!;
        client.RunUntil(() => settings.IsVisible && !client.UI.isAnyUIAnimationInProgress, what: "settings shown");
        return settings;
    }

    [Fact]
    public async Task Back_sends_the_switches_as_push_preferences_with_the_device_and_its_push_token()
    {
        await using var client = await ClientHarness.StartAsync();
        var settings = OpenFromLobby(client);
        // Has to be set before the back button is pressed, because the message sent then carries
        // the token.
        client.Coordinator!.Push_Token = "push-token-1";
        settings.toggleButtons.Single(t => t.toggleButtonType == ToggleButtonType.FreeChips).Toggle(false);

        using (client.Host.EnterMainContext())
        {
            settings.backButton!.Press();
        }

        // The call's id arrives as the enum's number in decimal text, so the expected id is
        // formatted the same way, independent of the machine's culture.
        var call = await client.Server!.Record.WaitForAsync<RpcReceived>(r => r.Id == ((int)Metagame.RpcId.SetPushDevicePrefs).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var sent = Google.Protobuf.JsonParser.Default.Parse<Metagame.SetPushDevice>(call.Payload);
        Assert.Equal(client.Coordinator.nakamaService.DeviceId, sent.DeviceId);
        Assert.Equal("push-token-1", sent.PushTokenAndroid);
        // Protobuf messages compare by value. With FreeChips alone switched off and the other
        // seven fields still true, a switch wired to the wrong field would show up here.
        Assert.Equal(
            new Metagame.PushDevicePreferences
            {
                DailyRewards = true, FreeChips = false, Challenges = true, NewFeatures = true,
                Offers = true, PokerClubs = true, PrivateTables = true, Tournaments = true,
            },
            sent.Preferences);
        client.RunUntil(() => client.UI.currentScreen == ScreenType.MainMenu && !settings.IsVisible, what: "back in the lobby");
    }

    [Fact]
    public async Task The_choices_survive_a_restart_of_the_client()
    {
        await using var client = await ClientHarness.StartAsync();
        var settings = OpenFromLobby(client);
        settings.toggleButtons.Single(t => t.toggleButtonType == ToggleButtonType.Hints).Toggle(false);
        settings.toggleButtons.Single(t => t.toggleButtonType == ToggleButtonType.SoundFX).Toggle(false);
        // Held so that the destruction of the old coordinator can be awaited; otherwise the lobby
        // found next might still be the old one.
        var first = client.Coordinator!;

        using (client.Host.EnterMainContext())
        {
            GameCoordinator.Restart();
        }

        client.RunUntil(() => first.IsDestroyed, what: "restart");
        var again = OpenFromLobby(client);
        // A different object proves that the values below were loaded again and not left over in
        // the old screen.
        Assert.NotSame(settings, again);
        Assert.False(again.IsToggleOn(ToggleButtonType.Hints));
        Assert.False(again.IsToggleOn(ToggleButtonType.SoundFX));
        // A switch the test did not touch stays on, so the two false values are stored choices and
        // not the default.
        Assert.True(again.IsToggleOn(ToggleButtonType.Vibrations));
        // The test never touches the hand strength switch, yet the server has its event, with the
        // state still on.
        var hand = await client.Server!.Record.WaitForAsync<EventReceived>(e => e.Name == SettingsScreen.HandStrengthEvent);
        Assert.Equal("ON", hand.Properties["NEW_STATE"]);
    }
}
