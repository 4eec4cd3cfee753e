using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Engine.MonoGame;

using Color = Microsoft.Xna.Framework.Color;

/// <summary>
/// Text through FontStashSharp: glyphs are rasterised on demand, so any script in names and chat works.
/// Sizes are rasterised at whole pixels and scaled to the exact size, which keeps the glyph atlas bounded
/// while a window is being resized; measuring and drawing use the same rule so layout and drawing agree.
/// Faces load on first use; a style without its own face falls back to the regular one (italic is then slanted).
/// Sizes are em sizes, as in most UI toolkits (the rasteriser's own size is the ascent-to-descent height).
/// A character the font lacks is drawn from the first installed font that has it and can be read (<see cref="FontFallback"/>;
/// a face of a collection is cut out as a font of its own),
/// which joins every face the first time such a character is measured or drawn; one no font has is a box.
/// </summary>
public sealed class FontStashText : IDisposable
{
    /// <summary>Horizontal slant for italic drawn from an upright face.</summary>
    public const float FallbackSlant = 0.2f;

    private readonly FontSystem?[] _systems = new FontSystem?[4];
    private readonly string?[] _paths;
    private readonly byte[] _regularBytes;
    private readonly Dictionary<(int Size, int Face), SpriteFontBase> _fonts = new();
    private readonly FontFallback _fallback;
    private readonly List<byte[]> _standIns = new();
    private readonly List<string> _standInFiles = new();
    private readonly HashSet<(string File, int Index)> _joined = new();
    private readonly HashSet<(string File, int Index)> _unusable = new();
    private readonly HashSet<int> _checked = new();

    public FontStashText(FontFiles files, FontFallback? fallback = null)
    {
        Files = files;
        _fallback = fallback ?? FontFallback.None;
        _paths = new[] { files.Regular, files.Bold, files.Italic, files.BoldItalic };
        _regularBytes = Read(files.Regular);
        EmScale = FontFileCheck.EmToPixelHeight(_regularBytes);
    }

    /// <summary>Rasteriser size per unit of font size (font size is the em size).</summary>
    public float EmScale { get; }

    // A collection's face is cut out as a font of its own: the rasteriser reads single fonts only.
    private static byte[] Read(string path, int index = 0)
    {
        var bytes = FontFileCheck.SingleFace(File.ReadAllBytes(path), index);
        if (bytes == null)
            throw new FontNotFoundException($"{path} has no face {index} that can be read; point {FontLocator.EnvironmentVariable} or {FontLocator.OptionName} at a TrueType font.");
        if (FontFileCheck.Problem(bytes) is { } problem)
            throw new FontNotFoundException(
                $"{path} is not a usable font ({problem}); point {FontLocator.EnvironmentVariable} or {FontLocator.OptionName} at a TrueType font.");
        return bytes;
    }

    public FontFiles Files { get; }

    /// <summary>Raised after the glyph atlas filled up and was started afresh (cached glyphs are gone).</summary>
    public event Action? AtlasReset;

    private static int FaceIndex(bool bold, bool italic) => (bold ? 1 : 0) | (italic ? 2 : 0);

    /// <summary>Whether this style is drawn with a slant applied by the renderer (no italic face).</summary>
    public bool NeedsSlant(bool bold, bool italic) => italic && _paths[FaceIndex(bold, true)] == null;

