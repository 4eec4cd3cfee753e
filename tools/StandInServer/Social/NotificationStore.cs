using System.Text.Json.Nodes;
using StandInServer.Core;
using StandInServer.Persistence;
using StandInServer.Realtime;

namespace StandInServer.Social;

/// <summary>A notification as the server keeps and sends it.</summary>
public sealed record Notification(string Id, string UserId, string Subject, string Content, int Code, string SenderId,
    DateTimeOffset CreateTime, bool Persistent)
{
    /// <summary>The notification as pushed; <paramref name="stored"/> gives it as a listing reads it back from the database.</summary>
    public JsonObject ToJson(bool stored = false)
    {
        var o = new JsonObject { ["id"] = Id };
        Wire.Put(o, "subject", Subject);
        o["content"] = stored ? StoredJson.Format(Content) : Content;
        if (Code != 0) o["code"] = Code;
        Wire.Put(o, "sender_id", SenderId);
        o["create_time"] = ServerState.Rfc3339(CreateTime);
        if (Persistent) o["persistent"] = true;
        return o;
    }
}

/// <summary>Stored notifications per user, and the live push of new ones.</summary>
public sealed class NotificationStore
{
    // The server's own codes for social events.
    public const int FriendRequest = -2;
    public const int FriendAccepted = -3;
    public const int GroupAdded = -4;
    public const int GroupJoinRequest = -5;
    public const int FriendJoinedGame = -6;

    private readonly ServerState _state;
    private readonly ConnectionHub _hub;
    private readonly List<(int Seq, Notification N)> _stored = [];
    private int _seq;

    internal NotificationStore(ServerState state, ConnectionHub hub)
    {
        _state = state;
        _hub = hub;
    }

    /// <summary>The user's stored notifications, oldest first.</summary>
    public IReadOnlyList<Notification> StoredFor(string userId)
    {
        lock (_state.Gate) return _stored.Where(e => e.N.UserId == userId).Select(e => e.N).ToArray();
    }

    /// <summary>Stores the notification when persistent and pushes it to the user's open sockets.</summary>
    public Notification Send(string userId, int code, string content, string subject = "", bool persistent = true, string senderId = "")
    {
        var n = Store(userId, code, content, subject, persistent, senderId);
        _ = _hub.SendToUserAsync(userId, Envelope(n));
        return n;
    }

    /// <summary>As <see cref="Send"/>, completing once the push is written to every open socket of the user.</summary>
    public async Task<Notification> SendAsync(string userId, int code, string content, string subject = "", bool persistent = true, string senderId = "")
    {
        var n = Store(userId, code, content, subject, persistent, senderId);
        await _hub.SendToUserAsync(userId, Envelope(n)).ConfigureAwait(false);
        return n;
    }

    internal (IReadOnlyList<Notification> Page, string Cursor) List(string userId, int limit, string? cursor)
    {
        lock (_state.Gate)
        {
            var after = Wire.FromCursor(cursor);
            var page = _stored.Where(e => e.N.UserId == userId && e.Seq > after).Take(limit).ToArray();
            // Like the server's cacheable cursor: always given, so a later call finds newer notifications.
            return (page.Select(e => e.N).ToArray(), Wire.Cursor(page.Length > 0 ? page[^1].Seq : after));
        }
    }

    internal void Delete(string userId, IReadOnlyCollection<string> ids)
    {
        lock (_state.Gate) _stored.RemoveAll(e => e.N.UserId == userId && ids.Contains(e.N.Id));
    }

    /// <summary>The stored notifications in order, for the kept world.</summary>
    internal JsonObject Export()
    {
        lock (_state.Gate)
        {
            var list = new JsonArray();
            foreach (var (seq, n) in _stored)
            {
                list.Add(new JsonObject
                {
                    ["seq"] = seq,
                    ["id"] = n.Id,
                    ["user_id"] = n.UserId,
                    ["subject"] = n.Subject,
                    ["content"] = n.Content,
                    ["code"] = n.Code,
                    ["sender_id"] = n.SenderId,
                    ["create_time"] = SnapshotJson.Time(n.CreateTime),
                });
            }
            return new JsonObject { ["last_seq"] = _seq, ["stored"] = list };
        }
    }

    /// <summary>Replaces the stored notifications; the listing cursors of the kept ones stay good.</summary>
    internal void Import(JsonObject kept)
    {
        lock (_state.Gate)
        {
            _stored.Clear();
            _seq = SnapshotJson.Int(kept, "last_seq");
            foreach (var o in SnapshotJson.Objects(kept, "stored"))
            {
                var seq = SnapshotJson.Int(o, "seq");
                if (seq > _seq || (_stored.Count > 0 && seq <= _stored[^1].Seq)) throw new FormatException("notification order is broken");
                _stored.Add((seq, new Notification(SnapshotJson.Text(o, "id"), SnapshotJson.Text(o, "user_id"), SnapshotJson.Text(o, "subject"),
                    SnapshotJson.Text(o, "content"), SnapshotJson.Int(o, "code"), SnapshotJson.Text(o, "sender_id"), SnapshotJson.Time(o, "create_time"), Persistent: true)));
            }
        }
    }

    private Notification Store(string userId, int code, string content, string subject, bool persistent, string senderId)
    {
        var n = new Notification(_state.NewId(), userId, subject, content, code, senderId, _state.Now, persistent);
        if (persistent)
            lock (_state.Gate) _stored.Add((++_seq, n));
        return n;
    }

    private static JsonObject Envelope(Notification n) =>
        new() { ["notifications"] = new JsonObject { ["notifications"] = new JsonArray(n.ToJson()) } };
}
