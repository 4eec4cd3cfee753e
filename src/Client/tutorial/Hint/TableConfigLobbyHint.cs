/*
 * Points to the table options from two signals. Leaving any table sets a flag that TakeMoment
 * passes on, and a change of table settings stamps the time from which IsDue counts the days. The
 * box's steps open the Rapid tile between two waits.
 */
using Core;
using Engine;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>Back from a table more than 15 days after the table options were last saved: opens the Rapid tile's options.</summary>
public sealed class TableConfigLobbyHint : BaseLobbyHint
{
    public const string StatusKey = "Hint-Lobby-TableConfig";
    public const string RecordKey = "TableConfigLobbyHint";
    public const double ThresholdDays = 15;
    public const string Content = "You can configure the game pace, the number of players and the stakes for each Poker table";
    /// <summary>
    /// The hint frame is 1920 / 0.62, about 3097 units wide, so HintBox.KeptOnScreen limits x to
    /// (3097 - 1150) / 2 - 30, about 943; given this rectangle, it moves the bubble left from 1150.
    /// </summary>
    public static readonly Rect Rectangle = new(1150, -230, 1150, 450);

    /// <summary>The last time table options were saved.</summary>
    public sealed class SpecialRules
    {
        public long lastTimeTableSettingsChanged;
    }

    public bool playerLeftAnyTable;

    public TableConfigLobbyHint()
        : base(StatusKey, new LobbyHintBox(() => Content, HintSide.Left, CanvasType.Main, Rectangle, "TableConfigLobbyHint",
            LobbyHintStep.Wait(1000), LobbyHintStep.OpenRapidTile, LobbyHintStep.Wait(1000)))
    {
    }

    protected override void Listen(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.PlayerLeftAnyTable, OnPlayerLeftAnyTable);
        bag.On(() => ref EventManager.TableSettingsChanged, OnTableSettingsChanged);
    }

    private void OnPlayerLeftAnyTable() => playerLeftAnyTable = true;

    protected override bool TakeMoment() => Take(ref playerLeftAnyTable);

    protected override bool IsDue() => DaysPassed<SpecialRules>(RecordKey, r => r.lastTimeTableSettingsChanged, ThresholdDays);

    /// <summary>
    /// Each change writes a new stamp, restarting the 15 days.
    /// </summary>
    private void OnTableSettingsChanged() => Stamp(RecordKey, new SpecialRules { lastTimeTableSettingsChanged = NowSeconds });
}
