using Engine;
using Orbis.Services;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Anim;
using TexasHoldem.Utils;

namespace TexasHoldem.GameModes;

// A lost connection during a game and the rebuild after the rejoin.
public abstract partial class BaseGameMode
{
    public const string SplashSceneName = "SplashScreen";
    public const string RejoinedLine = "table rejoined";

    public virtual void ApplicationIsInBackground()
    {
        GameCoordinator.Instance?.nakamaService?.Disconnect();
        GameScreen?.EnableInputButtons(false);
        GameScreen?.DisableActionToggleButtons();
        if (GameScreen != null)
        {
            foreach (var seat in GameScreen.playersUI)
            {
                seat.StopAndRestartTimer();
            }
        }
    }

    /// <summary>
    /// Signs in again and rejoins the same match. Anything but a sign-in to the same account (an error, or a fresh
    /// account that cannot be at this table) restarts the client behind the curtains.
    /// </summary>
    public Task<Nakama.IMatch?> TryToReconnect(string matchId, Dictionary<string, string>? matchRequestMetadata)
    {
        // One rejoin at a time: a second sign-in would close the socket the running one joins on.
        if (_rejoin is { IsCompleted: false } running)
        {
            Debugger.Log("A rejoin runs already; this one waits for it", DebugType.Network);
            return running;
        }

        _rejoin = RejoinAsync(matchId, matchRequestMetadata);
        return _rejoin;
    }

    private Task<Nakama.IMatch?>? _rejoin;

    protected virtual async Task<Nakama.IMatch?> RejoinAsync(string matchId, Dictionary<string, string>? matchRequestMetadata)
    {
        IsReconnected = true;
        Debugger.Log("Connect socket", DebugType.Network);
        var coordinator = GameCoordinator.Instance;
        if (coordinator?.nakamaService == null)
        {
            RestartAfterFailedReconnect();
            return null;
        }

        var response = await coordinator.nakamaService.ConnectAsync(coordinator.GetDeviceInfo());
        Debugger.Log("Connect socket, response: " + response, DebugType.Network);
        if (response != AuthenticationResponse.Authenticated)
        {
            RestartAfterFailedReconnect();
            return null;
        }

        var match = await coordinator.matchModule.JoinTable(matchId, matchRequestMetadata);
        if (match == null)
        {
            Debugger.Log("Couldn't reconnect to the requested match!", DebugType.Network);
            RestartAfterFailedReconnect();
            return null;
        }

        Debugger.Log((match.Id == GM.CurrentMatch?.Id ? "Joined SAME match " : "Joined DIFFERENT match ") + match.Id, DebugType.Network);
        return match;
    }

    private void RestartAfterFailedReconnect()
    {
        IsReconnected = false;

        // Through the coordinator: two failed rejoins restart once. The curtains' restart comes due later; by then
        // another one may have replaced this coordinator, whose start-up it must not restart.
        var loader = GM.GameLoaderScreen;
        var coordinator = GameCoordinator.Instance;
        if (loader != null)
        {
            loader.ShowScreenExperimental(() => GameCoordinator.RestartFrom(coordinator));
        }
        else
        {
            GameCoordinator.Restart();
        }
    }

