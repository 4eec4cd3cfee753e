using Api;
using Google.Protobuf;

namespace StandInServer.Tables;

/// <summary>
/// Runs one table: seats, the dealer button, the hand in play (a <see cref="HoldemHand"/>), the turn deadline,
/// the bots' turns and the pause between hands, all against the host's clock. Not thread-safe: the host calls
/// it under one lock. <see cref="Pump"/> runs whatever has come due; a paused table moves only by <see cref="Step"/>.
/// </summary>
public sealed class TableRunner
{
    private readonly ITableHost _host;
    private readonly Random _random;
    private readonly TableSeat?[] _seats;
    // Players who lost their seat (busted) but are still in the match: they keep hearing the table.
    private readonly Dictionary<string, TableSeat> _watchers = [];
    private int _dealer = -1;
    private long _handCount;
    private DateTimeOffset? _nextHandAt;
    private DateTimeOffset? _deadline;
    private DateTimeOffset? _botAt;
    private StackedDeck? _stacked;
    private bool _moveAfterHand;
    // Who took his stack off the running hand (user id -> a bot): what the hand gives back later goes to him.
    private readonly Dictionary<string, bool> _leftDuringHand = [];
    // Rapid players who folded out of the running hand and moved on: it still counts for them when it ends.
    private readonly List<TableSeat> _movedDuringHand = [];

    // Which turn the pending bot decision belongs to, and the deadline stamped on the current turn.
    private uint _botFor;
    private long _botHand;
    private long _botTurn;
    private long _turnNumber;
    private DateTimeOffset _turnStartedAt;
    private long _turnDeadlineSeconds;

    public TableRunner(ITableHost host, TableConfig config, int seed)
    {
        _host = host;
        Config = config;
        _random = new Random(seed);
        _seats = new TableSeat?[config.MaxPlayers];
    }

    public TableConfig Config { get; }
    public string Id => Config.Id;

    /// <summary>The hand in play, or the last one once it is over; null before the first.</summary>
    public HoldemHand? Hand { get; private set; }

    public bool HandRunning => Hand is { IsComplete: false };

    public IReadOnlyList<TableSeat> Seats => _seats.OfType<TableSeat>().ToArray();

    public int SeatCount => _seats.Count(s => s is not null);

    public bool HasHumans => _seats.Any(s => s is { IsBot: false }) || _watchers.Count > 0;

    /// <summary>Deal hands even when no human sits at the table (benchmarks, bot-only scenarios).</summary>
    public bool KeepDealing { get; set; }

    /// <summary>The time to act; null takes the table timing's (normal or fast).</summary>
    public TimeSpan? DeadlineLength { get; set; }

    public bool Paused { get; private set; }

    /// <summary>When the seat to act loses its turn, if a hand runs.</summary>
    public DateTimeOffset? Deadline => _deadline;

    /// <summary>Hands dealt so far.</summary>
    public long HandsDealt => _handCount;

    public TableSeat? SeatOf(string userId) => _seats.FirstOrDefault(s => s?.UserId == userId);

    public TableSeat? SeatAt(uint position) => position < _seats.Length ? _seats[position] : null;

    public bool IsWatching(string userId) => _watchers.ContainsKey(userId);

    /// <summary>Chips on the table: every stack, bet and pot (between hands the seats' stacks).</summary>
    public long ChipsOnTable =>
        (Hand is { IsComplete: false } h ? h.ChipsInPlay : 0)
        + _seats.OfType<TableSeat>().Where(s => !InHand(s)).Sum(s => s.Stack);

    public void Pause() => Paused = true;

    public void Resume()
    {
        Paused = false;
        Advance();
    }

    private StackedDeck? PlayerStack(TableSeat[] players) =>
        Config.PlayerPocket is { } pocket && players.FirstOrDefault(p => !p.IsBot) is { } player
            ? new StackedDeck(new Dictionary<uint, string[]> { [player.Position] = pocket }, [])
            : null;

    /// <summary>The next hand is dealt with these cards.</summary>
    public void StackNextHand(StackedDeck deck) => _stacked = deck;

