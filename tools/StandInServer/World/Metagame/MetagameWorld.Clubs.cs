/*
 * Answers the club remote calls from two stores joined by id: the server's groups hold name,
 * description and membership, while _clubs holds badge, nation, status, invite code and trophies.
 * A group counts as a club only while _clubs has a record for it. InstallClubCalls binds the
 * handlers; they find their club through ExistingClub or MyClub and build replies with ClubOf and
 * MemberOf. The lock _gate guards _clubs and _invitations, and is held only around the dictionary
 * work, with the group calls made outside it.
 */
using StandInServer.Core;
using StandInServer.Rpc;
using StandInServer.Social;
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>Clubs: each club is a group of the server (same id), with the club's own record beside it.</summary>
public sealed partial class MetagameWorld
{
    public const int ClubCapacity = 25;

    /// <summary>
    /// Mutable and edited in place, so read and change it under _gate. The initial values also
    /// serve ClubOf when a group has no record.
    /// </summary>
    private sealed class ClubRecord
    {
        public string Badge = "0";
        public string Nation = "";
        public M.ClubStatus Status;
        public string InviteCode = "";
        public long Trophies;
    }

    /// <summary>
    /// An empty InvitedUserId means that whoever holds the token may use it.
    /// </summary>
    private sealed record Invitation(string ClubId, string InviterId, string InvitedUserId);

    /// <summary>
    /// Keyed by group id; having a key here is what IsClub tests.
    /// </summary>
    private readonly Dictionary<string, ClubRecord> _clubs = [];
    /// <summary>
    /// Keyed by the token that the client sends back in its join request.
    /// </summary>
    private readonly Dictionary<string, Invitation> _invitations = [];

    /// <summary>
    /// Calls that take a club id pass it through ExistingClub before touching the group store, so a
    /// group that is no club is answered as not found.
    /// </summary>
    private void InstallClubCalls(RpcRegistry rpc)
    {
        rpc.Register(Id(M.RpcId.ClubList), ListClubs);
        rpc.Register(Id(M.RpcId.ClubCreate), CreateClub);
        rpc.Register(Id(M.RpcId.ClubJoin), JoinClub);
        rpc.Register(Id(M.RpcId.ClubLeave), call =>
        {
            _server.Groups.Leave(call.UserId, ExistingClub(call.Parse<M.ClubLeaveRequest>().Id).Id);
            return Empty;
        });
        rpc.Register(Id(M.RpcId.ClubInvite), Invite);
        rpc.Register(Id(M.RpcId.ClubDelete), call =>
        {
            var id = ExistingClub(call.Parse<M.ClubDeleteRequest>().Id).Id;
            _server.Groups.Delete(call.UserId, id);
            // The record goes only after Groups.Delete has returned; if that call throws, the club
            // keeps its record and stays listed.
            lock (_gate) _clubs.Remove(id);
            return Empty;
        });
        rpc.Register(Id(M.RpcId.ClubMembersList), call =>
        {
            var reply = new M.ClubMembersListResponse();
            foreach (var (userId, state) in _server.Groups.MembersOf(ExistingClub(call.Parse<M.ClubMembersListRequest>().Id).Id))
                reply.Members.Add(MemberOf(userId, state));
            return RpcReply.Ok(reply);
        });
        rpc.Register(Id(M.RpcId.ClubMembersRecommend), Recommend);
        rpc.Register(Id(M.RpcId.ClubGet), call =>
        {
            var reply = new M.ClubGetResponse();
            foreach (var (group, state) in _server.Groups.GroupsOf(call.UserId))
            {
                var club = ClubOf(group);
                // The caller's own state goes along because this list is not filtered as MyClub
                // is, so a club he has merely asked to join can appear too. The cast relies on
                // both sides using the same state numbers.
                club.State = (M.ClubMemberState)state;
                reply.Clubs.Add(club);
            }
            return RpcReply.Ok(reply);
        });
        rpc.Register(Id(M.RpcId.ClubUpdate), UpdateClub);
        rpc.Register(Id(M.RpcId.ClubMembersGet), FindPlayers);
        rpc.Register(Id(M.RpcId.ClubTrophies), call =>
        {
            var reply = new M.ClubGetResponse();
            var rank = 0;
            foreach (var club in _server.Groups.All.Where(IsClub).Select(ClubOf)
                         .OrderByDescending(c => c.TrophyCount).ThenBy(c => c.Name, StringComparer.Ordinal))
            {
                // Ranks run on without sharing: clubs with 50, 50 and 30 trophies get 1, 2 and 3,
                // the two equal ones ordered by name. ClubOf itself leaves Rank unset.
                club.Rank = ++rank;
                reply.Clubs.Add(club);
            }
            return RpcReply.Ok(reply);
        });
    }

