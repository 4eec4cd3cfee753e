using System.Globalization;
using Desktop;
using TexasHoldem.UI.Ftue.Flow;

namespace E2E.Tests;

/// <summary>
/// The press that answers the welcome question is not also the tap the next lesson waits for: the lesson after the
/// answer stays up until the player taps again (a new player's "I know how to play", and "I'd like to learn" in a
/// replay from the settings, where no server report stands between the answer and the lesson).
/// </summary>
public abstract class TutorialAnswerE2ETests : IDisposable
{
    // One class for each answer, so that xunit runs them side by side: each has its own folder.
    public sealed class Know : TutorialAnswerE2ETests
    {
        [Theory]
        [MemberData(nameof(Answers), "know", MemberType = typeof(TutorialAnswerE2ETests))]
        public void The_lesson_after_the_answer_waits_for_a_tap_of_its_own(string name, bool tutorialDone, string[] open, string answer) =>
            LessonAfterTheAnswer(name, tutorialDone, open, answer);
    }

    public sealed class LearnReplay : TutorialAnswerE2ETests
    {
        [Theory]
        [MemberData(nameof(Answers), "learn-replay", MemberType = typeof(TutorialAnswerE2ETests))]
        public void The_lesson_after_the_answer_waits_for_a_tap_of_its_own(string name, bool tutorialDone, string[] open, string answer) =>
            LessonAfterTheAnswer(name, tutorialDone, open, answer);
    }

    private const string TapLine = BaseFtueStep.WaitsForTapLine;

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-tutorial-answer-").FullName;

    public static IEnumerable<object[]> Answers(string name) => AllAnswers().Where(row => (string)row[0] == name);

    private static TheoryData<string, bool, string[], string> AllAnswers() => new()
    {
        {
            "know", false, ["wait log " + ClientStartup.ScreenShownLine + "FTUE"], "@PositiveButton"
        },
        {
            "learn-replay", true, [
                "wait log " + ClientStartup.LobbyLoadedLine,
                "+1000ms click @Header/SettingsButton",
                "wait log " + ClientStartup.ScreenShownLine + "Settings",
                "+1000ms click @PlayTutorial",
                "wait log " + ClientStartup.ScreenShownLine + "FTUE",
            ], "@NegativeButton"
        },
    };

    private void LessonAfterTheAnswer(string name, bool tutorialDone, string[] open, string answer)
    {
        var next = answer == "@PositiveButton" ? nameof(RapidFlowStep0) : nameof(ClassicFlowStep1);
        var shot = Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, name + ".script");
        File.WriteAllLines(script,
        [
            .. open,
            "wait log " + TapLine + nameof(SplashFlowStep0),
            "+0ms click 1700 900",
            "click " + answer,
            "wait log " + TapLine + next,
            // The lesson's pop-up scales in; nobody taps.
            "wait still @PokerGuide/ShortPopup|@PokerGuide/LongPopup",
            "+0ms screenshot " + shot,
            "+200ms quit",
        ]);
        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "1000000", "--script", script, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = Path.Combine(_dir, name, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_dir, name, "data"),
                [ClientStartup.TutorialDoneVariable] = tutorialDone ? "1" : null,
                [ClientStartup.OfferPopUpVariable] = "0",
            });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("no log line with", result.Stdout + result.Stderr);
        Assert.DoesNotContain("no element to click", result.Stdout + result.Stderr);
        Assert.Contains(FtueFlowController.StepCompletedLine + nameof(SplashFlowStep0), result.Stdout);
        Assert.DoesNotContain(FtueFlowController.StepCompletedLine + next, result.Stdout);
        // The lesson's speech box is up, its text light on the box.
        var image = PngImage.Load(shot);
        Assert.True(image.Count(600, 20, 1540, 800, (r, g, b) => r > 200 && g > 200 && b > 200) > 300,
            "no lesson text: " + image.Count(0, 0, 1920, 1080, (r, g, b) => r > 200 && g > 200 && b > 200).ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
