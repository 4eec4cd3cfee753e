/*
 * Drives the countdown timer by calling TimerTick directly, without an engine host, so each test
 * picks its exact frame lengths. Started attaches listeners that write the timer's events to a
 * list as text, and returns a timer that is already running. The tests then tick it and compare
 * the list or the timer's own values, which pins the order of the events as well as the flags a
 * listener sees while an event is being raised.
 */
using Timer = TexasHoldem.Utils.Timer;

namespace Client.Tests.Core;

public class TimerTests
{
    /// <summary>
    /// The listeners are attached before StartTimer, so "started" is the first entry of the list.
    /// </summary>
    private static (Timer Timer, List<string> Events) Started(float seconds)
    {
        var timer = new Timer();
        var events = new List<string>();
        timer.OnTimerStarted += () => events.Add("started");
        timer.OnTimerUpdate += (left, fraction, text) =>
            events.Add($"update {left:0.###} {text} running={timer.IsRunning} finished={timer.TimerFinished}");
        timer.OnTimerFinished += () => events.Add($"finished running={timer.IsRunning} finished={timer.TimerFinished}");
        timer.StopTimer();
        timer.SetNewTime(seconds);
        timer.StartTimer();
        return (timer, events);
    }

    /// <summary>
    /// Units are cut, not rounded: 9.9 gives 09 seconds. 93784 is 86400 + 2 * 3600 + 3 * 60 + 4,
    /// shown as 1d 02h 03m with the last 4 seconds dropped.
    /// </summary>
    [Theory]
    [InlineData(3600f, "01h 00m")]
    [InlineData(3599f, "59m 59s")]
    [InlineData(90000f, "1d 01h 00m")]
    [InlineData(185f, "3m 05s")]
    [InlineData(9.9f, "0m 09s")]
    [InlineData(0f, "0m 00s")]
    [InlineData(93784f, "1d 02h 03m")]
    public void Remaining_time_texts(float seconds, string expected)
    {
        Assert.Equal(expected, Timer.FormatRemaining(seconds));
    }

    [Fact]
    public void The_last_update_reports_zero_then_the_finish_follows_in_the_same_frame()
    {
        var (timer, events) = Started(10f);
        var frames = 0;
        // Ten seconds at 1/60 take 600 ticks, or 601 if float rounding leaves the sum just short.
        // The cap of 700 ends the loop should the timer never stop.
        while (timer.IsRunning && frames < 700)
        {
            timer.TimerTick(1f / 60f);
            frames++;
        }

        Assert.InRange(frames, 600, 601);
        // One start, one update for each tick and one finish.
        Assert.Equal(frames + 2, events.Count);
        Assert.Equal("update 0 0m 00s running=False finished=True", events[^2]);
        Assert.Equal("finished running=False finished=True", events[^1]);
        Assert.Equal("0m 00s", timer.FormattedTimeV2);
    }

    [Fact]
    public void Before_the_first_frame_the_whole_duration_is_left()
    {
        var (timer, _) = Started(5f);
        Assert.Equal(5f, timer.LeftTime);
        Assert.False(timer.TimerFinished);
    }

    [Fact]
    public void Stop_keeps_the_elapsed_time_and_restart_clears_it()
    {
        var (timer, _) = Started(10f);
        timer.TimerTick(4f);
        timer.StopTimer();
        timer.TimerTick(3f);
        // The 3 seconds ticked while the timer was stopped are not counted.
        Assert.Equal(4f, timer.CurrentTime);

        timer.StartTimer();
        timer.TimerTick(1f);
        Assert.Equal(5f, timer.CurrentTime);

        timer.RestartTimer();
        Assert.False(timer.IsRunning);
        timer.StartTimer();
        timer.TimerTick(1f);
        Assert.Equal(1f, timer.CurrentTime);
    }

    [Fact]
    public void Starting_a_timer_whose_time_is_used_up_finishes_on_the_next_frame()
    {
        var (timer, events) = Started(2f);
        timer.TimerTick(2.5f);
        events.Clear();

        // StartTimer alone keeps the used-up 2.5 of 2 seconds, so any tick, however short, ends
        // the timer again.
        timer.StartTimer();
        timer.TimerTick(0.01f);

        Assert.Equal(["started", "update 0 0m 00s running=False finished=True", "finished running=False finished=True"], events);
    }

    [Fact]
    public void A_forced_finish_fires_at_once_and_a_running_timer_finishes_again_later()
    {
        var (timer, events) = Started(1f);
        timer.ForceTimerFinishedEvent();
        Assert.Equal("finished running=True finished=True", events[^1]);

        // The forced finish left the timer running. This tick reaches 0.5 of 1 second and clears
        // the finished mark; the next reaches 1 and raises the second finish.
        timer.TimerTick(0.5f);
        Assert.False(timer.TimerFinished);
        timer.TimerTick(0.5f);
        Assert.Equal(2, events.Count(e => e.StartsWith("finished", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_zero_duration_reports_a_full_fraction()
    {
        var timer = new Timer();
        float? fraction = null;
        timer.OnTimerUpdate += (_, f, _) => fraction = f;
        timer.StartTimer();
        timer.TimerTick(0.016f);
        // 0 / 0 in floating point would be NaN, so a zero duration needs this defined result.
        Assert.Equal(1f, fraction);
    }
}