    /// <summary>Sets how the bot at a seat plays from now on.</summary>
    public void SetBot(uint position, IBotStrategy strategy, TimeSpan? thinkTime = null)
    {
        var seat = SeatAt(position) ?? throw new ArgumentException("No seat " + position + ".");
        if (!seat.IsBot) throw new InvalidOperationException("Seat " + position + " holds a player, not a bot.");
        seat.Bot = strategy;
        seat.ThinkTime = thinkTime ?? (strategy as BotBehaviour)?.ThinkTime;
    }

    /// <summary>Seats a bot at the lowest free seat (or the given one); its chips are issued by the host.</summary>
    public TableSeat SeatBot(string userId, string name, string avatarCode, long stack, IBotStrategy strategy, uint? position = null)
    {
        var at = position ?? FreeSeat() ?? throw new InvalidOperationException("The table is full.");
        if (_seats[at] is not null) throw new InvalidOperationException("Seat " + at + " is taken.");
        _host.IssueBotChips(stack);
        var seat = new TableSeat(at, userId, name.ToLowerInvariant(), name, "", avatarCode, stack) { Bot = strategy };
        seat.ThinkTime = (strategy as BotBehaviour)?.ThinkTime;
        _seats[at] = seat;
        Broadcast(OpCode.Sat, Players(seat), except: null);
        ScheduleHandIfIdle(Config.Timing.FirstHand);
        return seat;
    }

    public int FreeSeatCount => _seats.Count(s => s is null);

    public uint? FreeSeat()
    {
        for (uint i = 0; i < _seats.Length; i++)
            if (_seats[i] is null) return i;
        return null;
    }

    /// <summary>
    /// Seats a player who joined with chips already taken from his wallet: he gets the snapshot, then his own seat,
    /// then the others hear of him. Null when the table is full (the chips are the caller's to return).
    /// </summary>
    public TableSeat? SeatPlayer(string userId, string username, string displayName, string avatarUrl, string avatarCode, long chips,
        string matchId, bool handStrength, bool autoRebuy, long buyIn)
    {
        var at = FreeSeat();
        if (at is null) return null;
        _watchers.Remove(userId);
        var seat = new TableSeat(at.Value, userId, username, displayName, avatarUrl, avatarCode, chips)
        {
            MatchId = matchId,
            WantsHandStrength = handStrength,
            AutoRebuy = autoRebuy,
            BuyIn = buyIn,
        };
        _seats[at.Value] = seat;
        Send(seat, OpCode.Table, Snapshot());
        var others = _seats.OfType<TableSeat>().Where(s => s != seat).Select(s => s.ToPlayer(CurrentStack(s))).ToArray();
        if (Config.Rapid)
        {
            // A Rapid table's players come with the player's own seat; the table view seats them at the hand start.
            Send(seat, OpCode.Sat, new Players { Players_ = { seat.ToPlayer(seat.Stack), others } });
        }
        else
        {
            Send(seat, OpCode.Sat, Players(seat));
            if (others.Length > 0) Send(seat, OpCode.Sat, new Players { Players_ = { others } });
        }
        Broadcast(OpCode.Sat, Players(seat), except: userId);
        // A Rapid table deals at once: the client shows every seat of its layout dealt in from the seat message on.
        if (Config.Rapid && !HandRunning) _nextHandAt = _host.Now;
        else ScheduleHandIfIdle(Config.Timing.FirstHand);
        return seat;
    }

    /// <summary>A seated player joined again (after a lost connection): the snapshot with the hand in play.</summary>
    public void Rejoin(string userId, string matchId)
    {
        var seat = SeatOf(userId);
        if (seat is null) return;
        seat.Connected = true;
        seat.DisconnectedAt = null;
        seat.MatchId = matchId;
        Send(seat, OpCode.Table, Snapshot());
    }

    /// <summary>The player's connection dropped: he keeps his seat for the grace time and acts as on a time-out.</summary>
    public void Disconnect(string userId)
    {
        _watchers.Remove(userId);
        var seat = SeatOf(userId);
        if (seat is null || !seat.Connected) return;
        seat.Connected = false;
        seat.DisconnectedAt = _host.Now;
    }

    /// <summary>The player leaves: folded if in the hand, stood up, his chips back to his wallet.</summary>
    public void Leave(string userId)
    {
        _watchers.Remove(userId);
        var seat = SeatOf(userId);
        if (seat is null) return;
        StandUp(seat, tellHimself: false);
        Advance();
    }

