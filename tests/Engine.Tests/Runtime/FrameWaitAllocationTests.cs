using Engine;

namespace Engine.Tests.Runtime;

/// <summary>What the frame waits cost the main thread: a coroutine waiting frame after frame allocates nothing.</summary>
public sealed class FrameWaitAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new(new GameHostOptions { Log = new MemoryLog() }) { FixedStep = TimeSpan.FromMilliseconds(10) };

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component
    {
        public Func<Task>? Body;
        public Task? Running;

        protected override void Start() => Running = Body!();
    }

    private Task StartInFrame(Func<Task> body)
    {
        var r = new Element("runner").AddComponent<Runner>();
        r.Body = body;
        _host.Step();
        return r.Running!;
    }

    /// <summary>
    /// Every kind of single wait, with and without a token that can be cancelled, resumed frame after frame: once
    /// the waiters are pooled the frames allocate (next to) nothing, where a task, a continuation, a waiter and a
    /// registration were made for each wait (some 250 B).
    /// </summary>
    [Theory]
    [InlineData("nextframe", false)]
    [InlineData("nextframe", true)]
    [InlineData("delay", true)]
    [InlineData("realtime", false)]
    [InlineData("frames", true)]
    [InlineData("endofframe", true)]
    [InlineData("waituntil", true)]
    [InlineData("waitwhile", false)]
    public void Waits_resumed_frame_after_frame_allocate_nothing(string kind, bool cancellable)
    {
        using var cts = new CancellationTokenSource();
        var ct = cancellable ? cts.Token : CancellationToken.None;
        var turn = 0;
        Func<bool> even = () => (Time.FrameCount & 1) == 0;
        Func<bool> odd = () => (Time.FrameCount & 1) == 1;
        var waits = 0;
        var loop = StartInFrame(async () =>
        {
            while (!ct.IsCancellationRequested && turn >= 0)
            {
                switch (kind)
                {
                    case "nextframe": await FrameTask.NextFrame(ct); break;
                    case "delay": await FrameTask.Delay(10, ct); break;
                    case "realtime": await FrameTask.DelayRealtime(TimeSpan.FromMilliseconds(10), ct); break;
                    case "frames": await FrameTask.DelayFrames(1, ct); break;
                    case "endofframe": await FrameTask.EndOfFrame(ct); break;
                    case "waituntil": await FrameTask.WaitUntil(even, ct); break;
                    default: await FrameTask.WaitWhile(odd, ct); break;
                }
                waits++;
            }
        });
        _host.RunFrames(20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var waitsBefore = waits;
        _host.RunFrames(200);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var resumed = waits - waitsBefore;

        Assert.True(resumed >= 100, $"{resumed} waits resumed");
        Assert.True(bytes <= 2 * resumed, $"{bytes} B for {resumed} waits of {kind}");
        Assert.False(loop.IsCompleted);
        cts.Cancel();
        turn = -1;
        _host.RunFrames(3);
        Assert.True(loop.IsCompleted);
        Assert.Equal(0, _host.Tasks.PendingCount);
    }

    /// <summary>
    /// A wait cancelled from another thread resumes at the next drain, while the frame loop still holds it; its
    /// waiter is not handed out again before both let go, so the waits after it end in their own frames.
    /// </summary>
    [Fact]
    public void A_wait_cancelled_on_another_thread_is_not_reused_while_the_frame_loop_holds_it()
    {
        using var cts = new CancellationTokenSource();
        var frames = new List<long>();
        var loop = StartInFrame(async () =>
        {
            try
            {
                await FrameTask.Delay(TimeSpan.FromHours(1), cts.Token);
            }
            catch (OperationCanceledException)
            {
                frames.Add(Time.FrameCount);
            }
            for (var i = 0; i < 3; i++)
            {
                await FrameTask.NextFrame();
                frames.Add(Time.FrameCount);
            }
            await FrameTask.DelayFrames(2);
            frames.Add(Time.FrameCount);
        });
        _host.RunFrames(2);
        var worker = new Thread(cts.Cancel);
        worker.Start();
        worker.Join();
        Assert.Empty(frames);
        _host.RunFrames(8);
        Assert.Equal([4, 5, 6, 7, 9], frames);
        Assert.True(loop.IsCompletedSuccessfully);
        Assert.Equal(0, _host.Tasks.PendingCount);
    }
}
