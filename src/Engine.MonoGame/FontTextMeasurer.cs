using Engine.Graphics;
using Engine.UI;

namespace Engine.MonoGame;

/// <summary>
/// The engine's text measurer on the real font. Layout measures in canvas units while drawing happens in screen
/// pixels, where glyph advances are whole pixels; measuring at the screen size the text will be drawn at
/// (<see cref="Scale"/> pixels per unit) and dividing back makes layout and drawing agree to the pixel.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontStashText _text;

    public FontTextMeasurer(FontStashText text) => _text = text;

    /// <summary>Screen pixels per layout unit (the root canvas's scale factor).</summary>
    public float Scale { get; set; } = 1f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        float s = Scale > 0 ? Scale : 1f;
        return _text.Advance(text, fontSize * s, (style & FontStyle.Bold) != 0, (style & FontStyle.Italic) != 0) / s;
    }

    public float LineHeight(float fontSize)
    {
        float s = Scale > 0 ? Scale : 1f;
        return _text.LineHeight(fontSize * s) / s;
    }
}
