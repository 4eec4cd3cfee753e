using System.Numerics;
using Client.Tests.Shell;
using Core;
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Hint;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Tutorial.Hints;

/// <summary>
/// The hint presenter in a lobby-like scene on a headless host: navigation with plain stand-ins for the lobby, the
/// table, the challenges and the profile, the real settings screen, the tutorial manager with its instructor pop-up.
/// Records every show request and hide notice.
/// </summary>
internal sealed class HintRig : IDisposable
{
    private readonly ShowHintEvent _onShow;
    private readonly VoidEvent _onHide;

    public HintRig(Action<PreferenceStore>? stored = null, Metagame.Ftue? tutorial = null)
    {
        Host.MakeCurrent();
        stored?.Invoke(Host.Preferences);
        Tutorial = tutorial ?? new Metagame.Ftue { FtueCompleteTimeSec = Host.ManualClock.UtcNow.AddDays(-100).ToUnixTimeSeconds() };
        var canvas = UiKit.Canvas("Screens", 10);
        var managers = new Element("Managers");
        UI = managers.AddComponent<UIManager>();
        foreach (var type in new[] { ScreenType.MainMenu, ScreenType.Gameplay, ScreenType.Challenges, ScreenType.Profile })
        {
            UI.RegisterScreen(UiKitScreen.Create<TestScreen>(canvas.Element, type));
        }

        Settings = SettingsScreen.Create(canvas.Element);
        UI.RegisterScreen(Settings);
        var ftue = FtueSetup.Create(managers);
        Manager = ftue.Manager;
        Controller = Manager.HintController!;
        Controller.Lobby.TutorialRecord = () => Tutorial;
        UI.RegisterScreen(ftue.Screen);
        UI.Bind();
        UI.Initialize();
        Settings.Initialize();

        _onShow = settings => Requests.Add((settings, Now));
        _onHide = () => Hides++;
        EventManager.ShowHintBox += _onShow;
        EventManager.HideHintBox += _onHide;

        Raise(() =>
        {
            Manager.Initialize();
            UI.ShowScreen(ScreenType.MainMenu, true, false);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; } = new(new GameHostOptions { PersistPreferences = false });

    public UIManager UI { get; }

    public SettingsScreen Settings { get; }

    public FtueManager Manager { get; }

    public HintController Controller { get; }

    public Metagame.Ftue Tutorial { get; set; }

    public PreferenceStore Preferences => Host.Preferences;

    /// <summary>Every show request with the host time it was raised at.</summary>
    public List<(HintSettings Settings, TimeSpan At)> Requests { get; } = new();

    public int Hides { get; private set; }

    public TimeSpan Now => Host.ManualClock.Elapsed;

    public void Advance(double milliseconds) => Host.Advance(TimeSpan.FromMilliseconds(milliseconds));

    public long NowSeconds => Host.ManualClock.UtcNow.ToUnixTimeSeconds();

    /// <summary>Moves the clock on to the next whole second, so that day counts built from Unix seconds are exact.</summary>
    public void AlignToWholeSecond()
    {
        var fraction = Host.ManualClock.UtcNow.Ticks % TimeSpan.TicksPerSecond;
        if (fraction != 0)
        {
            Host.Step(TimeSpan.FromTicks(TimeSpan.TicksPerSecond - fraction));
        }
    }

    /// <summary>The requests raised with this text.</summary>
    public List<(HintSettings Settings, TimeSpan At)> RequestsOf(string content) => Requests.Where(r => r.Settings.Content == content).ToList();

    /// <summary>A press and release anywhere on the screen.</summary>
    public void Tap()
    {
        var point = new Vector2(5, 5);
        Host.Input.Enqueue(InputEvent.Down(point));
        Host.Step();
        Host.Input.Enqueue(InputEvent.Up(point));
        Host.Step();
    }

    /// <summary>Runs an action on the host's main-thread context, as the frame loop's own code runs, so awaits resume there.</summary>
    public void Raise(Action action)
    {
        using (Host.EnterMainContext())
        {
            action();
        }
    }

    /// <summary>A request as a hint would raise it, recording how it went.</summary>
    public List<bool> Request(int cooldownMs = BaseLobbyHint.LobbyCooldownMs, CanvasType canvas = CanvasType.Main)
    {
        var outcomes = new List<bool>();
        Raise(() => EventManager.ShowHintBox(new HintSettings
        {
            Content = "Hint",
            Rectangle = new Rect(0, 0, 600, 300),
            Canvas = canvas,
            CooldownMs = cooldownMs,
            OnCompleted = outcomes.Add,
        }));
        return outcomes;
    }

    /// <summary>Shows a request and runs until its box has popped up.</summary>
    public List<bool> ShowPopped(int cooldownMs = BaseLobbyHint.LobbyCooldownMs)
    {
        var outcomes = Request(cooldownMs);
        Advance(HintBox.PopSeconds * 1000 + 100);
        Assert.Equal([true], outcomes);
        return outcomes;
    }

    public void Dispose()
    {
        EventManager.ShowHintBox -= _onShow;
        EventManager.HideHintBox -= _onHide;
        Manager.HintController?.Unbind();
        Host.Dispose();
    }
}
