namespace Engine.MonoGame;

/// <summary>
/// Plays an input script: at the start of each frame, every step that has come due is performed, in file
/// order. Input goes through SDL's queue so it takes the same path as a real mouse and keyboard.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly List<(ScriptStep Step, int DueFrame)> _waiting = new();
    private readonly List<ScriptStep> _steps;
    private int _next;

    public ScriptPlayer(IReadOnlyList<ScriptStep> steps)
    {
        _steps = steps.ToList();
    }

    public bool Finished => _next >= _steps.Count && _waiting.Count == 0;

    /// <summary>Steps due at <paramref name="frame"/> (0-based) with <paramref name="elapsedMs"/> since the first frame.</summary>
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
            bool ready = s.AtFrame is { } f ? frame >= f : elapsedMs >= (s.AtMs ?? 0);
            if (!ready) break;
            _next++;
            if (s.DelayFrames > 0) _waiting.Add((s, frame + s.DelayFrames));
            else due.Add(s);
        }
        return due;
    }
}
