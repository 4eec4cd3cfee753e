using Engine.Graphics;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Engine.MonoGame;

/// <summary>
/// Finds the part of the picture a frame's draw list changes against the list drawn last: none when it draws the
/// same; all of it when its structure changed (another number of steps, another clip, rotated text, another
/// picture size, or after <see cref="Invalidate"/>); else the bounds of the steps that differ, their old and new
/// places both, with a margin for filtering and glyph overhang. A texture whose pixels or a material whose values
/// changed counts as a change. <see cref="ChangedAreas"/> gives the changes apart, as a few rectangles that do not
/// meet, so two small changes far apart are not drawn again with all that lies between them.
/// No allocation once the copy has grown to the list's size.
/// </summary>
public sealed class DrawListChanges
{
    /// <summary>Pixels added around the changed bounds.</summary>
    public const int Margin = 2;

    /// <summary>At most this many separate areas; more are drawn again as one.</summary>
    public const int MaxAreas = 4;

    private readonly Func<DrawCommand, bool, bool, float> _textWidth;
    private readonly Func<float, bool, bool, float> _lineHeight;
    private DrawCommand[] _drawn = new DrawCommand[256];
    private int[] _drawnVersions = new int[256];
    private int[] _drawnMaterialVersions = new int[256];
    private int _drawnCount = -1;
    private int _drawnWidth, _drawnHeight;

    /// <param name="textWidth">The width of a text step (bold, italic) in pixels.</param>
    /// <param name="lineHeight">The line height of a font size (bold, italic) in pixels.</param>
    public DrawListChanges(Func<DrawCommand, bool, bool, float> textWidth, Func<float, bool, bool, float> lineHeight)
    {
        _textWidth = textWidth;
        _lineHeight = lineHeight;
    }

    public void Invalidate() => _drawnCount = -1;

    private readonly List<XRect> _areas = new(MaxAreas + 1);

    /// <summary>The bounds of <see cref="ChangedAreas"/>; null when nothing changed.</summary>
    public XRect? ChangedArea(DrawList? list, int width, int height)
    {
        if (!ChangedAreas(list, width, height, _areas)) return null;
        var all = _areas[0];
        for (int i = 1; i < _areas.Count; i++) all = XRect.Union(all, _areas[i]);
        return all;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the parts of the picture the list changes, rectangles that do not meet
    /// (the whole picture alone when its structure changed); false when nothing changed.
    /// </summary>
    public bool ChangedAreas(DrawList? list, int width, int height, List<XRect> into)
    {
        into.Clear();
        var full = new XRect(0, 0, width, height);
        if (list == null || _drawnCount != list.Count || width != _drawnWidth || height != _drawnHeight) return Whole(into, full);
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var now = ref commands[i];
            ref readonly var was = ref _drawn[i];
            if (Same(in now, in was, _drawnVersions[i], _drawnMaterialVersions[i])) continue;
            if (now.Kind != was.Kind || now.Kind is DrawCommandKind.PushScissor or DrawCommandKind.PopScissor) return Whole(into, full);
            if (!Add(in now, width, height, into) || !Add(in was, width, height, into)) return Whole(into, full);
        }
        return into.Count > 0;
    }

    private static bool Whole(List<XRect> into, XRect full)
    {
        into.Clear();
        into.Add(full);
        return true;
    }

    // Adds a step's bounds, merged with every area it meets; false when the step's bounds are not known.
    private bool Add(in DrawCommand c, int width, int height, List<XRect> into)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        if (!Bounds(in c, ref minX, ref minY, ref maxX, ref maxY)) return false;
        if (minX > maxX) return true;
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - Margin), y0 = Math.Max(0, (int)MathF.Floor(minY) - Margin);
        int x1 = Math.Min(width, (int)MathF.Ceiling(maxX) + Margin), y1 = Math.Min(height, (int)MathF.Ceiling(maxY) + Margin);
        if (x1 <= x0 || y1 <= y0) return true;
        var area = new XRect(x0, y0, x1 - x0, y1 - y0);
        // The merged area may now meet others: merge until it meets none.
        for (int i = into.Count - 1; i >= 0; i--)
        {
            if (!Meet(into[i], area)) continue;
            area = XRect.Union(area, into[i]);
            into.RemoveAt(i);
            i = into.Count;
        }
        into.Add(area);
        if (into.Count > MaxAreas)
        {
            for (int i = 1; i < into.Count; i++) into[0] = XRect.Union(into[0], into[i]);
            into.RemoveRange(1, into.Count - 1);
        }
        return true;
    }

    private static bool Meet(XRect a, XRect b) => a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    /// <summary>Keeps the list as the one drawn.</summary>
    public void Remember(DrawList? list, int width, int height)
    {
        if (list == null)
        {
            _drawnCount = -1;
            return;
        }
        var commands = list.Commands;
        if (_drawn.Length < commands.Length)
        {
            _drawn = new DrawCommand[commands.Length * 2];
            _drawnVersions = new int[commands.Length * 2];
            _drawnMaterialVersions = new int[commands.Length * 2];
        }
        commands.CopyTo(_drawn);
        for (int i = 0; i < commands.Length; i++)
        {
            _drawnVersions[i] = commands[i].Texture?.Version ?? 0;
            _drawnMaterialVersions[i] = commands[i].Material?.Version ?? 0;
        }
        _drawnCount = commands.Length;
        (_drawnWidth, _drawnHeight) = (width, height);
    }

    private static bool Same(in DrawCommand a, in DrawCommand b, int bVersion, int bMaterialVersion) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && (a.Texture?.Version ?? 0) == bVersion
        && ReferenceEquals(a.Material, b.Material) && (a.Material?.Version ?? 0) == bMaterialVersion
        && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3
        && a.Uv0 == b.Uv0 && a.Uv1 == b.Uv1 && a.Uv2 == b.Uv2 && a.Uv3 == b.Uv3 && a.Color == b.Color
        && a.FontSize == b.FontSize && a.Style == b.Style && a.Rotation == b.Rotation && a.Clip == b.Clip
        && a.TextSpan.SequenceEqual(b.TextSpan);

    private bool Bounds(in DrawCommand c, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        switch (c.Kind)
        {
            case DrawCommandKind.Quad:
                if (c.Color.A <= 0) return true;
                minX = MathF.Min(minX, MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)));
                maxX = MathF.Max(maxX, MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X)));
                minY = MathF.Min(minY, MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)));
                maxY = MathF.Max(maxY, MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y)));
                return true;
            case DrawCommandKind.Text:
            {
                if (c.Color.A <= 0 || c.TextLength <= 0) return true;
                if (c.Rotation != 0) return false;
                bool bold = (c.Style & FontStyle.Bold) != 0, italic = (c.Style & FontStyle.Italic) != 0;
                float width = _textWidth(c, bold, italic), pad = c.FontSize * 0.5f;
                minX = MathF.Min(minX, c.P0.X - pad);
                maxX = MathF.Max(maxX, c.P0.X + width + pad);
                minY = MathF.Min(minY, c.P0.Y - pad);
                maxY = MathF.Max(maxY, c.P0.Y + _lineHeight(c.FontSize, bold, italic) + pad);
                return true;
            }
            default:
                return false;
        }
    }
}
