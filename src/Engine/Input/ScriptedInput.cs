using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>One timed step of a script: an input event, or a command for the host program (e.g. "screenshot a").</summary>
public readonly record struct ScriptedStep(double Time, InputEvent? Event, string? Command);

/// <summary>
/// Input from a list of timed events, for end-to-end runs. Times are seconds of real time since the host started.
/// Text form, one step per line ('#' starts a comment line):
/// <code>
/// 0.5  move 100 200          pointer position (window pixels, bottom-left origin unless "origin top-left")
/// 1.0  click 960 540         down and up at the same point (optional button: left, right, middle)
/// +0.2 down 10 10 / up 10 10 "+t" is relative to the previous step
/// 2.0  scroll 500 500 0 -1   position then wheel delta
/// 2.5  key Escape            press and release; also keydown / keyup
/// 3.0  text hello world      typed characters (rest of the line)
/// 4.0  screenshot lobby      any other verb is handed to <see cref="Command"/> with the rest of the line
/// origin top-left            following coordinates have their origin at the top-left (y flipped by screen height)
/// </code>
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly ScriptedStep[] _steps;
    private int _next;

    public ScriptedInput(IEnumerable<ScriptedStep> steps) => _steps = steps.OrderBy(s => s.Time).ToArray();

    /// <summary>Raised on the main thread for each command step when it is due.</summary>
    public event Action<string>? Command;

    public bool IsFinished => _next >= _steps.Length;

    public IReadOnlyList<ScriptedStep> Steps => _steps;

    public static ScriptedInput FromFile(string path, ScreenInfo? screen = null) => Parse(File.ReadAllText(path), screen);

    /// <summary>Parses the text form; throws <see cref="FormatException"/> naming the bad line.</summary>
    public static ScriptedInput Parse(string script, ScreenInfo? screen = null)
    {
        var steps = new List<ScriptedStep>();
        var previous = 0.0;
        var topLeft = false;
        var lineNo = 0;
        foreach (var raw in script.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line.Equals("origin top-left", StringComparison.OrdinalIgnoreCase)) { topLeft = true; continue; }
            if (line.Equals("origin bottom-left", StringComparison.OrdinalIgnoreCase)) { topLeft = false; continue; }
            try
            {
                var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2) throw new FormatException("expected '<time> <verb> ...'");
                var relative = parts[0].StartsWith('+');
                var t = double.Parse(relative ? parts[0][1..] : parts[0], NumberStyles.Float, CultureInfo.InvariantCulture);
                var time = relative ? previous + t : t;
                previous = time;
                var verb = parts[1].ToLowerInvariant();
                var rest = parts.Length > 2 ? parts[2] : string.Empty;
                foreach (var e in ParseVerb(verb, rest, topLeft, screen))
                    steps.Add(new ScriptedStep(time, e, null));
                if (!IsInputVerb(verb)) steps.Add(new ScriptedStep(time, null, (verb + " " + rest).Trim()));
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                throw new FormatException($"Input script line {lineNo}: {e.Message}: '{line}'", e);
            }
        }
        return new ScriptedInput(steps);
    }

    public void Pump(InputState input, GameTime time)
    {
        var now = time.RealtimeSinceStartupAsDouble;
        while (_next < _steps.Length && _steps[_next].Time <= now)
        {
            var step = _steps[_next++];
            if (step.Event is { } e) input.Enqueue(e);
            else if (step.Command is { } c) Command?.Invoke(c);
        }
    }

    private static bool IsInputVerb(string verb) =>
        verb is "move" or "down" or "up" or "click" or "scroll" or "key" or "keydown" or "keyup" or "text";

    private static IEnumerable<InputEvent> ParseVerb(string verb, string rest, bool topLeft, ScreenInfo? screen)
    {
        var args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "move":
                return [InputEvent.Move(Point(args, topLeft, screen))];
            case "down":
                return [InputEvent.Down(Point(args, topLeft, screen), Button(args))];
            case "up":
                return [InputEvent.Up(Point(args, topLeft, screen), Button(args))];
            case "click":
            {
                var p = Point(args, topLeft, screen);
                var b = Button(args);
                return [InputEvent.Move(p), InputEvent.Down(p, b), InputEvent.Up(p, b)];
            }
            case "scroll":
                if (args.Length < 4) throw new FormatException("scroll needs x y dx dy");
                return [InputEvent.Scrolled(Point(args, topLeft, screen), new Vector2(Num(args[2]), Num(args[3])))];
            case "key":
                return [InputEvent.KeyPressed(KeyOf(args)), InputEvent.KeyReleased(KeyOf(args))];
            case "keydown":
                return [InputEvent.KeyPressed(KeyOf(args))];
            case "keyup":
                return [InputEvent.KeyReleased(KeyOf(args))];
            case "text":
                return [InputEvent.Typed(rest)];
            default:
                return [];
        }
    }

    private static Vector2 Point(string[] args, bool topLeft, ScreenInfo? screen)
    {
        if (args.Length < 2) throw new FormatException("expected x y");
        var x = Num(args[0]);
        var y = Num(args[1]);
        if (topLeft)
        {
            if (screen is null) throw new FormatException("'origin top-left' needs the screen size");
            y = screen.Height - y;
        }
        return new Vector2(x, y);
    }

    private static PointerButton Button(string[] args) =>
        args.Length < 3 ? PointerButton.Left : Enum.Parse<PointerButton>(args[2], ignoreCase: true);

    private static Key KeyOf(string[] args)
    {
        if (args.Length < 1 || !Enum.TryParse<Key>(args[0], ignoreCase: true, out var k) || k == Key.None)
            throw new FormatException("unknown key");
        return k;
    }

    private static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