    /// <summary>A message the player sent to the table: a decision (2 to 6) or banter (1); anything else is ignored.</summary>
    public void Receive(string userId, long opCode, byte[] data)
    {
        var seat = SeatOf(userId);
        if (seat is null)
        {
            _host.Log("table " + Id + ": message " + opCode + " from " + userId + ", who has no seat; ignored");
            return;
        }
        if (opCode == (long)OpCode.Banter)
        {
            RelayBanter(seat, data);
            return;
        }
        var kind = Decision.KindOf(opCode);
        if (kind is null)
        {
            _host.Log("table " + Id + ": opcode " + opCode + " from " + userId + " ignored");
            return;
        }
        if (Hand is not { IsComplete: false } hand || hand.ToAct != seat.Position)
        {
            if (kind == DecisionKind.Fold && Config.Rapid && FastFold(seat)) return;
            _host.Log("table " + Id + ": " + kind + " from " + userId + " out of turn; ignored");
            return;
        }
        var decision = new Decision(kind.Value);
        if (kind == DecisionKind.Raise)
        {
            try
            {
                decision = Decision.RaiseTo(Protocol.ProtoJson.Read<Api.Raise>(System.Text.Encoding.UTF8.GetString(data)).Amount);
            }
            catch (Exception e) when (e is Protocol.ProtoJsonException or ArgumentException or System.Text.DecoderFallbackException)
            {
                _host.Log("table " + Id + ": unreadable raise from " + userId + "; ignored");
                return;
            }
        }
        // A player who decides is present, whatever becomes of the decision (a Rapid fold moves him on with the count).
        seat.TimeoutsInRow = 0;
        if (Apply(seat, decision, timedOut: false, out var refusal))
        {
            Advance();
        }
        else
        {
            _host.Log("table " + Id + ": " + decision + " from " + userId + " refused: " + refusal);
        }
    }

    /// <summary>Runs what has come due on the clock: the turn deadline, a bot's decision, the next hand, lost seats.</summary>
    public void Pump()
    {
        if (Paused) return;
        var now = _host.Now;
        foreach (var seat in _seats.OfType<TableSeat>().Where(s => !s.Connected && now - s.DisconnectedAt >= Config.Timing.DisconnectGrace).ToArray())
        {
            _host.Log("table " + Id + ": " + seat.UserId + " did not come back; stood up");
            StandUp(seat, tellHimself: false);
        }
        for (var round = 0; round < 1_000; round++)
        {
            if (_botAt <= now) RunBot();
            else if (_deadline <= now || AwayTurnOver(now)) TimeOut();
            else if (_nextHandAt <= now)
            {
                _nextHandAt = null;
                NextHand();
                // One hand per pump: a table without delays does not spin.
                break;
            }
            else break;
        }
    }

    /// <summary>Runs the next scheduled thing now (the earliest due), whatever the clock says: a paused table's single step.</summary>
    public void Step()
    {
        var wasPaused = Paused;
        Paused = false;
        try
        {
            var next = new[] { _botAt, _deadline, _nextHandAt }.Where(t => t is not null).Min();
            if (next is null) return;
            if (next == _botAt) RunBot(inline: false);
            else if (next == _deadline) TimeOut(inline: false);
            else
            {
                _nextHandAt = null;
                NextHand(inline: false);
            }
        }
        finally
        {
            Paused = wasPaused;
        }
    }

    /// <summary>The table snapshot as a joining player receives it.</summary>
    public Table Snapshot()
    {
        var table = new Table { BuyIn = Config.BuyIn.Clone(), Hand = Hand?.Snapshot() ?? BeforeFirstHand() };
        foreach (var s in _seats.OfType<TableSeat>()) table.Players.Add(s.ToPlayer(CurrentStack(s)));
        return table;
    }

    // A table that has not dealt yet looks like one between hands: its seated players wait for the next hand,
    // so that a joiner sees them at once rather than only when the first hand starts.
    private Hand BeforeFirstHand()
    {
        var hand = new Hand { BigBlind = Config.BigBlind };
        var seated = _seats.OfType<TableSeat>().ToList();
        if (seated.Count == 0) return hand;
        hand.Phase = HandPhase.Complete;
        foreach (var s in seated)
        {
            hand.HandPlayers.Add(new HandPlayer
            {
                Position = s.Position,
                Turn = HandPlayerTurn.Waiting,
                TableStack = s.Stack,
                UserId = s.UserId,
                Username = s.Username,
                DisplayName = s.DisplayName,
                AvatarUrl = s.AvatarUrl,
                AvatarCode = s.AvatarCode,
            });
        }
        return hand;
    }

