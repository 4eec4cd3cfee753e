/*
 * Checks the input state a HeadlessHost shows after a frame, fed by events enqueued directly or by
 * a parsed script added as an input source. Tests queue input, call Step and then read, because
 * the press and release queries describe the latest frame alone. The test framework builds a new
 * instance per case, so no input carries over.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Press_and_release_between_two_frames_both_show_and_held_follows()
    {
        var input = _host.Input;
        input.Enqueue(InputEvent.Down(new Vector2(10, 20)));
        input.Enqueue(InputEvent.Up(new Vector2(12, 20)));
        input.Enqueue(InputEvent.KeyPressed(Key.Escape));
        input.Enqueue(InputEvent.Typed("hé"));
        _host.Step();
        // Press and release fell in one frame, so both edges read true while held gives the final
        // state; the tap still counts as a touch.
        Assert.True(input.GetPointerDown());
        Assert.True(input.GetPointerUp());
        Assert.False(input.GetPointerHeld());
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Vector2(12, 20), input.PointerPosition);
        Assert.True(input.GetKeyDown(Key.BackKey));
        Assert.True(input.GetKey(Key.Escape));
        Assert.Equal("hé", input.TypedText);
        Assert.Equal(4, input.FrameEvents.Count);

        // Escape has had no release, so it stays held without a second key-down. The right button
        // adds no touch.
        input.Enqueue(InputEvent.Down(new Vector2(1, 1), PointerButton.Right));
        _host.Step();
        Assert.False(input.GetPointerDown());
        Assert.True(input.GetPointerHeld(PointerButton.Right));
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        Assert.Equal(0, input.TouchCount);
        Assert.Equal("", input.TypedText);

        _host.SetFocused(false);
        _host.Step();
        Assert.False(input.GetKey(Key.Escape));
    }

    [Fact]
    public void Scripted_input_plays_events_at_their_times_and_hands_over_commands()
    {
        var script = ScriptedInput.Parse("""
            # comment
            0.05 click 100 200
            +0.05 key Escape
            origin top-left
            0.2 move 10 80
            0.2 screenshot lobby
            """, _host.Screen);
        var commands = new List<string>();
        script.Command += commands.Add;
        _host.AddInputSource(script);
        // At 50 ms a frame, the click lands in frame 1, Escape (0.05 + 0.05 s) in frame 2 and the
        // move in frame 4.
        _host.FixedStep = TimeSpan.FromMilliseconds(50);

        _host.Step();
        Assert.True(_host.Input.GetPointerDown() && _host.Input.GetPointerUp());
        Assert.Equal(new Vector2(100, 200), _host.Input.PointerPosition);
        _host.Step();
        Assert.True(_host.Input.GetKeyDown(Key.Escape));
        _host.RunFrames(2);
        // The top-left origin flips y: 80 becomes 1000, so the screen is 1080 high. The click came
        // before that line and kept its 200.
        Assert.Equal(new Vector2(10, 1000), _host.Input.PointerPosition);
        Assert.Equal(["screenshot lobby"], commands);
        Assert.True(script.IsFinished);
    }

    [Theory]
    [InlineData("x click 1 2")]
    [InlineData("1 click 1")]
    [InlineData("1 key NoSuchKey")]
    public void Bad_script_lines_are_reported_with_their_number(string line)
    {
        // The leading comment line is counted too, which makes the bad line number 2.
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse("# first\n" + line));
        Assert.Contains("line 2", e.Message);
    }
}
