using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace TexasHoldem.Scenes;

/// <summary>Fades the lobby scene's loading overlay out as soon as the lobby or the tutorial entry is shown.</summary>
public sealed class LoadingOverlayHider : Component
{
    private UIManager? _ui;
    private SplashScreen? _overlay;

    public void Watch(UIManager ui, SplashScreen overlay)
    {
        _ui = ui;
        _overlay = overlay;
        ui.ScreenShown += OnScreenShown;
    }

    protected override void OnDestroy()
    {
        if (_ui != null)
        {
            _ui.ScreenShown -= OnScreenShown;
        }
    }

    private void OnScreenShown(ScreenType type)
    {
        if (type is ScreenType.MainMenu or ScreenType.FTUE && _overlay is { IsVisible: true } overlay)
        {
            overlay.HideScreen();
        }
    }
}
