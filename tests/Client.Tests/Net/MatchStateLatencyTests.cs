using Google.Protobuf;

namespace Client.Tests.Net;

/// <summary>
/// A received match state reaches its typed event within one frame: once the receive thread has queued it, the
/// very next frame raises it on the main thread. Only the receive thread is waited for, never frames.
/// </summary>
public class MatchStateLatencyTests
{
    // Bounds the wait for the receive thread; a passing test never waits it out.
    private static readonly TimeSpan ReceiveGuard = TimeSpan.FromSeconds(5);

    public static TheoryData<int> Bursts => new() { 1, 2, 8 };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void States_queued_by_the_receive_thread_are_all_raised_in_order_on_the_main_thread_by_the_next_frame(int count)
    {
        using var rig = LinkRig.StartConnected(out _);
        var match = rig.JoinNewMatch();
        var raised = new List<(string Event, int Thread)>();
        rig.Match.OnHandReceived += h => raised.Add(("hand:" + h.Id, Environment.CurrentManagedThreadId));
        rig.Match.OnTableMessageReceived += t => raised.Add(("table:" + t.BuyIn.Min, Environment.CurrentManagedThreadId));
        var before = rig.Match.MatchStatesQueued;

        var expected = new List<string>();
        for (var i = 1; i <= count; i++)
        {
            // Alternating opcodes: order must hold across event kinds, not only within one.
            var (op, body, name) = i % 2 == 1
                ? ((long)Api.OpCode.Hand, (IMessage)new Api.Hand { Id = i }, "hand:" + i)
                : ((long)Api.OpCode.Table, new Api.Table { BuyIn = new Api.BuyIn { Min = i } }, "table:" + i);
            // Each push completes before the next, so the socket carries them in this order.
            var push = rig.Server.PushMatchStateAsync(match.Id, op, body);
            Assert.True(SpinWait.SpinUntil(() => push.IsCompleted, ReceiveGuard), "The server did not push the state.");
            Assert.True(push.IsCompletedSuccessfully);
            expected.Add(name);
        }

        Assert.True(
            SpinWait.SpinUntil(() => rig.Match.MatchStatesQueued >= before + count, ReceiveGuard),
            "The receive thread did not queue the pushed states.");
        Assert.Equal(before + count, rig.Match.MatchStatesQueued);
        Assert.Empty(raised);

        rig.Host.Step();

        Assert.Equal(expected, raised.Select(r => r.Event));
        Assert.All(raised, r => Assert.Equal(rig.MainThreadId, r.Thread));
    }
}
