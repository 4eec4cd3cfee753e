/*
 * Pins down what a cancellation token does to running tweens, sequences and awaits. The tests
 * build motion on a headless host, spend one short step on the creating frame, step on to a known
 * time, cancel, and then compare values and logged callbacks. A cancel on the test's own thread
 * kills at once, while one from another thread waits for the next step, so the order of cancel,
 * assert and step is what is being tested. The last test also bounds the bytes an await allocates.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenCancellationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no test steps tweens left
    /// over from another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The tween factories are static and take no host, so this one has to be current before a test
    /// body creates a tween.
    /// </summary>
    public TweenCancellationTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private void Step(double seconds) => _host.Step(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Builds two overlapping motions: the banner moves from 0 to 0.25 s and the punch runs from
    /// 0.15 to 0.4 s, so the sequence lasts 0.4 s. The log tells a natural end ("complete", then
    /// "kill") from a bare kill.
    /// </summary>
    private (Element banner, Element holder, Sequence seq) Banner(List<string> log)
    {
        var banner = new Element("Banner");
        var holder = new Element("Stake");
        var seq = Tween.Sequence()
            .Insert(0f, banner.Rect.TweenAnchorPos(new Vector2(-6, -30), 0.25f).SetEase(Ease.Linear))
            .Insert(0.15f, holder.Rect.TweenPunchAnchorPos(new Vector2(-2, -10), 0.25f, 10, 1f));
        seq.OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        return (banner, holder, seq);
    }

    [Fact]
    public void A_sequence_tied_to_a_cancellation_stops_where_it_is_without_completing()
    {
        var log = new List<string>();
        var (banner, holder, seq) = Banner(log);
        using var cts = new CancellationTokenSource();
        seq.WithCancellation(cts.Token);
        // The creating frame does not advance the sequence. The next step puts it at 0.1 of 0.25
        // s, so the banner stands at 0.4 * (-6, -30) = (-2.4, -12).
        Step(0.01);
        Step(0.1);
        Assert.Equal(new Vector2(-2.4f, -12f), banner.Rect.AnchoredPosition);
        Assert.Equal(Vector2.Zero, holder.Rect.AnchoredPosition); // the punch starts at 0.15 s
        // At 0.2 s the punch is 0.05 s in and the banner has not arrived, so the cancel catches
        // both on their way.
        Step(0.1);
        var held = holder.Rect.AnchoredPosition;
        Assert.NotEqual(Vector2.Zero, held);

        cts.Cancel();
        Assert.False(seq.IsActive);
        var at = banner.Rect.AnchoredPosition;
        Step(1);
        Assert.Equal(at, banner.Rect.AnchoredPosition);
        Assert.Equal(held, holder.Rect.AnchoredPosition);
        Assert.Equal(["kill"], log);
    }

    [Fact]
    public void A_cancel_from_another_thread_takes_effect_before_the_next_tween_step()
    {
        var log = new List<string>();
        var (banner, _, seq) = Banner(log);
        using var cts = new CancellationTokenSource();
        seq.WithCancellation(cts.Token);
        Step(0.01);
        Step(0.1);
        var other = new Thread(cts.Cancel);
        other.Start();
        // Joining ensures the cancel has run in full, so a sequence that is still active shows a
        // deferred kill and not a race.
        other.Join();
        Assert.True(seq.IsActive); // not touched off the main thread
        var at = banner.Rect.AnchoredPosition;
        Step(0.1);
        Assert.False(seq.IsActive);
        Assert.Equal(at, banner.Rect.AnchoredPosition);
        Assert.Equal(["kill"], log);
    }

    [Fact]
    public void An_await_cancelled_from_another_thread_kills_its_tween_on_the_main_thread()
    {
        float v = 0;
        // Holds the thread id of each kill, so the final assert checks both that there was one
        // kill and that it ran on the test's thread.
        var killedOn = new List<int>();
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnKill(() => killedOn.Add(Environment.CurrentManagedThreadId));
        using var cts = new CancellationTokenSource();
        var waiting = t.AwaitCompletion(cts.Token);
        Step(0.01);
        Step(0.2);
        var other = new Thread(cts.Cancel);
        other.Start();
        other.Join();
        Assert.True(t.IsActive); // not touched off the main thread
        Assert.False(waiting.IsCompleted);
        var at = v;
        Step(0.2);
        Assert.False(t.IsActive);
        Assert.True(waiting.IsCanceled);
        Assert.Equal(at, v);
        Assert.Equal([Environment.CurrentManagedThreadId], killedOn);
    }

    [Fact]
    public void A_tween_that_ends_first_leaves_no_link_behind_and_a_cancelled_token_kills_at_once()
    {
        var log = new List<string>();
        var (_, _, seq) = Banner(log);
        using var cts = new CancellationTokenSource();
        seq.WithCancellation(cts.Token);
        Step(0.01);
        // One second passes the 0.4 s end, so the sequence completes by itself before the token is
        // cancelled.
        Step(1);
        Assert.Equal(["complete", "kill"], log);
        cts.Cancel(); // nothing left to stop
        Assert.Equal(["complete", "kill"], log);

        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).WithCancellation(cts.Token);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// Awaiters of one tween resume in the order they asked; one whose token is cancelled is cancelled and kills
    /// the tween, the others then end as on a kill. Each await costs its task and little else (it was some 500 B
    /// with a closure, a boxed state and a continuation task to drop the token's registration).
    /// </summary>
    [Fact]
    public void Awaiters_of_a_tween_resume_in_order_and_each_costs_little()
    {
        var order = new List<string>();
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1f, 1f);
        using var cts = new CancellationTokenSource();
        // Runs synchronously up to its first pending await, so the three calls below queue their
        // awaiters in call order.
        async Task Await(string name, CancellationToken ct)
        {
            try
            {
                await t.AwaitCompletion(ct);
                order.Add(name);
            }
            catch (OperationCanceledException)
            {
                order.Add(name + " cancelled");
            }
        }
        var first = Await("first", CancellationToken.None);
        var second = Await("second", cts.Token);
        var third = Await("third", CancellationToken.None);
        Step(0.01);
        Step(0.2);
        cts.Cancel();
        // No step follows the cancel, so the awaiters resume inside it: the cancelled one first,
        // then the others without an exception, although the tween was killed.
        Assert.Equal(["second cancelled", "first", "third"], order);
        Assert.False(t.IsActive);
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully && third.IsCompletedSuccessfully);

        // Bytes: tweens awaited to their end with a token that can be cancelled.
        using var life = new CancellationTokenSource();
        var tweens = new Tween[50];
        for (var i = 0; i < tweens.Length; i++) tweens[i] = Tween.To(() => v, x => v = x, 1f, 0.1f);
        // The tweens and their closures exist by now, so the count covers the awaits plus the
        // array of tasks, whose share is one reference per await.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var waits = new Task[tweens.Length];
        for (var i = 0; i < tweens.Length; i++) waits[i] = tweens[i].AwaitCompletion(life.Token);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Step(0.01);
        Step(0.2);
        Assert.All(waits, w => Assert.True(w.IsCompletedSuccessfully));
        Assert.True(bytes / tweens.Length < 250, $"{bytes / tweens.Length} B an await");
    }
}
