using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Api;
using Google.Protobuf;
using StandInServer.Core;
using StandInServer.Realtime;
using StandInServer.Rpc;
using StandInServer.World;

namespace StandInServer.Tables;

/// <summary>
/// The default world's tables: match-making ("2"), a dealer (<see cref="TableRunner"/>) for every public and private
/// table match, bots that fill new public tables, Rapid players moved to fresh tables, and the scenario API
/// (timing, bots per seat, stacked decks, pause and step, the log of table messages). Runs every table under one
/// lock and a 20 ms tick of the server's clock.
/// </summary>
public sealed class TableWorld : IWorldModule, ITableHost
{
    private static readonly ConditionalWeakTable<StandInGameServer, TableWorld> Installed = new();

    private static readonly string[] BotNames =
    [
        "Ace Ventura", "Bluff Master", "Card Shark", "River Rat", "Lucky Lou", "Nuts Nancy", "Chip Leader", "Dealer Dan",
        "Pocket Rocket", "Flop Queen", "Turn Tina", "All-in Al", "Slow Roller", "Big Blind Bo", "Kicker Kim", "Wheel Wendy",
    ];

    private readonly Lock _gate = new();
    private readonly Dictionary<string, TableRunner> _byMatch = [];
    private readonly Dictionary<(string UserId, string MatchId), TableRunner> _seated = [];
    private readonly List<TableRunner> _tables = [];
    // Seats handed out by match-making and not joined yet: match id -> user id -> until when the seat is held.
    private readonly Dictionary<string, Dictionary<string, DateTimeOffset>> _reserved = [];
    // Tables a player has sat at: once the last one has left they close after their hand.
    private readonly HashSet<TableRunner> _played = [];
    private StandInGameServer _server = null!;
    private DefaultWorld _world = null!;
    private ITimer? _timer;
    private int _tableCount;
    private int _botCount;

    private TableWorld()
    {
    }

    /// <summary>The tables of a server's default world.</summary>
    public static TableWorld Of(StandInGameServer server) =>
        Installed.TryGetValue(server, out var world) ? world : throw new InvalidOperationException("The server runs without the default world.");

    /// <summary>The pace of tables created from now on.</summary>
    public TableTiming Timing { get; set; } = new();

    /// <summary>How long a seat handed out by match-making is held for the player's join.</summary>
    public static readonly TimeSpan ReservationLifetime = TimeSpan.FromSeconds(30);

    /// <summary>Bots seated at a new public table; null leaves two seats open (one, the player's, at Rapid tables).</summary>
    public int? BotsAtNewTable { get; set; }

    /// <summary>Pocket cards new tables deal the player at every hand (null: shuffled).</summary>
    public string[]? PlayerPocket { get; set; }

    /// <summary>How new tables' bots play (null: <see cref="PlausibleBot"/>).</summary>
    public Func<int, IBotStrategy>? BotsPlay { get; set; }

    /// <summary>Every table message sent and every message received from a player at a table.</summary>
    public TableLog Log { get; } = new();

    /// <summary>Chips the bots were given net of what they took away; part of the chip balance.</summary>
    public long BotChips { get; private set; }

    /// <summary>Chips paid into wallets for level-ups at tables; part of the chip balance.</summary>
    public long LevelRewardsPaid { get; internal set; }

    public IReadOnlyList<TableRunner> Tables
    {
        get { lock (_gate) return _tables.ToArray(); }
    }

    /// <summary>The table a public or private table match deals at (for Rapid, an empty one naming the kind: see <see cref="TableOfUser"/>).</summary>
    public TableRunner? TableOf(string matchId)
    {
        lock (_gate) return _byMatch.GetValueOrDefault(matchId);
    }

    /// <summary>The table a player sits at (the latest).</summary>
    public TableRunner? TableOfUser(string userId)
    {
        lock (_gate) return _seated.Where(e => e.Key.UserId == userId).Select(e => e.Value).LastOrDefault();
    }

