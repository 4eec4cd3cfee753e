using Engine;

namespace Engine.Tests.Runtime;

/// <summary>Animations that step at most so many times a second, whatever the frame rate.</summary>
public sealed class StepPacerTests
{
    [Theory]
    // frames a second, steps a second at most, frames from one step to the next
    [InlineData(60, 30, 2)]
    [InlineData(120, 30, 4)]
    [InlineData(144, 30, 5)]
    [InlineData(30, 30, 1)]
    [InlineData(20, 30, 1)]
    [InlineData(60, 0, 1)]
    public void Steps_come_at_a_steady_count_of_frames_and_carry_all_the_time(int fps, float steps, int every)
    {
        var pacer = new StepPacer(steps);
        float dt = 1f / fps, carried = 0;
        for (int frame = 1; frame <= 600; frame++)
        {
            var due = pacer.Due(dt, out var elapsed);
            Assert.Equal(frame % every == 0, due);
            carried += elapsed;
            if (due) Assert.Equal(every * dt, elapsed, 4);
        }
        Assert.Equal(600 / every * every * dt, carried, 2);
    }
}
