using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// A texture drawn through a uv rectangle (x, y, width, height in texture fractions, y up from the bottom):
/// scrolling the rectangle every frame slides the picture (give the texture Repeat wrap).
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Draws this sprite's texture when no texture is set.</summary>
    public Sprite? Sprite { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public Texture? MainTexture => Texture ?? Sprite?.Texture;

    public void SetNativeSize()
    {
        if (MainTexture is not { } t) return;
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = new System.Numerics.Vector2(t.Width * UvRect.Width, t.Height * UvRect.Height);
    }

    protected internal override void Populate(ref UiDrawContext ctx)
    {
        var r = Rect.Rect;
        var uv = UvRect;
        ctx.Quad(MainTexture, r.XMin, r.YMin, r.XMax, r.YMax, uv.X, 1f - (uv.Y + uv.Height), uv.X + uv.Width, 1f - uv.Y, Color);
    }
}
