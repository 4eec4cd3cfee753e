using System.Collections.Concurrent;
using Core;
using Engine;
using Nakama;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.Services;
using StandInServer;
using TexasHoldem.Utils;

namespace Client.Tests.Net;

/// <summary>
/// One client against one in-process stand-in server: a headless host with the main-thread dispatcher, the real
/// client library, a recording crash back-end and the server's request lines. The test thread is the main
/// thread: it starts every operation inside the main context and steps frames until the operation is done.
/// </summary>
internal sealed class LinkRig : IDisposable
{
    // Only guards against a hang; a passing test never waits it out.
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(15);

    private readonly ConcurrentQueue<string> _requests = new();
    private readonly IDisposable _logScope;

    private readonly StandInOptions _options;

    private LinkRig(TimeProvider? serverClock, TimeSpan? tokenLifetime, Func<DateTime>? clientClock, bool keepWorld, string? machineId)
    {
        MainThreadDispatcher.ResetForTests();
        MainThreadId = Environment.CurrentManagedThreadId;
        _logScope = PlatformLog.Redirect(Log);
        ClientClock = clientClock;
        ConfigFolder = Path.Combine(Path.GetTempPath(), "net-tests-" + Guid.NewGuid().ToString("N"));
        // Without a pinned server clock, host and stand-in share one that moves with the frames.
        var shared = serverClock == null ? new Client.Tests.Shell.SharedClock() : null;

        var options = new StandInOptions
        {
            Record = true,
            DefaultWorld = false,
            Log = line => _requests.Enqueue(line),
            Clock = serverClock ?? shared!,
            TokenLifetime = tokenLifetime ?? TimeSpan.FromDays(7),
            WorldFolder = keepWorld ? Path.Combine(ConfigFolder, "world") : null,
        };
        _options = options;
        Server = StandInGameServer.StartAsync(options).GetAwaiter().GetResult();

        // The machine's id file of this rig (absent unless a test gives one), never the machine's own.
        Directory.CreateDirectory(ConfigFolder);
        var machineIdPath = Path.Combine(ConfigFolder, "machine-id");
        if (machineId != null) File.WriteAllText(machineIdPath, machineId + "\n");
        Host = new HeadlessHost(new GameHostOptions { AppName = "net-tests", ConfigFolder = ConfigFolder, MachineIdPath = machineIdPath, Clock = shared?.Clock });
        if (shared != null) Host.AddSystem(shared);
        new Element("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        Host.Step();

        CrashLogModule = new CrashLogModule();
        CrashLogModule.Initialize([Crash]);
        Service = NewService();
        Match = new MatchModule(() => Service, CrashLogModule);
    }

    public int MainThreadId { get; }

    /// <summary>This rig's own configuration folder (preferences, credentials), removed on dispose.</summary>
    public string ConfigFolder { get; }

    public StandInGameServer Server { get; private set; }

    public HeadlessHost Host { get; }

    public CrashRecorder Crash { get; } = new();

    public CrashLogModule CrashLogModule { get; }

    public LogLines Log { get; } = new();

    public Func<DateTime>? ClientClock { get; }

    public NakamaService Service { get; private set; }

    public MatchModule Match { get; }

    public Dictionary<string, string> DeviceVariables => NakamaService.GetDeviceInfo(Host.Device);

    /// <summary>Request lines the server logged ("POST /v2/account/authenticate/device?create=false&amp;... -> 404").</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    public static LinkRig Start(TimeProvider? serverClock = null, TimeSpan? tokenLifetime = null, Func<DateTime>? clientClock = null, bool keepWorld = false, string? machineId = null)
    {
        return new LinkRig(serverClock, tokenLifetime, clientClock, keepWorld, machineId);
    }

    /// <summary>
    /// Stops the server and starts a new one on the same port, as a restarted game server: the kept world (with
    /// <c>keepWorld</c>) comes back, the tokens it signed do not.
    /// </summary>
    public void RestartServer()
    {
        var port = Server.Port;
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Server = StandInGameServer.StartAsync(new StandInOptions
        {
            Record = _options.Record,
            DefaultWorld = _options.DefaultWorld,
            Log = _options.Log,
            Clock = _options.Clock,
            TokenLifetime = _options.TokenLifetime,
            WorldFolder = _options.WorldFolder,
            Port = port,
        }).GetAwaiter().GetResult();
    }

    /// <summary>Starts, initialises and connects the service; returns the connect result.</summary>
    public static LinkRig StartConnected(out AuthenticationResponse response)
    {
        var rig = Start();
        response = rig.Connect();
        return rig;
    }

    /// <summary>A new service on the same preferences and device, as at the next start of the program.</summary>
    public NakamaService NewService()
    {
        return Service = new NakamaService(
            () => new GameServerEndpoint(Server.Host, Server.Port, Server.ServerKey, "http"),
            Host.Preferences,
            Host.Device,
            CrashLogModule,
            ClientClock);
    }

    public AuthenticationResponse Connect()
    {
        Run(Service.Initialize);
        return Run(() => Service.ConnectAsync(DeviceVariables));
    }

    public void ClearRequests() => _requests.Clear();

    /// <summary>Runs an operation as the main thread would and steps frames until it completes.</summary>
    public T Run<T>(Func<Task<T>> operation)
    {
        Task<T> task;
        using (Host.EnterMainContext())
        {
            task = operation();
        }

        PumpUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> operation)
    {
        Run(async () =>
        {
            await operation();
            return true;
        });
    }

    /// <summary>Calls a synchronous main-thread operation inside the main context.</summary>
    public void OnMain(Action action)
    {
        using (Host.EnterMainContext())
        {
            action();
        }
    }

    /// <summary>Steps frames (letting network work arrive between them) until the condition holds.</summary>
    public void PumpUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Guard;
        var started = Host.ManualClock.Elapsed;
        while (!condition())
        {
            // The guard passes in real time and on the host's clock: slow frames do not cut the program's timers short.
            if (DateTime.UtcNow > deadline && Host.ManualClock.Elapsed - started > Guard)
            {
                throw new TimeoutException("The awaited condition did not come true.");
            }

            Host.Step();
            if (!condition())
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Waits (stepping frames) for the server to record an entry.</summary>
    public T WaitForRecord<T>(Func<T, bool>? match = null) where T : StandInServer.Recording.RecordEntry
    {
        var wait = Server.Record.WaitForAsync(match, Guard);
        PumpUntil(() => wait.IsCompleted);
        return wait.GetAwaiter().GetResult();
    }

    /// <summary>Completes a server-side scenario call (a push) while frames keep running.</summary>
    public T Complete<T>(Task<T> push)
    {
        PumpUntil(() => push.IsCompleted);
        return push.GetAwaiter().GetResult();
    }

    /// <summary>A match on the server, joined by this client.</summary>
    public IMatch JoinNewMatch(Dictionary<string, string>? metadata = null)
    {
        var match = Server.Matches.Create("test");
        var joined = Run(() => Match.JoinTable(match.Id, metadata));
        return joined ?? throw new InvalidOperationException("The client could not join the match.");
    }

    public void Dispose()
    {
        try
        {
            if (Service.HasSocket)
            {
                Service.CloseSocketAsync().Wait(TimeSpan.FromSeconds(5));
            }
        }
        catch (Exception)
        {
            // The server goes away next anyway.
        }

        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Host.Dispose();
        MainThreadDispatcher.ResetForTests();
        _logScope.Dispose();
        try
        {
            Directory.Delete(ConfigFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A crash back-end that keeps what it was given.</summary>
    internal sealed class CrashRecorder : ICrashLog
    {
        private readonly ConcurrentQueue<string> _lines = new();

        public IReadOnlyList<string> Lines => _lines.ToArray();

        public Task Initialize() => Task.CompletedTask;

        public void Log(string message) => _lines.Enqueue(message);

        public void Log(Exception exception) => _lines.Enqueue(exception.ToString());

        public void SetUserId(string userId)
        {
        }
    }

    /// <summary>The platform log's lines, from any thread.</summary>
    internal sealed class LogLines : ILogLines
    {
        private readonly ConcurrentQueue<string> _errors = new();
        private readonly ConcurrentQueue<string> _warnings = new();
        private readonly ConcurrentQueue<string> _infos = new();

        public IReadOnlyList<string> Errors => _errors.ToArray();

        public IReadOnlyList<string> Warnings => _warnings.ToArray();

        public IReadOnlyList<string> Infos => _infos.ToArray();

        public void Info(string line) => _infos.Enqueue(line);

        public void Warning(string line) => _warnings.Enqueue(line);

        public void Error(string line) => _errors.Enqueue(line);
    }
}

/// <summary>A server clock that stands still.</summary>
internal sealed class PinnedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>A clock that moves only when the test moves it; client and server read the same one.</summary>
internal sealed class SteppedClock(DateTimeOffset start) : TimeProvider
{
    private long _ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public DateTime UtcDateTime() => GetUtcNow().UtcDateTime;

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
