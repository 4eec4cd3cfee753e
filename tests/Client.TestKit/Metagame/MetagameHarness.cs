using Client.Tests.Shell;
using System.Diagnostics;
using Engine;
using Nakama;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.Services;
using StandInServer;
using StandInServer.Rpc;
using TexasHoldem.Utils;

namespace Client.Tests.MetagameCalls;

/// <summary>
/// A signed-in client against a fresh stand-in server: the headless host (main thread), the game-server
/// link, the metagame module, and every log line and crash-log forward in the order they were written.
/// </summary>
internal sealed class MetagameHarness : IDisposable, ILogLines, ICrashLog
{
    private readonly IDisposable _logScope;
    private readonly CrashLogModule _previousCrashLog;

    private MetagameHarness(StandInGameServer server, Client.Tests.Shell.SharedClock clock)
    {
        Server = server;
        Host = new HeadlessHost(new GameHostOptions { Clock = clock.Clock });
        Host.AddSystem(clock);
        _logScope = PlatformLog.Redirect(this);
        _previousCrashLog = CrashLogModule.Current;
        CrashLog = new CrashLogModule();
        CrashLog.Initialize([this]);
        CrashLogModule.Current = CrashLog;
        Nakama = new NakamaService(() => new GameServerEndpoint(server.Host, server.Port, server.ServerKey, "http"),
            Host.Preferences, Host.Device, CrashLog);
        Module = new MetagameModule(() => Nakama, () => CrashLog);
    }

    public StandInGameServer Server { get; }
    public HeadlessHost Host { get; }
    public NakamaService Nakama { get; }
    public CrashLogModule CrashLog { get; }
    public MetagameModule Module { get; }

    /// <summary>(sink, text) in writing order; sinks are "info", "warning", "error" and "crash".</summary>
    public List<(string Sink, string Text)> Lines { get; } = [];

    public string UserId => Nakama.Session!.UserId;

    /// <summary>A second account's session, for the calls made on behalf of another account.</summary>
    public ISession? OtherSession { get; set; }

    /// <summary>Starts a server, signs a device in, connects the socket and initialises the module.</summary>
    public static MetagameHarness Start()
    {
        // One clock for both sides: reply delays and world timers move with the host's frames.
        var clock = new Client.Tests.Shell.SharedClock();
        var server = StandInGameServer.StartAsync(new StandInOptions { Record = true, Port = 0, ServerKey = "testkey", Clock = clock })
            .GetAwaiter().GetResult();
        var harness = new MetagameHarness(server, clock);
        harness.Run(async () =>
        {
            await harness.Nakama.Initialize();
            var response = await harness.Nakama.ConnectAsync(NakamaService.GetDeviceInfo(harness.Host.Device));
            Assert.True(response != AuthenticationResponse.Error,
                "Sign-in failed: " + string.Join(" | ", harness.Lines.Select(l => l.Sink + ": " + l.Text)));
            await harness.Module.Initialize();
            return true;
        });
        harness.Lines.Clear();
        return harness;
    }

    /// <summary>Starts the work on the main thread and runs frames (in real time) until it completes.</summary>
    public T Run<T>(Func<Task<T>> start)
    {
        var task = Host.OnMain(start);
        var clock = Stopwatch.StartNew();
        var started = Host.ManualClock.Elapsed;
        while (!task.IsCompleted)
        {
            // The limit passes in real time and on the shared clock: slow frames do not cut the program's timers short.
            if (clock.Elapsed > TimeSpan.FromSeconds(20) && Host.ManualClock.Elapsed - started > TimeSpan.FromSeconds(20))
                throw new TimeoutException("The call did not complete.");
            Host.Step();
            if (!task.IsCompleted)
                Thread.Sleep(1);
        }
        return task.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> start) => Run(async () =>
    {
        await start();
        return true;
    });

    /// <summary>Runs frames until the condition holds (work that nobody awaits); the condition runs as frame code.</summary>
    public void RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        var started = Host.ManualClock.Elapsed;
        while (!Host.OnMain(condition))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20) && Host.ManualClock.Elapsed - started > TimeSpan.FromSeconds(20))
                throw new TimeoutException("The condition did not come true.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Reply(string id, RpcReply reply) => Server.Rpc.Register(id, reply);

    public void Reply(string id, Google.Protobuf.IMessage message) => Server.Rpc.Register(id, RpcReply.Ok(message));

    /// <summary>A session of another account, as a social sign-in to an owned identity would give it.</summary>
    public ISession OtherAccountSession()
    {
        var other = Server.Accounts.Create(deviceId: "other-device-" + Guid.NewGuid().ToString("N"));
        return Session.Restore(Server.IssueSessionToken(other.Id));
    }

    public void Dispose()
    {
        try
        {
            if (Nakama.HasSocket)
                Run(async () =>
                {
                    await Nakama.CloseSocketAsync();
                    return true;
                });
        }
        catch (Exception)
        {
            // Closing is best effort; the server goes away next.
        }
        Host.Dispose();
        _logScope.Dispose();
        CrashLogModule.Current = _previousCrashLog;
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    // Lines may come from the library's threads; the list is read on the test thread.
    private void Add(string sink, string text)
    {
        lock (Lines)
            Lines.Add((sink, text));
    }

    void ILogLines.Info(string line) => Add("info", line);

    void ILogLines.Warning(string line) => Add("warning", line);

    void ILogLines.Error(string line) => Add("error", line);

    Task ICrashLog.Initialize() => Task.CompletedTask;

    void ICrashLog.Log(string message) => Add("crash", message);

    void ICrashLog.Log(Exception exception) => Add("crash", exception.ToString());

    void ICrashLog.SetUserId(string userId)
    {
    }
}
