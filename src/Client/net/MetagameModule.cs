using System.Globalization;
using System.Net.WebSockets;
using Google.Protobuf;
using Nakama;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.Services;
using Protocol;
using TexasHoldem.Utils;

/// <summary>
/// The one place that calls the game server's metagame remote calls, and the cache of what they return.
/// Every operation runs on the main thread; the awaited calls resume there through the engine's context.
/// </summary>
public partial class MetagameModule : IModule
{
    // Where each failure text goes, in order: C = crash log only; W+C = warning then crash log;
    // E+C = error then crash log.
    private enum FailureSinks { C, WC, EC }

    // The start-up coordinator owns the service and the crash log; until it exists the module reaches
    // them through these two lookups, read at call time because the service is created after the module.
    private readonly Func<NakamaService> _nakamaService;
    private readonly Func<CrashLogModule> _crashLogModule;

    public Metagame.Profile? playerProfile;
    public Metagame.GlobalInfo? globalInfo;
    public Metagame.ChallengeSets? challengeSets;
    public Metagame.Wallet? playerWallet;

    // The one reader of every reply: unknown members are skipped, unknown enumeration names fail the read.
    private ReplyReader? _jsonParser;

    public MetagameModule(Func<NakamaService> nakamaService, Func<CrashLogModule> crashLogModule)
    {
        _nakamaService = nakamaService;
        _crashLogModule = crashLogModule;
    }

    public bool IsInitialized { get; set; }

    private NakamaService Service => _nakamaService();

    private CrashLogModule CrashLog => _crashLogModule();

    /// <summary>Creates the shared reply reader and the challenge tables; a second call does nothing.</summary>
    public Task Initialize()
    {
        if (IsInitialized)
            return Task.CompletedTask;
        _jsonParser = new ReplyReader();
        DailyChallenges = new Dictionary<int, Metagame.Challenge>();
        WeeklyChallenges = new Dictionary<int, Metagame.Challenge>();
        IsInitialized = true;
        return Task.CompletedTask;
    }

    // ---- the call family -------------------------------------------------------------------------

    private static string IdText(Metagame.RpcId id) => ((int)id).ToString(CultureInfo.InvariantCulture);

    private static string IdText(Api.RpcId id) => ((int)id).ToString(CultureInfo.InvariantCulture);

    private static string PayloadText(IMessage request) => ProtoJson.Write(request);

    /// <summary>HTTPS remote call with the current session; no payload when none.</summary>
    private Task<string> CallHttpsAsync(string id, IMessage? request) => CallHttpsAsync(Service.Session, id, request);

    /// <summary>
    /// HTTPS remote call with exactly the given session: an absent one fails in the client, it never falls back to
    /// the current session (which would answer for the wrong account).
    /// </summary>
    private async Task<string> CallHttpsAsync(ISession? session, string id, IMessage? request)
    {
        var service = Service;
        var client = service.Client;
        var payload = request == null ? null : PayloadText(request);
        IApiRpc reply = await service.Calls.Start(() => payload == null ? client.RpcAsync(session, id) : client.RpcAsync(session, id, payload));
        OnCallAnswered?.Invoke();
        return reply.Payload;
    }

    /// <summary>A remote call got the server's answer (the connection works); raised where the call resumes.</summary>
    public event Action? OnCallAnswered;

    /// <summary>Socket remote call; the socket is neither opened nor checked here.</summary>
    private async Task<string> CallSocketAsync(string id, IMessage? request)
    {
        var service = Service;
        var socket = service.Socket;
        var payload = request == null ? null : PayloadText(request);
        var reply = await service.Calls.Start(() => socket.RpcAsync(id, payload));
        OnCallAnswered?.Invoke();
        return reply.Payload;
    }

