/*
 * Covers awaiting inside the frame loop: delays, frame waits, conditions, cancellation, forgotten
 * tasks and work posted from other threads. StartInFrame puts an async body on a Runner component
 * and steps once, so the body begins in that frame's Start; later steps resume it on the main
 * thread. The host runs at 10 ms per frame, on which the expected frame numbers rest. Failures
 * that no caller awaits are checked through the shared memory log.
 */
using Engine;

namespace Engine.Tests.Runtime;

public sealed class FrameTaskTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly HeadlessHost _host;

    public FrameTaskTests()
    {
        _host = new HeadlessHost(new GameHostOptions { Log = _log });
        _host.FixedStep = TimeSpan.FromMilliseconds(10);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Runs an async body the way game code does: started inside a frame, on the main thread.</summary>
    private sealed class Runner : Component
    {
        public Func<Task>? Body;
        public Task? Running;

        protected override void Start() => Running = Body!();
    }

    /// <summary>
    /// Body can be set after AddComponent because Start runs only in the step below. That step is a
    /// full frame, so a body's first synchronous part has already run, and counts as frame 1, when
    /// this returns.
    /// </summary>
    private Task StartInFrame(Func<Task> body)
    {
        var r = new Element("runner").AddComponent<Runner>();
        r.Body = body;
        _host.Step();
        return r.Running!;
    }

    [Fact]
    public void Await_resumes_on_the_main_thread_after_a_task_completed_on_another_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var socketReply = new TaskCompletionSource<int>();
        var secondReply = new TaskCompletionSource<string>();
        var t = StartInFrame(async () =>
        {
            var v = await socketReply.Task;
            threads.Add(Environment.CurrentManagedThreadId);
            var s = await secondReply.Task;
            threads.Add(Environment.CurrentManagedThreadId);
            Assert.Equal((42, "ok"), (v, s));
        });

        void CompleteOnAnotherThread(Action a)
        {
            var worker = new Thread(() => a());
            worker.Start();
            // Joining guarantees that the result is set before the test goes on, so the checks
            // that follow do not depend on thread timing.
            worker.Join();
        }

        CompleteOnAnotherThread(() => socketReply.SetResult(42));
        Assert.Empty(threads);   // nothing runs until the host drains
        _host.Step();
        Assert.Equal([main], threads);
        CompleteOnAnotherThread(() => secondReply.SetResult("ok"));
        _host.Step();
        // Assertions inside the async body surface only through its task; checking the exception
        // first shows what failed.
        Assert.Null(t.Exception);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal([main, main], threads);
    }

    [Fact]
    public void Game_time_delay_freezes_at_time_scale_zero_while_real_time_delay_ends()
    {
        Task game = null!, real = null!;
        StartInFrame(() =>
        {
            game = FrameTask.Delay(100).AsTask();
            real = FrameTask.DelayRealtime(100).AsTask();
            return Task.CompletedTask;
        });
        // At scale zero, 500 ms of frames finish the real-time wait but add nothing to game time.
        _host.Time.TimeScale = 0f;
        _host.Advance(TimeSpan.FromMilliseconds(500));
        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(game.IsCompleted);

        _host.Time.TimeScale = 1f;
        // Nine frames bring 90 of the 100 ms; the single step after them supplies the last 10.
        _host.Advance(TimeSpan.FromMilliseconds(90));
        Assert.False(game.IsCompleted);
        _host.Step();
        Assert.True(game.IsCompletedSuccessfully);
    }

    [Fact]
    public void Delay_completes_in_the_exact_frame_and_the_continuation_runs_in_it()
    {
        var frames = new List<int>();
        StartInFrame(async () =>
        {
            frames.Add(Time.FrameCount);
            await FrameTask.Delay(TimeSpan.FromMilliseconds(30));
            frames.Add(Time.FrameCount);
            await FrameTask.NextFrame();
            frames.Add(Time.FrameCount);
            await FrameTask.EndOfFrame();
            frames.Add(Time.FrameCount);
        });
        _host.RunFrames(6);
        // The body starts in frame 1; 30 ms is three frames, giving 4, and NextFrame gives 5.
        // EndOfFrame finishes within the frame it was called in, hence the second 5.
        Assert.Equal([1, 4, 5, 5], frames);
    }

    [Theory]
    [InlineData("delay")]
    [InlineData("realtime")]
    [InlineData("nextframe")]
    [InlineData("endofframe")]
    [InlineData("waituntil")]
    public void Cancellation_ends_every_wait_promptly(string kind)
    {
        using var cts = new CancellationTokenSource();
        var wait = kind switch
        {
            "delay" => FrameTask.Delay(TimeSpan.FromHours(1), cts.Token),
            "realtime" => FrameTask.DelayRealtime(TimeSpan.FromHours(1), cts.Token),
            "nextframe" => FrameTask.DelayFrames(1000, cts.Token),
            "endofframe" => FrameTask.EndOfFrame(cts.Token),
            _ => FrameTask.WaitUntil(() => false, cts.Token),
        };
        var observed = StartInFrame(async () => await wait);
        // The end-of-frame wait may finish during the step in StartInFrame; the other kinds must
        // still be waiting.
        Assert.False(observed.IsCompleted && kind != "endofframe");
        cts.Cancel();
        if (kind == "endofframe" && observed.IsCompletedSuccessfully) return; // already ended in the first frame
        // The wait itself reads as cancelled straight after Cancel, without a frame; the step then
        // lets the awaiting body observe it.
        Assert.True(wait.IsCanceled);
        _host.Step();
        Assert.True(observed.IsCanceled);
        Assert.Equal(0, _host.Tasks.PendingCount);
    }

    [Fact]
    public void Disposing_the_host_cancels_waits_also_those_started_while_it_shuts_down()
    {
        var observed = StartInFrame(async () =>
        {
            try
            {
                await FrameTask.Delay(TimeSpan.FromHours(1));
            }
            catch (OperationCanceledException)
            {
            }
            await FrameTask.NextFrame();   // a loop that waits again after its wait was cancelled
        });
        _host.Dispose();
        // Disposal cancels the long delay, the body swallows that and waits again, and the new
        // wait is cancelled as well. If it stayed pending, the body would wait for a frame that
        // never comes.
        Assert.True(observed.IsCanceled);
        Assert.Equal(0, _host.Tasks.PendingCount);
        // Once disposed, the scheduler answers a new wait with a cancelled one instead of
        // throwing.
        Assert.True(_host.Tasks.Delay(TimeSpan.FromSeconds(1)).IsCanceled);
    }

    [Fact]
    public void Already_cancelled_token_fails_at_once()
    {
        var t = FrameTask.Delay(10, new CancellationToken(true));
        Assert.True(t.IsCanceled);
    }

    [Fact]
    public void Wait_until_polls_once_per_frame_and_faults_if_the_condition_throws()
    {
        var polls = 0;
        var flag = false;
        var until = FrameTask.WaitUntil(() => { polls++; return flag; });
        _host.RunFrames(3);
        Assert.Equal(3, polls);
        flag = true;
        _host.Step();
        Assert.True(until.IsCompletedSuccessfully);
        _host.Step();
        // Three false polls plus the one that saw the flag; a completed wait is not polled again.
        Assert.Equal(4, polls);

        var broken = FrameTask.WaitUntil(() => throw new InvalidOperationException("bad")).AsTask();
        _host.Step();
        // Task.Exception is an AggregateException, so the condition's own exception is its inner
        // one.
        Assert.IsType<InvalidOperationException>(broken.Exception!.InnerException);
    }

    [Fact]
    public void WhenAll_waits_for_every_delay()
    {
        // The longest delay decides: at 40 ms the 50 ms one is open. After 50 ms one more step is
        // run before the combined task is checked.
        var all = FrameTask.WhenAll(FrameTask.Delay(20).AsTask(), FrameTask.Delay(50).AsTask(), FrameTask.DelayRealtime(30).AsTask());
        _host.Advance(TimeSpan.FromMilliseconds(40));
        Assert.False(all.IsCompleted);
        _host.Advance(TimeSpan.FromMilliseconds(10));
        _host.Step();
        Assert.True(all.IsCompletedSuccessfully);
    }

    [Fact]
    public void Forget_logs_failures_and_ignores_cancellation()
    {
        // Yields first, so the exception arises after Forget has returned, unlike the already
        // failed task below.
        async Task Fails()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("lost?");
        }

        StartInFrame(() =>
        {
            Fails().Forget();
            return Task.CompletedTask;
        });
        Task.FromCanceled(new CancellationToken(true)).Forget();
        Task.FromException(new TimeoutException("now")).Forget();
        _host.RunFrames(2);
        // The two failures are logged; the cancelled task leaves no entry.
        Assert.Equal(2, _log.Errors.Count);
        Assert.Contains(_log.Entries, e => e.Exception is InvalidOperationException { Message: "lost?" });
        Assert.Contains(_log.Entries, e => e.Exception is TimeoutException);
    }

    [Fact]
    public void A_running_task_forgotten_on_the_main_thread_costs_nothing_and_its_end_is_still_seen()
    {
        // The first round grows the watch list; the second must cost nothing at all.
        long bytes = -1;
        TaskCompletionSource[] sources = [];
        for (var round = 0; round < 2; round++)
        {
            sources = [new(), new(), new(), new()];
            StartInFrame(() =>
            {
                // Measured inside the frame and on the main thread, with only the Forget calls
                // between the two readings, so the host's other work is not counted.
                var before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var source in sources) source.Task.Forget();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                return Task.CompletedTask;
            });
            Assert.Equal(4, _host.Tasks.ObservedCount);
            // Completing the first round empties the watch list at the next step, so the second
            // round finds room for its four tasks. Those stay pending for the checks below.
            if (round == 0) foreach (var source in sources) source.SetResult();
            _host.Step();
        }

        Assert.Equal(0, bytes);
        Assert.Empty(_log.Errors);
        sources[0].SetException(new InvalidOperationException("later"));
        sources[1].SetCanceled();
        sources[2].SetResult();
        _host.Step();
        // Of the three that ended, only the fault is logged; cancellation and success are dropped
        // silently. sources[3] is still running, which is the one left in the count.
        Assert.Single(_log.Errors);
        Assert.Contains(_log.Entries, e => e.Exception is InvalidOperationException { Message: "later" });
        Assert.Equal(1, _host.Tasks.ObservedCount);

        // Off the main thread the task's own continuation does it, as before.
        var other = new TaskCompletionSource();
        var forgotten = new Thread(() => other.Task.Forget(_log));
        forgotten.Start();
        forgotten.Join();
        other.SetException(new TimeoutException("elsewhere"));
        // No step is needed: the continuation logs as the exception is set. The count stays at 1
        // because this task never joined the main thread's list.
        Assert.Contains(_log.Entries, e => e.Exception is TimeoutException);
        Assert.Equal(1, _host.Tasks.ObservedCount);
    }

    private sealed class AsyncVoidStarter : Component
    {
        /// <summary>
        /// An async void method has no task to carry its exception, which goes to the
        /// synchronization context captured at its start; the host must catch it there.
        /// </summary>
        protected override async void Start()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("async void");
        }
    }

    [Fact]
    public void An_exception_from_async_void_code_is_logged_not_fatal()
    {
        new Element("x").AddComponent<AsyncVoidStarter>();
        _host.RunFrames(3);
        Assert.Contains(_log.Entries, e => e.Exception is InvalidOperationException { Message: "async void" });
    }

    [Fact]
    public void Posting_from_another_thread_runs_on_the_next_frame()
    {
        // Zero means "not run yet"; the stored thread id then proves both that the action ran and
        // on which thread.
        var ran = 0;
        var t = new Thread(() => _host.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        Assert.Equal(0, ran);
        _host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
