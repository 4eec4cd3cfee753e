/*
 * Checks that a two-line LogHistory drops its oldest line yet forwards all three to its sink, and
 * that DebugConsole reports only real visibility changes.
 */
using Engine;

namespace Engine.Tests.Runtime;

public sealed class DiagnosticsTests
{
    [Fact]
    public void History_keeps_the_latest_lines_and_forwards_all()
    {
        var sink = new MemoryLog();
        var history = new LogHistory(2, sink);
        history.Info("a");
        history.Warning("b");
        history.Error("c");
        Assert.Equal(["b", "c"], history.Lines.Select(l => l.Message));
        Assert.Equal(3, sink.Entries.Count);

        var console = new DebugConsole(history);
        var seen = new List<bool>();
        console.VisibilityChanged += seen.Add;
        console.Toggle();
        // The console is already visible, so Show raises nothing: three calls, two events.
        console.Show();
        console.Toggle();
        Assert.Equal([true, false], seen);
    }
}
