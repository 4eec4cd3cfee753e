/*
 * Sorts platform log lines by level into lists, from construction until disposal ends the
 * redirect.
 */
using TexasHoldem.Utils;

namespace Client.Tests.Core;

/// <summary>Collects the platform log's lines while alive.</summary>
internal sealed class LogCapture : ILogLines, IDisposable
{
    private readonly IDisposable _scope;

    public LogCapture()
    {
        // The list initialisers run before this body, so the lists exist when the first line
        // arrives.
        _scope = PlatformLog.Redirect(this);
    }

    public List<string> Errors { get; } = [];

    public List<string> Warnings { get; } = [];

    public List<string> Infos { get; } = [];

    public void Info(string line) => Infos.Add(line);

    public void Warning(string line) => Warnings.Add(line);

    public void Error(string line) => Errors.Add(line);

    /// <summary>
    /// Ends only the redirect; the collected lines stay readable afterwards.
    /// </summary>
    public void Dispose() => _scope.Dispose();
}