    /// <summary>Sets a club's trophies, for the clubs leaderboard.</summary>
    public void SetClubTrophies(string clubId, long trophies)
    {
        // The club must have a record; an unknown id throws KeyNotFoundException.
        lock (_gate) _clubs[clubId].Trophies = trophies;
    }

    private RpcReply ListClubs(RpcCall call)
    {
        var request = call.Parse<M.ClubListRequest>();
        var reply = new M.ClubListResponse();
        // An empty filter lets every club through, and a club must pass both. The name matches on
        // any part, so "ace" finds "Red Aces", while the nation must match whole; both ignore
        // case.
        foreach (var club in _server.Groups.All.Where(IsClub).Select(ClubOf))
        {
            if (request.Name.Length > 0 && !club.Name.Contains(request.Name, StringComparison.OrdinalIgnoreCase))
                continue;
            if (request.Nation.Length > 0 && !string.Equals(club.Nation, request.Nation, StringComparison.OrdinalIgnoreCase))
                continue;
            reply.Clubs.Add(club);
        }
        return RpcReply.Ok(reply);
    }

    private RpcReply CreateClub(RpcCall call)
    {
        var request = call.Parse<M.ClubCreateRequest>();
        // All checks come before the group is created, so a refused call leaves neither a group
        // nor a charge behind.
        Require(request.Name.Trim().Length > 0, "The club name can't be empty.");
        if (MyClub(call.UserId) != null)
            throw new ServerError(GrpcCode.FailedPrecondition, "The player already belongs to a club.");
        // A balance of exactly the cost is enough.
        if (WalletNumber(call.UserId, "chips") < ClubCreationCost)
            throw ServerError.Forbidden("Not enough chips to create a club.");
        var group = _server.Groups.Create(call.UserId, request.Name, request.Description,
            open: request.Status == M.ClubStatus.Open, maxCount: ClubCapacity);
        // Until this record is stored, IsClub is false for the new group and the club lists pass
        // it over.
        lock (_gate)
        {
            _clubs[group.Id] = new ClubRecord
            {
                Badge = request.Badge,
                Nation = request.Nation,
                Status = request.Status,
                InviteCode = _server.State.RandomLetters(6).ToUpperInvariant(),
            };
        }
        // Charged after the group exists, so a failure in Groups.Create costs the player nothing.
        _server.Accounts.AddToWallet(call.UserId, "chips", -ClubCreationCost);
        return RpcReply.Ok(new M.ClubCreateResponse { Club = ClubOf(group) });
    }

    private RpcReply JoinClub(RpcCall call)
    {
        var request = call.Parse<M.ClubJoinRequest>();
        var group = ExistingClub(request.Id);
        // Without a token the group store decides what joining means for this group; with one, the
        // invitation stands in for that step.
        if (request.InvitationToken.Length == 0)
        {
            _server.Groups.Join(call.UserId, group.Id);
        }
        else
        {
            Invitation? invitation;
            lock (_gate) invitation = _invitations.GetValueOrDefault(request.InvitationToken);
            // An unknown token, one for another club and one addressed to another player all get
            // the same answer.
            if (invitation == null || invitation.ClubId != group.Id
                || (invitation.InvitedUserId.Length > 0 && invitation.InvitedUserId != call.UserId))
                throw ServerError.BadInput("The invitation has expired.");
            _server.Groups.AddUsers(AdminOf(group.Id, invitation.InviterId), group.Id, [call.UserId]);
            // An addressed invitation works once and is dropped only after the player was added,
            // so a failed AddUsers leaves it usable. One without an addressee stays for the next
            // player.
            if (invitation.InvitedUserId.Length > 0)
            {
                lock (_gate) _invitations.Remove(request.InvitationToken);
            }
        }
        return RpcReply.Ok(new M.ClubJoinResponse { Club = ClubOf(group) });
    }

