using System.Text.Json.Nodes;
using StandInServer.Accounts;
using StandInServer.Core;
using StandInServer.Persistence;

namespace StandInServer.Social;

/// <summary>Friend edges with the server's states: 0 friends, 1 invitation sent, 2 invitation received, 3 blocked.</summary>
public sealed class FriendStore
{
    public const int Friends = 0;
    public const int InviteSent = 1;
    public const int InviteReceived = 2;
    public const int Blocked = 3;

    private readonly ServerState _state;
    private readonly AccountStore _accounts;
    private readonly NotificationStore _notifications;
    private readonly List<(string Owner, string Other, int State, DateTimeOffset Updated)> _edges = [];
    private readonly Dictionary<string, HashSet<string>> _facebookFriends = [];

    internal FriendStore(ServerState state, AccountStore accounts, NotificationStore notifications)
    {
        _state = state;
        _accounts = accounts;
        _notifications = notifications;
    }

    /// <summary>The state of <paramref name="other"/> as <paramref name="owner"/> sees it, if any.</summary>
    public int? StateOf(string owner, string other)
    {
        lock (_state.Gate)
        {
            var i = Index(owner, other);
            return i < 0 ? null : _edges[i].State;
        }
    }

    /// <summary>The number of edges the user has, in any state, as the server counts a user's edges.</summary>
    public int EdgeCount(string userId)
    {
        lock (_state.Gate) return _edges.Count(e => e.Owner == userId);
    }

    public IReadOnlyList<(string UserId, int State, DateTimeOffset Updated)> List(string owner, int? state)
    {
        lock (_state.Gate)
            return _edges.Where(e => e.Owner == owner && (state is null || e.State == state)).Select(e => (e.Other, e.State, e.Updated)).ToArray();
    }

    /// <summary>Sets an edge on both sides (for scenarios): friends, or an invitation from owner to other.</summary>
    public void Set(string owner, string other, int state)
    {
        lock (_state.Gate)
        {
            Put(owner, other, state);
            switch (state)
            {
                case Friends: Put(other, owner, Friends); break;
                case InviteSent: Put(other, owner, InviteReceived); break;
                case InviteReceived: Put(other, owner, InviteSent); break;
            }
        }
    }

    /// <summary>Invites users, or accepts their invitations; blocked and unknown users are skipped.</summary>
    public void Add(string userId, IEnumerable<string> ids, IEnumerable<string> usernames)
    {
        var targets = Resolve(userId, ids, usernames);
        var sent = new List<(string To, int Code, string Subject)>();
        string me;
        lock (_state.Gate)
        {
            me = _accounts.Get(userId).Username;
            foreach (var other in targets)
            {
                var theirs = Index(other, userId);
                if (theirs >= 0 && _edges[theirs].State == Blocked) continue;
                var mine = StateOfUnlocked(userId, other);
                if (mine is Friends or InviteSent) continue;
                if (mine == InviteReceived)
                {
                    Put(userId, other, Friends);
                    Put(other, userId, Friends);
                    sent.Add((other, NotificationStore.FriendAccepted, me + " accepted your friend request"));
                }
                else
                {
                    Put(userId, other, InviteSent);
                    Put(other, userId, InviteReceived);
                    sent.Add((other, NotificationStore.FriendRequest, me + " wants to add you as a friend"));
                }
            }
        }
        var content = new JsonObject { ["username"] = me }.ToJsonString();
        foreach (var (to, code, subject) in sent) _notifications.Send(to, code, content, subject, true, userId);
    }

    /// <summary>Removes friends, invitations in either direction and blocks.</summary>
    public void Delete(string userId, IEnumerable<string> ids, IEnumerable<string> usernames)
    {
        var targets = Resolve(userId, ids, usernames);
        lock (_state.Gate)
        {
            foreach (var other in targets)
            {
                Remove(userId, other);
                var i = Index(other, userId);
                if (i >= 0 && _edges[i].State != Blocked) _edges.RemoveAt(i);
            }
        }
    }

