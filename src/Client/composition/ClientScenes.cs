using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.Scenes;

/// <summary>What the lobby scene's builder made, for the parts that add their screens and managers to it.</summary>
public sealed class LobbySceneContext
{
    public required Scene Scene { get; init; }

    /// <summary>Full-screen parent of the navigated screens (drawn above the background, below the overlay).</summary>
    public required Element ScreensRoot { get; init; }

    /// <summary>Full-screen parent of views drawn above everything but the pop-up.</summary>
    public required Element OverlayRoot { get; init; }

    public required UIManager UIManager { get; init; }

    public required MainMenuSceneManager SceneManager { get; init; }

    public required PopUpScreen PopUp { get; init; }

    public required SplashScreen LoadingOverlay { get; init; }
}

/// <summary>How the client's scenes are put together; the program (or a test) fills it in.</summary>
public sealed class ClientSceneOptions
{
    public StartupSettings Startup { get; init; } = StartupSettings.Default;

    /// <summary>Makes the loading overlay's tips; none shows no tip.</summary>
    public Func<ILoadingTips>? CreateTips { get; init; } = () => new LoadingTips();

    /// <summary>
    /// Adds the lobby's screens and managers to a new lobby scene (it runs inside the scene's build, so what it
    /// registers is bound when the scene manager wakes).
    /// </summary>
    public Action<LobbySceneContext>? ExtendLobby { get; init; }
}

/// <summary>
/// The two scenes: "SplashScreen", the first scene with the start-up coordinator and the loading overlay (loaded
/// again to restart), and "MainMenuScene", the lobby with its navigation, pop-up and loading.
/// </summary>
public static class ClientScenes
{
    public const int BackgroundOrder = CanvasOrder.Background;
    public const int ScreensOrder = CanvasOrder.Screens;
    public const int OverlayOrder = CanvasOrder.Overlay;
    public const int PopUpOrder = CanvasOrder.PopUp;

    public static void Register(GameHost host, ClientSceneOptions options)
    {
        TableArt.Register(host.Assets);
        host.Scenes.Register(GameCoordinator.SplashSceneName, _ => BuildSplash(options));
        host.Scenes.Register(Constants.MAIN_MENU_SCENE, scene => BuildLobby(scene, options));
    }

    private static void BuildSplash(ClientSceneOptions options)
    {
        // The lobby's and the shop's pictures are drawn on worker threads while start-up signs in (the shop's
        // offer pop-up may open with the lobby); the table's wait until a table is on its way.
        TexasHoldem.Art.LobbyArt.Preload().Forget();
        Task.Run(() => _ = TexasHoldem.Art.ShopArt.Names).Forget();
        var overlayCanvas = UiKit.Canvas("SplashCanvas", OverlayOrder);
        var overlay = SplashScreen.Create(overlayCanvas.Element, options.CreateTips?.Invoke());

        var popUpCanvas = UiKit.Canvas("PopUpCanvas", PopUpOrder);
        var popUp = PopUpScreen.Create(popUpCanvas.Element);
        var failure = popUpCanvas.Element.AddComponent<StartupFailureView>();
        failure.popUp = popUp;

        // Created last so the overlay and the failure view are in place when start-up begins.
        var coordinatorElement = new Element("GameCoordinator");
        coordinatorElement.AddComponent<MainThreadDispatcher>();
        var coordinator = coordinatorElement.AddComponent<GameCoordinator>();
        coordinator.Settings = options.Startup;
        coordinator.SocketLossAtTable = TakeSocketLossAtTable;
        failure.coordinator = coordinator;
        _ = overlay;
    }

