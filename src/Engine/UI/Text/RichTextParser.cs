/*
 * Turns a label's string into a flat list of styled runs that TextLayout then breaks into lines.
 * Parse scans once from left to right, keeping the current style, the nesting depths and the start
 * of the text not yet emitted. At each recognised tag it first flushes that pending text with the
 * old style, then changes the style and moves past the tag, so the order of flush and change
 * matters. A tag that fails its checks is left in the pending text and so stays visible. StripTags
 * runs the same parser, and Escape relies on how it treats noparse.
 */
using System.Globalization;

namespace Engine.UI;

public enum TextRunKind : byte { Text, Sprite, LineBreak }

/// <summary>
/// One styled piece of a label's text. Text runs point into the source string (no copies), so the draw list
/// can reference the label's own string.
/// </summary>
public struct TextRun
{
    public TextRunKind Kind;
    /// <summary>
    /// A range in the source string. For a sprite or a br tag it covers the whole tag, brackets
    /// included, so it is not text to draw.
    /// </summary>
    public int Start, Length;
    /// <summary>
    /// False while no colour tag is open; Color then has no meaning.
    /// </summary>
    public bool HasColor;
    public Color Color;
    public bool Bold, Italic;
    /// <summary>Absolute font size from a size tag, or a negative value for "the label's size times <see cref="SizeScale"/>".</summary>
    public float Size;
    public float SizeScale;
    public string? SpriteName;
    public int SpriteIndex;

    /// <summary>
    /// Zero counts as absolute. Line break runs leave Size at 0 and therefore resolve to 0, not to
    /// the label's size.
    /// </summary>
    public readonly float ResolveSize(float baseSize) => Size >= 0 ? Size : baseSize * SizeScale;
}

