using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The caret stands between whole text elements: an emoji (a surrogate pair, with its skin tone, or a joined family)
/// and a letter with its combining accent are stepped over, deleted and cut as one. The measurer here refuses half
/// a surrogate pair, as the real font rasteriser does, and makes each element 10 wide at size 20.
/// </summary>
public class InputFieldTextElementTests
{
    // Text area x 300..700; the text starts at its left edge.
    private const float AreaLeft = 300;

    private const string ThumbsUp = "\U0001F44D";
    private const string ThumbsUpDark = "\U0001F44D\U0001F3FF";
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
    private const string Accented = "e\u0301";

    private sealed class WholeElementMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
        {
            var s = text.ToString();
            for (var i = 0; i < s.Length; i++)
            {
                if (char.IsHighSurrogate(s[i]) && (i + 1 == s.Length || !char.IsLowSurrogate(s[i + 1])))
                {
                    throw new IndexOutOfRangeException("half a surrogate pair measured at " + i);
                }
            }

            return new System.Globalization.StringInfo(s).LengthInTextElements * fontSize / 2;
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    private static (UiTestKit Kit, InputField Input) Make(string text)
    {
        var kit = new UiTestKit();
        kit.Ui.TextMeasurer = new WholeElementMeasurer();
        var e = kit.Box("Field", 500, 500, 400, 60);
        kit.Add<Image>(e);
        var holder = new Element("Text", e);
        holder.Rect.StretchToParent();
        var label = kit.Add<Label>(holder);
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        var field = kit.Add<InputField>(e);
        field.TextComponent = label;
        field.Text = text;
        kit.Host.Step();
        return (kit, field);
    }

    private static void Keys(UiTestKit kit, params Key[] keys)
    {
        foreach (var k in keys)
        {
            kit.Host.Input.Enqueue(InputEvent.KeyPressed(k));
        }

        kit.Host.Step();
    }

    public static TheoryData<string, int, int> Clicks => new()
    {
        // Text, element clicked in (its right half), caret expected after that element (in UTF-16 units).
        { "ab" + ThumbsUp + "cd", 2, 4 },
        { ThumbsUpDark + "x", 0, 4 },
        { "a" + Family + "b", 1, 9 },
        { Accented + Accented, 0, 2 },
    };

    [Theory, MemberData(nameof(Clicks))]
    public void A_click_into_text_with_emoji_puts_the_caret_after_the_whole_element_clicked(string text, int element, int caret)
    {
        var (kit, field) = Make(text);
        using var _ = kit;

        // Into the right half of the element: the caret goes after it.
        kit.Click(AreaLeft + element * 10 + 7, 500);

        Assert.True(field.IsFocused);
        Assert.Equal(caret, field.CaretPosition);
    }

    public static TheoryData<string, Key[], string, int> Edits => new()
    {
        { "a" + ThumbsUpDark, [Key.Backspace], "a", 1 },
        { "a" + Family + "b", [Key.Left, Key.Backspace], "ab", 1 },
        { "a" + Family + "b", [Key.Home, Key.Right, Key.Delete], "ab", 1 },
        { ThumbsUp + Accented, [Key.Left, Key.Left, Key.Delete], Accented, 0 },
        { "x" + ThumbsUp + "y", [Key.End, Key.Left, Key.Left], "x" + ThumbsUp + "y", 1 },
    };

    [Theory, MemberData(nameof(Edits))]
    public void Caret_keys_and_deleting_move_over_and_remove_whole_elements(string text, Key[] keys, string after, int caret)
    {
        var (kit, field) = Make(text);
        using var _ = kit;
        kit.Click(690, 500); // focused with the caret at the end
        Assert.Equal(text.Length, field.CaretPosition);

        Keys(kit, keys);

        Assert.Equal(after, field.Text);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Fact]
    public void The_character_limit_and_a_caret_set_mid_element_never_split_an_emoji()
    {
        var (kit, field) = Make(string.Empty);
        using var _ = kit;
        field.CharacterLimit = 3;

        field.Text = "ab" + ThumbsUp;
        Assert.Equal("ab", field.Text);

        field.Text = "a" + ThumbsUp;
        field.CaretPosition = 2;
        Assert.Equal(1, field.CaretPosition);

        // Room for three more units: one emoji of two goes in, not one and a half.
        field.CharacterLimit = 5;
        field.Text = "ab";
        field.ActivateInputField();
        field.CaretPosition = 2;
        kit.Host.Input.Enqueue(InputEvent.Typed(ThumbsUp + ThumbsUp));
        kit.Host.Step();
        Assert.Equal("ab" + ThumbsUp, field.Text);
    }
}
