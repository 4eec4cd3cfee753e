namespace Engine.MonoGame;

/// <summary>
/// The program's log lines in the order they were written, kept for an input script's waits. Lines come from any
/// thread; the script reads them on the main thread.
/// </summary>
public sealed class ScriptLog
{
    private readonly List<string> _lines = new();
    private readonly Lock _gate = new();

    public void Add(string line)
    {
        lock (_gate) _lines.Add(line);
    }

    /// <summary>The index of the first line at or after <paramref name="from"/> that contains <paramref name="text"/>, or -1.</summary>
    public int Find(string text, int from)
    {
        lock (_gate)
        {
            for (int i = Math.Max(0, from); i < _lines.Count; i++)
                if (_lines[i].Contains(text, StringComparison.Ordinal)) return i;
            return -1;
        }
    }
}
