/*
 * Follows the touch that the primary pointer button produces, from press to release or
 * cancellation. Each call to Frame plays one frame and returns the touch as text, so consecutive
 * assertions read as a timeline and their order matters.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class TouchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Queues the events, steps once and formats the first touch with its horizontal delta only; no
    /// touches gives "none".
    /// </summary>
    private string Frame(params InputEvent[] events)
    {
        foreach (var e in events) _host.Input.Enqueue(e);
        _host.Step();
        var t = _host.Input.Touches;
        return t.Count == 0 ? "none" : $"{t[0].Phase} {t[0].Position.X},{t[0].Position.Y} d{t[0].DeltaPosition.X}";
    }

    [Fact]
    public void The_primary_button_is_one_touch_through_its_phases_and_is_still_seen_in_its_release_frame()
    {
        var p = new Vector2(100, 50);
        Assert.Equal("none", Frame(InputEvent.Move(p)));
        Assert.Equal("Began 100,50 d0", Frame(InputEvent.Down(p)));
        Assert.Equal("Stationary 100,50 d0", Frame());
        Assert.Equal("Moved 130,50 d30", Frame(InputEvent.Move(new Vector2(130, 50))));
        Assert.Equal("Ended 140,50 d10", Frame(InputEvent.Up(new Vector2(140, 50))));
        // In the release frame TouchCount is already 0 while Touches and GetTouch(0) still give
        // the ended touch, so a loop bounded by TouchCount misses this phase.
        Assert.Equal(0, _host.Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, _host.Input.GetTouch(0).Phase);
        Assert.Equal("none", Frame());
        Assert.Equal("none", Frame(InputEvent.Down(p, PointerButton.Right)));
    }

    [Fact]
    public void A_tap_inside_one_frame_ends_and_a_lost_focus_cancels_the_held_touch()
    {
        var p = new Vector2(10, 10);
        // The delta is 10 because no earlier move had brought the pointer to x = 10.
        Assert.Equal("Ended 10,10 d10", Frame(InputEvent.Down(p), InputEvent.Up(p)));
        Assert.Equal("Began 10,10 d0", Frame(InputEvent.Down(p)));
        _host.SetFocused(false);
        Assert.Equal("Canceled 10,10 d0", Frame());
        Assert.Equal("none", Frame(InputEvent.Up(p))); // the late release of the cancelled touch
        Assert.Equal("none", Frame());
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Input.GetTouch(0));
    }
}
