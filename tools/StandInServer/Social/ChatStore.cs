using System.Text.Json.Nodes;
using StandInServer.Core;
using StandInServer.Persistence;
using StandInServer.Realtime;

namespace StandInServer.Social;

/// <summary>A chat message of a channel.</summary>
public sealed record ChatMessage(string ChannelId, string MessageId, int Code, string SenderId, string Username, string Content,
    DateTimeOffset CreateTime, bool Persistent, string GroupId, string RoomName)
{
    /// <summary>The message as pushed; <paramref name="stored"/> gives it as history reads it back from the database.</summary>
    public JsonObject ToJson(bool stored = false)
    {
        // The code is a wrapped number on the wire: present also when it is 0.
        var o = new JsonObject { ["channel_id"] = ChannelId, ["message_id"] = MessageId, ["code"] = Code };
        Wire.Put(o, "sender_id", SenderId);
        Wire.Put(o, "username", Username);
        o["content"] = stored ? StoredJson.Format(Content) : Content;
        o["create_time"] = ServerState.Rfc3339(CreateTime);
        o["update_time"] = ServerState.Rfc3339(CreateTime);
        if (Persistent) o["persistent"] = true;
        Wire.Put(o, "room_name", RoomName);
        Wire.Put(o, "group_id", GroupId);
        return o;
    }
}

/// <summary>Chat channels: who has joined them on which socket, and their stored history.</summary>
public sealed class ChatStore
{
    // Channel type numbers of the join request and the stream modes of channel ids.
    public const int TypeRoom = 1;
    public const int TypeDirect = 2;
    public const int TypeGroup = 3;
    public const int StreamRoom = 2;
    public const int StreamGroup = 3;
    public const int StreamDirect = 4;

    private readonly ServerState _state;
    private readonly Dictionary<string, List<ChatMessage>> _history = [];
    private readonly Dictionary<string, Dictionary<string, (SocketConnection Connection, bool Persistence, bool Hidden)>> _members = [];

    internal ChatStore(ServerState state) => _state = state;

    /// <summary>The id the server gives a group's channel ("3.&lt;groupId&gt;..").</summary>
    public static string GroupChannelId(string groupId) => "3." + groupId + "..";

    public static string RoomChannelId(string room) => "2..." + room;

    /// <summary>Stored messages of a channel, oldest first.</summary>
    public IReadOnlyList<ChatMessage> History(string channelId)
    {
        lock (_state.Gate) return _history.TryGetValue(channelId, out var h) ? h.ToArray() : [];
    }

    /// <summary>User ids of the sockets that joined the channel.</summary>
    public IReadOnlyList<string> MemberUserIds(string channelId)
    {
        lock (_state.Gate) return _members.TryGetValue(channelId, out var m) ? m.Values.Select(v => v.Connection.UserId).Distinct().ToArray() : [];
    }

    /// <summary>
    /// Writes a message to a channel as the server would (stored when persistent) and pushes it to every socket
    /// that joined the channel. Completes once written to all of them.
    /// </summary>
    public async Task<ChatMessage> WriteAsync(string channelId, int code, string content, string senderId = "", string username = "", bool persistent = true)
    {
        var (message, targets) = Append(channelId, code, content, senderId, username, persistent);
        var envelope = new JsonObject { ["channel_message"] = message.ToJson() };
        await Task.WhenAll(targets.Select(t => t.SendAsync((JsonObject)envelope.DeepClone()))).ConfigureAwait(false);
        return message;
    }

    internal (ChatMessage Message, IReadOnlyList<SocketConnection> Targets) Append(string channelId, int code, string content,
        string senderId, string username, bool persistent)
    {
        var (_, groupId, room) = Parse(channelId);
        lock (_state.Gate)
        {
            var m = new ChatMessage(channelId, _state.NewId(), code, senderId, username, content, _state.Now, persistent, groupId, room);
            if (persistent)
            {
                if (!_history.TryGetValue(channelId, out var h)) _history[channelId] = h = [];
                h.Add(m);
            }
            var targets = _members.TryGetValue(channelId, out var members) ? members.Values.Select(v => v.Connection).ToArray() : [];
            return (m, targets);
        }
    }

