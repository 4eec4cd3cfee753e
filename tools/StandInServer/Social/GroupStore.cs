using System.Text.Json.Nodes;
using StandInServer.Accounts;
using StandInServer.Core;
using StandInServer.Persistence;

namespace StandInServer.Social;

/// <summary>A group (a club). Read and change it only under the state lock, or through <see cref="GroupStore"/>.</summary>
public sealed class Group
{
    /// <summary>
    /// Holds members and pending join requests together, told apart by state. A user has one entry
    /// at most; the code that adds to the list first checks that the user is not in it.
    /// </summary>
    internal readonly List<(string UserId, int State)> Members = [];

    /// <summary>
    /// Both times start equal. Import passes the kept creation time here and then sets UpdateTime
    /// from its own kept value.
    /// </summary>
    internal Group(string id, string creatorId, string name, DateTimeOffset created)
    {
        Id = id;
        CreatorId = creatorId;
        Name = name;
        CreateTime = created;
        UpdateTime = created;
    }

    public string Id { get; }
    public string CreatorId { get; }
    public string Name { get; internal set; }
    public string Description { get; set; } = "";
    public string LangTag { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public string Metadata { get; set; } = "{}";
    public bool Open { get; set; } = true;
    /// <summary>
    /// Compared with EdgeCount, so pending join requests take up no place. With MaxCount 2, one
    /// member and five requests, one more user can still get in.
    /// </summary>
    public int MaxCount { get; set; } = 100;
    public DateTimeOffset CreateTime { get; }
    /// <summary>
    /// Moved on by GroupStore's own operations. Setting Description, Open or another public
    /// property directly leaves it as it was.
    /// </summary>
    public DateTimeOffset UpdateTime { get; internal set; }

    /// <summary>Members with state 0 to 2 (join requests excluded).</summary>
    public int EdgeCount => Members.Count(m => m.State <= GroupStore.Member);

    /// <summary>
    /// Null means the user has no entry at all. A pending request gives 3, so a non-null answer
    /// alone does not make someone a member.
    /// </summary>
    public int? StateOf(string userId)
    {
        foreach (var m in Members)
            if (m.UserId == userId) return m.State;
        return null;
    }

    /// <summary>
    /// An existing entry is replaced where it stands, so an accepted request or a new rank keeps
    /// its place in the list; a user not yet listed goes to the end.
    /// </summary>
    internal void SetState(string userId, int state)
    {
        var i = Members.FindIndex(m => m.UserId == userId);
        if (i >= 0) Members[i] = (userId, state);
        else Members.Add((userId, state));
    }

    internal JsonObject ToJson()
    {
        var o = new JsonObject { ["id"] = Id, ["creator_id"] = CreatorId, ["name"] = Name };
        Wire.Put(o, "description", Description);
        Wire.Put(o, "lang_tag", LangTag);
        Wire.Put(o, "metadata", Metadata);
        Wire.Put(o, "avatar_url", AvatarUrl);
        // Written only when true, so a closed group has no "open" field on the wire. Export
        // differs and writes the flag either way.
        if (Open) o["open"] = true;
        o["edge_count"] = EdgeCount;
        o["max_count"] = MaxCount;
        o["create_time"] = ServerState.Rfc3339(CreateTime);
        o["update_time"] = ServerState.Rfc3339(UpdateTime);
        return o;
    }
}

/// <summary>Groups with the server's membership rules, channel messages and notifications.</summary>
public sealed class GroupStore
{
    // Membership states.
    public const int Superadmin = 0;
    /// <summary>
    /// A lower number is a higher rank, and the checks below compare and step these numbers
    /// directly (promotion subtracts 1, demotion adds 1). Renumbering them would change those rules
    /// and the meaning of kept worlds.
    /// </summary>
    public const int Admin = 1;
    public const int Member = 2;
    /// <summary>
    /// Must stay the highest state: EdgeCount leaves requests out by testing State &lt;= Member,
    /// and Import takes this value as its upper bound.
    /// </summary>
    public const int JoinRequest = 3;

    // Codes of the membership messages written to a group's channel.
    public const int MessageJoined = 3;
    public const int MessageAdded = 4;
    public const int MessageLeft = 5;
    public const int MessageKicked = 6;
    public const int MessagePromoted = 7;
    public const int MessageBanned = 8;
    public const int MessageDemoted = 9;

