/*
 * Plays a hold'em hand from the blinds to the payout by keeping per-seat state and moving one
 * acting index around it. Start must be called once, before any decision; after it TryAct and
 * ForceFold change a seat and hand over to AfterDecision, which either passes the turn on or
 * closes the round. CloseRound refunds an uncalled bet, gathers the bets into pots, then deals the
 * next street or lets Complete pay the winners. Offer computes the legal actions both for the
 * outgoing messages and for the check in TryAct, so the two agree as long as both go through it.
 */
using Api;

namespace StandInServer.Tables;

/// <summary>
/// One no-limit hold'em hand as a pure state machine: it deals from the deck it is given, posts the blinds, runs
/// the betting rounds (minimum raise, all-in for less reopening the betting only when it is a full raise), builds
/// side pots and settles them at the showdown. <see cref="Start"/> and each accepted decision return the table
/// messages to send; time enters only as the deadline stamped on them. Chips move only between stacks, bets and pots.
/// </summary>
public sealed class HoldemHand
{
    /// <summary>
    /// Sorted by position, so index + 1 (wrapping) is the next seat round the table. The index
    /// fields below point into this array and are not table positions: seats 2, 5 and 7 have
    /// indexes 0, 1 and 2.
    /// </summary>
    private readonly Seat[] _seats;
    /// <summary>
    /// Maps a table position to its index in _seats, with -1 for positions that were not dealt in.
    /// </summary>
    private readonly int[] _indexOf;
    private readonly int[] _deck;
    private readonly List<int> _board = [];
    private readonly int _dealerIndex;
    private int _smallBlindIndex;
    private int _bigBlindIndex;
    /// <summary>
    /// Index of the seat to act, or -1 when nobody is; test the sign before using it as an index.
    /// </summary>
    private int _actor = -1;
    /// <summary>
    /// The round total a seat must reach to stay in, not the size of the last increase.
    /// </summary>
    private long _currentBet;
    /// <summary>
    /// The smallest increase that counts as a full raise. It starts at the big blind on each street
    /// and can only grow within it.
    /// </summary>
    private long _minRaise;
    /// <summary>
    /// Level of the last full bet or raise. A short all-in lifts _currentBet but not this, so that
    /// several short ones can add up to a full raise.
    /// </summary>
    private long _lastFullBet;
    /// <summary>
    /// Who last lifted the bet on this street. CloseRound clears it when a new street begins, so -1
    /// at a river showdown means the river was checked through.
    /// </summary>
    private int _lastAggressor = -1;
    private long _nextActionTime;
    /// <summary>
    /// Rebuilt from the seats' Committed chips whenever a round closes, so it lacks the bets of the
    /// running round.
    /// </summary>
    private List<PotShare> _pots = [];

    /// <param name="entrants">The seats dealt in, at least two; any order.</param>
    /// <param name="deck">At least 2 x seats + 5 distinct cards: seat k (in position order) gets cards 2k and 2k+1, the board follows.</param>
    public HoldemHand(long id, long bigBlind, uint dealer, IReadOnlyList<HandEntrant> entrants, IReadOnlyList<int> deck)
    {
        if (entrants.Count < 2) throw new ArgumentException("A hand needs two players.", nameof(entrants));
        if (bigBlind < 2) throw new ArgumentOutOfRangeException(nameof(bigBlind), "The big blind is at least 2.");
        // The whole deck is checked, including cards that will not be dealt; two seats need at
        // least 2 x 2 + 5 = 9 cards.
        if (deck.Count < entrants.Count * 2 + 5 || !Distinct(deck)) throw new ArgumentException("Not a deck for this hand.", nameof(deck));
        if (entrants.Any(e => e.Stack <= 0)) throw new ArgumentException("Every entrant brings chips.", nameof(entrants));
        Id = id;
        BigBlind = bigBlind;
        _deck = deck.ToArray();
        _seats = entrants.OrderBy(e => e.Position).Select(e => new Seat(e)).ToArray();
        // Two seats at one position would overwrite each other's entry in the index built next.
        if (_seats.Select(s => s.Position).Distinct().Count() != _seats.Length) throw new ArgumentException("Two entrants share a seat.", nameof(entrants));
        // The last seat has the highest position after the sort, which sizes the map.
        _indexOf = new int[_seats[^1].Position + 1];
        Array.Fill(_indexOf, -1);
        for (var k = 0; k < _seats.Length; k++) _indexOf[_seats[k].Position] = k;
        _dealerIndex = Array.FindIndex(_seats, s => s.Position == dealer);
        if (_dealerIndex < 0) throw new ArgumentException("The dealer is not dealt in.", nameof(dealer));
    }

    public long Id { get; }
    public long BigBlind { get; }
    /// <summary>
    /// Integer division rounds down: a big blind of 25 gives 12. The constructor's minimum of 2
    /// keeps this at 1 or more.
    /// </summary>
    public long SmallBlind => BigBlind / 2;
    public HandPhase Phase { get; private set; } = HandPhase.Unspecified;
    public bool IsComplete => Phase == HandPhase.Complete;
    public uint Dealer => _seats[_dealerIndex].Position;
    /// <summary>
    /// Start chooses both blind seats, so this and BigBlindPosition mean something only after it
    /// has run.
    /// </summary>
    public uint SmallBlindPosition => _seats[_smallBlindIndex].Position;
    public uint BigBlindPosition => _seats[_bigBlindIndex].Position;

