/*
 * Turns styled runs into positioned pieces of text and sprites grouped in lines. Build places
 * words from left to right and fills Items, Lines, Width and Height; Truncate may then drop lines
 * and call AddEllipsis; Align finally shifts the pieces into the box and sets their Y. Align must
 * come last, since Build and AddEllipsis work with X counted from the line's left edge. Items stay
 * in line order throughout, which the backward scans in EndLine and AddEllipsis depend on.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Ordered by rows of three, so the value modulo 3 matches HorizontalAlignment and the value
/// divided by 3 matches VerticalAlignment: MiddleRight is 5, giving Right (2) and Middle (1).
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

public enum TextOverflow
{
    /// <summary>Text may run past the rectangle.</summary>
    Overflow,
    /// <summary>Lines that do not fit are dropped.</summary>
    Truncate,
    /// <summary>As truncate, and the last shown line ends with "…".</summary>
    Ellipsis,
}

/// <summary>A positioned piece of a laid-out label: text of one style or an inline sprite. Positions are from the top-left of the text box, y down.</summary>
public struct LaidOutItem
{
    public bool IsSprite;
    /// <summary>
    /// The string that Start and Length refer to: the label's text, or EllipsisText for an added
    /// ellipsis.
    /// </summary>
    public string Source;
    public int Start, Length;
    /// <summary>
    /// X is relative to the line's start and Y is 0 until Align runs. Height is set for sprites
    /// only; for text it stays 0 and Align asks the measurer.
    /// </summary>
    public float X, Y, Width, Height;
    public float FontSize;
    public FontStyle Style;
    public bool HasColor;
    public Color Color;
    public Sprite? Sprite;
    public int Line;
}

/// <summary>Lays runs out into lines: word wrap (long words break by character), alignment, overflow.</summary>
internal sealed class TextLayout : ICloneOnInstantiate
{
    /// <summary>
    /// The copy starts empty and shares no lists with this one, so it needs its own Build before it
    /// is read.
    /// </summary>
    public object CloneForInstantiate(InstantiateMap map) => new TextLayout();

    public const string EllipsisText = "\u2026";

    public readonly List<LaidOutItem> Items = new();
    /// <summary>
    /// Width leaves out trailing spaces; height already includes the line spacing.
    /// </summary>
    public readonly List<(float width, float height)> Lines = new();
    public float Width;
    public float Height;

    /// <summary>
    /// Discards the previous result and refills the same lists. The runs must come from this same
    /// text, as their offsets index into it.
    /// </summary>
    public void Build(string text, List<TextRun> runs, ITextMeasurer m, float fontSize, FontStyle baseStyle, float maxWidth, bool wrap,
        float lineSpacing, Func<string?, int, Sprite?>? sprites)
    {
        Items.Clear();
        Lines.Clear();
        float x = 0, lineHeight = 0;
        int line = 0;
        int lineFirstItem = 0;
        float spacing = lineSpacing <= 0 ? 1 : lineSpacing;
        float baseLineHeight = m.LineHeight(fontSize);
        // A maxWidth of zero or less means no limit, not a box where nothing fits.
        bool canWrap = wrap && maxWidth > 0;

        void EndLine(bool force)
        {
            // Drop trailing spaces from the width used for alignment.
            float w = x;
            // Walks back over pieces made only of spaces and stops at the first one with visible
            // text or at a sprite. With HeadlessTextMeasurer at size 20, "hi " advances 30 but
            // counts as 20, so centred and right-aligned text is not shifted by the space.
            for (int k = Items.Count - 1; k >= lineFirstItem; k--)
            {
                var it = Items[k];
                if (it.IsSprite) break;
                var span = it.Source.AsSpan(it.Start, it.Length);
                var trimmed = span.TrimEnd(' ');
                if (trimmed.Length == span.Length) break;
                float cut = m.MeasureWidth(span[trimmed.Length..], it.FontSize, it.Style);
                w -= cut;
                if (trimmed.Length > 0) break;
            }
            // A line that got no height from its content takes that of the label's font size.
            float h = (lineHeight > 0 ? lineHeight : baseLineHeight) * spacing;
            Lines.Add((MathF.Max(0, w), h));
            line++;
            lineFirstItem = Items.Count;
            x = 0;
            lineHeight = 0;
            _ = force;
        }

        foreach (var run in runs)
        {
            float size = run.ResolveSize(fontSize);
            var style = baseStyle | (run.Bold ? FontStyle.Bold : 0) | (run.Italic ? FontStyle.Italic : 0);
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    // Reached with no height yet only on an empty line. Break runs resolve to size
                    // 0, so with a measurer proportional to the size this stays 0 and EndLine uses
                    // the base height.
                    if (lineHeight <= 0) lineHeight = m.LineHeight(size);
                    EndLine(true);
                    continue;
                case TextRunKind.Sprite:
                {
                    var sp = sprites?.Invoke(run.SpriteName, run.SpriteIndex);
                    float h = size;
                    // Keeps the sprite's proportions at the height of the font size: 64 x 32 at
                    // size 20 becomes 40 x 20. An unknown sprite still takes up a square.
                    float w = sp != null && sp.Rect.Height > 0 ? h * sp.Rect.Width / sp.Rect.Height : h;
                    if (canWrap && x > 0 && x + w > maxWidth) EndLine(false);
                    Items.Add(new LaidOutItem
                    {
                        IsSprite = true, Source = text, Start = run.Start, Length = run.Length, X = x, Width = w, Height = h,
                        FontSize = size, Sprite = sp, Line = line, HasColor = run.HasColor, Color = run.Color,
                    });
                    x += w;
                    lineHeight = MathF.Max(lineHeight, m.LineHeight(size));
                    continue;
                }
            }

            lineHeight = MathF.Max(lineHeight, m.LineHeight(size));
            int pos = run.Start, end = run.Start + run.Length;
            while (pos < end)
            {
                // Next word: spaces stick to the end of the word before them.
                int wordEnd = pos;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
                var word = text.AsSpan(pos, wordEnd - pos);
                float ww = m.MeasureWidth(word, size, style);
                // The trailing spaces are left out of the test, so a word that just fits is not
                // wrapped because of the space after it. Words are found within one run, so a
                // change of style inside a word is also a place where the line can break.
                if (canWrap && x + m.MeasureWidth(word.TrimEnd(' '), size, style) > maxWidth)
                {
                    if (x > 0)
                    {
                        EndLine(false);
                        // EndLine cleared the height, and the assignment before the loop ran only
                        // once for this run. The same word is then tried again at x = 0.
                        lineHeight = m.LineHeight(size);
                        continue;
                    }
                    // A word wider than the line: break it where it stops fitting.
                    int fit = pos + 1;
                    while (fit < wordEnd && m.MeasureWidth(text.AsSpan(pos, fit + 1 - pos), size, style) <= maxWidth) fit++;
                    // At least one character is taken even if it is too wide, so pos always moves
                    // on. At 10 units per character and a width of 35, "abcdefgh" becomes "abc",
                    // "def" and "gh". A single character that is too wide falls through and is
                    // placed whole.
                    if (fit < wordEnd)
                    {
                        Add(text, pos, fit - pos, x, m.MeasureWidth(text.AsSpan(pos, fit - pos), size, style), size, style, run, line);
                        x += Items[^1].Width;
                        pos = fit;
                        EndLine(false);
                        lineHeight = m.LineHeight(size);
                        continue;
                    }
                }
                Add(text, pos, wordEnd - pos, x, ww, size, style, run, line);
                x += ww;
                pos = wordEnd;
            }
        }
        // Closes the open line. Empty text still gets one line, and text ending in a break gets an
        // empty last one: "a\n" has two lines.
        if (x > 0 || Items.Count > lineFirstItem || Lines.Count == 0 || runs.Count > 0 && runs[^1].Kind == TextRunKind.LineBreak)
            EndLine(true);

        // Merge neighbouring pieces of one run on one line into single draw items.
        Merge();

        Width = 0;
        Height = 0;
        foreach (var (w, h) in Lines)
        {
            Width = MathF.Max(Width, w);
            Height += h;
        }
        // Empty text keeps its one line in Lines but reports no height.
        if (runs.Count == 0) Height = 0;
    }

    private void Add(string text, int start, int length, float x, float w, float size, FontStyle style, in TextRun run, int line)
    {
        Items.Add(new LaidOutItem
        {
            Source = text, Start = start, Length = length, X = x, Width = w, FontSize = size, Style = style,
            HasColor = run.HasColor, Color = run.Color, Line = line,
        });
    }

    /// <summary>
    /// Compacts the list in place; w never passes r, so no unread piece is overwritten. Only pieces
    /// that touch in the source are joined, so a removed tag between them keeps them apart.
    /// </summary>
    private void Merge()
    {
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var it = Items[r];
            if (w > 0)
            {
                var prev = Items[w - 1];
                if (!prev.IsSprite && !it.IsSprite && prev.Line == it.Line && ReferenceEquals(prev.Source, it.Source)
                    && prev.Start + prev.Length == it.Start && prev.FontSize == it.FontSize && prev.Style == it.Style
                    && prev.HasColor == it.HasColor && (!it.HasColor || prev.Color == it.Color))
                {
                    prev.Length += it.Length;
                    // Measured from the first piece's left edge to the last one's right edge, so
                    // no text is measured again.
                    prev.Width = it.X + it.Width - prev.X;
                    Items[w - 1] = prev;
                    continue;
                }
            }
            Items[w++] = it;
        }
        Items.RemoveRange(w, Items.Count - w);
    }

    /// <summary>Sets every item's Y to its line's top and X by alignment within <paramref name="boxWidth"/>.</summary>
    public void Align(HorizontalAlignment h, float boxWidth, ITextMeasurer m)
    {
        // Up to 64 lines need no heap allocation.
        Span<float> tops = Lines.Count <= 64 ? stackalloc float[Lines.Count] : new float[Lines.Count];
        float y = 0;
        for (int i = 0; i < Lines.Count; i++)
        {
            tops[i] = y;
            y += Lines[i].height;
        }
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            var (lw, lh) = Lines[it.Line];
            float offset = h switch
            {
                HorizontalAlignment.Center => (boxWidth - lw) / 2,
                HorizontalAlignment.Right => boxWidth - lw,
                _ => 0,
            };
            // Added to the present X, so a second call without a new Build would shift centred or
            // right-aligned pieces again. A line wider than the box gets a negative offset and
            // sticks out on the left.
            it.X += offset;
            float itemHeight = it.IsSprite ? it.Height : m.LineHeight(it.FontSize);
            // Smaller pieces sit on the line's bottom (a shared baseline, near enough); sprites are centred.
            it.Y = tops[it.Line] + (it.IsSprite ? MathF.Max(0, lh - itemHeight) / 2 : MathF.Max(0, lh - itemHeight));
            Items[i] = it;
        }
    }

    /// <summary>Drops lines below <paramref name="maxHeight"/>; with an ellipsis the last kept line ends in "…".</summary>
    public void Truncate(float maxHeight, bool ellipsis, float maxWidth, ITextMeasurer m)
    {
        float y = 0;
        int keep = 0;
        for (; keep < Lines.Count; keep++)
        {
            // The small tolerance keeps a line whose height exceeds the box only by float
            // rounding.
            if (y + Lines[keep].height > maxHeight + 0.01f) break;
            y += Lines[keep].height;
        }
        if (keep >= Lines.Count) return;
        bool cut = keep < Lines.Count;
        // Plain loops, not predicates: a predicate over the captured line would allocate each layout.
        int kept = 0;
        while (kept < Items.Count && Items[kept].Line < keep) kept++;
        for (int k = kept; k < Items.Count; k++)
            if (Items[k].Line < keep) Items[kept++] = Items[k];
        Items.RemoveRange(kept, Items.Count - kept);
        Lines.RemoveRange(keep, Lines.Count - keep);
        Height = y;
        // With no line kept there is nothing to carry the ellipsis, and the result is empty.
        if (cut && ellipsis && keep > 0) AddEllipsis(keep - 1, maxWidth, m);
    }

    /// <summary>Cuts one line so it plus "…" fits <paramref name="maxWidth"/>.</summary>
    public void AddEllipsis(int line, float maxWidth, ITextMeasurer m)
    {
        int last = Items.Count - 1;
        while (last >= 0 && Items[last].Line != line) last--;
        // A line without pieces, such as one from a double line break, gets no ellipsis.
        if (last < 0) return;
        // Copied before any cutting, so the ellipsis keeps the size, style and colour of the
        // line's last piece even if that piece is removed.
        var tail = Items[last];
        float size = tail.FontSize;
        var style = tail.Style;
        float ew = m.MeasureWidth(EllipsisText, size, style);
        // Shorten pieces from the end until the ellipsis fits; trailing spaces never stay before it.
        while (last >= 0 && Items[last].Line == line)
        {
            var it = Items[last];
            if (!it.IsSprite && it.Length > 0 && it.Source[it.Start + it.Length - 1] == ' ')
            {
                while (it.Length > 0 && it.Source[it.Start + it.Length - 1] == ' ') it.Length--;
                it.Width = m.MeasureWidth(it.Source.AsSpan(it.Start, it.Length), it.FontSize, it.Style);
                if (it.Length == 0) { Items.RemoveAt(last); last--; continue; }
                Items[last] = it;
            }
            // At 10 units per character, "abcdef" in a width of 50 is cut to "abcd", since 40 plus
            // 10 for the ellipsis just fits. With no width limit only trailing spaces are removed.
            if (it.X + it.Width + ew <= maxWidth || maxWidth <= 0) break;
            if (it.IsSprite || it.Length <= 1)
            {
                Items.RemoveAt(last);
                last--;
                continue;
            }
            it.Length--;
            while (it.Length > 0 && it.Source[it.Start + it.Length - 1] == ' ') it.Length--;
            it.Width = m.MeasureWidth(it.Source.AsSpan(it.Start, it.Length), it.FontSize, it.Style);
            if (it.Length == 0) { Items.RemoveAt(last); last--; continue; }
            Items[last] = it;
        }
        // If the whole line was cut away the ellipsis starts at 0. Inserting after last keeps the
        // pieces in line order.
        float x = last >= 0 && Items[last].Line == line ? Items[last].X + Items[last].Width : 0;
        Items.Insert(last + 1, new LaidOutItem
        {
            Source = EllipsisText, Start = 0, Length = 1, X = x, Width = ew, FontSize = size, Style = style, Line = line,
            HasColor = tail.HasColor, Color = tail.Color,
        });
        float lw = x + ew;
        Lines[line] = (lw, Lines[line].height);
        // Cutting may have shortened the widest line, so the maximum is taken afresh.
        Width = 0;
        foreach (var (w, _) in Lines) Width = MathF.Max(Width, w);
    }
}
