/*
 * Checks that bytes reported through NotCounted are taken out of the allocation figure that
 * FrameStats reports for the frames presented after Mark.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.MonoGame;

namespace E2E.Tests;

public class FrameStatsTests
{
    [Fact]
    public void What_an_input_script_allocates_is_left_out_of_the_allocation_per_frame()
    {
        var stats = new FrameStats();
        var t = Stopwatch.GetTimestamp();
        stats.FramePresented(t, t);
        stats.Mark();
        for (var i = 0; i < 5; i++)
        {
            // The script's steps of a frame (an element looked up, its log lines): 10 KB here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            GC.KeepAlive(new byte[10_000]);
            // NotCounted must come before the FramePresented that closes the frame the bytes
            // belong to.
            stats.NotCounted(GC.GetAllocatedBytesForCurrentThread() - before);
            t = Stopwatch.GetTimestamp();
            stats.FramePresented(t, t);
        }

        var line = stats.Report().Split(Environment.NewLine).Single(l => l.StartsWith("since-mark-alloc-bytes-per-frame ", StringComparison.Ordinal));
        // Five frames of 10,000 bytes each would average over 10,000 if the script's share were
        // counted, far above this limit.
        Assert.True(double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture) < 1000, line);
    }
}
