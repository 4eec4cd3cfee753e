/*
 * Checks that an await begun inside a RunUntil condition resumes within a frame, on the thread
 * that steps the frames.
 */
using Engine;

namespace Client.Tests.Shell;

public class ClientHarnessTests
{
    [Fact]
    public async Task What_a_wait_condition_starts_resumes_in_a_frame_on_the_thread_that_runs_the_frames()
    {
        await using var client = await ClientHarness.StartAsync(withServer: false);
        var frames = Environment.CurrentManagedThreadId;
        var resumed = new List<(int Thread, bool InFrame)>();
        var started = false;
        client.RunUntil(() =>
        {
            // The condition is evaluated repeatedly, so the flag keeps Resume to one start and the
            // list to one entry.
            if (!started)
            {
                // As a test completes a step or presses a button from its condition.
                started = true;
                Resume();
            }

            return resumed.Count > 0;
        }, what: "the await resumed");
        Assert.Equal([(frames, true)], resumed);

        async void Resume()
        {
            await FrameTask.NextFrame();
            resumed.Add((Environment.CurrentManagedThreadId, client.Host.IsInFrame));
        }
    }
}
