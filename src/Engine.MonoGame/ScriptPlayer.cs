namespace Engine.MonoGame;

/// <summary>
/// Plays an input script: at the start of each frame, every step that has come due is performed, in file
/// order. Input goes through SDL's queue so it takes the same path as a real mouse and keyboard. A wait holds the
/// lines after it until the log has the line it waits for; one that waits longer than <see cref="WaitLimitMs"/>
/// gives up, so a script whose program never got there still ends.
/// </summary>
public sealed class ScriptPlayer
{
    public const double WaitLimitMs = 60_000;

    private readonly List<(ScriptStep Step, int DueFrame)> _waiting = new();
    private readonly List<ScriptStep> _steps;
    private readonly ScriptLog _log;
    private int _next;
    private int _logFrom;
    // the line that came due last, and when: relative times count from it, and its other steps follow at once
    private int _dueLine;
    private int _anchorFrame;
    private double _anchorMs;

    public ScriptPlayer(IReadOnlyList<ScriptStep> steps, ScriptLog? log = null)
    {
        _steps = steps.ToList();
        _log = log ?? new ScriptLog();
    }

    public bool Finished => _next >= _steps.Count && _waiting.Count == 0;

    /// <summary>
    /// Steps due at <paramref name="frame"/> (0-based) with <paramref name="elapsedMs"/> since the first frame.
    /// A wait is among them only when it gave up.
    /// </summary>
    public IEnumerable<ScriptStep> Due(int frame, double elapsedMs)
    {
        var due = new List<ScriptStep>();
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
            else if (s.AtFrame is { } f) ready = frame >= (s.Relative ? _anchorFrame : 0) + f;
            else ready = elapsedMs >= (s.Relative ? _anchorMs : 0) + (s.AtMs ?? 0);
            if (!ready) break;
            _next++;
            if (s.Line != _dueLine) (_dueLine, _anchorFrame, _anchorMs) = (s.Line, frame, elapsedMs);
            if (s.Action == ScriptAction.Wait)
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
