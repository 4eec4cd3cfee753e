using System.Diagnostics;
using Core;
using Engine;
using Engine.UI;
using Orbis.CrashLog;
using StandInServer;
using TexasHoldem.Editor;
using TexasHoldem.Managers;
using TexasHoldem.Scenes;
using TexasHoldem.UI;

namespace Client.Tests.Shell;

/// <summary>
/// The client's scenes in a headless host against an in-process stand-in server on a free loopback port. Host and
/// stand-in share one manual clock (<see cref="SharedClock"/>) that moves with the host's frames, so client timers
/// and the server's (turn timers, dealer pauses, reply delays) keep step however loaded the machine is. The network
/// itself answers in real time, so waits step frames until a condition holds; the real-time limit is a guard only.
/// A test that needs the client "before the reply" holds the reply (<see cref="StandInGameServer.StallReplies"/>).
/// </summary>
internal sealed class ClientHarness : IAsyncDisposable
{
    /// <summary>The key the stand-ins of these tests and the client's test store share (as one process's are).</summary>
    public static readonly byte[] TestStoreKey = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);

    private readonly Dictionary<string, string> _variables = new();

    private ClientHarness(
        SharedClock clock,
        StandInGameServer? server,
        Action<GameCoordinator>? configure,
        Action<LobbySceneContext>? extendLobby,
        Func<Orbis.User.UserType, Orbis.User.ISignInProvider?>? signIn = null,
        bool testStore = true,
        string? configFolder = null)
    {
        Server = server;
        Clock = clock;
        MainThreadDispatcher.ResetForTests();
        CrashLogModule.Current = new CrashLogModule();
        Host = new HeadlessHost(new GameHostOptions { PersistPreferences = configFolder != null, ConfigFolder = configFolder, AppVersion = "1.0.0", Clock = clock.Clock });
        Host.AddSystem(clock);
        Host.MakeCurrent();
        if (server != null)
        {
            _variables[PokerEditorData.HostVariable] = server.Host;
            _variables[PokerEditorData.PortVariable] = server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _variables[PokerEditorData.KeyVariable] = server.ServerKey;
        }
        else
        {
            // Nothing listens on the discard port of the loopback address.
            _variables[PokerEditorData.HostVariable] = "127.0.0.1";
            _variables[PokerEditorData.PortVariable] = "9";
        }

        _variables[PokerEditorData.SchemeVariable] = "http";
        ClientScenes.Register(Host, new ClientSceneOptions
        {
            Startup = new StartupSettings
            {
                GetVariable = name => _variables.GetValueOrDefault(name),
                ConfigureServices = configure,
                SignInProviders = signIn,
                TestStoreKey = testStore ? TestStoreKey : null,
            },
            ExtendLobby = context =>
            {
                Lobby = context;
                extendLobby?.Invoke(context);
            },
        });
    }

    public StandInGameServer? Server { get; private set; }

    /// <summary>The one time source of the host and its stand-in.</summary>
    public SharedClock Clock { get; }

    public HeadlessHost Host { get; }

    public LobbySceneContext? Lobby { get; private set; }

    public GameCoordinator? Coordinator => GameCoordinator.Instance;

    public static async Task<ClientHarness> StartAsync(
        bool withServer = true,
        Action<GameCoordinator>? configure = null,
        Action<LobbySceneContext>? extendLobby = null,
        Action<StandInGameServer>? prepare = null,
        Func<Orbis.User.UserType, Orbis.User.ISignInProvider?>? signIn = null,
        bool testStore = true,
        string? configFolder = null)
    {
        var clock = new SharedClock();
        StandInGameServer? server = null;
        if (withServer)
        {
            server = await StandInGameServer.StartAsync(ServerOptions(clock));
            prepare?.Invoke(server);
        }

        var harness = new ClientHarness(clock, server, configure, extendLobby, signIn, testStore, configFolder);
        harness.Host.Scenes.Load(GameCoordinator.SplashSceneName);
        return harness;
    }

    /// <summary>Starts a stand-in server now and points the next start-up at it.</summary>
    public async Task StartServerLaterAsync()
    {
        Server = await StandInGameServer.StartAsync(ServerOptions(Clock));
        _variables[PokerEditorData.HostVariable] = Server.Host;
        _variables[PokerEditorData.PortVariable] = Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _variables[PokerEditorData.KeyVariable] = Server.ServerKey;
    }

    /// <summary>The stand-in's options in these tests: a free port, a fixed seed, on the shared clock.</summary>
    public static StandInOptions ServerOptions(SharedClock clock, int port = 0) => new()
    {
        Record = true, Port = port, Seed = 3, ServerKey = "testkey", NewPlayersFinishedTutorial = true, TestStoreKey = TestStoreKey, Clock = clock,
    };

    /// <summary>The modal pop-up of the scene on screen (the first scene's or the lobby's).</summary>
    public PopUpScreen? VisiblePopUp =>
        Engine.Component.FindAll<PopUpScreen>().FirstOrDefault(p => p.IsVisible);

    /// <summary>
    /// Steps frames until the condition holds; fails once the limit has passed both in real time (a reply that never
    /// comes) and on the shared clock (a timer of the program's that never ends), so slow frames on a loaded machine
    /// do not cut a wait for the program's own timers short. The condition runs as frame code does (see
    /// <see cref="OnMain(Action)"/>), so a step it completes or a press it makes resumes in later frames on this thread.
    /// <paramref name="step"/> runs each frame in place of a plain step (one that also measures the frame).
    /// </summary>
    public void RunUntil(Func<bool> condition, double seconds = 15, string? what = null, Action? step = null)
    {
        var watch = Stopwatch.StartNew();
        var started = Clock.Clock.Elapsed;
        while (!OnMain(condition))
        {
            if (watch.Elapsed.TotalSeconds > seconds && (Clock.Clock.Elapsed - started).TotalSeconds > seconds)
            {
                throw new TimeoutException("Not reached in time: " + (what ?? "condition"));
            }

            if (step != null) step();
            else Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until the stand-in has recorded a matching entry; returns the first.</summary>
    public T Await<T>(Func<T, bool>? match = null, double seconds = 15)
        where T : StandInServer.Recording.RecordEntry
    {
        T? found = null;
        RunUntil(() => (found = Server!.Record.OfType<T>().FirstOrDefault(e => match == null || match(e))) != null, seconds, typeof(T).Name);
        return found!;
    }

    /// <summary>
    /// Runs <paramref name="action"/> as frame code does, with the main-thread context current, so the awaits it
    /// starts resume in later frames on this thread and never on a worker thread of the test runner (where they would
    /// change the scene while this thread runs frames).
    /// </summary>
    public void OnMain(Action action) => OnMain(() =>
    {
        action();
        return 0;
    });

    /// <summary>As <see cref="OnMain(Action)"/>, returning what <paramref name="start"/> returns (the task it started).</summary>
    public T OnMain<T>(Func<T> start) => Host.OnMain(start);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
        }
    }

    public bool InLobby => Host.Scenes.ActiveScene.Name == TexasHoldem.Data.Constants.MAIN_MENU_SCENE;

    /// <summary>Steps until the lobby is in and fully shown.</summary>
    public MainMenuScreen WaitForLobby()
    {
        MainMenuScreen? menu = null;
        RunUntil(() => (menu = InLobby ? UIManager.Instance?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen : null) is { CanvasGroup.Alpha: 1f },
            what: "lobby visible");
        return menu!;
    }

    /// <summary>The lobby's tile of a table mode once its stakes can be played, after the lobby's own moves have run.</summary>
    public LobbyTableUI WaitForPlayableTile(Api.TableMode mode)
    {
        var tile = WaitForLobby().lobbyTables.Single(t => t.tableMode == mode);
        RunUntil(() => tile.tableOptions!.IsPlayable, what: "stakes from the global info");
        RunFrames(60);
        return tile;
    }

    public UIManager UI => UIManager.Instance ?? throw new InvalidOperationException("No lobby navigation.");

    /// <summary>
    /// Stops the stand-in and starts a new one on the same port, as a restarted game server: its tables and the
    /// tokens it signed are gone; <paramref name="prepare"/> sets up the new one before it is used.
    /// </summary>
    public async Task RestartServerAsync(Action<StandInGameServer>? prepare = null)
    {
        var port = Server!.Port;
        await Server.DisposeAsync();
        Server = await StandInGameServer.StartAsync(ServerOptions(Clock, port));
        prepare?.Invoke(Server);
    }

    public async ValueTask DisposeAsync()
    {
        Host.Quit();
        Host.Dispose();
        MainThreadDispatcher.ResetForTests();
        CrashLogModule.Current = new CrashLogModule();
        if (Server != null)
        {
            await Server.DisposeAsync();
        }
    }
}

/// <summary>A plain screen for navigation tests.</summary>
internal sealed class TestScreen : BaseScreen
{
    public int Shows { get; private set; }

    public int Hides { get; private set; }

    public override void ShowScreen()
    {
        Shows++;
        base.ShowScreen();
    }

    public override void HideScreen()
    {
        Hides++;
        base.HideScreen();
    }
}

internal static class UiKitScreen
{
    public static T Create<T>(Element parent, ScreenType type, bool withBackButton = false)
        where T : BaseScreen, new()
    {
        var root = TexasHoldem.UI.Widgets.UiKit.Stretch(type.ToString(), parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<T>();
        screen.screenType = type;
        if (withBackButton)
        {
            screen.backButton = TexasHoldem.UI.Widgets.UiKit.CloseButton("Back", root, new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-60, -60));
        }

        return screen;
    }
}
