/*
 * Forwards the settings screens' requests to the tutorial and game manager singletons, looked up
 * at each call, so a missing tutorial manager makes the call do nothing.
 */
namespace TexasHoldem.UI;

/// <summary>The settings screens' links to the scene's tutorial and table loader.</summary>
public sealed class ClientSettingsLinks : SettingsLinks
{
    public override void HintsSetActive(bool active) => Ftue.FtueManager.Instance?.HintsSetActive(active);

    public override void SetReplayFromSettings()
    {
        if (Ftue.FtueManager.Instance is { } manager)
        {
            manager.ReplayFromSettings = true;
        }
    }

    public override void ShowLoaderThenRestart()
    {
        if (Managers.GameManager.Instance?.GameLoaderScreen is { } loader)
        {
            loader.ShowScreenExperimental(Restart);
            // Restart is already handed to the loader, so falling through would run the base
            // version as well.
            return;
        }

        base.ShowLoaderThenRestart();
    }
}