    /// <summary>
    /// Used when the group exists but the caller's rank is too low. A group that does not exist is
    /// already refused by Get, with its own text.
    /// </summary>
    private const string NotFoundOrDenied = "Group not found or permission denied.";

    private readonly ServerState _state;
    private readonly AccountStore _accounts;
    private readonly ChatStore _chat;
    private readonly NotificationStore _notifications;
    /// <summary>
    /// Keyed by group id and touched only while holding the state lock. Names are unique too,
    /// ignoring case, but Create and Update enforce that by scanning the values.
    /// </summary>
    private readonly Dictionary<string, Group> _groups = [];

    internal GroupStore(ServerState state, AccountStore accounts, ChatStore chat, NotificationStore notifications)
    {
        _state = state;
        _accounts = accounts;
        _chat = chat;
        _notifications = notifications;
    }

    public Group? Find(string groupId)
    {
        // Hands out the live Group, not a copy, so a caller that reads several of its properties
        // together needs the state lock around them.
        lock (_state.Gate) return _groups.GetValueOrDefault(groupId);
    }

    public Group Get(string groupId) => Find(groupId) ?? throw ServerError.NotFound("Group not found.");

    public IReadOnlyList<Group> All
    {
        // The array is a copy and can be walked without the lock, but the groups in it are the
        // live objects.
        get { lock (_state.Gate) return _groups.Values.ToArray(); }
    }

    /// <summary>Members with their states, in join order.</summary>
    public IReadOnlyList<(string UserId, int State)> MembersOf(string groupId)
    {
        // Get takes the same lock again inside this one, which C# locks allow on the same thread.
        // Holding it here keeps the list from changing while it is copied.
        lock (_state.Gate) return Get(groupId).Members.ToArray();
    }

    public IReadOnlyList<(Group Group, int State)> GroupsOf(string userId)
    {
        // Groups where the user only has a pending request are included, with state 3; callers
        // that want real memberships have to filter on the state.
        lock (_state.Gate)
            return _groups.Values.Where(g => g.StateOf(userId) is not null).Select(g => (g, g.StateOf(userId)!.Value)).ToArray();
    }

    public Group Create(string creatorId, string name, string description = "", bool open = true, int maxCount = 100,
        string langTag = "", string avatarUrl = "", string metadata = "{}")
    {
        if (string.IsNullOrWhiteSpace(name)) throw ServerError.BadInput("Group name must be set.");
        if (maxCount < 1) throw ServerError.BadInput("Group max count must be >= 1.");
        lock (_state.Gate)
        {
            // The account itself is not needed. A lookup that fails ends the call here, before any
            // group exists.
            _accounts.Get(creatorId);
            // Compared without case: once "Club" exists, "CLUB" is refused. The check and the
            // insert below share one lock, so two simultaneous calls cannot both take a name.
            if (_groups.Values.Any(g => string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase)))
                throw ServerError.AlreadyExists("Group name is in use.");
            var g = new Group(_state.NewId(), creatorId, name, _state.Now)
            {
                Description = description,
                Open = open,
                MaxCount = maxCount,
                LangTag = string.IsNullOrEmpty(langTag) ? "en" : langTag,
                AvatarUrl = avatarUrl,
                Metadata = metadata,
            };
            // The creator enters as superadmin directly, so a new group starts with EdgeCount 1
            // and has someone who may manage it.
            g.Members.Add((creatorId, Superadmin));
            _groups[g.Id] = g;
            return g;
        }
    }

    /// <summary>
    /// A null argument leaves that property alone, while an empty description, avatar URL or
    /// language tag overwrites it. The checks come before the first assignment, so a refused call
    /// changes nothing.
    /// </summary>
    public void Update(string callerId, string groupId, string? name, bool? open, string? description, string? avatarUrl, string? langTag)
    {
        lock (_state.Gate)
        {
            var g = Get(groupId);
            if (g.StateOf(callerId) is not (Superadmin or Admin)) throw ServerError.NotFound(NotFoundOrDenied);
            // Sending the current name again counts as no change and skips the name checks.
            if (name is not null && name != g.Name)
            {
                if (name.Trim().Length == 0) throw ServerError.BadInput("Group name must not be empty.");
                // The group itself is left out of the search, so a change of case only, such as
                // "Club" to "CLUB", is accepted.
                if (_groups.Values.Any(o => o.Id != g.Id && string.Equals(o.Name, name, StringComparison.OrdinalIgnoreCase)))
                    throw ServerError.AlreadyExists("Group name is in use.");
                g.Name = name;
            }
            if (open is not null) g.Open = open.Value;
            if (description is not null) g.Description = description;
            if (avatarUrl is not null) g.AvatarUrl = avatarUrl;
            if (langTag is not null) g.LangTag = langTag;
            g.UpdateTime = _state.Now;
        }
    }

