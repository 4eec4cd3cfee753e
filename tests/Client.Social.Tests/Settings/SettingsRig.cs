/*
 * Builds a headless host with a lobby, settings, migration and pop-up screen for a test to drive.
 * The constructor seeds preferences, subscribes the recorders, then registers, binds and
 * initialises the screens; Show brings up the settings, and the test reads the screens, Links,
 * Sounds and HeaderChips. The sound and header events are static members of EventManager, so a rig
 * that is not disposed goes on recording what later tests raise.
 */
using Core;
using Engine;
using Engine.UI;
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Settings;

/// <summary>
/// The settings and migration screens on a headless host with the navigation manager and the pop-up, the rest of
/// the client scripted by <see cref="FakeSettingsLinks"/>; records the toggle and chip sounds and the header chips.
/// </summary>
internal sealed class SettingsRig : IDisposable
{
    /// <summary>
    /// The delegates are kept in fields because unsubscribing needs the same instances; a new
    /// lambda written in Dispose would not match the one added.
    /// </summary>
    private readonly VoidEvent _open;
    private readonly VoidEvent _close;
    private readonly VoidEvent _chips;
    private readonly StringEvent1 _header;

    /// <summary>
    /// The stored hook runs before any screen exists, so it can plant preferences as if an earlier
    /// run had left them. The beforeInitialize hook runs between Bind and Initialize, the last
    /// moment to alter the settings screen before it starts up.
    /// </summary>
    public SettingsRig(Action<PreferenceStore>? stored = null, Action<SettingsScreen>? beforeInitialize = null)
    {
        Host.MakeCurrent();
        stored?.Invoke(Host.Preferences);
        _open = () => Sounds.Add("open");
        _close = () => Sounds.Add("close");
        _chips = () => Sounds.Add("chips");
        _header = text => HeaderChips.Add(text);
        EventManager.OnPlayToggleButtonOpenSoundFX += _open;
        EventManager.OnPlayToggleButtonCloseSoundFX += _close;
        EventManager.OnPlayButtonCollectChipsSoundFx += _chips;
        EventManager.OnUpdateHeaderChips += _header;

        var canvas = UiKit.Canvas("Screens", 10);
        UI = new Element("Managers").AddComponent<UIManager>();
        // Session and account are in place before the screens receive Links, so whatever they read
        // while starting finds a signed-in player without a Facebook identity.
        Links.FakeSession = new FakeSession("user-1", "player-one");
        Links.FakeAccount = Account(facebookId: null);
        Lobby = Client.Tests.Shell.UiKitScreen.Create<Client.Tests.Shell.TestScreen>(canvas.Element, ScreenType.MainMenu);
        UI.RegisterScreen(Lobby);
        Lobby.Initialize();
        Screen = SettingsScreen.Create(canvas.Element, Links);
        Migration = MigrateAccountScreen.Create(canvas.Element, Links);
        PopUp = PopUpScreen.Create(canvas.Element);
        UI.RegisterScreen(Screen);
        UI.RegisterScreen(Migration);
        UI.RegisterScreen(PopUp);
        Screen.Bind();
        Migration.Bind();
        beforeInitialize?.Invoke(Screen);
        Screen.Initialize();
        Migration.Initialize();
        PopUp.Initialize();
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public FakeSettingsLinks Links { get; } = new();

    public UIManager UI { get; }

    public SettingsScreen Screen { get; }

    /// <summary>A plain stand-in for the lobby screen.</summary>
    public BaseScreen Lobby { get; }

    public MigrateAccountScreen Migration { get; }

    public PopUpScreen PopUp { get; }

    public List<string> Sounds { get; } = [];

    public List<string> HeaderChips { get; } = [];

    /// <summary>The title of the pop-up on screen, or null.</summary>
    public string? PopUpTitle => PopUp.IsVisible ? PopUp.titleText!.Text : null;

    /// <summary>
    /// A null Facebook id becomes an empty string, which is how the fake user expresses an identity
    /// that is not linked.
    /// </summary>
    public static IApiAccount Account(string? facebookId, string username = "player-one", string displayName = "") =>
        new FakeAccount(new FakeUser { FacebookId = facebookId ?? string.Empty, Username = username, DisplayName = displayName });

    /// <summary>
    /// Throws when the screen has no switch of that type, so a missing switch fails the test at
    /// once.
    /// </summary>
    public ToggleButton Toggle(ToggleButtonType type) => Screen.toggleButtons.First(t => t.toggleButtonType == type);

    /// <summary>
    /// Advances a full second so that the opening animation is over when the test starts to act.
    /// </summary>
    public void Show()
    {
        UI.ShowScreen(ScreenType.Settings, false, false);
        Host.Advance(TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Runs three frames, for effects that need a few frames to come through but not the full
    /// second that Show waits.
    /// </summary>
    public void Settle() => Host.RunFrames(3);

    public void Dispose()
    {
        // Unsubscribes before the host goes away, so no recorder of this rig stays attached to the
        // shared events.
        EventManager.OnPlayToggleButtonOpenSoundFX -= _open;
        EventManager.OnPlayToggleButtonCloseSoundFX -= _close;
        EventManager.OnPlayButtonCollectChipsSoundFx -= _chips;
        EventManager.OnUpdateHeaderChips -= _header;
        Host.Dispose();
    }
}
