using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace E2E.Tests;

public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>Runs the built desktop program as a child process.</summary>
public static partial class DesktopRunner
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Programs running at once. Each runs a software renderer and a stand-in on several threads (about a core and a
    // third each, measured): the test classes run in parallel, but as many programs as cores would starve each other
    // (and every other process) of the CPU.
    private static readonly SemaphoreSlim Slots = new(Math.Max(2, Environment.ProcessorCount / 2));

    public static bool XvfbAvailable { get; } = FindOnPath("xvfb-run") != null;

    /// <summary>The desktop program's assembly, built next to its project (same configuration as the tests).</summary>
    public static string ProgramPath
    {
        get
        {
            var config = typeof(DesktopRunner).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HoldemClient.slnx"))) dir = dir.Parent;
            if (dir != null)
            {
                var built = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "HoldemDesktop.dll");
                if (File.Exists(built)) return built;
            }
            // the copy the project reference leaves beside the tests
            return Path.Combine(AppContext.BaseDirectory, "HoldemDesktop.dll");
        }
    }

    /// <summary>
    /// Runs the program with <paramref name="args"/>; under xvfb-run when <paramref name="xvfb"/> (a real X
    /// window, on a screen of <paramref name="screen"/>), otherwise as given. <paramref name="environment"/> entries
    /// with a null value are removed. The run is kept off the user's files and servers: unless the test names its
    /// own, it gets a fresh configuration folder, a fresh data folder and a free loopback port for its game server (where the program
    /// starts its own stand-in, nothing answering there).
    /// </summary>
    public static RunResult Run(IEnumerable<string> args, bool xvfb = false,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null, string screen = "1920x1080")
    {
        using var program = Start(args, xvfb, environment, workingDirectory, screen);
        return program.WaitForExit(Timeout);
    }

    /// <summary>Starts the program as <see cref="Run"/> does and returns it running.</summary>
    public static RunningProgram Start(IEnumerable<string> args, bool xvfb = false,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null, string screen = "1920x1080")
    {
        var isolation = Directory.CreateTempSubdirectory("holdem-run-").FullName;
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
            StandardOutputEncoding = Encoding.UTF8,
        };
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        // A child inherits an ignored SIGINT (the suite started in the background of a script, as CI does), and the
        // runtime then never sees it: the program starts with SIGINT at its default, as from a terminal.
        psi.FileName = "env";
        psi.ArgumentList.Add("--default-signal=INT");
        if (xvfb)
        {
            psi.ArgumentList.Add("xvfb-run");
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 " + screen + "x24");
        }
        psi.ArgumentList.Add(dotnet);
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // no sound card in CI: OpenAL's null driver keeps audio running silently
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["HOLDEM_CONFIG_DIR"] = Path.Combine(isolation, "config");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(isolation, "xdg");
        // The in-process stand-in keeps its world in the data folder: each run has its own unless a test shares one.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(isolation, "data");
        // New players of the in-process stand-in skip the tutorial unless a test asks for it (value null).
        psi.Environment["HOLDEM_STANDIN_TUTORIAL_DONE"] = "1";
        // ... and find no offer pop-up over their first lobby unless a test asks for it.
        psi.Environment["HOLDEM_STANDIN_OFFER_POPUP"] = "0";
        psi.Environment["HOLDEM_SERVER_HOST"] = "127.0.0.1";
        psi.Environment["HOLDEM_SERVER_PORT"] = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var name in new[] { "HOLDEM_SERVER_KEY", "HOLDEM_SERVER_SCHEME" }) psi.Environment.Remove(name);
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;

        Slots.Wait();
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        }
        catch
        {
            Slots.Release();
            throw;
        }

        return new RunningProgram(process, isolation, () => Slots.Release());
    }

    /// <summary>A loopback port nothing listens on right now.</summary>
    public static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