    public void Delete(string callerId, string groupId)
    {
        lock (_state.Gate)
        {
            var g = Get(groupId);
            // Admins are refused here, unlike in Update: only a superadmin may delete.
            if (g.StateOf(callerId) != Superadmin) throw ServerError.NotFound(NotFoundOrDenied);
            _groups.Remove(groupId);
        }
    }

    /// <summary>
    /// Joins an open group as a member; for a closed group files a join request (state 3) and notifies the admins
    /// with code -5.
    /// </summary>
    public void Join(string userId, string groupId)
    {
        // Filled under the lock and used after it, so that the messages are sent without holding
        // the lock.
        string username;
        string[] admins;
        Group g;
        lock (_state.Gate)
        {
            g = Get(groupId);
            username = _accounts.Get(userId).Username;
            // Joining twice does nothing, whether the user is a member already or still waiting
            // for an answer; the admins are not notified again.
            if (g.StateOf(userId) is not null) return;
            // Applies to closed groups as well: a full one takes no join requests.
            if (g.EdgeCount >= g.MaxCount) throw ServerError.BadInput("Group is full.");
            if (g.Open)
            {
                g.Members.Add((userId, Member));
                g.UpdateTime = _state.Now;
                admins = [];
            }
            else
            {
                g.Members.Add((userId, JoinRequest));
                // State <= Admin picks superadmins (0) and admins (1), the ranks that can accept
                // the request through AddUsers or PromoteUsers.
                admins = g.Members.Where(m => m.State <= Admin).Select(m => m.UserId).ToArray();
            }
        }
        if (g.Open)
        {
            Announce(g.Id, MessageJoined, userId, username);
            return;
        }
        // Reached for closed groups only. The request is not announced in the channel; each admin
        // gets a stored notification with the requester as sender.
        var content = new JsonObject { ["group_id"] = g.Id, ["username"] = username }.ToJsonString();
        foreach (var admin in admins)
            _notifications.Send(admin, NotificationStore.GroupJoinRequest, content, "User " + username + " wants to join your group", true, userId);
    }

    public void Leave(string userId, string groupId)
    {
        string username;
        lock (_state.Gate)
        {
            var g = Get(groupId);
            username = _accounts.Get(userId).Username;
            var state = g.StateOf(userId);
            // Leaving a group one is not in is silently accepted.
            if (state is null) return;
            // Also when alone: a group always keeps a superadmin.
            if (state == Superadmin && g.Members.Count(m => m.State == Superadmin) == 1)
                throw ServerError.BadInput("Cannot leave group when you are the last superadmin.");
            g.Members.RemoveAll(m => m.UserId == userId);
            g.UpdateTime = _state.Now;
            // Withdrawing a request is not announced, since joining by request was not announced
            // either.
            if (state == JoinRequest) return;
        }
        // The leaver's own sockets hear of it too, before they leave the channel.
        Announce(groupId, MessageLeft, userId, username);
        _chat.RemoveUser(ChatStore.GroupChannelId(groupId), userId);
    }

    /// <summary>Adds users as members (accepting their join requests) and notifies each with code -4.</summary>
    public void AddUsers(string callerId, string groupId, IEnumerable<string> userIds)
    {
        var added = new List<(string Id, string Name)>();
        Group g;
        lock (_state.Gate)
        {
            g = Get(groupId);
            if (g.StateOf(callerId) is not (Superadmin or Admin)) throw ServerError.NotFound(NotFoundOrDenied);
            // Distinct keeps an id given twice from being handled twice. Ids without an account
            // are skipped rather than failing the call.
            foreach (var id in userIds.Distinct())
            {
                var account = _accounts.Find(id);
                if (account is null) continue;
                var state = g.StateOf(id);
                // Existing members keep their rank: adding an admin does not turn them into a
                // plain member. Only strangers and pending requests go on.
                if (state is not null and not JoinRequest) continue;
                // EdgeCount is counted afresh on each turn, so users added earlier in this call
                // fill places too. With 2 members and MaxCount 3, the first new user fits and the
                // second meets this error.
                if (g.EdgeCount >= g.MaxCount) throw ServerError.BadInput("Group is full.");
                g.SetState(id, Member);
                added.Add((id, account.Username));
            }
            g.UpdateTime = _state.Now;
        }
        var content = new JsonObject { ["group_id"] = g.Id, ["name"] = g.Name }.ToJsonString();
        foreach (var (id, name) in added)
        {
            _notifications.Send(id, NotificationStore.GroupAdded, content, "You've been added to group " + g.Name, true, callerId);
            Announce(groupId, MessageAdded, id, name);
        }
    }