    /// <summary>Brings the running hand on the table up to date from the snapshot after a rejoin.</summary>
    public virtual void OnReconnectedSuccesfully(Api.Table table)
    {
        Debugger.Log("OnReconnectedSuccesfully " + Json(table), DebugType.Network);
        // Before any turn the snapshot lays: a script waiting on it skips turn lines from before the rejoin.
        PlatformLog.Info(RejoinedLine);
        IsReconnected = false;
        var hand = table.Hand;
        var screen = GameScreen;
        if (hand == null || screen == null)
        {
            return;
        }

        var gm = GM;
        switch (hand.Phase)
        {
            case Api.HandPhase.Preflop:
            case Api.HandPhase.Flop:
            case Api.HandPhase.Turn:
            case Api.HandPhase.River:
                if (IsAnotherHand(table, screen))
                {
                    ShowAnotherHand(table, screen);
                }

                foreach (var code in hand.Cards)
                {
                    if (gm.CommunityCards.Contains(code))
                    {
                        continue;
                    }

                    screen.UpdateCommunityCardOnPosition(Card.Face(code), gm.NextRevealCommunityCardPosition, code, true).Forget();
                    gm.NextRevealCommunityCardPosition += 1;
                    gm.CommunityCards.Add(code);
                }

                // The pot as it stands now, also within the same hand: bets made while away are in it.
                gm.TablePot = GameManager.GetTotalFromAllPots(hand.Pots);
                if (gm.TablePot > 0)
                {
                    screen.tablePotUI?.UpdateTablePotText();
                }

                gm.CalculateNextActionTime(hand.NextActionTime);
                var actor = screen.GetPlayerUIByServerPosition((int)hand.NextPosition);
                if (actor != null)
                {
                    actor.ReadyForTurn();
                    actor.StartTimer(gm.nextActionTime);
                }

                screen.DisableActionToggleButtons();
                screen.EnableInputButtons(false);
                // The bar comes in with my cards, and a hand dealt while the link was down sends none: a hand I am
                // dealt in brings it in here (a Rapid table change slides it out until the next table's cards).
                if (DealtIn(hand, gm.myTablePosition))
                {
                    screen.ShowActionButtonsHolder(true);
                }

                if (hand.NextPosition == gm.myTablePosition)
                {
                    screen.UpdateActionButtons(hand.NextActions.ToList(), hand.NextActionsInputs);
                }

                screen.TurnLaidFromSnapshot();

                foreach (var entry in hand.HandPlayers)
                {
                    var seat = screen.GetPlayerUIByServerPosition((int)entry.Position);
                    if (seat != null)
                    {
                        ReplayTurn(seat, entry);
                    }
                }

                break;
            case Api.HandPhase.Complete:
                foreach (var seat in screen.playersUI)
                {
                    if (seat.TableState == PlayerTableState.Active)
                    {
                        seat.ResetMe();
                        AnimationManager.Instance?.ResetPlayer(seat.uiTablePosition);
                    }
                }

                foreach (var card in screen.communityCards)
                {
                    card.HideCardInstant();
                }

                gm.CommunityCards.Clear();
                gm.NextRevealCommunityCardPosition = 0;
                screen.ClearPotAmountFromTable();
                screen.tablePotUI?.HideTablePotInstant();
                break;
        }

        ShownHandId = hand.Id;
    }

