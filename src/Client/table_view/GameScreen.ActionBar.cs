using System.Globalization;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

// What the action bar stands for: the turn hand-over, pre-selected actions, the local player's decisions and emotes.
public partial class GameScreen
{
    /// <summary>The holder of the raise confirmation.</summary>
    public Element ConfirmHolder => ActionBar.ConfirmHolder;

    /// <summary>The caption of one of the bar's buttons.</summary>
    public static Label? LabelOf(Button? button) => ActionBarView.CaptionOf(button);

    // Counts pre-selection offers and turns: a waiting offer shows only while it is the last of them.
    private int _queuedOfferSerial;

    /// <summary>Whether any of the turn's five buttons (or the raise confirm) is shown.</summary>
    public bool AreInputButtonsShown => ActionBar.AreTurnButtonsShown;

    public void ShowActionButtonsHolder(bool show) => ActionBar.Slide(show);

    public void EnableInputButtons(bool enable)
    {
        _turnLogged &= enable;
        if (!enable)
        {
            _turnLine = null;
        }
        ActionBar.ShowTurnButtons(enable);
    }

    public void UpdateActionButtons(IList<Api.HandPlayerAction> nextActions, Api.NextActionsInputs? inputs)
    {
        inputs ??= new Api.NextActionsInputs();

        // The turn's buttons take the bar: no pre-selection toggle stays over them, and an offer still waiting for
        // the deal to end is out of date once the turn has come.
        _queuedOfferSerial++;
        DisableActionToggleButtons();
        _decidedThisTurn = false;
        _myTurnOpen = true;
        ActionBar.ShowOffered(nextActions, inputs);

        // One line per turn of the local player (the turn's buttons can be laid out twice): scripted runs act on it
        // instead of guessing when the turn comes.
        if (!_turnLogged)
        {
            _turnLogged = true;
            _turnLine = MyTurnLine + string.Join(",", nextActions);
            // A turn offered while my cards are still being dealt is told once they are on the table.
            if (!_dealing)
            {
                LogTurn();
            }
        }
    }

    private void LogTurn()
    {
        if (_turnLine != null)
        {
            PlatformLog.Info(_turnLine);
            _turnLine = null;
        }
    }

    public const string MyTurnLine = "my turn: ";

    // Set by the turn's line, cleared when the turn's buttons go; the line waits while the deal runs.
    private bool _turnLogged;
    private string? _turnLine;
    private bool _dealing;

    /// <summary>"CALL: $1,234".</summary>
    public static string CallLabel(long callAmount) => ActionBarView.CallLabel(callAmount);

    /// <summary>"RAISE", or "RAISE: $2,000" when the only raise offered is one amount.</summary>
    public static string RaiseLabel(Api.NextActionsInputs inputs) => ActionBarView.RaiseLabel(inputs);

    /// <summary>"ALL IN $5,000" (no colon, unlike the toggle).</summary>
    public static string AllInLabel(long allInAmount) => ActionBarView.AllInLabel(allInAmount);

    /// <summary>"ALL IN: $5,000" on the pre-selection toggle.</summary>
    public static string AllInToggleLabel(long allInAmount) => ActionBarView.AllInToggleLabel(allInAmount);

    public void EnableFastFoldToggleButton(bool enable)
    {
        isMyTurn = !enable;
        stakeBarUI.Hide();
        ConfirmHolder.SetActive(false);
        ActionBar.Show(rapidFoldButton, enable && !IsAllInThisHand);
    }

    /// <summary>My chips are all in this hand: there is nothing left to fold away, so no fast fold is offered.</summary>
    public bool IsAllInThisHand { get; set; }

    // ---- Turns ----

    // Set by the first turn hand-over of the hand last received, cleared by the next hand.
    private bool _turnHandedOverInHand;

