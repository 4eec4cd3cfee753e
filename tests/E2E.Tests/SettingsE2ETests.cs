using System.Globalization;
using StandInServer;

namespace E2E.Tests;

/// <summary>
/// The real program against a stand-in server of the test's own (so the device and its preferences are kept between
/// runs): the lobby's settings button opens the settings screen, and a switch turned off there is still off after
/// the program is started again.
/// </summary>
public sealed class SettingsE2ETests : IAsyncLifetime
{
    // Window pixels, top left origin, of a 1920x1080 window: where the hints switch's knob sits, on and off.
    private const int HintsRowY = 532;
    private const int KnobOnX = 853, KnobOffX = 785;

    private const string SettingsButton = "click @Header/SettingsButton";
    private const string SettingsShown = "wait log " + Desktop.ClientStartup.ScreenShownLine + "Settings";

    // Steps count from the lobby's load, however long the start took.
    private const string LobbyLoaded = "wait log " + Desktop.ClientStartup.LobbyLoadedLine;

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-settings-").FullName;
    private StandInGameServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await StandInGameServer.StartAsync(new StandInOptions { Port = 0, Seed = 5, ServerKey = "e2e-key", NewPlayersFinishedTutorial = true });
        // A player who has had Facebook linked gets no sign-in reminder over the lobby.
        var config = Directory.CreateDirectory(Path.Combine(_dir, "config")).FullName;
        File.WriteAllText(Path.Combine(config, "preferences.json"),
            "{\"version\": 1, \"strings\": {}, \"ints\": {\"hasLoggedInFBBefore\": 1}, \"floats\": {}}");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private RunResult Run(string name, params string[] script)
    {
        var scriptPath = Path.Combine(_dir, name + ".script");
        File.WriteAllLines(scriptPath, script);
        var result = DesktopRunner.Run(
            ["--offscreen", "--script", scriptPath, "--width", "1920", "--height", "1080"],
            environment: DesktopRunner.StandInEnvironment(_server, Path.Combine(_dir, "config")));
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    private static bool Light((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 190;

    [Fact]
    public void The_lobby_settings_button_opens_the_settings_and_a_switch_turned_off_stays_off_after_a_restart()
    {
        var before = Path.Combine(_dir, "settings.png");
        var after = Path.Combine(_dir, "settings-again.png");
        // The settings button once the lobby takes clicks; the hints switch; back to the lobby.
        Run("first",
            LobbyLoaded,
            SettingsButton,
            SettingsShown,
            "wait still @PreferencesPanel/ToggleHints/Knob",
            $"+0ms screenshot {before}",
            "click @PreferencesPanel/ToggleHints",
            "click @Settings/BackButton",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "MainMenu",
            "+500ms quit");

        var shot = PngImage.Load(before);
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        // Every switch starts on: the knob sits on the right of its track.
        Assert.True(Light(shot[KnobOnX, HintsRowY]), "the hints knob is not on the right");
        Assert.False(Light(shot[KnobOffX, HintsRowY]));
        // The gold title across the top.
        var gold = 0;
        for (var y = 50; y < 100; y += 2)
        {
            for (var x = 800; x < 1120; x += 2)
            {
                var (r, g, b, _) = shot[x, y];
                if (r > 220 && g > 190 && b < 170)
                {
                    gold++;
                }
            }
        }

        Assert.True(gold > 100, "no title: " + gold);
        var stored = Directory.EnumerateFiles(Path.Combine(_dir, "config"), "*.json", SearchOption.AllDirectories)
            .Select(File.ReadAllText).Single(text => text.Contains("orbis.settings."));
        Assert.Contains("\"orbis.settings.Hints\"", stored);

        Run("second",
            LobbyLoaded,
            SettingsButton,
            SettingsShown,
            "wait still @PreferencesPanel/ToggleHints/Knob",
            $"+0ms screenshot {after}",
            "+500ms quit");

        var again = PngImage.Load(after);
        Assert.True(Light(again[KnobOffX, HintsRowY]), "the hints knob is not on the left after the restart");
        Assert.False(Light(again[KnobOnX, HintsRowY]));
        Assert.Single(_server.Accounts.All);
    }
}
