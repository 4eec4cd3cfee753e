namespace Engine.MonoGame;

/// <summary>
/// The program's log lines in the order they were written, kept for an input script's waits. Lines come from any
/// thread; the script reads them on the main thread. Only lines a wait can still take are kept: a session of
/// hours must not hold every line it wrote.
/// </summary>
public sealed class ScriptLog
{
    private readonly List<string> _lines = new();
    private readonly Lock _gate = new();
    private readonly bool _keep;
    // Lines already let go: the index of _lines[0] in the whole log.
    private int _dropped;

    /// <param name="keep">False when no script will read the log: nothing is kept.</param>
    public ScriptLog(bool keep = true) => _keep = keep;

    public void Add(string line)
    {
        if (!_keep) return;
        lock (_gate) _lines.Add(line);
    }

    /// <summary>Lines held now (for tests of what is let go).</summary>
    public int Kept
    {
        get { lock (_gate) return _lines.Count; }
    }

    /// <summary>
    /// The index of the first line at or after <paramref name="from"/> that contains <paramref name="text"/>, or -1.
    /// Asking from an index lets every line before it go: waits read forward only.
    /// </summary>
    public int Find(string text, int from)
    {
        lock (_gate)
        {
            int local = Math.Max(0, from - _dropped);
            // Let the read part go in batches, so a long log is not shifted on every wait.
            if (local >= 256)
            {
                int n = Math.Min(local, _lines.Count);
                _lines.RemoveRange(0, n);
                _dropped += n;
                local -= n;
            }
            for (int i = local; i < _lines.Count; i++)
                if (_lines[i].Contains(text, StringComparison.Ordinal)) return _dropped + i;
            return -1;
        }
    }
}