    private RpcReply Invite(RpcCall call)
    {
        var invitedId = call.Parse<M.ClubInviteRequest>().InviteUserId;
        // The club comes from the caller's own membership, not from the request; a pending join
        // request gives him no club to invite to.
        var club = MyClub(call.UserId) ?? throw new ServerError(GrpcCode.FailedPrecondition, "The player has no club.");
        // Called for its failure alone: if the account lookup throws, no token has been stored
        // yet.
        if (invitedId.Length > 0)
            _server.Accounts.Get(invitedId);
        var token = _server.State.NewId();
        lock (_gate) _invitations[token] = new Invitation(club.Id, call.UserId, invitedId);
        // With nobody named there is no one to notify, and the caller passes on the returned token
        // himself.
        if (invitedId.Length > 0)
        {
            _server.Notifications.Send(invitedId, (int)M.NotificationCode.ClubInvite,
                Protocol.ProtoJson.Write(new M.NotificationClubInvitation { Club = ClubOf(club), InvitationToken = token }),
                "Club invitation", persistent: true, senderId: call.UserId);
        }
        return RpcReply.Ok(new M.ClubInviteResponse { InviteToken = token });
    }

    private RpcReply UpdateClub(RpcCall call)
    {
        var request = call.Parse<M.ClubUpdateRequest>();
        var group = ExistingClub(request.Id);
        // StateOf is compared with the two leading roles only, so plain members, pending players
        // and outsiders are all refused.
        if (group.StateOf(call.UserId) is not (GroupStore.Superadmin or GroupStore.Admin))
            throw ServerError.Forbidden("Only the club's administrators edit it.");
        Require(request.Name.Trim().Length > 0, "The club name can't be empty.");
        _server.Groups.Update(call.UserId, group.Id, request.Name, open: null, request.Description, avatarUrl: null, langTag: null);
        // Only badge and nation change in the record; status, invite code and trophies keep their
        // values, and the open flag is passed as null above.
        lock (_gate)
        {
            var record = _clubs[group.Id];
            record.Badge = request.Badge;
            record.Nation = request.Nation;
        }
        return Empty;
    }

    private RpcReply Recommend(RpcCall call)
    {
        // Looked up just to refuse an unknown club; the suggestions below do not depend on which
        // club it is.
        var club = ExistingClub(call.Parse<M.ClubMembersRecommendRequest>().Id);
        var reply = new M.ClubMembersRecommendResponse();
        // The filter is lazy, so the MyClub lookups stop once ten players without a club are
        // found. The null state marks them as outsiders to MemberOf.
        foreach (var account in _server.Accounts.All.Where(a => a.Id != call.UserId && MyClub(a.Id) == null).Take(10))
            reply.Members.Add(MemberOf(account.Id, null));
        _ = club;
        return RpcReply.Ok(reply);
    }

    private RpcReply FindPlayers(RpcCall call)
    {
        var name = call.Parse<M.ClubMembersGetRequest>().DisplayName.Trim();
        // Counted after trimming, so " ab " has two letters and is refused.
        Require(name.Length >= 3, "Search for 3 letters or more.");
        var reply = new M.ClubMembersGetResponse();
        foreach (var account in _server.Accounts.All.Where(a => a.Id != call.UserId))
        {
            // The user name stands in for an empty display name; a player who has a display name
            // is not found by his user name.
            var shown = account.DisplayName.Length > 0 ? account.DisplayName : account.Username;
            if (!shown.Contains(name, StringComparison.OrdinalIgnoreCase))
                continue;
            reply.Members.Add(new M.ClubMembersGetResponse.Types.ClubMemberIsMember
            {
                Member = MemberOf(account.Id, null),
                IsMember = MyClub(account.Id) != null,
            });
        }
        return RpcReply.Ok(reply);
    }