    /// <summary>Runs scenario code against the tables under their lock.</summary>
    public void Do(System.Action action)
    {
        lock (_gate) action();
    }

    public T Do<T>(Func<T> action)
    {
        lock (_gate) return action();
    }

    /// <summary>Runs whatever has come due on every table now (tests on a manual clock).</summary>
    public void Pump()
    {
        lock (_gate)
            foreach (var t in _tables.ToArray()) t.Pump();
    }

    /// <summary>Cuts the player's socket, as a lost network would; his seat waits for him.</summary>
    public int DropConnection(string userId) => _server.DropConnections(userId);

    public void Install(DefaultWorld world)
    {
        _server = world.Server;
        _world = world;
        // Without a record (local play: an evening of tables) only the latest messages are kept.
        if (!_server.Record.Enabled) Log.Limit = TableLog.UnrecordedLimit;
        Installed.AddOrUpdate(_server, this);
        _server.Rpc.Register(DefaultWorld.MatchMakingRpc, FindTable);
        var previous = _server.Matches.JoinPolicy;
        _server.Matches.JoinPolicy = request => previous?.Invoke(request) ?? JoinRefusal(request);
        _server.Matches.Joined += e => Guarded(() => OnJoined(e));
        _server.Matches.Left += e => Guarded(() => OnLeft(e));
        _server.Matches.DataReceived += e => Guarded(() => OnData(e));
    }

    // Match-making: a table of that kind, stake, size and speed with a free seat, or a new one filled with bots.
    private RpcReply FindTable(RpcCall call)
    {
        var request = call.Parse<UpsertMatchRequest>();
        if (request.TableMode is TableMode.Unspecified or TableMode.PrivateClassic || !Enum.IsDefined(request.TableMode))
            throw ServerError.BadInput("Invalid table mode.");
        if (request.MaxPlayers is not (5 or 9)) throw ServerError.BadInput("Invalid number of players.");
        var buyIn = BuyInOf(request.TableMode, request.BigBlind) ?? throw ServerError.BadInput("Invalid stakes.");
        lock (_gate)
        {
            var rapid = request.TableMode == TableMode.Rapid;
            var open = _byMatch.FirstOrDefault(e =>
                _server.Matches.Find(e.Key)?.Items.GetValueOrDefault(DefaultWorld.MatchRequestItem) is UpsertMatchRequest r && r.Equals(request)
                && (rapid || Reserved(e.Key, call.UserId) || SeatsLeftFor(e.Key, e.Value, call.UserId) > 0)).Key;
            if (open is not null)
            {
                if (!rapid) Reserve(open, call.UserId);
                return RpcReply.Ok(new UpsertMatchResponse { MatchInvites = { open } });
            }
            var label = new JsonObject
            {
                ["mode"] = request.TableMode.ToString(),
                ["big_blind"] = request.BigBlind,
                ["max_players"] = request.MaxPlayers,
                ["fast"] = request.Fast,
            };
            var match = _server.Matches.Create(label.ToJsonString());
            match.Items[DefaultWorld.MatchRequestItem] = request.Clone();
            // A Rapid match seats each player at tables of his own; its first table only holds the kind.
            var table = NewTable(request.TableMode, request.BigBlind, request.MaxPlayers, request.Fast, buyIn, withBots: request.TableMode != TableMode.Rapid);
            _byMatch[match.Id] = table;
            if (!rapid) Reserve(match.Id, call.UserId);
            return RpcReply.Ok(new UpsertMatchResponse { MatchInvites = { match.Id } });
        }
    }

    // Under the gate. A seat handed out is held for its player a while, so that others asking at once get other tables.
    private void Reserve(string matchId, string userId)
    {
        if (!_reserved.TryGetValue(matchId, out var held)) _reserved[matchId] = held = [];
        held[userId] = Now + ReservationLifetime;
    }