    /// <summary>Deals a hand now, if two seats have chips (a host-driven table, such as a benchmark's).</summary>
    public bool DealNow()
    {
        _nextHandAt = null;
        return NextHand();
    }

    private bool NextHand(bool inline = true)
    {
        if (HandRunning) return false;
        if (_moveAfterHand && Config.Rapid)
        {
            // A Rapid table lasts one hand for its players: they move on to fresh tables.
            _moveAfterHand = false;
            foreach (var seat in _seats.OfType<TableSeat>().Where(s => !s.IsBot).ToArray()) MoveOn(seat);
            return false;
        }
        var players = _seats.OfType<TableSeat>().Where(s => s.Stack > 0 && !s.StandAfterHand).ToArray();
        if (players.Length < 2 || (!KeepDealing && !players.Any(p => !p.IsBot))) return false;
        _dealer = NextOccupied(_dealer, players);
        var positions = players.Select(p => p.Position).ToArray();
        var deck = (_stacked ?? PlayerStack(players))?.Build(positions, _random) ?? StackedDeck.Shuffled(_random);
        _stacked = null;
        var humans = players.Where(p => !p.IsBot).Select(p => p.UserId).ToHashSet();
        Hand = new HoldemHand(++_handCount, Config.BigBlind, (uint)_dealer, players.Select(p => p.ToEntrant()).ToArray(), deck)
        {
            QueuedFor = humans.Contains,
        };
        var outputs = Hand.Start(NextActionTime()).ToList();
        // Each player's own cards follow the hand message.
        var pockets = players.Where(p => !p.IsBot).Select(p => new TableOutput(OpCode.PocketCards, PocketCardsOf(p, withStrength: true), p.UserId));
        outputs.InsertRange(1, pockets);
        Deliver(outputs);
        AfterOutputs(outputs);
        if (inline) Advance();
        else ScheduleTurn();
        return true;
    }

    private void ScheduleHandIfIdle(TimeSpan delay)
    {
        if (HandRunning || _nextHandAt is not null) return;
        _nextHandAt = _host.Now + delay;
    }

    // After every change: settle a finished hand, or give the turn (a bot without think time acts at once).
    private void Advance()
    {
        for (var guard = 0; guard < 10_000; guard++)
        {
            if (Hand is null || Paused) return;
            if (Hand.IsComplete)
            {
                _deadline = null;
                _botAt = null;
                return;
            }
            ScheduleTurn();
            if (_botAt is null || _botAt > _host.Now) return;
            RunBot(inline: false);
        }
    }

    private void ScheduleTurn()
    {
        if (Hand is not { IsComplete: false } hand || hand.ToAct is not { } position)
        {
            _deadline = _botAt = null;
            return;
        }
        _deadline = DateTimeOffset.FromUnixTimeSeconds(_turnDeadlineSeconds);
        var seat = SeatAt(position);
        if (seat is not { IsBot: true })
        {
            _botAt = null;
            return;
        }
        if (_botAt is null || _botFor != position || _botHand != hand.Id || _botTurn != _turnNumber)
        {
            var think = seat.ThinkTime ?? Lerp(Config.Timing.ThinkMin, Config.Timing.ThinkMax, _random.NextDouble());
            _botAt = _host.Now + think;
            (_botFor, _botHand, _botTurn) = (position, hand.Id, _turnNumber);
        }
    }

    private bool AwayTurnOver(DateTimeOffset now) =>
        Config.Timing.AwayTurn is { } away && _deadline is not null && Hand is { IsComplete: false, ToAct: { } position }
        && SeatAt(position) is { IsBot: false, Connected: false, DisconnectedAt: { } droppedAt }
        && now >= (droppedAt > _turnStartedAt ? droppedAt : _turnStartedAt) + away;

