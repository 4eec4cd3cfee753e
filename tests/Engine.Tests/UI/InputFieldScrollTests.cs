using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A single-line field keeps its caret in view. The headless measurer makes every character 10 wide at size 20;
/// the text area is 400 wide (x 300..700) and the caret 2 wide about its centre, so 60 characters need a scroll of
/// 600 + 1 - 400 = 201.
/// </summary>
public class InputFieldScrollTests
{
    private const float AreaLeft = 300, AreaRight = 700;
    private static readonly string Sixty = string.Concat(Enumerable.Repeat("abcdefghij", 6));

    private sealed record Field(UiTestKit Kit, InputField Input, Label Label, RectTransform Caret);

    private static Field Make(UiTestKit kit)
    {
        var e = kit.Box("Field", 500, 500, 400, 60);
        kit.Add<Image>(e);
        var text = new Element("Text", e);
        text.Rect.StretchToParent();
        var label = kit.Add<Label>(text);
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        var caret = new Element("Caret", text);
        caret.Rect.AnchorMin = new Vector2(0, 0.15f);
        caret.Rect.AnchorMax = new Vector2(0, 0.85f);
        caret.Rect.SizeDelta = new Vector2(2, 0);
        kit.Add<Image>(caret).RaycastTarget = false;
        var field = kit.Add<InputField>(e);
        field.TextComponent = label;
        field.Caret = caret.Rect;
        field.CaretBlinkRate = 0; // always shown while focused
        kit.Host.Step();
        kit.Click(500, 500);
        Assert.True(field.IsFocused);
        return new Field(kit, field, label, caret.Rect);
    }

    private static void Keys(Field f, params Key[] keys)
    {
        foreach (var k in keys) f.Kit.Host.Input.Enqueue(InputEvent.KeyPressed(k));
        f.Kit.Host.Step();
    }

    private static void Type(Field f, string s)
    {
        f.Kit.Host.Input.Enqueue(InputEvent.Typed(s));
        f.Kit.Host.Step();
    }

    private static DrawCommand DrawnText(Field f) =>
        f.Kit.Ui.DrawList.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text && ReferenceEquals(c.Source, f.Label));

    /// <summary>How far the text is scrolled, read from where it is drawn.</summary>
    private static float Scroll(Field f) => AreaLeft - DrawnText(f).P0.X;

    private static void AssertCaretInside(Field f)
    {
        // At the very start of the text its left half may be cut, as when nothing is scrolled.
        var r = f.Caret.WorldRect;
        Assert.InRange(r.XMin, AreaLeft - 1.01f, AreaRight);
        Assert.InRange(r.XMax, AreaLeft, AreaRight + 0.01f);
    }

    [Fact]
    public void Typing_past_the_edge_scrolls_just_enough_and_the_text_is_clipped_to_the_text_area()
    {
        using var kit = new UiTestKit();
        var f = Make(kit);
        Type(f, Sixty[..39]); // 390 and the caret's right half still fit
        Assert.Equal(0f, Scroll(f), 3);
        foreach (char c in Sixty[39..])
        {
            Type(f, c.ToString());
            AssertCaretInside(f);
        }
        Assert.Equal(201f, Scroll(f), 3);
        Assert.Equal(AreaRight, f.Caret.WorldRect.XMax, 3); // at the right edge, not past it
        var cmds = kit.Ui.DrawList.Commands.ToArray();
        int text = Array.FindIndex(cmds, c => c.Kind == DrawCommandKind.Text && ReferenceEquals(c.Source, f.Label));
        var scissor = cmds[..text].Last(c => c.Kind == DrawCommandKind.PushScissor);
        Assert.Equal(AreaLeft, scissor.Clip.XMin, 3);
        Assert.Equal(AreaRight, scissor.Clip.XMax, 3);
    }

    public static TheoryData<Key[], int, float> CaretKeys => new()
    {
        { [Key.Home], 0, 0 },
        { [Key.Home, Key.End], 60, 201 },
        // Right from the start scrolls once the caret reaches the right edge: 45 * 10 + 1 - 400.
        { [Key.Home, .. Enumerable.Repeat(Key.Right, 45)], 45, 51 },
        // Left from the end keeps the scroll while the caret is visible, then follows it to the left edge.
        { Enumerable.Repeat(Key.Left, 30).ToArray(), 30, 201 },
        { Enumerable.Repeat(Key.Left, 41).ToArray(), 19, 189 },
    };

    [Theory, MemberData(nameof(CaretKeys))]
    public void Caret_keys_scroll_the_text_to_keep_the_caret_in_view(Key[] keys, int caret, float scroll)
    {
        using var kit = new UiTestKit();
        var f = Make(kit);
        Type(f, Sixty);
        Keys(f, keys);
        Assert.Equal(caret, f.Input.CaretPosition);
        Assert.Equal(scroll, Scroll(f), 3);
        AssertCaretInside(f);
        Assert.Equal(AreaLeft - scroll + caret * 10, f.Caret.WorldRect.Center.X, 3);
    }

    [Fact]
    public void Deleting_shrinks_the_scroll_so_no_space_is_left_at_the_right_while_text_is_hidden()
    {
        using var kit = new UiTestKit();
        var f = Make(kit);
        Type(f, Sixty);
        Keys(f, [.. Enumerable.Repeat(Key.Left, 10)]);
        Assert.Equal(201f, Scroll(f), 3);
        Keys(f, [.. Enumerable.Repeat(Key.Delete, 10)]); // 50 left: the end now sits at the right edge
        Assert.Equal(101f, Scroll(f), 3);
        Assert.Equal(AreaRight - 1, DrawnText(f).P0.X + 500, 3); // room for the caret after the end
        Keys(f, [.. Enumerable.Repeat(Key.Backspace, 15)]); // 35 fit
        Assert.Equal(0f, Scroll(f), 3);
        AssertCaretInside(f);
        Assert.Equal(AreaLeft + 350, f.Caret.WorldRect.Center.X, 3);
    }

    [Theory]
    [InlineData(355f, 26, 201f)] // 55 into the area + 201 = 256 in the text: past the middle of character 25
    // 1 + 201 = 202 is left of the middle of the cut first character; the caret there is then brought into view
    [InlineData(AreaLeft + 1, 20, 199f)]
    public void A_click_places_the_caret_at_the_character_under_the_pointer_in_scrolled_text(float x, int caret, float scroll)
    {
        using var kit = new UiTestKit();
        var f = Make(kit);
        Type(f, Sixty);
        Assert.Equal(201f, Scroll(f), 3);
        kit.Click(x, 500);
        Assert.Equal(caret, f.Input.CaretPosition);
        Assert.Equal(scroll, Scroll(f), 3);
        AssertCaretInside(f);
    }

    [Fact]
    public void A_multi_line_field_does_not_scroll_sideways()
    {
        using var kit = new UiTestKit();
        var f = Make(kit);
        f.Input.LineType = LineType.MultiLineNewline;
        Type(f, Sixty);
        Assert.Equal(0f, f.Label.Rect.AnchoredPosition.X);
        Assert.Equal(AreaLeft, f.Label.Rect.WorldRect.XMin, 3);
    }
}
