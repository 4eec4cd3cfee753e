using System.Globalization;

namespace StandInServer;

/// <summary>Runs the stand-in game server with its default world: <c>--port N --seed N</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int port = 7350, seed = 1;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = args[i] switch
            {
                "--port" when i + 1 < args.Length => int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535,
                "--seed" when i + 1 < args.Length => int.TryParse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("Usage: StandInServer [--port N] [--seed N]   (server key from STANDIN_SERVER_KEY, default \"defaultkey\")");
                return 2;
            }
        }
        var key = Environment.GetEnvironmentVariable("STANDIN_SERVER_KEY");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        var log = new Lock();
        await using var server = await StandInGameServer.StartAsync(new StandInOptions
        {
            Port = port,
            Seed = seed,
            ServerKey = string.IsNullOrEmpty(key) ? "defaultkey" : key,
            Log = line =>
            {
                lock (log) Console.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line);
            },
        });
        Console.WriteLine($"Stand-in game server on http://{server.Host}:{server.Port} (seed {seed}); Ctrl+C stops it.");
        await stop.Task;
        return 0;
    }
}