    /// <summary>
    /// A rejoin's rebuild has laid the turn from the table's snapshot: a deal clip still running (it began before the
    /// window went out of view) must not replay, when it ends, the first turn of the hand received before.
    /// </summary>
    public void TurnLaidFromSnapshot() => _turnHandedOverInHand = true;

    private void OnPocketCardsAnimationDone()
    {
        _dealing = false;
        LogTurn();
        var hand = _lastHand;
        var game = Game;

        // A player who acts before the deal clip has ended has already handed the turn on: the hand's first turn
        // is then over, and replaying it would light a seat that has acted (and time it for good).
        if (hand != null && !_turnHandedOverInHand)
        {
            game.CalculateNextActionTime(hand.NextActionTime);
            var seat = GetPlayerUIByServerPosition((int)hand.NextPosition);
            if (seat != null)
            {
                seat.ReadyForTurn();
                seat.StartTimer(game.nextActionTime);
            }

            var mine = (int)hand.NextPosition == game.myTablePosition;
            if (mine)
            {
                UpdateActionButtons(hand.NextActions, hand.NextActionsInputs);
            }

            if (game.ActiveTableMode == Api.TableMode.Rapid)
            {
                EnableFastFoldToggleButton(!mine);
            }
        }

        _pocketCardsDealed = true;
    }

    public void HandleMyOrOpponentTurn(Api.Action action)
    {
        var game = Game;
        _turnHandedOverInHand = true;

        // The server can act for the player at its deadline before the local timer has run out: the player's own
        // action ends his turn, so his buttons and the slider go whatever the local clock says.
        if ((int)action.Position == game.myTablePosition)
        {
            IsAllInThisHand |= action.Turn == Api.HandPlayerTurn.Allin
                || (action.TableStack == 0 && action.Turn != Api.HandPlayerTurn.Folded);

            // The server acted for me: my turn ran out without a decision of mine.
            if (_myTurnOpen && !_decidedThisTurn)
            {
                MyTimeOutsInRow++;
            }

            _myTurnOpen = false;
            EnableInputButtons(false);
            stakeBarUI.Hide();
            ConfirmHolder.SetActive(false);
        }

        if (action.Progression is { Phase: Api.HandPhase.Complete })
        {
            _turnSerial++;
            _streetBoardCards = 0;
            HandStrengthReceived(new Api.PocketCards { Strength = 0 });
            DisableActionToggleButtons();
            EnableInputButtons(false);
            return;
        }

        // A new street: its cards are dealt to the board first, and only then does anyone decide on it.
        var serial = ++_turnSerial;
        var expected = StreetBoardCards(action.Progression);
        if (expected > BoardCardsShown)
        {
            _streetBoardCards = expected;
            HandOverWhenTheBoardShows(action, serial).Forget();
            return;
        }

        HandOverTurn(action);
    }

    // Counts turn hand-overs (and hands): a hand-over waiting for the board goes when it is no longer the last.
    private int _turnSerial;

    // The board cards the street last opened deals; the turn and the hand strength wait until they are all shown.
    private int _streetBoardCards;

    /// <summary>Board cards on the table face up (their entrance ended).</summary>
    public int BoardCardsShown
    {
        get
        {
            var shown = 0;
            foreach (var card in communityCards)
            {
                if (card.IsVisible)
                {
                    shown++;
                }
            }

            return shown;
        }
    }

    /// <summary>Whether the last street's cards are all on the board.</summary>
    public bool IsStreetOnBoard => BoardCardsShown >= _streetBoardCards;

    /// <summary>The longest the turn waits for the board: a reveal that never ends does not cost the player his turn.</summary>
    public static TimeSpan StreetRevealBound { get; set; } = TimeSpan.FromSeconds(4);

    private static int StreetBoardCards(Api.HandProgression? progression) => progression?.Phase switch
    {
        Api.HandPhase.Flop => 3,
        Api.HandPhase.Turn => 4,
        Api.HandPhase.River => 5,
        _ => 0,
    };

