/*
 * Keeps score boards in memory, with one record per owner on each board, and merges every new
 * score into the existing record by an operator. Clients come in through WriteFromClient, which
 * refuses boards reserved for the server and passes the rest to Write; server code calls Write
 * directly. Records are stored unsorted, and Ranked works out the order on each call. All boards
 * are guarded by the state lock. Export and Import move them to and from the kept world, and
 * Import needs the accounts restored before it.
 */
using System.Text.Json.Nodes;
using StandInServer.Accounts;
using StandInServer.Core;
using StandInServer.Persistence;

namespace StandInServer.Social;

/// <summary>A leaderboard record.</summary>
public sealed record LeaderboardRecord(string LeaderboardId, string OwnerId, string Username, long Score, long Subscore,
    string Metadata, int NumScore, DateTimeOffset CreateTime, DateTimeOffset UpdateTime);

/// <summary>Leaderboards, ranked by score then subscore (highest first unless created ascending).</summary>
public sealed class LeaderboardStore
{
    // Write operators of the client library's request.
    public const int NoOverride = 0;
    /// <summary>
    /// Also what an operator number outside the known ones amounts to, because Write's switch sends
    /// the rest to Better.
    /// </summary>
    public const int Best = 1;
    public const int Set = 2;
    public const int Increment = 3;
    public const int Decrement = 4;

    private readonly ServerState _state;
    private readonly AccountStore _accounts;
    /// <summary>
    /// Each list holds records in the order of their owners' first write, not by rank, and has at
    /// most one per owner.
    /// </summary>
    private readonly Dictionary<string, (bool Descending, int Operator, List<LeaderboardRecord> Records)> _boards = [];

    internal LeaderboardStore(ServerState state, AccountStore accounts)
    {
        _state = state;
        _accounts = accounts;
    }

    // Boards only the server writes to (the world feeds them); a client's write is refused. Not part of the kept
    // world: whoever creates a board says so again at every start.
    private readonly HashSet<string> _authoritative = [];

    /// <summary>
    /// Can be repeated without harm: a board that exists, for example one restored from the kept
    /// world, keeps its records, direction and operator. Passing authoritative as false does not
    /// lift a reservation made earlier.
    /// </summary>
    public void Create(string id, bool descending = true, int defaultOperator = Best, bool authoritative = false)
    {
        lock (_state.Gate)
        {
            _boards.TryAdd(id, (descending, defaultOperator, []));
            if (authoritative) _authoritative.Add(id);
        }
    }

    /// <summary>A write a client asked for: refused on a board only the server writes to, as the real server does.</summary>
    public LeaderboardRecord WriteFromClient(string id, string ownerId, long score, long subscore = 0, string? metadata = null, int op = NoOverride)
    {
        lock (_state.Gate)
        {
            // Only the check matters here: an unknown board is reported as not found before the
            // question of who may write comes up.
            Board(id);
            if (_authoritative.Contains(id)) throw ServerError.Forbidden("Leaderboard only allows authoritative submissions.");
            // Write takes the lock again on the same thread, which is allowed; keeping it held
            // means the check and the write see the same board.
            return Write(id, ownerId, score, subscore, metadata, op);
        }
    }

    public bool Exists(string id)
    {
        lock (_state.Gate) return _boards.ContainsKey(id);
    }

    /// <summary>Every record, best first.</summary>
    public IReadOnlyList<LeaderboardRecord> Ranked(string id)
    {
        lock (_state.Gate)
        {
            var b = Board(id);
            var ordered = b.Descending
                ? b.Records.OrderByDescending(r => r.Score).ThenByDescending(r => r.Subscore)
                : b.Records.OrderBy(r => r.Score).ThenBy(r => r.Subscore);
            // Full ties go to whoever was updated earlier. On a descending board, two records of
            // 50/3 written at 10:00 and 10:05 rank in that order.
            return ordered.ThenBy(r => r.UpdateTime).ToArray();
        }
    }

    /// <summary>
    /// Does not look at the reservation, so this is the way in for the server's own writes. Both a
    /// missing board and a failed account lookup end the call before anything changes.
    /// </summary>
    public LeaderboardRecord Write(string id, string ownerId, long score, long subscore = 0, string? metadata = null, int op = NoOverride)
    {
        lock (_state.Gate)
        {
            var b = Board(id);
            var account = _accounts.Get(ownerId);
            // NoOverride means the board's own operator; any other value applies to this write
            // only.
            var effective = op == NoOverride ? b.Operator : op;
            var i = b.Records.FindIndex(r => r.OwnerId == ownerId);
            var now = _state.Now;
            LeaderboardRecord record;
            if (i < 0)
            {
                // A first write has nothing to merge with. Decrement then counts down from zero,
                // so 5 is stored as -5; the other operators store the score as given.
                record = new LeaderboardRecord(id, ownerId, account.Username,
                    effective == Decrement ? -score : score, effective == Decrement ? -subscore : subscore,
                    metadata ?? "{}", 1, now, now);
                b.Records.Add(record);
                return record;
            }
            var old = b.Records[i];
            // With an old score of 10 and a write of 4, Set gives 4, Increment 14, Decrement 6,
            // and Best keeps 10 on a descending board but takes 4 on an ascending one.
            var (s, ss) = effective switch
            {
                Set or NoOverride => (score, subscore),
                Increment => (old.Score + score, old.Subscore + subscore),
                Decrement => (old.Score - score, old.Subscore - subscore),
                _ => Better(b.Descending, (old.Score, old.Subscore), (score, subscore)),
            };
            // NumScore counts writes, not improvements: it and UpdateTime move on even when Best
            // keeps the old score. Metadata is replaced only when given, and CreateTime stays that
            // of the first write.
            record = old with
            {
                Score = s,
                Subscore = ss,
                Username = account.Username,
                Metadata = metadata ?? old.Metadata,
                NumScore = old.NumScore + 1,
                UpdateTime = now,
            };
            // The index found above is still right because the lock has been held since.
            b.Records[i] = record;
            return record;
        }
    }

