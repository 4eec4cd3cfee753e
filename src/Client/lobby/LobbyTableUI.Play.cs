/*
 * Takes a press on one of the tile's play buttons from the chip check to the logged answer.
 * OnPlayButtonClick turns the options panel's choice into a match request and hands it to the main
 * menu screen with two callbacks, one for the analytics and one that collapses the tile. LogPlay
 * and LogPlayNow are the analytics callbacks the buttons are bound with; both end in LogPlayEvent,
 * which reports to two services.
 */
using System.Globalization;
using Core;
using TexasHoldem.Data;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

// Play and Play now: the chip check, the request and its metadata, the analytics of the answer.
public partial class LobbyTableUI
{
    /// <summary>Plays the panel's choice (or the highest stake the chips reach); the callback gets the match id.</summary>
    public void OnPlayButtonClick(Action<string> analyticsEvent)
    {
        // Only an existing manager that refuses clicks stops the press; with no manager the method
        // goes on.
        if (UIManager.Instance is { IsClickAvailable: false })
        {
            return;
        }

        EventManager.OnTableSelected(tableMode);
        var options = tableOptions;
        if (options?.SliderBuyIn == null)
        {
            return;
        }

        // A missing wallet counts as 0 chips. FindSuitableTable runs only below the minimum
        // buy-in: with 500 chips and a minimum of 1000 its answer decides between going on and the
        // pop-up, while with 1000 chips it is not called.
        var chips = GameCoordinator.Instance?.metagameModule?.playerWallet?.Chips ?? 0;
        if (chips < options.SliderBuyIn.Min && !options.FindSuitableTable(chips))
        {
            UIManager.Instance?.DisplayNotEnoughChipsPopUp();
            return;
        }

        // Built after the chip check, so the options are read as FindSuitableTable left them.
        var request = new Api.UpsertMatchRequest
        {
            TableMode = tableMode,
            BigBlind = options.BigBlind,
            MaxPlayers = options.NumberOfPlayers,
            Fast = options.FastGame,
        };
        var metadata = new Dictionary<string, string>
        {
            [Constants.METADATA_HAND_STRENGTH] = GameManager.HandStrengthMetadata(),
            [Constants.METADATA_AUTO_REBUY] = options.GetIsAutoRebuyForSelectedGameMode() ? "true" : "false",
            [Constants.METADATA_BUY_IN] = options.GetBuyInForSelectedGameMode().ToString(CultureInfo.InvariantCulture),
        };
        var mainMenu = UIManager.Instance?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen;
        mainMenu?.OnPlayButtonClick(tableMode, request, metadata, analyticsEvent, OnCloseButtonClick);
    }

    private void LogPlay(string matchId) => LogPlayEvent("PLAY_", matchId, playNow: false);

    private void LogPlayNow(string matchId) => LogPlayEvent("PLAYNOW_", matchId, playNow: true);

    /// <summary>
    /// Reads the options, the chips and IsOpen when the callback runs, not when the button was
    /// pressed, so a change in between shows in the event.
    /// </summary>
    private void LogPlayEvent(string prefix, string matchId, bool playNow)
    {
        var options = tableOptions;
        var coordinator = GameCoordinator.Instance;
        if (options == null || coordinator == null)
        {
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        var name = prefix + Constants.GetShortName(tableMode);
        var stakes = options.StakesLabel();
        var players = options.NumberOfPlayers.ToString(inv);
        var speed = options.FastGame ? "Fast" : "Normal";
        var rebuy = options.GetIsAutoRebuyForSelectedGameMode() ? "true" : "false";
        var buyIn = options.GetBuyInForSelectedGameMode().ToString(inv);
        var chips = (coordinator.metagameModule?.playerWallet?.Chips ?? 0).ToString(inv);
        var open = IsOpen ? "Yes" : "No";

        var serverParameters = new Dictionary<string, string>();
        if (playNow)
        {
            serverParameters["IS_TABLE_SELECTION_OPEN"] = open;
        }

        serverParameters["STAKES"] = stakes;
        serverParameters["PLAYERS"] = players;
        serverParameters["SPEED"] = speed;
        serverParameters["AUTO REBUY"] = rebuy;
        serverParameters["BUYIN AMOUNT"] = buyIn;
        serverParameters["TOTAL CHIPS OF PLAYER"] = chips;
        coordinator.nakamaService?.LogEventString(name, serverParameters);

        // The same values under lower-case keys, plus the match id, which the server event does
        // not carry. A value added to one list has to be added to the other as well.
        var loom = new Dictionary<string, object?> { ["id"] = matchId, ["type"] = name };
        if (playNow)
        {
            loom["is_table_selection_open"] = open;
        }

        loom["stakes"] = stakes;
        loom["players"] = players;
        loom["speed"] = speed;
        loom["auto_rebuy"] = rebuy;
        loom["buyin_amount"] = buyIn;
        loom["chips"] = chips;
        coordinator.loomService?.LogEvent("gameStarted", loom);
    }
}