    private void RunBot(bool inline = true)
    {
        _botAt = null;
        if (Hand is not { IsComplete: false } hand || hand.ToAct is not { } position || SeatAt(position) is not { IsBot: true } seat) return;
        var (actions, inputs) = hand.CurrentOffer;
        var view = new BotView(position, hand.PocketOf(position), hand.Board, hand.Phase, hand.StackOf(position), hand.RoundBetOf(position),
            hand.CurrentBet, hand.PotTotal, Config.BigBlind, hand.LiveCount, actions, inputs);
        var decision = seat.Bot!.Decide(view, _random);
        if (decision is null)
        {
            // This bot lets its turn run out; the deadline stays.
            _botFor = position;
            _botHand = hand.Id;
            _botTurn = _turnNumber;
            _botAt = DateTimeOffset.MaxValue;
            return;
        }
        if (!Apply(seat, decision.Value, timedOut: false, out var refusal)
            && !Apply(seat, BotBehaviour.CheckOrCall(view), timedOut: false, out _))
        {
            _host.Log("table " + Id + ": bot " + seat.UserId + " " + decision + " refused: " + refusal);
            Apply(seat, Decision.Fold, timedOut: false, out _);
        }
        if (inline) Advance();
    }

    private void TimeOut(bool inline = true)
    {
        _deadline = null;
        if (Hand is not { IsComplete: false } hand || hand.ToAct is not { } position || SeatAt(position) is not { } seat) return;
        var decision = hand.OfferedActions.Contains(HandPlayerAction.Check) ? Decision.Check : Decision.Fold;
        _host.Log("table " + Id + ": seat " + position + " timed out: " + decision.Kind);
        // A player whose connection dropped has the grace time instead.
        var counts = !seat.IsBot && seat.Connected;
        if (counts) seat.TimeoutsInRow++;
        Apply(seat, decision, timedOut: true, out _);
        if (counts && seat.TimeoutsInRow >= 2 && SeatOf(seat.UserId) == seat)
        {
            if (Hand.IsComplete || !Hand.IsLive(position)) StandUp(seat, tellHimself: true);
            else seat.StandAfterHand = true;
        }
        if (inline) Advance();
        else ScheduleTurn();
    }

    private bool Apply(TableSeat seat, Decision decision, bool timedOut, out string? refusal)
    {
        var hand = Hand!;
        var nextTime = NextActionTime();
        if (!hand.TryAct(seat.Position, decision, nextTime, out var outputs, out refusal)) return false;
        _botAt = null;
        Deliver(outputs);
        AfterOutputs(outputs);
        if (Config.Rapid && !seat.IsBot && hand.TurnOf(seat.Position) == HandPlayerTurn.Folded && SeatOf(seat.UserId) is not null)
            MoveOn(seat);
        return true;
    }

    // Rapid: a fold while others act takes effect at once and moves the player on; the seat to act keeps its clock
    // (a fold out of turn never hands the turn on). A seat all in, folded or not dealt in has nothing to fold.
    private bool FastFold(TableSeat seat)
    {
        if (Hand is not { IsComplete: false } hand || !hand.Holds(seat.Position, seat.UserId) || !hand.IsLive(seat.Position)
            || hand.TurnOf(seat.Position) == HandPlayerTurn.Allin)
            return false;
        seat.TimeoutsInRow = 0;
        var outputs = hand.ForceFold(seat.Position, _turnDeadlineSeconds);
        if (outputs.Count == 0) return false;
        _host.Log("table " + Id + ": fast fold from " + seat.UserId);
        Deliver(outputs);
        AfterOutputs(outputs);
        if (SeatOf(seat.UserId) == seat) MoveOn(seat);
        Advance();
        return true;
    }

    // A fresh deadline for whoever acts after this change, stamped on the messages.
    private long NextActionTime()
    {
        var length = DeadlineLength ?? (Config.Fast ? Config.Timing.FastDeadline : Config.Timing.Deadline);
        _turnNumber++;
        _turnStartedAt = _host.Now;
        _turnDeadlineSeconds = (_host.Now + length).ToUnixTimeSeconds();
        if ((_host.Now + length).ToUnixTimeMilliseconds() % 1000 != 0) _turnDeadlineSeconds++;
        return _turnDeadlineSeconds;
    }

