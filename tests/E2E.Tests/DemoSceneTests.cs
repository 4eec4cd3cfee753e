/*
 * Runs the demo scene of the desktop program in a child process and judges it by screenshots,
 * standard output and exit code. Each nested class inherits the shared helpers and calls one
 * scenario method. A scenario builds a script of frame-numbered steps, RunScript writes and runs
 * it, and the assertions read the output and the PNG files once the process has ended. Positions
 * come from DemoLayout as canvas offsets, so clicks and pixel probes follow the layout.
 */
using System.Numerics;
using Desktop.Demo;
using Engine;

namespace E2E.Tests;

/// <summary>The real program, driven by an input script, checked through its screenshots, its log and its exit code.</summary>
public abstract class DemoSceneTests : IDisposable
{
    // One class for each run, so that xunit runs them side by side: each has its own folder.
    public sealed class Clicks : DemoSceneTests
    {
        [Fact]
        public void Clicking_and_typing_show_in_the_window_and_the_program_exits_cleanly() => ClickAndType();
    }

    public sealed class NarrowWindow : DemoSceneTests
    {
        [Fact]
        public void Offscreen_a_narrow_window_letterboxes_the_scene_clicks_land_in_it_and_escape_is_the_back_key() => Letterbox();
    }

    public sealed class Clipboard : DemoSceneTests
    {
        [Fact]
        public void Copy_and_paste_go_through_the_system_clipboard() => CopyAndPaste();
    }

    private const int Width = 1280, Height = 720;
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-e2e").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int X, int Y) At(Vector2 offset, int w = Width, int h = Height) => DemoLayout.ToWindow(offset, w, h);

