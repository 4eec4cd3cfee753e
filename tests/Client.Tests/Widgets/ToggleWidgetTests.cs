/*
 * Tests the tappable switch, the check box and the two-label toggle. The kit's log is the shared
 * record: toggle sounds appear in it and the helpers add value events to it, so one exact list
 * proves both what was raised and in which order. Switch and Make place a widget at (500, 500),
 * where the tests tap. Private adapters put the check box and the two-label toggle behind one
 * interface, so the same theories run on both.
 */
using System.Numerics;
using Engine;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Widgets;

public sealed class ToggleWidgetTests : IDisposable
{
    private readonly WidgetKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private ToggleButton Switch()
    {
        var toggle = ToggleButton.Create(_kit.Root, ToggleButtonType.Chat, "Chat", new Vector2(600, 100));
        WidgetKit.PlaceAt(toggle.Element, 500, 500);
        toggle.OnToggleValueChanged += (type, on) => _kit.Log.Add($"{type} {on}");
        _kit.Host.Step();
        return toggle;
    }

    [Fact]
    public void A_tap_on_the_switch_flips_it_slides_the_knob_across_and_raises_one_event_without_sound()
    {
        var toggle = Switch();
        Assert.Equal("Chat", toggle.toggleLabel!.Text);

        _kit.Click(500, 500);
        // Half a second lets the knob finish its slide between minus and plus toggleOffset before
        // its position is read.
        _kit.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.True(toggle.IsOpen);
        Assert.Equal(toggle.toggleOffset, toggle.buttonImage!.AnchoredPosition.X, 3);
        Assert.Equal(toggle.onColor, toggle.backgroundImage!.Color);

        _kit.Click(500, 500);
        _kit.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.False(toggle.IsOpen);
        Assert.Equal(-toggle.toggleOffset, toggle.buttonImage.AnchoredPosition.X, 3);
        Assert.Equal(toggle.offColor, toggle.backgroundImage.Color);
        // A toggle sound would show up as a further entry, so the exact list also proves silence.
        Assert.Equal(["Chat True", "Chat False"], _kit.Log);
    }

    public static TheoryData<string> TwoStateKinds => new() { "check box", "two-label switch" };

    private IToggleWidget Make(string kind)
    {
        // The kind must match "check box" exactly; any other string gives the two-label toggle.
        IToggleWidget widget = kind == "check box"
            ? new CheckBoxWidget(ToggleCheckBox.Create(_kit.Root, "Box", 100), _kit.Log)
            : new TextWidget(ToggleText.Create(_kit.Root, "Text", "On", "Off", new Vector2(200, 100), "Layout"), _kit.Log);
        WidgetKit.PlaceAt(widget.Element, 500, 500);
        _kit.Host.Step();
        return widget;
    }

    [Theory]
    [MemberData(nameof(TwoStateKinds))]
    public void A_tap_on_a_check_box_or_two_label_switch_plays_the_toggle_sound_before_its_own_event(string kind)
    {
        var widget = Make(kind);
        _kit.Click(500, 500);
        _kit.Click(500, 500);

        // The sound depends on the new state, and it comes first, so a listener to the value event
        // runs after the sound was requested.
        Assert.Equal(["open sound", "value True", "close sound", "value False"], _kit.Log);
    }

    [Theory]
    [MemberData(nameof(TwoStateKinds))]
    public void SetState_raises_the_event_again_without_sound_even_when_the_state_is_unchanged(string kind)
    {
        var widget = Make(kind);
        widget.SetState(true);
        // A repeated state still raises the event, so listeners have to accept the same value
        // twice in a row.
        widget.SetState(true);

        Assert.True(widget.IsOpen);
        Assert.Equal(["value True", "value True"], _kit.Log);
    }

