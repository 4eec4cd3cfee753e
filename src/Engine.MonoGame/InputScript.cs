using System.Globalization;

namespace Engine.MonoGame;

public enum ScriptAction { Event, Screenshot, Quit, Resize, Wait, ClickElement, Mark, WaitStill }

/// <summary>
/// One line of an input script. <see cref="AtFrame"/> or <see cref="AtMs"/> (time since the first frame, or since
/// the previous line came due when <see cref="Relative"/>) says when; <see cref="Event"/> is pushed into SDL's
/// queue then, or the step saves a screenshot or quits. A <see cref="ScriptAction.Wait"/> step comes due once the
/// program has logged a line containing <see cref="Path"/>; a <see cref="ScriptAction.ClickElement"/> step clicks the
/// element <see cref="Path"/> names once it is on screen; a <see cref="ScriptAction.WaitStill"/> step comes due once
/// that element stands still.
/// </summary>
public sealed record ScriptStep(int Line, int? AtFrame, double? AtMs, ScriptAction Action, RawEvent Event = default,
    string? Path = null)
{
    /// <summary>Frames to wait after the step came due (a click's release follows its press by one frame).</summary>
    public int DelayFrames { get; init; }

    /// <summary>The time counts from the moment the previous line came due, not from the first frame.</summary>
    public bool Relative { get; init; }

    /// <summary>The pointer event of a click on an element (found by path, not given in pixels).</summary>
    public bool ByElement { get; init; }

    /// <summary>Why an element click gave up (its element never became clickable).</summary>
    public string? Problem { get; init; }
}

public sealed class ScriptFormatException(string message) : Exception(message);