    private bool Reserved(string matchId, string userId) =>
        _reserved.TryGetValue(matchId, out var held) && held.TryGetValue(userId, out var until) && until > Now;

    // Free seats less those held for others.
    private int SeatsLeftFor(string matchId, TableRunner table, string userId)
    {
        var free = table.FreeSeatCount;
        if (!_reserved.TryGetValue(matchId, out var held)) return free;
        var now = Now;
        foreach (var (user, until) in held.ToArray())
        {
            if (until <= now) held.Remove(user);
            else if (user != userId) free--;
        }
        if (held.Count == 0) _reserved.Remove(matchId);
        return free;
    }

    private void Unreserve(string matchId, string userId)
    {
        if (_reserved.TryGetValue(matchId, out var held) && held.Remove(userId) && held.Count == 0) _reserved.Remove(matchId);
    }

    private BuyIn? BuyInOf(TableMode mode, long bigBlind)
    {
        lock (_server.State.Gate)
        {
            var info = _world.GlobalInfo;
            var settings = info.TableSettings.FirstOrDefault(s => s.Mode == mode) ?? info.TableSettings.FirstOrDefault(s => s.Mode == TableMode.Classic);
            return settings is not null && settings.Stakes.TryGetValue(bigBlind, out var b) ? b.Clone() : null;
        }
    }

    private TableRunner NewTable(TableMode mode, long bigBlind, int maxPlayers, bool fast, BuyIn buyIn, bool withBots, int rebuyLimit = 0)
    {
        var n = ++_tableCount;
        var config = new TableConfig("table-" + n, mode, bigBlind, maxPlayers, fast, buyIn, Timing) { RebuyLimit = rebuyLimit, PlayerPocket = PlayerPocket };
        var table = new TableRunner(this, config, unchecked(_server.Options.Seed * 7_919 + n));
        _tables.Add(table);
        if (withBots)
        {
            // A Rapid table is dealt full: the client deals every seat of its layout into the hand.
            var bots = Math.Clamp(BotsAtNewTable ?? (mode == TableMode.Rapid ? maxPlayers - 1 : maxPlayers - 2), 0, maxPlayers - 1);
            var random = new Random(unchecked(_server.Options.Seed * 104_729 + n));
            for (var i = 0; i < bots; i++) SeatNewBot(table, random);
        }
        return table;
    }

    /// <summary>Seats one more bot at a table (scenario use, under <see cref="Do"/> or on its own).</summary>
    public TableSeat AddBot(TableRunner table, IBotStrategy? strategy = null, uint? position = null)
    {
        lock (_gate) return SeatNewBot(table, new Random(unchecked(_server.Options.Seed + ++_botCount * 31)), strategy, position);
    }

    private TableSeat SeatNewBot(TableRunner table, Random random, IBotStrategy? strategy = null, uint? position = null)
    {
        var k = _botCount++;
        var taken = table.Seats.Select(s => s.DisplayName).ToHashSet();
        var first = random.Next(BotNames.Length);
        var name = Enumerable.Range(0, BotNames.Length).Select(i => BotNames[(first + i) % BotNames.Length]).FirstOrDefault(n => !taken.Contains(n)) ?? BotNames[first];
        var avatar = string.Join(',', random.Next(1, 25), random.Next(0, 9), random.Next(1, 7), random.Next(1, 7), random.Next(1, 7), random.Next(0, 5), random.Next(0, 4));
        var buyIn = table.Config.BuyIn;
        var bb = table.Config.BigBlind;
        var stack = Math.Max(buyIn.Min, (buyIn.Min + (long)(random.NextDouble() * (buyIn.Max - buyIn.Min))) / bb * bb);
        return table.SeatBot(_server.State.NewId(), name, avatar, stack, strategy ?? BotsPlay?.Invoke(k) ?? new BotBehaviour(BotPlay.Plausible), position);
    }

