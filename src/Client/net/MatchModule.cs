using System.Globalization;
using Google.Protobuf;
using Nakama;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.Services;
using Protocol;
using TexasHoldem.Interfaces;
using TexasHoldem.Utils;

/// <summary>
/// The realtime client of the game server. It owns no connection: it uses the socket, client and session of
/// <see cref="NakamaService"/>. Match-making and seating, the table stream by opcode, the player's decisions,
/// server notifications and the club chat channel. Socket callbacks only pick a step and hand it to the main
/// thread; every parse, state change and event happens there, in arrival order.
/// </summary>
public partial class MatchModule : IModule, IBindable
{
    private readonly Func<NakamaService?> _nakamaService;
    private readonly CrashLogModule? _crashLog;

    private string? _matchId;
    private IMatch? _currentMatch;
    private List<IUserPresence>? _players;

    /// <param name="nakamaService">The coordinator's game-server link; null once the coordinator is gone.</param>
    /// <param name="crashLog">The crash-log sink; the registered <see cref="CrashLogModule.Current"/> when none is given.</param>
    public MatchModule(Func<NakamaService?> nakamaService, CrashLogModule? crashLog = null)
    {
        _nakamaService = nakamaService ?? throw new ArgumentNullException(nameof(nakamaService));
        _crashLog = crashLog;
    }

    /// <summary>Match-making gave a match: match id, the request's table mode, the join metadata.</summary>
    public event Action<string, Api.TableMode, Dictionary<string, string>?>? OnFindTableSuccess;

    public event Action? OnFindTableFailed;

    public event Action? OnTableLeftSuccess;

    public event Action? OnTableLeftFailed;

    public bool IsBinded { get; private set; }

    /// <summary>
    /// Once: starts listing the stored notifications, then attaches the presence, match-state, notification and
    /// channel-message handlers to the socket. The socket is reconnected in place, so they stay attached.
    /// </summary>
    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        var socket = RequireService().Socket;
        ListNotifications();
        socket.ReceivedMatchPresence += Socket_ReceivedMatchPresence;
        socket.ReceivedMatchState += Socket_ReceivedMatchState;
        socket.ReceivedNotification += Socket_ReceivedNotification;
        socket.ReceivedChannelMessage += OnReceivedMessage;
        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        var service = _nakamaService();
        if (service is { HasSocket: true })
        {
            var socket = service.Socket;
            socket.ReceivedMatchPresence -= Socket_ReceivedMatchPresence;
            socket.ReceivedMatchState -= Socket_ReceivedMatchState;
            socket.ReceivedNotification -= Socket_ReceivedNotification;
            socket.ReceivedChannelMessage -= OnReceivedMessage;
        }

