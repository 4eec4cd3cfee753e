using System.Diagnostics;
using System.Globalization;

namespace Engine.MonoGame;

/// <summary>
/// For long benchmark runs: every few seconds a line with resident memory and the managed heap, written from a
/// thread of its own so the frames' thread allocates nothing for it. It forces no collection (that would stall a
/// frame); the heap figures are the live size now and the size the last collection left.
/// </summary>
public static class MemorySampler
{
    public const string EnvironmentVariable = "HOLDEM_MEMORY_SAMPLE_SECONDS";
    public const string SampleLine = "memory-sample ";

    /// <summary>Starts the sampler when the environment asks for one (a whole number of seconds, at least 1).</summary>
    public static void StartIfAsked()
    {
        var value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(value)) return;
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds < 1)
        {
            Console.Error.WriteLine($"[warn] {EnvironmentVariable}={value} is not a whole number of seconds from 1: no memory samples");
            return;
        }
        var started = Stopwatch.GetTimestamp();
        new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                Console.Out.WriteLine(Line(Stopwatch.GetElapsedTime(started).TotalSeconds));
            }
        }) { IsBackground = true, Name = "memory sampler" }.Start();
    }

    public static string Line(double atSeconds)
    {
        using var self = Process.GetCurrentProcess();
        var info = GC.GetGCMemoryInfo();
        // Where the resident memory lies too, so a run shows which kind grows.
        var account = MemoryAccount.Read("/proc/self/smaps", info.TotalCommittedBytes);
        var where = account is { } a
            ? string.Create(CultureInfo.InvariantCulture, $" committed-mib {a.ManagedMiB:F0} other-anon-mib {a.AnonMiB:F0} native-heap-mib {a.NativeHeapMiB:F0}")
            : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"[info] {SampleLine}s {atSeconds:F0} rss-mib {self.WorkingSet64 / 1048576.0:F0} heap-mib {GC.GetTotalMemory(false) / 1048576.0:F1} "
            + $"after-last-gc-mib {info.HeapSizeBytes / 1048576.0:F1} gen2 {GC.CollectionCount(2)} pause-ms {GC.GetTotalPauseDuration().TotalMilliseconds:F0} threads {self.Threads.Count}") + where;
    }
}
