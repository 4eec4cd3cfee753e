/*
 * Adds waiting and early seating to the base hand cycle. GM.WaitNextHand is raised here when too
 * few players are present, after a sat message, a departure or a showdown, and is not cleared
 * here. The sat and pocket card handlers do their own work before calling the base, while the
 * departure and showdown handlers count the seats after it.
 */
using Engine;
using TexasHoldem.UI;

namespace TexasHoldem.GameModes;

/// <summary>
/// Private club tables: a lone player (or two, between hands) sees the wait overlay, and everyone who sits down
/// is shown at once.
/// </summary>
public class GameModePrivate : BaseGameMode
{
    /// <summary>
    /// True from my first pocket cards until GameFinished; separate from the GameStarted flag on
    /// GM, which the sat handler tests.
    /// </summary>
    public bool _gameStarted;

    /// <summary>
    /// Counts seats active in the hand, not everyone seated. Without a screen it gives 0, which
    /// passes the "two or fewer" checks below.
    /// </summary>
    public int GetCurrentPlayerCount() =>
        GameScreen?.playersUI.Count(p => p.HandState == PlayerHandState.ActiveInHand) ?? 0;

    public override void GameFinished()
    {
        base.GameFinished();
        _gameStarted = false;
    }

    public override void OnSatMessageReceived(Api.Players players)
    {
        var gm = GM;
        if (players.Players_.Count <= 1 && !gm.GameStarted)
        {
            gm.WaitNextHand = true;
        }

        var mine = players.Players_.Count == 1 && players.Players_[0].UserId == MyUserId;
        // Until a snapshot with players exists, the listed players are seated as inactive; a list
        // holding just me is left to the base.
        if (!mine && (_table == null || _table.Players.Count == 0))
        {
            foreach (var player in players.Players_)
            {
                SeatInactive(player);
            }
        }

        base.OnSatMessageReceived(players);
    }

    // Every snapshot player is shown, also one the hand does not list yet.
    protected override void RebuildSnapshotSeats(Api.Table table)
    {
        foreach (var player in table.Players)
        {
            var seat = GameScreen?.PopulatePlayerV2(player);
            if (seat == null)
            {
                continue;
            }

            var entry = table.Hand?.HandPlayers.FirstOrDefault(h => h.UserId == player.UserId);
            // With no hand at all, every shown player takes this branch and sits idle.
            if (entry == null)
            {
                seat.ActiveInHand(null).Forget();
                seat.IdleState();
                continue;
            }

            ShowSnapshotSeat(seat, entry);
        }
    }

    public override Task OnPocketCardsReceived(Api.PocketCards pocketCards)
    {
        // Logs once per game, not per hand. A big blind of 100 gives stakes "50/100"; without a
        // match request they are "/".
        if (!_gameStarted)
        {
            _gameStarted = true;
            var gm = GM;
            var request = gm.MatchRequest;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            GameCoordinator.Instance?.loomService?.LogEvent("gameStarted", new Dictionary<string, object?>
            {
                ["id"] = gm.MatchId ?? string.Empty,
                ["type"] = "PLAY_PrivateClassic",
                ["stakes"] = request == null ? "/" : (request.BigBlind / 2).ToString(inv) + "/" + request.BigBlind.ToString(inv),
                ["players"] = request?.MaxPlayers.ToString(inv),
                ["speed"] = request?.Fast == true ? "Fast" : "Normal",
                ["chips"] = (GameCoordinator.Instance?.metagameModule?.playerWallet?.Chips ?? 0).ToString(inv),
            });
        }

        return base.OnPocketCardsReceived(pocketCards);
    }

    public override void OnPlayerStoodMessageReceived(Api.Players players)
    {
        base.OnPlayerStoodMessageReceived(players);
        if (GetCurrentPlayerCount() <= 2 && !_gameStarted)
        {
            GM.WaitNextHand = true;
        }
    }

    public override async Task OnShowdownFinished(CancellationTokenSource? cts)
    {
        await base.OnShowdownFinished(cts);
        // Runs even if the showdown was cancelled, and unlike the departure check it ignores
        // _gameStarted.
        if (GetCurrentPlayerCount() <= 2)
        {
            GM.WaitNextHand = true;
        }
    }
}
