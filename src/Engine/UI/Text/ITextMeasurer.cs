using Engine.Graphics;

namespace Engine.UI;

/// <summary>Text metrics for layout, in the same units as the font size. The back end measures its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>Distance from one line's top to the next line's top at normal spacing.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A deterministic measurer for tests and headless runs: every character is half the font size wide
/// (wide East Asian characters a full size, bold 10% wider), lines are 1.2 font sizes high.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        float units = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            units += v >= 0x1100 && (v <= 0x115F || (v >= 0x2E80 && v <= 0xA4CF) || (v >= 0xAC00 && v <= 0xD7A3)
                || (v >= 0xF900 && v <= 0xFAFF) || (v >= 0xFF00 && v <= 0xFF60) || v >= 0x1F300) ? 1f : 0.5f;
        }
        float w = units * fontSize;
        return (style & FontStyle.Bold) != 0 ? w * 1.1f : w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
