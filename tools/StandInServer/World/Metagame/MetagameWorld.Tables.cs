/*
 * Serves the calls that create and list private tables and that create, list, change, delete and
 * reserve scheduled ones. InstallTableCalls binds each call to its handler. Handlers check the
 * request first, then read or change the two lists under _gate, and notify club mates only after
 * releasing it. SharesClub decides both who sees a table in a listing and who hears about it. A
 * private table is backed by a live match and costs tokens, while a scheduled table is only a
 * stored message.
 */
using StandInServer.Core;
using StandInServer.Rpc;
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>Private tables (created as matches) and scheduled private tables.</summary>
public sealed partial class MetagameWorld
{
    /// <summary>
    /// Immutable, so ListPrivateTables can copy the references under _gate and read the records
    /// after releasing it.
    /// </summary>
    private sealed record PrivateTable(string MatchId, string CreatorId, long BigBlind, int MaxPlayers, bool Fast,
        Api.TableBackground Background, int RebuyLimit);

    private readonly List<PrivateTable> _privateTables = [];
    /// <summary>
    /// UpdateScheduledTable and Reserve change these messages in place under _gate, so a reader has
    /// to clone them before letting the lock go.
    /// </summary>
    private readonly List<M.ScheduledTable> _scheduledTables = [];

    private void InstallTableCalls(RpcRegistry rpc)
    {
        rpc.Register(Id(Api.RpcId.RtPrivateMatchCreate), CreatePrivateTable);
        rpc.Register(Id(Api.RpcId.RtPrivateMatchList), ListPrivateTables);
        rpc.Register(Id(M.RpcId.ScheduledTableList), ListScheduledTables);
        rpc.Register(Id(M.RpcId.ScheduledTableCreate), CreateScheduledTable);
        rpc.Register(Id(M.RpcId.ScheduledTableDelete), DeleteScheduledTable);
        rpc.Register(Id(M.RpcId.ScheduledTableUpdate), UpdateScheduledTable);
        // Reserving and unreserving share one handler; the flag says whether the caller is added
        // or removed.
        rpc.Register(Id(M.RpcId.ScheduledTableReserve), call => Reserve(call, true));
        rpc.Register(Id(M.RpcId.ScheduledTableUnreserve), call => Reserve(call, false));
    }

    private static void RequireTableShape(long bigBlind, int maxPlayers)
    {
        // Every value above 0 passes as a big blind, but the seats must match exactly: 6 is
        // refused just as 0 is.
        Require(bigBlind > 0, "The big blind must be above 0.");
        Require(maxPlayers is 5 or 9, "A table has 5 or 9 seats.");
    }

    private RpcReply CreatePrivateTable(RpcCall call)
    {
        var request = call.Parse<Api.PrivateMatchCreateRequest>();
        RequireTableShape(request.BigBlind, request.MaxPlayers);
        // Shape and balance are both checked before the debit, so a refused request costs nothing.
        // A balance equal to the price is enough.
        if (WalletNumber(call.UserId, "tokens") < PrivateTableCreationTokens)
            throw new ServerError(GrpcCode.FailedPrecondition, "Not enough tokens to create a private table.");
        _server.Accounts.AddToWallet(call.UserId, "tokens", -PrivateTableCreationTokens);
        var match = _server.Matches.Create("private");
        // Kept for whoever runs the table, as match-making keeps its request.
        match.Items[DefaultWorld.MatchRequestItem] = request.Clone();
        lock (_gate)
        {
            _privateTables.Add(new PrivateTable(match.Id, call.UserId, request.BigBlind, request.MaxPlayers,
                request.Fast, request.Background, request.RebuyLimit));
        }
        // The match id serves as the invite, here, in the reply and in the listing. The creator is
        // left out because the reply already tells him.
        NotifyClubMates(call.UserId, M.NotificationCode.PrivateTableCreate,
            new M.NotificationPrivateTableCreate { Invite = match.Id, DisplayName = ShownName(call.UserId) }, includeSelf: false);
        return RpcReply.Ok(new Api.PrivateMatchCreateResponse { MatchInvites = { match.Id } });
    }

