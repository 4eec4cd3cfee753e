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
    public virtual async Task<Nakama.IMatch?> TryToReconnect(string matchId, Dictionary<string, string>? matchRequestMetadata)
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

        // Through the coordinator: two overlapping failed rejoins restart once.
        var loader = GM.GameLoaderScreen;
        if (loader != null)
        {
            loader.ShowScreenExperimental(GameCoordinator.Restart);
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

                gm.CalculateNextActionTime(hand.NextActionTime);
                var actor = screen.GetPlayerUIByServerPosition((int)hand.NextPosition);
                if (actor != null)
                {
                    actor.ReadyForTurn();
                    actor.StartTimer(gm.nextActionTime);
                }

                screen.DisableActionToggleButtons();
                screen.EnableInputButtons(false);
                if (hand.NextPosition == gm.myTablePosition)
                {
                    screen.UpdateActionButtons(hand.NextActions.ToList(), hand.NextActionsInputs);
                }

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

                screen.ClearPotAmountFromTable();
                screen.tablePotUI?.HideTablePotInstant();
                break;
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
