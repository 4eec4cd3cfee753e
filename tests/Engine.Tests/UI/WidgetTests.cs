/*
 * Checks the interactive widgets: sliders, buttons, scroll views, input fields and toggles. Some
 * tests set properties and read the result at once; others queue pointer or key events through
 * UiTestKit and step the host so that the widget reacts. Listeners collect values in lists, which
 * shows how often a widget notifies as well as what it sends. Pointer positions are canvas units
 * from the bottom left, worked out from the boxes' centres and sizes.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(3.4f, 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(9f, 4f)]
    public void Whole_number_slider_snaps_half_to_even_and_clamps(float set, float expected)
    {
        using var kit = new UiTestKit();
        var s = kit.Add<Slider>(kit.Box("S", 500, 500, 400, 40));
        s.MaxValue = 4;
        s.WholeNumbers = true;
        // Ties go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4, where rounding halves up
        // would give 3 and 4. The minimum is left at its default, and -1 comes back as 0.
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void A_press_from_outside_a_frame_resumes_its_listeners_awaits_in_a_frame_on_the_main_thread()
    {
        using var kit = new UiTestKit();
        var button = kit.Add<Button>(kit.Box("B", 500, 500, 100, 40));
        var main = Environment.CurrentManagedThreadId;
        var resumed = new List<(int Thread, bool InFrame)>();
        // As an Action, this async lambda is async void: nobody can await it, and its remainder
        // runs wherever the context captured at the await sends it.
        button.OnClick.AddListener(async () =>
        {
            await FrameTask.NextFrame();
            resumed.Add((Environment.CurrentManagedThreadId, kit.Host.IsInFrame));
        });

        // A caller whose own context runs work on the thread pool (a test runner's, a tool's).
        var previous = SynchronizationContext.Current;
        // The base class posts work to the thread pool. If the listener's await captured this
        // context, the recorded thread would not be the main one.
        SynchronizationContext.SetSynchronizationContext(new SynchronizationContext());
        try
        {
            button.Press();
        }
        finally
        {
            // Restored even if Press throws, so the test runner gets its own context back.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        for (var i = 0; i < 3; i++)
        {
            kit.Host.Step();
        }

        // One entry shows that the listener resumed exactly once over the three frames, on the
        // thread that steps the host and while a frame was running.
        Assert.Equal([(main, true)], resumed);
    }

    [Fact]
    public void Slider_notifies_only_on_change_and_not_when_set_without_notify_and_follows_a_press()
    {
        using var kit = new UiTestKit();
        var e = kit.Box("S", 500, 500, 400, 40);
        kit.Add<Image>(e);
        var s = kit.Add<Slider>(e);
        s.MinValue = 0;
        s.MaxValue = 100;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = 10;
        s.Value = 10;
        s.SetValueWithoutNotify(20);
        // Of the three changes one is reported: the second 10 changes nothing, and the 20 is set
        // silently, though it does move the normalized value to 20 / 100.
        Assert.Equal([10f], seen);
        Assert.Equal(0.2f, s.NormalizedValue, 4);
        kit.Host.Step();
        kit.Click(400, 500); // a quarter along 300..700
        Assert.Equal(25f, s.Value, 3);
    }

    [Fact]
    public void Scroll_view_glides_after_release_and_its_inertia_stops()
    {
        using var kit = new UiTestKit();
        var view = kit.Box("View", 500, 500, 300, 300);
        kit.Add<Image>(view);
        kit.Add<RectMask2D>(view);
        var scroll = kit.Add<ScrollRect>(view);
        var content = new Element("Content", view);
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        // The width follows the view through the anchors, and the height of 3000 leaves 2700 to
        // scroll. Pivoted at the top, the content starts at normalized position 1 and its y grows
        // as it is pulled up.
        content.Rect.SizeDelta = new Vector2(0, 3000);
        scroll.Content = content.Rect;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        kit.Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // A quick upward flick over a few frames.
        kit.Down(500, 400);
        kit.Host.Step();
        // Spreads the 200 units over five frames, so the scroll view can measure a speed to carry
        // on with after release.
        for (int i = 1; i <= 5; i++)
        {
            kit.Move(500, 400 + i * 40);
            kit.Host.Step();
        }
        kit.Up(500, 600);
        kit.Host.Step();
        float afterRelease = content.Rect.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0);
        kit.Host.Step(TimeSpan.FromSeconds(0.1));
        Assert.True(content.Rect.AnchoredPosition.Y > afterRelease); // inertia carries on
        // The cap of 600 frames keeps a scroll that never settles from hanging the test; the
        // assertion below then fails instead.
        for (int i = 0; i < 600 && scroll.Velocity != Vector2.Zero; i++) kit.Host.Step();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float rest = content.Rect.AnchoredPosition.Y;
        kit.Host.Step();
        // A velocity of zero must also mean no more movement, so one extra frame has to leave the
        // content where it is.
        Assert.Equal(rest, content.Rect.AnchoredPosition.Y);
        Assert.NotEmpty(values);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void Clamped_scroll_view_sets_and_reads_normalized_position()
    {
        using var kit = new UiTestKit();
        var view = kit.Box("View", 500, 500, 300, 300);
        var scroll = kit.Add<ScrollRect>(view);
        var content = new Element("Content", view);
        content.Rect.AnchorMin = content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 1);
        content.Rect.SizeDelta = new Vector2(1300, 300);
        scroll.Content = content.Rect;
        scroll.Vertical = false;
        scroll.HorizontalNormalizedPosition = 0.5f;
        // No viewport is set, so the range comes from the view's own width: 1300 - 300 = 1000
        // hidden, and half of it is -500. It applies at once, without a step.
        Assert.Equal(-500f, content.Rect.AnchoredPosition.X, 3);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);
    }

    private static (InputField field, Label label) Field(UiTestKit kit)
    {
        var e = kit.Box("Field", 500, 500, 400, 60);
        kit.Add<Image>(e);
        var text = new Element("Text", e);
        text.Rect.StretchToParent();
        var label = kit.Add<Label>(text);
        // Lets presses pass through the text to the Image on the field's own element.
        label.RaycastTarget = false;
        var field = kit.Add<InputField>(e);
        field.TextComponent = label;
        return (field, label);
    }

    [Fact]
    public void Input_field_takes_typed_text_within_its_limit_and_content_type_and_ends_edit_on_enter()
    {
        using var kit = new UiTestKit();
        var (field, label) = Field(kit);
        field.CharacterLimit = 5;
        field.ContentType = ContentType.IntegerNumber;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        kit.Host.Step();
        kit.Click(500, 500);
        Assert.True(field.IsFocused);
        // The letter and the minus in the middle are refused, and the limit counts accepted
        // characters, so 12345 remains and 678 is dropped.
        kit.Host.Input.Enqueue(InputEvent.Typed("12a34-5678"));
        kit.Host.Step();
        Assert.Equal("12345", field.Text);
        kit.Host.Input.Enqueue(InputEvent.KeyPressed(Key.Backspace));
        // Queued behind the backspace in the same step. Keys are handled in order, so the ended
        // edit reports "1234" and not "12345".
        kit.Host.Input.Enqueue(InputEvent.KeyPressed(Key.Enter));
        kit.Host.Step();
        Assert.Equal("1234", field.Text);
        Assert.Equal(["1234"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Input_field_pastes_from_the_clipboard_and_shows_markup_literally()
    {
        using var kit = new UiTestKit();
        var (field, label) = Field(kit);
        kit.Host.Device.Clipboard.SetText("<color=#FF0000>hi</color>");
        kit.Host.Step();
        kit.Click(500, 500);
        kit.Host.Input.Enqueue(InputEvent.KeyPressed(Key.V, KeyModifiers.Control));
        kit.Host.Step();
        Assert.Equal("<color=#FF0000>hi</color>", field.Text);
        // The test never turns rich text off itself; the field has to do so, or the pasted tags
        // would be parsed and only "hi" drawn.
        Assert.False(label.RichText);
        var text = kit.Ui.DrawList.Commands.ToArray().Single(c => c.Kind == Engine.Graphics.DrawCommandKind.Text);
        Assert.Equal("<color=#FF0000>hi</color>", text.TextSpan.ToString());
        kit.Click(1500, 100); // pressing elsewhere ends editing
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Button_listeners_add_remove_and_remove_all()
    {
        using var kit = new UiTestKit();
        var e = kit.Box("B", 300, 300, 100, 100);
        kit.Add<Image>(e);
        var b = kit.Add<Button>(e);
        var log = new List<int>();
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        Action one = () => log.Add(1);
        b.OnClick.AddListener(one);
        b.OnClick.AddListener(() => log.Add(2));
        kit.Host.Step();
        kit.Click(300, 300);
        b.OnClick.RemoveListener(one);
        kit.Click(300, 300);
        b.OnClick.RemoveAllListeners();
        kit.Click(300, 300);
        // The first click logs 1 and 2, the second just 2, and the third nothing.
        Assert.Equal([1, 2, 2], log);
        b.Interactable = false;
        // The state changes as soon as the property is set, with no step in between.
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        using var kit = new UiTestKit();
        var group = kit.Add<ToggleGroup>(kit.Box("G", 0, 0, 10, 10));
        var a = kit.Add<Toggle>(kit.Box("A", 0, 0, 10, 10));
        var b = kit.Add<Toggle>(kit.Box("B", 0, 0, 10, 10));
        // Membership comes from this property and not from the tree: the group and both toggles
        // are siblings under the root.
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        // Turning B on makes the group turn A off, so at most one member stays on.
        b.IsOn = true;
        Assert.False(a.IsOn);
        b.IsOn = false; // the only one on cannot switch off
        Assert.True(b.IsOn);
    }
}
