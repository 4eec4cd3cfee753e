using Core;
using Engine;
using TexasHoldem.Data;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

// Joining, leaving, reachability, focus and pause.
public partial class GameManager
{
    public const string TXT_PRIVATE_TABLE_CLOSED = "This table is already closed, please check other tables";
    public const string TXT_TABLE_NOT_JOINED = "Couldn't join the table, please try again.";

    private PopUpData? _offlinePopUp;

    /// <summary>Joins the table that match-making found, then opens the table screen.</summary>
    public async void Instance_OnFindTableSuccess(string matchId, Api.TableMode tableMode, Dictionary<string, string>? metadata)
    {
        try
        {
            BeginTableLife();
            IsLeaving = false;
            ActiveTableMode = tableMode;
            ActiveGameMode?.Initialize();
            MatchId = matchId;
            var match = GameCoordinator.Instance?.matchModule;
            CurrentMatch = match == null ? null : await match.JoinTable(matchId, metadata);
            if (CurrentMatch == null)
            {
                // No table snapshot will come to open the curtains: back to the lobby with a word.
                ReturnAfterFailedJoin();
                return;
            }

            StartGame();
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
        }
    }

    private void ReturnAfterFailedJoin()
    {
        Unbind();
        MatchRequest = null;
        MatchId = string.Empty;
        var ui = UIManager.Instance;
        ui?.ShowGlobalBackground(true);
        ui?.ShowScreen(ScreenType.MainMenu, true, false);
        GameLoaderScreen?.HideScreen();
        ui?.DisplayGeneralPopUp(TXT_TABLE_NOT_JOINED);
    }

    /// <summary>
    /// The join metadata's hand strength: the settings screen's toggle ("false" in a lobby built without that screen).
    /// </summary>
    public static string HandStrengthMetadata() =>
        (UIManager.Instance?.GetScreenByType(ScreenType.Settings) as SettingsScreen)?.IsToggleOn(ToggleButtonType.HandStrength) == true ? "true" : "false";

    /// <summary>Joins a private table by its match id.</summary>
    public async Task JoinMatch(string matchId, Api.TableMode tableMode, Api.TableBackground background)
    {
        Bind();
        BeginTableLife();
        IsLeaving = false;
        MatchId = matchId;
        if (GameScreen != null)
        {
            GameScreen.PreMatchState();
            GameScreen.ClearCommunityCardsFromTable(false);
            GameScreen.ClearPotAmountFromTable();
        }

        ActiveTableMode = tableMode;
        ActiveGameMode?.Initialize();
        var metadata = new Dictionary<string, string>
        {
            [Constants.METADATA_HAND_STRENGTH] = HandStrengthMetadata(),
            [Constants.METADATA_AUTO_REBUY] = "true",
            [Constants.METADATA_BUY_IN] = "true",
        };
        var match = GameCoordinator.Instance?.matchModule;
        CurrentMatch = match == null ? null : await match.JoinTable(matchId, metadata);
        if (CurrentMatch != null)
        {
            switch (background)
            {
                case Api.TableBackground.Rapid:
                    EventManager.OnTableSelected(Api.TableMode.Rapid);
                    break;
                case Api.TableBackground.Classic:
                    EventManager.OnTableSelected(Api.TableMode.Classic);
                    break;
            }

            EventManager.OnClosePrivateTableViewEvent();
            StartGame();
            return;
        }

        var popUp = new PopUpData(false)
        {
            title = TXT_PRIVATE_TABLE_CLOSED,
            positiveButtonEnabled = true,
            positiveButtonText = "OK",
            negativeButtonEnabled = false,
        };
        popUp.OnPositiveButtonClick.AddListener(() => UIManager.Instance?.HideTopScreen());
        UIManager.Instance?.ShowPopUp(popUp);
        EventManager.OnRefreshTableListEvent(true);
    }

    // The table life whose screen was opened. Not GameStarted: the dealer's first messages (my cards among them) can
    // be handled before the join reply, which on a loaded machine comes to the main thread in the same frame.
    private int _screenOpenedForTableLife = -1;

