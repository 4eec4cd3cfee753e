using StandInServer;
using TexasHoldem.UI.Ftue.Hint;

namespace E2E.Tests;

/// <summary>The real program shows contextual hints to a returning player: one in the lobby, one at the table.</summary>
public abstract class HintsE2ETests : IDisposable
{
    // One class for each run, so that xunit runs them side by side: each has its own folder.
    public sealed class AvatarHint : HintsE2ETests
    {
        [Fact]
        public Task A_player_who_has_not_changed_his_avatar_for_a_month_is_told_so_on_his_profile_and_asked_about_hints_back_in_the_lobby() => AvatarHintThenHintsQuestion();
    }

    public sealed class RaiseHint : HintsE2ETests
    {
        [Fact]
        public Task Strong_pre_flop_cards_at_the_table_bring_the_raise_hint() => RaiseHintOnStrongCards();
    }

    private const string Fold = "click @ActionBar/Fold";

    // The bubble, popped in and standing still.
    private const string Bubble = "wait still @HintBox/Hint";

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-hints-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private async Task AvatarHintThenHintsQuestion()
    {
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        await using var server = await Server();
        // A returning player (Facebook once linked, so no reminder) whose avatar was last changed long ago.
        var config = Config("{\"CustomAvatarLobbyHint\": \"{\\\"lastTimeAvatarChanged\\\":0}\"}", "{\"hasLoggedInFBBefore\": 1}");
        var script = Path.Combine(_dir, "lobby.script");
        File.WriteAllLines(script,
        [
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            "click @Header/ProfileButton",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "Profile",
            "wait log " + HintController.HintShownLine + CustomAvatarLobbyHint.Content,
            Bubble,
            "+0ms screenshot " + Shot("avatar-hint"),
            // The hint goes; the question about hints, asked a moment later, waits for the lobby.
            "wait log " + HintController.HintHiddenLine,
            "wait log " + HintController.HintQuestionWaitsLine,
            "click @ProfileScreen/TitleBar/Back",
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine,
            "wait log " + HintController.HintQuestionLine,
            "wait still @PokerGuide/PositiveButton",
            "+0ms screenshot " + Shot("question"),
            "+200ms quit",
        ]);

        var result = Run(server, config, script);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(CreamPixels(PngImage.Load(Shot("avatar-hint"))) > 40000, "no hint bubble on the profile");
        Assert.True(CreamPixels(PngImage.Load(Shot("question"))) < 20000, "the hint bubble is still shown");
        var saved = File.ReadAllText(Path.Combine(config, "preferences.json"));
        Assert.Contains("\"Hint-Lobby-CustomAvatar\": 2", saved);
        Assert.Contains("\"Hints-FirstHintShown\": 1", saved);
    }

    private async Task RaiseHintOnStrongCards()
    {
        await using var server = await Server();
        // Aces at every hand: the first turn of the player's first hand is pre-flop with strong cards.
        var tables = StandInServer.Tables.TableWorld.Of(server);
        tables.PlayerPocket = ["As", "Ad"];
        tables.Timing = new StandInServer.Tables.TableTiming { ThinkMin = TimeSpan.Zero, ThinkMax = TimeSpan.FromMilliseconds(200) };
        var config = Config("{}", "{\"hasLoggedInFBBefore\": 1, \"Hints-FirstHintShown\": 1}");
        var shot = Path.Combine(_dir, "hint.png");
        var file = Path.Combine(_dir, "table.script");
        File.WriteAllLines(file,
        [
            "wait log " + Desktop.ClientStartup.LobbyLoadedLine, "click @Tile_Classic/Face", "click @Tile_Classic/Options/Play",
            "wait log " + TexasHoldem.Managers.GameManager.TableShownLine,
            "wait log " + TexasHoldem.UI.GameScreen.MyTurnLine,
            "wait log " + HintController.HintShownLine + HandStrengthInGameHint.Content,
            Bubble,
            "+0ms screenshot " + shot,
            // The fold's touch hides the bubble.
            Fold,
            "wait log " + HintController.HintHiddenLine,
            "+0ms quit",
        ]);
        var result = Run(server, config, file);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(CreamPixels(PngImage.Load(shot)) > 40000, "no raise hint at a pre-flop turn with aces");
        var saved = File.ReadAllText(Path.Combine(config, "preferences.json"));
        Assert.Contains("\"Hint-InGame-HandStrength\": 2", saved);
    }

    // A server of the test's own, so that the program keeps its preference file as a returning player's device does.
    private static Task<StandInGameServer> Server() => StandInGameServer.StartAsync(
        new StandInOptions { Port = 0, Seed = 7, ServerKey = "e2e-key", SamplePlayers = true, NewPlayersFinishedTutorial = true });

    private static RunResult Run(StandInGameServer server, string config, string script)
    {
        using var program = DesktopRunner.Start(
            ["--offscreen", "--no-audio", "--frames", "10000000", "--script", script, "--width", "1920", "--height", "1080"],
            environment: DesktopRunner.StandInEnvironment(server, config));
        return program.WaitForExit(TimeSpan.FromMinutes(3));
    }

    private string Config(string strings, string ints)
    {
        var config = Directory.CreateDirectory(Path.Combine(_dir, "config")).FullName;
        File.WriteAllText(Path.Combine(config, "preferences.json"),
            "{\"version\": 1, \"strings\": " + strings + ", \"ints\": " + ints + ", \"floats\": {}}");
        return config;
    }

    // The hint bubble's cream: light, warmer than the white of cards and text.
    private static int CreamPixels(PngImage image)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                if (r > 230 && g > 215 && b > 170 && r - b is >= 14 and <= 70)
                {
                    count++;
                }
            }
        }

        return count * 4;
    }
}
