/*
 * Keeps one table's seats, hand start and card deal in step with the messages that arrive. A
 * snapshot is stored first and used when my own seat message arrives to lay out and fill the
 * table; other players wait in a list or sit inactive. A new hand first ends any running showdown,
 * then seats the waiting players and starts the deal, while pocket cards wait until the gate
 * GM.OnShowdown opens. OnShowdownFinished applies queued seat messages, revives the seats and
 * opens that gate. Generation numbers captured before an await tell whether the hand or table is
 * still the same afterwards.
 */
using Core;
using Orbis.Services;
using Engine;
using Google.Protobuf;
using Orbis.CrashLog;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Anim;
using TexasHoldem.Utils;

namespace TexasHoldem.GameModes;

/// <summary>
/// A table mode: turns one table's realtime messages into what the table screen shows. It keeps only its own
/// bookkeeping; the hand state the view reads lives in <see cref="GameManager"/>. Handlers are called in message
/// order and never awaited; order between them rests on the showdown gate and the pocket-card wait.
/// </summary>
public abstract partial class BaseGameMode : IInitializable
{
    /// <summary>
    /// The last snapshot received, null until the first one. SeatMe needs it to rebuild the other
    /// seats.
    /// </summary>
    protected Api.Table? _table;
    protected List<int> _availablePositions = new();
    /// <summary>
    /// Filled by seat messages that come before the game has started, and emptied of those a hand
    /// start has seated.
    /// </summary>
    protected List<Api.Player> _players = new();
    /// <summary>
    /// Server seat numbers in the order cards are dealt; DealPass also uses the index to decide
    /// when to play the sound.
    /// </summary>
    protected List<int> _cardDealingOrder = new();
    /// <summary>
    /// The shown hands as they came in the completing action, before ShowdownPlan puts them in
    /// reveal order.
    /// </summary>
    protected readonly List<(uint Seat, Api.PocketCards Cards)> _sortedPocketCards = new();
    protected List<(uint Seat, Api.PocketCards Cards)> _revealingPocketCardsOrder = new();
    protected IList<Api.Pot> _winnerPots = new List<Api.Pot>();
    protected int _startRevealingSequenceFrom;
    /// <summary>
    /// In seconds. With six active seats, one pass spends about 0.6 s on these gaps, and the deal
    /// makes two passes.
    /// </summary>
    protected float _delayBetweenPocketCardDeal = 0.1f;
    /// <summary>
    /// Board cards the last showdown had to show one by one; it feeds the expected duration in the
    /// log.
    /// </summary>
    protected int _missingPhaseCount;
    protected bool _doIExistsInShowdownOrder;
    /// <summary>
    /// Set from the closing of the gate until the showdown's end is done. It is compared by
    /// reference to tell one showdown from the next.
    /// </summary>
    public CancellationTokenSource? showdownCts;
    /// <summary>
    /// The source of the deal in progress; null once that deal has completed or been cancelled.
    /// </summary>
    public CancellationTokenSource? cardDealCts;
    /// <summary>
    /// My latest cards, null before the first have arrived. Their strength is shown when the deal
    /// completes.
    /// </summary>
    protected Api.PocketCards? _pocketCards;
    /// <summary>
    /// Written by StartShowdown, from 0 at the start to 6 when completed, and read only for logging
    /// here.
    /// </summary>
    public int showdownStep;

    public GameScreen? GameScreen { get; set; }

    /// <summary>The controller whose hand state this mode writes; the scene's one by default.</summary>
    public GameManager? Manager { get; set; }

    public bool IsBustedOut { get; set; }

    public bool IsReconnected { get; set; }

    public bool IsInitialized => false;

    /// <summary>The UI seats in use for the current table size.</summary>
    public IReadOnlyList<int> AvailablePositions => _availablePositions;

    /// <summary>Players waiting to be seated at the next hand start.</summary>
    public IReadOnlyList<Api.Player> WaitingPlayers => _players;

    /// <summary>The shown hands of the last showdown in reveal order.</summary>
    public IReadOnlyList<(uint Seat, Api.PocketCards Cards)> RevealingOrder => _revealingPocketCardsOrder;

    public bool DoIExistInShowdownOrder => _doIExistsInShowdownOrder;

    /// <summary>
    /// Falls back to the scene's controller and throws if there is none, so callers never need a
    /// null check.
    /// </summary>
    protected GameManager GM => Manager ?? GameManager.Instance ?? throw new InvalidOperationException("No table controller.");

