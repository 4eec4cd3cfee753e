using Core;
using Engine;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>Back from a table more than 15 days after the table options were last saved: opens the Rapid tile's options.</summary>
public sealed class TableConfigLobbyHint : BaseLobbyHint
{
    public const string StatusKey = "Hint-Lobby-TableConfig";
    public const string RecordKey = "TableConfigLobbyHint";
    public const double ThresholdDays = 15;
    public const string Content = "You can configure the game pace, the number of players and the stakes for each Poker table";
    public static readonly Rect Rectangle = new(1150, -230, 1150, 450);

    /// <summary>The last time table options were saved.</summary>
    public sealed class SpecialRules
    {
        public long lastTimeTableSettingsChanged;
    }

    public bool playerLeftAnyTable;

    public override void Bind()
    {
        if (IsBinded || !ReadStatus(StatusKey))
        {
            return;
        }

        EventManager.PlayerLeftAnyTable += OnPlayerLeftAnyTable;
        EventManager.OnLobbyLoaded += OnLobbyLoaded;
        EventManager.TableSettingsChanged += OnTableSettingsChanged;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.PlayerLeftAnyTable -= OnPlayerLeftAnyTable;
        EventManager.OnLobbyLoaded -= OnLobbyLoaded;
        EventManager.TableSettingsChanged -= OnTableSettingsChanged;
        IsBinded = false;
    }

    private void OnPlayerLeftAnyTable() => playerLeftAnyTable = true;

    private void OnLobbyLoaded(bool justLoggedIn)
    {
        if (!playerLeftAnyTable)
        {
            return;
        }

        playerLeftAnyTable = false;
        if (DaysPassed<SpecialRules>(RecordKey, r => r.lastTimeTableSettingsChanged, ThresholdDays))
        {
            Play(Sequence);
        }
    }

    private void OnTableSettingsChanged() => Stamp(RecordKey, new SpecialRules { lastTimeTableSettingsChanged = NowSeconds });

    private async Task Sequence()
    {
        await FrameTask.Delay(1000);
        OpenRapidTileOptions();
        await FrameTask.Delay(1000);
        Request(Content, HintSide.Left, CanvasType.Main, Rectangle, OnCompleted);
    }

    private void OnCompleted(bool shown) => Completed(shown, StatusKey, "TableConfigLobbyHint");
}
