using Engine;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.GameModes;

/// <summary>
/// Rapid tables: each table lasts one hand. After my fold (the server stands me up) or a showdown that ran to its
/// end the table-change loader covers the table and everything behind it is reset; the next table's snapshot
/// hides the loader.
/// </summary>
public class GameModeRapid : BaseGameMode
{
    public override async Task CancelTokens()
    {
        await base.CancelTokens();
        UIManager.Instance?.HideRapidPokerTableLoader();
    }

    protected override async Task<Nakama.IMatch?> RejoinAsync(string matchId, Dictionary<string, string>? matchRequestMetadata)
    {
        var match = await base.RejoinAsync(matchId, matchRequestMetadata);

        // The rejoin's snapshot can be handled before the join reply resumes here: once it has rebuilt the table
        // (the rebuild clears IsReconnected) nothing would hide the loader again.
        if (match != null && IsReconnected)
        {
            ShowLoader(null);
        }

        return match;
    }

    public override void OnReconnectedSuccesfully(Api.Table table)
    {
        Debugger.Log("OnReconnectedSuccesfully", DebugType.Network);
        if (ToldStoodUp)
        {
            IsReconnected = false;
            return;
        }

        base.OnReconnectedSuccesfully(table);
        var mine = table.Hand?.HandPlayers.FirstOrDefault(p => p.Position == GM.myTablePosition);
        if (GameScreen != null && mine != null)
        {
            GameScreen.IsAllInThisHand = mine.Turn == Api.HandPlayerTurn.Allin;
        }

        if (table.Hand != null && table.Hand.NextPosition != GM.myTablePosition)
        {
            GameScreen?.EnableFastFoldToggleButton(true);
        }
    }

    public override async Task OnTableMessageReceived(Api.Table table)
    {
        if (ToldStoodUp)
        {
            Debugger.Log("OnTableMessageReceived after the stood-up notice; not shown", DebugType.Network);
            return;
        }

        var gm = GM;
        var life = gm.TableGeneration;
        await CancelTokens();
        if (life != gm.TableGeneration)
        {
            return;
        }

        Debugger.Log("OnTableMessageReceived" + Json(table), DebugType.Network);
        if (gm.GameLoaderScreen is { IsVisible: true } loader)
        {
            loader.HideScreen();
            gm.ReportTableShown();
        }
        else
        {
            UIManager.Instance?.HideRapidPokerTableLoader();
        }

        _table = table;
        gm.TablePot = GameManager.GetTotalFromAllPots(table.Hand?.Pots);
    }

    public override void OnSatMessageReceived(Api.Players players)
    {
        Debugger.Log("SAT MESSAGE " + Json(players), DebugType.Network);
        if (ToldStoodUp)
        {
            return;
        }

        var gm = GM;
        foreach (var player in players.Players_)
        {
            if (player.UserId == MyUserId)
            {
                if (!IsOwnSeatOnTable(player))
                {
                    continue;
                }

                InitializeLayout((int)player.Position, _availablePositions);
                gm.myTablePosition = (int)player.Position;
                gm.myUITablePosition = 0;
                var seat = GameScreen?.PopulatePlayerV2(player);
                seat?.UpdateCurrentLevel(Invariant(GameCoordinator.Instance?.metagameModule?.playerProfile?.Level ?? 0UL));
            }
            else
            {
                _players.Add(player);
            }
        }
    }

    public override async Task OnHandMessageReceived(Api.Hand hand)
    {
        Debugger.Log("Hand received: " + Json(hand), DebugType.Network);
        if (ToldStoodUp)
        {
            return;
        }

        var life = HoldActionsWhileTheHandStarts();
        try
        {
            await StartHand(hand, resetWaitingTriggers: false);
        }
        finally
        {
            RunHeldActions(life);
        }
    }

    // Told he was stood up, the player is at no table: what it still sends is not shown.
    protected override bool DropsActions => ToldStoodUp;