    /// <summary>
    /// Empty without a session, so that comparisons with a player's id need no null handling.
    /// </summary>
    protected static string MyUserId => GameCoordinator.Instance?.nakamaService?.Session?.UserId ?? string.Empty;

    protected static string Json(IMessage message) => JsonFormatter.Default.Format(message);

    /// <summary>
    /// Resets the bookkeeping for a table. The controller's MaxTablePlayers must be set before this
    /// call, because the usable seats are derived from it.
    /// </summary>
    public virtual void Initialize()
    {
        _cardDealingOrder = SeatMap.CardDealingOrder();
        _availablePositions = SeatMap.AvailablePositions(GM.MaxTablePlayers);
        _players = new List<Api.Player>();
        _startRevealingSequenceFrom = 0;
        ShownHandId = null;
        _seated.Clear();
    }

    public virtual void GameStarted()
    {
    }

    public virtual void GameFinished()
    {
    }

    public virtual async Task CancelTokens()
    {
        // The deal is cancelled first and without waiting; the showdown's cancel may have to wait
        // for its end to finish.
        CancelCardDeal();
        await CancelShowdown();
    }

    public int GetCardsStrenght() => _pocketCards?.Strength ?? 0;

    /// <summary>Table snapshot: the wait overlay rule, curtains open, snapshot kept, pot total.</summary>
    public virtual Task OnTableMessageReceived(Api.Table table)
    {
        Debugger.Log("TABLE : " + Json(table), DebugType.Network);
        var hand = table.Hand;
        // True only when the snapshot shows a completed hand that has players and this is not a
        // reconnect. A snapshot without a hand, or a complete hand seen after reconnecting, gives
        // false.
        GM.WaitNextHand = hand != null && hand.Phase == Api.HandPhase.Complete && hand.HandPlayers.Count > 0 && !IsReconnected;
        GM.GameLoaderScreen?.HideScreen();
        GM.ReportTableShown();
        // Kept because my seat message, which triggers the rebuild, carries only the player and
        // not the table.
        _table = table;
        GM.TablePot = GameManager.GetTotalFromAllPots(hand?.Pots);
        return Task.CompletedTask;
    }

    /// <summary>Gives the UI seats of the layout their server seats, starting from mine.</summary>
    public virtual void InitializeLayout(int startingFrom, List<int> availablePositions)
    {
        Debugger.Log("INITIALIZE LAYOUT ", DebugType.Info);
        var screen = GameScreen;
        if (screen == null)
        {
            return;
        }

        foreach (var (uiSeat, serverSeat) in SeatMap.Layout(startingFrom, availablePositions))
        {
            Debugger.Log("INITIALIZE LAYOUT POS" + uiSeat, DebugType.Info);
            // A layout entry beyond the seats this screen has is skipped instead of throwing.
            if (uiSeat >= 0 && uiSeat < screen.playersUI.Count)
            {
                screen.playersUI[uiSeat].tablePosition = serverSeat;
            }
        }
    }

    /// <summary>Seating: my own message lays the table out and rebuilds it from the snapshot; others wait or sit inactive.</summary>
    public virtual void OnSatMessageReceived(Api.Players players)
    {
        Debugger.Log("SAT PLAYERS: " + Json(players), DebugType.Network);
        // Only a message with exactly one player, me, lays the table out. A list naming me among
        // others takes the ordinary path below.
        if (players.Players_.Count == 1 && players.Players_[0].UserId == MyUserId)
        {
            SeatMe(players.Players_[0]);
            return;
        }

        // GameStarted is set by my first pocket cards. Until then arrivals are kept for the next
        // hand start; afterwards they are put on the table at once but stay out of the hand.
        if (!GM.GameStarted)
        {
            _players.AddRange(players.Players_);
            return;
        }

        Debugger.Log("Game started, player joining", DebugType.Network);
        foreach (var player in players.Players_)
        {
            SeatInactive(player);
        }
    }

    /// <summary>
    /// Shows a player who takes no part in the current hand. The reset comes first, since it would
    /// otherwise undo the inactive state set after it.
    /// </summary>
    protected void SeatInactive(Api.Player player)
    {
        var seat = GameScreen?.PopulatePlayerV2(player);
        if (seat == null)
        {
            return;
        }

        seat.ResetMe();
        AnimationManager.Instance?.ResetPlayer(seat.uiTablePosition);
        seat.InactiveInHand();
        seat.EnablePocketCardsAnimator(false);
    }