    /// <summary>The seat to act, or null when nobody is (hand not started or complete).</summary>
    public uint? ToAct => _actor < 0 ? null : _seats[_actor].Position;

    public IReadOnlyList<int> Board => _board;

    public IEnumerable<uint> Positions => _seats.Select(s => s.Position);

    /// <summary>The completing progression, once the hand is over.</summary>
    public HandProgression? Result { get; private set; }

    /// <summary>Chips each seat received from the pots (0 for those who won nothing).</summary>
    public IReadOnlyDictionary<uint, long> Winnings => _seats.ToDictionary(s => s.Position, s => s.Won);

    /// <summary>Every chip at the hand's seats: stacks, bets of the round and the pots not paid yet.</summary>
    public long ChipsInPlay => _seats.Sum(s => s.Stack) + (IsComplete ? 0 : _seats.Sum(s => s.RoundBet + s.Committed));

    /// <summary>Chips taken off the table by players who left during the hand.</summary>
    public long ChipsTaken { get; private set; }

    public string UserIdAt(uint position) => SeatAt(position).Who.UserId;

    /// <summary>
    /// Stays true for a seat that folded or whose player left; Holds and IsLive are the narrower
    /// tests.
    /// </summary>
    public bool IsDealtIn(uint position) => IndexOf(position) >= 0;

    /// <summary>
    /// Whether this player still holds his place in the hand at that seat: one who left mid-hand does not, even when
    /// he sits down at the same seat again (he is a new player there, with his new buy-in).
    /// </summary>
    public bool Holds(uint position, string userId) => IsDealtIn(position) && !SeatAt(position).Gone && UserIdAt(position) == userId;

    public IReadOnlyList<int> PocketOf(uint position) => SeatAt(position).Cards;

    public long StackOf(uint position) => SeatAt(position).Stack;

    public HandPlayerTurn TurnOf(uint position) => SeatAt(position).Turn;

    /// <summary>In the hand: neither folded nor gone.</summary>
    public bool IsLive(uint position) => SeatAt(position).Live;

    /// <summary>The phase in which a seat folded, or null.</summary>
    public HandPhase? FoldedIn(uint position) => SeatAt(position).FoldedIn;

    /// <summary>Chips in the gathered pots plus the bets of the current round.</summary>
    public long PotTotal
    {
        get
        {
            // Committed is not cleared by the payout, so after the hand this still gives what was
            // played for. That is why ChipsInPlay leaves it out once the hand is complete.
            long total = 0;
            foreach (var s in _seats) total += s.Committed + s.RoundBet;
            return total;
        }
    }

    public long CurrentBet => _currentBet;

    /// <summary>Who is offered pre-selectable actions (by user id); null offers them to every seat.</summary>
    public Func<string, bool>? QueuedFor { get; set; }

    public long RoundBetOf(uint position) => SeatAt(position).RoundBet;