    // Whatever number type a scenario stored, read it as whole chips.
    private long WalletNumber(string userId, string key) =>
        _server.Accounts.GetWallet(userId)[key] is System.Text.Json.Nodes.JsonValue value
        && value.GetValueKind() == System.Text.Json.JsonValueKind.Number
        && long.TryParse(value.ToJsonString(), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : 0;

    /// <summary>
    /// Takes _gate itself for one lookup, so callers can filter groups without holding the lock.
    /// </summary>
    private bool IsClub(Group group)
    {
        lock (_gate) return _clubs.ContainsKey(group.Id);
    }

    /// <summary>
    /// An empty id is refused as a bad request, while an unknown id and a group without a club
    /// record both give "Club not found."
    /// </summary>
    private Group ExistingClub(string id)
    {
        Require(id.Length > 0, "A club id is required.");
        var group = _server.Groups.Find(id);
        if (group == null || !IsClub(group))
            throw ServerError.NotFound("Club not found.");
        return group;
    }

    /// <summary>The club the player belongs to (a pending join request does not count).</summary>
    private Group? MyClub(string userId) =>
        _server.Groups.GroupsOf(userId).Where(g => g.State <= GroupStore.Member && IsClub(g.Group))
            .Select(g => g.Group).FirstOrDefault();

    // An invitation is accepted on behalf of its inviter while he still runs the club, else of its leader.
    private string AdminOf(string clubId, string inviterId)
    {
        var members = _server.Groups.MembersOf(clubId);
        // Lower state numbers rank higher, so this accepts the leader as well as admins. An
        // inviter since demoted to plain member falls through to the leader.
        if (members.Any(m => m.UserId == inviterId && m.State <= GroupStore.Admin))
            return inviterId;
        // Relies on the club having a leader; First throws when there is none.
        return members.First(m => m.State == GroupStore.Superadmin).UserId;
    }

    /// <summary>
    /// Builds a new message on each call, so callers may set State or Rank on it without changing
    /// what is stored.
    /// </summary>
    private M.Club ClubOf(Group group)
    {
        ClubRecord record;
        // A blank record stands in when the club has just been deleted, so a reply already under
        // way still gets built.
        lock (_gate) record = _clubs.GetValueOrDefault(group.Id) ?? new ClubRecord();
        return new M.Club
        {
            Id = group.Id,
            CreatorId = group.CreatorId,
            Name = group.Name,
            Description = group.Description,
            Nation = record.Nation,
            Metadata = group.Metadata,
            Badge = record.Badge,
            Status = record.Status,
            EdgeCount = group.EdgeCount,
            MaxCount = group.MaxCount,
            InviteCode = record.InviteCode,
            TrophyCount = record.Trophies,
        };
    }

    /// <summary>
    /// Describes a player for member lists and searches alike; state is his role in the club in
    /// question, or null when he is shown outside of one. The account must exist, and a wallet
    /// entry that is not a whole number shows as 0.
    /// </summary>
    private M.ClubMember MemberOf(string userId, int? state)
    {
        var account = _server.Accounts.Get(userId);
        var member = new M.ClubMember
        {
            UserId = account.Id,
            Username = account.Username,
            AvatarUrl = account.AvatarUrl,
            AvatarCode = AvatarCodeOf(account.Id),
            DisplayName = account.DisplayName,
            Level = LevelOf(account.Id),
            Wallet = new M.Wallet
            {
                Chips = WalletNumber(userId, "chips"),
                Tokens = WalletNumber(userId, "tokens"),
            },
            Online = _server.Connections.IsOnline(account.Id),
            MemberTrophies = new M.PlayerTrophy
            {
                UserId = account.Id,
                Username = account.Username,
                DisplayName = account.DisplayName,
                AvatarUrl = account.AvatarUrl,
                AvatarCode = AvatarCodeOf(account.Id),
                TrophyCount = TrophiesOf(account.Id),
                Level = LevelOf(account.Id),
            },
        };
        if (state != null)
            member.State = (M.ClubMemberState)state.Value;
        return member;
    }
}
