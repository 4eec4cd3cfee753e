using Core;
using Engine;
using TexasHoldem.Utils;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>
/// A hint of the lobby: 60 s of quiet after its box, and the days-since-last-use rule. The hints differ by data (their
/// status key, their <see cref="LobbyHintBox"/>) and by the moment they watch for; binding, the lobby-load check, the
/// steps before the request and its answer are the same for all of them.
/// </summary>
public abstract class BaseLobbyHint : BaseHint
{
    public const int LobbyCooldownMs = 60000;

    private readonly SubscriptionBag _bag = new();
    private readonly string _statusKey;
    private readonly LobbyHintBox? _box;

    /// <param name="statusKey">Where the status is kept.</param>
    /// <param name="box">The box and the steps before it; none for a hint that never asks for one.</param>
    protected BaseLobbyHint(string statusKey, LobbyHintBox? box)
    {
        _statusKey = statusKey;
        _box = box;
    }

    /// <summary>Only an active hint listens: to the lobby loads when it has a box, and to what <see cref="Listen"/> adds.</summary>
    public sealed override void Bind()
    {
        if (IsBinded || !ReadStatus(_statusKey))
        {
            return;
        }

        if (_box != null)
        {
            _bag.On(() => ref EventManager.OnLobbyLoaded, OnLobbyLoaded);
        }

        Listen(_bag);
        IsBinded = true;
    }

    public sealed override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        _bag.Dispose();
        IsBinded = false;
    }

    /// <summary>The hint's own events: the moments it notes and the uses it stamps.</summary>
    protected virtual void Listen(SubscriptionBag bag)
    {
    }

    /// <summary>Whether a moment for the hint came before this lobby load; takes it, so that the next load needs a new one.</summary>
    protected virtual bool TakeMoment() => false;

    /// <summary>A noted moment's flag: its value, leaving it cleared.</summary>
    protected static bool Take(ref bool flag)
    {
        var value = flag;
        flag = false;
        return value;
    }

    /// <summary>The rule checked once a moment came: the days rule for most hints.</summary>
    protected virtual bool IsDue() => Status == HintStatus.Active;

    /// <summary>Called once the hint's box has popped up, after its status was kept as shown.</summary>
    protected virtual void OnShown()
    {
    }

    private void OnLobbyLoaded(bool justLoggedIn)
    {
        if (TakeMoment() && IsDue())
        {
            PlayBox();
        }
    }

    /// <summary>Plays the steps, then asks for the box, unless a step ended the sequence.</summary>
    protected void PlayBox() => Play(Sequence);

    private async Task Sequence()
    {
        var box = _box!;
        foreach (var step in box.Steps)
        {
            switch (step.Kind)
            {
                case LobbyHintStep.StepKind.Wait:
                    await FrameTask.Delay(step.Milliseconds);
                    break;
                case LobbyHintStep.StepKind.OpenRapidTile:
                    OpenRapidTileOptions();
                    break;
                case LobbyHintStep.StepKind.ShowScreen:
                    UI?.ShowScreen(step.Screen, true, false);
                    break;
                case LobbyHintStep.StepKind.ShowScreenFromLobby:
                    if (OnMainMenu)
                    {
                        UI?.ShowScreen(step.Screen, true, false);
                    }

                    break;
                case LobbyHintStep.StepKind.OnlyInLobby:
                    if (!OnMainMenu)
                    {
                        return;
                    }

                    break;
            }
        }

        Request(box.Content(), box.Side, box.Canvas, box.Rectangle, OnCompleted);
    }

    private void OnCompleted(bool shown)
    {
        if (Completed(shown, _statusKey, _box!.LogName))
        {
            OnShown();
        }
    }

    public override int CooldownMs
    {
        get => LobbyCooldownMs;
        set => base.CooldownMs = value;
    }

    /// <summary>The cached profile's tutorial record; the set hands its own source down.</summary>
    public Func<Metagame.Ftue?> TutorialRecord { get; set; } = () => GameCoordinator.Instance?.metagameModule?.playerProfile?.Ftue;

    private static UIManager? UI => UIManager.Instance;

    private static bool OnMainMenu => UI?.currentScreen == ScreenType.MainMenu;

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
    private static void OpenRapidTileOptions() =>
        (UI?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen)?.GetLobbyTableUI(Api.TableMode.Rapid)?.OnTableSelectButtonClick();

    /// <summary>Runs a sequence without awaiting it: a failure ends it without a request and the hint stays active.</summary>
    private static void Play(Func<Task> sequence) => Run(sequence).Forget();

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

/// <summary>A lobby hint's box and the steps played before it is asked for.</summary>
/// <param name="Content">Read when the box is asked for.</param>
/// <param name="LogName">Logged with "shown" or "discarded" when the box is answered; nothing when null.</param>
public sealed record LobbyHintBox(
    Func<string> Content, HintSide Side, CanvasType Canvas, Rect Rectangle, string? LogName, params LobbyHintStep[] Steps);

/// <summary>One step of a lobby hint's sequence.</summary>
public readonly record struct LobbyHintStep(LobbyHintStep.StepKind Kind, int Milliseconds = 0, ScreenType Screen = default)
{
    public enum StepKind
    {
        Wait,
        OpenRapidTile,
        ShowScreen,
        ShowScreenFromLobby,
        OnlyInLobby,
    }

    /// <summary>A frame-loop delay.</summary>
    public static LobbyHintStep Wait(int milliseconds) => new(StepKind.Wait, milliseconds);

    /// <summary>Opens the Rapid tile's options as its button does.</summary>
    public static readonly LobbyHintStep OpenRapidTile = new(StepKind.OpenRapidTile);

    /// <summary>Shows a screen over the lobby.</summary>
    public static LobbyHintStep Show(ScreenType screen) => new(StepKind.ShowScreen, Screen: screen);

    /// <summary>Shows a screen when the lobby is the current screen; elsewhere nothing.</summary>
    public static LobbyHintStep ShowFromLobby(ScreenType screen) => new(StepKind.ShowScreenFromLobby, Screen: screen);

    /// <summary>Ends the sequence without a request unless the lobby is the current screen.</summary>
    public static readonly LobbyHintStep OnlyInLobby = new(StepKind.OnlyInLobby);
}
