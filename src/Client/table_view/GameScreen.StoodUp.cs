using Core;
using TexasHoldem.Utils;
using TexasHoldem.Data;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

// The way on for a player whom the server has stood up: a short word and the way back to the lobby.
public partial class GameScreen
{
    public const string StoodUpForTimeOutsText = "You missed your turns and were stood up from the table.";
    public const string StoodUpText = "You were stood up from the table.";
    public const string NoNewTableText = "No new table could be found. Please try again.";

    /// <summary>Logged when the stood-up word is shown (scripted runs wait for it).</summary>
    public const string StoodUpLine = "stood up: ";

    // One word per table: a repeated stood message does not stack pop-ups.
    private bool _stoodUpNoticeShown;

    /// <summary>The player has been told he was stood up: the table is over for him until he leaves it.</summary>
    public bool IsStoodUpNoticeShown => _stoodUpNoticeShown;

    /// <summary>The stood message of a seat: mine means the server has stood me up (a leave of my own is not told).</summary>
    public PlayerUI? PlayerStood(int serverSeat)
    {
        if (serverSeat == Game.myTablePosition && Game.myTablePosition >= 0 && Game.ActiveTableMode != Api.TableMode.Rapid)
        {
            ShowStoodUpNotice(MyTimeOutsInRow > 0 ? StoodUpForTimeOutsText : StoodUpText);
        }

        return GetPlayerUIByServerPosition(serverSeat);
    }

    /// <summary>The word for a Rapid table change that never came: why, if the player's own turns ran out.</summary>
    public string TableChangeGaveUpText => MyTimeOutsInRow > 0 ? StoodUpForTimeOutsText : NoNewTableText;

    /// <summary>Shows the word with one button that takes the player back to the lobby.</summary>
    public void ShowStoodUpNotice(string text)
    {
        if (_stoodUpNoticeShown)
        {
            return;
        }

        _stoodUpNoticeShown = true;
        EnableInputButtons(false);
        DisableActionToggleButtons();
        stakeBarUI.Hide();
        ConfirmHolder.SetActive(false);
        PlatformLog.Info(StoodUpLine + text);
        var ui = UIManager.Instance;
        if (ui == null)
        {
            return;
        }

        var data = new PopUpData(false)
        {
            title = text,
            positiveButtonEnabled = true,
            positiveButtonText = BackToLobbyText,
        };
        data.OnPositiveButtonClick.AddListener(() =>
        {
            EventManager.OnPlayButtonCloseSoundFx(UIManager.PopUpCloseSound, string.Empty);
            UIManager.Instance?.HideTopScreen();
            UIManager.FinishMatchHandler?.Invoke();
        });
        ui.ShowPopUp(data);
    }

    public const string BackToLobbyText = "LOBBY";

    // Leaving the table ends the word (a Rapid table change under it does not).
    private void ResetStoodUpNotice() => _stoodUpNoticeShown = false;
}