    private TableRunner? TableForMatch(Match match)
    {
        if (_byMatch.TryGetValue(match.Id, out var table)) return table;
        // Private tables: a dealer on first join, no bots (club mates fill them).
        if (match.Items.GetValueOrDefault(DefaultWorld.MatchRequestItem) is not PrivateMatchCreateRequest p) return null;
        var buyIn = BuyInOf(TableMode.PrivateClassic, p.BigBlind) ?? WorldCatalog.BuyInOf(p.BigBlind);
        table = NewTable(TableMode.PrivateClassic, p.BigBlind, p.MaxPlayers, p.Fast, buyIn, withBots: false, rebuyLimit: p.RebuyLimit);
        _byMatch[match.Id] = table;
        return table;
    }

    private string? JoinRefusal(MatchJoinRequest request)
    {
        lock (_gate)
        {
            if (_seated.TryGetValue((request.UserId, request.Match.Id), out var seatedAt) && seatedAt.SeatOf(request.UserId) is not null) return null;
            var table = _byMatch.GetValueOrDefault(request.Match.Id);
            var buyIn = table?.Config.BuyIn;
            if (table is null)
            {
                if (request.Match.Items.GetValueOrDefault(DefaultWorld.MatchRequestItem) is not PrivateMatchCreateRequest p) return null;
                buyIn = BuyInOf(TableMode.PrivateClassic, p.BigBlind) ?? WorldCatalog.BuyInOf(p.BigBlind);
            }
            else if (!table.Config.Rapid && !Reserved(request.Match.Id, request.UserId) && SeatsLeftFor(request.Match.Id, table, request.UserId) <= 0)
            {
                return "Table is full";
            }
            return ChipsOf(request.UserId) < buyIn!.Min ? "Not enough chips" : null;
        }
    }

    private long ChipsOf(string userId)
    {
        lock (_server.State.Gate) return _server.Accounts.Find(userId)?.WalletValue("chips") ?? 0;
    }

    private void OnJoined(MatchJoined joined)
    {
        var (match, member) = (joined.Match, joined.Member);
        lock (_gate)
        {
            if (_seated.TryGetValue((member.UserId, match.Id), out var at) && at.SeatOf(member.UserId) is not null)
            {
                at.Rejoin(member.UserId, match.Id);
                EnsureTicking();
                return;
            }
            var table = TableForMatch(match);
            if (table is null) return;
            var md = member.Metadata;
            var asked = md.TryGetValue("buyin", out var text) && long.TryParse(text, out var n) ? n : table.Config.BuyIn.Max;
            var buyIn = Math.Clamp(asked, table.Config.BuyIn.Min, table.Config.BuyIn.Max);
            if (table.Config.Rapid) table = NewTable(TableMode.Rapid, table.Config.BigBlind, table.Config.MaxPlayers, table.Config.Fast, table.Config.BuyIn, withBots: true);
            Seat(table, member.UserId, match.Id, buyIn, md.GetValueOrDefault("hand_strength") == "true", md.GetValueOrDefault("rebuy") == "true", buyIn);
            Unreserve(match.Id, member.UserId);
            EnsureTicking();
        }
    }

    // Takes the buy-in (or what the wallet holds, when that still covers the minimum) and seats the player.
    private void Seat(TableRunner table, string userId, string matchId, long chips, bool handStrength, bool rebuy, long buyIn, bool fromWallet = true)
    {
        if (fromWallet)
        {
            var have = ChipsOf(userId);
            if (have < chips) chips = have;
            if (chips < table.Config.BuyIn.Min || !Withdraw(userId, chips))
            {
                Log_("no chips to seat " + userId + " at " + table.Id);
                return;
            }
        }
        var account = _server.Accounts.Get(userId);
        string username, displayName, avatarUrl;
        lock (_server.State.Gate) (username, displayName, avatarUrl) = (account.Username, account.DisplayName, account.AvatarUrl ?? "");
        var avatarCode = _world.Player(userId).Profile.AvatarCode;
        var seat = table.SeatPlayer(userId, username, displayName, avatarUrl, avatarCode, chips, matchId, handStrength, rebuy, buyIn);
        if (seat is null)
        {
            Deposit(userId, chips);
            return;
        }
        _seated[(userId, matchId)] = table;
        _played.Add(table);
        // The buy-in has left the wallet: the kept world takes it now, not at the next request.
        if (fromWallet) _server.WorldChanged();
    }

