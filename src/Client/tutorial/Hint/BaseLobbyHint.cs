using Core;
using Engine;
using TexasHoldem.Utils;
using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>A hint of the lobby: 60 s of quiet after its box, and the days-since-last-use rule.</summary>
public abstract class BaseLobbyHint : BaseHint
{
    public const int LobbyCooldownMs = 60000;

    public override int CooldownMs
    {
        get => LobbyCooldownMs;
        set => base.CooldownMs = value;
    }

    /// <summary>The cached profile's tutorial record; the set hands its own source down.</summary>
    public Func<Metagame.Ftue?> TutorialRecord { get; set; } = () => GameCoordinator.Instance?.metagameModule?.playerProfile?.Ftue;

    protected static UIManager? UI => UIManager.Instance;

    protected static bool OnMainMenu => UI?.currentScreen == ScreenType.MainMenu;

    /// <summary>
    /// Days since the feature was last used: from the kept record when there is one (a record without its field,
    /// or one that cannot be read, counts from 0), else from the moment the tutorial was finished (0 while not).
    /// </summary>
    protected double DaysSinceLastUse<TRecord>(string key, Func<TRecord, long> field)
        where TRecord : class
    {
        long reference;
        if (Preferences.HasKey(key))
        {
            reference = PlainJson.TryDeserialize<TRecord>(Preferences.GetString(key), out var record) ? field(record) : 0;
        }
        else
        {
            reference = TutorialRecord()?.FtueCompleteTimeSec ?? 0;
        }

        return (UtcNow - DateTimeOffset.FromUnixTimeSeconds(reference)).TotalDays;
    }

    /// <summary>The days rule: strictly more than the threshold, and only while active.</summary>
    protected bool DaysPassed<TRecord>(string key, Func<TRecord, long> field, double thresholdDays)
        where TRecord : class =>
        DaysSinceLastUse(key, field) > thresholdDays && Status == HintStatus.Active;

    protected static void Stamp(string key, object record) => Preferences.SetString(key, PlainJson.Serialize(record));

    protected static long NowSeconds => UtcNow.ToUnixTimeSeconds();

    /// <summary>Opens the Rapid tile's options the way its button does; an open tile stays as it is.</summary>
    protected static void OpenRapidTileOptions() =>
        (UI?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen)?.GetLobbyTableUI(Api.TableMode.Rapid)?.OnTableSelectButtonClick();

    /// <summary>Runs a sequence without awaiting it: a failure ends it without a request and the hint stays active.</summary>
    protected static void Play(Func<Task> sequence) => Run(sequence).Forget();

    private static async Task Run(Func<Task> sequence)
    {
        try
        {
            await sequence();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Debugger.LogError("A hint's sequence failed: " + e.Message, DebugType.FTUE);
        }
    }
}