    internal bool IsJoined(string channelId, string sessionId, out bool persistence)
    {
        lock (_state.Gate)
        {
            persistence = false;
            if (!_members.TryGetValue(channelId, out var m) || !m.TryGetValue(sessionId, out var v)) return false;
            persistence = v.Persistence;
            return true;
        }
    }

    /// <summary>A channel presence: the socket's user and session, and whether its messages are stored.</summary>
    internal static JsonObject Presence(SocketConnection c, bool persistence)
    {
        var p = Wire.Presence(c);
        p["persistence"] = persistence;
        return p;
    }

    internal IReadOnlyList<SocketConnection> Join(string channelId, SocketConnection c, bool persistence, bool hidden,
        out IReadOnlyList<(SocketConnection Connection, bool Persistence)> visibleOthers)
    {
        lock (_state.Gate)
        {
            if (!_members.TryGetValue(channelId, out var m)) _members[channelId] = m = [];
            var others = m.Values.Where(v => v.Connection.SessionId != c.SessionId).ToArray();
            m[c.SessionId] = (c, persistence, hidden);
            visibleOthers = others.Where(o => !o.Hidden).Select(o => (o.Connection, o.Persistence)).ToArray();
            return others.Select(o => o.Connection).ToArray();
        }
    }

    internal (bool Hidden, bool Persistence, IReadOnlyList<SocketConnection> Others)? Leave(string channelId, string sessionId)
    {
        lock (_state.Gate)
        {
            if (!_members.TryGetValue(channelId, out var m) || !m.Remove(sessionId, out var left)) return null;
            return (left.Hidden, left.Persistence, m.Values.Select(v => v.Connection).ToArray());
        }
    }

    /// <summary>
    /// One page of a channel's history in the order asked for (forward: oldest first), with cursors that hold a
    /// message's place, so messages written between calls neither repeat nor go missing: the next page continues
    /// in that order, the previous page goes back, and the cacheable cursor later lists what is newer.
    /// </summary>
    internal (IReadOnlyList<ChatMessage> Page, string? Next, string? Prev, string? Cacheable) Page(string channelId, int limit, bool forward, string? cursor)
    {
        var history = History(channelId);
        var count = history.Count;
        // Position i of the asked order holds message At(i) of the history (oldest first).
        int At(int i) => forward ? i : count - 1 - i;
        int start, end;
        if (string.IsNullOrEmpty(cursor))
        {
            (start, end) = (0, Math.Min(limit, count));
        }
        else
        {
            var value = Wire.FromCursor(cursor);
            var (index, isNext) = (value >> 1, (value & 1) == 1);
            if (index >= count) throw ServerError.BadInput("Invalid cursor.");
            var k = At(index);
            (start, end) = isNext ? (k + 1, Math.Min(k + 1 + limit, count)) : (Math.Max(0, k - limit), k);
        }
        var page = Enumerable.Range(start, end - start).Select(i => history[At(i)]).ToArray();
        if (page.Length == 0) return (page, null, null, cursor);
        string Cursor(int position, bool isNext) => Wire.Cursor(At(position) << 1 | (isNext ? 1 : 0));
        return (page,
            end < count ? Cursor(end - 1, true) : null,
            start > 0 ? Cursor(start, false) : null,
            forward ? Cursor(end - 1, true) : Cursor(start, false));
    }