    [Fact]
    public void The_check_sign_and_the_label_show_the_state()
    {
        var box = ToggleCheckBox.Create(_kit.Root, "Box");
        var text = ToggleText.Create(_kit.Root, "Text", "Yes", "No", new Vector2(200, 80), "Layout");
        // The label keeps the text given at creation until SetState replaces it with the on or off
        // text, which happens at once, without a frame.
        Assert.Equal("Layout", text.toggleText!.Text);

        box.SetState(true);
        text.SetState(true);
        Assert.Equal(box.onColor, box.checkSign!.Color);
        Assert.Equal("Yes", text.toggleText.Text);

        box.SetState(false);
        text.SetState(false);
        Assert.Equal(box.offColor, box.checkSign.Color);
        Assert.Equal("No", text.toggleText.Text);
    }

    [Fact]
    public void Blocked_input_ignores_taps_and_BlockInput_on_a_check_box_works_through_its_canvas_group_only()
    {
        var toggle = Switch();
        toggle.IsInputBlocked = true;
        _kit.Click(500, 500);
        Assert.False(toggle.IsOpen);
        Assert.Empty(_kit.Log);
        // Both widgets sit at (500, 500); the first is switched off so that it cannot take the tap
        // meant for the box.
        toggle.Element.SetActive(false);

        var box = ToggleCheckBox.Create(_kit.Root, "Box", 100);
        WidgetKit.PlaceAt(box.Element, 500, 500);
        _kit.Host.Step();
        box.BlockInput(true, 0.5f);
        _kit.Host.Step();
        _kit.Click(500, 500);

        var group = box.GetComponent<Engine.UI.CanvasGroup>()!;
        Assert.False(box.IsOpen);
        // The flag stays false although the tap was ignored, so on a check box IsInputBlocked does
        // not tell whether BlockInput is in force. The second argument of BlockInput ends up as
        // the group's alpha.
        Assert.False(box.IsInputBlocked);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Empty(_kit.Log);

        box.BlockInput(false, 1f);
        _kit.Host.Step();
        // The same tap now gets through, which shows that the block, and not the placement,
        // stopped the earlier one.
        _kit.Click(500, 500);
        Assert.True(box.IsOpen);
    }

    [Fact]
    public void Pressing_a_toggle_then_sliding_out_and_back_in_neither_releases_nor_presses_it_again()
    {
        var toggle = Switch();
        _kit.Down(500, 500);
        _kit.Host.Step();
        Assert.True(toggle.IsClicked);
        _kit.Move(1500, 900);
        _kit.Host.Step();
        // Unlike BaseEventTriggerView, whose IsClicked drops when the held pointer leaves, a
        // toggle stays pressed outside its area.
        Assert.True(toggle.IsClicked);
        Assert.False(toggle.IsOpen);
        _kit.Move(500, 500);
        // The return and the release are handed in without a frame between them. The flip comes
        // with the release, and the log holds a single event for the whole gesture.
        _kit.Up(500, 500);
        _kit.Host.Step();

        Assert.False(toggle.IsClicked);
        Assert.True(toggle.IsOpen);
        Assert.Equal(["Chat True"], _kit.Log);
    }

    private interface IToggleWidget
    {
        Element Element { get; }

        bool IsOpen { get; }

        void SetState(bool open);
    }

    private sealed class CheckBoxWidget : IToggleWidget
    {
        private readonly ToggleCheckBox _box;

        public CheckBoxWidget(ToggleCheckBox box, List<string> log)
        {
            _box = box;
            box.OnToggleValueChanged += on => log.Add($"value {on}");
        }

        public Element Element => _box.Element;

        public bool IsOpen => _box.IsOpen;

        public void SetState(bool open) => _box.SetState(open);
    }

    private sealed class TextWidget : IToggleWidget
    {
        private readonly ToggleText _text;

        public TextWidget(ToggleText text, List<string> log)
        {
            _text = text;
            // The event passes the label text, not a bool, so the state is recovered by comparing
            // it with textOn. This needs the on and off texts to differ.
            text.OnToggleValueChanged += value => log.Add($"value {value == text.textOn}");
        }

        public Element Element => _text.Element;

        public bool IsOpen => _text.IsOpen;

        public void SetState(bool open) => _text.SetState(open);
    }
}