    private void AfterOutputs(IReadOnlyList<TableOutput> outputs)
    {
        var hand = Hand!;
        if (!hand.IsComplete) return;
        var result = hand.Result!;
        var delay = Config.Timing.AfterHand(result);
        result.NextHandTime = (_host.Now + delay).ToUnixTimeSeconds();
        EndHand(delay);
    }

    private void EndHand(TimeSpan delay)
    {
        var hand = Hand!;
        var dealt = _seats.OfType<TableSeat>().Where(s => hand.Holds(s.Position, s.UserId)).ToList();
        foreach (var seat in dealt) seat.Stack = hand.StackOf(seat.Position);
        // A player who left during the hand may still be owed chips by it (his bet nobody called): they follow him.
        foreach (var (position, userId, chips) in hand.TakeLeftBehind())
        {
            _host.Log("table " + Id + ": " + chips + " returned by hand " + hand.Id + " to " + userId + ", who left seat " + position);
            if (_leftDuringHand.Remove(userId, out var wasBot) && wasBot) _host.IssueBotChips(-chips);
            else _host.Deposit(userId, chips);
        }
        _leftDuringHand.Clear();
        var played = dealt.Where(s => !s.IsBot).Concat(_movedDuringHand).ToArray();
        _movedDuringHand.Clear();
        _host.HandCompleted(this, hand, played);
        foreach (var seat in dealt.Where(s => s.Stack == 0)) Busted(seat);
        foreach (var seat in _seats.OfType<TableSeat>().Where(s => s.StandAfterHand).ToArray()) StandUp(seat, tellHimself: true);
        if (Config.Rapid) _moveAfterHand = true;
        _nextHandAt = _host.Now + delay;
    }

    private void Busted(TableSeat seat)
    {
        if (seat.IsBot)
        {
            var chips = Config.BuyIn.Min * 2;
            _host.IssueBotChips(chips);
            seat.Stack = chips;
            Broadcast(OpCode.Rebought, Players(seat), except: null);
            return;
        }
        var mayRebuy = Config.RebuyLimit <= 0 || seat.Rebuys < Config.RebuyLimit;
        if (seat.AutoRebuy && mayRebuy && seat.BuyIn > 0 && _host.Withdraw(seat.UserId, seat.BuyIn))
        {
            seat.Rebuys++;
            seat.Stack = seat.BuyIn;
            Broadcast(OpCode.Rebought, Players(seat), except: null);
            return;
        }
        Broadcast(OpCode.BustedOut, Players(seat), except: null);
        _seats[seat.Position] = null;
        _watchers[seat.UserId] = seat;
    }

    // Folds the player out of a running hand, cashes his stack out and empties the seat.
    private void StandUp(TableSeat seat, bool tellHimself)
    {
        seat.StandAfterHand = false;
        long chips;
        if (InHand(seat))
        {
            var hand = Hand!;
            if (hand.IsLive(seat.Position))
            {
                var outputs = hand.ForceFold(seat.Position, NextActionTime());
                Deliver(outputs);
                AfterOutputs(outputs);
                if (_seats[seat.Position] != seat) return;
            }
            chips = hand.IsComplete ? seat.Stack : TakeStack(hand, seat);
        }
        else
        {
            chips = seat.Stack;
        }
        var stood = Players(seat, 0);
        Broadcast(OpCode.Stood, stood, except: tellHimself ? null : seat.UserId);
        _seats[seat.Position] = null;
        seat.Stack = 0;
        if (seat.IsBot) _host.IssueBotChips(-chips);
        else _host.Deposit(seat.UserId, chips);
        // Stood up but still in the match, he keeps watching the table.
        if (tellHimself && !seat.IsBot) _watchers[seat.UserId] = seat;
    }

    // Rapid: the player stands up here and is seated at a fresh table with his chips.
    private void MoveOn(TableSeat seat)
    {
        var hand = Hand;
        var stood = Players(seat, 0);
        Broadcast(OpCode.Stood, stood, except: null);
        long chips;
        if (hand is { IsComplete: false } && hand.Holds(seat.Position, seat.UserId))
        {
            chips = TakeStack(hand, seat);
            if (!seat.IsBot) _movedDuringHand.Add(seat);
        }
        else chips = seat.Stack;
        _seats[seat.Position] = null;
        seat.Stack = 0;
        _host.MoveToFreshTable(this, seat, chips);
    }

