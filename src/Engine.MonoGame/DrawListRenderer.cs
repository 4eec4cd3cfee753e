using Engine.Graphics;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.MonoGame;

/// <summary>
/// Draws the engine's draw list: quads (textured or plain) with their four corners and uvs, text runs through
/// FontStashSharp, scissor push and pop. The engine hands the list over in its render phase
/// (<see cref="Render"/>); the window draws it when MonoGame asks for the frame (<see cref="Draw"/>).
/// </summary>
public sealed class DrawListRenderer : IRenderer, IDisposable
{
    private readonly FontStashText _text;
    private readonly TextureCache _textures;
    private readonly Stack<XRect> _clips = new();
    private DrawList? _list;
    private readonly IEngineLog? _log;
    private int _textFailures;

    private readonly DrawListChanges _changes;

    public DrawListRenderer(GraphicsDevice device, FontStashText text, IEngineLog? log = null)
    {
        _text = text;
        _log = log;
        _textures = new TextureCache(device, log);
        _changes = new DrawListChanges((c, bold, italic) => _text.Advance(c.TextSpan, c.FontSize, bold, italic),
            (size, bold, italic) => _text.LineHeight(size, bold, italic));

        // Glyphs rasterised again may sit elsewhere in the atlas: every run of text must be drawn again.
        _text.AtlasReset += Invalidate;
    }

    public TextureCache Textures => _textures;

    /// <summary>Colour the frame is cleared to before drawing.</summary>
    public XColor Background { get; set; } = XColor.Black;

    public void Render(DrawList list) => _list = list;

    /// <summary>Makes the next <see cref="ChangedArea"/> the whole screen.</summary>
    public void Invalidate() => _changes.Invalidate();

    /// <summary>What the frame's list changes against the list drawn last (see <see cref="DrawListChanges"/>).</summary>
    public XRect? ChangedArea(int width, int height) => _changes.ChangedArea(_list, width, height);

    /// <summary>The same as separate areas (see <see cref="DrawListChanges.ChangedAreas"/>); false when nothing changed.</summary>
    public bool ChangedAreas(int width, int height, List<XRect> into) => _changes.ChangedAreas(_list, width, height, into);

    /// <summary>Keeps the frame's list as the one drawn, for the next <see cref="ChangedArea"/>.</summary>
    public void Remember(int width, int height) => _changes.Remember(_list, width, height);

