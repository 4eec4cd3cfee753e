using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Something drawn in a canvas: a colour, whether it catches the pointer, an optional material. Subclasses add
/// their quads or text to the frame's draw list in their own space (y up, relative to the pivot).
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic (the hit goes to the first handler up the tree).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies <see cref="Color"/> when drawn: the state tint of a button or toggle using this graphic.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>Named values for the renderer (a blur amount, ...); null for the default look.</summary>
    public Material? Material { get; set; }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    /// <summary>The canvas this graphic draws in (the nearest enabled one above), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var e = Element; e != null; e = e.Parent)
            {
                var comps = e.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Canvas c && c.Enabled && !c.IsDestroyed) return c;
            }
            return null;
        }
    }

    /// <summary>Adds this graphic's drawing. <paramref name="ctx"/> maps local points to the screen.</summary>
    protected internal abstract void Populate(ref UiDrawContext ctx);

    /// <summary>Whether a point in local space hits the graphic (the whole rectangle by default).</summary>
    protected internal virtual bool HitTest(Vector2 localPoint) => true;

}

/// <summary>What a graphic needs to add drawing: the transform to screen pixels, inherited alpha, the clip.</summary>
public ref struct UiDrawContext
{
    internal DrawList List;
    internal Matrix3x2 LocalToWorld;
    internal float ScreenHeight;
    internal float Alpha;
    internal bool HasClip;
    internal Rect Clip; // screen pixels, y down
    internal object? Source;
    internal Material? Material;
    internal UiSystem Ui;
    internal Color StateTint;

    /// <summary>Inherited canvas-group alpha.</summary>
    public readonly float GroupAlpha => Alpha;

    public readonly Vector2 ToScreen(Vector2 local)
    {
        var w = Vector2.Transform(local, LocalToWorld);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    /// <summary>Uniform scale from local units to screen pixels (for font sizes).</summary>
    public readonly float Scale
    {
        get
        {
            var m = LocalToWorld;
            return MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        }
    }

    /// <summary>Rotation of local space on screen, degrees clockwise (screen y is down).</summary>
    public readonly float ScreenRotation => -MathF.Atan2(LocalToWorld.M12, LocalToWorld.M11) * 180f / MathF.PI;

    public readonly Color Tint(Color c) => new(c.R * StateTint.R, c.G * StateTint.G, c.B * StateTint.B, c.A * StateTint.A * Alpha);

    /// <summary>
    /// An axis-aligned local rectangle (x0,y0 bottom-left .. x1,y1 top-right) with texture coordinates
    /// u0,v0 (top-left) .. u1,v1 (bottom-right), y down in texture space.
    /// </summary>
    public readonly void Quad(Texture? texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        if (x1 <= x0 || y1 <= y0) return;
        var tl = ToScreen(new Vector2(x0, y1));
        var tr = ToScreen(new Vector2(x1, y1));
        var br = ToScreen(new Vector2(x1, y0));
        var bl = ToScreen(new Vector2(x0, y0));
        if (Culled(tl, tr, br, bl)) return;
        List.AddQuad(texture, tl, tr, br, bl, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1),
            Tint(color), Source, Material);
    }

    /// <summary>A triangle in local space (drawn as a quad with a repeated corner), uv per corner.</summary>
    public readonly void Triangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        var pa = ToScreen(a);
        var pb = ToScreen(b);
        var pc = ToScreen(c);
        if (Culled(pa, pb, pc, pc)) return;
        List.AddQuad(texture, pa, pb, pc, pc, uvA, uvB, uvC, uvC, Tint(color), Source, Material);
    }

    public readonly void Text(string text, int start, int length, Vector2 localTopLeft, float localFontSize, FontStyle style, Color color)
    {
        if (length <= 0) return;
        var p = ToScreen(localTopLeft);
        List.AddText(text, start, length, p, localFontSize * Scale, style, Tint(color), ScreenRotation, Source);
    }

    private readonly bool Culled(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (!HasClip) return false;
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX <= Clip.X || minX >= Clip.X + Clip.Width || maxY <= Clip.Y || minY >= Clip.Y + Clip.Height;
    }
}