/// <summary>
/// Parses the label markup: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; / &lt;size=N%&gt;,
/// &lt;sprite="name", index=N&gt;, &lt;br&gt;, &lt;noparse&gt;, and their closing tags. Anything that is not a
/// well-formed known tag stays visible text. With parsing off (text from other players) every character is literal.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// The part of the style that a closing tag must restore to an earlier value. Bold and italic
    /// need only a depth count, so they are kept outside.
    /// </summary>
    private struct Style
    {
        public bool HasColor;
        public Color Color;
        public float Size;
        public float SizeScale;
    }

    /// <summary>
    /// Replaces the content of output, so a caller can reuse one list. Runs come out in source
    /// order and hold offsets into text, so they are only valid together with that same string.
    /// </summary>
    public static void Parse(string text, bool richText, List<TextRun> output)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text)) return;

        // Small fixed stacks; deeper nesting than this is not meaningful markup and is clamped.
        Span<Color> colorStack = stackalloc Color[16];
        Span<bool> hasColorStack = stackalloc bool[16];
        Span<float> sizeStack = stackalloc float[16];
        Span<float> scaleStack = stackalloc float[16];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0, italicDepth = 0;
        // The negative size with scale 1 means the label's own size until a size tag changes it.
        var style = new Style { Size = -1, SizeScale = 1 };
        bool noParse = false;

        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                output.Add(new TextRun { Kind = TextRunKind.LineBreak, Start = i, Length = 1 });
                i++;
                runStart = i;
                continue;
            }
            // Dropped without a line break, so "\r\n" gives one break, from its '\n'.
            if (ch == '\r')
            {
                Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                i++;
                runStart = i;
                continue;
            }
            // Tested after the line ends, so '\n' still breaks lines and '\r' is still dropped
            // when markup is off.
            if (!richText || ch != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            // With no '>' left in the string this '<' cannot open a tag and stays as text.
            if (close < 0) { i++; continue; }
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool handled = true;
            if (noParse)
            {
                // Nothing but the closing tag is read in here. For the "<noparse><</noparse>" that
                // Escape writes, the inner '<' first pairs with the final '>' and yields the tag
                // "</noparse", which does not match and stays text; the next '<' yields "/noparse"
                // and ends the block.
                if (tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                {
                    Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                    noParse = false;
                }
                else handled = false;
            }
            else if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(text, runStart, i, style, boldDepth, italicDepth, output); boldDepth++; }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(text, runStart, i, style, boldDepth, italicDepth, output); if (boldDepth > 0) boldDepth--; }
            else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { Flush(text, runStart, i, style, boldDepth, italicDepth, output); italicDepth++; }
            else if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) { Flush(text, runStart, i, style, boldDepth, italicDepth, output); if (italicDepth > 0) italicDepth--; }
            else if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
            {
                Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                output.Add(new TextRun { Kind = TextRunKind.LineBreak, Start = i, Length = close - i + 1 });
            }
            else if (tag.Equals("noparse", StringComparison.OrdinalIgnoreCase)) { Flush(text, runStart, i, style, boldDepth, italicDepth, output); noParse = true; }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                // A closing tag with nothing open changes no style but is still hidden.
                if (colorDepth > 0)
                {
                    colorDepth--;
                    style.HasColor = hasColorStack[colorDepth];
                    style.Color = colorStack[colorDepth];
                }
            }
            else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                if (sizeDepth > 0)
                {
                    sizeDepth--;
                    style.Size = sizeStack[sizeDepth];
                    style.SizeScale = scaleStack[sizeDepth];
                }
            }
            else if (StartsWithName(tag, "color") && TryValue(tag, 5, out var colorText) && TryParseColor(colorText, out var color))
            {
                Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                // Keeps the index inside the 16 slots. Beyond that depth the new colour applies
                // but the previous one is not saved.
                if (colorDepth < colorStack.Length)
                {
                    hasColorStack[colorDepth] = style.HasColor;
                    colorStack[colorDepth] = style.Color;
                    colorDepth++;
                }
                style.HasColor = true;
                style.Color = color;
            }
            else if (StartsWithName(tag, "size") && TryValue(tag, 4, out var sizeText) && TryParseSize(sizeText, out float abs, out float scale))
            {
                Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                if (sizeDepth < sizeStack.Length)
                {
                    sizeStack[sizeDepth] = style.Size;
                    scaleStack[sizeDepth] = style.SizeScale;
                    sizeDepth++;
                }
                // Replaces the outer size and does not multiply with it: a 50% tag inside another
                // 50% tag still gives half the label's size.
                style.Size = abs;
                style.SizeScale = scale;
            }
            else if (StartsWithName(tag, "sprite") && TryParseSprite(tag, out string? spriteName, out int spriteIndex))
            {
                Flush(text, runStart, i, style, boldDepth, italicDepth, output);
                // Takes the colour and size in force, but bold and italic are not passed on to
                // sprites.
                output.Add(new TextRun
                {
                    Kind = TextRunKind.Sprite, Start = i, Length = close - i + 1, SpriteName = spriteName, SpriteIndex = spriteIndex,
                    HasColor = style.HasColor, Color = style.Color, Size = style.Size, SizeScale = style.SizeScale,
                });
            }
            else handled = false;

            // An unhandled '<' advances by one character only, not past the '>', so a real tag
            // starting further on is still found: in "<<b>" the first '<' stays visible and "<b>"
            // is read.
            if (handled)
            {
                i = close + 1;
                runStart = i;
            }
            else i++;
        }
        // Emits the text after the last tag or line end. Tags left open need no closing; their
        // style lasts to the end of the string.
        Flush(text, runStart, text.Length, style, boldDepth, italicDepth, output);
    }

    /// <summary>
    /// <paramref name="text"/> made literal inside markup (a name from the server between coloured tags): every '&lt;'
    /// is wrapped in its own &lt;noparse&gt;, so no tag in it is read and none can close the caller's.
    /// </summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : text.Replace("<", "<noparse><</noparse>", StringComparison.Ordinal);

    /// <summary>The visible characters of <paramref name="text"/> with markup removed (sprites become nothing).</summary>
    public static string StripTags(string text)
    {
        // Parses with markup on, so a tag that Parse would leave visible is kept here too.
        var runs = new List<TextRun>();
        Parse(text, true, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs)
        {
            if (r.Kind == TextRunKind.Text) sb.Append(text, r.Start, r.Length);
            else if (r.Kind == TextRunKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }

    private static void Flush(string text, int start, int end, in Style style, int bold, int italic, List<TextRun> output)
    {
        // Adjacent tags, or a tag at the very start, leave nothing pending; no empty run is
        // emitted for them.
        if (end <= start) return;
        output.Add(new TextRun
        {
            Kind = TextRunKind.Text, Start = start, Length = end - start, HasColor = style.HasColor, Color = style.Color,
            Bold = bold > 0, Italic = italic > 0, Size = style.Size, SizeScale = style.SizeScale,
        });
    }

    /// <summary>
    /// The name must be followed by '=' or a space, so "colorful=x" is not taken for a color tag.
    /// The length test comes first because the character after the name is read.
    /// </summary>
    private static bool StartsWithName(ReadOnlySpan<char> tag, string name)
        => tag.Length > name.Length && tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)
           && (tag[name.Length] == '=' || tag[name.Length] == ' ');

    /// <summary>
    /// Allows spaces around '=' and one pair of quotes: for "size = '24'" the rest is "= '24'" and
    /// the value is 24. A missing or empty value fails, which leaves the tag visible.
    /// </summary>
    private static bool TryValue(ReadOnlySpan<char> tag, int nameLength, out ReadOnlySpan<char> value)
    {
        value = default;
        var rest = tag[nameLength..].Trim();
        if (rest.Length < 2 || rest[0] != '=') return false;
        value = Unquote(rest[1..].Trim());
        return value.Length > 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // Strips one pair only, and only when both ends are the same quote character.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>
    /// Accepts '#' with 3, 4, 6 or 8 hex digits, or one of the names below in any letter case. On
    /// failure color is left at its default.
    /// </summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length is not (3 or 4 or 6 or 8)) return false;
            Span<byte> parts = stackalloc byte[4];
            // Opaque unless the fourth component is given.
            parts[3] = 255;
            int n = hex.Length is 3 or 4 ? 1 : 2;
            for (int k = 0; k < hex.Length / n; k++)
            {
                var digits = hex.Slice(k * n, n);
                if (!byte.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b)) return false;
                // Repeats a single digit as two: 8 becomes 8 * 17 = 136, which is 0x88, and f
                // becomes 255.
                parts[k] = n == 1 ? (byte)(b * 17) : b;
            }
            color = new Color(parts[0] / 255f, parts[1] / 255f, parts[2] / 255f, parts[3] / 255f);
            return true;
        }
        switch (s.ToString().ToLowerInvariant())
        {
            case "white": color = new Color(1, 1, 1); return true;
            case "black": color = new Color(0, 0, 0); return true;
            case "red": color = new Color(1, 0, 0); return true;
            case "green": color = new Color(0, 1, 0); return true;
            case "blue": color = new Color(0, 0, 1); return true;
            case "yellow": color = new Color(1, 0.92f, 0.016f); return true;
            case "orange": color = new Color(1, 0.5f, 0); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            case "grey":
            case "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Gives either an absolute size or a scale, never both: "24" and "24px" give 24 with scale 1,
    /// "150%" gives -1 with scale 1.5. The -1 is what makes ResolveSize use the scale. Zero and
    /// negative sizes are refused.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> s, out float absolute, out float scale)
    {
        absolute = -1;
        scale = 1;
        if (s.Length > 1 && s[^1] == '%')
        {
            if (!float.TryParse(s[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct) || pct <= 0) return false;
            scale = pct / 100f;
            return true;
        }
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v <= 0) return false;
        absolute = v;
        return true;
    }

    // <sprite="name", index=N>, <sprite name="name" index=N>, <sprite=N>, <sprite index=N>
    private static bool TryParseSprite(ReadOnlySpan<char> tag, out string? name, out int index)
    {
        name = null;
        index = 0;
        // Skips the six letters of "sprite"; the caller has already checked them with
        // StartsWithName.
        var rest = tag[6..];
        bool any = false;
        while (true)
        {
            // Spaces and commas both separate the parts and may be mixed. Each pass then consumes
            // at least one '=', so the loop ends.
            rest = rest.TrimStart(" ,");
            if (rest.IsEmpty) break;
            ReadOnlySpan<char> key;
            // A value with no key, as in sprite=3 or sprite="coin".
            if (rest[0] == '=') key = default;
            else
            {
                // Text without any '=' after it is not a key, and the whole tag is refused.
                int eq = rest.IndexOf('=');
                if (eq <= 0) return false;
                key = rest[..eq].Trim();
                rest = rest[eq..];
            }
            rest = rest[1..].TrimStart();
            ReadOnlySpan<char> value;
            if (rest.Length > 0 && (rest[0] == '"' || rest[0] == '\''))
            {
                int end = rest[1..].IndexOf(rest[0]);
                if (end < 0) return false;
                value = rest.Slice(1, end);
                // end is counted from just after the opening quote, so the 2 covers both quotes.
                rest = rest[(end + 2)..];
            }
            else
            {
                int end = rest.IndexOfAny(" ,");
                value = end < 0 ? rest : rest[..end];
                rest = end < 0 ? default : rest[end..];
            }
            if (key.IsEmpty)
            {
                // A value without a key is an index if it parses as a whole number, even in
                // quotes, and otherwise a name.
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int idx)) index = idx;
                else name = value.ToString();
            }
            else if (key.Equals("index", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return false;
            }
            else if (key.Equals("name", StringComparison.OrdinalIgnoreCase)) name = value.ToString();
            else return false;
            any = true;
        }
        // A tag with no parts, or with a negative index, is refused and stays visible. With a name
        // alone the index stays 0.
        return any && index >= 0;
    }
}