    public void Draw(QuadBatcher batcher)
    {
        _textures.NextFrame();
        var list = _list;
        if (list == null) return;
        _clips.Clear();
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                    DrawQuad(batcher, in c);
                    break;
                case DrawCommandKind.Text:
                    try
                    {
                        DrawText(batcher, in c);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // one unprintable run must not take the whole frame (or the program) down
                        if (++_textFailures <= 5) _log?.Error($"Text '{c.TextSpan.ToString()}' could not be drawn", e);
                    }
                    break;
                case DrawCommandKind.PushScissor:
                {
                    var r = ToPixels(c.Clip);
                    if (_clips.Count > 0) r = XRect.Intersect(r, _clips.Peek());
                    _clips.Push(r);
                    batcher.SetScissor(r);
                    break;
                }
                case DrawCommandKind.PopScissor:
                    if (_clips.Count > 0) _clips.Pop();
                    if (_clips.Count > 0) batcher.SetScissor(_clips.Peek());
                    else batcher.ResetScissor();
                    break;
            }
        }
        batcher.ResetScissor();
    }

    private void DrawQuad(QuadBatcher batcher, in DrawCommand c)
    {
        if (c.Color.A <= 0) return;
        var texture = _textures.Get(c.Texture);
        if (texture == null) return;
        if (c.Material is { } material && material.GetFloat(DistortionProperty) is var distortion && distortion > 0)
        {
            DrawFrosted(batcher, texture, in c, distortion);
            return;
        }

        batcher.Quad(texture, SamplerFor(c.Texture),
            X(c.P0), X(c.P1), X(c.P2), X(c.P3),
            X(c.Uv0), X(c.Uv1), X(c.Uv2), X(c.Uv3),
            Premultiply(c.Color));
    }

    /// <summary>The material value a panel sets to be drawn frosted: 0 plain, 3 the table loaders' look.</summary>
    public const string DistortionProperty = "_Distortion";

    private static readonly Lazy<Engine.Graphics.Texture> FrostGrain = new(MakeFrostGrain);

    // A frosted darkening: the quad drawn denser, then a fine tiled grain over it, both growing with the value,
    // so whatever lies under it reads as blurred glass rather than as a sharp picture.
    private void DrawFrosted(QuadBatcher batcher, Texture2D texture, in DrawCommand c, float distortion)
    {
        float strength = Math.Clamp(distortion / 3f, 0f, 1.5f);
        var dense = c.Color with { A = Math.Min(0.94f, c.Color.A + (1 - c.Color.A) * 0.45f * strength) };
        batcher.Quad(texture, SamplerFor(c.Texture),
            X(c.P0), X(c.P1), X(c.P2), X(c.P3),
            X(c.Uv0), X(c.Uv1), X(c.Uv2), X(c.Uv3),
            Premultiply(dense));
        var grain = _textures.Get(FrostGrain.Value);
        if (grain == null) return;
        const float tile = 1f / 96f;
        batcher.Quad(grain, SamplerState.LinearWrap,
            X(c.P0), X(c.P1), X(c.P2), X(c.P3),
            X(c.P0 * tile), X(c.P1 * tile), X(c.P2 * tile), X(c.P3 * tile),
            Premultiply(new Color(1, 1, 1, Math.Min(1f, 0.55f * strength * c.Color.A / Math.Max(0.01f, dense.A)))));
    }

    private static Engine.Graphics.Texture MakeFrostGrain()
    {
        const int size = 96;
        var image = new PixelImage(size, size);
        var random = new Random(7);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Sparse soft speckles and a faint haze: light catching on frosted glass.
                float v = (float)random.NextDouble();
                float a = v > 0.93f ? 0.10f + (v - 0.93f) * 1.6f : 0.035f * v;
                image.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }

        var texture = Engine.Graphics.Texture.FromImage(image, "FrostGrain");
        texture.Wrap = Engine.Graphics.TextureWrap.Repeat;
        return texture;
    }

    private void DrawText(QuadBatcher batcher, in DrawCommand c)
    {
        if (c.Color.A <= 0 || c.Text == null || c.TextLength <= 0) return;
        bool bold = (c.Style & FontStyle.Bold) != 0, italic = (c.Style & FontStyle.Italic) != 0;
        _text.Draw(batcher, c.Text, c.TextStart, c.TextLength, X(c.P0), c.FontSize, Premultiply(c.Color),
            bold, italic, c.Rotation * (MathF.PI / 180f));
    }

    private static SamplerState SamplerFor(Engine.Graphics.Texture? t)
    {
        if (t == null) return SamplerState.LinearClamp;
        bool point = t.Filter == Engine.Graphics.TextureFilter.Point, wrap = t.Wrap == Engine.Graphics.TextureWrap.Repeat;
        return (point, wrap) switch
        {
            (false, false) => SamplerState.LinearClamp,
            (false, true) => SamplerState.LinearWrap,
            (true, false) => SamplerState.PointClamp,
            _ => SamplerState.PointWrap,
        };
    }

    /// <summary>Screen rectangle to whole pixels; edges round to the nearest pixel so abutting clips share none.</summary>
    private static XRect ToPixels(Rect r)
    {
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
        int x1 = (int)MathF.Round(r.X + r.Width), y1 = (int)MathF.Round(r.Y + r.Height);
        return new XRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    internal static XColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static XVector2 X(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public void Dispose() => _textures.Dispose();
}
