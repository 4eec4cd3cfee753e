using System.Globalization;

namespace E2E.Tests;

/// <summary>A new player's first run: the welcome, and the Classic tutorial table played through to its showdown.</summary>
[LongRun]
public sealed class TutorialE2ETests : IDisposable
{
    private const int Width = 1920;
    private const int Height = 1080;
    // A tap away from every button (a lesson takes one outside the interface) once the lesson waits for it.
    private const string TapLine = TexasHoldem.UI.Ftue.Flow.BaseFtueStep.WaitsForTapLine;
    private static readonly string[] Tap = ["wait log " + TapLine, "+0ms click 1700 900"];
    private static readonly string[] Learn = ["click @NegativeButton"];
    private static readonly string[] Call = ["click @ActionBar/Call"];
    private static readonly string[] Check = ["click @ActionBar/Check"];
    private static readonly string[] Raise = ["click @ActionBar/Raise"];

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-tutorial-").FullName;

    private RunResult RunNewPlayer(IEnumerable<string> script)
    {
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(file, script);
        return DesktopRunner.Run(
            ["--offscreen", "--local-server", "--script", file,
             "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = Path.Combine(_dir, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
                ["HOLDEM_STANDIN_TUTORIAL_DONE"] = null,
            });
    }

    // Light pixels (text, cards) in a rectangle of the screenshot.
    private static int Light(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, (r, g, b) => r > 200 && g > 200 && b > 200);

    [Fact]
    public void A_first_run_with_a_fresh_data_directory_shows_the_welcome()
    {
        var shot = Path.Combine(_dir, "welcome.png");
        var result = RunNewPlayer(["wait log " + Desktop.ClientStartup.ScreenShownLine + "FTUE", "wait still @PokerGuide/LongPopup|PokerGuide/ShortPopup", "+0ms screenshot " + shot, "+500ms quit"]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var served = result.Stdout.Split('\n').Single(l => l.Contains(Desktop.ClientStartup.StandInSummaryLine));
        Assert.DoesNotContain("10005x", served);
        // The croupier's speech box, right of centre, carries the welcome text.
        Assert.True(Light(PngImage.Load(shot), 700, 400, 1420, 560) > 300, "no welcome text");
    }

    [Fact]
    public void A_scripted_run_through_the_Classic_tutorial_table_reaches_its_showdown()
    {
        var showdown = Path.Combine(_dir, "showdown.png");
        var won = Path.Combine(_dir, "won.png");
        // Each tap waits for its lesson to take it; each button click waits for its button.
        string[][] lessons =
        [
            Tap, Learn, Tap, Tap, Tap, Tap, Call, Tap, Tap, Tap, Tap, Tap, Check, Tap, Tap, Raise, Tap, Raise, Tap,
        ];
        var result = RunNewPlayer(
        [
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "FTUE",
            .. lessons.SelectMany(l => l),
            // The river's card turned and standing still.
            "wait still @Card4/Face", "+0ms screenshot " + showdown, "+7000ms screenshot " + won, "+500ms quit",
        ]);

        Assert.True(result.ExitCode == 0, result.ToString());
        // The welcome's two steps and the Classic lessons up to the showdown lesson were reported.
        Assert.Contains("10005x21", result.Stdout);
        // The five board cards and the revealed hands are face up at the showdown.
        Assert.True(Light(PngImage.Load(showdown), 660, 440, 1260, 600) > 2000, "no board at the showdown");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
