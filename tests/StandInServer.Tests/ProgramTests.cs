using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Nakama;

namespace StandInServer.Tests;

/// <summary>The stand-in run alone as a program, without a terminal.</summary>
public sealed partial class ProgramTests
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_stops_the_program_at_once_and_cleanly(string signal)
    {
        using var program = Start("--host", "127.0.0.2", "--port", "0", "--session-lifetime", "60");
        var url = await program.UrlAsync();
        var client = new Client("http", "127.0.0.2", new Uri(url).Port, "defaultkey", HttpRequestAdapter.WithGzip(), autoRefreshSession: false)
        {
            GlobalRetryConfiguration = null,
        };
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var session = await client.AuthenticateDeviceAsync(Harness.DeviceId("alone"));
        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var socket = Socket.From(client, new WebSocketAdapter(maxMessageReadSize: 1 << 20));
        await socket.ConnectAsync(session, true, 5);

        program.Signal(signal);
        var exited = program.Process.WaitForExit(Guard);

        Assert.True(exited, "still serving after the signal:\n" + program.Output);
        Assert.Equal(0, program.Process.ExitCode);
        Assert.StartsWith("http://127.0.0.2:", url);
        // Issued for 60 s at the server's moment of sign-in; the client's own create time is read later, once the
        // answer is in, so the expiry is checked against the clock around the call.
        Assert.InRange(session.ExpireTime - 60, before, after);
        Assert.Contains("Stopping.", program.Output);
    }

    [Theory]
    [InlineData("--host", "192.0.2.1")]
    [InlineData("--port", "70000")]
    [InlineData("--session-lifetime", "0")]
    public void A_bad_option_prints_the_usage_and_exits_2(string option, string value)
    {
        using var program = Start(option, value);
        Assert.True(program.Process.WaitForExit(Guard));
        Assert.Equal(2, program.Process.ExitCode);
        Assert.Contains("Usage: StandInServer", program.Errors);
    }

    private static Running Start(params string[] args)
    {
        var psi = new ProcessStartInfo
        {
            // A child inherits an ignored SIGINT (the suite started in the background of a script, as CI does), and
            // the runtime then never sees it: the program starts with SIGINT at its default, as from a terminal.
            FileName = "env",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("--default-signal=INT");
        psi.ArgumentList.Add(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StandInServer.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("STANDIN_SERVER_KEY");
        return new Running(Process.Start(psi)!);
    }

    [GeneratedRegex(@"on (http://\S+) ")]
    private static partial Regex UrlLine();

    private sealed class Running : IDisposable
    {
        private readonly StringBuilder _out = new();
        private readonly StringBuilder _err = new();
        private readonly TaskCompletionSource<string> _url = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Running(Process process)
        {
            Process = process;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (_out) _out.AppendLine(e.Data);
                if (UrlLine().Match(e.Data) is { Success: true } m) _url.TrySetResult(m.Groups[1].Value);
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null) lock (_err) _err.AppendLine(e.Data);
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get
            {
                // Once exited, the parameterless wait also waits for the output's last lines to be read.
                if (Process.WaitForExit(1000)) Process.WaitForExit();
                lock (_out) return _out.ToString();
            }
        }

        public string Errors
        {
            get
            {
                Process.WaitForExit();
                lock (_err) return _err.ToString();
            }
        }

        public Task<string> UrlAsync() => _url.Task.WaitAsync(Guard);

        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-" + name, Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }
}
