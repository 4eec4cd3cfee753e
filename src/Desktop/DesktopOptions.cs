/*
 * Turns the command line into one immutable options record, or into the message for the first
 * mistake found. A single table of options drives both the help text and the parser: each argument
 * is looked up there, takes a value if its row names one, and is then applied by a switch. Adding
 * an option therefore takes a row and a case; a row without a case would be accepted and do
 * nothing. Options are applied from left to right, so when one is repeated the last value wins.
 */
using System.Globalization;
using System.Text;
using Engine.MonoGame;

namespace Desktop;

/// <summary>The program's command line, parsed.</summary>
public sealed record DesktopOptions
{
    public WindowOptions Window { get; init; } = new();

    /// <summary>Extra elements added to the demonstration scene (load measurement).</summary>
    public int DemoElements { get; init; }

    /// <summary>Run the stand-in game server in this process and play against it.</summary>
    public bool LocalServer { get; init; }

    /// <summary>Show the engine's demonstration scene instead of the client.</summary>
    public bool Demo { get; init; }

    /// <summary>A club invite link to open, as a dynamic link delivers one on a phone.</summary>
    public string? Link { get; init; }

    public bool Help { get; init; }
}

/// <summary>The outcome of parsing: options, or an error message for exit code 2.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Parsing fills exactly one of the two members, so when this is false Error holds the message.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>A small parser: <c>--name value</c> or <c>--name=value</c>, flags without values.</summary>
public static class OptionParser
{
    /// <summary>
    /// A null Value marks a flag; otherwise it is the placeholder shown in the help and in the
    /// missing-value error, not a default.
    /// </summary>
    private sealed record Spec(string Name, string? Value, string Help);

    /// <summary>
    /// The help lists the rows in this order, and names are matched exactly, case included.
    /// </summary>
    private static readonly Spec[] Specs =
    {
        new("--offscreen", null, "render with no window (SDL's offscreen driver); needed where there is no display"),
        new("--screenshot", "PATH", "save a PNG of the last frame (with --frames: of frame N)"),
        new("--frames", "N", "run N frames, then quit"),
        new("--script", "FILE", "play timed input from FILE (click X Y, click @Element/Path, wait log TEXT, text, key, screenshot, quit, ...)"),
        new("--no-audio", null, "no sound device; audio is silent"),
        new("--width", "PIXELS", $"window width (default {WindowOptions.DefaultWidth})"),
        new("--height", "PIXELS", $"window height (default {WindowOptions.DefaultHeight})"),
        new("--fps-cap", "N", $"at most N frames per second, 0 for no cap (default: the display's refresh rate, {WindowOptions.FallbackFpsCap} without vsync)"),
        new("--no-vsync", null, "do not wait for vertical sync"),
        new("--frame-report", null, "print start-up time and frame times on exit"),
        new("--full-redraw", null, "draw every frame whole (by default only what a frame changes is drawn again)"),
        new("--font", "PATH", $"font file to use (also the {FontLocator.EnvironmentVariable} environment variable)"),
        new("--demo-elements", "N", "add N extra elements to the demonstration scene"),
        new("--local-server", null, "run the stand-in game server in this process and play against it"),
        new("--demo", null, "show the engine's demonstration scene instead of the client"),
        new("--link", "URL", "open a club invite link (an http or https address)"),
        new("--help", null, "show this help"),
    };

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: HoldemDesktop [options]");
        sb.AppendLine();
        foreach (var s in Specs)
        {
            var left = s.Value == null ? s.Name : $"{s.Name} {s.Value}";
            // The left column is padded to 24 characters but not cut, so a longer name would push
            // its help text out of line.
            sb.AppendLine($"  {left,-24} {s.Help}");
        }
        sb.AppendLine();
        // These codes are written out by hand and must be kept equal to the constants in
        // ExitCodes.
        sb.AppendLine("Exit codes: 0 normal, 1 failure, 2 bad options, 3 no display.");
        return sb.ToString();
    }

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // Window settings gather in a record of their own and join the other options only at the
        // return, after the last argument.
        var w = new WindowOptions();
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so a value may contain more of them: "--width=800" gives
            // "--width" and "800". With eq > 2 at least one character must follow the dashes, so
            // "--=x" stays whole and is reported as unknown.
            if (arg.StartsWith("--") && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (name == "-h") name = "--help";
            var spec = Array.Find(Specs, s => s.Name == name);
            if (spec == null)
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");

            string? value = null;
            if (spec.Value != null)
            {
                // An inline value comes first, even an empty one: "--width=" fails instead of
                // taking the next argument. Without one, the next argument is consumed whatever it
                // looks like, so "--font --demo" reads "--demo" as the path and does not set the
                // flag.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                if (string.IsNullOrEmpty(value)) return Fail($"{name} needs a value ({spec.Value})");
            }
            else if (inline != null)
            {
                // The test is against null, not empty, so "--demo=" is refused just as "--demo=1"
                // is.
                return Fail($"{name} takes no value");
            }

            switch (name)
            {
                case "--offscreen": w = w with { Offscreen = true }; break;
                case "--screenshot": w = w with { ScreenshotPath = value }; break;
                case "--frames":
                    if (!TryInt(value!, 1, 10_000_000, out var frames)) return Fail("--frames needs a whole number of at least 1");
                    w = w with { Frames = frames };
                    break;
                case "--script":
                    // Only existence is checked here, and a folder does not count as a file; a
                    // script that cannot be understood surfaces later as a ScriptFormatException,
                    // handled in Main.
                    if (!File.Exists(value)) return Fail($"--script: file not found: {value}");
                    w = w with { ScriptPath = value };
                    break;
                case "--no-audio": w = w with { NoAudio = true }; break;
                case "--width":
                    if (!TryInt(value!, 160, 16384, out var width)) return Fail("--width needs a whole number from 160 to 16384");
                    w = w with { Width = width };
                    break;
                case "--height":
                    if (!TryInt(value!, 90, 16384, out var height)) return Fail("--height needs a whole number from 90 to 16384");
                    w = w with { Height = height };
                    break;
                case "--fps-cap":
                    if (!TryInt(value!, 0, 1000, out var cap)) return Fail("--fps-cap needs a whole number from 0 to 1000");
                    w = w with { FpsCap = cap };
                    break;
                case "--no-vsync": w = w with { VSync = false }; break;
                case "--frame-report": w = w with { FrameReport = true }; break;
                case "--full-redraw": w = w with { RedrawChangesOnly = false }; break;
                case "--font": w = w with { FontPath = value }; break;
                case "--demo-elements":
                    if (!TryInt(value!, 0, 100_000, out var n)) return Fail("--demo-elements needs a whole number from 0 to 100000");
                    o = o with { DemoElements = n };
                    break;
                case "--local-server": o = o with { LocalServer = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--link":
                    // Uri gives the scheme in lower case, so "HTTPS" passes too. The link is
                    // stored as typed, not in the form Uri normalises it to.
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttps && link.Scheme != Uri.UriSchemeHttp))
                        return Fail("--link needs an http or https address");
                    o = o with { Link = value };
                    break;
                // Parsing goes on after this, so a mistake in a later argument still yields an
                // error instead of the help.
                case "--help": o = o with { Help = true }; break;
            }
        }
        return new ParseResult(o with { Window = w }, null);
    }

    /// <summary>
    /// NumberStyles.None admits digits alone: "+5", "-1", " 5" and "1,000" all fail, as does a
    /// number too large for an int. Both bounds are inclusive.
    /// </summary>
    private static bool TryInt(string s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    private static ParseResult Fail(string message) => new(null, message);
}
