using BenchmarkDotNet.Attributes;
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.Scenes;
using TexasHoldem.UI;

namespace Bench;

/// <summary>
/// The lobby scene as the client builds it (background, screens, loading overlay, pop-up, banner, managers),
/// headless and without a server: one whole frame with the lobby on screen, and one pop-up shown and closed.
/// </summary>
[MemoryDiagnoser]
public class ShellBenchmarks
{
    private HeadlessHost _host = null!;
    private UIManager _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new GameHostOptions { PersistPreferences = false, Log = NullLog.Instance });
        _host.MakeCurrent();
        ClientScenes.Register(_host, new ClientSceneOptions());
        _host.Scenes.Load(TexasHoldem.Data.Constants.MAIN_MENU_SCENE);
        _host.Step();
        _ui = UIManager.Instance!;
        _ui.Initialize();
        _ui.ShowScreen(ScreenType.MainMenu, true, false);
        _host.Advance(TimeSpan.FromSeconds(2));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LobbyFrame() => _host.Step();

    [Benchmark]
    public void PopUpShownAndClosed()
    {
        _ui.DisplayGeneralPopUp("Bench");
        _host.Step();
        _ui.HideTopScreen();
        _host.Step();
    }
}