    // At a Rapid table every seat of the layout starts the hand active.
    public override void InitializeLayout(int startingFrom, List<int> availablePositions)
    {
        var screen = GameScreen;
        if (screen == null)
        {
            return;
        }

        foreach (var (uiSeat, serverSeat) in SeatMap.Layout(startingFrom, availablePositions))
        {
            if (uiSeat < 0 || uiSeat >= screen.playersUI.Count)
            {
                continue;
            }

            var seat = screen.playersUI[uiSeat];
            seat.tablePosition = serverSeat;
            seat.ResetAllPocketCardsTriggers();
            seat.ActiveInHand(null).Forget();
        }
    }

    public override void OnPlayerStoodMessageReceived(Api.Players players)
    {
        Debugger.Log("PLAYER STOOD: " + Json(players), DebugType.Network);
        foreach (var player in players.Players_)
        {
            if (player.Position == GM.myTablePosition)
            {
                ShowLoader(PostStood);
                continue;
            }

            var seat = GameScreen?.GetPlayerUIByServerPosition((int)player.Position);
            if (seat != null)
            {
                seat.ResetAllPocketCardsTriggers();
                seat.InactiveInHand();
                seat.EnablePocketCardsAnimator(false);
            }
        }
    }

    public override void OnPlayersBustedOut(Api.Players players)
    {
        foreach (var player in players.Players_)
        {
            if (player.UserId == MyUserId)
            {
                // Out of chips the player moves to no other table: the table change stops with the pop-up.
                _bustedOut = true;
                UIManager.Instance?.HideRapidPokerTableLoader();
                UIManager.Instance?.DisplayBustedOutPopUp();
            }
            else
            {
                GameScreen?.PlayerBustedOut((int)player.Position);
            }
        }
    }

    public override async Task OnShowdownFinished(CancellationTokenSource? cts)
    {
        var life = GM.TableGeneration;
        await base.OnShowdownFinished(cts);
        if (cts != null && !cts.IsCancellationRequested && life == GM.TableGeneration)
        {
            ShowLoader(PostShowdownFinished);
        }
    }

    private void PostStood() => ResetTable();

    public void PostShowdownFinished() => ResetTable();

    private void ResetTable()
    {
        Initialize();
        var gm = GM;
        gm.LastRoundBet = 0;
        gm.HasRoundBetChanged = false;
        gm.MyLastBet = 0;
        gm.GameStarted = false;
        gm.NextRevealCommunityCardPosition = 0;
        GameScreen?.PreMatchState();
        GameScreen?.ShowActionButtonsHolder(false);
        GameScreen?.PrepareEverythingForNewMatch();
    }

    // One state at a time: a player told he was stood up is shown no further table (the server may still seat him
    // until his leave from the notice reaches it).
    private bool ToldStoodUp => GameScreen?.IsStoodUpNoticeShown == true;

    public override Task OnPocketCardsReceived(Api.PocketCards pocketCards) =>
        ToldStoodUp ? Task.CompletedTask : base.OnPocketCardsReceived(pocketCards);

    // Set by my busted-out message until the player leaves the table or sits at another one.
    private bool _bustedOut;

    public override void GameStarted()
    {
        base.GameStarted();
        _bustedOut = false;
    }

    public override void GameFinished()
    {
        base.GameFinished();
        _bustedOut = false;
    }

    // The loader shows my level, chips and avatar colour from my own seat view.
    private void ShowLoader(Action? action)
    {
        if (_bustedOut)
        {
            action?.Invoke();
            return;
        }

        var me = GameScreen?.playersUI.Count > 0 ? GameScreen.playersUI[0] : null;
        UIManager.Instance?.ShowRapidPokerTableLoader(
            action,
            me?.currentLevelText?.Text ?? string.Empty,
            Constants.FormatMoneyAmount(me?.StackSize ?? 0, Constants.DEFAULT_CULTURE),
            me?.avatarBackgroundImage?.Color ?? Engine.Color.White);
    }
}
