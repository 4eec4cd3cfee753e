/*
 * Checks what happens when the desktop fails to open a link: OpenUrl returns false and writes a
 * single warning without line breaks. FailingLauncher stands in for the real launcher and runs the
 * delegate of the current row, which either throws or returns false.
 */
using System.ComponentModel;
using Engine;

namespace Engine.Tests.Device;

/// <summary>An address the desktop cannot open: false, and one plain line in the log.</summary>
public sealed class OpenUrlFailureTests
{
    private sealed class FailingLauncher(Func<bool> launch) : IUrlLauncher
    {
        public bool Launch(Uri uri) => launch();
    }

    /// <summary>
    /// The third value is the text expected after the address. A missing program gets a fixed
    /// sentence in place of the system's two-line message, while another exception keeps its own
    /// text with the line break turned into a space.
    /// </summary>
    public static TheoryData<string, Func<bool>, string> Failures => new()
    {
        // What starting a program that is not on the path throws.
        { "missing", () => throw new Win32Exception(2, "An error occurred trying to start process 'xdg-open' with working directory '/x'.\nNo such file or directory"), "xdg-open is not installed." },
        { "not started", () => false, "the desktop's handler did not start." },
        { "other", () => throw new InvalidOperationException("first\nsecond"), "first second" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_launch_is_false_and_one_line_in_the_log(string what, Func<bool> launch, string said)
    {
        var log = new MemoryLog();
        using var host = new HeadlessHost(new GameHostOptions { Log = log, UrlLauncher = new FailingLauncher(launch) });

        Assert.False(host.Device.OpenUrl("https://example.com/help"), what);
        // Single fails on a second warning as well as on none, and hands back the one line for the
        // checks below.
        var line = Assert.Single(log.Warnings);
        Assert.DoesNotContain('\n', line);
        Assert.Equal("Could not open URL 'https://example.com/help': " + said, line);
    }
}