    /// <summary>My own seat must lie on this table; one outside its size is refused with one log line.</summary>
    protected bool IsOwnSeatOnTable(Api.Player me)
    {
        // Position is unsigned, so only the upper bound needs a test: at a table of 9, seats 0 to
        // 8 pass and 9 is refused. Max keeps a negative size from turning into a huge unsigned
        // number that would accept any seat; it becomes 0 and refuses all.
        if (me.Position < (uint)Math.Max(GM.MaxTablePlayers, 0))
        {
            return true;
        }

        PlatformLog.Error("Own seat " + me.Position + " is outside this table of " + GM.MaxTablePlayers + " seats; refused");
        return false;
    }

    private void SeatMe(Api.Player me)
    {
        if (!IsOwnSeatOnTable(me))
        {
            return;
        }

        var gm = GM;
        gm.myTablePosition = (int)me.Position;
        gm.myUITablePosition = 0;
        InitializeLayout(gm.myTablePosition, _availablePositions);
        var seat = GameScreen?.PopulatePlayerV2(me);
        if (seat != null)
        {
            seat.ResetAllPocketCardsTriggers();
            // Shows level 0 when no profile is loaded.
            seat.UpdateCurrentLevel(Invariant(GameCoordinator.Instance?.metagameModule?.playerProfile?.Level ?? 0UL));
            if (_table?.Hand?.Phase == Api.HandPhase.Complete)
            {
                seat.ActiveInHand(null).Forget();
            }
            else
            {
                seat.InactiveInHand();
                seat.EnablePocketCardsAnimator(false);
                AnimationManager.Instance?.UpdateStake(seat.uiTablePosition, StakeAnimState.Hide, null, 0.2f);
            }
        }

        // Without a snapshot, or with one that has no players, there is nobody else to place.
        if (_table == null || _table.Players.Count == 0)
        {
            return;
        }

        GameScreen?.PopulateTable(_table, GameManager.GetTotalFromAllPots(_table.Hand?.Pots));
        RebuildSnapshotSeats(_table);
    }

    /// <summary>Fills the seats of the kept snapshot's players around mine.</summary>
    protected virtual void RebuildSnapshotSeats(Api.Table table)
    {
        // Players are matched to their hand entries by user id. One without an entry is left out,
        // so a snapshot with no hand places nobody here.
        foreach (var player in table.Players)
        {
            var entry = table.Hand?.HandPlayers.FirstOrDefault(h => h.UserId == player.UserId);
            if (entry == null)
            {
                continue;
            }

            var seat = GameScreen?.PopulatePlayerV2(player);
            if (seat == null)
            {
                continue;
            }

            ShowSnapshotSeat(seat, entry);
        }
    }

    /// <summary>
    /// Brings one seat to the state its player has in the running hand, without replaying the
    /// actions that led there.
    /// </summary>
    protected void ShowSnapshotSeat(PlayerUI seat, Api.HandPlayer entry)
    {
        // The hand is already over, so turns and bets no longer matter and each seat is shown
        // active and idle.
        if (GM.WaitNextHand)
        {
            seat.ActiveInHand(null).Forget();
            seat.IdleState();
            return;
        }

        // Waiting, done and all-in players look the same: bet shown, cards on, seat active. A turn
        // not listed here leaves the seat as it was populated.
        switch (entry.Turn)
        {
            case Api.HandPlayerTurn.Waiting:
            case Api.HandPlayerTurn.Done:
            case Api.HandPlayerTurn.Allin:
                seat.UpdateRoundBetAmount(entry.RoundBet);
                seat.EnablePocketCardsAnimator(true);
                seat.ActiveInHand(null).Forget();
                seat.IdleState();
                break;
            case Api.HandPlayerTurn.Folded:
                seat.EnablePocketCardsAnimator(false);
                seat.InactiveInHand();
                // A folded player who had bet this round keeps the amount on show with the fold
                // stake animation; one with no bet gets the stake hidden.
                if (entry.RoundBet != 0)
                {
                    seat.UpdateRoundBetAmount(entry.RoundBet);
                    AnimationManager.Instance?.UpdateStakeAction(seat.uiTablePosition, StakeActionType.Fold, null);
                }
                else
                {
                    AnimationManager.Instance?.UpdateStake(seat.uiTablePosition, StakeAnimState.Hide, null, 0.2f);
                }

                break;
        }
    }

