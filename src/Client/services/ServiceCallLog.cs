namespace Orbis.Services;

/// <summary>
/// What a stand-in outside service was asked, in order, and how a test or a local setting wants it to answer.
/// The services of this folder have no vendor SDK on a desktop: each keeps the calls it received, answers the way
/// a service without configuration does (nothing to report), and fails on request.
/// </summary>
public sealed class ServiceCallLog
{
    private readonly List<string> _calls = new();

    /// <summary>The calls received, oldest first: the member name, then ":" and the arguments when it has any.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>When set, the service's Initialize fails with this error (start-up failure paths).</summary>
    public Exception? FailInitialize { get; set; }

    public void Record(string call)
    {
        _calls.Add(call);
    }

    public void Record(string call, string argument)
    {
        _calls.Add(call + ":" + argument);
    }

    public bool Contains(string call) => _calls.Contains(call);

    public int Count(string call) => _calls.Count(c => c == call);

    /// <summary>Records the Initialize call and completes, or fails when <see cref="FailInitialize"/> is set.</summary>
    public Task RecordInitialize()
    {
        Record("Initialize");
        return FailInitialize == null ? Task.CompletedTask : Task.FromException(FailInitialize);
    }
}