    private static void BuildLobby(Scene scene, ClientSceneOptions options)
    {
        var backgroundCanvas = UiKit.Canvas("BackgroundCanvas", BackgroundOrder);
        var background = UiKit.Background("GlobalBackground", backgroundCanvas.Element);
        var backgroundGroup = background.Element.AddComponent<CanvasGroup>();

        var screensCanvas = UiKit.Canvas("ScreensCanvas", ScreensOrder);
        var screensRoot = UiKit.Stretch("Screens", screensCanvas.Element);

        var overlayCanvas = UiKit.Canvas("OverlayCanvas", OverlayOrder);
        var overlayRoot = UiKit.Stretch("Overlays", overlayCanvas.Element);
        Orbis.Services.RateAppManager.Create(overlayRoot);
        Orbis.Services.SocialLoginReminder.Create(overlayRoot);
        var loadingOverlay = SplashScreen.Create(overlayRoot, options.CreateTips?.Invoke());

        var popUpCanvas = UiKit.Canvas("PopUpCanvas", PopUpOrder);
        var popupHolder = UiKit.Stretch("PopupHolder", popUpCanvas.Element);
        var popUp = PopUpScreen.Create(popUpCanvas.Element);
        var banner = CreateBanner(popUpCanvas.Element);

        var managers = new Element("Managers");
        var ui = managers.AddComponent<UIManager>();
        ui.globalBackground = backgroundGroup;
        ui.popupHolder = popupHolder;
        ui.notificationHolder = banner.Rect;
        ui.notificationContent = banner.Content;
        var mainMenu = MainMenuScreen.Create(screensRoot, new LobbyLinks());
        ui.menuHeader = mainMenu.menuHeader;
        ui.RegisterScreen(mainMenu);
        var settingsLinks = new ClientSettingsLinks();
        ui.RegisterScreen(SettingsScreen.Create(screensRoot, settingsLinks));
        ui.RegisterScreen(MigrateAccountScreen.Create(screensRoot, settingsLinks));
        ui.RegisterScreen(popUp);
        ui.debugScreen = UiKit.Stretch("DebugScreen", screensRoot).AddComponent<DebugScreen>();
        var gameScreen = GameScreen.Create(screensRoot);
        ui.RegisterScreen(gameScreen);
        // The profile opens over the table (a tap on the own seat), so it and what it opens come after the table.
        ui.RegisterScreen(ProfileScreen.Create(screensRoot));
        ui.RegisterScreen(AvatarCustomizationScreen.Create(screensRoot));
        ui.RegisterScreen(FriendsScreen.Create(screensRoot));
        ui.RegisterScreen(LeaderboardScreen.Create(screensRoot));
        ui.RegisterScreen(PlayersLeaderboardScreen.Create(screensRoot));
        ui.RegisterScreen(AchievementsScreen.Create(screensRoot));
        ui.RegisterScreen(GameLoaderScreen.Create(overlayRoot));
        ui.RegisterScreen(GameLoaderRapidPokerScreen.Create(overlayRoot));
        EconomyScene.Attach(ui, screensRoot, overlayRoot, mainMenu, gameScreen.Animations);
        RewardsScreen.Attach(ui, screensRoot);
        DebugLogConsole.Create(managers.Host);

        var sound = SoundManager.Create(managers);
        var avatars = new Element("AvatarManager", managers).AddComponent<AvatarManager>();
        new Element("FriendsManager", managers).AddComponent<FriendsManager>();
        new Element("LeaderboardManager", managers).AddComponent<LeaderboardManager>();
        new Element("IAPManager", managers).AddComponent<IAPManager>();

        var gameManager = new Element("GameManager", managers).AddComponent<GameManager>();
        new Element("DebugManager", managers).AddComponent<DebugManager>();

        var ftue = FtueSetup.Create(managers);
        ui.RegisterScreen(ftue.Screen);

        var sceneManager = new Element("MainMenuSceneManager").AddComponent<MainMenuSceneManager>();
        sceneManager.sceneSingletons.Add(ui);
        sceneManager.sceneSingletons.Add(sound);
        sceneManager.sceneSingletons.Add(gameScreen.Animations);
        sceneManager.sceneSingletons.Add(gameManager);
        sceneManager.earlyManagers.Add(avatars);
        sceneManager.earlyManagers.Add(ftue.Manager);
        sceneManager.lateManagers.Add(gameManager);
        sceneManager.audio = sound;
        ClubSceneParts.Add(ui, screensRoot, overlayRoot, managers, sceneManager);
        loadingOverlay.Element.AddComponent<LoadingOverlayHider>().Watch(ui, loadingOverlay);
        ui.ScreenShown += type =>
        {
            // a picture drawn before its turn is painted there and then; the rest follow on worker threads
            if (type is ScreenType.GameScreenLoader or ScreenType.GameScreenLoaderRapidPoker or ScreenType.Gameplay or ScreenType.FTUE)
            {
                TableArt.Preload().Forget();
            }
            else if (type == ScreenType.MainMenu)
            {
                // back in the lobby the table's pictures hold no memory but their GPU copies, let go in turn
                TableArt.Release();
            }
        };

        options.ExtendLobby?.Invoke(new LobbySceneContext
        {
            Scene = scene,
            ScreensRoot = screensRoot,
            OverlayRoot = overlayRoot,
            UIManager = ui,
            SceneManager = sceneManager,
            PopUp = popUp,
            LoadingOverlay = loadingOverlay,
        });
    }

    private static void TakeSocketLossAtTable(Orbis.Services.SocketLoss loss)
    {
        var tableVisible = UIManager.Instance?.GetScreenByType(ScreenType.Gameplay)?.IsVisible ?? false;
        if (GameManager.Instance is not { ActiveGameMode: not null } manager || !tableVisible)
        {
            return;
        }

        loss.Handled = true;
        RejoinTableAsync(manager).Forget();
    }

    private static async Task RejoinTableAsync(GameManager manager)
    {
        await manager.ConnectionStatusChanged(false);
        await manager.ConnectionStatusChanged(true);
    }

    private static (RectTransform Rect, Label Content) CreateBanner(Element parent)
    {
        var holder = UiKit.Box("NotificationHolder", parent, new Vector2(0.5f, 1f), new Vector2(0, UIManager.BannerHiddenY), new Vector2(1200, 150));
        holder.Rect.Pivot = new Vector2(0.5f, 1f);
        holder.Rect.AnchoredPosition = new Vector2(0, UIManager.BannerHiddenY);
        UiKit.Image(holder, UiArt.Panel, Color.White, sliced: true);
        var content = UiKit.Label("Content", holder, string.Empty, UiTheme.BodySize, UiTheme.Text,
            size: new Vector2(1120, 120), position: Vector2.Zero);
        return (holder.Rect, content);
    }
}
