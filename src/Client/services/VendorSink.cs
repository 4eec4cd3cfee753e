namespace Orbis.Services;

/// <summary>
/// Where an outside vendor's SDK would be called. None of these SDKs exists on a desktop, so the sink keeps each
/// call it is given, in order, and sends nothing anywhere. The services hand it no token, key or session value.
/// Setting <see cref="Failure"/> makes every call throw it, as a failing SDK would.
/// </summary>
public sealed class VendorSink
{
    /// <summary>How many of the latest calls are kept: the game runs all evening, and nothing reads older ones.</summary>
    public const int Kept = 1024;

    private readonly Queue<VendorCall> _calls = new();
    private readonly object _gate = new();

    public VendorSink(string vendor)
    {
        Vendor = vendor;
    }

    public string Vendor { get; }

    /// <summary>The latest calls received (at most <see cref="Kept"/>), oldest first.</summary>
    public IReadOnlyList<VendorCall> Calls
    {
        get
        {
            lock (_gate)
            {
                return _calls.ToArray();
            }
        }
    }

    /// <summary>When set, every call throws this instead of being kept.</summary>
    public Exception? Failure { get; set; }

    /// <summary>Keeps one call with a copy of its parameters.</summary>
    public void Record(string call, string? name = null, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        if (Failure is { } failure)
        {
            throw failure;
        }

        var copy = parameters == null ? null : new List<KeyValuePair<string, object?>>(parameters);
        lock (_gate)
        {
            if (_calls.Count == Kept) _calls.Dequeue();
            _calls.Enqueue(new VendorCall(call, name, copy));
        }
    }

    /// <summary>The names of the calls of one kind, in order.</summary>
    public IReadOnlyList<string?> Names(string call) => Calls.Where(c => c.Call == call).Select(c => c.Name).ToArray();

    public void Clear()
    {
        lock (_gate)
        {
            _calls.Clear();
        }
    }
}

/// <summary>One call to a vendor SDK: its kind ("LogEvent", "Start", ...), the event or value name and the parameters in order.</summary>
public sealed record VendorCall(string Call, string? Name, IReadOnlyList<KeyValuePair<string, object?>>? Parameters)
{
    public IReadOnlyList<string> Keys => Parameters?.Select(p => p.Key).ToArray() ?? [];

    public object? this[string key] => Parameters?.FirstOrDefault(p => p.Key == key).Value;
}
