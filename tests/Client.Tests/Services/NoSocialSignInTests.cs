/*
 * Starts a whole client through ClientHarness and checks how the Facebook connect buttons look
 * with and without a sign-in provider. Both tests use FacebookColumn to put a Facebook challenge
 * into the first weekly column, then read the button it shows. UI changes go through
 * client.OnMain, and RunUntil advances the client until the screen has caught up.
 */
using Client.Tests.Shell;
using Core;
using Engine;
using Engine.UI;
using Orbis.Services;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Services;

/// <summary>A desktop with no Facebook sign-in: nothing offers a link that can only fail.</summary>
public sealed class NoSocialSignInTests
{
    /// <summary>
    /// Needs the button to exist, to refuse clicks and to show the "not available" caption. The
    /// line count of 1 catches a caption that wraps because it is too long for its button.
    /// </summary>
    private static void AssertNotAvailable(Button? button)
    {
        Assert.NotNull(button);
        Assert.False(button.Interactable);
        var caption = UiKit.Caption(button)!;
        Assert.Equal(ConnectButtons.TXT_NOT_AVAILABLE, caption.Text);
        Assert.Equal(1, caption.LineCount);
    }

    // A challenges column given the "connect your Facebook account" challenge.
    private static ChallengeColumn FacebookColumn(ClientHarness client)
    {
        var challenges = (ChallengesScreen)client.UI.GetScreenByType(ScreenType.Challenges)!;
        // The first weekly column is taken only after challenge items exist; before that the
        // screen may not be filled yet.
        client.RunUntil(() => challenges.challengeItems.Count > 0, what: "challenges");
        var column = challenges.rightPanelUI.regularWeeklyChallenges[0];
        // Overwrites the column with a handmade challenge, so the result does not depend on which
        // challenges were loaded. The StatFacebook id marks it as the connect challenge.
        client.OnMain(() => column.UpdateUI(new Metagame.Challenge
        {
            Id = "facebook", Title = "Connect your Facebook account", ClaimCount = 1, StatIds = { ChallengeColumn.StatFacebook },
        }, "weekly"));
        return column;
    }

    [Fact]
    public async Task The_keep_your_chips_safe_reminder_stays_closed_and_every_connect_button_says_it_is_not_available()
    {
        await using var client = await ClientHarness.StartAsync();
        var loads = 0;
        // Kept in a variable so that the very same delegate can be removed in the finally block;
        // EventManager's event is static and would otherwise go on calling it after this test.
        BoolEvent1 onLoad = _ => loads++;
        EventManager.OnLobbyLoaded += onLoad;
        try
        {
            // Waits for the lobby, its first load event and the end of running animations
            // together. Checking the reminder earlier could pass simply because it had not had its
            // chance to open.
            client.RunUntil(() => client.InLobby && loads == 1 && !client.UI.isAnyUIAnimationInProgress, what: "first lobby load");
        }
        finally
        {
            EventManager.OnLobbyLoaded -= onLoad;
        }

        // Single also fails if there is no reminder component or more than one, so a missing
        // reminder cannot pass as a closed one.
        Assert.False(Component.FindAll<SocialLoginReminder>().Single().IsShown);
        Assert.Null(client.UI.LobbyPanels.Front);

        var facebook = FacebookColumn(client);
        Assert.True(facebook.ConnectFaceBookButton!.Element.ActiveSelf);
        AssertNotAvailable(facebook.ConnectFaceBookButton);

        var settings = (SettingsScreen)client.UI.GetScreenByType(ScreenType.Settings)!;
        // The settings screen has to be shown first, because the wait below needs the Facebook row
        // active in the hierarchy.
        client.OnMain(() => client.UI.ShowScreen(ScreenType.Settings, true, false));
        client.RunUntil(() => settings.facebookLoginHolder.ActiveInHierarchy, what: "settings' Facebook row");
        AssertNotAvailable(settings.facebookLoginButton);
    }

    [Fact]
    public async Task With_a_Facebook_sign_in_the_connect_buttons_keep_their_captions()
    {
        // The provider is set in the configure callback, so it is in place while the client starts
        // up and builds its buttons.
        await using var client = await ClientHarness.StartAsync(configure: c => c.facebookService.SignInProvider = new ScriptedSignInProvider());
        client.WaitForLobby();
        var facebook = FacebookColumn(client);
        Assert.True(facebook.ConnectFaceBookButton!.Interactable);
        Assert.Equal(ChallengeColumn.TXT_CONNECT, UiKit.Caption(facebook.ConnectFaceBookButton)!.Text);
    }
}