    public int LiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in _seats)
                if (s.Live) n++;
            return n;
        }
    }

    /// <summary>Posts the blinds and deals; the first seat to act must decide by <paramref name="nextActionTime"/> (unix seconds).</summary>
    public IReadOnlyList<TableOutput> Start(long nextActionTime)
    {
        if (Phase != HandPhase.Unspecified) throw new InvalidOperationException("The hand has started.");
        _nextActionTime = nextActionTime;
        // A seat gets its two cards together, and the board starts right after the last pair;
        // DealBoardTo counts on this layout.
        for (var k = 0; k < _seats.Length; k++) _seats[k].Cards = [_deck[2 * k], _deck[2 * k + 1]];
        Phase = HandPhase.Preflop;
        if (_seats.Length == 2)
        {
            // Heads-up the dealer posts the small blind. Searching onward from the big blind then
            // makes him first to act before the flop, and searching from the dealer makes the big
            // blind first afterwards.
            _smallBlindIndex = _dealerIndex;
            _bigBlindIndex = Next(_dealerIndex);
        }
        else
        {
            _smallBlindIndex = Next(_dealerIndex);
            _bigBlindIndex = Next(_smallBlindIndex);
        }
        Post(_seats[_smallBlindIndex], SmallBlind);
        Post(_seats[_bigBlindIndex], BigBlind);
        // Taken from what was really posted, as a blind can be short. With blinds 50/100 and a big
        // blind who has 30 chips, the bet to match is 50, while the minimum raise stays 100.
        _currentBet = _seats.Max(s => s.RoundBet);
        _minRaise = BigBlind;
        _lastFullBet = _currentBet;
        // Blind posters with chips left are Waiting like the others, so the big blind still gets
        // his turn when everyone just calls.
        foreach (var s in _seats)
        {
            s.Turn = s.Stack == 0 ? HandPlayerTurn.Allin : HandPlayerTurn.Waiting;
            s.CanRaise = true;
        }
        var outputs = new List<TableOutput>();
        // The search starts after the big blind and wraps, which puts the big blind last.
        _actor = NextToAct(_bigBlindIndex);
        // The snapshot has to be built before CloseRound below, so that it shows the posted blinds
        // still in front of the seats.
        outputs.Add(new TableOutput(OpCode.Hand, Snapshot()));
        if (_actor < 0)
        {
            // Blinds put everyone but one all in with nothing left to decide: the board runs out at once.
            var bb = _seats[_bigBlindIndex];
            // Saved because CloseRound sets the round bets to zero. Example: heads-up at 50/100
            // the big blind has 30 and is all in; the small blind's 50 already covers that, so 20
            // goes back to him and the board is dealt out.
            var betBefore = bb.RoundBet;
            var progression = CloseRound();
            progression.RoundBet = betBefore;
            outputs.Add(new TableOutput(OpCode.Allin, ActionMessage(bb, progression)));
            return outputs;
        }
        AddQueued(outputs);
        return outputs;
    }

    /// <summary>The actions and amounts offered to the seat to act (empty when nobody is to act).</summary>
    public (IReadOnlyList<HandPlayerAction> Actions, NextActionsInputs Inputs) CurrentOffer =>
        _actor < 0 ? ([], new NextActionsInputs()) : Offer(_seats[_actor]);

    /// <summary>The actions offered to the seat to act (empty when nobody is to act).</summary>
    public IReadOnlyList<HandPlayerAction> OfferedActions => _actor < 0 ? [] : Offer(_seats[_actor]).Actions;

    /// <summary>The amounts offered to the seat to act.</summary>
    public NextActionsInputs OfferedInputs => _actor < 0 ? new NextActionsInputs() : Offer(_seats[_actor]).Inputs;

    /// <summary>
    /// Applies the decision of the seat to act. A decision out of turn, not offered or with an amount outside the
    /// offer is refused (the reason is given) and changes nothing.
    /// </summary>
    public bool TryAct(uint position, Decision decision, long nextActionTime, out IReadOnlyList<TableOutput> outputs, out string? refusal)
    {
        outputs = [];
        // The refusals below come before the first change of state, so a refused decision leaves
        // the seat, the turn and the deadline as they were.
        if (_actor < 0 || _seats[_actor].Position != position)
        {
            refusal = "not the seat's turn";
            return false;
        }
        var seat = _seats[_actor];
        var (actions, inputs) = Offer(seat);
        var kind = decision.Kind;
        // A raise to everything the seat has is played as an all-in, so the seat is marked and
        // announced as such. With 100 bet and 400 behind, a raise to 500 takes this path.
        if (kind == DecisionKind.Raise && actions.Contains(HandPlayerAction.Raise) && decision.Amount == inputs.AllInAmount)
            kind = DecisionKind.AllIn;
        var wanted = kind switch
        {
            DecisionKind.Fold => HandPlayerAction.Fold,
            DecisionKind.Check => HandPlayerAction.Check,
            DecisionKind.Call => HandPlayerAction.Call,
            DecisionKind.Raise => HandPlayerAction.Raise,
            _ => HandPlayerAction.Allin,
        };
        if (!actions.Contains(wanted))
        {
            refusal = wanted + " is not offered";
            return false;
        }
        // Amounts are round totals ("raise to"), not increases. The upper limit itself was turned
        // into an all-in above.
        if (kind == DecisionKind.Raise && (decision.Amount < inputs.MinRaiseAmount || decision.Amount > inputs.MaxRaiseAmount))
        {
            refusal = "raise to " + decision.Amount + " is outside " + inputs.MinRaiseAmount + "-" + inputs.MaxRaiseAmount;
            return false;
        }
        refusal = null;
        _nextActionTime = nextActionTime;
        OpCode opCode;
        switch (kind)
        {
            case DecisionKind.Fold:
                // The seat's bet stays where it is and goes into the pot when the round closes; a
                // folded seat just loses its claim.
                seat.Turn = HandPlayerTurn.Folded;
                seat.FoldedIn = Phase;
                opCode = OpCode.Fold;
                break;
            case DecisionKind.Check:
                seat.Turn = HandPlayerTurn.Done;
                opCode = OpCode.Checked;
                break;
            case DecisionKind.Call:
                // Call is offered only to a stack larger than the missing amount, so a caller
                // keeps chips behind. Calling for less goes through the all-in case.
                Put(seat, _currentBet - seat.RoundBet);
                seat.Turn = HandPlayerTurn.Done;
                opCode = OpCode.Called;
                break;
            case DecisionKind.Raise:
                // The amount is the new round total, so only the difference from what is already
                // bet leaves the stack.
                Put(seat, decision.Amount - seat.RoundBet);
                FullRaise(seat, decision.Amount);
                seat.Turn = HandPlayerTurn.Done;
                opCode = OpCode.Raised;
                break;
            default:
                // This case also covers a call for less, where the total does not exceed the
                // current bet and no bet level changes.
                var to = seat.RoundBet + seat.Stack;
                Put(seat, seat.Stack);
                // Example: after a full bet of 100 with a minimum raise of 100, an all-in to 150
                // is short and leaves _lastFullBet at 100. A further all-in to 200 is only 50
                // more, but 200 - 100 reaches the minimum, so it counts as a full raise.
                if (to > _currentBet)
                {
                    // Short all-ins that add up to a full raise over the last full bet reopen the betting.
                    if (to - _lastFullBet >= _minRaise) FullRaise(seat, to);
                    else
                    {
                        // All in for less than a full raise: those who acted must answer it but may not raise.
                        foreach (var s in _seats)
                            if (s != seat && s.Turn == HandPlayerTurn.Done) s.Turn = HandPlayerTurn.Waiting;
                        // _lastFullBet and _minRaise stay put: with a full bet of 100 and a short
                        // all-in to 150, the next raise must go to 150 + 100 = 250.
                        _currentBet = to;
                        _lastAggressor = _actor;
                    }
                }
                seat.Turn = HandPlayerTurn.Allin;
                opCode = OpCode.Allin;
                break;
        }
        // The right to raise is used up by acting. It returns with another seat's full raise or
        // with a new street, which is what holds back seats that must answer a short all-in.
        seat.CanRaise = false;
        outputs = AfterDecision(seat, opCode);
        return true;
    }

    /// <summary>Folds a seat whose player left, in turn or not; the hand goes on without him.</summary>
    public IReadOnlyList<TableOutput> ForceFold(uint position, long nextActionTime)
    {
        var index = IndexOf(position);
        // Nothing to fold gives an empty list and no message. An all-in seat is still live here,
        // so it is folded as well and loses its claim to the pots.
        if (index < 0 || IsComplete || Phase == HandPhase.Unspecified || !_seats[index].Live) return [];
        if (index == _actor)
        {
            // Offer includes Fold in every case, so this decision is not refused.
            TryAct(position, Decision.Fold, nextActionTime, out var outputs, out _);
            return outputs;
        }
        // Out of turn, the deadline is renewed as well, and AfterDecision leaves the turn where it
        // is unless the fold ends the round or the waiting seat has nothing left to decide.
        _nextActionTime = nextActionTime;
        var seat = _seats[index];
        seat.Turn = HandPlayerTurn.Folded;
        seat.FoldedIn = Phase;
        return AfterDecision(seat, OpCode.Fold);
    }

    /// <summary>Takes a folded (or finished) seat's stack off the table, as its player leaves; returns it.</summary>
    public long TakeStack(uint position)
    {
        var seat = SeatAt(position);
        // While the hand runs, fold the seat first, for instance with ForceFold. Chips already bet
        // stay in the hand; only the stack leaves.
        if (seat.Live && !IsComplete) throw new InvalidOperationException("A seat in the hand keeps its chips.");
        var stack = seat.Stack;
        seat.Stack = 0;
        // Gone ends the player's hold on the place, drops the seat from later snapshots and final
        // stacks, and makes it not live.
        seat.Gone = true;
        // Keeps ChipsInPlay + ChipsTaken equal to the sum of the starting stacks.
        ChipsTaken += stack;
        return stack;
    }

    /// <summary>
    /// Once the hand is over: takes off the table what it gave back to seats whose players had left (an uncalled bet
    /// returned at a round's end), for the caller to pay out; each chip is taken once.
    /// </summary>
    public IReadOnlyList<(uint Position, string UserId, long Chips)> TakeLeftBehind()
    {
        if (!IsComplete) throw new InvalidOperationException("The hand is still running.");
        var left = new List<(uint, string, long)>();
        foreach (var s in _seats)
        {
            // A gone seat's stack was emptied by TakeStack, so chips found here came back later.
            // Example: he bet 300, left, and the others put in at most 100; 200 was returned.
            if (!s.Gone || s.Stack == 0) continue;
            left.Add((s.Position, s.Who.UserId, s.Stack));
            ChipsTaken += s.Stack;
            // Emptying the stack makes a second call return nothing for this seat.
            s.Stack = 0;
        }
        return left;
    }

    /// <summary>The hand as a table snapshot shows it.</summary>
    public Hand Snapshot()
    {
        var hand = new Hand
        {
            Id = Id,
            Phase = Phase,
            Dealer = Dealer,
            BigBlind = BigBlind,
            SmallBlindPosition = SmallBlindPosition,
            BigBlindPosition = BigBlindPosition,
        };
        hand.Cards.AddRange(_board.Select(Cards.Text));
        // Finished pots are cloned so that changes to the snapshot do not reach Result. Before
        // that the pots cover closed rounds only, and the running bets appear with the players.
        hand.Pots.AddRange(Result?.Pots.Select(p => p.Clone()) ?? _pots.Select(p => p.ToPot(false)));
        foreach (var s in _seats.Where(s => !s.Gone)) hand.HandPlayers.Add(s.ToHandPlayer());
        if (_actor >= 0)
        {
            var (actions, inputs) = Offer(_seats[_actor]);
            hand.NextPosition = _seats[_actor].Position;
            hand.NextActions.AddRange(actions);
            hand.NextActionsInputs = inputs;
            hand.NextActionTime = _nextActionTime;
        }
        return hand;
    }

    private List<TableOutput> AfterDecision(Seat seat, OpCode opCode)
    {
        var outputs = new List<TableOutput>();
        // These three are read before CloseRound, which may clear the bet, refund chips and set
        // the seat back to Waiting. The message must show the seat as its own decision left it.
        var turnAfter = seat.Turn;
        var betAfter = seat.RoundBet;
        var stackAfter = seat.Stack;
        var actorIndex = Array.IndexOf(_seats, seat);
        HandProgression? progression = null;
        // The count of live seats is tested by itself because a last remaining seat may still be
        // Waiting behind the bet, which AnyoneToAct would take for a pending decision.
        if (LiveCount == 1 || !AnyoneToAct()) progression = CloseRound();
        else if (actorIndex == _actor || _actor < 0 || !NeedsToAct(_seats[_actor], Able()))
            _actor = NextToAct(actorIndex);
        if (progression is not null) progression.RoundBet = betAfter;
        // Built after the turn has moved, so that it carries the offer for the next seat to act.
        var action = ActionMessage(seat, progression);
        action.Turn = turnAfter;
        action.TableStack = stackAfter;
        // When the round has closed, the action keeps the seat's cleared bet, and the amount bet
        // before the close travels in the progression instead.
        if (progression is null) action.RoundBet = betAfter;
        outputs.Add(new TableOutput(opCode, action));
        AddQueued(outputs);
        return outputs;
    }

    private Api.Action ActionMessage(Seat seat, HandProgression? progression)
    {
        var action = new Api.Action
        {
            Progression = progression,
            Position = seat.Position,
            RoundBet = seat.RoundBet,
            MaxRoundBet = _currentBet,
            TableStack = seat.Stack,
            Turn = seat.Turn,
        };
        if (_actor >= 0)
        {
            var (actions, inputs) = Offer(_seats[_actor]);
            action.NextPosition = _seats[_actor].Position;
            action.NextActions.AddRange(actions);
            action.NextActionsInputs = inputs;
            action.NextActionTime = _nextActionTime;
        }
        return action;
    }

    private void AddQueued(List<TableOutput> outputs)
    {
        if (_actor < 0) return;
        foreach (var s in _seats)
        {
            // Seats with nothing to choose in advance are skipped: the one acting now, the folded
            // or gone, and those without chips behind.
            if (s == _seats[_actor] || !s.Live || s.Turn == HandPlayerTurn.Allin || s.Stack == 0) continue;
            if (QueuedFor is not null && !QueuedFor(s.Who.UserId)) continue;
            var toCall = Math.Max(0, _currentBet - s.RoundBet);
            var queued = new QueuedActions { CallAmount = Math.Min(toCall, s.Stack), AllInAmount = s.RoundBet + s.Stack };
            if (toCall == 0)
                queued.Actions.AddRange([HandPlayerQueuedAction.CheckFold, HandPlayerQueuedAction.Check, HandPlayerQueuedAction.CallAny]);
            else
            {
                queued.Actions.Add(HandPlayerQueuedAction.Fold);
                // A stack of 80 facing 100 gets no plain Call, since calling would put it all in;
                // it is offered Fold, CallAny and Allin, with a call amount of 80.
                if (s.Stack > toCall) queued.Actions.Add(HandPlayerQueuedAction.Call);
                queued.Actions.AddRange([HandPlayerQueuedAction.CallAny, HandPlayerQueuedAction.Allin]);
            }
            // The user id makes this an output for one player, unlike the table messages built
            // without it.
            outputs.Add(new TableOutput(OpCode.QueuedActions, queued, s.Who.UserId));
        }
    }

    private (List<HandPlayerAction> Actions, NextActionsInputs Inputs) Offer(Seat s)
    {
        var toCall = Math.Max(0, _currentBet - s.RoundBet);
        // Leaves out the seat itself when it was counted. Zero means the others still in are all
        // in, so nobody could answer a raise.
        var othersAble = Able() - (s.Live && s.Turn != HandPlayerTurn.Allin ? 1 : 0);
        var allInTo = s.RoundBet + s.Stack;
        // The lowest full raise, as a round total.
        var minTo = _currentBet + _minRaise;
        // A seat that already acted and faces only a short all-in has CanRaise false and may just
        // call or fold.
        var canRaise = s.CanRaise && othersAble > 0 && s.Stack > toCall;
        var actions = new List<HandPlayerAction> { HandPlayerAction.Fold };
        if (toCall == 0) actions.Add(HandPlayerAction.Check);
        else if (s.Stack > toCall) actions.Add(HandPlayerAction.Call);
        // CallAmount is the chips still to add, while the all-in and raise amounts are round
        // totals.
        var inputs = new NextActionsInputs { CallAmount = Math.Min(toCall, s.Stack), AllInAmount = allInTo };
        // At equality the only full raise is the whole stack, so Allin alone is offered. With a
        // bet of 200 and a minimum raise of 100, a total of 300 gets no Raise, while 301 may raise
        // to 300-301.
        if (canRaise && allInTo > minTo)
        {
            actions.Add(HandPlayerAction.Raise);
            inputs.MinRaiseAmount = minTo;
            inputs.MaxRaiseAmount = allInTo;
            // Pot-sized raises count the call first. With 300 in the pot including a bet of 100,
            // and nothing bet by this seat, the pot after the call is 400: half pot is a raise to
            // 300, full pot to 500. Clamping keeps both within the allowed range.
            var potAfterCall = PotTotal + toCall;
            inputs.HalfPotAmount = Math.Clamp(_currentBet + potAfterCall / 2, minTo, allInTo);
            inputs.FullPotAmount = Math.Clamp(_currentBet + potAfterCall, minTo, allInTo);
        }
        // All in is either a call with the last chips or a raise; the raise may be smaller than a
        // full one.
        if (s.Stack > 0 && (s.Stack <= toCall || canRaise)) actions.Add(HandPlayerAction.Allin);
        return (actions, inputs);
    }

    private void FullRaise(Seat raiser, long to)
    {
        // Must run before _currentBet changes, since it measures the increase. Max matters when a
        // full raise is made up of short all-ins: going from 150 to 200 adds 50, but a minimum of
        // 100 stays.
        _minRaise = Math.Max(_minRaise, to - _currentBet);
        _currentBet = to;
        _lastFullBet = to;
        _lastAggressor = Array.IndexOf(_seats, raiser);
        foreach (var s in _seats)
        {
            if (s == raiser || !s.Live || s.Turn == HandPlayerTurn.Allin) continue;
            // Seats that had matched the old bet must decide again. The raiser's own turn is set
            // by TryAct afterwards.
            s.Turn = HandPlayerTurn.Waiting;
            s.CanRaise = true;
        }
    }

    private bool AnyoneToAct()
    {
        var able = Able();
        foreach (var s in _seats)
            if (NeedsToAct(s, able)) return true;
        return false;
    }

    // Seats that can still bet: in the hand and not all in.
    private int Able()
    {
        var able = 0;
        foreach (var s in _seats)
            if (s.Live && s.Turn != HandPlayerTurn.Allin) able++;
        return able;
    }

    /// <summary>
    /// A lone seat with chips against all-in opponents has a decision only while its bet is behind.
    /// With 100 bet against an all-in of 500 it must call or fold; once it has matched, there is
    /// nobody left to bet against.
    /// </summary>
    private bool NeedsToAct(Seat s, int able) =>
        s.Live && s.Turn == HandPlayerTurn.Waiting && (able >= 2 || s.RoundBet < _currentBet);

    private int NextToAct(int from)
    {
        var able = Able();
        // Counting up to the full length makes the starting seat itself the last candidate.
        for (var i = 1; i <= _seats.Length; i++)
        {
            var k = (from + i) % _seats.Length;
            if (NeedsToAct(_seats[k], able)) return k;
        }
        return -1;
    }

    private HandProgression CloseRound()
    {
        // Comes before the bets are gathered, or the unmatched part would end up in a pot instead
        // of back in the stack.
        ReturnUncalled();
        foreach (var s in _seats)
        {
            s.Committed += s.RoundBet;
            s.RoundBet = 0;
        }
        _pots = BuildPots();
        _currentBet = 0;
        _actor = -1;
        // Counted after the refund, because ReturnUncalled can turn an all-in seat back into one
        // that can bet.
        var able = _seats.Count(s => s.Live && s.Turn != HandPlayerTurn.Allin);
        // The order of these tests matters: a single live seat wins without a showdown on any
        // street, the river ends the betting, and with at most one seat able to bet the rest of
        // the board is dealt at once.
        if (LiveCount == 1) return Complete(showdown: false, runout: false);
        if (Phase == HandPhase.River) return Complete(showdown: true, runout: false);
        if (able <= 1) return Complete(showdown: true, runout: true);
        var dealt = _board.Count;
        // Relies on HandPhase listing the streets one after another in playing order.
        Phase++;
        DealBoardTo(Phase == HandPhase.Flop ? 3 : _board.Count + 1);
        _minRaise = BigBlind;
        // Zero together with a minimum raise of one big blind makes the big blind the smallest
        // full opening bet.
        _lastFullBet = 0;
        _lastAggressor = -1;
        foreach (var s in _seats.Where(s => s.Live && s.Turn != HandPlayerTurn.Allin))
        {
            s.Turn = HandPlayerTurn.Waiting;
            s.CanRaise = true;
        }
        // After the flop the search begins left of the dealer, who comes last.
        _actor = NextToAct(_dealerIndex);
        var progression = new HandProgression { Id = Id, Phase = Phase };
        progression.Cards.AddRange(_board.Skip(dealt).Select(Cards.Text));
        progression.Pots.AddRange(_pots.Select(p => p.ToPot(false)));
        return progression;
    }

    private HandProgression Complete(bool showdown, bool runout)
    {
        var dealt = _board.Count;
        // When the others folded, the board stays as it is and no further cards are sent.
        if (showdown) DealBoardTo(5);
        // Kept for the showdown position below, because Phase is overwritten next.
        var lastRound = Phase;
        Phase = HandPhase.Complete;
        _actor = -1;
        var progression = new HandProgression { Id = Id, Phase = HandPhase.Complete };
        progression.Cards.AddRange(_board.Skip(dealt).Select(Cards.Text));
        var live = _seats.Where(s => s.Live).ToArray();
        // Without a showdown the hands are not evaluated; the value 0 is enough for the one live
        // seat to win.
        var values = live.ToDictionary(s => s, s => showdown ? HandEvaluator.Evaluate(Cards.Mask(s.Cards.Concat(_board))) : 0);
        foreach (var pot in _pots)
        {
            var eligible = pot.Eligible.Where(s => s.Live).ToList();
            // Folded seats may have put in more than any live one. With live all-ins of 100 and
            // 200 and folded bets of 300, the band above 200 has no claimant, so the live seats
            // compete for it; Max would throw on an empty list.
            if (eligible.Count == 0) eligible = live.ToList();
            var best = eligible.Max(s => values[s]);
            var winners = InButtonOrder(eligible.Where(s => values[s] == best)).ToList();
            var each = pot.Total / winners.Count;
            // Chips that do not divide go one by one to the first winners left of the dealer: 100
            // among three is 34, 33 and 33. WinnerAmount holds the even share of 33.
            var odd = pot.Total - each * winners.Count;
            var paid = pot.ToPot(true);
            paid.WinnerAmount = each;
            for (var i = 0; i < winners.Count; i++)
            {
                var amount = each + (i < odd ? 1 : 0);
                winners[i].Stack += amount;
                winners[i].Won += amount;
                paid.WinnerPositions.Add((int)winners[i].Position);
            }
            progression.Pots.Add(paid);
        }
        // Pocket cards go into the message only when at least two live hands are compared, so a
        // winner by folds does not show his.
        if (showdown && live.Length > 1)
        {
            foreach (var s in InButtonOrder(live))
            {
                var (five, value) = HandEvaluator.BestFive(s.Cards.Concat(_board).ToArray());
                var shown = new PocketCards { BestHandRank = HandEvaluator.RankOf(value) };
                shown.Cards.AddRange(s.Cards.Select(Cards.Text));
                shown.BestHand.AddRange(five.Select(Cards.Text));
                progression.PocketCards.Add(s.Position, shown);
            }
            // Names the seat that shows first: the last river aggressor if still live, otherwise
            // the first live seat left of the dealer. It is -1 when the hand did not reach its
            // showdown through river betting.
            progression.ShowdownPosition = runout || lastRound != HandPhase.River
                ? -1
                : (int)(_lastAggressor >= 0 && _seats[_lastAggressor].Live ? _seats[_lastAggressor] : InButtonOrder(live).First()).Position;
        }
        else
        {
            progression.ShowdownPosition = -1;
        }
        // Has to follow the payout so that the stacks include the winnings.
        foreach (var s in _seats.Where(s => !s.Gone)) progression.TableStacks.Add(s.Position, s.Stack);
        Result = progression;
        return progression;
    }

    private void ReturnUncalled()
    {
        var top = _seats.Max(s => s.RoundBet);
        var leaders = _seats.Where(s => s.RoundBet == top).ToArray();
        // A shared top bet was called, and a top of zero means the round was checked; neither
        // leaves anything to return.
        if (top == 0 || leaders.Length != 1) return;
        var leader = leaders[0];
        // Bets of folded seats count too, since they matched part of the top bet. With bets of
        // 500, 200 and a folded 200, the refund is 300.
        var second = _seats.Where(s => s != leader).Max(s => s.RoundBet);
        var refund = top - second;
        leader.RoundBet -= refund;
        leader.Stack += refund;
        // With chips back the seat is no longer all in, so it counts as able to bet and BuildPots
        // makes no separate level for it.
        if (leader.Turn == HandPlayerTurn.Allin && leader.Stack > 0) leader.Turn = HandPlayerTurn.Done;
    }

    // Main pot first: one band per all-in level of a seat still in the hand; bands with the same claimants merge.
    private List<PotShare> BuildPots()
    {
        // The highest commitment is added so that chips above the last all-in level are covered as
        // well. With an all-in of 100 and two seats at 300, the levels are 100 and 300.
        var levels = _seats.Where(s => s.Live && s.Turn == HandPlayerTurn.Allin).Select(s => s.Committed)
            .Append(_seats.Max(s => s.Committed)).Where(l => l > 0).Distinct().Order().ToList();
        var pots = new List<PotShare>();
        long previous = 0;
        foreach (var level in levels)
        {
            var share = new PotShare();
            foreach (var s in _seats)
            {
                // The seat's chips between the previous level and this one. For commitments of
                // 100, 300 and 300 the first band takes 100 from each, 300 in total, and the
                // second takes 0, 200 and 200, so 400.
                var part = Math.Min(s.Committed, level) - Math.Min(s.Committed, previous);
                if (part <= 0) continue;
                share.Contributions[s.Position] = part;
                share.Total += part;
            }
            // Folded seats pay into the band but cannot claim it, and a live seat must have
            // reached the full level.
            share.Eligible.AddRange(_seats.Where(s => s.Live && s.Committed >= level));
            previous = level;
            if (share.Total == 0) continue;
            var last = pots.Count > 0 ? pots[^1] : null;
            if (last is not null && last.Eligible.SequenceEqual(share.Eligible))
            {
                last.Total += share.Total;
                foreach (var (p, c) in share.Contributions) last.Contributions[p] = last.Contributions.GetValueOrDefault(p) + c;
            }
            else
            {
                pots.Add(share);
            }
        }
        return pots;
    }

    private IEnumerable<Seat> InButtonOrder(IEnumerable<Seat> seats)
    {
        var set = seats.ToHashSet();
        // Starts left of the dealer and ends with him. This order decides both the odd chips and
        // who shows first.
        for (var i = 1; i <= _seats.Length; i++)
        {
            var s = _seats[(_dealerIndex + i) % _seats.Length];
            if (set.Contains(s)) yield return s;
        }
    }

    private void DealBoardTo(int count)
    {
        // The board follows the pocket cards directly, with no card burned between streets. Cards
        // already out are kept, so the call adds just the missing ones.
        var start = _seats.Length * 2;
        while (_board.Count < count) _board.Add(_deck[start + _board.Count]);
    }

    /// <summary>
    /// A stack smaller than the blind posts what it has, and Start then marks the seat all in.
    /// </summary>
    private static void Post(Seat s, long blind) => Put(s, Math.Min(blind, s.Stack));

    /// <summary>
    /// Bets and blinds both go through here, which keeps stack plus round bet constant and stops a
    /// stack from going negative.
    /// </summary>
    private static void Put(Seat s, long chips)
    {
        if (chips < 0 || chips > s.Stack) throw new InvalidOperationException("A seat bets only the chips it has.");
        s.Stack -= chips;
        s.RoundBet += chips;
    }

    private int Next(int index) => (index + 1) % _seats.Length;

    private static bool Distinct(IReadOnlyList<int> deck)
    {
        ulong seen = 0;
        foreach (var card in deck)
        {
            // The cast turns a negative number into a huge one, so a single comparison rejects
            // both ends. Numbers up to 63 fit the 64-bit mask of cards seen.
            if ((uint)card > 63 || (seen & Cards.Bit(card)) != 0) return false;
            seen |= Cards.Bit(card);
        }
        return true;
    }

    /// <summary>
    /// Gives -1 both for a position beyond the map and for an empty place within it.
    /// </summary>
    private int IndexOf(uint position) => position < _indexOf.Length ? _indexOf[position] : -1;

    private Seat SeatAt(uint position)
    {
        var k = IndexOf(position);
        return k >= 0 ? _seats[k] : throw new ArgumentException("Seat " + position + " is not in the hand.");
    }

    /// <summary>
    /// A class, so seats compare by identity; the loops that skip the raiser and the dictionary of
    /// hand values rely on that.
    /// </summary>
    private sealed class Seat(HandEntrant who)
    {
        public HandEntrant Who { get; } = who;
        public uint Position => Who.Position;
        public long Stack { get; set; } = who.Stack;
        public long RoundBet { get; set; }
        /// <summary>
        /// Chips from rounds already closed. Together with RoundBet it is what the seat has put
        /// into the hand, less refunds, and the pots are cut from it.
        /// </summary>
        public long Committed { get; set; }
        public long Won { get; set; }
        public HandPlayerTurn Turn { get; set; }
        public bool CanRaise { get; set; }
        public bool Gone { get; set; }
        public HandPhase? FoldedIn { get; set; }
        public int[] Cards { get; set; } = [];
        /// <summary>
        /// An all-in seat is live: it can win pots although it makes no more decisions.
        /// </summary>
        public bool Live => !Gone && Turn != HandPlayerTurn.Folded;

        /// <summary>
        /// The pocket cards are left out, so the snapshot does not show them to the table.
        /// </summary>
        public HandPlayer ToHandPlayer() => new()
        {
            Position = Position,
            Turn = Turn,
            TableStack = Stack,
            RoundBet = RoundBet,
            UserId = Who.UserId,
            Username = Who.Username,
            DisplayName = Who.DisplayName,
            AvatarUrl = Who.AvatarUrl,
            AvatarCode = Who.AvatarCode,
        };
    }

    private sealed class PotShare
    {
        public long Total { get; set; }
        public Dictionary<uint, long> Contributions { get; } = [];
        public List<Seat> Eligible { get; } = [];

        public Pot ToPot(bool withWinners)
        {
            // Builds a new message on each call, so Complete can add the winners without touching
            // this share.
            var pot = new Pot { Total = Total };
            foreach (var (p, c) in Contributions) pot.Contributions.Add((int)p, c);
            return pot;
        }
    }
}