    /// <summary>Shows the table screen and tells the mode that the table opened, once per table life.</summary>
    public void StartGame()
    {
        if (_screenOpenedForTableLife == TableGeneration)
        {
            return;
        }

        _screenOpenedForTableLife = TableGeneration;
        UIManager.Instance?.ShowScreen(ScreenType.Gameplay, true, true);
        ActiveGameMode?.GameStarted();
    }

    /// <summary>Leaves the table: curtains close, the leave is sent, the lobby comes back when it is answered.</summary>
    public void FinishMatch()
    {
        if (ActiveTableMode != Api.TableMode.Rapid)
        {
            EventManager.PlayerLeftClassicTable();
        }

        EventManager.PlayerLeftAnyTable();

        // Whatever the left table still awaits (a showdown's end, pocket cards, a board reveal) does nothing now,
        // and what it still sends is dropped: a late snapshot would open the curtains over it.
        BeginTableLife();
        IsLeaving = true;
        var mode = ActiveGameMode;
        mode?.GameFinished();
        mode?.CancelTokens().Forget();
        GameLoaderScreen?.ShowScreen();
        GameCoordinator.Instance?.matchModule?.LeaveTable();
    }

    private void OnTableLeftSuccess() => OnTableLeftSuccessAsync().Forget();

    private void OnTableLeftFailed() => OnTableLeftSuccessAsync().Forget();

    /// <summary>Back to the lobby after leaving: refetch, analytics, state cleared, curtains open 1.5 s later.</summary>
    public async Task OnTableLeftSuccessAsync()
    {
        try
        {
            if (GameScreen == null)
            {
                PlatformLog.Error("GameScreen is null, this should never happens!");
                return;
            }

            var coordinator = GameCoordinator.Instance;
            if (!await EnsureLobbySession(coordinator))
            {
                return;
            }

            var metagame = coordinator?.metagameModule;
            if (metagame != null)
            {
                await metagame.GetPlayerProfile();
                try
                {
                    await metagame.GetPlayerWallet();
                }
                catch (Exception e)
                {
                    // The cached wallet is good enough to finish the way back.
                    Debugger.LogError("Wallet refetch failed on leaving the table: " + e.Message, DebugType.MainFlow, true);
                }
            }

            coordinator?.analyticsModule?.LogPlayerLeftTable(MatchId ?? string.Empty, ActiveTableMode, metagame?.playerWallet?.Chips ?? 0);
            Unbind();
            MatchRequest = null;
            LastRoundBet = 0;
            HasRoundBetChanged = false;
            MyLastBet = 0;
            BeginTableLife();
            NextRevealCommunityCardPosition = 0;
            MatchId = string.Empty;
            CurrentMatch = null;
            CommunityCards.Clear();
            metagame?.CompletedChallengesInGame.Clear();
            ActiveGameMode?.Initialize();
            GameScreen.PlayerHasLeftTheMatch();
            var ui = UIManager.Instance;
            ui?.ShowGlobalBackground(true);
            ui?.ShowScreen(ScreenType.MainMenu, true, false);
            GameLoaderScreen?.HideScreenDelayed(1.5f);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
        }
    }

    // The table can end with the link dropped (the window was minimised, the network went): the lobby signs in again
    // first, and a sign-in the server refuses starts the application again, as at start-up.
    private static async Task<bool> EnsureLobbySession(GameCoordinator? coordinator)
    {
        var nakama = coordinator?.nakamaService;
        if (coordinator == null || nakama == null || (nakama.Session != null && nakama.SocketConnected))
        {
            return true;
        }

        PlatformLog.Info(LobbySignInLine);
        if (await nakama.ConnectAsync(coordinator.GetDeviceInfo()) != Orbis.Services.AuthenticationResponse.Error)
        {
            return true;
        }

        GameCoordinator.Restart();
        return false;
    }

    public const string LobbySignInLine = "back to the lobby without a game-server session: signing in again";