    /// <summary>
    /// The server stops: every player still seated leaves his table as a leave does (folded out of a running hand,
    /// what he has put in the pot is gone, his stack behind goes back to his wallet), before the world is kept.
    /// </summary>
    public void StandEveryoneUp()
    {
        lock (_gate)
        {
            foreach (var table in _tables.ToArray())
                foreach (var seat in table.Seats.Where(s => !s.IsBot)) table.Leave(seat.UserId);
            foreach (var key in _seated.Keys.ToArray()) _seated.Remove(key);
        }
    }

    private void OnLeft(MatchLeft left)
    {
        var (match, member) = (left.Match, left.Member);
        lock (_gate)
        {
            if (!_seated.TryGetValue((member.UserId, match.Id), out var table))
            {
                foreach (var t in _tables) t.Disconnect(member.UserId);
                return;
            }
            // A leave sent over a live socket stands the player up; a dropped socket keeps his seat a while.
            var alive = _server.Connections.All.Any(c => c.SessionId == member.SessionId && c.IsOpen);
            if (alive)
            {
                table.Leave(member.UserId);
                _seated.Remove((member.UserId, match.Id));
            }
            else
            {
                table.Disconnect(member.UserId);
            }
        }
    }

    private void OnData(MatchData data)
    {
        lock (_gate)
        {
            if (!_seated.TryGetValue((data.Sender.UserId, data.Match.Id), out var table)) return;
            Log.Add(Now, table.Id, data.Sender.UserId, sent: false, data.OpCode, System.Text.Encoding.UTF8.GetString(data.Data));
            table.Receive(data.Sender.UserId, data.OpCode, data.Data);
            EnsureTicking();
        }
    }

    // A fault in a table must not reach the socket that brought the message; it is logged.
    private void Guarded(System.Action handle)
    {
        try
        {
            handle();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log_("table hook failed: " + e);
        }
    }

    private void EnsureTicking()
    {
        if (_server.Stopping.IsCancellationRequested) return;
        _timer ??= _server.State.Clock.CreateTimer(_ => Tick(), null, TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(20));
    }