        IsBinded = false;
    }

    /// <summary>
    /// Asks the server for a table (remote call "2" over the socket). Returns the first offered match id, or the
    /// empty text after any failure (<see cref="OnFindTableFailed"/> raised).
    /// </summary>
    public async Task<string> FindTable(Api.UpsertMatchRequest? request, Dictionary<string, string>? metadata)
    {
        if (request == null)
        {
            Debugger.LogError("Match Request is null!", DebugType.Info, false);
            return string.Empty;
        }

        string matchId;
        try
        {
            var rpcId = ((int)Api.RpcId.RtUpsertMatch).ToString(CultureInfo.InvariantCulture);
            var service = RequireService();
            var socket = service.Socket;
            var payload = ProtoJson.Write(request);
            var reply = await service.Calls.Start(() => socket.RpcAsync(rpcId, payload));
            var response = Parse<Api.UpsertMatchResponse>(reply?.Payload ?? string.Empty);
            if (response.MatchInvites.Count == 0)
            {
                throw new InvalidOperationException("The match-making reply offers no match.");
            }

            matchId = response.MatchInvites[0];
        }
        catch (Exception e)
        {
            CrashLog("Finding table failed: " + e);
            PlatformLog.Info("Finding table failed ( " + e.Message + " )");
            OnFindTableFailed?.Invoke();
            return string.Empty;
        }

        _matchId = matchId;
        OnFindTableSuccess?.Invoke(matchId, request.TableMode, metadata);
        return matchId;
    }

    /// <summary>Joins the realtime match with the join metadata; null after any failure (crash-logged).</summary>
    public async Task<IMatch?> JoinTable(string matchId, Dictionary<string, string>? metadata)
    {
        _players = [];
        _tableMatchId = matchId;
        try
        {
            Bind();
            var service = RequireService();
            var socket = service.Socket;
            var match = await service.Calls.Start(() => socket.JoinMatchAsync(matchId, metadata));
            _currentMatch = match;
            return match;
        }
        catch (Exception e)
        {
            CrashLog("Failed to join table: " + e);
            return null;
        }
    }

    /// <summary>Leaves the current match (not awaited); raises <see cref="OnTableLeftSuccess"/> or <see cref="OnTableLeftFailed"/>.</summary>
    public void LeaveTable()
    {
        // From the leave on, whatever the left table still sends is dropped.
        _tableMatchId = null;
        _ = LeaveTableAsync();
    }

    /// <summary>Sends the message's JSON as match state with the opcode (not awaited).</summary>
    public void SendMatchMessage(Api.OpCode opCode, IMessage message)
    {
        StartSend(opCode, message);
    }

    /// <summary>Sends match state with the opcode and an empty body (not awaited).</summary>
    public void SendMatchMessageOnlyOpCode(Api.OpCode opCode)
    {
        StartSend(opCode, null);
    }

    public string? GetMatchId() => _matchId;

    public IMatch? GetCurrentMatch() => _currentMatch;

    public List<IUserPresence>? GetPlayers() => _players;

    private async Task LeaveTableAsync()
    {
        try
        {
            var match = _currentMatch ?? throw new InvalidOperationException("No match has been joined.");
            var service = RequireService();
            var socket = service.Socket;
            await service.Calls.Start(() => socket.LeaveMatchAsync(match));
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.Info, false);
            OnTableLeftFailed?.Invoke();
            return;
        }

        OnTableLeftSuccess?.Invoke();
    }

    // The text is made here, in the caller's frame; the send and its end are the calls' thread's, and only a
    // failure comes back to the main thread to be logged.
    private void StartSend(Api.OpCode opCode, IMessage? message)
    {
        try
        {
            var match = _currentMatch ?? throw new InvalidOperationException("No match has been joined.");
            var service = RequireService();
            var socket = service.Socket;
            var text = message == null ? string.Empty : ProtoJson.Write(message);
            var matchId = match.Id;
            service.Calls.Start(() => SendMatchStateAsync(socket, matchId, opCode, text));
        }
        catch (Exception e)
        {
            SendFailed(e);
        }
    }

    private async Task SendMatchStateAsync(ISocket socket, string matchId, Api.OpCode opCode, string text)
    {
        try
        {
            await socket.SendMatchStateAsync(matchId, (long)opCode, text).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            MainThreadHandoff.Enqueue(() => SendFailed(e));
        }
    }

    private void SendFailed(Exception e)
    {
        CrashLog("Sending match message failed: " + e);
        Debugger.LogError("Send match message failed: " + e.Message, DebugType.Info, false);
    }

    // Socket thread: hand the change to the main thread, where _players lives.
    private void Socket_ReceivedMatchPresence(IMatchPresenceEvent presenceEvent)
    {
        MainThreadHandoff.Enqueue(() => ApplyPresence(presenceEvent));
    }

    internal void ApplyPresence(IMatchPresenceEvent presenceEvent)
    {
        _players ??= [];
        foreach (var joining in presenceEvent.Joins ?? [])
        {
            if (!_players.Exists(p => p.UserId == joining.UserId))
            {
                _players.Add(joining);
            }
        }

        foreach (var leaving in presenceEvent.Leaves ?? [])
        {
            var index = _players.FindIndex(p => p.SessionId == leaving.SessionId && p.UserId == leaving.UserId);
            if (index >= 0)
            {
                _players.RemoveAt(index);
            }
        }
    }

    // Every payload is read leniently (members the schema lacks are skipped) but an enum name the schema
    // lacks fails the read.
    private static T Parse<T>(string json) where T : IMessage<T>, new()
    {
        return ProtoJson.Read<T>(json);
    }

    private NakamaService RequireService()
    {
        return _nakamaService() ?? throw new InvalidOperationException("The game-server link is gone.");
    }

    private void CrashLog(string text)
    {
        (_crashLog ?? CrashLogModule.Current).Log(text);
    }
}
