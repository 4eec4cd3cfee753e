/*
 * Wraps a started child process whose two output streams are collected line by line in the
 * background. The reader callbacks and the callers meet only at the two builders, which are
 * guarded by _gate. A caller polls with WaitForOutput, may send a signal, takes the final result
 * from WaitForExit, and disposes the object to end the process and delete its isolation folder.
 */
using System.Diagnostics;
using System.Text;

namespace E2E.Tests;

/// <summary>The desktop program running as a child process: its output so far, signals, its end.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly string _isolation;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly object _gate = new();

    private Action? _ended;

    /// <summary>
    /// The process must already be started with both outputs redirected. Handlers are attached
    /// before reading begins, so no line is missed.
    /// </summary>
    internal RunningProgram(Process process, string isolation, Action? ended = null)
    {
        _process = process;
        _isolation = isolation;
        _ended = ended;
        process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Stdout
    {
        get { lock (_gate) return _stdout.ToString(); }
    }

    /// <summary>Waits until the standard output holds <paramref name="text"/>; false when the program ended first or the guard ran out.</summary>
    public bool WaitForOutput(string text, TimeSpan guard)
    {
        var deadline = DateTime.UtcNow + guard;
        while (DateTime.UtcNow < deadline)
        {
            if (Stdout.Contains(text, StringComparison.Ordinal)) return true;
            // Looks once more, as the text may have arrived between the check above and the exit.
            if (_process.HasExited) return Stdout.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Sends a signal ("TERM", "INT") to the program.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public RunResult WaitForExit(TimeSpan guard)
    {
        if (!_process.WaitForExit(guard))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish in {guard.TotalSeconds} s\n{Stdout}");
        }
        // The wait with a time limit can return before the redirected output is fully handled;
        // this one also waits for the end of both streams.
        _process.WaitForExit();
        lock (_gate) return new RunResult(_process.ExitCode, _stdout.ToString(), _stderr.ToString());
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        // Swapping in null lets the callback run at most once.
        Interlocked.Exchange(ref _ended, null)?.Invoke();
        try
        {
            Directory.Delete(_isolation, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Append(StringBuilder to, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line is null) return;
        lock (_gate) to.Append(line).Append('\n');
    }
}