    private async Task HandOverWhenTheBoardShows(Api.Action action, int serial)
    {
        await WaitForStreet();
        if (serial != _turnSerial)
        {
            return;
        }

        HandOverTurn(action);
    }

    private async Task WaitForStreet()
    {
        if (IsStreetOnBoard)
        {
            return;
        }

        using var bound = new CancellationTokenSource();
        var limit = FrameTask.Delay(StreetRevealBound, bound.Token).AsTask();
        _streetOnBoardCheck ??= () => IsStreetOnBoard;
        var shown = FrameTask.WaitUntil(_streetOnBoardCheck, bound.Token).AsTask();
        await Task.WhenAny(limit, shown);
        bound.Cancel();
        if (!IsStreetOnBoard)
        {
            // Whatever became of the reveal, the street is what the server says it is.
            _streetBoardCards = 0;
        }
    }

    private Func<bool>? _streetOnBoardCheck;

    // A new hand or table: nothing waits for a street of the hand before.
    private void ForgetStreet()
    {
        _turnSerial++;
        _handStrengthSerial++;
        _streetBoardCards = 0;
    }

    private void HandOverTurn(Api.Action action)
    {
        var game = Game;
        if ((int)action.NextPosition == game.myTablePosition)
        {
            EnableFastFoldToggleButton(false);
            var callAmount = action.NextActionsInputs?.CallAmount ?? 0;
            switch (SelectedToggleActionButton)
            {
                case Api.HandPlayerQueuedAction.CheckFold:
                    if (callAmount > 0)
                    {
                        OpenToggle(Api.HandPlayerQueuedAction.Fold);
                    }

                    PlayQueuedAction();
                    return;
                case Api.HandPlayerQueuedAction.CallAny:
                    if (action.NextActions.Count == 2 && action.NextActions.Contains(Api.HandPlayerAction.Allin))
                    {
                        OpenToggle(Api.HandPlayerQueuedAction.Allin);
                    }

                    PlayQueuedAction();
                    return;
                case Api.HandPlayerQueuedAction.Unspecified:
                    break;
                default:
                    if (game.MyLastQueuedCallAmount == callAmount && PlayQueuedAction())
                    {
                        return;
                    }

                    break;
            }

            DisableActionToggleButtons();
            var me = GetPlayerUIByServerPosition(game.myTablePosition) ?? MySeat;
            me.ReadyForTurn();
            me.StartTimer(game.nextActionTime);
            UpdateActionButtons(action.NextActions, action.NextActionsInputs);
            return;
        }

        var next = GetPlayerUIByServerPosition((int)action.NextPosition);
        if (next != null)
        {
            if (action.Progression == null)
            {
                next.ReadyForTurn();
            }

            next.StartTimer(game.nextActionTime);
        }

        if (game.ActiveTableMode == Api.TableMode.Rapid)
        {
            EnableFastFoldToggleButton(true);
        }
    }

    private void OpenToggle(Api.HandPlayerQueuedAction action) => ActionBar.Open(action);

    /// <summary>Replays the pre-selection as a queued click; false when there was nothing to replay.</summary>
    public bool PlayQueuedAction()
    {
        var callAmount = Game.NextActionsInputs?.CallAmount ?? 0;
        switch (SelectedToggleActionButton)
        {
            case Api.HandPlayerQueuedAction.Unspecified:
                Debugger.LogWarning("PlayQueuedAction called but value is unspecified", DebugType.Info);
                DisableActionToggleButtons();
                return false;
            case Api.HandPlayerQueuedAction.Call:
                OnCallButtonClick(true);
                break;
            case Api.HandPlayerQueuedAction.CallAny:
                if (callAmount != 0)
                {
                    OnCallButtonClick(true);
                }
                else
                {
                    OnCheckButtonClick(true);
                }

                break;
            case Api.HandPlayerQueuedAction.Check:
                OnCheckButtonClick(true);
                break;
            case Api.HandPlayerQueuedAction.Allin:
                OnAllInButtonClick(true);
                break;
            case Api.HandPlayerQueuedAction.CheckFold:
                if (callAmount == 0)
                {
                    OnCheckButtonClick(true);
                }
                else
                {
                    OnFoldButtonClick(true);
                }

                break;
            case Api.HandPlayerQueuedAction.Fold:
                OnFoldButtonClick(true);
                break;
            default:
                Debugger.LogWarning("PlayQueuedAction called but value is unknown", DebugType.Info);
                DisableActionToggleButtons();
                return false;
        }

        DisableActionToggleButtons();
        return true;
    }