    /// <summary>The once-a-second reachability check.</summary>
    public void OnGlobalTimerTick()
    {
        var reachable = Host.Device.IsNetworkReachable();
        if (!reachable && !NoInternetConnection)
        {
            NoInternetConnection = true;

            // Decided from the screen the player is on, not from the pop-up that is about to cover it.
            var screenUnder = UIManager.Instance?.currentScreen;
            _offlinePopUp = new PopUpData(false)
            {
                title = Constants.TXT_TITLE_NO_INTERNET,
                icon = GameCoordinator.Instance?.resourceModule?.data?.noInternetIcon,
                positiveButtonEnabled = false,
                negativeButtonEnabled = false,
                hasCloseButton = false,
            };
            UIManager.Instance?.ShowPopUp(_offlinePopUp);
            ConnectionStatusChanged(false, screenUnder).Forget();
        }
        else if (reachable && NoInternetConnection)
        {
            ConnectionStatusChanged(true).Forget();
            NoInternetConnection = false;
            CloseOfflinePopUp();
        }
    }

    // Only the offline pop-up itself is closed, and only while it is the top screen; whatever was shown over it (or
    // replaced it) stays.
    private void CloseOfflinePopUp()
    {
        var data = _offlinePopUp;
        _offlinePopUp = null;
        var ui = UIManager.Instance;
        if (data == null || ui == null)
        {
            return;
        }

        var top = ui.ScreenStack.Count > 0 ? ui.ScreenStack.First() : null;
        if (top is PopUpScreen popUp && popUp.IsVisible && ReferenceEquals(popUp.Data, data))
        {
            ui.HideTopScreen();
        }
    }

    /// <summary>The network (or focus) came back or went away.</summary>
    public Task ConnectionStatusChanged(bool hasConnection) => ConnectionStatusChanged(hasConnection, UIManager.Instance?.currentScreen);

    // The shop, challenges and settings screens keep the socket while the network is away.
    private async Task ConnectionStatusChanged(bool hasConnection, ScreenType? screen)
    {
        try
        {
            var coordinator = GameCoordinator.Instance;
            var nakama = coordinator?.nakamaService;
            var ui = UIManager.Instance;
            if (hasConnection)
            {
                if (nakama == null || nakama.SocketConnected)
                {
                    return;
                }

                var tableVisible = ui?.GetScreenByType(ScreenType.Gameplay)?.IsVisible ?? false;
                if (tableVisible && ActiveGameMode is { } mode)
                {
                    await mode.TryToReconnect(MatchId ?? string.Empty, MatchRequestMetadata);
                }
                else if (!tableVisible && coordinator != null)
                {
                    nakama.ConnectAsync(coordinator.GetDeviceInfo()).Forget();
                }

                return;
            }

            if (GameStarted)
            {
                ActiveGameMode?.ApplicationIsInBackground();
            }
            else if (screen is not (ScreenType.Challenges or ScreenType.Shop or ScreenType.Settings))
            {
                nakama?.Disconnect();
            }
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
        }
    }

    // On the desktop the table is left in the background when its window is minimised or hidden (the engine's pause);
    // another window taking the keyboard leaves the table in view and changes nothing here.
    private async Task OnFocusChanged(bool focused)
    {
        await FrameTask.DelayRealtime(100);
        var ui = UIManager.Instance;
        if (ui != null && ui.currentScreen == ScreenType.Gameplay)
        {
            await ConnectionStatusChanged(focused);
        }
        else if (GameCoordinator.Instance?.nakamaService is { SocketConnected: false })
        {
            await ConnectionStatusChanged(focused);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        EventManager.OnApplicationPause(paused);
        if (paused && OnShowdown)
        {
            OnShowdown = false;
            WaitNextHand = true;
            ActiveGameMode?.CancelShowdown().Forget();
        }

        // A wall-clock wait; the await resumes on the main thread through the engine's synchronization context.
        OnFocusChanged(!paused).Forget();
    }
}