    /// <summary>Hand start: cancel a running showdown, refresh challenges, seat the waiting players, show the hand, deal.</summary>
    public virtual async Task OnHandMessageReceived(Api.Hand hand)
    {
        Debugger.Log("Hand received: " + Json(hand), DebugType.Network);
        // Actions are held from before the first await, so none is applied to a table still being
        // set up. The finally block releases them even when the start fails, and the captured
        // value ties the release to this hand.
        var life = HoldActionsWhileTheHandStarts();
        List<Api.Player> seated;
        try
        {
            seated = await StartHand(hand, resetWaitingTriggers: true);
        }
        finally
        {
            RunHeldActions(life);
        }

        // Only the players this hand seated: one who sat down while it started waits for the next hand.
        _players.RemoveAll(seated.Contains);
        // The check comes first so that the hand is not turned into JSON when nobody listens.
        if (EventManager.DebugHandStateHeard)
        {
            EventManager.OnDebugHandState(Json(hand));
            EventManager.OnDebugUpdateMyStats(Invariant(GM.MyLastBet), string.Empty, string.Empty);
        }
    }

    /// <summary>The hand start; returns the waiting players it seated.</summary>
    protected async Task<List<Api.Player>> StartHand(Api.Hand hand, bool resetWaitingTriggers)
    {
        var gm = GM;
        // Captured before the first await and compared after each one. A different number means
        // another hand or table has taken over, and going on would overwrite its state.
        var life = gm.HandGeneration;
        // Must come first: it ends a running showdown, whose end resets the seats that are filled
        // below.
        await CheckIfCanceledOrWaiting();
        if (life != gm.HandGeneration)
        {
            // Nobody has been seated yet, so the empty list keeps everyone waiting for the hand
            // that took over.
            return new List<Api.Player>();
        }

        gm.WaitNextHand = false;
        await RefreshChallenges();
        if (life != gm.HandGeneration)
        {
            return new List<Api.Player>();
        }

        var activations = new List<Task>();
        // A copy, since seat messages may add players during the waits below. Those newcomers are
        // not in the returned list and so remain waiting.
        var waiting = _players.ToList();
        foreach (var player in waiting)
        {
            var seat = GameScreen?.PopulatePlayerV2(player);
            // A player without a seat on screen is not activated but is still in the returned
            // list, and so leaves the waiting list too.
            if (seat == null)
            {
                continue;
            }

            if (resetWaitingTriggers)
            {
                seat.ResetAllPocketCardsTriggers();
            }

            activations.Add(seat.ActiveInHand(null));
        }

        // All seats must be active before the deal, because DealPass skips any that are not.
        await Task.WhenAll(activations);
        if (life != gm.HandGeneration)
        {
            // These players have already been placed, so they are returned as seated although the
            // rest of the start is dropped.
            return waiting;
        }

        gm.BigBlind = hand.BigBlind;
        gm.AllInAvailable = hand.NextActions.Contains(Api.HandPlayerAction.Allin);
        // Bets of the previous hand must not count towards the first round of this one.
        gm.LastRoundBet = 0;
        gm.HasRoundBetChanged = false;
        gm.TablePot = GameManager.GetTotalFromAllPots(hand.Pots);
        gm.NextActionsInputs = hand.NextActionsInputs;
        gm.CalculateNextActionTime(hand.NextActionTime);
        // Set together with the hand's other values, after the last generation check, so a dropped
        // hand never becomes the shown one.
        ShownHandId = hand.Id;
        GameScreen?.HandReceived(hand);
        // Left running so that the hand message finishes without waiting for the animation;
        // CancelCardDeal can stop it through cardDealCts.
        StartCardDealing().Forget();
        return waiting;
    }

    // The challenge progress shown at the table is incidental to the hand: a failed refresh is logged and the hand goes on.
    private static async Task RefreshChallenges()
    {
        var metagame = GameCoordinator.Instance?.metagameModule;
        if (metagame == null)
        {
            return;
        }

        try
        {
            await metagame.GetChallenges();
        }
        catch (Exception e)
        {
            Debugger.LogError("Challenge refresh at the hand start failed: " + e.Message, DebugType.MainFlow, false);
        }
    }