    // ---- Time-outs ----

    // My turn is on the bar (its buttons were given), and whether I have decided in it.
    private bool _myTurnOpen;
    private bool _decidedThisTurn;

    /// <summary>My turns in a row that ran out without a decision of mine (the server acted for me).</summary>
    public int MyTimeOutsInRow { get; private set; }

    private void Decided()
    {
        _decidedThisTurn = true;
        MyTimeOutsInRow = 0;
    }

    // ---- Pre-selection ----

    public async Task UpdateQueuedActionButtons(Api.QueuedActions queued)
    {
        var previous = SelectedToggleActionButton;
        Game.MyLastQueuedCallAmount = queued.CallAmount;
        DisableActionToggleButtons();
        var serial = ++_queuedOfferSerial;
        if (!_pocketCardsDealed)
        {
            _pocketCardsDealtCheck ??= () => _pocketCardsDealed;
            await FrameTask.WaitUntil(_pocketCardsDealtCheck);
        }

        await WaitForStreet();

        // While the deal ran a later offer, or the turn itself, may have come: only the newest offer is shown, and
        // none over the turn's buttons.
        if (serial != _queuedOfferSerial || AreInputButtonsShown)
        {
            return;
        }

        ActionBar.Offer(queued);
        AutoSelectQueuedAction(queued, previous);
    }

    /// <summary>The toggle a new offer re-opens for the previous selection (Unspecified: none).</summary>
    public static Api.HandPlayerQueuedAction AutoSelection(IList<Api.HandPlayerQueuedAction> offered, Api.HandPlayerQueuedAction previous)
    {
        switch (previous)
        {
            case Api.HandPlayerQueuedAction.Fold:
                return Api.HandPlayerQueuedAction.Fold;
            case Api.HandPlayerQueuedAction.Check:
                return offered.Contains(Api.HandPlayerQueuedAction.Check) ? Api.HandPlayerQueuedAction.Check : Api.HandPlayerQueuedAction.Unspecified;
            case Api.HandPlayerQueuedAction.CallAny:
                if (offered.Contains(Api.HandPlayerQueuedAction.CallAny))
                {
                    return Api.HandPlayerQueuedAction.CallAny;
                }

                return offered.Contains(Api.HandPlayerQueuedAction.Allin) ? Api.HandPlayerQueuedAction.Allin : Api.HandPlayerQueuedAction.Unspecified;
            case Api.HandPlayerQueuedAction.Allin:
                return Api.HandPlayerQueuedAction.Allin;
            case Api.HandPlayerQueuedAction.CheckFold:
                if (offered.Contains(Api.HandPlayerQueuedAction.CheckFold))
                {
                    return Api.HandPlayerQueuedAction.CheckFold;
                }

                return offered.Contains(Api.HandPlayerQueuedAction.Check) ? Api.HandPlayerQueuedAction.Check : Api.HandPlayerQueuedAction.Fold;
            default:
                return Api.HandPlayerQueuedAction.Unspecified;
        }
    }

    public void AutoSelectQueuedAction(Api.QueuedActions queued, Api.HandPlayerQueuedAction previous)
    {
        var pick = AutoSelection(queued.Actions, previous);
        if (pick != Api.HandPlayerQueuedAction.Unspecified)
        {
            OpenToggle(pick);
        }
    }

