using Nakama;
using StandInServer;
using StandInServer.Recording;

namespace StandInServer.Tests;

/// <summary>A stand-in server on a free port with the real client library configured as the client uses it.</summary>
internal sealed class Harness : IAsyncDisposable
{
    private readonly List<ISocket> _sockets = [];

    private Harness(StandInGameServer server)
    {
        Server = server;
        Client = new Client("http", "127.0.0.1", server.Port, server.ServerKey, HttpRequestAdapter.WithGzip(), autoRefreshSession: false)
        {
            GlobalRetryConfiguration = null,
        };
    }

    public StandInGameServer Server { get; }
    public IClient Client { get; }

    public static async Task<Harness> StartAsync(bool defaultWorld = false, TimeSpan? tokenLifetime = null, TimeProvider? clock = null,
        Action<string>? log = null, bool loginOfferPopUp = false) =>
        new(await StandInGameServer.StartAsync(new StandInOptions
        {
            Record = true,
            Port = 0,
            Seed = 7,
            ServerKey = "testkey",
            DefaultWorld = defaultWorld,
            TokenLifetime = tokenLifetime ?? TimeSpan.FromDays(7),
            Clock = clock ?? TimeProvider.System,
            Log = log,
            LoginOfferPopUp = loginOfferPopUp,
        }));

    public static string DeviceId(string name) => "device-" + name + "-0000";

    public Task<ISession> SignInAsync(string name) =>
        Client.AuthenticateDeviceAsync(DeviceId(name), null, true, new Dictionary<string, string> { ["device_os"] = "ANDROID" });

    /// <summary>
    /// A connected socket with a short send timeout, so a missing reply fails fast. Returns once the server holds
    /// the connection too: the client's connect ends with the upgrade reply, before the server has registered the
    /// socket, and a push sent in between reaches nobody.
    /// </summary>
    public async Task<ISocket> ConnectAsync(ISession session, int sendTimeoutSec = 5)
    {
        var earlier = new HashSet<RecordEntry>(Server.Record.OfType<SocketConnected>(), ReferenceEqualityComparer.Instance);
        var socket = new Socket("http", "127.0.0.1", Server.Port, new WebSocketAdapter(maxMessageReadSize: 1 << 20), sendTimeoutSec);
        await socket.ConnectAsync(session, true, 5);
        _sockets.Add(socket);
        await Server.Record.WaitForAsync<SocketConnected>(c => c.UserId == session.UserId && !earlier.Contains(c));
        return socket;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var s in _sockets)
        {
            try { await s.CloseAsync(); }
            catch (Exception) { /* already closed */ }
        }
        await Server.DisposeAsync();
    }
}

internal static class TaskExtensions
{
    /// <summary>Guards a wait for a client event; a healthy run never reaches the limit.</summary>
    public static Task<T> Within<T>(this Task<T> task, int seconds = 5) => task.WaitAsync(TimeSpan.FromSeconds(seconds));

    public static Task Within(this Task task, int seconds = 5) => task.WaitAsync(TimeSpan.FromSeconds(seconds));
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