    /// <summary>
    /// Ends a showdown that is still running when the next hand arrives, and logs when the gap
    /// between the two was unusually long.
    /// </summary>
    protected async Task CheckIfCanceledOrWaiting()
    {
        var gm = GM;
        if (gm.OnShowdown)
        {
            // The text is built before the cancel, which opens the gate and would change the
            // values being logged.
            var text = "Showdown-canceled:" + GetShowdownLogData();
            CrashLogModule.Current.Log(text);
            Debugger.LogWarning(text, DebugType.Showdown);
            await CancelShowdown();
        }

        // Skipped while waiting for the next hand, when no showdown of this client needs timing.
        if (!gm.WaitNextHand)
        {
            var end = DebugManager.Instance?.ShowdownEndTime ?? 0;
            var start = DebugManager.Instance?.ShowdownStartTime ?? 0;
            var d = Constants.GetTimeInMiliseconds() - end;
            // Measures the time since the last showdown ended, in milliseconds. A delay of 1500 is
            // quiet, 1501 to 99999 is logged, and 100000 or more is ignored.
            if (d >= 1501 && d <= 99999)
            {
                var text = "Showdown-waiting:" + GetShowdownLogData() + " ShowdownLenght: " + Invariant(end - start) + " Delay: " + Invariant(d);
                CrashLogModule.Current.Log(text);
                Debugger.LogWarning(text, DebugType.Showdown);
            }
        }
    }

    /// <summary>The two passes of the card deal; cancellable by <see cref="CancelTokens"/>.</summary>
    public async Task StartCardDealing()
    {
        // Held in a local as well, so this run keeps its own source when the field is cleared or
        // replaced.
        var cts = new CancellationTokenSource();
        cardDealCts = cts;
        Debugger.Log("Card Deal Started", DebugType.Showdown_Animation);
        try
        {
            await DealFirstPocketCard(cts);
            await DealSecondPocketCard(cts);
        }
        catch (OperationCanceledException)
        {
            // CancelCardDeal clears the field itself, so a stopped deal only returns and shows no
            // hand strength.
            return;
        }

        // Clears the field only if it still holds this deal's source, so that a later deal stays
        // cancellable.
        if (cardDealCts == cts)
        {
            cardDealCts = null;
        }

        // The strength is shown only now, so it does not give away the cards before they have been
        // dealt.
        if (_pocketCards != null)
        {
            GameScreen?.HandStrengthReceived(_pocketCards);
        }

        Debugger.Log("Card Deal Completed", DebugType.Showdown_Animation);
    }

    /// <summary>
    /// The two passes are separate virtual methods so that a mode can change either one alone.
    /// </summary>
    protected virtual Task DealFirstPocketCard(CancellationTokenSource cts) => DealPass(cts, first: true);

    protected virtual Task DealSecondPocketCard(CancellationTokenSource cts) => DealPass(cts, first: false);

    /// <summary>
    /// Starts one card per active seat with a fixed gap between seats. The animations overlap, and
    /// the pass ends when all of them have finished.
    /// </summary>
    private async Task DealPass(CancellationTokenSource cts, bool first)
    {
        var deals = new List<Task>();
        for (var k = 0; k < _cardDealingOrder.Count; k++)
        {
            var seat = GameScreen?.GetPlayerUIByServerPosition(_cardDealingOrder[k]);
            // A skipped seat also skips the delay, so empty places leave no gap in the rhythm.
            if (seat == null || seat.HandState != PlayerHandState.ActiveInHand)
            {
                continue;
            }

            deals.Add(first ? seat.DealCardA(cts) : seat.DealCardB(cts));
            // Goes by the place in the dealing order, not by the number of cards dealt. With
            // places 0 to 3 active it sounds at 0 and 2; if place 2 is empty, only at 0.
            if (k % 2 == 0)
            {
                seat.PlayPocketCardDealSoundFx();
            }

            await FrameTask.DelaySeconds(_delayBetweenPocketCardDeal, cts.Token);
        }

        await Task.WhenAll(deals).WaitAsync(cts.Token);
    }

    /// <summary>
    /// Does nothing when no deal is running. It returns without waiting for the deal to unwind.
    /// </summary>
    protected void CancelCardDeal()
    {
        var cts = cardDealCts;
        if (cts == null)
        {
            return;
        }

        Debugger.LogWarning("Cancel card deal requested", DebugType.Showdown_Animation);
        cts.Cancel();
        cardDealCts = null;
    }

