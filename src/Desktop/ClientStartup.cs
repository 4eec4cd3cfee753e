using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Engine;
using Engine.MonoGame;
using Orbis.Services;
using StandInServer;
using StandInServer.Persistence;
using TexasHoldem.Editor;
using TexasHoldem.Scenes;
using TexasHoldem.UI;

namespace Desktop;

/// <summary>
/// The client in the window: its scenes, started at "SplashScreen". With <c>--local-server</c> the stand-in game
/// server runs in this process on a free loopback port and the Development environment points at it. Without the
/// option, when the configured game server is on this machine and nothing answers there, the stand-in is started
/// on that address, so a plain run always reaches a lobby.
/// </summary>
public sealed class ClientStartup : IAsyncDisposable
{
    public const string LobbyShownLine = "lobby shown after ";
    public const string StandInSummaryLine = "stand-in served: ";
    public const string LobbyHeaderLine = "lobby header: ";
    public const string LobbyLoadedLine = "lobby loaded";
    public const string ScreenShownLine = "screen shown: ";
    public const string ToldLine = "told the player: ";

    /// <summary>"1" makes the in-process stand-in's new players start with the tutorial done (end-to-end tests).</summary>
    public const string TutorialDoneVariable = "HOLDEM_STANDIN_TUTORIAL_DONE";

    /// <summary>
    /// "0" keeps the local stand-in's seasonal offer from asking for a pop-up at the first lobby show; "step" asks
    /// for the step deal's card pop-up instead (end-to-end tests).
    /// </summary>
    public const string OfferPopUpVariable = "HOLDEM_STANDIN_OFFER_POPUP";

    /// <summary>Names the configuration folder and the data folder the in-process stand-in keeps its world in.</summary>
    public const string AppName = "Holdem";

    private readonly Dictionary<string, string> _overrides = new();
    private Task<StandInGameServer>? _server;
    private string? _worldFolder;
    // Shared by the in-process stand-in and the test store only: their receipts mean nothing anywhere else.
    private byte[]? _testStoreKey;
    private bool _lobbyReported;
    private bool _freshWorldTold;

