using Engine;
using TexasHoldem.UI;

namespace TexasHoldem.Managers;

// The Rapid table-change loader, held apart from the screen stack.
public partial class UIManager
{
    public GameLoaderRapidPokerScreen? rapidPokerLoader;

    // The loader set here, else the registered one.
    private GameLoaderRapidPokerScreen? RapidLoader =>
        rapidPokerLoader ?? GetScreenByType(ScreenType.GameScreenLoaderRapidPoker) as GameLoaderRapidPokerScreen;

    /// <summary>Fills the loader with my level, chips and avatar colour and shows it; it runs the action at once.</summary>
    public void ShowRapidPokerTableLoader(Action? action, string playerLevel, string chipsAmount, Color avatarBackground)
    {
        var loader = RapidLoader;
        if (loader == null)
        {
            action?.Invoke();
            return;
        }

        loader.UpdatePlayerAvatar(playerLevel, chipsAmount, avatarBackground);
        loader.ShowScreenExperimental(action);
    }

    public void HideRapidPokerTableLoader() => RapidLoader?.HideScreen();
}
