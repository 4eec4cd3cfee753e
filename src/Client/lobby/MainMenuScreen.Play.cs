using Core;
using Orbis.Services;
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

// The play road: curtains shut, a reconnect when the socket is down, the controller bound, match-making asked.
public partial class MainMenuScreen
{
    private MatchModule? _playRequestMatch;

    /// <summary>Prepares the table view and starts the request behind the closing curtains.</summary>
    public void OnPlayButtonClick(
        Api.TableMode tableModeToPlay,
        Api.UpsertMatchRequest matchRequest,
        Dictionary<string, string> matchRequestMetadata,
        Action<string>? analyticsEvent,
        Action? otherEvent)
    {
        try
        {
            // One Play at a time: a press while a slide runs, or while the curtains close over an earlier Play, does nothing.
            var ui = UIManager.Instance;
            if (ui is { IsClickAvailable: false } || ui?.GetScreenByType(ScreenType.GameScreenLoader) is GameLoaderScreen { IsVisible: true })
            {
                return;
            }

            EventManager.OnTableSelected(tableModeToPlay);
            if (GameManager.Instance is { } tableController)
            {
                tableController.PlayPressedTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
            }

            (ui?.GetScreenByType(ScreenType.Gameplay) as GameScreen)?.PreMatchState();
            void StartRequest()
            {
                var request = OnPlayRequest(matchRequest, analyticsEvent, matchRequestMetadata);
                otherEvent?.Invoke();
                request.Forget();
            }

            // Without a curtain loader (a lobby built without the table) the request starts at once.
            if (ui?.GetScreenByType(ScreenType.GameScreenLoader) is GameLoaderScreen loader)
            {
                loader.ShowScreenExperimental(StartRequest);
            }
            else
            {
                StartRequest();
            }
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
        }
    }

    /// <summary>Reconnects when needed, binds the table controller and asks match-making for a table.</summary>
    public async Task OnPlayRequest(Api.UpsertMatchRequest matchRequest, Action<string>? analyticsEvent, Dictionary<string, string> matchRequestMetadata)
    {
        try
        {
            var coordinator = GameCoordinator.Instance ?? throw new InvalidOperationException("No coordinator.");
            if (!coordinator.nakamaService.SocketConnected)
            {
                var response = await coordinator.nakamaService.ConnectAsync(coordinator.GetDeviceInfo());
                if (response != AuthenticationResponse.Authenticated)
                {
                    HideTableLoader();
                    return;
                }
            }

            var gameManager = GameManager.Instance ?? throw new InvalidOperationException("No table controller.");
            gameManager.MatchRequest = matchRequest;
            var match = coordinator.matchModule;
            UnsubscribePlayRequest();
            match.OnFindTableFailed += OnFindTableFailed;
            match.OnFindTableSuccess += OnFindTableSuccess;
            _playRequestMatch = match;
            gameManager.MaxTablePlayers = matchRequest.MaxPlayers;
            if (!gameManager.IsBinded)
            {
                gameManager.Bind();
            }

            var matchId = await match.FindTable(matchRequest, matchRequestMetadata);
            analyticsEvent?.Invoke(matchId);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the lobby comes back as after a refused request.
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
            OnFindTableFailed();
        }
    }

    public void OnFindTableSuccess(string matchId, Api.TableMode tableMode, Dictionary<string, string>? metadata) =>
        UnsubscribePlayRequest();

    public void OnFindTableFailed()
    {
        UnsubscribePlayRequest();
        HideTableLoader();
    }

    private void UnsubscribePlayRequest()
    {
        if (_playRequestMatch == null)
        {
            return;
        }

        _playRequestMatch.OnFindTableFailed -= OnFindTableFailed;
        _playRequestMatch.OnFindTableSuccess -= OnFindTableSuccess;
        _playRequestMatch = null;
    }

    private static void HideTableLoader() =>
        (UIManager.Instance?.GetScreenByType(ScreenType.GameScreenLoader) as GameLoaderScreen)?.HideScreen();
}
