using Core;
using Engine;
using Orbis.Ads;
using Orbis.Analytics;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.Log;
using Orbis.Notification;
using Orbis.Poker;
using Orbis.Services;
using Orbis.User;
using TexasHoldem.Data;
using TexasHoldem.Editor;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

/// <summary>
/// Boots the client and then serves as the locator of its modules and services for the whole run. It lives on
/// a kept object of the first scene. Starting it creates every module and service once, initialises them one
/// after the other, signs the device in, binds the realtime handlers and loads the lobby.
/// Loading the first scene again restarts the client: the coordinator the new scene brings retires the old
/// one (socket closed, handlers removed, modules dropped) and runs the whole start-up afresh.
/// </summary>
public partial class GameCoordinator : Singleton<GameCoordinator>
{
    public const string InitializeErrorText = "Error on game coordinator initialize: ";
    public const string SplashSceneName = "SplashScreen";

    public enum State
    {
        Start = 0,
        ConnectedToServer = 1,
        InitializationStarted = 2,
        InitializationCompleted = 3,
    }

    // Set once by Initialize and never replaced; other parts read them directly.
    public LoggerModule logModule = null!;
    public CrashLogModule crashLogModule = null!;
    public PokerResourceModule resourceModule = null!;
    public PokerAnalyticsModule analyticsModule = null!;
    public NotificationModule notificationModule = null!;
    public AdsModule adsModule = null!;
    public MatchModule matchModule = null!;
    public MetagameModule metagameModule = null!;
    public UserModule userModule = null!;
    public LoomService loomService = null!;
    public NakamaService nakamaService = null!;
    public FirebaseService firebaseService = null!;
    public FacebookService facebookService = null!;
    public IronSourceService ironSourceService = null!;
    public AppsFlyerService appsFlyerService = null!;
    public LocalNotification localNotificationService = null!;
    public OneSignalService oneSignalService = null!;
    public AppleService appleService = null!;

    private readonly List<int> _stepsReached = new();
    private bool _initializeStarted;
    private bool _handlersSubscribed;
    private bool _retired;
    private bool _restartRequested;

    /// <summary>Set true when the server created a new account for this device during this run.</summary>
    public bool NewAccountCreated { get; set; }

    /// <summary>This device's push token, written by the push service once the device is subscribed.</summary>
    public string? Push_Token { get; set; }

    public State CurrentState { get; private set; } = State.Start;

    /// <summary>Given by the scene that creates the coordinator, before it starts.</summary>
    public StartupSettings Settings { get; set; } = StartupSettings.Default;

    /// <summary>
    /// Told every lost connection; the scene's composition sets it so that a table on screen takes the loss
    /// (<see cref="SocketLoss.Handled"/>), goes to the background and rejoins, or goes back to the start when the
    /// seat is gone.
    /// </summary>
    public Action<SocketLoss>? SocketLossAtTable { get; set; }

    /// <summary>The numbers of the start-up steps that began, in order (diagnostics and tests).</summary>
    public IReadOnlyList<int> StepsReached => _stepsReached;

    /// <summary>The error that ended start-up, when it ended on its error path.</summary>
    public Exception? InitializationError { get; private set; }

    /// <summary>Raised when start-up ends on its error path, after the crash log.</summary>
    public event Action<Exception>? InitializationFailed;

    /// <summary>The task of the running or finished start-up; null before the component starts.</summary>
    public Task? InitializeTask { get; private set; }

    /// <summary>The active environment record of the loaded configuration.</summary>
    public TexasHoldem.Editor.Environment ActiveEnvironment =>
        resourceModule?.pokerData?.GetActiveEnvironment()
        ?? throw new InvalidOperationException("The configuration has not been loaded yet.");

    protected override void Awake()
    {
        Element.DontDestroyOnLoad(Element);
        RetireOthers();
    }

    protected override void Start()
    {
        Host.Device.KeepScreenAwake = true;
        InitializeTask = Initialize();
    }

