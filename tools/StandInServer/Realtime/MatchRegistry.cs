using System.Text.Json.Nodes;
using StandInServer.Core;

namespace StandInServer.Realtime;

/// <summary>A player in a match.</summary>
public sealed record MatchMember(string UserId, string SessionId, string Username, IReadOnlyDictionary<string, string> Metadata)
{
    /// <summary>A player a test seated without a socket (see <see cref="MatchRegistry.AddScriptedPresenceAsync"/>).</summary>
    public bool Scripted { get; init; }
}

/// <summary>A realtime match that clients join by id.</summary>
public sealed class Match
{
    // A scripted member has no connection.
    internal readonly Dictionary<string, (MatchMember Member, SocketConnection? Connection)> Members = [];

    internal Match(string id, string label, bool authoritative)
    {
        Id = id;
        Label = label;
        Authoritative = authoritative;
    }

    public string Id { get; }
    public string Label { get; set; }
    public bool Authoritative { get; }

    /// <summary>Free-form data for whoever runs the match (a table dealer, a test).</summary>
    public Dictionary<string, object> Items { get; } = [];
}

/// <summary>A join about to be accepted; <see cref="MatchRegistry.JoinPolicy"/> may refuse it.</summary>
public sealed record MatchJoinRequest(Match Match, string UserId, IReadOnlyDictionary<string, string> Metadata);

public sealed record MatchJoined(Match Match, MatchMember Member);

public sealed record MatchLeft(Match Match, MatchMember Member);

/// <summary>A client's match send, as the match sees it.</summary>
public sealed record MatchData(Match Match, MatchMember Sender, long OpCode, byte[] Data);

/// <summary>The matches of the server, with hooks for whoever drives them.</summary>
public sealed class MatchRegistry
{
    private readonly ServerState _state;
    private readonly Dictionary<string, Match> _matches = [];

    internal MatchRegistry(ServerState state) => _state = state;

    /// <summary>Returns null to accept a join, or the reason for a refusal (the client sees "Match join rejected").</summary>
    public Func<MatchJoinRequest, string?>? JoinPolicy { get; set; }

    /// <summary>Raised after the join reply is queued, so states pushed from here arrive after it.</summary>
    public event Action<MatchJoined>? Joined;

    public event Action<MatchLeft>? Left;

    /// <summary>Raised for every match send of a member, after it is recorded.</summary>
    public event Action<MatchData>? DataReceived;

    public Match Create(string label = "", bool authoritative = true)
    {
        lock (_state.Gate)
        {
            var match = new Match(_state.NewId() + ".nakama", label, authoritative);
            _matches[match.Id] = match;
            return match;
        }
    }

    public Match? Find(string matchId)
    {
        lock (_state.Gate) return _matches.GetValueOrDefault(matchId);
    }

    public IReadOnlyList<Match> All
    {
        get { lock (_state.Gate) return _matches.Values.ToArray(); }
    }

    public IReadOnlyList<MatchMember> MembersOf(string matchId)
    {
        lock (_state.Gate) return _matches.TryGetValue(matchId, out var m) ? m.Members.Values.Select(v => v.Member).ToArray() : [];
    }

    /// <summary>The match a user is in (the latest joined), if any.</summary>
    public Match? OfUser(string userId)
    {
        lock (_state.Gate) return _matches.Values.LastOrDefault(m => m.Members.Values.Any(v => v.Member.UserId == userId));
    }

    public bool Remove(string matchId)
    {
        lock (_state.Gate) return _matches.Remove(matchId);
    }

    internal IReadOnlyList<SocketConnection> ConnectionsOf(Match match, string? userId)
    {
        lock (_state.Gate)
            return match.Members.Values.Where(v => userId is null || v.Member.UserId == userId).Select(v => v.Connection).OfType<SocketConnection>().ToArray();
    }

    internal IReadOnlyList<(MatchMember Member, SocketConnection Connection)> ConnectionsWithMembers(Match match)
    {
        lock (_state.Gate)
            return match.Members.Values.Where(v => v.Connection is not null).Select(v => (v.Member, v.Connection!)).ToArray();
    }

