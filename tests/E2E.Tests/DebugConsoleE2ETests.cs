/*
 * Draws a circle with a scripted mouse drag in the offscreen desktop program and checks from two
 * screenshots that a dark panel then covers the lobby. The test writes the script, lets
 * DesktopRunner run it to the end, and compares the mean brightness before and after. Script,
 * screenshots and the program's preferences share one temporary folder, deleted when the test is
 * disposed.
 */
using System.Globalization;

namespace E2E.Tests;

/// <summary>The loop gesture drawn with the mouse over the lobby opens the debug log console in the real window.</summary>
public sealed class DebugConsoleE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-console-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Mean of R+G+B, so 0 to 765, over every eighth pixel in both directions: a 1920x1080 picture
    /// gives 240 x 135 = 32400 samples.
    /// </summary>
    private static double Brightness(PngImage image)
    {
        double sum = 0;
        int n = 0;
        for (var y = 0; y < image.Height; y += 8)
        {
            for (var x = 0; x < image.Width; x += 8)
            {
                var (r, g, b, _) = image[x, y];
                sum += r + g + b;
                n++;
            }
        }

        return sum / n;
    }

    [Fact]
    public void A_closed_loop_drawn_with_the_mouse_opens_the_console_over_the_lobby()
    {
        var lobby = Path.Combine(_dir, "lobby.png");
        var console = Path.Combine(_dir, "console.png");
        // The gesture counts from the lobby's load, however long the start took.
        var script = new List<string> { "wait log " + Desktop.ClientStartup.LobbyLoadedLine, "wait still @Header/Chips", $"+0ms screenshot {lobby}" };
        const int steps = 48;
        // i runs from 0 to 52, since 48 * 1.1 = 52.8: the path passes its start by 4 steps of 7.5
        // degrees, so the loop overlaps itself by 30 degrees and is sure to close.
        for (var i = 0; i <= steps * 1.1; i++)
        {
            double a = 2 * Math.PI * i / steps;
            var x = (int)(960 + 320 * Math.Cos(a));
            var y = (int)(560 + 320 * Math.Sin(a));
            script.Add((i == 0 ? "+1000ms" : "+30ms") + $" move {x} {y}");
            if (i == 0)
            {
                script.Add($"+0ms down {x} {y}");
            }
        }

        script.Add("+640ms up 960 560");
        script.Add("wait still @ConsolePanel/ConsoleClose");
        script.Add($"+0ms screenshot {console}");
        script.Add("+500ms quit");
        var scriptPath = Path.Combine(_dir, "loop.script");
        File.WriteAllLines(scriptPath, script);

        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--script", scriptPath, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?> { ["HOLDEM_CONFIG_DIR"] = _dir });

        Assert.True(result.ExitCode == 0, result.ToString());
        // The console is a dark overlay over everything, with the log lines on it.
        var before = Brightness(PngImage.Load(lobby));
        var after = Brightness(PngImage.Load(console));
        Assert.True(after < before * 0.5, $"no console: brightness {before:F0} -> {after:F0}");
    }
}
