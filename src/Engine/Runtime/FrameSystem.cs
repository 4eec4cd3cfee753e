namespace Engine;

/// <summary>
/// Where a system runs in the frame. Input systems run right after the input state is built, before components'
/// Update; the others run after Update, LateUpdate and the frame tasks, in this order.
/// </summary>
public enum FramePhase
{
    Input = 0,
    Tweens = 1,
    Animation = 2,
    Layout = 3,
    Draw = 4,
    Render = 5,
}

/// <summary>An engine service run once per frame by the host (tweens, animators, layout, draw-list building, rendering).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Run(GameHost host);
}
