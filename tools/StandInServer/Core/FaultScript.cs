namespace StandInServer.Core;

/// <summary>Errors scripted for the next calls of an HTTP route or a socket envelope kind.</summary>
internal sealed class FaultScript
{
    private readonly Lock _gate = new();
    private readonly List<Entry> _entries = [];

    public void Add(string key, int code, string message, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        lock (_gate) _entries.Add(new Entry(key, code, message, count));
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>Takes one use of the first error scripted for the key.</summary>
    public (int Code, string Message)? Take(string key)
    {
        lock (_gate)
        {
            var i = _entries.FindIndex(e => string.Equals(e.Key, key, StringComparison.OrdinalIgnoreCase));
            if (i < 0) return null;
            var e = _entries[i];
            if (--e.Left == 0) _entries.RemoveAt(i);
            return (e.Code, e.Message);
        }
    }

    private sealed class Entry(string key, int code, string message, int left)
    {
        public string Key { get; } = key;
        public int Code { get; } = code;
        public string Message { get; } = message;
        public int Left { get; set; } = left;
    }
}
