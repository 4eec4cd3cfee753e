/*
 * Tests the path of an error from Debugger through CrashLogModule to the crash log providers.
 * Debugger writes a line with a channel prefix and, when told to forward, hands the message to
 * CrashLogModule.Current, which writes a line of its own and calls its providers in order.
 * LogCapture collects the written lines, and RecordingCrashLog collects what a provider receives.
 * Because Current is static, the forwarding test swaps it through WithCrashLog.
 */
using Orbis.CrashLog;
using Orbis.Interfaces;
using TexasHoldem.Utils;

namespace Client.Tests.Core;

public class LoggingTests
{
    /// <summary>
    /// With fail set, only the text overload of Log throws. User ids get a prefix so that they can
    /// be told from messages in the same list.
    /// </summary>
    private sealed class RecordingCrashLog(List<object> received, bool fail = false) : ICrashLog
    {
        public Task Initialize() => Task.CompletedTask;

        public void Log(string message)
        {
            if (fail)
            {
                throw new InvalidOperationException("provider down");
            }

            received.Add(message);
        }

        public void Log(Exception exception) => received.Add(exception);

        public void SetUserId(string userId) => received.Add("user " + userId);
    }

    /// <summary>
    /// Puts the former module back even if the body throws, so other code does not keep reporting
    /// to this test's providers.
    /// </summary>
    private static T WithCrashLog<T>(CrashLogModule module, Func<T> body)
    {
        var previous = CrashLogModule.Current;
        CrashLogModule.Current = module;
        try
        {
            return body();
        }
        finally
        {
            CrashLogModule.Current = previous;
        }
    }

    /// <summary>
    /// An underscore in the channel name becomes a comma, so Showdown_Animation reads "Showdown,
    /// Animation". A number without a name prints as itself, and an empty message still leaves the
    /// space after the bracket.
    /// </summary>
    [Theory]
    [InlineData(DebugType.Showdown_Animation, "x", "[Showdown, Animation] x")]
    [InlineData(DebugType.MainFlow, "x", "[MainFlow] x")]
    [InlineData(DebugType.Info, "", "[Info] ")]
    [InlineData((DebugType)42, "x", "[42] x")]
    public void An_error_line_is_the_split_channel_prefix_and_the_message(DebugType type, string message, string line)
    {
        using var log = new LogCapture();
        Debugger.LogError(message, type, false);
        // These two use the same channel as the error but must leave no line at all.
        Debugger.Log("silent", type);
        Debugger.LogWarning("silent", type);

        Assert.Equal([line], log.Errors);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void A_forwarded_error_writes_its_line_then_the_crash_line_and_reaches_every_provider()
    {
        var received = new List<object>();
        var module = new CrashLogModule();
        module.Initialize([new RecordingCrashLog(received), new RecordingCrashLog(received)]);
        using var log = new LogCapture();

        WithCrashLog(module, () =>
        {
            Debugger.LogError("x", DebugType.Showdown_Animation, true);
            return 0;
        });

        // The first line splits the channel name; the crash line carries the Info prefix and keeps
        // the name unsplit. Providers get that second text without the prefix.
        Assert.Equal(["[Showdown, Animation] x", "[Info] Showdown_Animation: x"], log.Errors);
        Assert.Equal(["Showdown_Animation: x", "Showdown_Animation: x"], received);
    }

    [Fact]
    public void Without_providers_the_crash_log_only_writes_the_error_line()
    {
        using var log = new LogCapture();
        var module = new CrashLogModule();
        // Called before Initialize on purpose: with no providers yet, the message is still written
        // and nothing throws. Setting the user id writes no line.
        module.Log("early failure");
        module.SetUserId("u1");
        module.Initialize([]);
        module.Log("after empty set");

        Assert.Equal(["[Info] early failure", "[Info] after empty set"], log.Errors);
    }

    [Fact]
    public void The_exception_itself_reaches_the_providers_and_its_full_text_the_error_log()
    {
        var received = new List<object>();
        var module = new CrashLogModule();
        module.Initialize([new RecordingCrashLog(received)]);
        using var log = new LogCapture();
        var error = new InvalidOperationException("broken");

        module.Log(error);
        module.SetUserId("u1");

        // The same object must arrive, not a copy or its text, so a provider can read the type and
        // stack itself.
        Assert.Same(error, received[0]);
        Assert.Equal("user u1", received[1]);
        Assert.Equal("[Info] " + error, Assert.Single(log.Errors));
    }

    [Fact]
    public void A_throwing_provider_stops_the_forwarding()
    {
        var received = new List<object>();
        var module = new CrashLogModule();
        // The failing provider stands first; its exception leaves Log before the second is called,
        // so the list stays empty.
        module.Initialize([new RecordingCrashLog(received, fail: true), new RecordingCrashLog(received)]);
        using var log = new LogCapture();

        Assert.Throws<InvalidOperationException>(() => module.Log("x"));
        Assert.Empty(received);
    }
}
