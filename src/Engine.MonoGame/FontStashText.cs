using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Engine.MonoGame;

/// <summary>
/// Text through FontStashSharp: glyphs are rasterised on demand, so any script in names and chat works.
/// Sizes are rasterised at whole pixels and scaled to the exact size, which keeps the glyph atlas bounded
/// while a window is being resized; measuring and drawing use the same rule so layout and drawing agree.
/// </summary>
public sealed class FontStashText : IDisposable
{
    private readonly FontSystem _regular;
    private readonly FontSystem? _bold;
    private readonly Dictionary<(int Size, bool Bold), SpriteFontBase> _fonts = new();

    public FontStashText(FontFiles files)
    {
        Files = files;
        _regular = Load(files.Regular);
        if (files.Bold != null) _bold = Load(files.Bold);
    }

    public FontFiles Files { get; }

    /// <summary>True when a real bold face was found; otherwise bold text uses the regular face.</summary>
    public bool HasBoldFace => _bold != null;

    private static FontSystem Load(string path)
    {
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true });
        system.AddFont(File.ReadAllBytes(path));
        return system;
    }

    private (SpriteFontBase Font, float Scale) Resolve(float size, bool bold)
    {
        if (!(size > 0)) size = 1;
        int px = Math.Clamp((int)MathF.Round(size), 1, 512);
        var key = (px, bold && _bold != null);
        if (!_fonts.TryGetValue(key, out var font))
        {
            font = (key.Item2 ? _bold! : _regular).GetFont(px);
            _fonts[key] = font;
        }
        return (font, size / px);
    }

    /// <summary>Width and height of a single line (no wrapping) at <paramref name="size"/> pixels.</summary>
    public System.Numerics.Vector2 Measure(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return new System.Numerics.Vector2(0, LineHeight(size, bold));
        var (font, scale) = Resolve(size, bold);
        var v = font.MeasureString(text);
        return new System.Numerics.Vector2(v.X * scale, Math.Max(v.Y, font.LineHeight) * scale);
    }

    /// <summary>Advance width of a run, what layout needs for caret placement and wrapping.</summary>
    public float Advance(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var (font, scale) = Resolve(size, bold);
        return font.MeasureString(text).X * scale;
    }

    public float LineHeight(float size, bool bold = false)
    {
        var (font, scale) = Resolve(size, bold);
        return font.LineHeight * scale;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>; colour is premultiplied.</summary>
    public void Draw(QuadBatcher batcher, string text, Vector2 position, float size, Color premultiplied,
        bool bold = false, float rotation = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        var (font, scale) = Resolve(size, bold);
        font.DrawText(batcher, text, position, premultiplied, rotation, Vector2.Zero, new Vector2(scale, scale));
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold?.Dispose();
    }
}