    /// <summary>Removes members of lower rank than the caller; a join request is declined without a channel message.</summary>
    public void KickUsers(string callerId, string groupId, IEnumerable<string> userIds)
    {
        var kicked = new List<(string Id, string Name)>();
        lock (_state.Gate)
        {
            var g = Get(groupId);
            var caller = g.StateOf(callerId);
            if (caller is not (Superadmin or Admin)) throw ServerError.NotFound(NotFoundOrDenied);
            foreach (var id in userIds.Distinct())
            {
                if (id == callerId) continue;
                var state = g.StateOf(id);
                // Equal rank is protected as well. An admin (1) can remove members (2) and
                // requests (3) but no other admin; a superadmin (0) can remove anyone except
                // superadmins.
                if (state is null || state <= caller) continue;
                g.Members.RemoveAll(m => m.UserId == id);
                // The name is read now for the message sent later; it is empty when the account no
                // longer exists.
                if (state != JoinRequest) kicked.Add((id, _accounts.Find(id)?.Username ?? ""));
            }
            g.UpdateTime = _state.Now;
        }
        foreach (var (id, name) in kicked)
        {
            // Announced before the removal from the channel, the same order as in Leave.
            Announce(groupId, MessageKicked, id, name);
            _chat.RemoveUser(ChatStore.GroupChannelId(groupId), id);
        }
    }

    /// <summary>Raises members one rank (a join request becomes a member), never above the caller.</summary>
    public void PromoteUsers(string callerId, string groupId, IEnumerable<string> userIds) =>
        ChangeRank(callerId, groupId, userIds, up: true);

    /// <summary>Lowers admins one rank; members stay members.</summary>
    public void DemoteUsers(string callerId, string groupId, IEnumerable<string> userIds) =>
        ChangeRank(callerId, groupId, userIds, up: false);

    /// <summary>
    /// Shared by PromoteUsers and DemoteUsers. Users who cannot be moved are skipped without an
    /// error, and only those whose rank changed are announced. Callers cannot change their own
    /// rank.
    /// </summary>
    private void ChangeRank(string callerId, string groupId, IEnumerable<string> userIds, bool up)
    {
        var changed = new List<(string Id, string Name)>();
        lock (_state.Gate)
        {
            var g = Get(groupId);
            var caller = g.StateOf(callerId);
            if (caller is not (Superadmin or Admin)) throw ServerError.BadInput(NotFoundOrDenied);
            foreach (var id in userIds.Distinct())
            {
                var state = g.StateOf(id);
                if (state is null || id == callerId) continue;
                int next;
                if (up)
                {
                    // For an admin caller (1), a request goes from 3 to 2 and a member from 2 to
                    // 1, but an admin would reach 0, above the caller, and is skipped. A
                    // superadmin target would reach -1 and is skipped too.
                    next = state.Value - 1;
                    if (next < caller || next < Superadmin) continue;
                }
                else
                {
                    // Only a higher rank than the caller's is protected, so an admin can demote
                    // another admin (1 to 2) and a superadmin another superadmin (0 to 1). Members
                    // and requests have nothing lower to go to.
                    if (state < caller || state >= Member) continue;
                    next = state.Value + 1;
                }
                g.SetState(id, next);
                changed.Add((id, _accounts.Find(id)?.Username ?? ""));
            }
            g.UpdateTime = _state.Now;
        }
        foreach (var (id, name) in changed) Announce(groupId, up ? MessagePromoted : MessageDemoted, id, name);
    }