    /// <summary>
    /// The rank comes from the caller, since records do not store one. Score, subscore and rank are
    /// written as strings, the proto3 JSON form for 64-bit integers, while num_score stays a
    /// number.
    /// </summary>
    internal JsonObject ToJson(LeaderboardRecord r, int rank)
    {
        var o = new JsonObject
        {
            ["leaderboard_id"] = r.LeaderboardId,
            ["owner_id"] = r.OwnerId,
            // The server renames its records when an account's username changes: the record shows the owner's name now.
            ["username"] = _accounts.Find(r.OwnerId)?.Username ?? r.Username,
            ["score"] = r.Score.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["subscore"] = r.Subscore.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["num_score"] = r.NumScore,
            ["metadata"] = r.Metadata,
            ["create_time"] = ServerState.Rfc3339(r.CreateTime),
            ["update_time"] = ServerState.Rfc3339(r.UpdateTime),
            ["rank"] = rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        return o;
    }

    /// <summary>Every board with its records, for the kept world.</summary>
    internal JsonArray Export()
    {
        lock (_state.Gate)
        {
            var list = new JsonArray();
            foreach (var (id, b) in _boards)
            {
                var records = new JsonArray();
                foreach (var r in b.Records)
                {
                    // The board id is left out of each record, as it stands once on the board and
                    // Import puts it back. Scores are plain numbers here, unlike in ToJson.
                    records.Add(new JsonObject
                    {
                        ["owner_id"] = r.OwnerId,
                        ["username"] = r.Username,
                        ["score"] = r.Score,
                        ["subscore"] = r.Subscore,
                        ["metadata"] = r.Metadata,
                        ["num_score"] = r.NumScore,
                        ["create_time"] = SnapshotJson.Time(r.CreateTime),
                        ["update_time"] = SnapshotJson.Time(r.UpdateTime),
                    });
                }
                list.Add(new JsonObject { ["id"] = id, ["descending"] = b.Descending, ["operator"] = b.Operator, ["records"] = records });
            }
            return list;
        }
    }

    /// <summary>Replaces the boards with the kept ones; records of accounts that are gone are dropped.</summary>
    internal void Import(IEnumerable<JsonObject> boards)
    {
        lock (_state.Gate)
        {
            // Only the boards are cleared. Reservations made by a Create that ran before the
            // import stay in force.
            _boards.Clear();
            foreach (var o in boards)
            {
                var id = SnapshotJson.Text(o, "id");
                var records = new List<LeaderboardRecord>();
                foreach (var r in SnapshotJson.Objects(o, "records"))
                {
                    var owner = SnapshotJson.Text(r, "owner_id");
                    // An owner's second record is dropped as well, which keeps the rule of one
                    // record per owner that Write's lookup depends on.
                    if (_accounts.Find(owner) is null || records.Any(k => k.OwnerId == owner)) continue;
                    records.Add(new LeaderboardRecord(id, owner, SnapshotJson.Text(r, "username"), SnapshotJson.Long(r, "score"),
                        SnapshotJson.Long(r, "subscore"), SnapshotJson.Text(r, "metadata"), SnapshotJson.Int(r, "num_score"),
                        SnapshotJson.Time(r, "create_time"), SnapshotJson.Time(r, "update_time")));
                }
                // A repeated board id rejects the whole kept world, though earlier boards are
                // already in place by then; StandInGameServer.StartAsync then discards this server
                // and starts afresh.
                if (!_boards.TryAdd(id, (SnapshotJson.Bool(o, "descending"), SnapshotJson.Int(o, "operator"), records)))
                    throw new FormatException("leaderboard " + id + " is repeated");
            }
        }
    }

    /// <summary>
    /// Call it under the state lock. The tuple is a copy, but its Records list is the stored one,
    /// so changes to the list change the board.
    /// </summary>
    private (bool Descending, int Operator, List<LeaderboardRecord> Records) Board(string id) =>
        _boards.TryGetValue(id, out var b) ? b : throw ServerError.NotFound("Leaderboard not found.");

    /// <summary>
    /// Picks one whole pair and never mixes them; the subscore decides only when the scores are
    /// equal. With old (10, 3) and new (10, 5), descending takes the new pair and ascending keeps
    /// the old. Equal pairs keep the old one.
    /// </summary>
    private static (long, long) Better(bool descending, (long S, long Ss) a, (long S, long Ss) b)
    {
        var cmp = a.S != b.S ? a.S.CompareTo(b.S) : a.Ss.CompareTo(b.Ss);
        return descending ? (cmp >= 0 ? a : b) : (cmp <= 0 ? a : b);
    }
}