    internal (MatchMember Member, IReadOnlyList<SocketConnection> Others, IReadOnlyList<MatchMember> OtherMembers) Join(
        Match match, SocketConnection c, IReadOnlyDictionary<string, string> metadata)
    {
        lock (_state.Gate)
        {
            var member = new MatchMember(c.UserId, c.SessionId, c.Username, metadata);
            var others = match.Members.Values.Where(v => v.Member.SessionId != c.SessionId).ToArray();
            match.Members[c.SessionId] = (member, c);
            return (member, others.Select(o => o.Connection).OfType<SocketConnection>().ToArray(), others.Select(o => o.Member).ToArray());
        }
    }

    internal (MatchMember Member, IReadOnlyList<SocketConnection> Others)? Leave(Match match, string sessionId)
    {
        lock (_state.Gate)
        {
            if (!match.Members.Remove(sessionId, out var left)) return null;
            return (left.Member, match.Members.Values.Select(v => v.Connection).OfType<SocketConnection>().ToArray());
        }
    }

    /// <summary>
    /// Seats a player without a socket (a scripted opponent): the match's sockets get a presence join, later joins
    /// list it among the presences, and states pushed with its user id as sender carry its presence. The
    /// <see cref="Joined"/> hooks are not run for it. Completes once the presence event is written.
    /// </summary>
    public async Task<MatchMember> AddScriptedPresenceAsync(string matchId, string userId, string username = "",
        IReadOnlyDictionary<string, string>? metadata = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        MatchMember member;
        SocketConnection[] targets;
        lock (_state.Gate)
        {
            var match = _matches.GetValueOrDefault(matchId) ?? throw new InvalidOperationException("No match " + matchId + ".");
            member = new MatchMember(userId, _state.NewId(), username, metadata ?? new Dictionary<string, string>()) { Scripted = true };
            targets = match.Members.Values.Select(v => v.Connection).OfType<SocketConnection>().ToArray();
            match.Members[member.SessionId] = (member, null);
        }
        await SendPresenceAsync(matchId, targets, "joins", member).ConfigureAwait(false);
        return member;
    }

    /// <summary>Removes a scripted player's presences; the match's sockets get a presence leave. False when none was seated.</summary>
    public async Task<bool> RemoveScriptedPresenceAsync(string matchId, string userId)
    {
        MatchMember[] left;
        SocketConnection[] targets;
        lock (_state.Gate)
        {
            if (!_matches.TryGetValue(matchId, out var match)) return false;
            left = match.Members.Values.Where(v => v.Connection is null && v.Member.UserId == userId).Select(v => v.Member).ToArray();
            foreach (var m in left) match.Members.Remove(m.SessionId);
            targets = match.Members.Values.Select(v => v.Connection).OfType<SocketConnection>().ToArray();
        }
        foreach (var m in left) await SendPresenceAsync(matchId, targets, "leaves", m).ConfigureAwait(false);
        return left.Length > 0;
    }

    internal static Task SendPresenceAsync(string matchId, IEnumerable<SocketConnection> targets, string kind, MatchMember member) =>
        Task.WhenAll(targets.Select(t => t.SendAsync(new JsonObject
        {
            ["match_presence_event"] = new JsonObject { ["match_id"] = matchId, [kind] = new JsonArray(PresenceOf(member)) },
        })));

    internal MatchMember? MemberOf(Match match, string sessionId)
    {
        lock (_state.Gate) return match.Members.TryGetValue(sessionId, out var v) ? v.Member : null;
    }

    internal IReadOnlyList<Match> MatchesOfSession(string sessionId)
    {
        lock (_state.Gate) return _matches.Values.Where(m => m.Members.ContainsKey(sessionId)).ToArray();
    }

    internal void RaiseJoined(MatchJoined e) => Joined?.Invoke(e);
    internal void RaiseLeft(MatchLeft e) => Left?.Invoke(e);
    internal void RaiseData(MatchData e) => DataReceived?.Invoke(e);

    internal static JsonObject PresenceOf(MatchMember m) => Wire.Presence(m.UserId, m.SessionId, m.Username);
}