    /// <summary>
    /// True when <paramref name="link"/> is under <paramref name="baseAddress"/>: the same scheme, host and port, no
    /// user part, and a path that starts with the base's path.
    /// </summary>
    public static bool IsInviteLink(string link, string baseAddress)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var root) || root.Scheme != Uri.UriSchemeHttps
            || !Uri.TryCreate(link, UriKind.Absolute, out var given))
        {
            return false;
        }

        return given.Scheme == root.Scheme && string.Equals(given.IdnHost, root.IdnHost, StringComparison.OrdinalIgnoreCase)
            && given.Port == root.Port && given.UserInfo.Length == 0
            && given.AbsolutePath.StartsWith(root.AbsolutePath, StringComparison.Ordinal);
    }

    /// <summary>
    /// The invite link <paramref name="link"/> opens: the link itself when it is one, or the one a dynamic link
    /// wraps (what INVITE LINK copies where nothing shortens it); null for anything else.
    /// </summary>
    public static string? OpenableInviteLink(string link, string baseAddress)
    {
        if (IsInviteLink(link, baseAddress))
        {
            return link;
        }

        if (!Uri.TryCreate(link, UriKind.Absolute, out var given) || given.Scheme != Uri.UriSchemeHttps)
        {
            return null;
        }

        var inner = Orbis.Services.FirebaseService.Unwrap(given);
        return !ReferenceEquals(inner, given) && IsInviteLink(inner.OriginalString, baseAddress) ? inner.OriginalString : null;
    }

    /// <summary>Runs the client until the window closes; returns the exit code.</summary>
    public static int Run(DesktopOptions options, bool localServer)
    {
        var startup = new ClientStartup();
        // The first screens read their records with the JSON serializer: its cold start is paid off the main thread.
        Task.Run(WarmRecordReader);
        // Every line is also kept for the waits of an input script ("wait log lobby loaded").
        var scriptLog = new ScriptLog();
        var log = new ConsoleLines(scriptLog);
        if (options.Link != null)
        {
            // Only this game's own invite links: any other address would join a club no one asked for.
            var inviteBase = TexasHoldem.Managers.InviteLinkSettings.Current.inviteBaseAddress;
            if (OpenableInviteLink(options.Link, inviteBase) is { } invite)
            {
                // Held until the invite-link receiver listens, as a dynamic link is delivered on a phone.
                TexasHoldem.Managers.InviteLinkReceiver.Receive(invite);
            }
            else
            {
                log.Warning("--link was not opened: only invite links starting with " + inviteBase + " are");
            }
        }

        startup.ChooseServer(log, localServer);
        void LobbyLoaded(bool firstLoad) => log.Info(LobbyLoadedLine + (firstLoad ? " (first)" : ""));

        // A stand-in in this process keeps its world in the user's data folder, so the device keeps its preferences
        // too; only when there is no such folder does it start empty every run, and the device keeps nothing either.
        using var host = new GameHost(new GameHostOptions
        {
            AppName = AppName,
            ConfigFolderEnvironmentVariable = "HOLDEM_CONFIG_DIR",
            PersistPreferences = startup._server == null || startup._worldFolder != null,
            Log = log,
        });
        Core.EventManager.OnLobbyLoaded += LobbyLoaded;
        try
        {
            var client = new EngineWindowClient(host, _ => host.Scenes.Load(startup.RegisterScenes(host)))
            {
                // The lobby drops clicks while its screens move: a script's click waits for them to settle.
                AcceptsClicks = () => TexasHoldem.Managers.UIManager.Instance is not { IsClickAvailable: false },
            };
            using var window = WindowHost.Open(options.Window with { ScriptLog = scriptLog }, client);
            try
            {
                window.RunLoop();
            }
            finally
            {
                if (options.Window.FrameReport)
                {
                    Console.WriteLine($"video-driver {window.VideoDriver}{System.Environment.NewLine}{window.Stats.Report()}");
                }
            }

            return window.FailedScreenshots.Count == 0 && window.ScriptFailures.Count == 0 ? ExitCodes.Ok : ExitCodes.Failure;
        }
        finally
        {
            Core.EventManager.OnLobbyLoaded -= LobbyLoaded;
            startup.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Registers the client's scenes and returns the first one's name.</summary>
    public string RegisterScenes(GameHost host)
    {
        ClientScenes.Register(host, new ClientSceneOptions
        {
            Startup = new StartupSettings { GetVariable = Lookup, StandInRewardedVideos = _server != null, TestStoreKey = _testStoreKey },
            ExtendLobby = lobby => lobby.UIManager.ScreenShown += type =>
            {
                host.Log.Info(ScreenShownLine + type);
                if (type is ScreenType.MainMenu or ScreenType.FTUE)
                {
                    TellOfFreshWorld(lobby.UIManager, host.Log);
                    TellOfDamagedPreferences(lobby.UIManager, host);
                    TellWhenPlayIsNotKept(lobby.UIManager, host.Log);
                }

                if (type == ScreenType.MainMenu && !_lobbyReported)
                {
                    _lobbyReported = true;
                    var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    host.Log.Info(LobbyShownLine + ((long)elapsed.TotalMilliseconds).ToString(CultureInfo.InvariantCulture) + " ms");
                    if (lobby.UIManager.GetScreenByType(ScreenType.MainMenu) is MainMenuScreen menu)
                    {
                        host.Log.Info(LobbyHeaderLine + menu.levelText?.Text + " | " + menu.chipsText?.Text);
                    }

                }
            },
        });
        return GameCoordinator.SplashSceneName;
    }

    public const string NotKeptLine = "not kept: ";

    private bool _notKeptTold;

    public const string NotKeptText = "Another window is already playing with this computer's saved game: what you play here is not kept.";

    // A second window on the same data folder plays on a copy the first one keeps: the player is told in the window,
    // not only in the log.
    private void TellWhenPlayIsNotKept(TexasHoldem.Managers.UIManager ui, IEngineLog log)
    {
        if (_notKeptTold || _server is not { IsCompletedSuccessfully: true } started || _worldFolder == null || started.Result.WorldFilePath != null)
        {
            return;
        }

        _notKeptTold = true;
        Show().Forget();

        async Task Show()
        {
            await FrameTask.NextFrame();
            log.Info(NotKeptLine + NotKeptText);
            ui.DisplayGeneralPopUp(NotKeptText);
        }
    }

    /// <summary>What the player is told when the kept world could not be read and a fresh one was started.</summary>
    public static string FreshWorldMessage(string keptAs) =>
        "Your local game data could not be read and was started afresh"
        + (keptAs.Length > 0 ? "; the old file was kept as " + keptAs + "." : ".");

    // Once a run, over the first screen after loading (the lobby or the tutorial).
    private void TellOfFreshWorld(TexasHoldem.Managers.UIManager ui, IEngineLog log)
    {
        if (_freshWorldTold || _server is not { IsCompletedSuccessfully: true } started || started.Result.DamagedWorldKeptAs is not { } keptAs)
        {
            return;
        }

        _freshWorldTold = true;
        Show().Forget();

        // A frame later: the screen being shown is in place first, and the pop-up stands over it.
        async Task Show()
        {
            await FrameTask.NextFrame();
            var message = FreshWorldMessage(keptAs);
            log.Info(ToldLine + message);
            ui.DisplayGeneralPopUp(message);
        }
    }

    private bool _damagedPreferencesTold;

    /// <summary>What the player is told when the preference file was damaged (what still read is kept).</summary>
    public static string DamagedPreferencesMessage(string keptAs) =>
        "Your settings file was damaged: the settings that could not be read were reset"
        + (keptAs.Length > 0 ? "; the old file was kept as " + keptAs + "." : ".");

    private void TellOfDamagedPreferences(TexasHoldem.Managers.UIManager ui, GameHost host)
    {
        if (_damagedPreferencesTold || host.Preferences.DamagedKeptAs is not { } keptAs)
        {
            return;
        }

        _damagedPreferencesTold = true;
        Show().Forget();

        async Task Show()
        {
            await FrameTask.NextFrame();
            var message = DamagedPreferencesMessage(keptAs);
            host.Log.Info(ToldLine + message);
            ui.DisplayGeneralPopUp(message);
        }
    }

    /// <summary>Decides whether this process runs the stand-in server, and where the client looks for one.</summary>
    public void ChooseServer(IEngineLog log, bool localServer)
    {
        if (localServer)
        {
            StartStandIn(log, "127.0.0.1", 0);
            log.Info("Local stand-in game server on loopback, port chosen at start");
            return;
        }

        var configured = ConfiguredEndpoint();
        if (configured == null)
        {
            return;
        }

        if (ServerSettings.HttpsReplacesHttp(configured))
        {
            log.Warning("Plain http is used only for a game server on this machine; " + ServerSettings.Url(configured) + " is used instead");
        }

        if (StandInGameServer.LoopbackAddress(configured.Host) is { } address && !Answers(address, configured.Port))
        {
            StartStandIn(log, address.ToString(), configured.Port);
            log.Info("Nothing answers at " + ServerSettings.Url("http", configured.Host, configured.Port) + "; the local stand-in game server runs there");
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_server != null)
        {
            try
            {
                var server = await _server;
                Console.Out.WriteLine("[info] " + Summary(server));
                await server.DisposeAsync();
            }
            catch (Exception)
            {
                // A server that failed to start has nothing to stop; the client already reported the failure.
            }
        }
    }

    /// <summary>What the in-process stand-in served, for whoever follows the output (device sign-ins, remote calls).</summary>
    public static string Summary(StandInGameServer server)
    {
        var devices = server.Accounts.All.Count(a => a.Devices.Count > 0);
        var calls = server.Record.RpcCounts
            .OrderBy(c => c.Key, StringComparer.Ordinal)
            .Select(c => c.Key + "x" + c.Value.ToString(CultureInfo.InvariantCulture));
        // The player's table decisions by opcode (2 fold, 3 check, 4 call, 5 raise, 6 all-in).
        var sends = server.Record.MatchSendCounts
            .OrderBy(c => c.Key)
            .Select(c => c.Key.ToString(CultureInfo.InvariantCulture) + "x" + c.Value.ToString(CultureInfo.InvariantCulture));
        var joins = server.Record.MatchJoins;
        return StandInSummaryLine + "device accounts " + devices.ToString(CultureInfo.InvariantCulture)
            + "; remote calls " + string.Join(" ", calls)
            + "; match joins " + joins.ToString(CultureInfo.InvariantCulture)
            + "; table sends " + string.Join(" ", sends);
    }

    private void StartStandIn(IEngineLog log, string host, int port)
    {
        _worldFolder = WorldFile.UserDataFolder(AppName, System.Environment.GetEnvironmentVariable,
            System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile));
        if (_worldFolder == null)
        {
            log.Warning("No data folder (neither XDG_DATA_HOME nor a home folder): the local stand-in's world lasts this run only");
        }
        else
        {
            log.Info("The local stand-in keeps its world in " + Path.Combine(_worldFolder, WorldFile.FileName));
        }

        var folder = _worldFolder;
        _testStoreKey = TestStoreKeyFile.LoadOrCreate(folder, log.Warning);
        _server = Task.Run(() => StandInGameServer.StartAsync(new StandInOptions
        {
            Host = host,
            Port = port,
            SamplePlayers = true,
            LoginOfferPopUp = System.Environment.GetEnvironmentVariable(OfferPopUpVariable) != "0",
            LoginOffer = System.Environment.GetEnvironmentVariable(OfferPopUpVariable) == "step" ? Metagame.OfferCode.SequencedDeal : Metagame.OfferCode.Xmas1,
            TestStoreKey = _testStoreKey,
            NewPlayersFinishedTutorial = System.Environment.GetEnvironmentVariable(TutorialDoneVariable) == "1",
            WorldFolder = folder,
            WorldLog = log.Warning,
        }));
        Task.Run(WarmReplyFormatter);
    }

    // The stand-in's first replies (the profile above all) would pay for a cold JSON formatter while the client
    // waits for them; every message of the metagame and the table is formatted once while the window opens.
    private static void WarmReplyFormatter()
    {
        var files = new[] { Metagame.MetagameReflection.Descriptor, Api.RpcReflection.Descriptor, Api.RtReflection.Descriptor };
        foreach (var file in files)
        {
            foreach (var type in file.MessageTypes)
            {
                if (type.ClrType != null && Activator.CreateInstance(type.ClrType) is Google.Protobuf.IMessage message)
                {
                    Google.Protobuf.JsonFormatter.Default.Format(message);
                }
            }
        }
    }

    private static void WarmRecordReader()
    {
        try
        {
            PlainJson.TryDeserialize<PokerEditorData>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "PokerEditorData.json")), out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // start-up itself reports a missing or unreadable record
        }
    }

    // Game-server settings come from the running stand-in, everything else from the process environment.
    private string? Lookup(string name)
    {
        if (_server != null && name is PokerEditorData.HostVariable or PokerEditorData.PortVariable or PokerEditorData.KeyVariable or PokerEditorData.SchemeVariable)
        {
            var server = _server.GetAwaiter().GetResult();
            return name switch
            {
                PokerEditorData.HostVariable => server.Host,
                PokerEditorData.PortVariable => server.Port.ToString(CultureInfo.InvariantCulture),
                PokerEditorData.KeyVariable => server.ServerKey,
                _ => "http",
            };
        }

        return System.Environment.GetEnvironmentVariable(name);
    }

    // The packaged configuration's active environment with the process's overrides applied.
    private static GameServerEndpoint? ConfiguredEndpoint()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "PokerEditorData.json");
        if (!File.Exists(path) || !PlainJson.TryDeserialize<PokerEditorData>(File.ReadAllText(path), out var data))
        {
            return null;
        }

        data.ApplyOverrides(System.Environment.GetEnvironmentVariable);
        return GameServerEndpoint.FromEnvironment(data.GetActiveEnvironment());
    }

    private static bool Answers(System.Net.IPAddress address, int port)
    {
        try
        {
            using var probe = new TcpClient(address.AddressFamily);
            return probe.ConnectAsync(address, port).Wait(TimeSpan.FromMilliseconds(300));
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Information on stdout, warnings and errors on stderr.</summary>
    private sealed class ConsoleLines(ScriptLog kept) : IEngineLog
    {
        public void Info(string message) => Write(Console.Out, "[info] " + message);

        public void Warning(string message) => Write(Console.Error, "[warn] " + message);

        public void Error(string message, Exception? exception = null) =>
            Write(Console.Error, exception is null ? "[error] " + message : "[error] " + message + ": " + exception);

        private void Write(TextWriter to, string line)
        {
            to.WriteLine(line);
            kept.Add(line);
        }
    }
}
