using Engine.Graphics;
using Engine.MonoGame;

namespace E2E.Tests;

/// <summary>The real font's measurer: what layout relies on.</summary>
public sealed class TextMeasureTests : IDisposable
{
    private readonly FontStashText _text = new(FontLocator.Locate(null));

    public void Dispose() => _text.Dispose();

    [Theory]
    [InlineData("\uD800 lone surrogate")]
    [InlineData("nul \0 char")]
    [InlineData("漢字 and 😀 not in the font")]
    [InlineData("\u200B\u200D zero width")]
    [InlineData("tab\tand\nnewline")]
    public void Odd_text_measures_without_failing(string text)
    {
        var m = new FontTextMeasurer(_text);
        Assert.True(m.MeasureWidth(text, 24, FontStyle.Normal) >= 0);
        Assert.True(m.MeasureWidth(text, 24, FontStyle.Bold | FontStyle.Italic) >= 0);
    }

    [Fact]
    public void Widths_follow_the_screen_size_text_is_drawn_at()
    {
        var m = new FontTextMeasurer(_text) { Scale = 2f / 3f };
        // in canvas units, the width is what 24 * 2/3 = 16 px text measures on screen, scaled back
        Assert.Equal(_text.Advance("Hold'em ♠♥", 16) * 1.5f, m.MeasureWidth("Hold'em ♠♥", 24, FontStyle.Normal), 3);
        Assert.Equal(_text.LineHeight(16) * 1.5f, m.LineHeight(24), 3);
        // bold text is wider than regular
        Assert.True(m.MeasureWidth("Bold", 24, FontStyle.Bold) > m.MeasureWidth("Bold", 24, FontStyle.Normal));
        Assert.Equal(0, m.MeasureWidth("", 24, FontStyle.Normal));
    }
}