    /// <summary>The 23 start-up steps under one error guard; never fails.</summary>
    public async Task Initialize()
    {
        if (_initializeStarted)
        {
            return;
        }

        _initializeStarted = true;
        try
        {
            Step(1);
            ChangeState(State.InitializationStarted);

            Step(2);
            CreateModules();
            Settings.ConfigureServices?.Invoke(this);

            Step(3);
            nakamaService.OnNewAccountCreated += Instance_OnNewAccountCreated;
            nakamaService.OnConnectionSuccess += Instance_OnConnectionSuccess;
            nakamaService.OnSocketLost += Instance_OnSocketLost;
            _handlersSubscribed = true;

            Step(4);
            await logModule.Initialize();

            Step(5);
            await firebaseService.Initialize();

            Step(6);
            crashLogModule.Initialize(new ICrashLog[] { firebaseService });

            Step(7);
            await resourceModule.Initialize();

            Step(8);
            loomService.Initialize();

            Step(9);
            await facebookService.Initialize();

            Step(10);
            await nakamaService.Initialize();

            Step(11);
            appsFlyerService = CreateServiceObject<AppsFlyerService>("AppsFlyerService");
            appsFlyerService.Analytics = () => analyticsModule;
            await appsFlyerService.Initialize(ActiveEnvironment.appsFlyerDevKey);

            Step(12);
            analyticsModule.Initialize(AnalyticsBackEnds());

            Step(13);
            await nakamaService.ConnectAsync(GetDeviceInfo());

            Step(14);
            if (nakamaService.Session != null)
            {
                firebaseService.SetUserId(nakamaService.Session.UserId);
            }
            else
            {
                // Without a session the next step stops start-up; the user id simply has nothing to name.
                Debugger.LogWarning("No session: the crash reporter gets no user id", DebugType.MainFlow);
            }

            Step(15);
            if (nakamaService.Account == null)
            {
                // Every later step needs the account; stop on the sign-in's own reason.
                var reason = nakamaService.LastSignInFailure;
                throw new SignInFailedException(
                    reason ?? "Signing in to the game server at " + nakamaService.ServerAddress() + " gave no account.",
                    reason != null);
            }

            await ironSourceService.Initialize();

            Step(16);
            await oneSignalService.Initialize();

            Step(17);
            await metagameModule.Initialize();

            Step(18);
            localNotificationService.Initialize();

            Step(19);
            notificationModule.Initialize(new INotification[] { oneSignalService, localNotificationService });
            Element.AddComponent<LoginNotificationReminder>();

            Step(20);
            adsModule.Initialize(new IAds[] { ironSourceService });

            Step(21);
            appleService = CreateServiceObject<AppleService>("AppleService");
            appleService.Nakama = () => nakamaService;
            appleService.DeviceInfo = GetDeviceInfo;
            appleService.SignInProvider = Settings.SignInProviders?.Invoke(UserType.Apple) ?? appleService.SignInProvider;
            await appleService.Initialize();

            Step(22);
            userModule.Initialize(new IUser[] { facebookService, appleService });

            Step(23);
            ChangeState(State.InitializationCompleted);
        }
        catch (RetiredException)
        {
            // A restart took over; the new coordinator runs its own start-up. A connection this run made after it
            // was retired (the connect step was still awaiting) is closed here, or it would linger.
            if (nakamaService is { HasSocket: true })
            {
                nakamaService.CloseSocketAsync().Forget();
            }
        }
        catch (SignInFailedException e)
        {
            InitializationError = e;
            if (!e.AlreadyLogged)
            {
                (crashLogModule ?? CrashLogModule.Current).Log(e.Message);
            }

            RaiseInitializationFailed(e);
        }
        catch (Exception e)
        {
            InitializationError = e;
            (crashLogModule ?? CrashLogModule.Current).Log(InitializeErrorText + e);
            RaiseInitializationFailed(e);
        }
    }

    /// <summary>On <see cref="State.InitializationCompleted"/> binds the realtime handlers and loads the lobby.</summary>
    public void ChangeState(State state)
    {
        if (state == State.InitializationCompleted)
        {
            matchModule.Bind();
            ChangeScene(Constants.MAIN_MENU_SCENE);
        }

        CurrentState = state;
    }

    /// <summary>Starts loading the named scene in place of the loaded ones; does not wait.</summary>
    public void ChangeScene(string sceneName)
    {
        Host.Scenes.LoadAsync(sceneName);
    }

    /// <summary>The device variables sent with every device authentication, six entries in a fixed order.</summary>
    public Dictionary<string, string> GetDeviceInfo()
    {
        return NakamaService.GetDeviceInfo(Host.Device);
    }

    /// <summary>
    /// Restarts the client from its first scene. The scene's new coordinator retires this one when it wakes.
    /// </summary>
    /// <summary>Restarts unless <paramref name="requester"/> (the coordinator that asked) has been replaced already.</summary>
    public static void RestartFrom(GameCoordinator? requester)
    {
        if (requester != null && !ReferenceEquals(Instance, requester))
        {
            return;
        }

        Restart();
    }

    public static void Restart()
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No running game host.");

        // One restart per coordinator: a second request would retire the fresh start-up the first one began.
        if (Instance is { } current)
        {
            if (current._restartRequested)
            {
                return;
            }

            current._restartRequested = true;
        }