/// <summary>
/// Timed input for end-to-end runs, one step a line:
/// <code>
/// # comment
/// 500ms click 640 360        (press, release one frame later; window pixels)
/// f30 text Grüße ♠♥          (the rest of the line is typed)
/// 1.2s key Escape            (also keydown / keyup, ctrl+v style modifiers)
/// f40 screenshot out.png
/// f45 quit
/// +f1 mark                   (a full collection, the managed heap logged; the frame report's since-mark figures start)
/// wait log lobby shown       (holds every later line until the program logs a line containing the text)
/// wait still @Lobby/Banner  (holds every later line until the element stands still: see below)
/// +500ms click 640 360       (+: counted from when the line before came due; also +f30, +1.5s)
/// click @Lobby/Classic/Play (the visible element at that path in the element tree; no time: right after the line before)
/// </code>
/// An element path names elements from an ancestor down to the element, each name below the one before (not
/// necessarily its child); "A/B|C/D" clicks whichever of the two is there; "List/Row#2" the second of look-alikes. The click waits, holding later lines, until exactly one such element is visible, still
/// and not covered at its centre; if that does not happen within <see cref="ScriptPlayer.ElementWaitMs"/> the run
/// fails. "wait still @Path" waits in the same way and clicks nothing; what it waits for need not take the pointer
/// (one that does must not be covered), but must also keep its size and its fade for those frames, so a screenshot after it never catches a pop-in or a
/// fade half done.
/// A wait looks at the log in order: each wait takes the first matching line after the one the wait before took.
/// Other commands: move X Y, down X Y [button], up X Y [button], wheel DY [DX], resize W H, focus, blur, minimize,
/// restore, close.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptStep> Load(string path) => Parse(File.ReadAllLines(path));

    public static IReadOnlyList<ScriptStep> Parse(IEnumerable<string> lines)
    {
        var steps = new List<ScriptStep>();
        int lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var (when, rest) = SplitFirst(line);
            // An element click needs no time: it comes due with the line before and then waits for its element.
            if (when.Equals("click", StringComparison.OrdinalIgnoreCase) && rest.StartsWith('@'))
                (when, rest) = ("+0ms", line);
            if (when.Equals("wait", StringComparison.OrdinalIgnoreCase))
            {
                steps.Add(ParseWait(rest, lineNo));
                continue;
            }

            var (command, args) = SplitFirst(rest);
            if (command.Length == 0) throw Error(lineNo, "a command is missing after the time");
            var relative = when.StartsWith('+');
            ParseWhen(relative ? when[1..] : when, lineNo, out var frame, out var ms);
            steps.AddRange(ParseCommand(command.ToLowerInvariant(), args, lineNo, frame, ms)
                .Select(s => relative ? s with { Relative = true } : s));
        }
        return steps;
    }

    private static IEnumerable<ScriptStep> ParseCommand(string command, string args, int line, int? frame, double? ms)
    {
        ScriptStep Ev(RawEvent e, int? f = null) => new(line, f ?? frame, f != null ? null : ms, ScriptAction.Event, e);
        var a = args.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        switch (command)
        {
            case "move":
                yield return Ev(new RawEvent(RawEventKind.PointerMove, Int(a, 0, line), Int(a, 1, line)));
                break;
            case "down":
            case "up":
                yield return Ev(new RawEvent(command == "down" ? RawEventKind.PointerDown : RawEventKind.PointerUp,
                    Int(a, 0, line), Int(a, 1, line), a.Length > 2 ? Int(a, 2, line) : 1));
                break;
            case "click" when args.StartsWith('@'):
            {
                var path = ElementPath(args) ?? throw Error(line, $"'{args}' is not an element path (click @Parent/Child)");
                yield return new ScriptStep(line, frame, ms, ScriptAction.ClickElement, Path: path);
                break;
            }
            case "click":
            {
                int x = Int(a, 0, line), y = Int(a, 1, line);
                yield return Ev(new RawEvent(RawEventKind.PointerMove, x, y));
                yield return Ev(new RawEvent(RawEventKind.PointerDown, x, y, 1));
                // release on the following frame, as a hand would
                yield return new ScriptStep(line, frame, ms, ScriptAction.Event, new RawEvent(RawEventKind.PointerUp, x, y, 1))
                    { DelayFrames = 1 };
                break;
            }
            case "wheel":
                yield return Ev(new RawEvent(RawEventKind.Wheel, WheelY: Float(a, 0, line), WheelX: a.Length > 1 ? Float(a, 1, line) : 0));
                break;
            case "key":
            case "keydown":
            case "keyup":
            {
                if (a.Length != 1 || !SdlKeys.TryParse(a[0], out var code, out var mods))
                    throw Error(line, $"unknown key '{args}'");
                // modifiers are pressed as keys of their own, as a keyboard does
                var modKeys = ModifierKeys(mods);
                if (command != "keyup")
                {
                    foreach (var m in modKeys) yield return Ev(new RawEvent(RawEventKind.KeyDown, Code: m, Modifiers: mods));
                    yield return Ev(new RawEvent(RawEventKind.KeyDown, Code: code, Modifiers: mods));
                }
                if (command != "keydown")
                {
                    int delay = command == "key" ? 1 : 0;
                    yield return new ScriptStep(line, frame, ms, ScriptAction.Event, new RawEvent(RawEventKind.KeyUp, Code: code, Modifiers: mods))
                        { DelayFrames = delay };
                    foreach (var m in modKeys)
                        yield return new ScriptStep(line, frame, ms, ScriptAction.Event, new RawEvent(RawEventKind.KeyUp, Code: m))
                            { DelayFrames = delay };
                }
                break;
            }
            case "text":
                if (args.Length == 0) throw Error(line, "text needs something to type");
                yield return Ev(new RawEvent(RawEventKind.Text, Text: args));
                break;
            case "focus": yield return Ev(new RawEvent(RawEventKind.FocusGained)); break;
            case "blur": yield return Ev(new RawEvent(RawEventKind.FocusLost)); break;
            case "minimize": yield return Ev(new RawEvent(RawEventKind.Minimized)); break;
            case "restore": yield return Ev(new RawEvent(RawEventKind.Restored)); break;
            case "close": yield return Ev(new RawEvent(RawEventKind.CloseRequested)); break;
            case "screenshot":
                if (args.Length == 0) throw Error(line, "screenshot needs a file path");
                yield return new ScriptStep(line, frame, ms, ScriptAction.Screenshot, Path: args);
                break;
            case "quit":
                yield return new ScriptStep(line, frame, ms, ScriptAction.Quit);
                break;
            case "mark":
                yield return new ScriptStep(line, frame, ms, ScriptAction.Mark);
                break;
            case "resize":
            {
                int w = Int(a, 0, line), h = Int(a, 1, line);
                if (w < 160 || h < 90) throw Error(line, "resize needs at least 160 by 90 pixels");
                yield return new ScriptStep(line, frame, ms, ScriptAction.Resize, new RawEvent(RawEventKind.Resized, w, h));
                break;
            }
            default:
                throw Error(line, $"unknown command '{command}'");
        }
    }

    // "@A/B", "@A|@B" or "@A|B" (each choice may carry its own '@') to "A/B|..."; null for anything else.
    private static string? ElementPath(string text)
    {
        if (!text.StartsWith('@')) return null;
        var path = string.Join('|', text[1..].Split('|').Select(a => a.Trim() is ['@', .. var rest] ? rest : a.Trim()));
        return path.Split('|').Any(a => a.Split('/').Any(p => p.Trim().Length == 0 || p.Contains('@'))) ? null : path;
    }

    private static ScriptStep ParseWait(string rest, int line)
    {
        var (kind, text) = SplitFirst(rest);
        if (kind.Equals("still", StringComparison.OrdinalIgnoreCase))
        {
            var path = ElementPath(text) ?? throw Error(line, $"'{text}' is not an element path (wait still @Parent/Child)");
            return new ScriptStep(line, null, null, ScriptAction.WaitStill, Path: path);
        }
        if (!kind.Equals("log", StringComparison.OrdinalIgnoreCase)) throw Error(line, "wait needs 'log' and the text to wait for, or 'still' and an element");
        if (text.Length == 0) throw Error(line, "wait log needs the text to wait for");
        return new ScriptStep(line, null, null, ScriptAction.Wait, Path: text);
    }

    private static List<int> ModifierKeys(int mods)
    {
        var keys = new List<int>();
        if ((mods & SdlKeys.ModCtrl) != 0) keys.Add(SdlKeys.LeftCtrl);
        if ((mods & SdlKeys.ModShift) != 0) keys.Add(SdlKeys.LeftShift);
        if ((mods & SdlKeys.ModAlt) != 0) keys.Add(SdlKeys.LeftAlt);
        if ((mods & SdlKeys.ModGui) != 0) keys.Add(0x400000E3);
        return keys;
    }

    private static void ParseWhen(string when, int line, out int? frame, out double? ms)
    {
        frame = null;
        ms = null;
        var w = when.ToLowerInvariant();
        if (w.StartsWith('f') && int.TryParse(w.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var f))
            frame = f;
        else if (w.EndsWith("ms") && double.TryParse(w.AsSpan(0, w.Length - 2), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m >= 0)
            ms = m;
        else if (w.EndsWith('s') && double.TryParse(w.AsSpan(0, w.Length - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0)
            ms = s * 1000;
        else if (double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var plain) && plain >= 0)
            ms = plain;
        else
            throw Error(line, $"'{when}' is not a time (use 250ms, 1.5s or f12)");
    }

    private static (string Head, string Tail) SplitFirst(string s)
    {
        int i = s.IndexOf(' ');
        return i < 0 ? (s, "") : (s[..i], s[(i + 1)..].Trim());
    }

    private static int Int(string[] a, int i, int line) =>
        i < a.Length && int.TryParse(a[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw Error(line, $"argument {i + 1} must be a whole number");

    private static float Float(string[] a, int i, int line) =>
        i < a.Length && float.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v : throw Error(line, $"argument {i + 1} must be a number");

    private static ScriptFormatException Error(int line, string what) => new($"input script line {line}: {what}");
}
