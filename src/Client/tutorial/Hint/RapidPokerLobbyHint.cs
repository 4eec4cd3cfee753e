/*
 * Hints at the Rapid tables from two signals. Leaving a Classic table sets a flag that TakeMoment
 * passes on, while selecting a Rapid table stamps the time that IsDue later measures against the
 * threshold. Stamp and check must share the record key and type, or the check would miss the
 * stamp.
 */
using Core;
using Engine;
using TexasHoldem.UI.Widgets;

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

    public RapidPokerLobbyHint()
        : base(StatusKey, new LobbyHintBox(() => Content, HintSide.Left, CanvasType.Additional, Rectangle, null,
            LobbyHintStep.Wait(1000), LobbyHintStep.OnlyInLobby))
    {
    }

    protected override void Listen(SubscriptionBag bag)
    {
        // Delegates are immutable, so subscribing replaces the field's value; the lambda therefore
        // returns the field by reference.
        bag.On(() => ref EventManager.PlayerLeftClassicTable, OnPlayerLeftClassicTable);
        bag.On(() => ref EventManager.OnTableSelected, OnRapidPokerPlayed);
    }

    private void OnPlayerLeftClassicTable() => playerLeftClassicTable = true;

    protected override bool TakeMoment() => Take(ref playerLeftClassicTable);

    protected override bool IsDue() => DaysPassed<SpecialRules>(RecordKey, r => r.LastTimeRapidPokerPlayed, ThresholdDays);

    public void OnRapidPokerPlayed(Api.TableMode tableMode)
    {
        // Other modes leave the stamp alone, so playing Classic does not restart the five days.
        if (tableMode == Api.TableMode.Rapid)
        {
            Stamp(RecordKey, new SpecialRules { LastTimeRapidPokerPlayed = NowSeconds });
        }
    }
}