        host.Scenes.LoadAsync(SplashSceneName);
    }

    private static readonly TimeSpan QuitFlushLimit = TimeSpan.FromSeconds(2);

    protected override void OnApplicationQuit()
    {
        if (_retired)
        {
            return;
        }

        if (nakamaService is { HasSocket: true })
        {
            // The process ends after this: the calls asked for last (a decision clicked just before quitting) and
            // the close behind them get a moment to go out.
            nakamaService.CloseSocketAsync().Wait(QuitFlushLimit);
        }

        UnsubscribeHandlers();
        ironSourceService?.Unbind();
        oneSignalService?.Unbind();
        firebaseService?.Unbind();
        loomService?.Unbind();
        localNotificationService?.Unbind();
    }

    protected override void OnDestroy()
    {
        if (!_retired && ReferenceEquals(CrashLogModule.Current, crashLogModule))
        {
            CrashLogModule.Current = new CrashLogModule();
        }
    }

    private void Instance_OnNewAccountCreated()
    {
        analyticsModule.LogApplicationStartedFirstTime();
        NewAccountCreated = true;
    }

    private void Instance_OnConnectionSuccess()
    {
        CurrentState = State.ConnectedToServer;
    }

    private void CreateModules()
    {
        resourceModule = new PokerResourceModule
        {
            EnvironmentVariables = Settings.GetVariable,
            GlobalInfoSource = () => metagameModule?.globalInfo,
        };
        logModule = new LoggerModule();
        crashLogModule = new CrashLogModule();
        CrashLogModule.Current = crashLogModule;
        matchModule = new MatchModule(() => _retired ? null : nakamaService, crashLogModule);
        analyticsModule = new PokerAnalyticsModule();
        metagameModule = new MetagameModule(() => nakamaService, () => crashLogModule);
        notificationModule = new NotificationModule();
        adsModule = new AdsModule();
        userModule = new UserModule();
        loomService = new LoomService(() => resourceModule?.pokerData, () => nakamaService, () => metagameModule, () => firebaseService);
        facebookService = new FacebookService(() => nakamaService, GetDeviceInfo, Settings.SignInProviders?.Invoke(UserType.Facebook));
        nakamaService = new NakamaService(
            () => GameServerEndpoint.FromEnvironment(ActiveEnvironment), Host.Preferences, Host.Device, crashLogModule);
        ironSourceService = new IronSourceService(() => nakamaService, Settings.StandInRewardedVideos);
        oneSignalService = new OneSignalService(() => nakamaService)
        {
            AppId = () => ActiveEnvironment.oneSignalAndroidId,
            SetPushToken = token => Push_Token = token,
            NewAccountCreated = () => NewAccountCreated,
            Metagame = () => metagameModule,
        };
        firebaseService = new FirebaseService();
        localNotificationService = new LocalNotificationAndroid();
    }

    private IAnalytics[] AnalyticsBackEnds()
    {
        return [firebaseService, facebookService, appsFlyerService, nakamaService, loomService];
    }

    private T CreateServiceObject<T>(string name)
        where T : Component, new()
    {
        var element = new Element(name);
        element.AddComponent<DontDestroyer>();
        return element.AddComponent<T>();
    }

    private void Step(int number)
    {
        if (_retired)
        {
            throw new RetiredException();
        }

        _stepsReached.Add(number);
    }

    private void RaiseInitializationFailed(Exception error)
    {
        if (InitializationFailed == null)
        {
            return;
        }

        try
        {
            InitializationFailed(error);
        }
        catch (Exception e)
        {
            Debugger.LogError("Showing the start-up failure failed: " + e, DebugType.MainFlow, false);
        }
    }

    private void UnsubscribeHandlers()
    {
        if (!_handlersSubscribed)
        {
            return;
        }

        nakamaService.OnNewAccountCreated -= Instance_OnNewAccountCreated;
        nakamaService.OnConnectionSuccess -= Instance_OnConnectionSuccess;
        nakamaService.OnSocketLost -= Instance_OnSocketLost;
        _handlersSubscribed = false;
    }

    // A connection lost while a table is on screen is the table's (see SocketLossAtTable). Elsewhere the service
    // reconnects by itself.
    private void Instance_OnSocketLost(SocketLoss loss) => SocketLossAtTable?.Invoke(loss);

    private void RetireOthers()
    {
        foreach (var other in FindAll<GameCoordinator>(includeInactive: true))
        {
            if (!ReferenceEquals(other, this) && !other.IsDestroyed)
            {
                other.Retire();
                Element.DestroyImmediate(other.Element);
            }
        }
    }

    /// <summary>
    /// Ends this coordinator's run for a restart: the socket is closed, every handler and binding it made is
    /// removed, its kept service objects are destroyed and its start-up, if still running, stops at its next step.
    /// </summary>
    internal void Retire()
    {
        if (_retired)
        {
            return;
        }

        _retired = true;
        UnsubscribeHandlers();
        matchModule?.Unbind();
        if (nakamaService is { HasSocket: true })
        {
            nakamaService.CloseSocketAsync().Forget();
        }

        ironSourceService?.Unbind();
        oneSignalService?.Unbind();
        firebaseService?.Unbind();
        loomService?.Unbind();
        localNotificationService?.Unbind();
        if (appsFlyerService != null && !appsFlyerService.IsDestroyed)
        {
            Element.DestroyImmediate(appsFlyerService.Element);
        }

        if (appleService != null && !appleService.IsDestroyed)
        {
            Element.DestroyImmediate(appleService.Element);
        }

        if (ReferenceEquals(CrashLogModule.Current, crashLogModule))
        {
            CrashLogModule.Current = new CrashLogModule();
        }
    }

    private sealed class RetiredException : Exception
    {
    }
}
