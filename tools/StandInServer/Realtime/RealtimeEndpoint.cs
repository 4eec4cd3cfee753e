/*
 * Runs a client's socket from the upgrade to the close with three tasks: the receive loop in
 * HandleAsync puts each text in an inbox, ProcessAsync takes them out in order and answers them,
 * and the send loop writes what was queued. ProcessAsync dispatches on the envelope's kind and
 * turns a thrown failure into an error reply. A handler can leave work in Pending to run once its
 * reply is queued. Connections, match members and channel members live in the server's stores, so
 * Cleanup takes the session out of all three, after processing has ended.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http;
using StandInServer.Core;
using StandInServer.Recording;
using StandInServer.Rpc;
using StandInServer.Social;

namespace StandInServer.Realtime;

/// <summary>
/// The <c>/ws</c> endpoint: checks the token, then handles one client envelope at a time per connection, as the
/// game server does, while pushes go out through the connection's send queue.
/// </summary>
internal sealed class RealtimeEndpoint(StandInGameServer server)
{
    // Error codes of the realtime protocol.
    private const int RuntimeException = 0;
    private const int UnrecognizedPayload = 1;
    private const int BadInput = 3;
    private const int MatchNotFound = 4;
    private const int MatchJoinRejected = 5;
    private const int FunctionNotFound = 6;
    private const int FunctionException = 7;

    /// <summary>
    /// Refusals are plain HTTP answers and so must all come before the upgrade is accepted. After
    /// it, the method stays in the receive loop until the socket yields no more text, then winds
    /// down in a fixed order.
    /// </summary>
    public async Task HandleAsync(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            await Refuse(http, 400, GrpcCode.InvalidArgument, "Expected a web socket upgrade.");
            return;
        }
        var claims = server.Tokens.ValidateSession(http.Request.Query["token"].ToString());
        // A token can still validate when its account is not in the store, so the account is
        // looked up too; Get below relies on it.
        if (claims is null || server.Accounts.Find(claims.UserId) is null)
        {
            // The server refuses the upgrade in plain text.
            http.Response.StatusCode = 401;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync("Missing or invalid token");
            return;
        }
        // Asked only once the token has passed, so a connect that ends in 401 does not reach it.
        if (server.TakeRefusal())
        {
            await Refuse(http, 503, GrpcCode.Unavailable, "Service unavailable");
            return;
        }

        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        var connection = new SocketConnection(socket, server.State.NewId(), claims.UserId, server.Accounts.Get(claims.UserId).Username);
        server.Connections.Add(connection);
        // Only a value that parses as true counts; a missing or unreadable status leaves the
        // session unannounced.
        var appearOnline = bool.TryParse(http.Request.Query["status"].ToString(), out var online) && online;
        server.Record.Add(new SocketConnected(connection.SessionId, appearOnline, http.Request.Query["lang"].ToString())
        {
            UserId = connection.UserId,
        });
        // Started before any envelope is handled, so replies and pushes are written while the
        // receive loop runs. The task is kept because the end of the method waits for it.
        var sending = connection.RunSendLoopAsync();
        // Appearing online, the session follows its own status: the server tells it of its own arrival first.
        using var arrival = appearOnline ? new ArrivalPush(connection) : null;
        // The inbox lets receiving go on while an earlier envelope is still being handled, so a
        // slow call does not hold up noticing a close. It has no bound: the writer does not wait
        // for the reader.
        var inbox = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        var processing = ProcessAsync(connection, claims.Vars, inbox.Reader);
        try
        {
            while (await connection.ReceiveAsync(server.Options.MaxSocketMessageBytes) is { } text)
            {
                // Comes before the text is queued, so the own-status push is ahead of any reply to
                // that text. Calls after the first do nothing.
                arrival?.Send();
                inbox.Writer.TryWrite(text);
            }
        }
        finally
        {
            // The order matters. Completing the inbox lets ProcessAsync finish, and only then is
            // the session cleaned up, so no join still being handled can add it to a match or
            // channel again. Sends are completed after the cleanup.
            inbox.Writer.TryComplete();
            await processing;
            Cleanup(connection);
            server.Record.Add(new SocketDisconnected(connection.SessionId) { UserId = connection.UserId });
            connection.CompleteSends();
            try
            {
                // Queued sends get two seconds to drain. A peer that does not read could hold the
                // loop longer, so the connection is then aborted, and the loop is awaited again so
                // that it has ended before the close and the disposal of the socket.
                await sending.WaitAsync(TimeSpan.FromSeconds(2));
            }
            catch (TimeoutException)
            {
                connection.Abort();
                await sending;
            }
            await connection.CloseAsync(connection.TooBig ? WebSocketCloseStatus.MessageTooBig : WebSocketCloseStatus.NormalClosure);
        }
    }

    private static async Task Refuse(HttpContext http, int status, GrpcCode code, string message)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(Wire.Error(code, message).ToJsonString());
    }

    /// <summary>
    /// Handles the envelopes of one connection strictly in turn: the next is not read until the
    /// reply to the last is queued and its hook has run. The vars come from the session token and
    /// stay the same for the whole connection.
    /// </summary>
    private async Task ProcessAsync(SocketConnection c, IReadOnlyDictionary<string, string> vars, ChannelReader<string> inbox)
    {
        await foreach (var text in inbox.ReadAllAsync())
        {
            // Once the socket is no longer open, texts still in the inbox are dropped unhandled.
            if (!c.IsOpen) break;
            JsonObject? envelope;
            try
            {
                // Valid JSON that is not an object, such as [1], becomes null here and ends the
                // session just as unparsable text does.
                envelope = JsonNode.Parse(text) as JsonObject;
            }
            catch (JsonException)
            {
                envelope = null;
            }
            if (envelope is null || !IsRequest(envelope))
            {
                // As the server: a payload it cannot read, or of a kind it does not know, ends the session (close 1000,
                // no error reply).
                server.Options.Log?.Invoke("socket closed: unrecognizable payload");
                c.CloseAfterQueue(WebSocketCloseStatus.NormalClosure);
                break;
            }
            // Only a string cid counts; a number is treated as no cid, so a successful request
            // carrying one gets no reply.
            var cid = envelope["cid"] is JsonValue cv && cv.TryGetValue(out string? cidText) ? cidText : null;
            JsonObject? reply;
            var pending = new Pending();
            try
            {
                // A failure in a handler becomes an error reply and the loop goes on. A
                // SocketFailure keeps its own code; a ServerError or an exception typical of
                // malformed values is reported as bad input with its message; anything else is
                // reported as internal, with only its type logged.
                reply = await HandleAsync(c, vars, envelope, pending);
            }
            catch (SocketFailure f)
            {
                reply = new JsonObject { ["error"] = Wire.SocketError(f.Code, f.Message) };
            }
            catch (ServerError e)
            {
                reply = new JsonObject { ["error"] = Wire.SocketError(BadInput, e.Message) };
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
            {
                reply = new JsonObject { ["error"] = Wire.SocketError(BadInput, "Invalid message: " + e.Message) };
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One bad envelope must not end the connection's processing.
                server.Options.Log?.Invoke("socket envelope failed: " + e.GetType().Name);
                reply = new JsonObject { ["error"] = Wire.SocketError(RuntimeException, "Internal error.") };
            }
            // A request without a cid gets no reply, except an error.
            if (reply is not null && (cid is not null || reply["error"] is not null))
            {
                // The wait is on the processing loop, so while it lasts the connection's later
                // envelopes wait as well.
                await server.WaitIfStalledAsync(socket: true, RequestKind(envelope));
                if (cid is not null) reply["cid"] = cid;
                // What the hooks push right after a join goes out after the reply and before anything the client
                // sends once it has the reply.
                using (pending.After is null ? null : c.HoldSends())
                {
                    // Not awaited, since the hook below has to run when the reply is queued, not
                    // when it is written.
                    _ = c.SendAsync(Reorder(reply));
                    RunHook(pending.After);
                }
            }
            else
            {
                // Reached when nothing is to be sent, for example for a join without a cid. The
                // join still took place, so its hook must run.
                RunHook(pending.After);
            }
        }
    }

    // Every kind a client may send the server; any other member (or none) is unreadable to it.
    private static readonly HashSet<string> RequestKinds = new(StringComparer.Ordinal)
    {
        "channel_join", "channel_leave", "channel_message_send", "channel_message_update", "channel_message_remove",
        "match_create", "match_data_send", "match_join", "match_leave", "matchmaker_add", "matchmaker_remove",
        "party_create", "party_join", "party_leave", "party_promote", "party_accept", "party_remove", "party_close",
        "party_join_request_list", "party_matchmaker_add", "party_matchmaker_remove", "party_data_send",
        "ping", "pong", "rpc", "status_follow", "status_unfollow", "status_update",
    };

    /// <summary>
    /// IsRequest has already made sure of exactly one member besides the cid, so the first one
    /// found is the kind.
    /// </summary>
    private static string? RequestKind(JsonObject envelope) => envelope.Select(m => m.Key).FirstOrDefault(k => k != "cid");

    /// <summary>An envelope the server reads: an optional cid and exactly one request kind, an object.</summary>
    private static bool IsRequest(JsonObject envelope)
    {
        // Worked cases: a cid with an empty ping object counts 1 and passes; a cid alone counts 0
        // and fails; a ping and an rpc together count 2 and fail; a ping of null fails at once
        // because it is not an object.
        var kinds = 0;
        foreach (var (name, value) in envelope)
        {
            if (name == "cid") continue;
            if (!RequestKinds.Contains(name) || value is not JsonObject) return false;
            kinds++;
        }
        return kinds == 1;
    }

    /// <summary>Runs one envelope; the result is the reply body (null: reply with the bare cid).</summary>
    private async Task<JsonObject?> HandleAsync(SocketConnection c, IReadOnlyDictionary<string, string> vars, JsonObject e, Pending pending)
    {
        // Each branch returns the reply body. An empty object is an acknowledgement that carries
        // only the cid, while null means that nothing is sent, even when the client gave a cid.
        if (e["rpc"] is JsonObject rpc) return await RpcAsync(c, vars, rpc);
        if (e["match_join"] is JsonObject join) return MatchJoin(c, join, pending);
        // The reply is the same whether or not the session was in the match, or the match exists.
        if (e["match_leave"] is JsonObject leave) { MatchLeave(c, Text(leave, "match_id")); return new JsonObject(); }
        // A match send is not acknowledged, but a failure thrown while handling it is still
        // answered with an error.
        if (e["match_data_send"] is JsonObject send) { MatchSend(c, send); return null; }
        if (e["channel_join"] is JsonObject cj) return ChannelJoin(c, cj, pending);
        if (e["channel_leave"] is JsonObject cl)
        {
            var channelId = Text(cl, "channel_id");
            server.Record.Add(new ChannelLeaveReceived(channelId) { UserId = c.UserId });
            Fault("channel_leave");
            ChannelLeave(c, channelId);
            return new JsonObject();
        }
        if (e["channel_message_send"] is JsonObject cm) return ChannelSend(c, cm);
        // Status changes are acknowledged without being stored or pushed to anyone, and a follow
        // is answered with no presences.
        if (e["status_update"] is not null || e["status_unfollow"] is not null) return new JsonObject();
        if (e["status_follow"] is not null) return new JsonObject { ["status"] = new JsonObject { ["presences"] = new JsonArray() } };
        if (e["ping"] is not null) return new JsonObject { ["pong"] = new JsonObject() };
        if (e["pong"] is not null) return null;
        // Reached by kinds that IsRequest lets through but no branch handles, such as
        // party_create. They get an error reply and the connection stays open, unlike an unknown
        // kind, which ends it.
        throw new SocketFailure(UnrecognizedPayload, "Unrecognized message.");
    }

    /// <summary>
    /// Calls a registered function and maps its three outcomes: no result means the function is
    /// unknown, an error result becomes a function exception with its message, and anything else is
    /// a reply whose payload is left out when empty.
    /// </summary>
    private async Task<JsonObject> RpcAsync(SocketConnection c, IReadOnlyDictionary<string, string> vars, JsonObject rpc)
    {
        var id = Text(rpc, "id");
        if (string.IsNullOrEmpty(id)) throw new SocketFailure(BadInput, "RPC ID must be set");
        var payload = Text(rpc, "payload");
        var called = RpcRegistry.Normalize(id);
        server.Record.Add(new RpcReceived(called, payload, RpcChannel.Socket) { UserId = c.UserId });
        Fault("rpc");
        var reply = await server.Rpc.InvokeAsync(new RpcCall(server, called, c.UserId, c.Username, payload, RpcChannel.Socket, vars))
            ?? throw new SocketFailure(FunctionNotFound, "RPC function not found");
        if (reply.IsError) throw new SocketFailure(FunctionException, reply.Message ?? "");
        // The reply carries the id as the client sent it, not the normalized form used for the
        // lookup and the record.
        var o = new JsonObject { ["id"] = id };
        if (!string.IsNullOrEmpty(reply.Payload)) o["payload"] = reply.Payload;
        return new JsonObject { ["rpc"] = o };
    }

    /// <summary>
    /// Checks run from the id's form through the scripted fault and the lookup to the join policy,
    /// and only then is the member added, so a refused join leaves the match as it was. The attempt
    /// is recorded before the lookup, so joins to unknown matches are in the record too.
    /// </summary>
    private JsonObject MatchJoin(SocketConnection c, JsonObject join, Pending pending)
    {
        var matchId = Text(join, "match_id");
        if (matchId == "") throw new SocketFailure(BadInput, "Invalid match ID or token");
        if (!IsWellFormedMatchId(matchId)) throw new SocketFailure(BadInput, "Invalid match ID");
        var metadata = new Dictionary<string, string>();
        // Metadata values are kept as text: a string as it is, any other value as its JSON, null
        // as empty. So a seat of 3 becomes "3".
        if (join["metadata"] is JsonObject md)
            foreach (var (k, v) in md) metadata[k] = v is JsonValue jv && jv.TryGetValue(out string? s) ? s : v?.ToJsonString() ?? "";
        server.Record.Add(new MatchJoinReceived(matchId, metadata) { UserId = c.UserId });
        Fault("match_join");
        var match = server.Matches.Find(matchId) ?? throw new SocketFailure(MatchNotFound, "Match not found");
        var refusal = server.Matches.JoinPolicy?.Invoke(new MatchJoinRequest(match, c.UserId, metadata));
        if (refusal is not null) throw new SocketFailure(MatchJoinRejected, refusal);
        // The others are taken under the same lock as the insertion and leave out this session, so
        // a repeated join replaces the member instead of counting it twice.
        var (member, others, otherMembers) = server.Matches.Join(match, c, metadata);
        var presence = MatchRegistry.PresenceOf(member);
        _ = MatchRegistry.SendPresenceAsync(match.Id, others, "joins", member);
        // Deferred so that whatever the Joined handlers push follows the join reply; ProcessAsync
        // runs it.
        pending.After = () => server.Matches.RaiseJoined(new MatchJoined(match, member));
        var body = new JsonObject { ["match_id"] = match.Id, ["authoritative"] = match.Authoritative };
        Wire.Put(body, "label", match.Label);
        // The size counts the joiner but the presences do not: with two members already seated,
        // size is 3, presences holds two and self is the third.
        body["size"] = otherMembers.Count + 1;
        body["presences"] = Wire.Array(otherMembers.Select(m => (JsonNode)MatchRegistry.PresenceOf(m)));
        body["self"] = presence.DeepClone();
        return new JsonObject { ["match"] = body };
    }

    /// <summary>A match id is "&lt;uuid&gt;.&lt;node&gt;" (the node empty for a relayed match).</summary>
    private static bool IsWellFormedMatchId(string matchId)
    {
        // IndexOf gives -1 without a dot and 0 for a leading one, and both fail the test above 0.
        // Only the part before the first dot must be a GUID; what follows is not checked.
        var dot = matchId.IndexOf('.');
        return dot > 0 && Guid.TryParse(matchId.AsSpan(0, dot), out _);
    }

    private void MatchLeave(SocketConnection c, string matchId)
    {
        server.Record.Add(new MatchLeaveReceived(matchId) { UserId = c.UserId });
        Fault("match_leave");
        var match = server.Matches.Find(matchId);
        if (match is null) return;
        LeaveMatch(match, c.SessionId);
    }

    /// <summary>
    /// Shared by an explicit leave and by Cleanup. A session that is not a member yields null, so a
    /// client that left before it disconnected causes one presence event and one Left call, not
    /// two.
    /// </summary>
    private void LeaveMatch(Match match, string sessionId)
    {
        var left = server.Matches.Leave(match, sessionId);
        if (left is null) return;
        _ = MatchRegistry.SendPresenceAsync(match.Id, left.Value.Others, "leaves", left.Value.Member);
        server.Matches.RaiseLeft(new MatchLeft(match, left.Value.Member));
    }

    /// <summary>
    /// Malformed input is answered with an error, but a send to an unknown match, or from a session
    /// that is not in it, is dropped without a reply after it has been recorded.
    /// </summary>
    private void MatchSend(SocketConnection c, JsonObject send)
    {
        var matchId = Text(send, "match_id");
        // The op code may come as a string or a number: "12" and 12 both give 12. When missing it
        // is 0, while 1.5 or true does not parse as a long and is refused.
        var opText = send["op_code"] is JsonValue ov ? (ov.TryGetValue(out string? s) ? s : ov.ToJsonString()) : "0";
        if (!long.TryParse(opText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var opCode))
            throw new SocketFailure(BadInput, "Invalid op code");
        byte[] data;
        try { data = Convert.FromBase64String(Text(send, "data")); }
        catch (FormatException) { throw new SocketFailure(BadInput, "Invalid data"); }
        server.Record.Add(new MatchDataReceived(matchId, opCode, data) { UserId = c.UserId });
        Fault("match_data_send");
        var match = server.Matches.Find(matchId);
        var sender = match is null ? null : server.Matches.MemberOf(match, c.SessionId);
        if (match is null || sender is null) return;
        // Members of an authoritative match do not get each other's sends from here. DataReceived
        // is raised for both sorts, after any relaying.
        if (!match.Authoritative) Relay(match, sender, send, opCode, data);
        server.Matches.RaiseData(new MatchData(match, sender, opCode, data));
    }

    /// <summary>A relayed match forwards a send to the other members (or to the presences it names) with the sender's presence.</summary>
    private void Relay(Match match, MatchMember sender, JsonObject send, long opCode, byte[] data)
    {
        // Null when the send names no presences. A list that is present but empty also means
        // everyone, through the Count test below.
        var only = send["presences"] is JsonArray named
            ? named.OfType<JsonObject>().Select(p => Text(p, "session_id")).ToHashSet()
            : null;
        // The op code goes out as a string whichever form it came in. Reliable is false only when
        // the sender gave the boolean false; missing or of another type, it counts as true.
        var payload = new JsonObject
        {
            ["match_id"] = match.Id,
            ["presence"] = MatchRegistry.PresenceOf(sender),
            ["op_code"] = opCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["data"] = Convert.ToBase64String(data),
            ["reliable"] = send["reliable"] is not JsonValue rv || !rv.TryGetValue(out bool reliable) || reliable,
        };
        // Only members with a socket are listed, so scripted players are passed over. The sender
        // is skipped even when it names itself.
        foreach (var (member, connection) in server.Matches.ConnectionsWithMembers(match))
        {
            if (member.SessionId == sender.SessionId || (only is not null && only.Count > 0 && !only.Contains(member.SessionId))) continue;
            _ = connection.SendAsync(new JsonObject { ["match_data"] = payload.DeepClone() });
        }
    }

    /// <summary>
    /// Joins the session to a room's or a group's channel. The type decides how the target is
    /// checked and which id member goes into body, which is then copied into both the presence
    /// events and the reply.
    /// </summary>
    private JsonObject ChannelJoin(SocketConnection c, JsonObject join, Pending pending)
    {
        var target = Text(join, "target");
        // A missing or wrongly typed option does not fail the join: the type falls back to 0 and
        // both flags to false.
        var type = join["type"] is JsonValue tv && tv.TryGetValue(out int t) ? t : 0;
        var persistence = join["persistence"] is JsonValue pv && pv.TryGetValue(out bool p) && p;
        var hidden = join["hidden"] is JsonValue hv && hv.TryGetValue(out bool h) && h;
        server.Record.Add(new ChannelJoinReceived(target, type, persistence, hidden) { UserId = c.UserId });
        Fault("channel_join");
        string channelId;
        var body = new JsonObject();
        switch (type)
        {
            case ChatStore.TypeRoom:
                // A room name has 1 to 64 UTF-16 units, so a missing target is refused here as
                // well.
                if (target.Length is 0 or > 64) throw new SocketFailure(BadInput, "Invalid room name");
                channelId = ChatStore.RoomChannelId(target);
                body["room_name"] = target;
                break;
            case ChatStore.TypeGroup:
                if (!Guid.TryParse(target, out _)) throw new SocketFailure(BadInput, "Invalid channel target");
                // Find may yield null; the null-conditional call below turns that into the same
                // refusal as for a user without a state. A join request that is still pending does
                // not count as membership either.
                var group = server.Groups.Find(target);
                // The server looks for the caller's membership: an unknown group and one the caller is not in read alike.
                lock (server.State.Gate)
                    if (group?.StateOf(c.UserId) is null or GroupStore.JoinRequest)
                        throw new SocketFailure(BadInput, "Group not found: Invalid channel target");
                channelId = ChatStore.GroupChannelId(target);
                body["group_id"] = target;
                break;
            default:
                throw new SocketFailure(BadInput, "Unrecognized channel type");
        }
        var self = ChatStore.Presence(c, persistence);
        // The store returns two lists: the connections to notify, and the members whose presences
        // the reply may show.
        var others = server.Chat.Join(channelId, c, persistence, hidden, out var visible);
        // A hidden join sends no presence event, not even to the joiner, though its reply still
        // carries its own presence as self.
        if (!hidden)
        {
            foreach (var o in others)
                _ = o.SendAsync(new JsonObject { ["channel_presence_event"] = PresenceEvent(channelId, body, "joins", self) });
            // The joiner is in the channel's stream too and hears of its own join, after the reply.
            var own = new JsonObject { ["channel_presence_event"] = PresenceEvent(channelId, body, "joins", self) };
            pending.After = () => _ = c.SendAsync(own);
        }
        var result = new JsonObject { ["id"] = channelId };
        result["presences"] = Wire.Array(visible.Select(v => (JsonNode)ChatStore.Presence(v.Connection, v.Persistence)));
        result["self"] = self.DeepClone();
        // The values already belong to body, and a JSON node can have only one parent, so they are
        // cloned.
        foreach (var (k, v) in body) result[k] = v?.DeepClone();
        return new JsonObject { ["channel"] = result };
    }

    /// <summary>
    /// Also used by Cleanup. There is nothing to announce when the session was not in the channel
    /// or had joined it hidden.
    /// </summary>
    private void ChannelLeave(SocketConnection c, string channelId)
    {
        var left = server.Chat.Leave(channelId, c.SessionId);
        if (left is null || left.Value.Hidden) return;
        var presence = ChatStore.Presence(c, left.Value.Persistence);
        // The group id or room name is worked out again from the channel id, because a leave
        // carries nothing else.
        var (_, groupId, room) = ChatStore.Parse(channelId);
        var ids = new JsonObject();
        Wire.Put(ids, "group_id", groupId);
        Wire.Put(ids, "room_name", room);
        foreach (var o in left.Value.Others)
            _ = o.SendAsync(new JsonObject { ["channel_presence_event"] = PresenceEvent(channelId, ids, "leaves", presence) });
    }

    /// <summary>
    /// Stores a chat message, pushes it to the channel and returns the acknowledgement. The content
    /// is JSON inside a string and must hold an object: {"a":1} passes, while [1], null and plain
    /// words are refused with one and the same message.
    /// </summary>
    private JsonObject ChannelSend(SocketConnection c, JsonObject send)
    {
        var channelId = Text(send, "channel_id");
        var content = Text(send, "content");
        try
        {
            if (JsonNode.Parse(content) is not JsonObject) throw new SocketFailure(BadInput, "Message content must be a valid JSON object");
        }
        catch (JsonException)
        {
            throw new SocketFailure(BadInput, "Message content must be a valid JSON object");
        }
        // The result is dropped, so this call matters only when it throws, which then comes before
        // the membership check.
        ChatStore.Parse(channelId);
        // The persistence chosen when the channel was joined applies to each message; the send
        // itself has no such option.
        if (!server.Chat.IsJoined(channelId, c.SessionId, out var persistence))
            throw new SocketFailure(BadInput, "Must join channel before sending messages");
        server.Record.Add(new ChatWritten(channelId, content) { UserId = c.UserId });
        Fault("channel_message_send");
        var (message, targets) = server.Chat.Append(channelId, 0, content, c.UserId, c.Username, persistence);
        var push = new JsonObject { ["channel_message"] = message.ToJson() };
        // The pushes are queued before the acknowledgement is returned, so a sender who is among
        // the targets gets the message first.
        foreach (var t in targets) _ = t.SendAsync((JsonObject)push.DeepClone());
        var ack = new JsonObject
        {
            ["channel_id"] = message.ChannelId,
            ["message_id"] = message.MessageId,
            ["code"] = 0,
            ["username"] = message.Username,
            ["create_time"] = ServerState.Rfc3339(message.CreateTime),
            ["update_time"] = ServerState.Rfc3339(message.CreateTime),
            ["persistent"] = message.Persistent,
        };
        Wire.Put(ack, "room_name", message.RoomName);
        Wire.Put(ack, "group_id", message.GroupId);
        return new JsonObject { ["channel_message_ack"] = ack };
    }

    /// <summary>Throws the failure a test scripted for this envelope kind, if any.</summary>
    private void Fault(string kind)
    {
        // Callers record the request first and change state afterwards, so a scripted failure
        // leaves the envelope in the record and the matches and channels untouched.
        if (server.TakeSocketFault(kind) is { } f) throw new SocketFailure(f.Code, f.Message);
    }

    /// <summary>
    /// Accepts null, which is the case for every envelope that left no work behind.
    /// </summary>
    private void RunHook(Action? hook)
    {
        try
        {
            hook?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failing scenario hook must not take the connection down; the test sees its own failure.
            server.Options.Log?.Invoke("match hook failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private void Cleanup(SocketConnection c)
    {
        // Taken out first, so the Left handlers run below no longer find this socket when they
        // push to the user or ask whether he is online.
        server.Connections.Remove(c);
        // MatchesOfSession returns a copy, so leaving inside the loop does not disturb it.
        foreach (var m in server.Matches.MatchesOfSession(c.SessionId)) LeaveMatch(m, c.SessionId);
        foreach (var ch in server.Chat.ChannelsOfSession(c.SessionId)) ChannelLeave(c, ch);
    }

    private static JsonObject PresenceEvent(string channelId, JsonObject ids, string kind, JsonObject presence)
    {
        // One presence and one set of ids serve several events, and a JSON node can have only one
        // parent, hence the clones.
        var o = new JsonObject { ["channel_id"] = channelId, [kind] = new JsonArray(presence.DeepClone()) };
        foreach (var (k, v) in ids) o[k] = v?.DeepClone();
        return o;
    }

    /// <summary>Puts the cid first, as the server writes it.</summary>
    private static JsonObject Reorder(JsonObject reply)
    {
        // The cid was added to the finished reply and so stands last. JsonObject keeps insertion
        // order, so moving it to the front takes a new object.
        if (reply["cid"] is null) return reply;
        var o = new JsonObject { ["cid"] = reply["cid"]!.DeepClone() };
        foreach (var (k, v) in reply)
            if (k != "cid") o[k] = v?.DeepClone();
        return o;
    }

    /// <summary>
    /// Gives an empty string for a member that is missing, null or not a string, so callers need a
    /// single check for absent and empty.
    /// </summary>
    private static string Text(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    /// <summary>
    /// Thrown by handlers to answer with a given protocol code; ProcessAsync catches it, and the
    /// connection goes on.
    /// </summary>
    private sealed class SocketFailure(int code, string message) : Exception(message)
    {
        public int Code { get; } = code;
    }

    /// <summary>
    /// The own-status push at connect. The game server sends it through its presence tracker, a moment after the
    /// upgrade; written at once it can reach the client in the same read as the upgrade response, and the client
    /// library's handshake reader drops whatever follows the headers in that read. So it goes out once the client
    /// has sent something (it has read the upgrade by then), or after a settle time, whichever comes first; once.
    /// </summary>
    private sealed class ArrivalPush : IDisposable
    {
        // Real time, not the server's clock: it waits out the client's network read, which no test clock moves.
        private static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(250);

        private readonly CancellationTokenSource _timer = new();
        /// <summary>
        /// Null once the push was sent or the object disposed. The receive loop, the timer and
        /// Dispose each take it with an atomic exchange, so at most one of them gets the
        /// connection.
        /// </summary>
        private SocketConnection? _connection;

        public ArrivalPush(SocketConnection connection)
        {
            _connection = connection;
            // A cancelled delay does not run to completion, so disposing before the settle time is
            // over means that Send is not called from here.
            _ = Task.Delay(SettleTime, _timer.Token).ContinueWith(_ => Send(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }

        public void Send()
        {
            if (Interlocked.Exchange(ref _connection, null) is not { } c) return;
            // The own presence carries the (empty) status text it appeared with.
            var presence = Wire.Presence(c);
            presence["status"] = "";
            _ = c.SendAsync(new JsonObject { ["status_presence_event"] = new JsonObject { ["joins"] = new JsonArray(presence) } });
        }

        public void Dispose()
        {
            // Cleared before the cancel, because the delay may already have ended and its
            // continuation be about to run; it then finds null and sends nothing.
            Interlocked.Exchange(ref _connection, null);
            _timer.Cancel();
            _timer.Dispose();
        }
    }

    /// <summary>Work to run once the reply is queued (hooks that push right after a join).</summary>
    private sealed class Pending
    {
        /// <summary>
        /// Set by a join handler while it builds its reply. It stays null when the handler throws
        /// before that point, so a refused join runs no hook.
        /// </summary>
        public Action? After { get; set; }
    }
}
