using Desktop;
using TexasHoldem.UI.Ftue.Flow;

namespace E2E.Tests;

/// <summary>
/// A new player's whole tutorial, from the welcome through the Classic and Rapid tables to the lobby tour's last
/// step, with a screenshot of every step. While a tour pop-up is up, a click on the lobby's CHALLENGES button under
/// it opens nothing.
/// </summary>
/// <remarks>
/// The walk is two runs side by side, split where the Rapid table begins (each takes a minute of the tutorial's own
/// pace): the player who would learn goes through the welcome and the Classic table on to the Rapid table's first
/// lesson; the player who knows how to play goes from the welcome to the Rapid table and through the tour.
/// </remarks>
[LongRun]
public abstract class TutorialWalkE2ETests : IDisposable
{
    public sealed class Learn : TutorialWalkE2ETests
    {
        [Fact]
        public void A_new_player_who_would_learn_goes_from_the_welcome_through_every_classic_step_to_the_rapid_table() =>
            Walk("learn", [.. Steps().TakeWhile(s => s.Step != nameof(RapidFlowStep0)), (nameof(RapidFlowStep0), [])]);
    }

    public sealed class Know : TutorialWalkE2ETests
    {
        [Fact]
        public void A_new_player_who_knows_how_to_play_goes_through_every_rapid_step_and_the_tour_and_the_lobby_stays_shut_under_its_pop_ups() =>
            Walk("know",
            [
                (nameof(SplashFlowStep0), Tap(nameof(SplashFlowStep0))),
                (nameof(SplashFlowStep1), Click("PositiveButton")),
                .. Steps().SkipWhile(s => s.Step != nameof(RapidFlowStep0)),
            ]);
    }

    // The lobby's CHALLENGES button at 1920x1080 (window pixels from the top left), clicked by place: by name the
    // script would wait for it to be uncovered.
    private const string ChallengesUnderPopup = "+300ms click 856 950";

    private string _dir = "";

    private static string[] Tap(string step) => ["wait log " + BaseFtueStep.WaitsForTapLine + step, "+0ms click 1700 900"];

    private static string[] Click(string path) => ["click @" + path];

    // Every step in its order, with what the player does there (nothing: the step completes itself).
    private static IEnumerable<(string Step, string[] Act)> Steps() =>
    [
        (nameof(SplashFlowStep0), Tap(nameof(SplashFlowStep0))),
        (nameof(SplashFlowStep1), Click("NegativeButton")),
        (nameof(ClassicFlowStep1), Tap(nameof(ClassicFlowStep1))),
        (nameof(ClassicFlowStep2), []),
        (nameof(ClassicFlowStep3), Tap(nameof(ClassicFlowStep3))),
        (nameof(ClassicFlowStep4), Tap(nameof(ClassicFlowStep4))),
        (nameof(ClassicFlowStep5), Tap(nameof(ClassicFlowStep5))),
        (nameof(ClassicFlowStep6), []),
        (nameof(ClassicFlowStep7), Click("ActionBar/Call")),
        (nameof(ClassicFlowStep8), Tap(nameof(ClassicFlowStep8))),
        (nameof(ClassicFlowStep9), Tap(nameof(ClassicFlowStep9))),
        (nameof(ClassicFlowStep10), Tap(nameof(ClassicFlowStep10))),
        (nameof(ClassicFlowStep11), Tap(nameof(ClassicFlowStep11))),
        (nameof(ClassicFlowStep11a), Tap(nameof(ClassicFlowStep11a))),
        (nameof(ClassicFlowStep11b), Click("ActionBar/Check")),
        (nameof(ClassicFlowStep12), Tap(nameof(ClassicFlowStep12))),
        (nameof(ClassicFlowStep12a), Tap(nameof(ClassicFlowStep12a))),
        (nameof(ClassicFlowStep13), Click("ActionBar/Raise")),
        (nameof(ClassicFlowStep14), Tap(nameof(ClassicFlowStep14))),
        (nameof(ClassicFlowStep14a), Click("ActionBar/Raise")),
        (nameof(ClassicFlowStep15), Tap(nameof(ClassicFlowStep15))),
        (nameof(ClassicFlowStep16), Tap(nameof(ClassicFlowStep16))),
        (nameof(RapidFlowStep0), Tap(nameof(RapidFlowStep0))),
        (nameof(RapidFlowStep1), Click("ActionBar/FastFold")),
        (nameof(RapidFlowStep2), []),
        (nameof(RapidFlowStep3), []),
        (nameof(RapidFlowStep4), Click("ActionBar/FastFold")),
        (nameof(RapidFlowStep5), Click("ActionBar/Check")),
        (nameof(RapidFlowStep6), Click("ActionBar/FastFold")),
        (nameof(RapidFlowStep7), Click("ActionBar/AllIn")),
        (nameof(RapidFlowStep8), Tap(nameof(RapidFlowStep8))),
        (nameof(MainMenuFlowStep0), [ChallengesUnderPopup, "click @nicknameInput", "+200ms text Tester", "click @doneButton"]),
        (nameof(MainMenuFlowStep3), [ChallengesUnderPopup, "click @collectButton"]),
        (nameof(MainMenuFlowStep1), [ChallengesUnderPopup, "click @MainMenuFlowStep1/closeButton"]),
        (nameof(MainMenuFlowStep2), [ChallengesUnderPopup, "click @MainMenuFlowStep2/closeButton"]),
        (nameof(MainMenuFlowStep4), Click("EntryBar/Challenges")),
        (nameof(MainMenuFlowStep5), []),
    ];

