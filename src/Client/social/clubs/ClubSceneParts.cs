using Engine;
using TexasHoldem.UI;

namespace TexasHoldem.Managers;

/// <summary>Adds the club manager, the club screens, the chat, the join reminder and the private-table tile to a new lobby scene.</summary>
public static class ClubSceneParts
{
    public static ClubManager Add(UIManager ui, Element screensRoot, Element overlayRoot, Element managers, BaseSceneManager sceneManager)
    {
        var clubs = new Element("ClubManager", managers).AddComponent<ClubManager>();
        sceneManager.sceneSingletons.Insert(0, clubs);
        sceneManager.lateManagers.Add(clubs);
        sceneManager.clubManager = clubs;
        ui.RegisterScreen(ClubOnBoardingScreen.Create(screensRoot));
        ui.RegisterScreen(MyClubScreen.Create(screensRoot));
        ui.RegisterScreen(ChatScreen.Create(screensRoot));
        JoinClubReminder.Create(overlayRoot);
        if (ui.GetScreenByType(ScreenType.MainMenu) is MainMenuScreen menu)
        {
            var templates = new Element("PrivateTileTemplate", menu.Element);
            templates.SetActive(false);
            var tile = PrivateLobbyTableUI.CreateTemplate(templates);

            // Only the tiles made from it listen; the template itself stays silent.
            tile.Unbind();
            menu.lobbyTableUIPrefabs.Add(tile);
        }

        return clubs;
    }
}
