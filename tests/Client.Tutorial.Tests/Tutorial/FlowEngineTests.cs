/*
 * Drives the tutorial's flow controller on a headless host, with two flows of two steps (A0, A1,
 * B0, B1) and a delegate in place of the server. The constructor wires up the controller; a test
 * then calls Initialize, ends the current step through Complete, and moves frames or time on. What
 * was reported is read from the sent list, and where the tutorial stands from Current. Queued
 * answers decide which reports fail. The two theories need none of this: they call the static
 * ResumePoint on hand-made records.
 */
using Engine;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Flow;

namespace Client.Tests.Tutorial;

/// <summary>The flow engine on a headless host: resume points, advancing from the server's reply, the failed report.</summary>
public sealed class FlowEngineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });
    private readonly FtueFlowController _controller;
    /// <summary>
    /// Report attempts in order, failed ones included, because the delegate adds to the list before
    /// it looks at the answer.
    /// </summary>
    private readonly List<(int Flow, int Step)> _sent = new();
    /// <summary>
    /// One entry is used up per report, and an empty queue means success, so a test queues only the
    /// failures it wants.
    /// </summary>
    private readonly Queue<bool> _answers = new();

    public FlowEngineTests()
    {
        _host.MakeCurrent();
        var parts = FtueFlowScreen.Create();
        _controller = parts.Screen.FlowController;
        _controller.TableScreen = () => null;
        foreach (var name in new[] { "A", "B" })
        {
            FtueFlows.Flow<PlainFlow>(_controller, name, flow =>
            {
                FtueFlows.Step<TapStep>(flow, name + "0");
                FtueFlows.Step<TapStep>(flow, name + "1");
            });
        }

        // The order here sets the flow index that gets reported: A is 0 and B is 1. The
        // controller's element is activated only at the end of the constructor, once the flows and
        // the delegate are in place.
        _controller.Flows.AddRange(_controller.Element.GetComponentsInChildren<PlainFlow>(true));
        // The server's record: two flows of two steps; a false answer is a failed call.
        _controller.ReportStep = data =>
        {
            _sent.Add((data.FlowIndex, data.StepIndex));
            if (_answers.Count > 0 && !_answers.Dequeue())
            {
                return Task.FromResult<Metagame.Ftue?>(null);
            }

            // The reply echoes the position just reported, not the next one, so the controller has
            // to work out the next step itself. Only the last step, (1, 1), comes back with a
            // completion time.
            var reply = new Metagame.Ftue { Flow = data.FlowIndex, Step = data.StepIndex, FtueCompleteTimeSec = data is { FlowIndex: 1, StepIndex: 1 } ? 100 : 0 };
            // The value is the last step's index, not a count: 1 means steps 0 and 1.
            reply.MaxFlowStep.Add(0, 1);
            reply.MaxFlowStep.Add(1, 1);
            return Task.FromResult<Metagame.Ftue?>(reply);
        };
        _controller.Element.SetActive(true);
    }

    public void Dispose()
    {
        // A test may end with the controller still bound, so it is unbound while the host still
        // exists.
        _controller.Unbind();
        _host.Dispose();
    }

    private BaseFtueStep? Current => _controller._current?._current;

    // Completions come from the frame loop in the program; here they are run on the host's main-thread context.
    private void Complete()
    {
        // Taken before posting, so the completion goes to the step that was current at the call.
        // Without a current step this fails.
        var step = Current!;
        _host.MainContext.Post(_ => step.OnStepCompleted(), null);
        _host.Step();
    }

    /// <summary>
    /// Flows 1 and 2 lose their step, so (1, 7) resumes at (1, 0), while flows 0 and 3 keep theirs.
    /// The record with a completion time goes back to step 0 of its flow, and a replay goes to (0,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, false, 0, 1)]
    [InlineData(3, 4, 0, false, 3, 4)]
    [InlineData(1, 7, 0, false, 1, 0)]
    [InlineData(2, 5, 0, false, 2, 0)]
    [InlineData(3, 5, 1700000000, false, 3, 0)]
    [InlineData(3, 4, 0, true, 0, 0)]
    public void The_tutorial_resumes_at_the_recorded_step_except_in_the_table_flows_and_a_replay_starts_over(
        int flow, int step, long completedAt, bool replay, int expectedFlow, int expectedStep)
    {
        var record = new Metagame.Ftue { Flow = flow, Step = step, FtueCompleteTimeSec = completedAt };
        var at = FtueFlowScreen.ResumePoint(record, replay);
        Assert.Equal((expectedFlow, expectedStep), (at.FlowIndex, at.StepIndex));
        Assert.Equal((0, 0), (FtueFlowScreen.ResumePoint(null, false).FlowIndex, FtueFlowScreen.ResumePoint(null, false).StepIndex));
    }

    /// <summary>
    /// Within a known flow the step is clamped to 0 and the flow's last index, so step 6 of flow 3
    /// becomes 5. An unknown flow drops the step as well: (-1, 2) gives (0, 0), not step 1 of flow
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, int.MaxValue, 0, 1)]
    [InlineData(3, -7, 3, 0)]
    [InlineData(3, 6, 3, 5)]
    [InlineData(77, 0, 0, 0)]
    [InlineData(-1, 2, 0, 0)]
    [InlineData(int.MaxValue, int.MinValue, 0, 0)]
    public void An_out_of_range_record_resumes_at_the_nearest_step_the_game_has(int flow, int step, int expectedFlow, int expectedStep)
    {
        var record = new Metagame.Ftue { Flow = flow, Step = step, MaxFlowStep = { [0] = 1, [1] = 19, [2] = 8, [3] = 5 } };
        var at = FtueFlowScreen.ResumePoint(record, replay: false);
        Assert.Equal((expectedFlow, expectedStep), (at.FlowIndex, at.StepIndex));
    }

    [Fact]
    public void Each_completion_is_reported_and_the_next_position_comes_from_the_reply_until_the_last_flow_ends()
    {
        _controller.Initialize(new FtueData());
        Assert.True(_controller.IsBinded);
        var order = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The name is read first, because completing the step moves Current on.
            order.Add(Current!.Element.Name);
            Complete();
            _host.RunFrames(3);
        }

        Assert.Equal(["A0", "A1", "B0", "B1"], order);
        Assert.Equal([(0, 0), (0, 1), (1, 0), (1, 1)], _sent);
        Assert.False(_controller.IsBinded);
    }

    [Fact]
    public void A_failed_report_is_sent_again_one_two_and_four_seconds_later_and_then_advances()
    {
        _controller.Initialize(new FtueData());
        _answers.Enqueue(false);
        _answers.Enqueue(false);
        // Three failures are queued, so the fourth call finds the queue empty and succeeds. Each
        // wait below runs 100 ms past its delay of 1, 2 or 4 seconds.
        _answers.Enqueue(false);
        Complete();
        _host.RunFrames(2);
        Assert.Single(_sent);
        _host.Advance(TimeSpan.FromMilliseconds(1100));
        Assert.Equal(2, _sent.Count);
        _host.Advance(TimeSpan.FromMilliseconds(2100));
        Assert.Equal(3, _sent.Count);
        Assert.Equal("A0", Current!.Element.Name);
        _host.Advance(TimeSpan.FromMilliseconds(4100));

        Assert.Equal([(0, 0), (0, 0), (0, 0), (0, 0)], _sent);
        Assert.Equal("A1", Current!.Element.Name);
    }

    [Fact]
    public void A_second_completion_while_the_report_is_out_sends_nothing_more()
    {
        _controller.Initialize(new FtueData());
        _answers.Enqueue(false);
        Complete();
        // The first report has failed and waits for its retry, so this completion falls into the
        // wait. The second entry expected below is that retry.
        Complete();
        _host.Advance(TimeSpan.FromMilliseconds(1200));

        Assert.Equal([(0, 0), (0, 0)], _sent);
        Assert.Equal("A1", Current!.Element.Name);
    }

    [Fact]
    public void A_position_outside_the_lists_ends_the_tutorial()
    {
        // Only flows 0 and 1 exist, so Initialize itself has to end the tutorial, with no frame
        // run and nothing reported.
        _controller.Initialize(new FtueData { FlowIndex = 5 });
        Assert.False(_controller.IsBinded);
        Assert.Empty(_sent);
    }

    public sealed class PlainFlow : BaseFtueFlows
    {
    }

    public sealed class TapStep : BaseFtueStep
    {
    }
}