    /// <summary>The stored history of every channel, for the kept world (who has joined is the sockets' and is not kept).</summary>
    internal JsonArray Export()
    {
        lock (_state.Gate)
        {
            var list = new JsonArray();
            foreach (var (channelId, messages) in _history)
            {
                var kept = new JsonArray();
                foreach (var m in messages)
                {
                    kept.Add(new JsonObject
                    {
                        ["message_id"] = m.MessageId,
                        ["code"] = m.Code,
                        ["sender_id"] = m.SenderId,
                        ["username"] = m.Username,
                        ["content"] = m.Content,
                        ["create_time"] = SnapshotJson.Time(m.CreateTime),
                    });
                }
                list.Add(new JsonObject { ["channel_id"] = channelId, ["messages"] = kept });
            }
            return list;
        }
    }

    /// <summary>Replaces the stored histories with the kept ones.</summary>
    internal void Import(IEnumerable<JsonObject> channels)
    {
        lock (_state.Gate)
        {
            _history.Clear();
            foreach (var c in channels)
            {
                var channelId = SnapshotJson.Text(c, "channel_id");
                (int, string, string) parsed;
                try
                {
                    parsed = Parse(channelId);
                }
                catch (ServerError)
                {
                    throw new FormatException("channel " + channelId + " is malformed");
                }
                var (_, groupId, room) = parsed;
                if (_history.ContainsKey(channelId)) throw new FormatException("channel " + channelId + " is repeated");
                _history[channelId] = SnapshotJson.Objects(c, "messages").Select(m => new ChatMessage(channelId, SnapshotJson.Text(m, "message_id"),
                    SnapshotJson.Int(m, "code"), SnapshotJson.Text(m, "sender_id"), SnapshotJson.Text(m, "username"), SnapshotJson.Text(m, "content"),
                    SnapshotJson.Time(m, "create_time"), Persistent: true, groupId, room)).ToList();
            }
        }
    }

    internal IReadOnlyList<string> ChannelsOfSession(string sessionId)
    {
        lock (_state.Gate) return _members.Where(kv => kv.Value.ContainsKey(sessionId)).Select(kv => kv.Key).ToArray();
    }

    /// <summary>
    /// Removes every socket of a user from a channel (a user who left or was kicked from a group); the sockets
    /// still in it get a presence leave for each visible one.
    /// </summary>
    internal void RemoveUser(string channelId, string userId)
    {
        JsonObject[] left;
        SocketConnection[] others;
        lock (_state.Gate)
        {
            if (!_members.TryGetValue(channelId, out var m)) return;
            var leaving = m.Where(kv => kv.Value.Connection.UserId == userId).ToArray();
            foreach (var kv in leaving) m.Remove(kv.Key);
            left = leaving.Where(kv => !kv.Value.Hidden).Select(kv => Presence(kv.Value.Connection, kv.Value.Persistence)).ToArray();
            others = m.Values.Select(v => v.Connection).ToArray();
        }
        if (left.Length == 0 || others.Length == 0) return;
        var (_, groupId, room) = Parse(channelId);
        var presenceEvent = new JsonObject { ["channel_id"] = channelId, ["leaves"] = Wire.Array(left) };
        Wire.Put(presenceEvent, "room_name", room);
        Wire.Put(presenceEvent, "group_id", groupId);
        foreach (var o in others) _ = o.SendAsync(new JsonObject { ["channel_presence_event"] = presenceEvent.DeepClone() });
    }

    /// <summary>Splits a channel id into its stream mode, group id and room name; throws for a malformed id.</summary>
    internal static (int Mode, string GroupId, string Room) Parse(string channelId)
    {
        var parts = channelId.Split('.');
        if (parts.Length != 4 || !int.TryParse(parts[0], out var mode)) throw ServerError.BadInput("Invalid channel ID.");
        return mode switch
        {
            2 when parts[1] == "" && parts[2] == "" && parts[3] != "" => (mode, "", parts[3]),
            3 when Guid.TryParse(parts[1], out _) && parts[2] == "" && parts[3] == "" => (mode, parts[1], ""),
            4 when parts[1] != "" && parts[2] != "" => (mode, "", ""),
            _ => throw ServerError.BadInput("Invalid channel ID."),
        };
    }
}