    private RpcReply ListPrivateTables(RpcCall call)
    {
        PrivateTable[] tables;
        lock (_gate) tables = _privateTables.ToArray();
        var reply = new Api.PrivateMatchListResponse();
        // A record whose match can no longer be found is skipped here, so the listing follows the
        // live matches and not the length of the list.
        foreach (var table in tables.Where(t => _server.Matches.Find(t.MatchId) != null && SharesClub(call.UserId, t.CreatorId)))
        {
            var listed = new Api.PrivateMatchListResponse.Types.Match
            {
                Invite = table.MatchId,
                BigBlind = table.BigBlind,
                MaxPlayers = table.MaxPlayers,
                Fast = table.Fast,
                Background = table.Background,
            };
            // Members are read from the match at each listing, since the record holds only what
            // was fixed at creation.
            listed.UserIds.AddRange(_server.Matches.MembersOf(table.MatchId).Select(m => m.UserId));
            reply.Matches.Add(listed);
        }
        return RpcReply.Ok(reply);
    }

    private RpcReply ListScheduledTables(RpcCall call)
    {
        M.ScheduledTable[] tables;
        // ToArray makes the cloning happen inside the lock; a lazy query would run later, while
        // another call may be changing the tables. The club filter then works on the copies
        // without holding _gate.
        lock (_gate) tables = _scheduledTables.Select(t => t.Clone()).ToArray();
        var reply = new M.ScheduledTableList();
        reply.Tables.AddRange(tables.Where(t => SharesClub(call.UserId, t.UserId)));
        return RpcReply.Ok(reply);
    }

    private RpcReply CreateScheduledTable(RpcCall call)
    {
        var request = call.Parse<M.ScheduledTableCreate>();
        RequireTableShape(request.BigBlind, request.MaxPlayers);
        // The start must be strictly later: with the clock at 1000, a start of 1000 is refused and
        // 1001 passes.
        Require(request.StartTime > _server.State.NowSeconds, "A scheduled table starts in the future.");
        var table = new M.ScheduledTable
        {
            Id = _server.State.NewId(),
            BigBlind = request.BigBlind,
            MaxPlayers = request.MaxPlayers,
            Fast = request.Fast,
            Background = request.Background,
            RebuyLimit = request.RebuyLimit,
            UserId = call.UserId,
            StartTime = request.StartTime,
            Repeat = request.Repeat,
        };
        lock (_gate)
        {
            var now = _server.State.NowSeconds;
            // A repeating table counts as active whatever its start time, a single one only until
            // it starts: at 1000, a single table set for 1000 no longer blocks a new one. The test
            // and the Add share one lock, so two creations by the same player at once cannot both
            // pass.
            if (_scheduledTables.Any(t => t.UserId == call.UserId && (t.Repeat != M.ScheduledTableRepeat.Unspecified || t.StartTime > now)))
                throw new ServerError(GrpcCode.FailedPrecondition, "The player already has an active scheduled table.");
            _scheduledTables.Add(table);
        }
        NotifyClubMates(call.UserId, M.NotificationCode.ScheduledTableCreate,
            new M.NotificationScheduledTableCreate { Id = table.Id, StartTime = table.StartTime, DisplayName = ShownName(call.UserId) }, includeSelf: false);
        // The mates get a second message with the whole table, and this one also goes to the
        // creator.
        NotifyClubMates(call.UserId, M.NotificationCode.ScheduledTableUpdate, table, includeSelf: true);
        return RpcReply.Ok(table);
    }

    private RpcReply DeleteScheduledTable(RpcCall call)
    {
        var id = call.Parse<M.ScheduledTableDelete>().Id;
        M.ScheduledTable table;
        lock (_gate)
        {
            // Throws before anything is removed when the id is unknown or the table belongs to
            // someone else.
            table = OwnScheduledTable(call.UserId, id);
            _scheduledTables.Remove(table);
        }
        // A deletion goes out under the update code, with the table as it last stood.
        NotifyClubMates(call.UserId, M.NotificationCode.ScheduledTableUpdate, table, includeSelf: true);
        return Empty;
    }

