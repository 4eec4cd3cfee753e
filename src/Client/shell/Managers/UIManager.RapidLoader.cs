using Engine;
using TexasHoldem.UI;

namespace TexasHoldem.Managers;

// The Rapid table-change loader, held apart from the screen stack.
public partial class UIManager
{
    public GameLoaderRapidPokerScreen? rapidPokerLoader;

    /// <summary>Fills the loader with my level, chips and avatar colour and shows it; it runs the action at once.</summary>
    public void ShowRapidPokerTableLoader(Action? action, string playerLevel, string chipsAmount, Color avatarBackground)
    {
        if (rapidPokerLoader == null)
        {
            action?.Invoke();
            return;
        }

        rapidPokerLoader.UpdatePlayerAvatar(playerLevel, chipsAmount, avatarBackground);
        rapidPokerLoader.ShowScreenExperimental(action);
    }

    public void HideRapidPokerTableLoader() => rapidPokerLoader?.HideScreen();
}
