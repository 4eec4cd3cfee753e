namespace E2E.Tests;

[Collection("desktop program")]
public class ProgramExitTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null,
    };

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var r = DesktopRunner.Run(["--help"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("--screenshot PATH", r.Stdout);
        Assert.Contains("--offscreen", r.Stdout);
    }

    [Fact]
    public void A_bad_option_exits_2_and_names_it()
    {
        var r = DesktopRunner.Run(["--frames", "many"]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("--frames", r.Stderr);
    }

    [Fact]
    public void A_broken_input_script_exits_2_and_names_the_line()
    {
        var script = Path.GetTempFileName();
        File.WriteAllLines(script, ["f1 click 10 10", "f2 wiggle"]);
        var r = DesktopRunner.Run(["--offscreen", "--script", script]);
        File.Delete(script);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("line 2: unknown command 'wiggle'", r.Stderr);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var r = DesktopRunner.Run(["--offscreen", "--frames", "3", "--screenshot", "/proc/no-such-dir/shot.png"]);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("/proc/no-such-dir/shot.png", r.Stderr);
    }

    [Theory]
    [InlineData("key Escape", null)]
    [InlineData("key Escape", "400")]
    [InlineData("close", "400")]
    [InlineData("quit", "400")]
    public void The_screenshot_is_saved_however_the_run_ends(string ending, string? frames)
    {
        var dir = Directory.CreateTempSubdirectory("holdem-shot").FullName;
        try
        {
            var script = Path.Combine(dir, "script.txt");
            var shot = Path.Combine(dir, "last.png");
            File.WriteAllLines(script, ["f5 " + ending]);
            var args = new List<string> { "--demo", "--offscreen", "--script", script, "--screenshot", shot };
            if (frames != null) args.AddRange(["--frames", frames]);
            var r = DesktopRunner.Run(args);
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.True(File.Exists(shot), "no screenshot after '" + ending + "'\n" + r);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_it_refuses_to_run_invisibly_and_exits_3()
    {
        var r = DesktopRunner.Run(["--frames", "2"], environment: NoDisplay);
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("--offscreen", r.Stderr);
    }
}