    private RpcReply UpdateScheduledTable(RpcCall call)
    {
        var request = call.Parse<M.ScheduledTableUpdate>();
        RequireTableShape(request.BigBlind, request.MaxPlayers);
        Require(request.StartTime > _server.State.NowSeconds, "A scheduled table starts in the future.");
        M.ScheduledTable reply;
        lock (_gate)
        {
            // This is the list's own message, not a copy, so the assignments below change the
            // stored table. Its id, creator and reservations are left as they were.
            var table = OwnScheduledTable(call.UserId, request.Id);
            table.BigBlind = request.BigBlind;
            table.MaxPlayers = request.MaxPlayers;
            table.Fast = request.Fast;
            table.Background = request.Background;
            table.RebuyLimit = request.RebuyLimit;
            table.StartTime = request.StartTime;
            table.Repeat = request.Repeat;
            // Cloned under the lock, so the notification and the reply show the same finished
            // state even if another call changes the table next.
            reply = table.Clone();
        }
        NotifyClubMates(call.UserId, M.NotificationCode.ScheduledTableUpdate, reply, includeSelf: true);
        return RpcReply.Ok(reply);
    }

    private RpcReply Reserve(RpcCall call, bool reserve)
    {
        var request = call.Parse<M.ScheduledTableReservation>();
        // A player reserves only for himself, whatever the request names.
        if (request.UserId != call.UserId)
            throw ServerError.Forbidden("A reservation is made for the caller only.");
        M.ScheduledTable changed;
        lock (_gate)
        {
            var table = _scheduledTables.FirstOrDefault(t => t.Id == request.Id)
                ?? throw ServerError.NotFound("Scheduled table not found.");
            // Repeating either call is harmless: a second reserve adds nothing, and removing an
            // absent player does nothing. One entry for each player matters because Remove takes
            // out only the first match.
            if (reserve && !table.Reservations.Contains(call.UserId))
                table.Reservations.Add(call.UserId);
            else if (!reserve)
                table.Reservations.Remove(call.UserId);
            changed = table.Clone();
        }
        // The audience is the club mates of the table's creator, who may not be the caller, and
        // the creator himself.
        NotifyClubMates(changed.UserId, M.NotificationCode.ScheduledTableUpdate, changed, includeSelf: true);
        return Empty;
    }

    /// <summary>
    /// Call it with _gate held and keep the lock while using the result, which is the stored
    /// message itself. An unknown id is reported before ownership is looked at.
    /// </summary>
    private M.ScheduledTable OwnScheduledTable(string userId, string id)
    {
        var table = _scheduledTables.FirstOrDefault(t => t.Id == id) ?? throw ServerError.NotFound("Scheduled table not found.");
        if (table.UserId != userId)
            throw ServerError.Forbidden("Only the creator changes a scheduled table.");
        return table;
    }

    // The creator's club mates hear of new tables (14, 15) and of every change to a scheduled one (13), live only.
    private void NotifyClubMates(string creatorId, M.NotificationCode code, Google.Protobuf.IMessage content, bool includeSelf)
    {
        // Written once, as every receiver gets the same text.
        var text = Protocol.ProtoJson.Write(content);
        // SharesClub is true for a player and himself, so the creator has to be excluded
        // explicitly when includeSelf is false.
        foreach (var userId in _server.Accounts.All.Select(a => a.Id).Where(id => SharesClub(creatorId, id) && (includeSelf || id != creatorId)))
            _server.Notifications.Send(userId, (int)code, text, persistent: false, senderId: creatorId);
    }

    private string ShownName(string userId)
    {
        var account = _server.Accounts.Get(userId);
        // The username stands in when the display name is empty. Callers here use this outside
        // _gate, so the two locks are not nested.
        lock (_server.State.Gate) return account.DisplayName.Length > 0 ? account.DisplayName : account.Username;
    }

    // Private tables are club tables: a player sees those of his own club's members (and his own).
    private bool SharesClub(string userId, string otherId)
    {
        // Settled before any group lookup, so a player without a club still sees and hears of his
        // own tables.
        if (userId == otherId)
            return true;
        // A group counts only if both players' states in it are at or below Member. With one
        // player in groups A and B and the other in B and C, B is enough, but not if either one's
        // state there is above Member.
        var clubs = _server.Groups.GroupsOf(userId).Where(g => g.State <= Social.GroupStore.Member).Select(g => g.Group.Id);
        return _server.Groups.GroupsOf(otherId).Any(g => g.State <= Social.GroupStore.Member && clubs.Contains(g.Group.Id));
    }
}