    private FontSystem System(int face)
    {
        if (_paths[face] == null) face &= 1; // no oblique face: upright, slanted when drawn
        if (_paths[face] == null) face = 0;
        if (_systems[face] is { } existing) return existing;
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true });
        if (face != 0)
        {
            byte[]? bytes = null;
            try { bytes = Read(_paths[face]!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FontNotFoundException) { }
            // a broken styled face falls back to the regular one
            if (bytes != null) system.AddFont(bytes);
        }
        // the regular face also backs the others up for any glyph they lack, then the installed stand-ins
        system.AddFont(_regularBytes);
        foreach (var standIn in _standIns) system.AddFont(standIn);
        system.DefaultCharacter = FontFallback.ReplacementBox;
        system.CurrentAtlasFull += (_, _) => OnAtlasFull(system);
        _systems[face] = system;
        return system;
    }

    private void OnAtlasFull(FontSystem system)
    {
        // Many sizes over a long session (resizing) fill atlases; keep at most a few per face.
        if (system.Atlases.Count >= 4)
        {
            system.Reset();
            _fonts.Clear();
            AtlasReset?.Invoke();
        }
    }

    /// <summary>The installed fonts drawn from for characters the main font lacks, in the order they joined.</summary>
    public IReadOnlyCollection<string> StandInFiles => _standInFiles;

    // Every character of the text has its stand-in font loaded before the text is measured or drawn.
    private void EnsureGlyphs(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length;)
        {
            if (text[i] < 0x80) { i++; continue; }
            global::System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += Math.Max(1, used);
            int cp = rune.Value;
            if (!_checked.Add(cp) || _fallback.MainHas(cp)) continue;
            // the first stand-in that loads; one that cannot be read gives way to the next fontconfig lists
            foreach (var font in _fallback.Candidates(cp))
                if (_joined.Contains((font.File, font.Index)) || (!_unusable.Contains((font.File, font.Index)) && AddStandIn(font)))
                    break;
        }
    }

    private bool AddStandIn(FallbackFont font)
    {
        byte[] bytes;
        try
        {
            bytes = Read(font.File, font.Index);
            // a font the rasteriser cannot read is left out rather than break every face
            using var probe = new FontSystem();
            probe.AddFont(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _unusable.Add((font.File, font.Index));
            return false;
        }
        _joined.Add((font.File, font.Index));
        if (!_standInFiles.Contains(font.File)) _standInFiles.Add(font.File);
        _standIns.Add(bytes);
        foreach (var system in _systems)
        {
            if (system == null) continue;
            system.AddFont(bytes);
            // glyphs looked up before may have been taken as missing
            system.Reset();
        }
        _fonts.Clear();
        AtlasReset?.Invoke();
        return true;
    }

    private (SpriteFontBase Font, float Scale) Resolve(float size, bool bold, bool italic)
    {
        if (!(size > 0)) size = 1;
        size *= EmScale;
        int px = Math.Clamp((int)MathF.Round(size), 1, 512);
        var key = (px, FaceIndex(bold, italic));
        if (!_fonts.TryGetValue(key, out var font))
        {
            font = System(key.Item2).GetFont(px);
            _fonts[key] = font;
        }
        return (font, size / px);
    }

    /// <summary>Width and height of a single line (no wrapping) at <paramref name="size"/> pixels.</summary>
    public System.Numerics.Vector2 Measure(string text, float size, bool bold = false, bool italic = false)
    {
        EnsureGlyphs(text);
        var (font, scale) = Resolve(size, bold, italic);
        if (string.IsNullOrEmpty(text)) return new System.Numerics.Vector2(0, font.LineHeight * scale);
        var v = font.MeasureString(text);
        return new System.Numerics.Vector2(v.X * scale, Math.Max(v.Y, font.LineHeight) * scale);
    }

    private readonly System.Text.StringBuilder _measureBuffer = new();

    /// <summary>Advance width of a run, what layout needs for caret placement and wrapping.</summary>
    public float Advance(ReadOnlySpan<char> text, float size, bool bold = false, bool italic = false)
    {
        if (text.IsEmpty) return 0;
        EnsureGlyphs(text);
        var (font, scale) = Resolve(size, bold, italic);
        // a reused buffer: layout measures often and must not allocate each time
        _measureBuffer.Clear().Append(text);
        return font.MeasureString(_measureBuffer).X * scale;
    }

    public float LineHeight(float size, bool bold = false, bool italic = false)
    {
        var (font, scale) = Resolve(size, bold, italic);
        return font.LineHeight * scale;
    }

    /// <summary>Draws a slice of <paramref name="text"/> with its top-left at <paramref name="position"/>; colour premultiplied.</summary>
    public void Draw(QuadBatcher batcher, string text, int start, int length, Vector2 position, float size,
        Color premultiplied, bool bold = false, bool italic = false, float rotationRadians = 0)
    {
        if (string.IsNullOrEmpty(text) || length <= 0) return;
        EnsureGlyphs(text.AsSpan(start, length));
        var (font, scale) = Resolve(size, bold, italic);
        var segment = new StringSegment(text, start, length);
        if (NeedsSlant(bold, italic))
        {
            // slant about the baseline so glyphs keep their place
            batcher.SetSlant(FallbackSlant, position.Y + font.LineHeight * scale * 0.8f);
            font.DrawText(batcher, segment, position, premultiplied, rotationRadians, Vector2.Zero, new Vector2(scale, scale));
            batcher.SetSlant(0, 0);
        }
        else
        {
            font.DrawText(batcher, segment, position, premultiplied, rotationRadians, Vector2.Zero, new Vector2(scale, scale));
        }
    }

    public void Draw(QuadBatcher batcher, string text, Vector2 position, float size, Color premultiplied,
        bool bold = false, bool italic = false) =>
        Draw(batcher, text, 0, text?.Length ?? 0, position, size, premultiplied, bold, italic);

    public void Dispose()
    {
        foreach (var s in _systems) s?.Dispose();
    }
}
