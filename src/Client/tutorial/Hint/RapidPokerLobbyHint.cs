using Core;
using Engine;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>Back from a Classic table more than 5 days after the last Rapid table: speaks of the Rapid tables.</summary>
public sealed class RapidPokerLobbyHint : BaseLobbyHint
{
    public const string StatusKey = "Hint-Lobby-RapidPoker";
    public const string RecordKey = "RapidPokerLobbyHint";
    public const double ThresholdDays = 5;
    public const string Content =
        "At the Rapid Poker tables you won't have to wait if you have a weak hand. You can only play the hands you want!";
    public static readonly Rect Rectangle = new(450, -400, 1500, 450);

    /// <summary>The last time the player started a Rapid table.</summary>
    public sealed class SpecialRules
    {
        public long LastTimeRapidPokerPlayed;
    }

    public bool playerLeftClassicTable;

    public override void Bind()
    {
        if (IsBinded || !ReadStatus(StatusKey))
        {
            return;
        }

        EventManager.PlayerLeftClassicTable += OnPlayerLeftClassicTable;
        EventManager.OnLobbyLoaded += OnLobbyLoaded;
        EventManager.OnTableSelected += OnRapidPokerPlayed;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.PlayerLeftClassicTable -= OnPlayerLeftClassicTable;
        EventManager.OnLobbyLoaded -= OnLobbyLoaded;
        EventManager.OnTableSelected -= OnRapidPokerPlayed;
        IsBinded = false;
    }

    private void OnPlayerLeftClassicTable() => playerLeftClassicTable = true;

    private void OnLobbyLoaded(bool justLoggedIn)
    {
        if (!playerLeftClassicTable)
        {
            return;
        }

        playerLeftClassicTable = false;
        if (DaysPassed<SpecialRules>(RecordKey, r => r.LastTimeRapidPokerPlayed, ThresholdDays))
        {
            Play(Sequence);
        }
    }

    public void OnRapidPokerPlayed(Api.TableMode tableMode)
    {
        if (tableMode == Api.TableMode.Rapid)
        {
            Stamp(RecordKey, new SpecialRules { LastTimeRapidPokerPlayed = NowSeconds });
        }
    }

    private async Task Sequence()
    {
        await FrameTask.Delay(1000);
        if (OnMainMenu)
        {
            Request(Content, HintSide.Left, CanvasType.Additional, Rectangle, OnCompleted);
        }
    }

    private void OnCompleted(bool shown) => Completed(shown, StatusKey);
}
