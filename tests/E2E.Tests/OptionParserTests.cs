/*
 * Pins down the command line's contract through OptionParser.Parse, which reports problems in its
 * result: Ok tells success, Options holds the values and Error the message. The tests cover the
 * defaults, a full set of options, refused input and the usage text.
 */
using Desktop;

namespace E2E.Tests;

public class OptionParserTests
{
    [Fact]
    public void Defaults_open_a_1600_by_900_window_with_sound()
    {
        var r = OptionParser.Parse([]);
        Assert.True(r.Ok);
        var w = r.Options!.Window;
        Assert.Equal((1600, 900, false, false, null), (w.Width, w.Height, w.Offscreen, w.NoAudio, w.Frames));
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The temporary file is created on disk because the parser refuses a script path that does
        // not exist.
        var script = Path.GetTempFileName();
        // Mixes both spellings, a value after a space and a value after an equals sign. A cap of 0
        // is accepted for --fps-cap, whereas --frames=0 is refused.
        var r = OptionParser.Parse(["--offscreen", "--screenshot", "a.png", "--frames=12", "--script", script, "--no-audio",
            "--width", "1280", "--height", "720", "--fps-cap", "0", "--frame-report", "--font", "f.ttf", "--demo-elements", "300"]);
        Assert.True(r.Ok, r.Error);
        var w = r.Options!.Window;
        Assert.True(w.Offscreen && w.NoAudio && w.FrameReport);
        Assert.Equal(("a.png", 12, script, 1280, 720, 0, "f.ttf"), (w.ScreenshotPath, w.Frames, w.ScriptPath, w.Width, w.Height, w.FpsCap, w.FontPath));
        Assert.Equal(300, r.Options.DemoElements);
    }

    /// <summary>
    /// A value can be refused for its range as well as its form: 12 is a whole number but not an
    /// accepted width.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames=0", "--frames needs a whole number")]
    [InlineData("--frames=-3", "--frames needs a whole number")]
    [InlineData("--width=12", "--width needs a whole number")]
    [InlineData("--fps-cap=abc", "--fps-cap needs a whole number")]
    [InlineData("--offscreen=yes", "--offscreen takes no value")]
    [InlineData("--script=/nonexistent/script.txt", "--script: file not found")]
    public void Bad_options_are_reported(string arg, string message)
    {
        var r = OptionParser.Parse([arg]);
        Assert.False(r.Ok);
        // Only the start of the message is compared, so any text that follows it may change
        // freely.
        Assert.StartsWith(message, r.Error);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var usage = OptionParser.Usage();
        foreach (var name in new[] { "--offscreen", "--screenshot", "--frames", "--script", "--no-audio", "--width", "--height",
                     "--fps-cap", "--frame-report", "--font", "--help" })
            Assert.Contains(name, usage);
        Assert.True(OptionParser.Parse(["-h"]).Options!.Help);
    }
}