    private void Walk(string part, IReadOnlyList<(string Step, string[] Act)> steps)
    {
        _dir = Environment.GetEnvironmentVariable("HOLDEM_WALK_SHOTS") is { Length: > 0 } keep
            ? Directory.CreateDirectory(Path.Combine(keep, part)).FullName
            : Directory.CreateTempSubdirectory("holdem-tutorial-walk-" + part + "-").FullName;
        var lines = new List<string>();
        var i = 0;
        foreach (var (step, act) in steps)
        {
            // Each step's pop-up scales in (and a table deals) before the picture.
            lines.Add("wait log " + BaseFtueFlows.StepShownLine + step);
            lines.Add("+1200ms screenshot " + Path.Combine(_dir, $"{++i:00}-{step}.png"));
            lines.AddRange(act);
        }

        var tour = steps[^1].Step == nameof(MainMenuFlowStep5);
        if (tour) lines.Add("+2500ms screenshot " + Path.Combine(_dir, $"{++i:00}-tour-arrow-on-play.png"));
        lines.Add("+200ms quit");
        var script = Path.Combine(_dir, "walk.script");
        File.WriteAllLines(script, lines);
        // Half the tutorial takes a minute and more of its own pauses: a longer guard than a single screen's run.
        using var program = DesktopRunner.Start(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "10000000", "--script", script, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = Path.Combine(_dir, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
                [ClientStartup.TutorialDoneVariable] = null,
                [ClientStartup.OfferPopUpVariable] = "0",
            });
        var result = program.WaitForExit(TimeSpan.FromMinutes(8));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("no log line with", result.Stdout + result.Stderr);
        Assert.DoesNotContain("no element to click", result.Stdout + result.Stderr);
        var log = result.Stdout.Split('\n').ToList();
        var shown = steps.Select(s => log.FindIndex(l => l.EndsWith(BaseFtueFlows.StepShownLine + s.Step, StringComparison.Ordinal))).ToList();
        Assert.DoesNotContain(-1, shown);
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(i, Directory.GetFiles(_dir, "*.png").Length);
        if (!tour) return;
        // The challenges screen opened only from the tour's own step, never under a pop-up.
        var challenges = log.FindIndex(l => l.EndsWith(ClientStartup.ScreenShownLine + "Challenges", StringComparison.Ordinal));
        Assert.True(challenges > log.FindIndex(l => l.EndsWith(BaseFtueFlows.StepShownLine + nameof(MainMenuFlowStep4), StringComparison.Ordinal)),
            "the challenges screen opened under a tour pop-up");
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("HOLDEM_WALK_SHOTS") is not { Length: > 0 } && _dir.Length > 0)
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
