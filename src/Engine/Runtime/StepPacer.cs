namespace Engine;

/// <summary>
/// Lets an animation change at most a given number of times a second whatever the frame rate, so the frames between
/// its steps change nothing on screen. A step is due once the time since the last one, with half of the current
/// frame's time, reaches the step time: at 60 frames a second a 30-step pacer steps every second frame, not at times
/// every third because the frame times add up a hair short. A step carries all the time since the one before it.
/// </summary>
public struct StepPacer(float stepsPerSecond)
{
    private float _waited;

    /// <summary>At most this many steps a second; 0 steps every frame.</summary>
    public float StepsPerSecond { get; } = stepsPerSecond;

    /// <summary>Counts a frame of <paramref name="dt"/> seconds; true when a step is due, with the time it covers.</summary>
    public bool Due(float dt, out float elapsed)
    {
        _waited += dt;
        if (StepsPerSecond > 0 && _waited + dt / 2 < 1 / StepsPerSecond)
        {
            elapsed = 0;
            return false;
        }

        elapsed = _waited;
        _waited = 0;
        return true;
    }
}
