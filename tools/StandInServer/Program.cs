/*
 * Turns the command line into options, starts the server, then waits until a signal completes a
 * task. The first argument it cannot read ends the run with the usage text and exit code 2, before
 * any server exists. The server is held by await using, so it is disposed after "Stopping." is
 * printed and before the process ends with 0.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace StandInServer;

/// <summary>
/// Runs the stand-in game server with its default world:
/// <c>--host ADDRESS --port N --seed N --session-lifetime S --refresh-lifetime S</c>. SIGTERM and SIGINT stop it at once.
/// </summary>
public static class Program
{
    private const string Usage =
        "Usage: StandInServer [--host LOOPBACK-ADDRESS] [--port N] [--seed N] [--session-lifetime SECONDS] [--refresh-lifetime SECONDS]\n" +
        "  (server key from STANDIN_SERVER_KEY, default \"defaultkey\")";

    public static async Task<int> Main(string[] args)
    {
        string host = "127.0.0.1";
        int port = 7350, seed = 1;
        var defaults = new StandInOptions();
        TimeSpan session = defaults.TokenLifetime, refresh = defaults.RefreshTokenLifetime;
        for (var i = 0; i < args.Length; i++)
        {
            // An option takes the argument after it by advancing i, so "--port 80" uses up two.
            // With no argument left the length guard fails and the default arm makes it an error.
            // NumberStyles.None refuses a sign, so a port lies in 0 to 65535, while a seed may be
            // negative.
            var ok = args[i] switch
            {
                "--host" when i + 1 < args.Length => StandInGameServer.LoopbackAddress(host = args[++i]) is not null,
                "--port" when i + 1 < args.Length => int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535,
                "--seed" when i + 1 < args.Length => int.TryParse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                "--session-lifetime" when i + 1 < args.Length => Seconds(args[++i], out session),
                "--refresh-lifetime" when i + 1 < args.Length => Seconds(args[++i], out refresh),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        var key = Environment.GetEnvironmentVariable("STANDIN_SERVER_KEY");
        // Continuations run asynchronously, so the rest of Main does not run inside the signal
        // handler that sets the result.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Whether from a terminal or from a service manager, either signal ends the run at once.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        void Stop(PosixSignalContext context)
        {
            // Without Cancel the runtime would go on to end the process, and Main would not get to
            // dispose the server.
            context.Cancel = true;
            stop.TrySetResult();
        }

        var log = new Lock();
        await using var server = await StandInGameServer.StartAsync(new StandInOptions
        {
            Host = host,
            Port = port,
            Seed = seed,
            ServerKey = string.IsNullOrEmpty(key) ? "defaultkey" : key,
            TokenLifetime = session,
            RefreshTokenLifetime = refresh,
            Log = line =>
            {
                // The time is read inside the lock, so lines from several threads appear in the
                // order of their stamps.
                lock (log) Console.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line);
            },
        });
        Console.WriteLine($"Stand-in game server on {server.Url} (seed {seed}); Ctrl+C stops it.");
        await stop.Task;
        Console.WriteLine("Stopping.");
        return 0;
    }

    /// <summary>
    /// Accepts whole seconds from 1 up. On failure the value is one second only because an out
    /// parameter must be set; Main then exits.
    /// </summary>
    private static bool Seconds(string text, out TimeSpan value)
    {
        var ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds > 0;
        value = TimeSpan.FromSeconds(ok ? seconds : 1);
        return ok;
    }
}
