/*
 * Runs the whole client up to the lobby and checks the table screen's side menu through two of its
 * users. The tutorial's flow controller switches the three menu buttons off and on, and hiding the
 * table screen must close an open challenges panel and slide the menu back to its resting X.
 */
using Client.Tests.Shell;
using TexasHoldem.UI.Ftue.Flow;
using TexasHoldem.UI;

namespace Client.Tests.TableView;

/// <summary>The table screen's side menu in the lobby scene: the tutorial reaches its buttons, the table's hide closes its panels.</summary>
public class TableSideMenuTests
{
    [Fact]
    public async Task The_tutorial_hides_the_side_menus_buttons_and_hiding_the_table_closes_its_panels()
    {
        await using var client = await ClientHarness.StartAsync();
        client.WaitForLobby();
        var screen = (GameScreen)client.UI.GetScreenByType(ScreenType.Gameplay)!;
        var menu = screen.gameplayMenuUI;
        Assert.NotNull(menu);

        var tutorial = (client.UI.GetScreenByType(ScreenType.FTUE) as FtueFlowScreen)!.FlowController!;
        tutorial.GameplayButtonsSetActive(false);
        Assert.All(new[] { menu.menuButton, menu.challengesButton, menu.handRankButton }, b => Assert.False(b!.Element.ActiveSelf));
        tutorial.GameplayButtonsSetActive(true);
        Assert.All(new[] { menu.menuButton, menu.challengesButton, menu.handRankButton }, b => Assert.True(b!.Element.ActiveSelf));

        client.OnMain(() => client.UI.ShowScreen(ScreenType.Gameplay, true, false));
        // The menu is opened only once the UI reports the table as its current screen, so the
        // later hide acts on a screen that is really showing.
        client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay, what: "table shown");
        menu.ShowGameplayMenu();
        // The frames let each slide finish before the next step. The final position check needs
        // this too, as the menu moves over several frames.
        client.RunFrames(60);
        menu.ShowChallenges();
        client.RunFrames(60);
        Assert.True(menu._challengesVisible);

        screen.HideScreen();
        client.RunFrames(60);
        Assert.False(menu._challengesVisible);
        Assert.Equal(menu.minX, menu.menuHolder.AnchoredPosition.X, 1);
    }
}
