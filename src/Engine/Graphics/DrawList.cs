using System.Numerics;

namespace Engine.Graphics;

public enum DrawCommandKind : byte
{
    /// <summary>A textured (or plain, when Texture is null) quad with four corners.</summary>
    Quad,
    /// <summary>A run of text in one style.</summary>
    Text,
    /// <summary>Intersect the clip rectangle with <see cref="DrawCommand.Clip"/> until the matching pop.</summary>
    PushScissor,
    PopScissor,
}

[Flags]
public enum FontStyle : byte { Normal = 0, Bold = 1, Italic = 2 }

/// <summary>
/// One drawing step in screen pixels: origin at the window's top-left, y down.
/// Quad corners go top-left, top-right, bottom-right, bottom-left of the source picture (they may be rotated).
/// Colour is straight alpha, already multiplied by canvas-group alpha.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Texture? Texture;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates per corner (0..1, y down).</summary>
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;

    /// <summary>Text: the string and the slice of it to draw.</summary>
    public string? Text;
    public int TextStart, TextLength;
    /// <summary>Text: font size in screen pixels (already scaled by the canvas and the element).</summary>
    public float FontSize;
    public FontStyle Style;
    /// <summary>Text: rotation in degrees around <see cref="P0"/> (the run's top-left); 0 for upright text.</summary>
    public float Rotation;

    /// <summary>PushScissor: the clip rectangle in screen pixels, already intersected with the enclosing one.</summary>
    public Rect Clip;

    /// <summary>Quad: the graphic's material (named values such as a blur amount) or null.</summary>
    public Material? Material;

    /// <summary>The element that produced this command (tests and debugging); never used by renderers.</summary>
    public object? Source;

    public readonly ReadOnlySpan<char> TextSpan => Text is null ? default : Text.AsSpan(TextStart, TextLength);

    public override readonly string ToString() => Kind switch
    {
        DrawCommandKind.Quad => $"Quad {Texture?.Name ?? "(plain)"} ({P0.X:0.#},{P0.Y:0.#})-({P2.X:0.#},{P2.Y:0.#})",
        DrawCommandKind.Text => $"Text \"{TextSpan.ToString()}\" at ({P0.X:0.#},{P0.Y:0.#}) size {FontSize:0.#}",
        DrawCommandKind.PushScissor => $"PushScissor ({Clip.X:0.#},{Clip.Y:0.#},{Clip.Width:0.#},{Clip.Height:0.#})",
        _ => "PopScissor",
    };
}

/// <summary>
/// The frame's drawing in order: what to draw where, clipped by what. Rebuilt every frame into the same buffer
/// (no allocation once grown). The window back end draws it; tests inspect it.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>Screen size in pixels the list was built for.</summary>
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }

    /// <summary>Frame number of the build, for renderers that cache per frame.</summary>
    public long FrameNumber { get; internal set; }

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Clear()
    {
        // Drop references so textures and elements of the last frame can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawCommand Add(DrawCommandKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, object? source = null, Material? material = null)
    {
        ref var c = ref Add(DrawCommandKind.Quad);
        c.Material = material;
        c.Texture = texture;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Uv0 = uv0; c.Uv1 = uv1; c.Uv2 = uv2; c.Uv3 = uv3;
        c.Color = color;
        c.Source = source;
    }

    public void AddText(string text, int start, int length, Vector2 topLeft, float fontSize, FontStyle style, Color color, float rotation = 0, object? source = null)
    {
        ref var c = ref Add(DrawCommandKind.Text);
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.P0 = topLeft;
        c.FontSize = fontSize;
        c.Style = style;
        c.Color = color;
        c.Rotation = rotation;
        c.Source = source;
    }

    public void PushScissor(Rect clip)
    {
        ref var c = ref Add(DrawCommandKind.PushScissor);
        c.Clip = clip;
    }

    public void PopScissor() => Add(DrawCommandKind.PopScissor);

    /// <summary>Removes the last command (an empty scissor pair is dropped this way).</summary>
    internal void RemoveLast()
    {
        if (Count > 0) _items[--Count] = default;
    }

    internal ref DrawCommand Last => ref _items[Count - 1];
}

/// <summary>Implemented by the window back end: draws a finished list (batched by texture, scissor as given).</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
