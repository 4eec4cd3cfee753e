using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Google.Protobuf;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StandInServer.Accounts;
using StandInServer.Auth;
using StandInServer.Core;
using StandInServer.Http;
using StandInServer.Persistence;
using StandInServer.Realtime;
using StandInServer.Recording;
using StandInServer.Rpc;
using StandInServer.Social;
using StandInServer.World;

namespace StandInServer;

/// <summary>
/// A stand-in for the game server: its HTTP API and realtime socket on loopback, close enough for the real client
/// library, with a scenario API for tests and a default world for local play.
/// </summary>
public sealed class StandInGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Lock _faultGate = new();
    private readonly FaultScript _httpFaults = new();
    private readonly FaultScript _socketFaults = new();
    private TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _stallHttp;
    private bool _stallSocket;
    private string? _stallSocketKind;
    private int _refuseConnects;
    private int _disposed;
    private WorldSaver? _saver;
    private readonly CancellationTokenSource _stopping = new();

    private StandInGameServer(StandInOptions options, WebApplication app)
    {
        Options = options;
        _app = app;
        State = new ServerState(options.Seed, options.Clock);
        Tokens = new TokenService(options.Clock, options.TokenLifetime, options.RefreshTokenLifetime);
        Record = new ServerRecord(options.Clock, options.Record);
        Rpc = new RpcRegistry(options.Clock);
        Accounts = new AccountStore(State);
        Connections = new ConnectionHub(State);
        Matches = new MatchRegistry(State);
        Notifications = new NotificationStore(State, Connections);
        Chat = new ChatStore(State);
        Groups = new GroupStore(State, Accounts, Chat, Notifications);
        Friends = new FriendStore(State, Accounts, Notifications);
        Leaderboards = new LeaderboardStore(State, Accounts);
    }

    public StandInOptions Options { get; }

    /// <summary>Cancelled when the server is being disposed (world timers stop on it).</summary>
    public CancellationToken Stopping => _stopping.Token;

    /// <summary>The loopback port the server listens on.</summary>
    public int Port { get; private set; }

    /// <summary>The loopback address the server listens on, as clients name it ("127.0.0.1", "::1").</summary>
    public string Host { get; private set; } = "127.0.0.1";

    /// <summary>The server's base address, an IPv6 address in brackets ("http://[::1]:7350").</summary>
    public string Url => "http://" + (Host.Contains(':') ? "[" + Host + "]" : Host) + ":" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The loopback address a host names, or null when it is not a loopback address.</summary>
    public static IPAddress? LoopbackAddress(string? host)
    {
        var text = host?.Trim() ?? "";
        if (text.StartsWith('[') && text.EndsWith(']')) text = text[1..^1];
        if (string.Equals(text, "localhost", StringComparison.OrdinalIgnoreCase)) return IPAddress.Loopback;
        return IPAddress.TryParse(text, out var address) && IPAddress.IsLoopback(address) ? address : null;
    }

    public string ServerKey => Options.ServerKey;

    public ServerState State { get; }
    public AccountStore Accounts { get; }
    public RpcRegistry Rpc { get; }
    public ServerRecord Record { get; }
    public ConnectionHub Connections { get; }
    public MatchRegistry Matches { get; }
    public NotificationStore Notifications { get; }
    public ChatStore Chat { get; }
    public GroupStore Groups { get; }
    public FriendStore Friends { get; }
    public LeaderboardStore Leaderboards { get; }

    /// <summary>The default world, when the options asked for it.</summary>
    public DefaultWorld? World { get; private set; }

    internal TokenService Tokens { get; }

    /// <summary>The file the world is kept in, when the options name a folder for it and the file is usable.</summary>
    public string? WorldFilePath { get; private set; }

    /// <summary>
    /// Set when the kept world was damaged and this run started a fresh one: the path the old file was moved to,
    /// or an empty text when it could not be moved (the player is told either way).
    /// </summary>
    public string? DamagedWorldKeptAs { get; private set; }

    public static Task<StandInGameServer> StartAsync(StandInOptions? options = null, CancellationToken cancel = default) =>
        StartAsync(options ?? new StandInOptions(), readWorld: true, cancel);

    /// <summary>Writes the kept world now (it is also written after changes and at the stop); false when that failed, which is logged.</summary>
    public bool SaveWorld() => _saver?.SaveNow() ?? false;

    /// <summary>Something the kept world holds has changed outside a request (a buy-in, a finished hand).</summary>
    internal void WorldChanged() => _saver?.Changed();

    /// <summary>Writes the kept world now when a wallet changed since it was last written; true when nothing is left unkept.</summary>
    internal bool KeepMoney() => _saver?.KeepMoney() ?? true;

    private static async Task<StandInGameServer> StartAsync(StandInOptions options, bool readWorld, CancellationToken cancel, string? damagedKeptAs = null)
    {
        if (options.Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "Port must be 0-65535.");
        if (string.IsNullOrEmpty(options.ServerKey)) throw new ArgumentException("A server key is required.", nameof(options));
        var address = LoopbackAddress(options.Host)
            ?? throw new ArgumentException($"The stand-in listens on a loopback address only, not on '{options.Host}'.", nameof(options));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(StandInGameServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(address, options.Port);
        });
        var app = builder.Build();
        var server = new StandInGameServer(options, app);
        server.Configure();
        WorldFile? worldFile = null;
        if (options.WorldFolder is { } folder)
        {
            var worldLog = options.WorldLog ?? (line => Console.Error.WriteLine("[warn] " + line));
            worldFile = new WorldFile(folder, worldLog);
            var held = worldFile.TryHold();
            if (held) worldFile.CleanStaleTemporaries();
            var writable = true;
            var kept = readWorld ? worldFile.Read(out writable) : null;
            writable &= held;
            if (kept is not null)
            {
                try
                {
                    WorldSnapshot.Restore(server, kept);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Half replaced: the world starts again from scratch, without the file.
                    var keptAs = worldFile.MoveAside(e.Message);
                    worldFile.Release();
                    await app.DisposeAsync().ConfigureAwait(false);
                    return await StartAsync(options, readWorld: false, cancel, keptAs ?? string.Empty).ConfigureAwait(false);
                }
            }
            server.DamagedWorldKeptAs = damagedKeptAs ?? worldFile.DamagedKeptAs;
            if (writable)
            {
                server.WorldFilePath = worldFile.FilePath;
                server._saver = new WorldSaver(server, worldFile, worldLog);
            }
            else
            {
                worldFile.Release();
            }
        }
        await app.StartAsync(cancel).ConfigureAwait(false);
        server._saver?.Start();
        var listening = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(listening).Port;
        server.Host = address.ToString();
        return server;
    }

    /// <summary>
    /// Sets the lifetimes of the session and refresh tokens issued from now on (the game server's defaults are 60 s
    /// and 3600 s), so a session can run out while a client uses it. Tokens already issued keep theirs.
    /// </summary>
    public void SetTokenLifetimes(TimeSpan session, TimeSpan refresh) => Tokens.SetLifetimes(session, refresh);

    /// <summary>A session token for an account, as authentication would give it (for scenarios).</summary>
    public string IssueSessionToken(string userId, IReadOnlyDictionary<string, string>? vars = null) =>
        Tokens.IssueSession(userId, Accounts.Get(userId).Username, vars);

    /// <summary>
    /// Pushes a match state to the members of a match (or to one of them), with the message's proto3 JSON as data,
    /// as the client's protocol reads it. Completes with the number of sockets written to.
    /// </summary>
    public Task<int> PushMatchStateAsync(string matchId, long opCode, IMessage state, string? toUserId = null, string? senderUserId = null) =>
        PushMatchStateAsync(matchId, opCode, Encoding.UTF8.GetBytes(JsonFormatter.Default.Format(state)), toUserId, senderUserId);

    public Task<int> PushMatchStateAsync(string matchId, long opCode, string data, string? toUserId = null, string? senderUserId = null) =>
        PushMatchStateAsync(matchId, opCode, Encoding.UTF8.GetBytes(data), toUserId, senderUserId);

    public async Task<int> PushMatchStateAsync(string matchId, long opCode, byte[] data, string? toUserId = null, string? senderUserId = null)
    {
        var match = Matches.Find(matchId) ?? throw new InvalidOperationException("No match " + matchId + ".");
        var payload = new JsonObject
        {
            ["match_id"] = matchId,
            ["op_code"] = opCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["data"] = Convert.ToBase64String(data),
            ["reliable"] = true,
        };
        if (senderUserId is not null)
        {
            var sender = Matches.MembersOf(matchId).FirstOrDefault(m => m.UserId == senderUserId);
            payload["presence"] = sender is null
                ? Wire.Presence(senderUserId, "", Accounts.Find(senderUserId)?.Username ?? "")
                : MatchRegistry.PresenceOf(sender);
        }
        var envelope = new JsonObject { ["match_data"] = payload };
        var targets = Matches.ConnectionsOf(match, toUserId);
        var results = await Task.WhenAll(targets.Select(c => c.SendAsync((JsonObject)envelope.DeepClone()))).ConfigureAwait(false);
        return results.Count(r => r);
    }

    /// <summary>Pushes a match state to one user in the match they joined last (0 when they are in none).</summary>
    public Task<int> PushMatchStateToUserAsync(string userId, long opCode, IMessage state, string? senderUserId = null)
    {
        var match = Matches.OfUser(userId);
        return match is null ? Task.FromResult(0) : PushMatchStateAsync(match.Id, opCode, state, userId, senderUserId);
    }

    /// <summary>Sends a notification (stored when persistent) to a user; completes once pushed to their open sockets.</summary>
    public Task<Notification> PushNotificationAsync(string userId, int code, string content, string subject = "", bool persistent = true, string senderId = "") =>
        Notifications.SendAsync(userId, code, content, subject, persistent, senderId);

    /// <summary>As above, with the message's proto3 JSON as content.</summary>
    public Task<Notification> PushNotificationAsync(string userId, int code, IMessage content, string subject = "", bool persistent = true, string senderId = "") =>
        Notifications.SendAsync(userId, code, JsonFormatter.Default.Format(content), subject, persistent, senderId);

    /// <summary>Writes a channel message (a group id stands for its channel) and pushes it to every member socket.</summary>
    public Task<ChatMessage> PushChannelMessageAsync(string channelOrGroupId, int code, string content, string senderUserId = "", bool persistent = true)
    {
        var channelId = channelOrGroupId.Contains('.') ? channelOrGroupId : ChatStore.GroupChannelId(channelOrGroupId);
        var username = senderUserId == "" ? "" : Accounts.Find(senderUserId)?.Username ?? "";
        return Chat.WriteAsync(channelId, code, content, senderUserId, username, persistent);
    }

    /// <summary>Cuts the sockets of one user (or all) without a close handshake; the client sees them closed.</summary>
    public int DropConnections(string? userId = null)
    {
        var targets = userId is null ? Connections.All : Connections.ForUser(userId);
        foreach (var c in targets) c.Abort();
        return targets.Count;
    }

    /// <summary>Answers the next <paramref name="count"/> socket connects with 503 instead of upgrading.</summary>
    public void RefuseNextConnects(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Interlocked.Exchange(ref _refuseConnects, count);
    }

    /// <summary>
    /// Keeps receiving and recording, but holds every reply (HTTP answers, socket replies to requests) until
    /// <see cref="ReleaseStalledReplies"/>. Pushes are not held.
    /// </summary>
    public void StallReplies(bool http = true, bool socket = true)
    {
        lock (_faultGate)
        {
            _stallHttp = http;
            _stallSocket = socket;
            _stallSocketKind = null;
        }
    }

    /// <summary>As <see cref="StallReplies"/> for the socket's replies to one envelope kind only ("match_join", ...).</summary>
    public void StallSocketReplies(string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        lock (_faultGate)
        {
            _stallSocket = true;
            _stallSocketKind = kind;
        }
    }

    /// <summary>
    /// Answers the next <paramref name="count"/> calls of an HTTP route with an error of that gRPC code (and its
    /// HTTP status). The route is the template an <see cref="ApiCallReceived"/> names, for example
    /// ("DELETE", "v2/notification") or ("POST", "v2/group/{id}/kick"). The calls are still recorded.
    /// </summary>
    public void FailNextHttp(string method, string route, GrpcCode code, string message, int count = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (code == GrpcCode.Ok) throw new ArgumentException("A failure needs a code other than Ok.", nameof(code));
        _httpFaults.Add(HttpRouter.FaultKey(method, route), (int)code, message, count);
    }

    /// <summary>
    /// Answers the next <paramref name="count"/> socket envelopes of a kind ("rpc", "match_join", "match_leave",
    /// "match_data_send", "channel_join", "channel_leave", "channel_message_send") with a realtime error of that
    /// code (3 bad input, 4 match not found, 5 match join rejected, 6 function not found, 7 function exception).
    /// The envelopes are still recorded and change nothing.
    /// </summary>
    public void FailNextSocket(string kind, int code, string message, int count = 1) => _socketFaults.Add(kind, code, message, count);

    /// <summary>Drops every scripted HTTP and socket failure not used yet.</summary>
    public void ClearScriptedFailures()
    {
        _httpFaults.Clear();
        _socketFaults.Clear();
    }

    internal (int Code, string Message)? TakeSocketFault(string kind) => _socketFaults.Take(kind);

    public void ReleaseStalledReplies()
    {
        TaskCompletionSource release;
        lock (_faultGate)
        {
            _stallHttp = _stallSocket = false;
            _stallSocketKind = null;
            release = _release;
            _release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        release.TrySetResult();
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stopping.Cancel();
        ReleaseStalledReplies();
        foreach (var c in Connections.All) c.Abort();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await _app.StopAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopped hard after the grace period.
        }
        await _app.DisposeAsync().ConfigureAwait(false);
        // After the last request: the players still seated leave their tables, then the world is kept as it is left.
        if (_saver is not null)
        {
            if (World is not null) Tables.TableWorld.Of(this).StandEveryoneUp();
            await _saver.DisposeAsync().ConfigureAwait(false);
        }
    }

    internal Task WaitIfStalledAsync(bool socket, string? kind = null)
    {
        lock (_faultGate)
        {
            var stalled = socket ? _stallSocket && (_stallSocketKind is null || _stallSocketKind == kind) : _stallHttp;
            return stalled ? _release.Task : Task.CompletedTask;
        }
    }

    internal bool TakeRefusal()
    {
        while (true)
        {
            var left = Volatile.Read(ref _refuseConnects);
            if (left <= 0) return false;
            if (Interlocked.CompareExchange(ref _refuseConnects, left - 1, left) == left) return true;
        }
    }

    private void Configure()
    {
        var router = new HttpRouter(Tokens, Options.ServerKey, socket => WaitIfStalledAsync(socket), Record, _httpFaults);
        AccountApi.Map(router, this);
        SocialApi.Map(router, this);
        var realtime = new RealtimeEndpoint(this);

        if (Options.WorldFolder is not null)
        {
            // A handled request may have changed the kept world (socket calls signal through the remote calls).
            _app.Use(async (ctx, next) =>
            {
                await next(ctx).ConfigureAwait(false);
                _saver?.Changed();
            });
            Rpc.Called = () => _saver?.Changed();
            Rpc.Keep = () => _saver?.KeepMoney() ?? true;
        }

        _app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        var log = Options.Log;
        if (log is not null) _app.Use(next => ctx => RequestLog.RunAsync(ctx, next, log));
        _app.Run(ctx => ctx.Request.Path == "/ws" ? realtime.HandleAsync(ctx) : router.HandleAsync(ctx));

        if (Options.DefaultWorld) World = DefaultWorld.Install(this);
    }
}
