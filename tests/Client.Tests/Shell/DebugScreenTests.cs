/*
 * Takes the debug screen through UIManager's Bind and Initialize and checks that it gets its type
 * but stays transparent and lets clicks through.
 */
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Shell;

public class DebugScreenTests
{
    [Fact]
    public void Debug_screen_is_initialised_with_the_others_but_never_shows()
    {
        using var host = new HeadlessHost(new GameHostOptions { PersistPreferences = false });
        host.MakeCurrent();
        var ui = new Element("Managers").AddComponent<UIManager>();
        // Assigned before Bind and Initialize, so that they set it up with the other screens.
        ui.debugScreen = new Element("DebugScreen").AddComponent<DebugScreen>();
        ui.Bind();
        ui.Initialize();
        host.Step();

        Assert.Equal(ScreenType.Debug, ui.debugScreen.screenType);
        Assert.True(ui.debugScreen.CanvasGroup is { Alpha: 0f, BlocksRaycasts: false });

        ui.debugScreen.ShowScreen();
        Assert.False(ui.debugScreen.IsVisible);
        Assert.Equal(0f, ui.debugScreen.CanvasGroup!.Alpha);
    }
}