    public void Block(string userId, IEnumerable<string> ids, IEnumerable<string> usernames)
    {
        var targets = Resolve(userId, ids, usernames);
        lock (_state.Gate)
        {
            foreach (var other in targets)
            {
                Put(userId, other, Blocked);
                var i = Index(other, userId);
                if (i >= 0 && _edges[i].State != Blocked) _edges.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Makes Facebook identities friends on Facebook (both ways), named by the access tokens the clients sign in
    /// with; an import by either of them then finds the other once an account has that identity linked.
    /// </summary>
    public void SetFacebookFriends(string token, IEnumerable<string> friendTokens)
    {
        var me = AccountStore.FacebookIdFor(token);
        lock (_state.Gate)
        {
            foreach (var friend in friendTokens.Select(AccountStore.FacebookIdFor).Where(f => f != me))
            {
                FacebookFriendsOf(me).Add(friend);
                FacebookFriendsOf(friend).Add(me);
            }
        }
    }

    /// <summary>
    /// Imports the Facebook friends of a token as friends (both ways), as a link or sign-in with import on does:
    /// every Facebook friend who has an account and is not blocked either way becomes a friend, and those newly
    /// made friends hear of it with code -6. With <paramref name="reset"/> the user's other friends and invitations go
    /// first; blocks, in either direction, stay.
    /// </summary>
    public void ImportFacebook(string userId, string token, bool reset)
    {
        var facebookId = AccountStore.FacebookIdFor(token);
        var added = new List<string>();
        string me;
        lock (_state.Gate)
        {
            me = _accounts.Get(userId).Username;
            if (reset) _edges.RemoveAll(e => (e.Owner == userId || e.Other == userId) && e.State != Blocked);
            var friendIds = _facebookFriends.GetValueOrDefault(facebookId) ?? [];
            foreach (var friend in _accounts.All.Where(a => a.Id != userId && a.FacebookId is not null && friendIds.Contains(a.FacebookId)))
            {
                if (StateOfUnlocked(userId, friend.Id) is Blocked or Friends || StateOfUnlocked(friend.Id, userId) == Blocked) continue;
                Put(userId, friend.Id, Friends);
                Put(friend.Id, userId, Friends);
                added.Add(friend.Id);
            }
        }
        var content = new JsonObject { ["username"] = me }.ToJsonString();
        foreach (var to in added)
            _notifications.Send(to, NotificationStore.FriendJoinedGame, content, "Your friend " + me + " has joined the game", true, userId);
    }

    /// <summary>The friend edges and the Facebook friendships, for the kept world.</summary>
    internal JsonObject Export()
    {
        lock (_state.Gate)
        {
            var edges = new JsonArray();
            foreach (var e in _edges)
                edges.Add(new JsonObject { ["owner"] = e.Owner, ["other"] = e.Other, ["state"] = e.State, ["update_time"] = SnapshotJson.Time(e.Updated) });
            var facebook = new JsonArray();
            foreach (var (id, friends) in _facebookFriends)
                facebook.Add(new JsonObject { ["facebook_id"] = id, ["friends"] = SnapshotJson.TextList(friends) });
            return new JsonObject { ["edges"] = edges, ["facebook"] = facebook };
        }
    }

    /// <summary>Replaces the edges with the kept ones; an edge naming an account that is gone is dropped.</summary>
    internal void Import(JsonObject kept)
    {
        lock (_state.Gate)
        {
            _edges.Clear();
            _facebookFriends.Clear();
            foreach (var e in SnapshotJson.Objects(kept, "edges"))
            {
                var (owner, other, state) = (SnapshotJson.Text(e, "owner"), SnapshotJson.Text(e, "other"), SnapshotJson.Int(e, "state"));
                if (state is < Friends or > Blocked) throw new FormatException("friend state " + state + " is unknown");
                if (_accounts.Find(owner) is null || _accounts.Find(other) is null || Index(owner, other) >= 0) continue;
                _edges.Add((owner, other, state, SnapshotJson.Time(e, "update_time")));
            }
            foreach (var f in SnapshotJson.Objects(kept, "facebook"))
                FacebookFriendsOf(SnapshotJson.Text(f, "facebook_id")).UnionWith(SnapshotJson.Texts(f, "friends"));
        }
    }

    private HashSet<string> FacebookFriendsOf(string facebookId)
    {
        if (!_facebookFriends.TryGetValue(facebookId, out var set)) _facebookFriends[facebookId] = set = [];
        return set;
    }

    private List<string> Resolve(string userId, IEnumerable<string> ids, IEnumerable<string> usernames)
    {
        var result = new List<string>();
        // The game server checks every id and name before it looks anything up: an id that is no user id
        // (empty, a name, markup) or an empty name refuses the whole request; an unknown valid id is passed over.
        foreach (var id in ids)
        {
            if (id == userId) throw ServerError.BadInput("Cannot add self as friend.");
            if (!Guid.TryParseExact(id, "D", out var uid) || uid == Guid.Empty) throw ServerError.BadInput($"Invalid user ID '{id}'.");
        }
        foreach (var name in usernames)
        {
            if (name.Length == 0) throw ServerError.BadInput("Username must be at least one character.");
        }
        foreach (var id in ids)
        {
            if (_accounts.Find(id) is not null && !result.Contains(id)) result.Add(id);
        }
        foreach (var name in usernames)
        {
            var a = _accounts.FindByUsername(name);
            if (a is null) continue;
            if (a.Id == userId) throw ServerError.BadInput("Cannot add self as friend.");
            if (!result.Contains(a.Id)) result.Add(a.Id);
        }
        return result;
    }

    private int? StateOfUnlocked(string owner, string other)
    {
        var i = Index(owner, other);
        return i < 0 ? null : _edges[i].State;
    }

    private int Index(string owner, string other) => _edges.FindIndex(e => e.Owner == owner && e.Other == other);

    private void Put(string owner, string other, int state)
    {
        var i = Index(owner, other);
        var edge = (owner, other, state, _state.Now);
        if (i >= 0) _edges[i] = edge;
        else _edges.Add(edge);
    }

    private void Remove(string owner, string other)
    {
        var i = Index(owner, other);
        if (i >= 0) _edges.RemoveAt(i);
    }
}