    /// <summary>My pocket cards, shown once no showdown runs.</summary>
    public virtual async Task OnPocketCardsReceived(Api.PocketCards pocketCards)
    {
        Debugger.Log("POCKET CARDS RECEIVED: " + Json(pocketCards), DebugType.Network);
        var gm = GM;
        var life = gm.HandGeneration;
        // Clearing the board before the gate opens would wipe the showdown still on screen. The
        // generation test ends the wait when the hand changes, even if the gate stays shut.
        await FrameTask.WaitUntil(() => !gm.OnShowdown || life != gm.HandGeneration);
        if (life != gm.HandGeneration)
        {
            // The cards of a hand no longer current (a left table, or a hand the next one replaced).
            Debugger.Log("Pocket cards of an earlier hand dropped", DebugType.Network);
            return;
        }

        _pocketCards = pocketCards;
        // From here on, new players are seated as inactive at once instead of being put on the
        // waiting list.
        gm.GameStarted = true;
        // The next board card to be revealed is the first one again, in line with the board
        // emptied below.
        gm.NextRevealCommunityCardPosition = 0;

        // The board list is this hand's: codes of earlier hands would keep a rejoin from putting a repeated card down.
        gm.CommunityCards.Clear();
        GameScreen?.ClearCommunityCardsFromTable(false);
        GameScreen?.ClearPotAmountFromTable();
        // A message with fewer than two cards yields empty codes rather than an index error.
        var c1 = pocketCards.Cards.Count > 0 ? pocketCards.Cards[0] : string.Empty;
        var c2 = pocketCards.Cards.Count > 1 ? pocketCards.Cards[1] : string.Empty;
        GameScreen?.PopulatePocketCards(Card.Face(c1), Card.Face(c2), c1, c2);
        GameScreen?.ShowActionButtonsHolder(true);
        if (EventManager.DebugPocketCardsHeard) EventManager.OnDebugPocketCards(string.Join(",", pocketCards.Cards));
    }

    public virtual void OnHandStrengthMessageReceived(Api.PocketCards pocketCards)
    {
        Debugger.Log("OnHandStrengthMessageReceived: ", DebugType.Network);
        // Goes straight to the screen: the stored pocket cards are not changed, and neither the
        // deal nor the gate is waited for.
        GameScreen?.HandStrengthReceived(pocketCards);
    }

    public virtual void OnBanterMessageReceived(Api.Banter banter, string userId)
    {
    }

    public virtual void OnChallengeCompletedNotification(Metagame.NotificationChallengeComplete challenge) =>
        GameScreen?.ChallengeCompletedNotification(challenge);

    public virtual void OnPlayerStoodMessageReceived(Api.Players players)
    {
        Debugger.Log("PLAYER STOOD: " + Json(players), DebugType.Network);
        foreach (var player in players.Players_)
        {
            var seat = GameScreen?.PlayerStood((int)player.Position);
            // The screen may have no such seat; otherwise the seat is disabled and its pending
            // animation triggers are cleared.
            if (seat != null)
            {
                seat.Disabled();
                seat.ResetAllTriggers();
            }
        }
    }

    public virtual void OnPlayersBustedOut(Api.Players players)
    {
        foreach (var player in players.Players_)
        {
            if (player.UserId == MyUserId)
            {
                // My own bust is only noted. The pop-up comes from OnShowdownFinished, so it does
                // not cover the showdown, while other players' seats change at once.
                IsBustedOut = true;
            }
            else
            {
                GameScreen?.PlayerBustedOut((int)player.Position);
            }
        }
    }

    public virtual Task OnPlayersRebought(Api.Players players)
    {
        Debugger.Log("Players rebought: " + Json(players), DebugType.Network);
        foreach (var player in players.Players_)
        {
            // Each player is passed to the screen as received; nothing is awaited, so the task is
            // already complete.
            GameScreen?.PlayerRebought(player);
        }

        return Task.CompletedTask;
    }

