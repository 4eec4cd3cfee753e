namespace Engine.MonoGame;

/// <summary>
/// Plays an input script: at the start of each frame, every step that has come due is performed, in file
/// order. Input goes through SDL's queue so it takes the same path as a real mouse and keyboard. A wait holds the
/// lines after it until the log has the line it waits for; one that waits longer than <see cref="WaitLimitMs"/>
/// gives up, so a script whose program never got there still ends. A click on an element holds the lines after it
/// until the element can be clicked; one that cannot within <see cref="ElementWaitMs"/> fails the run; so does a wait
/// for an element to stand still.
/// </summary>
public sealed class ScriptPlayer
{
    public const double WaitLimitMs = 60_000;

    /// <summary>How long a click on an element waits for it before the run fails (a limit, not a pause).</summary>
    public const double ElementWaitMs = 30_000;

    private readonly List<(ScriptStep Step, int DueFrame)> _waiting = new();
    private readonly List<ScriptStep> _due = new();
    private readonly List<ScriptStep> _steps;
    private readonly ScriptLog _log;
    private int _next;
    private int _logFrom;
    // the line that came due last, and when: relative times count from it, and its other steps follow at once
    private int _dueLine;
    private int _anchorFrame;
    private double _anchorMs;
    // when the pending element click came due by its time, and why its element could not be clicked yet
    private double? _elementSince;

    public ScriptPlayer(IReadOnlyList<ScriptStep> steps, ScriptLog? log = null)
    {
        _steps = steps.ToList();
        _log = log ?? new ScriptLog();
    }

    public bool Finished => _next >= _steps.Count && _waiting.Count == 0;

    /// <summary>
    /// Steps due at <paramref name="frame"/> (0-based) with <paramref name="elapsedMs"/> since the first frame.
    /// A wait is among them only when it gave up. An element click comes as pointer events at the point
    /// <paramref name="locate"/> gives for its path; one that gave up comes as itself, with the reason in
    /// <see cref="ScriptStep.Problem"/>. A wait for an element asks <paramref name="locateStill"/> (or, without it,
    /// <paramref name="locate"/>) and comes only when it gave up, as itself.
    /// </summary>
    /// <remarks>The list is this player's own, reused by the next call: a long scripted run allocates nothing a frame.</remarks>
    public List<ScriptStep> Due(int frame, double elapsedMs, Func<string, ElementSpot>? locate = null,
        Func<string, ElementSpot>? locateStill = null)
    {
        var due = _due;
        due.Clear();
        for (int i = 0; i < _waiting.Count;)
        {
            if (_waiting[i].DueFrame <= frame) { due.Add(_waiting[i].Step); _waiting.RemoveAt(i); }
            else i++;
        }
        // steps keep their order: a later line never overtakes an earlier one
        while (_next < _steps.Count)
        {
            var s = _steps[_next];
            bool gaveUp = false;
            bool ready;
            if (s.Line == _dueLine) ready = true;
            else if (s.Action == ScriptAction.Wait) ready = Logged(s.Path!) || (gaveUp = elapsedMs - _anchorMs > WaitLimitMs);
            else if (s.Action == ScriptAction.WaitStill) ready = true;
            else if (s.AtFrame is { } f) ready = frame >= (s.Relative ? _anchorFrame : 0) + f;
            else ready = elapsedMs >= (s.Relative ? _anchorMs : 0) + (s.AtMs ?? 0);
            ElementSpot spot = default;
            if (ready && s.Action is ScriptAction.ClickElement or ScriptAction.WaitStill)
            {
                _elementSince ??= elapsedMs;
                var find = s.Action == ScriptAction.WaitStill ? locateStill ?? locate : locate;
                spot = find?.Invoke(s.Path!) ?? ElementSpot.Missing("this window cannot find elements");
                ready = spot.Found || (gaveUp = elapsedMs - _elementSince.Value > ElementWaitMs);
            }
            if (!ready) break;
            _next++;
            if (s.Line != _dueLine) (_dueLine, _anchorFrame, _anchorMs) = (s.Line, frame, elapsedMs);
            if (s.Action == ScriptAction.WaitStill)
            {
                _elementSince = null;
                if (gaveUp) due.Add(s with { Problem = spot.Problem });
            }
            else if (s.Action == ScriptAction.ClickElement)
            {
                _elementSince = null;
                if (gaveUp)
                {
                    due.Add(s with { Problem = spot.Problem });
                    continue;
                }
                due.Add(new ScriptStep(s.Line, null, null, ScriptAction.Event, new RawEvent(RawEventKind.PointerMove, spot.X, spot.Y)) { ByElement = true });
                due.Add(new ScriptStep(s.Line, null, null, ScriptAction.Event, new RawEvent(RawEventKind.PointerDown, spot.X, spot.Y, 1)) { ByElement = true });
                _waiting.Add((new ScriptStep(s.Line, null, null, ScriptAction.Event, new RawEvent(RawEventKind.PointerUp, spot.X, spot.Y, 1)) { ByElement = true }, frame + 1));
            }
            else if (s.Action == ScriptAction.Wait)
            {
                if (gaveUp) due.Add(s);
            }
            else if (s.DelayFrames > 0) _waiting.Add((s, frame + s.DelayFrames));
            else due.Add(s);
        }
        return due;
    }

    private bool Logged(string text)
    {
        int at = _log.Find(text, _logFrom);
        if (at < 0) return false;
        _logFrom = at + 1;
        return true;
    }
}

/// <summary>Where an element of a script's click is on screen (window pixels, top-left origin), or why it cannot be clicked.</summary>
public readonly record struct ElementSpot(bool Found, int X, int Y, string? Problem)
{
    public static ElementSpot At(int x, int y) => new(true, x, y, null);

    public static ElementSpot Missing(string problem) => new(false, 0, 0, problem);
}