    /// <summary>
    /// Socket remote call whose reply is read off the main thread, where the library hands it over; a reply that
    /// cannot be read fails the call on the caller's side, after <see cref="OnCallAnswered"/>, as a read there would.
    /// </summary>
    private async Task<T> CallSocketAsync<T>(string id, IMessage? request) where T : IMessage<T>, new()
    {
        var reader = _jsonParser;
        var service = Service;
        var socket = service.Socket;
        var payload = request == null ? null : PayloadText(request);
        var (message, error) = await service.Calls.Start(async () =>
        {
            var reply = await socket.RpcAsync(id, payload).ConfigureAwait(false);
            return Read<T>(reader, reply.Payload);
        });
        OnCallAnswered?.Invoke();
        error?.Throw();
        return message!;
    }

    /// <summary>As <see cref="CallSocketAsync{T}"/>, over HTTPS with the current session.</summary>
    private async Task<T> CallHttpsAsync<T>(string id, IMessage? request) where T : IMessage<T>, new()
    {
        var reader = _jsonParser;
        var service = Service;
        var client = service.Client;
        var session = service.Session;
        var payload = request == null ? null : PayloadText(request);
        var (message, error) = await service.Calls.Start(async () =>
        {
            var reply = payload == null
                ? await client.RpcAsync(session, id).ConfigureAwait(false)
                : await client.RpcAsync(session, id, payload).ConfigureAwait(false);
            return Read<T>(reader, reply.Payload);
        });
        OnCallAnswered?.Invoke();
        error?.Throw();
        return message!;
    }

    private static (T? Message, System.Runtime.ExceptionServices.ExceptionDispatchInfo? Error) Read<T>(ReplyReader? reader, string? payload)
        where T : IMessage<T>, new()
    {
        try
        {
            if (reader == null)
                throw new InvalidOperationException("MetagameModule is used before Initialize.");
            return (reader.Read<T>(payload), null);
        }
        catch (Exception e)
        {
            return (default, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e));
        }
    }

    private T Parse<T>(string? payload) where T : IMessage<T>, new()
    {
        if (_jsonParser == null)
            throw new InvalidOperationException("MetagameModule is used before Initialize.");
        return _jsonParser.Read<T>(payload);
    }

    private sealed class ReplyReader
    {
        public T Read<T>(string? json) where T : IMessage<T>, new() => ProtoJson.Read<T>(json!);
    }

    /// <summary>
    /// The game server's own refusal. Over HTTPS it is the client's ApiResponseException; the socket
    /// delivers the server's error envelope as a WebSocketException.
    /// </summary>
    private static bool IsServerError(Exception e) => e is ApiResponseException or WebSocketException;

    private void LogFailure(FailureSinks sinks, string text)
    {
        switch (sinks)
        {
            case FailureSinks.WC:
                PlatformLog.Warning(text);
                break;
            case FailureSinks.EC:
                PlatformLog.Error(text);
                break;
        }
        CrashLog.Log(text);
    }

    /// <summary>A call whose reply is not read: true when it completed, false after the logged failure.</summary>
    private async Task<bool> SendAsync(Func<Task<string>> call, FailureSinks sinks, string failureText)
    {
        try
        {
            await call();
            return true;
        }
        catch (Exception e)
        {
            LogFailure(sinks, failureText + e);
            return false;
        }
    }

    /// <summary>A call whose reply is read and turned into the result; none after the logged failure.</summary>
    private async Task<TResult?> FetchAsync<TReply, TResult>(
        Func<Task<string>> call, Func<TReply, TResult?> result, FailureSinks sinks, string failureText)
        where TReply : IMessage<TReply>, new()
        where TResult : class
    {
        try
        {
            var reply = Parse<TReply>(await call());
            return result(reply);
        }
        catch (Exception e)
        {
            LastRefusal = IsServerError(e) ? e.Message : null;
            LogFailure(sinks, failureText + e);
            return null;
        }
    }

    /// <summary>The game server's own words for the last fetch it refused (none when the call failed on the way).</summary>
    public string? LastRefusal { get; private set; }
}