    public void OnActionToggleValueChanged(Api.HandPlayerQueuedAction type, bool state) => ActionBar.OnToggleChanged(type, state);

    public void ForceCloseActionsExceptThis(Api.HandPlayerQueuedAction keep) => ActionBar.CloseAllExcept(keep);

    public void DisableActionToggleButtons() => ActionBar.ClearToggles();

    // ---- Decisions ----

    public void OnFoldButtonClick(bool isQueued)
    {
        var game = Game;
        if (game.MatchRequest?.TableMode == Api.TableMode.Rapid)
        {
            EventManager.PlayerRapidFolded(isMyTurn);
        }

        stakeBarUI.Hide();
        ConfirmHolder.SetActive(false);
        AllGlowsOff();
        HandStrength.DrainBar();

        MySeat.StopAndRestartTimer();
        Decided();
        Match?.SendMatchMessageOnlyOpCode(Api.OpCode.Fold);
        EnableInputButtons(false);
        EnableFastFoldToggleButton(false);
        DisableActionToggleButtons();
        LogAction("Fold", null, isQueued, true);
    }

    public void OnCallButtonClick(bool isQueued)
    {
        var game = Game;
        stakeBarUI.Hide();
        ConfirmHolder.SetActive(false);
        MySeat.StopAndRestartTimer();
        var amount = game.NextActionsInputs?.CallAmount ?? 0;
        game.MyLastBet = amount;
        Decided();
        Match?.SendMatchMessageOnlyOpCode(Api.OpCode.Called);
        EnableInputButtons(false);
        LogAction("Call", amount, isQueued, true);
    }

    public void OnCheckButtonClick(bool isQueued)
    {
        stakeBarUI.Hide();
        ConfirmHolder.SetActive(false);
        MySeat.StopAndRestartTimer();
        Decided();
        Match?.SendMatchMessageOnlyOpCode(Api.OpCode.Checked);
        EnableInputButtons(false);
        LogAction("Check", null, isQueued, true);
    }

    public void OnAllInButtonClick(bool isQueued)
    {
        MySeat.StopAndRestartTimer();
        Decided();
        Match?.SendMatchMessageOnlyOpCode(Api.OpCode.Allin);
        LogAction("Raise", Game.NextActionsInputs?.AllInAmount ?? 0, isQueued, false);
        EnableInputButtons(false);
    }

    public void OnRaiseButtonClick()
    {
        var game = Game;
        var inputs = game.NextActionsInputs ?? new Api.NextActionsInputs();
        if (inputs.MinRaiseAmount != inputs.MaxRaiseAmount)
        {
            ActionBar.Show(raiseButton, false);
            ConfirmHolder.SetActive(true);
            stakeBarUI.Show();
            return;
        }

        var amount = inputs.MaxRaiseAmount;
        game.MyLastBet = amount;
        MySeat.StopAndRestartTimer();
        Decided();
        Match?.SendMatchMessage(Api.OpCode.Raised, new Api.Raise { Amount = amount });
        EnableInputButtons(false);
        LogAction("Raise", amount, false, true);
    }

    public void OnRaiseConfirmButtonClick()
    {
        // The confirm button comes up where Raise was: a click that lands on it before the slider has opened (the
        // second click of a quick double click on Raise) is not the player's choice of an amount.
        if (!stakeBarUI.IsOpen)
        {
            Debugger.Log("Raise confirm ignored: the slider is not open yet", DebugType.Info);
            return;
        }

        Decided();
        var game = Game;
        if (game.CurrentHandPhase == Api.HandPhase.Preflop)
        {
            EventManager.RaisedInPreFlop();
        }

        if (stakeBarUI.IsSliderAllIn)
        {
            var allIn = game.NextActionsInputs?.AllInAmount ?? 0;
            game.MyLastBet = allIn;
            Match?.SendMatchMessageOnlyOpCode(Api.OpCode.Allin);
            LogAction("Raise", allIn, false, true);
        }
        else
        {
            var amount = stakeBarUI.BetSliderAmount;
            game.MyLastBet = amount;
            Match?.SendMatchMessage(Api.OpCode.Raised, new Api.Raise { Amount = amount });
            LogAction("Raise", amount, false, true);
        }

        MySeat.StopAndRestartTimer();
        stakeBarUI.Hide();
        EnableInputButtons(false);
        ConfirmHolder.SetActive(false);
    }

