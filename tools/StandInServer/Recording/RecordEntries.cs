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
