using Client.Tests.Shell;
using System.Globalization;
using Core;
using Engine;
using Orbis.CrashLog;
using TexasHoldem.GameModes;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;
using Client.Tests.Net;

namespace Client.Tests.Table;

/// <summary>
/// The table controller with its real table screen on a headless host with a manual clock, without a server:
/// messages are handed to the controller's handlers as the realtime stream would raise them.
/// </summary>
internal sealed class TableModeRig : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CrashLogModule _crashBefore = CrashLogModule.Current;
    private readonly SynchronizationContext? _contextBefore = SynchronizationContext.Current;

    /// <param name="clockStart">The host clock's wall time at the start; unset, the machine's now, which the
    /// tests' turn deadlines are counted from.</param>
    public TableModeRig(int tableSize = 9, Api.TableMode mode = Api.TableMode.Classic, DateTimeOffset? clockStart = null)
    {
        Host = new HeadlessHost(new GameHostOptions
        {
            AppName = "table-mode-tests-" + Guid.NewGuid().ToString("N"),
            PersistPreferences = false,
            Clock = new ManualClock(clockStart ?? DateTimeOffset.UtcNow),
        });
        Host.MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(Host.MainContext);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var crash = new CrashLogModule();
        crash.Initialize([Crash]);
        CrashLogModule.Current = crash;

        TableArt.Register(Host.Assets);
        var canvas = UiKit.Canvas("TableCanvas", 10);
        var managers = new Element("Managers");
        UI = managers.AddComponent<UIManager>();
        Screen = GameScreen.Create(canvas.Element);
        UI.RegisterScreen(Screen);
        PopUp = PopUpScreen.Create(canvas.Element);
        UI.RegisterScreen(PopUp);
        new Element("DebugManager", managers).AddComponent<DebugManager>();
        Manager = new Element("GameManager", managers).AddComponent<GameManager>();
        Host.Step();
        Host.Step();
        Screen.Initialize();
        Screen.Bind();
        Screen.Animations.Bind();
        Screen.ShowScreen();
        PopUp.Initialize();
        Manager.MaxTablePlayers = tableSize;
        Manager.Initialize();
        Manager.ActiveTableMode = mode;
        Manager.ActiveGameMode!.Initialize();
        EventManager.OnShowdownFinish += CountShowdownEnd;
    }

    public HeadlessHost Host { get; }

    public UIManager UI { get; }

    public GameScreen Screen { get; }

    public GameManager Manager { get; }

    /// <summary>The pop-up screen the table's pop-ups ("Busted Out!") fill.</summary>
    public PopUpScreen PopUp { get; }

    public BaseGameMode Mode => Manager.ActiveGameMode!;

    public LinkRig.CrashRecorder Crash { get; } = new();

    public int ShowdownEnds { get; private set; }

    private void CountShowdownEnd() => ShowdownEnds++;

    public void Advance(double seconds) => Host.AdvanceGameTime(TimeSpan.FromSeconds(seconds));

    /// <summary>Runs frames until the condition holds; the condition runs as frame code.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 60)
    {
        var end = Host.Time.TimeTicks + TimeSpan.FromSeconds(seconds).Ticks;
        while (!Host.OnMain(condition))
        {
            if (Host.Time.TimeTicks > end)
            {
                throw new TimeoutException("Not reached within " + seconds + " s of game time.");
            }

            Host.Step();
        }
    }

    /// <summary>My seat message at server seat <paramref name="mySeat"/> (the signed-in user id is empty here).</summary>
    public void SitMe(int mySeat)
    {
        Manager.Instance_OnSeatTakenMessageReceived(Players((mySeat, string.Empty)));
        Advance(0.6);
    }

    public static Api.Players Players(params (int Seat, string UserId)[] players)
    {
        var message = new Api.Players();
        foreach (var (seat, userId) in players)
        {
            message.Players_.Add(new Api.Player { Position = (uint)seat, UserId = userId, DisplayName = "Player " + seat, TableStack = 5000 });
        }

        return message;
    }

    /// <summary>Seats these server seats and makes them active in the hand.</summary>
    public void Activate(params int[] seats)
    {
        foreach (var seat in seats)
        {
            var view = Screen.PopulatePlayerV2(new Api.Player { Position = (uint)seat, UserId = "user-" + seat, DisplayName = "Player " + seat, TableStack = 5000 });
            view!.ActiveInHand(null).Forget();
        }

        Advance(0.6);
    }

    public void Dispose()
    {
        EventManager.OnShowdownFinish -= CountShowdownEnd;
        Screen.Unbind();
        Screen.Animations.Unbind();
        Manager.Unbind();
        CrashLogModule.Current = _crashBefore;
        CultureInfo.CurrentCulture = _culture;
        SynchronizationContext.SetSynchronizationContext(_contextBefore);
        Host.Dispose();
    }
}