    private void OnStakeBarClosed()
    {
        stakeBarUI.Hide();
        ActionBar.Show(raiseButton, true);
        ConfirmHolder.SetActive(false);
    }

    private void OnMyActionTimerFinished()
    {
        EnableInputButtons(false);
        stakeBarUI.Hide();
        ConfirmHolder.SetActive(false);
    }

    public void ReturnCallButtonListener() => Restore(callButton, () => OnCallButtonClick(false));

    public void ReturnCheckButtonListener() => Restore(checkButton, () => OnCheckButtonClick(false));

    public void ReturnFoldButtonListener()
    {
        Restore(rapidFoldButton, () => OnFoldButtonClick(false));
        Restore(foldButton, () => OnFoldButtonClick(false));
    }

    public void ReturnAllinButtonListener() => Restore(allInButton, () => OnAllInButtonClick(false));

    public void ReturnRaiseButtonListener() => Restore(raiseButton, OnRaiseButtonClick);

    private void Restore(Button button, Action handler) => ActionBar.Restore(button, handler);

    // ---- Banter ----

    public void OnEmoteBtnClick(Api.Emote emote)
    {
        Match?.SendMatchMessage(Api.OpCode.Banter, new Api.Banter { Emote = emote });
        (Analytics ?? Coordinator?.analyticsModule)?.LogTableBanterSent(new Dictionary<string, object?>
        {
            ["id"] = emote.ToString(),
            ["table_mode"] = Constants.GetShortName(Game.ActiveTableMode),
        });
    }

    // ---- Sending and analytics ----

    private MatchModule? Match => MatchLink ?? Coordinator?.matchModule;

    // Refilled for each action: both services copy what they are given before they return.
    private readonly Dictionary<string, string> _actionEvent = new();
    private readonly Dictionary<string, object?> _loomActionEvent = new();
    private long _handIdOfText = long.MinValue;
    private string _handIdText = string.Empty;

    private void LogAction(string name, long? amount, bool isQueued, bool toGameServer)
    {
        var mode = Constants.GetShortName(Game.MatchRequest?.TableMode ?? Api.TableMode.Unspecified);
        if (_handIdOfText != _handId)
        {
            _handIdText = _handId.ToString(CultureInfo.InvariantCulture);
            _handIdOfText = _handId;
        }

        var handId = _handIdText;
        var amountText = amount?.ToString(CultureInfo.InvariantCulture);
        var coordinator = Coordinator;
        if (toGameServer)
        {
            var parameters = _actionEvent;
            parameters.Clear();
            parameters["TABLE_MODE"] = mode;
            parameters["ACTION_NAME"] = name;
            parameters["HAND_ID"] = handId;
            if (amountText != null)
            {
                parameters["ACTION_AMOUNT"] = amountText;
            }

            (ServerEvents ?? coordinator?.nakamaService)?.LogEventString(ActionEventName, parameters);
        }

        var loom = _loomActionEvent;
        loom.Clear();
        loom["type"] = isQueued ? "Queued" : "NotQueued";
        loom["table_mode"] = mode;
        loom["action"] = name;
        loom["hand_id"] = handId;
        if (amountText != null)
        {
            loom["chips"] = amountText;
        }

        (Loom ?? coordinator?.loomService)?.LogEvent(LoomActionEventName, loom);
    }
}
