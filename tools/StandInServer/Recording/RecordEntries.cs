using System.Text;

namespace StandInServer.Recording;

/// <summary>Where a remote call arrived.</summary>
public enum RpcChannel
{
    Http,
    Socket,
}

/// <summary>One thing the server received, in arrival order (<see cref="Sequence"/>).</summary>
public abstract record RecordEntry
{
    public long Sequence { get; internal set; }
    public DateTimeOffset Time { get; internal set; }
    public required string UserId { get; init; }
}

/// <summary>A remote call with its id and payload text (empty when none was sent).</summary>
public sealed record RpcReceived(string Id, string Payload, RpcChannel Channel) : RecordEntry;

/// <summary>A <c>match_data_send</c> with its op code and body.</summary>
public sealed record MatchDataReceived(string MatchId, long OpCode, byte[] Data) : RecordEntry
{
    public string Text => Encoding.UTF8.GetString(Data);
}

/// <summary>A match join with the metadata the client sent.</summary>
public sealed record MatchJoinReceived(string MatchId, IReadOnlyDictionary<string, string> Metadata) : RecordEntry;

/// <summary>A match leave.</summary>
public sealed record MatchLeaveReceived(string MatchId) : RecordEntry;

/// <summary>An analytics event with its properties.</summary>
public sealed record EventReceived(string Name, IReadOnlyDictionary<string, string> Properties, bool External) : RecordEntry;

/// <summary>A delete of stored notifications by id.</summary>
public sealed record NotificationsDeleted(IReadOnlyList<string> Ids) : RecordEntry;

/// <summary>A chat message written to a channel.</summary>
public sealed record ChatWritten(string ChannelId, string Content) : RecordEntry;

/// <summary>
/// An HTTP API call, recorded once its route and credentials are accepted: the method, the route template it
/// matched (such as "v2/group/{id}/kick"), the path, every query value and the body text. Sign-in calls carry no
/// session, so their <see cref="RecordEntry.UserId"/> is empty.
/// </summary>
public sealed record ApiCallReceived(string Method, string Route, string Path, IReadOnlyDictionary<string, IReadOnlyList<string>> Query, string Body)
    : RecordEntry
{
    /// <summary>The last value of a query key, or null when it was not sent.</summary>
    public string? QueryValue(string name) => Query.TryGetValue(name, out var v) && v.Count > 0 ? v[^1] : null;

    /// <summary>Every value of a query key (list parameters repeat the key), empty when it was not sent.</summary>
    public IReadOnlyList<string> QueryValues(string name) => Query.TryGetValue(name, out var v) ? v : [];
}

/// <summary>A <c>channel_join</c> as the client sent it (type 1 room, 2 direct, 3 group).</summary>
public sealed record ChannelJoinReceived(string Target, int Type, bool Persistence, bool Hidden) : RecordEntry;

/// <summary>A <c>channel_leave</c>.</summary>
public sealed record ChannelLeaveReceived(string ChannelId) : RecordEntry;

/// <summary>A socket accepted, with the query flags the client connected with (appear online, language).</summary>
public sealed record SocketConnected(string SessionId, bool AppearOnline, string Lang) : RecordEntry;

/// <summary>A socket ended, closed by either side or cut.</summary>
public sealed record SocketDisconnected(string SessionId) : RecordEntry;