    private static bool DealtIn(Api.Hand hand, int position)
    {
        foreach (var entry in hand.HandPlayers)
        {
            if ((int)entry.Position == position)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The id of the hand the table shows: set by a hand start and a rebuild, cleared when the table's life or
    /// a new table begins (then the kept snapshot's hand is the one shown).
    /// </summary>
    public long? ShownHandId { get; set; }

    // An absence can span hands (and, at a Rapid table, tables): the snapshot is then not the hand on the screen.
    private bool IsAnotherHand(Api.Table table, GameScreen screen)
    {
        var hand = table.Hand!;
        var me = table.Players.FirstOrDefault(p => p.UserId == MyUserId);
        if (me != null && me.Position != GM.myTablePosition)
        {
            return true;
        }

        var shown = ShownHandId ?? _table?.Hand?.Id;
        if (shown != null && shown != hand.Id)
        {
            return true;
        }

        foreach (var entry in hand.HandPlayers)
        {
            var seat = screen.GetPlayerUIByServerPosition((int)entry.Position);
            if (seat != null && !string.IsNullOrEmpty(entry.UserId) && !string.IsNullOrEmpty(seat.UserId) && seat.UserId != entry.UserId)
            {
                return true;
            }
        }

        return false;
    }

    // Clears what the hand on the screen left (board, pot, markers, round bets, my cards) and seats the snapshot's
    // hand; the board, the turn and each seat's bet and stack are then laid as for the same hand.
    private void ShowAnotherHand(Api.Table table, GameScreen screen)
    {
        var gm = GM;
        var hand = table.Hand!;
        Debugger.Log("The rejoin's snapshot is hand " + hand.Id + ", not the one shown: the table is laid out again", DebugType.Network);
        if (gm.OnShowdown)
        {
            // The showdown of the hand left behind: its end runs now, before the new hand is laid over it.
            CancelShowdown().Forget();
        }

        CancelCardDeal();

        // The strength shown was of my cards of the hand before; this hand's comes with its next street.
        _pocketCards = null;
        screen.HandStrength?.Clear();
        var me = table.Players.FirstOrDefault(p => p.UserId == MyUserId);
        if (me != null && me.Position != gm.myTablePosition && IsOwnSeatOnTable(me))
        {
            gm.myTablePosition = (int)me.Position;
            gm.myUITablePosition = 0;
            InitializeLayout(gm.myTablePosition, _availablePositions);
        }

        gm.CommunityCards.Clear();
        gm.NextRevealCommunityCardPosition = 0;
        screen.ClearCommunityCardsFromTable(true);

        gm.BigBlind = hand.BigBlind;
        gm.CurrentHandPhase = hand.Phase;
        gm.AllInAvailable = hand.NextActions.Contains(Api.HandPlayerAction.Allin);
        gm.NextActionsInputs = hand.NextActionsInputs;
        gm.LastRoundBet = hand.HandPlayers.Count > 0 ? hand.HandPlayers.Max(h => h.RoundBet) : 0;
        gm.HasRoundBetChanged = false;
        gm.MyLastBet = hand.HandPlayers.FirstOrDefault(h => h.Position == gm.myTablePosition)?.RoundBet ?? 0;
        gm.WaitNextHand = false;
        screen.ClearPotAmountFromTable();
        if (GameManager.GetTotalFromAllPots(hand.Pots) == 0)
        {
            screen.tablePotUI?.HideTablePotInstant();
        }

        foreach (var seat in screen.playersUI)
        {
            if (seat.tablePosition < 0)
            {
                continue;
            }

            var player = table.Players.FirstOrDefault(p => p.Position == seat.tablePosition);
            var mine = seat.tablePosition == gm.myTablePosition;
            if (player == null && !mine)
            {
                // Left while we were away.
                if (seat.TableState == PlayerTableState.Active)
                {
                    seat.Disabled();
                }

                continue;
            }

            // Only a newcomer is drawn anew: a player who stayed keeps his looks.
            if (player != null && player.UserId != seat.UserId)
            {
                screen.PopulatePlayerV2(player);
            }
            else if (player != null)
            {
                seat.UpdateStackAmount(player.TableStack);
            }

            // ResetMe takes the markers, the round bet and the turn of the hand before; the cards show their backs.
            seat.ResetMe();
            AnimationManager.Instance?.ResetPlayer(seat.uiTablePosition);
            seat.SetPocketCards(null, null, string.Empty, string.Empty, false);
            (seat as MyPlayerUI)?.HideStaticFoldedPocketCards();
            seat.StopAndRestartTimer();
            seat.VFXStopCircleAnimation();
            seat.VFXStopWinExplodeAnimation();
            seat.HideWinAmount();
            seat.HideHandRank().Forget();
            var entry = hand.HandPlayers.FirstOrDefault(h => h.Position == seat.tablePosition);
            if (entry == null)
            {
                seat.InactiveInHand();
                seat.EnablePocketCardsAnimator(false);
                continue;
            }

            seat.ActiveInHand(null).Forget();
            seat.EnablePocketCardsAnimator(true);
            seat.IdleState();
            if (seat.tablePosition == (int)hand.BigBlindPosition)
            {
                seat.EnableBigBlind(true);
                seat.hasBlind = true;
            }
            else if (seat.tablePosition == (int)hand.SmallBlindPosition)
            {
                seat.EnableSmallBlind(true);
                seat.hasBlind = true;
            }
            else if (seat.tablePosition == (int)hand.Dealer)
            {
                seat.EnableDealerButton(true);
            }
        }
    }

    // What a seat did while we were away; all-in and fold are shown once.
    private static void ReplayTurn(PlayerUI seat, Api.HandPlayer entry)
    {
        var animation = AnimationManager.Instance;
        switch (entry.Turn)
        {
            case Api.HandPlayerTurn.Waiting:
            case Api.HandPlayerTurn.Done:
                seat.Turn = entry.Turn;
                animation?.UpdateStakeAction(seat.uiTablePosition, StakeActionType.Idle, null);
                animation?.UpdatePlayer(seat.uiTablePosition, PlayerAnimState.Idle, null);
                seat.UpdateRoundBetAmount(entry.RoundBet);
                seat.UpdateStackAmount(entry.TableStack);
                break;
            case Api.HandPlayerTurn.Allin when seat.Turn != Api.HandPlayerTurn.Allin:
                seat.Turn = Api.HandPlayerTurn.Allin;
                animation?.UpdateStakeAction(seat.uiTablePosition, StakeActionType.AllIn, null);
                animation?.UpdatePlayer(seat.uiTablePosition, PlayerAnimState.Action, null);
                seat.UpdateRoundBetAmount(entry.RoundBet);
                seat.UpdateStackAmount(entry.TableStack);
                break;
            case Api.HandPlayerTurn.Folded when seat.Turn != Api.HandPlayerTurn.Folded:
                seat.Turn = Api.HandPlayerTurn.Folded;
                seat.UpdateRoundBetAmount(entry.RoundBet);
                seat.UpdateStackAmount(entry.TableStack);
                animation?.UpdateStakeAction(seat.uiTablePosition, StakeActionType.Fold, null);
                animation?.UpdatePlayer(seat.uiTablePosition, PlayerAnimState.Fold, null);
                seat.InactiveInHand();

                // Leaving the hand puts the turn back to waiting; the fold stays recorded so it is shown once.
                seat.Turn = Api.HandPlayerTurn.Folded;
                animation?.UpdatePocketCards(seat.uiTablePosition, PocketCardsState.Exit, null).Forget();
                break;
        }
    }
}
