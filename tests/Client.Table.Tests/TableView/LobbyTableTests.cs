/*
 * Starts a whole client with ClientHarness, runs it until the main menu is up, and checks that the
 * table screen, both loader screens and the animation facade exist before any table is opened.
 */
using Client.Tests.Shell;
using TexasHoldem.UI;

namespace Client.Tests.TableView;

public sealed class LobbyTableTests
{
    [Fact]
    public async Task The_lobby_holds_the_table_screen_its_loaders_and_a_bound_animation_facade()
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && client.UI.currentScreen == ScreenType.MainMenu, what: "the lobby");
        Assert.IsType<GameScreen>(client.UI.GetScreenByType(ScreenType.Gameplay));
        Assert.IsType<GameLoaderScreen>(client.UI.GetScreenByType(ScreenType.GameScreenLoader));
        Assert.IsType<GameLoaderRapidPokerScreen>(client.UI.GetScreenByType(ScreenType.GameScreenLoaderRapidPoker));
        var facade = AnimationManager.Instance;
        Assert.NotNull(facade);
        // Nine seats and five board slots set the valid indexes for the facade's calls: 0 to 8 and
        // 0 to 4.
        Assert.Equal(9, facade!._players.Count);
        Assert.Equal(5, facade._communityCards.Count);
        Assert.Same(facade, ((GameScreen)client.UI.GetScreenByType(ScreenType.Gameplay)!).Animations);
        Assert.NotNull(client.Host.Assets.Load<Card>("Ah")?.cardImg);
    }
}
