/*
 * Feeds raw window events to EngineWindowClient and reads the outcome from the input, screen and
 * state of a HeadlessHost. Each call of Frame hands over one frame's events at 1280x720, and key
 * and focus state carries over to the next call on the same host. The key table is checked
 * directly, without a frame.
 */
using System.Numerics;
using Engine;
using Engine.MonoGame;

namespace E2E.Tests;

/// <summary>Window events into the engine, without a window: the adapter drives a headless host.</summary>
public sealed class EngineWindowClientTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly EngineWindowClient _client;

    /// <summary>
    /// The host is made current before the client is built on it; xunit makes a new pair for each
    /// test case, so no key or focus state leaks between cases.
    /// </summary>
    public EngineWindowClientTests()
    {
        _host.MakeCurrent();
        _client = new EngineWindowClient(_host);
    }

    public void Dispose() => _host.Dispose();

    private void Frame(params RawEvent[] events) => _client.Frame(events, 1280, 720);

    [Fact]
    public void A_press_and_release_between_two_frames_both_arrive_with_y_measured_from_the_bottom()
    {
        // Both events fall in one frame, so the button counts as pressed and released but not as
        // held. Y is flipped: 720 - 20 = 700.
        Frame(new RawEvent(RawEventKind.PointerDown, 100, 20, 1), new RawEvent(RawEventKind.PointerUp, 100, 20, 1));
        var input = _host.Input;
        Assert.Equal((1280, 720), (_host.Screen.Width, _host.Screen.Height));
        Assert.True(input.GetPointerDown() && input.GetPointerUp());
        Assert.False(input.GetPointerHeld());
        Assert.Equal(new Vector2(100, 700), input.PointerPosition);
    }

    [Fact]
    public void Right_button_wheel_and_text_are_delivered()
    {
        Frame(new RawEvent(RawEventKind.PointerDown, 5, 5, 3), new RawEvent(RawEventKind.Wheel, WheelY: -2),
            new RawEvent(RawEventKind.Text, Text: "ж♠"), new RawEvent(RawEventKind.Text, Text: "!"));
        Assert.True(_host.Input.GetPointerDown(PointerButton.Right));
        Assert.Equal(new Vector2(0, -2), _host.Input.ScrollDelta);
        Assert.Equal("ж♠!", _host.Input.TypedText);
    }

    [Theory]
    [InlineData(SdlKeys.Backspace, Key.Backspace, true)]
    [InlineData(SdlKeys.Left, Key.Left, true)]
    [InlineData('a', Key.A, false)]
    [InlineData(SdlKeys.Escape, Key.Escape, false)]
    public void Held_editing_keys_repeat_other_keys_press_once(int sdl, Key key, bool repeats)
    {
        Frame(new RawEvent(RawEventKind.KeyDown, Code: sdl));
        Assert.True(_host.Input.GetKeyDown(key));
        // No key-up came between the frames, so the key stays held; only for an editing key does
        // the repeat count as a new press.
        Frame(new RawEvent(RawEventKind.KeyDown, Code: sdl, Repeat: true));
        Assert.Equal(repeats, _host.Input.GetKeyDown(key));
        Assert.True(_host.Input.GetKey(key));
    }

    [Fact]
    public void Focus_minimise_and_close_become_focus_pause_and_quit()
    {
        Frame(new RawEvent(RawEventKind.FocusLost));
        Assert.False(_host.IsFocused);
        Frame(new RawEvent(RawEventKind.Minimized));
        Assert.True(_host.IsPaused);
        Frame(new RawEvent(RawEventKind.Restored), new RawEvent(RawEventKind.FocusGained));
        Assert.False(_host.IsPaused);
        Assert.True(_host.IsFocused);
        Assert.False(_host.IsQuitRequested);
        Frame(new RawEvent(RawEventKind.CloseRequested));
        Assert.True(_host.IsQuitRequested);
    }

    /// <summary>
    /// Codes with 0x40000000 set carry an SDL scancode, while letters and digits are their own
    /// character. The keypad runs from 1 to 9 and then 0, so 5 is 0x5D and 0 comes five later, at
    /// 0x62. An unknown code gives None, not an exception.
    /// </summary>
    [Theory]
    [InlineData('q', Key.Q)]
    [InlineData('7', Key.D7)]
    [InlineData(SdlKeys.F1 + 4, Key.F5)]
    [InlineData(SdlKeys.Return, Key.Enter)]
    [InlineData(SdlKeys.KeypadEnter, Key.KeypadEnter)]
    [InlineData(0x40000062, Key.Keypad0)]
    [InlineData(0x4000005D, Key.Keypad5)]
    [InlineData(SdlKeys.LeftCtrl, Key.LeftControl)]
    [InlineData(0x12345, Key.None)]
    public void Sdl_key_codes_map_to_engine_keys(int sdl, Key key) => Assert.Equal(key, KeyMap.ToKey(sdl));
}
