/*
 * Exercises a dispatcher that lets other threads hand work to the main thread. Enqueue and
 * EnqueueAsync only store an action; the component runs the stored actions when the host steps a
 * frame, on the thread that steps. The dispatcher is found through a static registration, so the
 * constructor and Dispose both reset it. A test therefore queues work, calls _host.Step() and then
 * looks at what ran.
 */
using Core;
using Engine;

namespace Client.Tests.Core;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MainThreadDispatcher _dispatcher;

    public MainThreadDispatcherTests()
    {
        // Clears a registration that an earlier dispatcher may have left, before the new one is
        // made.
        MainThreadDispatcher.ResetForTests();
        _dispatcher = new Element("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        // One frame lets the new component start before a test uses it.
        _host.Step();
    }

    public void Dispose()
    {
        MainThreadDispatcher.ResetForTests();
        _host.Dispose();
    }

    [Fact]
    public void The_started_dispatcher_is_registered_and_a_missing_one_fails_with_a_hint()
    {
        Assert.True(MainThreadDispatcher.Exists());
        Assert.Same(_dispatcher, MainThreadDispatcher.Instance());

        MainThreadDispatcher.ResetForTests();
        var error = Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance());
        Assert.Contains("main-thread executor", error.Message);
    }

    [Fact]
    public void Items_from_many_threads_run_on_the_main_thread_in_each_thread_s_order()
    {
        // The test thread is the one that calls Step, so it counts as the main thread here.
        var mainThread = Environment.CurrentManagedThreadId;
        var runs = new List<(int Producer, int Index, int Thread)>();
        var producers = Enumerable.Range(0, 4).Select(p => new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // A for loop has one shared variable, so the queued lambda needs its own copy;
                // otherwise it would record whatever i held when it finally ran.
                var index = i;
                _dispatcher.Enqueue(() => runs.Add((p, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        producers.ForEach(t => t.Start());
        producers.ForEach(t => t.Join());

        // All producers have ended, yet nothing has run: Enqueue does not execute the action on
        // the calling thread. This also lets runs be a plain list, since only the stepping thread
        // adds to it.
        Assert.Empty(runs);
        _host.Step();

        Assert.Equal(800, runs.Count);
        Assert.All(runs, r => Assert.Equal(mainThread, r.Thread));
        // Order is promised per producer only; how the four threads interleave is left open.
        foreach (var group in runs.GroupBy(r => r.Producer))
        {
            Assert.Equal(Enumerable.Range(0, 200), group.Select(r => r.Index));
        }
    }

    [Fact]
    public void Work_queued_during_a_drain_runs_on_the_next_frame()
    {
        var order = new List<string>();
        _dispatcher.Enqueue(() =>
        {
            order.Add("A");
            // D is queued while the drain is under way. The drain takes only what was waiting when
            // it began, so an action that queues itself again cannot hold up the frame forever.
            _dispatcher.Enqueue(() => order.Add("D"));
        });
        _dispatcher.Enqueue(() => order.Add("B"));
        _dispatcher.Enqueue(() => order.Add("C"));

        _host.Step();
        Assert.Equal(["A", "B", "C"], order);
        _host.Step();
        Assert.Equal(["A", "B", "C", "D"], order);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_batch_goes_on()
    {
        using var log = new LogCapture();
        var order = new List<string>();
        _dispatcher.Enqueue(() => throw new InvalidOperationException("bad content"));
        _dispatcher.Enqueue(() => order.Add("after"));

        _host.Step();

        Assert.Equal(["after"], order);
        // Exactly one error line, and it must carry the message of the exception.
        Assert.Contains("bad content", Assert.Single(log.Errors));
    }

    [Fact]
    public async Task EnqueueAsync_completes_after_the_action_or_fails_with_its_error_without_logging()
    {
        using var log = new LogCapture();
        var ran = false;
        var ok = _dispatcher.EnqueueAsync(() => ran = true);
        // Unlike a failure from Enqueue, this one goes into the returned task and is left to the
        // awaiting caller, so the log stays empty.
        var failing = _dispatcher.EnqueueAsync(() => throw new FormatException("parse"));
        var after = false;
        _dispatcher.Enqueue(() => after = true);
        Assert.False(ok.IsCompleted);

        _host.Step();

        await ok;
        Assert.True(ran);
        Assert.Equal("parse", (await Assert.ThrowsAsync<FormatException>(() => failing)).Message);
        Assert.True(after);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_drain_of_queued_items_allocates_nothing_of_its_own()
    {
        var ran = 0;
        // One delegate is reused, so the test itself creates no closure per item that would spoil
        // the byte count.
        Action item = () => ran++;
        void Frame()
        {
            for (var i = 0; i < 8; i++) _dispatcher.Enqueue(item);
            _host.Step();
        }

        // A first frame outside the measurement lets buffers grow and one-time costs pass.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 100; f++) Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // 101 frames of 8 items, the warm-up included, make 808. The limit below is 800 bytes, an
        // average of 8 per frame.
        Assert.Equal(808, ran);
        // A copy of the queue made for each drain would be 88 B a frame here.
        Assert.True(bytes < 100 * 8, $"{bytes} B over 100 drains of 8 items");
    }

    [Fact]
    public void The_destroyed_dispatcher_unregisters()
    {
        Element.DestroyImmediate(_dispatcher.Element);
        Assert.False(MainThreadDispatcher.Exists());
    }
}