    /// <summary>
    /// The budget of 400 frames ends a run whose script does not quit. With xvfb the program gets
    /// no --offscreen and opens its window on the virtual X screen. Preferences land in the test's
    /// own folder.
    /// </summary>
    private RunResult RunScript(bool xvfb, string[] script, params string[] extra)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(path, script);
        var args = new List<string> { "--demo", "--script", path, "--width", Width.ToString(), "--height", Height.ToString(), "--frames", "400" };
        if (!xvfb) args.Add("--offscreen");
        args.AddRange(extra);
        return DesktopRunner.Run(args, xvfb, new Dictionary<string, string?> { ["HOLDEM_CONFIG_DIR"] = _dir });
    }

    /// <summary>
    /// The channels of the expected colour are floats from 0 to 1 and are scaled to bytes, so 0.5
    /// becomes 128. The tolerance applies to each channel alone, and alpha is not compared.
    /// </summary>
    private static void AssertColor(Color expected, (byte R, byte G, byte B, byte A) actual, int tolerance, string what)
    {
        int e(float c) => (int)MathF.Round(c * 255);
        bool close = Math.Abs(e(expected.R) - actual.R) <= tolerance && Math.Abs(e(expected.G) - actual.G) <= tolerance
            && Math.Abs(e(expected.B) - actual.B) <= tolerance;
        Assert.True(close, $"{what}: expected {expected} but the pixel is {actual}");
    }

    /// <summary>Bright pixels (text) inside a canvas rectangle given by its centre offset and size.</summary>
    private static int BrightPixels(PngImage img, Vector2 centre, Vector2 size)
    {
        // Sizes are in units of a canvas 1080 high: for a picture 720 high the scale is 2/3, and a
        // width of 300 gives hw = 100, so 200 columns are scanned.
        float s = img.Height / 1080f;
        var (cx, cy) = At(centre, img.Width, img.Height);
        int hw = (int)(size.X * s / 2), hh = (int)(size.Y * s / 2), n = 0;
        for (int y = cy - hh; y < cy + hh; y++)
            for (int x = cx - hw; x < cx + hw; x++)
            {
                var p = img[x, y];
                if (p.R > 200 && p.G > 200 && p.B > 200) n++;
            }
        return n;
    }

    private void ClickAndType()
    {
        var deal = At(DemoLayout.DealButton);
        var name = At(DemoLayout.NameField);
        string before = Path.Combine(_dir, "before.png"), after = Path.Combine(_dir, "after.png");
        var xvfb = DesktopRunner.XvfbAvailable;
        var r = RunScript(xvfb,
        [
            $"f4 screenshot {before}",
            $"f8 click {deal.X} {deal.Y}",
            $"f12 click {name.X} {name.Y}",
            "f16 text Grüße ♠ Ωμέγα",
            "f20 key Backspace",
            $"f40 screenshot {after}",
            "f42 quit",
        ], "--frame-report");

        Assert.True(r.ExitCode == 0, r.ToString());
        // a real X window under Xvfb where it exists, SDL's offscreen surface otherwise
        Assert.Contains(xvfb ? "video-driver x11" : "video-driver offscreen", r.Stdout);
        Assert.Contains("demo: deal clicked 1", r.Stdout);
        // Backspace must take just the last letter, α. The line end is part of the check, because
        // the name without it is also the start of the uncorrected one.
        Assert.Contains("demo: name Grüße ♠ Ωμέγ" + Environment.NewLine, r.Stdout);

        var first = PngImage.Load(before);
        var last = PngImage.Load(after);
        Assert.Equal((Width, Height), (last.Width, last.Height));

        // the scene is drawn: room, felt, the idle swatch; no greeting yet
        AssertColor(DemoLayout.Room, first[At(DemoLayout.RoomProbe).X, At(DemoLayout.RoomProbe).Y], 4, "room");
        var felt = first[At(DemoLayout.FeltProbe).X, At(DemoLayout.FeltProbe).Y];
        Assert.True(felt.G > felt.R + 50 && felt.G > felt.B + 20, $"felt is green, got {felt}");
        AssertColor(DemoLayout.SwatchIdle, first[At(DemoLayout.StatusSwatch).X, At(DemoLayout.StatusSwatch).Y], 3, "idle swatch");
        // Zero here gives the later count its meaning: those bright pixels come from the typed
        // greeting, not from the background.
        Assert.Equal(0, BrightPixels(first, DemoLayout.Greeting, DemoLayout.GreetingSize));

        // after the click the swatch is gold; after typing the greeting shows text
        AssertColor(DemoLayout.SwatchClicked, last[At(DemoLayout.StatusSwatch).X, At(DemoLayout.StatusSwatch).Y], 3, "clicked swatch");
        Assert.True(BrightPixels(last, DemoLayout.Greeting, DemoLayout.GreetingSize) > 200, "the greeting is drawn");
    }

    private void Letterbox()
    {
        string shot = Path.Combine(_dir, "square.png");
        // an 800x800 window shows the 16:9 scene in an 800x450 band from y = 175
        var deal = DemoLayout.ToWindow(DemoLayout.DealButton, 800, 450);
        // A width of 800 gives a scene height of 800 * 9 / 16 = 450 and bars of (800 - 450) / 2 =
        // 175, which is added to each y from the 800x450 layout. The script has no quit step, so
        // Escape has to end the run.
        var r = RunScript(false,
        [
            "f2 resize 800 800",
            $"f6 click {deal.X} {deal.Y + 175}",
            $"f10 screenshot {shot}",
            "f12 key Escape",
        ], "--frame-report");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("demo: deal clicked 1", r.Stdout);
        Assert.Contains("demo: back", r.Stdout);
        // Escape ended the run long before the 400-frame budget
        var frames = int.Parse(r.Stdout.Split('\n').First(l => l.StartsWith("frames ")).Split(' ')[1]);
        // Escape comes at frame 12, so a lower count would mean an early exit; the upper bound
        // leaves some frames for the shutdown.
        Assert.InRange(frames, 12, 40);

        var img = PngImage.Load(shot);
        Assert.Equal((800, 800), (img.Width, img.Height));
        // The band covers y 175 to 624, so the probes at 80 and 720 lie inside the bars, which
        // must be pure black.
        AssertColor(Color.Black, img[400, 80], 0, "bar above");
        AssertColor(Color.Black, img[400, 720], 0, "bar below");
        var swatch = DemoLayout.ToWindow(DemoLayout.StatusSwatch, 800, 450);
        AssertColor(DemoLayout.SwatchClicked, img[swatch.X, swatch.Y + 175], 3, "swatch in the band");
    }

    private void CopyAndPaste()
    {
        var name = At(DemoLayout.NameField);
        // End drops the selection made by ctrl+a and puts the cursor behind the text. Without it
        // the paste would replace the selected abc and leave abc, not abcabc.
        var r = RunScript(DesktopRunner.XvfbAvailable,
        [
            $"f4 click {name.X} {name.Y}",
            "f8 text abc",
            "f10 key ctrl+a",
            "f12 key ctrl+c",
            "f14 key End",
            "f16 key ctrl+v",
            "f20 quit",
        ]);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("demo: name abcabc", r.Stdout);
    }
}