    private void Tick()
    {
        lock (_gate)
        {
            if (_server.Stopping.IsCancellationRequested)
            {
                _timer?.Dispose();
                _timer = null;
                return;
            }
            try
            {
                foreach (var t in _tables.ToArray()) t.Pump();
                // Rapid tables whose players moved on end with their hand; their bots' chips go back.
                foreach (var t in _tables.Where(t => t.Config.Rapid && !t.HasHumans && !t.HandRunning && !_byMatch.ContainsValue(t)).ToArray())
                {
                    foreach (var s in t.Seats) BotChips -= s.Stack;
                    _tables.Remove(t);
                    _played.Remove(t);
                }
                // A table every player has left closes after its hand, unless a seat is held for someone coming.
                foreach (var t in _played.Where(t => !t.HasHumans && !t.HandRunning && !t.KeepDealing).ToArray())
                {
                    var matchId = _byMatch.FirstOrDefault(e => ReferenceEquals(e.Value, t)).Key;
                    // Private tables stay for their club; only match-made ones (with bots) close.
                    if (matchId is null || _server.Matches.Find(matchId)?.Items.GetValueOrDefault(DefaultWorld.MatchRequestItem) is not UpsertMatchRequest) continue;
                    if (SeatsLeftFor(matchId, t, "") < t.FreeSeatCount) continue;
                    foreach (var s in t.Seats) BotChips -= s.Stack;
                    _tables.Remove(t);
                    _played.Remove(t);
                    _byMatch.Remove(matchId);
                    _server.Matches.Remove(matchId);
                }
                // Nothing to run: stop ticking until a player comes back.
                if (!_tables.Any(t => t.HasHumans || t.HandRunning || t.KeepDealing))
                {
                    _timer?.Dispose();
                    _timer = null;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log_("table tick failed: " + e);
            }
        }
    }

    // ITableHost

    public DateTimeOffset Now => _server.State.Clock.GetUtcNow();

    public void Deliver(TableRunner table, TableSeat to, OpCode opCode, IMessage message, string? senderUserId = null)
    {
        var json = Protocol.ProtoJson.Write(message);
        Log.Add(Now, table.Id, to.UserId, sent: true, (long)opCode, json);
        if (to.MatchId.Length == 0) return;
        _server.PushMatchStateAsync(to.MatchId, (long)opCode, json, to.UserId, senderUserId)
            .ContinueWith(t => Log_("table push failed: " + t.Exception?.GetBaseException().Message), TaskContinuationOptions.OnlyOnFaulted);
    }

    public bool Withdraw(string userId, long chips)
    {
        if (chips < 0) return false;
        lock (_server.State.Gate)
        {
            var account = _server.Accounts.Find(userId);
            if (account is null || account.WalletValue("chips") < chips) return false;
            _server.Accounts.AddToWallet(userId, "chips", -chips);
            return true;
        }
    }

    public void Deposit(string userId, long chips)
    {
        if (chips > 0 && _server.Accounts.Find(userId) is not null) _server.Accounts.AddToWallet(userId, "chips", chips);
    }

    public void IssueBotChips(long chips) => BotChips += chips;

    public void HandCompleted(TableRunner table, HoldemHand hand, IReadOnlyList<TableSeat> players)
    {
        // The stacks of a finished hand are what the kept world counts at the table.
        if (players.Count > 0) _server.WorldChanged();
        foreach (var seat in players)
        {
            try
            {
                LevelRewardsPaid += TableProgress.Apply(_server, _world, table, hand, seat);
            }
            catch (ServerError)
            {
                // The account is gone; nothing to advance.
            }
        }
    }

    public void MoveToFreshTable(TableRunner from, TableSeat seat, long chips)
    {
        _seated.Remove((seat.UserId, seat.MatchId));
        var c = from.Config;
        if (seat.TimeoutsInRow >= 2)
        {
            // Two turns in a row run out: the player is stood up rather than moved on.
            Deposit(seat.UserId, chips);
            return;
        }
        var table = NewTable(c.Mode, c.BigBlind, c.MaxPlayers, c.Fast, c.BuyIn, withBots: true);
        // The chips go back to the wallet and come out again at the new table, so the wallet sees every move.
        Deposit(seat.UserId, chips);
        var take = Math.Min(Math.Max(chips, 0), ChipsOf(seat.UserId));
        if (take < c.BuyIn.Min) take = Math.Min(seat.BuyIn, ChipsOf(seat.UserId));
        Seat(table, seat.UserId, seat.MatchId, take, seat.WantsHandStrength, seat.AutoRebuy, seat.BuyIn);
        if (table.SeatOf(seat.UserId) is { } moved)
        {
            moved.TimeoutsInRow = seat.TimeoutsInRow;
            // A player whose connection dropped is still away at the new table: his grace time runs on.
            (moved.Connected, moved.DisconnectedAt) = (seat.Connected, seat.DisconnectedAt);
        }
        else
        {
            // Too few chips left for another table: the player is out.
            Deliver(from, seat, OpCode.BustedOut, new Players { Players_ = { seat.ToPlayer(0) } });
            _tables.Remove(table);
            foreach (var s in table.Seats) BotChips -= s.Stack;
        }
    }

    void ITableHost.Log(string line) => Log_(line);

    private void Log_(string line) => _server.Options.Log?.Invoke(line);
}