    private long TakeStack(HoldemHand hand, TableSeat seat)
    {
        _leftDuringHand[seat.UserId] = seat.IsBot;
        return hand.TakeStack(seat.Position);
    }

    private void RelayBanter(TableSeat from, byte[] data)
    {
        Banter banter;
        try
        {
            banter = Protocol.ProtoJson.Read<Banter>(System.Text.Encoding.UTF8.GetString(data));
        }
        catch (Exception e) when (e is Protocol.ProtoJsonException or ArgumentException or System.Text.DecoderFallbackException)
        {
            _host.Log("table " + Id + ": unreadable banter from " + from.UserId + "; ignored");
            return;
        }
        if (banter.Emote == Emote.Unspecified || !Enum.IsDefined(banter.Emote)) return;
        // A match broadcast: every player at the table hears it, the sender too (his client shows it when it comes back).
        foreach (var to in Audience()) _host.Deliver(this, to, OpCode.Banter, banter, from.UserId);
    }

    private void Deliver(IEnumerable<TableOutput> outputs)
    {
        // Nobody to tell at a table of bots.
        if (!HasHumans) return;
        var hand = Hand!;
        foreach (var o in outputs)
        {
            if (o.To is not null)
            {
                if (SeatOf(o.To) is { IsBot: false } one) Send(one, o.OpCode, o.Message);
                continue;
            }
            Broadcast(o.OpCode, o.Message, except: null);
            // A new street: players who asked get their hand's new strength after the action that dealt it.
            if (o.Message is Api.Action { Progression: { } p } && p.Phase is HandPhase.Flop or HandPhase.Turn or HandPhase.River)
                foreach (var s in _seats.OfType<TableSeat>().Where(s => !s.IsBot && s.WantsHandStrength && hand.IsDealtIn(s.Position) && hand.IsLive(s.Position)))
                    Send(s, OpCode.HandStrength, PocketCardsOf(s, withStrength: true));
        }
    }

    private PocketCards PocketCardsOf(TableSeat seat, bool withStrength)
    {
        var hand = Hand!;
        var pocket = hand.PocketOf(seat.Position);
        var cards = pocket.Concat(hand.Board).ToArray();
        var message = new PocketCards();
        message.Cards.AddRange(pocket.Select(Cards.Text));
        if (withStrength) message.Strength = HandStrength.Of(pocket, hand.Board, _random);
        if (cards.Length >= 5)
        {
            var (five, value) = HandEvaluator.BestFive(cards);
            message.BestHand.AddRange(five.Select(Cards.Text));
            message.BestHandRank = HandEvaluator.RankOf(value);
        }
        else
        {
            message.BestHand.AddRange(pocket.OrderByDescending(Cards.Rank).Select(Cards.Text));
            message.BestHandRank = Cards.Rank(pocket[0]) == Cards.Rank(pocket[1]) ? HandRank.Pair : HandRank.HighCard;
        }
        return message;
    }

    private void Broadcast(OpCode opCode, IMessage message, string? except)
    {
        foreach (var to in Audience())
            if (to.UserId != except) Send(to, opCode, message);
    }

    private IEnumerable<TableSeat> Audience() => _seats.OfType<TableSeat>().Where(s => !s.IsBot).Concat(_watchers.Values).ToArray();

    private void Send(TableSeat to, OpCode opCode, IMessage message) => _host.Deliver(this, to, opCode, message);

    private Players Players(TableSeat seat, long? stack = null) => new() { Players_ = { seat.ToPlayer(stack ?? CurrentStack(seat)) } };

    private long CurrentStack(TableSeat seat) =>
        InHand(seat) && !Hand!.IsComplete ? Hand.StackOf(seat.Position) : seat.Stack;

    private bool InHand(TableSeat seat) =>
        Hand is { } h && h.Holds(seat.Position, seat.UserId) && !h.IsComplete;

    private static int NextOccupied(int from, IReadOnlyList<TableSeat> players)
    {
        var positions = players.Select(p => (int)p.Position).Order().ToArray();
        foreach (var p in positions)
            if (p > from) return p;
        return positions[0];
    }

    private static TimeSpan Lerp(TimeSpan a, TimeSpan b, double t) => a + (b - a) * t;
}
