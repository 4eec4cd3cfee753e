/*
 * Checks tween behaviour at exact times on a headless host: easing, delay, loops, kills,
 * sequences, pausing, time scale, awaiting and destroyed targets. The tests create tweens through
 * static factories, which the host runs as it is stepped by hand. The first step after creation
 * only starts a tween, so elapsed time is the sum of the later steps. Expected values follow from
 * that sum and the ease, and most tweens whose midway value is checked are set to linear.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own instance and so its own host, which keeps the active tween
    /// counts and time scale of one test out of the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public TweenTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private void Step(double seconds) => _host.Step(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Expected values are the ease at t = 0.25: OutQuad gives 1 - 0.75 * 0.75 = 0.4375, InOutCubic
    /// gives 4 * 0.25^3 = 0.0625, and OutBounce gives 7.5625 * 0.25^2 = 0.47265625. Unset has to
    /// match OutQuad, which makes that the default ease.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.Unset, 0.4375f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.0625f)]
    [InlineData(Ease.InQuart, 0.00390625f)]
    [InlineData(Ease.OutBounce, 0.47265625f)]
    public void Value_follows_the_ease_at_exact_times(Ease ease, float expectedAtQuarter)
    {
        float v = 0;
        Tween.To(() => v, x => v = x, 1f, 1f).SetEase(ease);
        Step(0.1); // the creating frame starts the tween without advancing it
        Assert.Equal(0f, v);
        Step(0.25);
        Assert.Equal(expectedAtQuarter, v, 5);
        Step(0.75);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Callbacks_run_in_order_start_on_first_step_after_delay()
    {
        var log = new List<string>();
        float v = 0;
        Tween.To(() => v, x => v = x, 10f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear)
            .OnStart(() => log.Add($"start {v}")).OnComplete(() => log.Add($"complete {v}")).OnKill(() => log.Add("kill"));
        Step(0.1);
        // Only 0.2 of the 0.25 s delay has passed, as the first step does not count. The next 0.05
        // s reaches the end of the delay and starts the tween at 0.
        Step(0.2);
        Assert.Empty(log); // still in the delay
        Step(0.05);
        Assert.Equal(["start 0"], log);
        Step(0.5);
        Assert.Equal(["start 0", "complete 10", "kill"], log);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_end_where_the_count_says()
    {
        float v = 0;
        int steps = 0;
        Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        Step(0.1);
        // With legs of 1 s, 1.5 s is halfway through the second leg, 2.5 s halfway through the
        // third, and 3.5 s past the end.
        Step(1.5);
        Assert.Equal(0.5f, v, 4); // coming back
        Assert.Equal(1, steps);
        Step(1.0);
        Assert.Equal(0.5f, v, 4); // going out again
        Step(1.0);
        Assert.Equal(1f, v); // three legs end at the far end
        Assert.Equal(3, steps);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_and_skips_on_complete()
    {
        float v = 0;
        bool completed = false, killed = false;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true).OnKill(() => killed = true);
        Step(0.1);
        Step(0.5);
        t.Kill();
        // Long enough to finish the tween if the kill had not taken hold.
        Step(1);
        Assert.Equal(0.5f, v, 4);
        Assert.False(completed);
        Assert.True(killed);

        var u = Tween.To(() => v, x => v = x, 3f, 1f).OnComplete(() => completed = true);
        // Completing on kill jumps to the end value and runs OnComplete at once, even though this
        // tween has never been stepped.
        u.Kill(complete: true);
        Assert.Equal(3f, v);
        Assert.True(completed);
    }

    [Fact]
    public void Kill_all_of_a_target_stops_only_its_tweens()
    {
        var a = new Element("A");
        var b = new Element("B");
        a.Rect.TweenAnchorPosX(100, 1);
        a.Rect.TweenScale(2, 1);
        b.Rect.TweenAnchorPosX(100, 1).SetEase(Ease.Linear);
        // The count returned covers the position and scale tweens, which both have the rect of A
        // as their target.
        Assert.Equal(2, Tween.KillAll(a.Rect));
        Step(0.1);
        Step(0.5);
        Assert.Equal(0f, a.Rect.AnchoredPosition.X);
        Assert.Equal(50f, b.Rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Sequence_runs_appends_joins_inserts_and_callbacks_in_time_order()
    {
        var log = new List<string>();
        float x = 0, y = 0;
        // The append takes 0 to 1 s, the join starts with it at 0, the callback sits at 1 s, the
        // interval lasts to 2 s and the last tween to 3 s. The callback inserted at 0.25 s adds no
        // length.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x done")))
            .Join(Tween.To(() => y, v => y = v, 5f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("y done")))
            .AppendCallback(() => log.Add("callback"))
            .AppendInterval(1f)
            .Append(Tween.To(() => x, v => x = v, 0f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add("at 0.25"));
        seq.OnComplete(() => log.Add("sequence done"));
        Assert.Equal(3f, seq.Duration);
        Step(0.1);
        Step(0.3);
        Assert.Equal(3f, x, 3);
        Assert.Equal(["at 0.25"], log);
        // One long frame jumps over the end of both tweens, the callback and the interval.
        Step(2.2);
        Assert.Equal(["at 0.25", "y done", "x done", "callback"], log);
        Assert.Equal(5f, y);
        Assert.Equal(5f, x, 3); // the chained tween started from 10 at 2.0 s
        Step(0.5);
        Assert.Equal(0f, x);
        Assert.Equal("sequence done", log[^1]);
    }

    [Fact]
    public void Paused_sequence_holds_until_played()
    {
        float v = 0;
        var seq = Tween.Sequence().Append(Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear));
        seq.Pause();
        Step(0.1);
        Step(0.5);
        Assert.Equal(0f, v);
        seq.Play();
        // The creating frame was used up during the pause, so this step counts in full and reaches
        // half of the 1 s tween.
        Step(0.5);
        Assert.Equal(0.5f, v, 4);
    }

    [Fact]
    public void Realtime_tweens_ignore_the_time_scale()
    {
        float game = 0, real = 0;
        Tween.To(() => game, x => game = x, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, x => real = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Scaled time stands still from here, so only the tween set to SetUpdate(true) advances.
        _host.Time.TimeScale = 0;
        Step(0.1);
        Step(0.5);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 4);
    }

    [Fact]
    public void Awaiting_completes_on_completion_and_cancel_kills_and_throws()
    {
        float v = 0;
        var done = Tween.To(() => v, x => v = x, 1f, 0.5f).AwaitCompletion();
        Step(0.1);
        Step(0.5);
        Assert.True(done.IsCompletedSuccessfully);

        using var cts = new CancellationTokenSource();
        var t = Tween.To(() => v, x => v = x, 0f, 1f);
        var waiting = t.AwaitCompletion(cts.Token);
        Step(0.1);
        Step(0.2);
        // Cancelled on the test's thread, so the task and the tween have both ended before any
        // further step.
        cts.Cancel();
        Assert.True(waiting.IsCanceled);
        Assert.False(t.IsActive);
        float left = v;
        Step(1);
        Assert.Equal(left, v);
    }

    [Fact]
    public void Punch_and_shake_end_where_they_started()
    {
        var e = new Element("E");
        e.Rect.AnchoredPosition = new Vector2(10, 20);
        e.Rect.TweenPunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f);
        e.Rect.TweenShakeAnchorPos(0.5f, new Vector2(0, 7.5f), 8, 0);
        Step(0.1);
        // Looks 0.05 s into the 0.5 s effects, where the scale must be off its rest value. The
        // step after it passes the end, where both must return exactly to their start.
        Step(0.05);
        Assert.NotEqual(Vector3.One, e.Rect.LocalScale);
        Assert.Equal(10f, e.Rect.AnchoredPosition.X, 4); // zero x strength never moves x
        Step(0.5);
        Assert.Equal(Vector3.One, e.Rect.LocalScale);
        Assert.Equal(new Vector2(10, 20), e.Rect.AnchoredPosition);
    }

    [Fact]
    public void A_tween_of_a_destroyed_element_is_dropped_without_touching_it()
    {
        var e = new Element("E");
        var img = e.AddComponent<Image>();
        bool completed = false;
        img.TweenFade(0, 1).OnComplete(() => completed = true);
        Step(0.1);
        Element.Destroy(e);
        Step(0.1);
        // Runs well past the 1 s fade, so a tween that was still alive would have completed by
        // now.
        Step(2);
        Assert.False(completed);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }
}