    /// <summary>Every group with its members, for the kept world.</summary>
    internal JsonArray Export()
    {
        lock (_state.Gate)
        {
            var list = new JsonArray();
            foreach (var g in _groups.Values)
            {
                var members = new JsonArray();
                // Pending requests are written along with the members, in list order, so both
                // survive a restart.
                foreach (var (userId, state) in g.Members) members.Add(new JsonObject { ["user_id"] = userId, ["state"] = state });
                list.Add(new JsonObject
                {
                    ["id"] = g.Id,
                    ["creator_id"] = g.CreatorId,
                    ["name"] = g.Name,
                    ["description"] = g.Description,
                    ["lang_tag"] = g.LangTag,
                    ["avatar_url"] = g.AvatarUrl,
                    ["metadata"] = g.Metadata,
                    ["open"] = g.Open,
                    ["max_count"] = g.MaxCount,
                    ["create_time"] = SnapshotJson.Time(g.CreateTime),
                    ["update_time"] = SnapshotJson.Time(g.UpdateTime),
                    ["members"] = members,
                });
            }
            return list;
        }
    }

    /// <summary>Replaces the groups with the kept ones; members whose account is gone are dropped.</summary>
    internal void Import(IEnumerable<JsonObject> groups)
    {
        lock (_state.Gate)
        {
            // The old groups go first, so an exception further down leaves the store partly
            // filled. StandInGameServer.StartAsync relies on discarding the whole server in that
            // case and starting a fresh world.
            _groups.Clear();
            foreach (var o in groups)
            {
                var g = new Group(SnapshotJson.Text(o, "id"), SnapshotJson.Text(o, "creator_id"), SnapshotJson.Text(o, "name"), SnapshotJson.Time(o, "create_time"))
                {
                    Description = SnapshotJson.Text(o, "description"),
                    LangTag = SnapshotJson.Text(o, "lang_tag"),
                    AvatarUrl = SnapshotJson.Text(o, "avatar_url"),
                    Metadata = SnapshotJson.Text(o, "metadata"),
                    Open = SnapshotJson.Bool(o, "open"),
                    MaxCount = SnapshotJson.Int(o, "max_count"),
                    UpdateTime = SnapshotJson.Time(o, "update_time"),
                };
                foreach (var m in SnapshotJson.Objects(o, "members"))
                {
                    var (userId, state) = (SnapshotJson.Text(m, "user_id"), SnapshotJson.Int(m, "state"));
                    // Accepts 0 to 3. A value such as 4 or -1 marks the whole kept world as
                    // damaged instead of dropping one member.
                    if (state is < Superadmin or > JoinRequest) throw new FormatException("member state " + state + " is unknown");
                    // When a user is listed twice, the first entry wins.
                    if (_accounts.Find(userId) is not null && g.StateOf(userId) is null) g.Members.Add((userId, state));
                }
                // The id has to parse as a GUID and be new; TryAdd does the insert and the
                // duplicate check in one step.
                if (!Guid.TryParse(g.Id, out _) || !_groups.TryAdd(g.Id, g)) throw new FormatException("group " + g.Id + " is repeated or malformed");
            }
        }
    }

    /// <summary>
    /// Null or empty filters are skipped, and the given ones must all match. The result is sorted
    /// by name, ignoring case.
    /// </summary>
    internal IReadOnlyList<Group> Search(string? name, bool? open, int? members)
    {
        lock (_state.Gate)
        {
            IEnumerable<Group> found = _groups.Values.OrderBy(g => g.Name, StringComparer.OrdinalIgnoreCase);
            if (!string.IsNullOrEmpty(name))
            {
                // A trailing % asks for a prefix: "ab%" finds "Abbey", and "%" alone leaves an
                // empty prefix that matches every name. Without it the whole name must match.
                found = name.EndsWith('%')
                    ? found.Where(g => g.Name.StartsWith(name.TrimEnd('%'), StringComparison.OrdinalIgnoreCase))
                    : found.Where(g => string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase));
            }
            if (open is not null) found = found.Where(g => g.Open == open);
            // An inclusive upper limit on members, not an exact count; requests are not counted.
            if (members is not null) found = found.Where(g => g.EdgeCount <= members);
            // The filters above run only here, so the array has to be built before the lock is
            // released.
            return found.ToArray();
        }
    }

    /// <summary>
    /// The task is dropped on purpose of the discard: callers go on without waiting for the message
    /// to be delivered.
    /// </summary>
    private void Announce(string groupId, int code, string userId, string username) =>
        _ = _chat.WriteAsync(ChatStore.GroupChannelId(groupId), code, "{}", userId, username);
}
