using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Shell;

/// <summary>
/// One screen on a headless host, without the lobby scene: a canvas, the pop-up holder, and a navigation manager
/// that knows only this screen, the modal pop-up and a plain stand-in for every other kind, so that what the
/// screen opens shows in <see cref="UIManager.currentScreen"/>. The screen is bound, then initialised, as the
/// scene does it. It records the button sounds asked for.
/// </summary>
internal sealed class ScreenFixture<TScreen> : IDisposable
    where TScreen : BaseScreen
{
    private readonly List<(string Id, string Extra)> _sounds = [];

    /// <param name="build">Builds the screen under the canvas element it is given.</param>
    public ScreenFixture(Func<Element, TScreen> build)
    {
        Host = new HeadlessHost(new GameHostOptions { PersistPreferences = false });
        Canvas = UiKit.Canvas("Screens", 10);
        Navigation = new Element("Managers").AddComponent<UIManager>();
        Navigation.popupHolder = UiKit.Stretch("PopupHolder", Canvas.Element);
        Screen = build(Canvas.Element);
        Navigation.RegisterScreen(Screen);
        foreach (var type in Enum.GetValues<ScreenType>())
        {
            if (type != Screen.screenType && type != ScreenType.PopUp)
            {
                Navigation.RegisterScreen(UiKitScreen.Create<StandInScreen>(Canvas.Element, type));
            }
        }

        PopUp = PopUpScreen.Create(Canvas.Element);
        Navigation.RegisterScreen(PopUp);
        Navigation.Bind();
        Navigation.Initialize();
        EventManager.OnPlayButtonOpenSoundFx += OnSound;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public UIManager Navigation { get; }

    public TScreen Screen { get; }

    public PopUpScreen PopUp { get; }

    /// <summary>The open sounds asked for since the last <see cref="Sounds"/> clear.</summary>
    public List<(string Id, string Extra)> Sounds => _sounds;

    /// <summary>Lets every slide and resize of the shell finish.</summary>
    public void Settle() => Host.Advance(TimeSpan.FromSeconds(1.5));

    /// <summary>Runs on the host's main-thread context, so awaits inside resume on the next frames.</summary>
    public void InMain(Action action)
    {
        using (Host.EnterMainContext())
        {
            action();
        }
    }

    public void PressKey(Key key)
    {
        Host.Input.Enqueue(InputEvent.KeyPressed(key, KeyModifiers.None));
        Host.Step();
        Host.Input.Enqueue(InputEvent.KeyReleased(key, KeyModifiers.None));
        Host.Step();
    }

    public void Dispose()
    {
        EventManager.OnPlayButtonOpenSoundFx -= OnSound;
        Navigation.Unbind();
        Host.Dispose();
    }

    private void OnSound(string id, string extra) => _sounds.Add((id, extra));

    /// <summary>A destination that only shows and hides.</summary>
    private sealed class StandInScreen : BaseScreen
    {
    }
}