    /// <summary>End of a showdown (completed or cancelled): queued seat messages, seats reset and active, gate open.</summary>
    public virtual async Task OnShowdownFinished(CancellationTokenSource? cts)
    {
        Debugger.Log("OnShowdownFinished Started", DebugType.Showdown);
        // A cancelled showdown passes null and gets a source that nobody else holds, so its wait
        // for the seats is not cut short.
        cts ??= new CancellationTokenSource();
        var gm = GM;
        // The table's generation is used, not the hand's, because the gate belongs to the table
        // and must open even if the hand has moved on.
        var life = gm.TableGeneration;

        // Seat messages keep queuing while the seats come back: each round applies what came during the last wait,
        // so none is left behind when the gate opens.
        for (var round = 0; round == 0 || (gm.ShowdownQueue.Count > 0 && round < MaxShowdownEndRounds); round++)
        {
            // With no further messages the loop runs once. If some arrive during every wait it
            // stops after round 3, the fourth, and the drain after the loop takes the rest.
            DrainShowdownQueue(gm);
            var activations = new List<Task>();
            if (GameScreen != null)
            {
                foreach (var seat in GameScreen.playersUI)
                {
                    // After the first round only seats that came or went back out of the hand meanwhile.
                    if (seat.TableState == PlayerTableState.Active && (round == 0 || seat.HandState != PlayerHandState.ActiveInHand))
                    {
                        // The reset has to precede the activation, which would otherwise be undone
                        // by it.
                        seat.ResetMe();
                        AnimationManager.Instance?.ResetPlayer(seat.uiTablePosition);
                        activations.Add(seat.ActiveInHand(cts));
                    }
                }

                // Board and pot are cleared in the first round only; later rounds deal just with
                // seats that changed during the wait.
                if (round == 0)
                {
                    foreach (var card in GameScreen.communityCards)
                    {
                        card.HideCardInstant();
                    }

                    GameScreen.ClearPotAmountFromTable();
                    GameScreen.tablePotUI?.HideTablePotInstant();
                }
            }

            // Checked after the drain, since a queued message may have reported my bust. The flag
            // is cleared before the pop-up opens, so it is shown once per bust.
            if (IsBustedOut)
            {
                IsBustedOut = false;
                UIManager.Instance?.DisplayBustedOutPopUp();
            }

            try
            {
                // A cancel only shortens this wait. The exception is swallowed so that the rest of
                // the end still runs and the gate opens.
                await Task.WhenAll(activations).WaitAsync(cts.Token);
            }
            catch (OperationCanceledException)
            {
            }

            if (life != gm.TableGeneration)
            {
                // The table was left (or another one joined) meanwhile: its gate is no longer this showdown's.
                return;
            }
        }

        // Nothing can queue between this drain and the gate opening: both run in this frame.
        DrainShowdownQueue(gm);
        // Repeated for a bust that became known during the last wait or in the final drain.
        if (IsBustedOut)
        {
            IsBustedOut = false;
            UIManager.Instance?.DisplayBustedOutPopUp();
        }

        // Recorded before the gate opens; CheckIfCanceledOrWaiting measures the next hand's delay
        // from this time.
        DebugManager.Instance?.UpdateShowdownEndTime();
        // The gate opens before the event is raised, so listeners already see the showdown as
        // over.
        gm.OnShowdown = false;
        EventManager.OnShowdownFinish();
        Debugger.Log("OnShowdownFinished Completed", DebugType.Showdown);
    }

    // A stream of seat messages cannot hold the gate shut for good.
    private const int MaxShowdownEndRounds = 4;

    /// <summary>
    /// Runs the queued seat messages in arrival order until none is left, including any that are
    /// added meanwhile.
    /// </summary>
    private static void DrainShowdownQueue(GameManager gm)
    {
        while (gm.ShowdownQueue.Count > 0)
        {
            // Taken before the dequeue to detect a queue that does not shrink. With 3 entries, one
            // is removed and 2 should remain; if the count is 3 again after the call, the queue is
            // logged and cleared so the loop cannot run forever.
            var n = gm.ShowdownQueue.Count;
            var deferred = gm.ShowdownQueue.Dequeue();
            try
            {
                deferred();
            }
            catch (Exception e)
            {
                // One failing message is logged and the rest still run, so it cannot keep the gate
                // from opening.
                PlatformLog.Error("Deferred seat message failed: " + e);
            }

            if (gm.ShowdownQueue.Count == n)
            {
                Debugger.LogError("Couldn't deqeue showdown queue", DebugType.Info, false);
                CrashLogModule.Current.Log("Couldn't deqeue showdown queue");
                gm.ShowdownQueue.Clear();
            }
        }
    }

    /// <summary>
    /// Culture-independent digits keep log and debug text the same on every device.
    /// </summary>
    protected static string Invariant(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected static string Invariant(ulong value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
