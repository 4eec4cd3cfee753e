/*
 * Checks how ServerCalls orders and isolates the calls handed to it. Start runs the delegates one
 * after another, away from the caller's synchronization context, and gives each caller a task with
 * that call's own result or failure. It waits only for the previous delegate to return, not for
 * the task it returned, whereas StartAfterTheLast also waits for that task to end.
 */
using System.Collections.Concurrent;
using Orbis.Services;

namespace Client.Tests.Table;

/// <summary>The calls to the game server start off the caller's thread, in the order they were asked for.</summary>
public class ServerCallsTests
{
    [Fact]
    public async Task Calls_start_in_order_off_the_callers_context_and_a_failing_start_fails_only_its_call()
    {
        var calls = new ServerCalls();
        var started = new ConcurrentQueue<int>();
        var contexts = new ConcurrentBag<SynchronizationContext?>();
        using var gate = new ManualResetEventSlim();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new SynchronizationContext());
        var tasks = new List<Task<int>>();
        try
        {
            // The first start is held: no later one may start before it has returned.
            tasks.Add(calls.Start(() =>
            {
                // Blocks inside the delegate itself. If Start ran it on the calling thread, the
                // test would hang here, since the gate is set only after all forty calls are
                // queued.
                gate.Wait();
                started.Enqueue(0);
                return Task.FromResult(0);
            }));
            for (var i = 1; i < 40; i++)
            {
                var n = i;
                tasks.Add(calls.Start<int>(() =>
                {
                    contexts.Add(SynchronizationContext.Current);
                    started.Enqueue(n);
                    // Number 7 throws before it has a task to return; 8 to 39 must still start
                    // after it.
                    return n == 7 ? throw new InvalidOperationException("refused") : Task.FromResult(n);
                }));
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        gate.Set();
        await Assert.ThrowsAsync<InvalidOperationException>(() => tasks[7]);
        for (var i = 0; i < tasks.Count; i++)
        {
            if (i != 7) Assert.Equal(i, await tasks[i]);
        }

        // Number 7 is in the sequence as well, because it is enqueued before it throws.
        Assert.Equal(Enumerable.Range(0, 40), started);
        Assert.All(contexts, Assert.Null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_close_started_after_the_last_call_waits_for_its_end_whatever_it_ends_with(bool lastFails)
    {
        var calls = new ServerCalls();
        var send = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sent = calls.Start(() => send.Task);
        var closed = 0;
        var close = calls.StartAfterTheLast(() =>
        {
            Interlocked.Increment(ref closed);
            return Task.CompletedTask;
        });

        // Started, the send is not over: the close waits (a later call started alongside would not).
        await calls.Start(() => Task.CompletedTask);
        Assert.Equal(0, Volatile.Read(ref closed));

        if (lastFails) send.SetException(new InvalidOperationException("refused"));
        else send.SetResult();
        // Must complete normally even when the send failed: that failure stays on the sent task
        // alone.
        await close;
        Assert.Equal(1, closed);
        Assert.Equal(lastFails, sent.IsFaulted);
    }
}
