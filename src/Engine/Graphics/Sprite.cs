using System.Numerics;

namespace Engine.Graphics;

/// <summary>Nine-slice insets of a sprite in texture pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
    public static SpriteBorder All(float v) => new(v, v, v, v);
}

/// <summary>
/// A region of a texture: source rect in texture pixels (y down from the top-left), nine-slice border,
/// pixels per unit (default 100, see <see cref="NativeSize"/>).
/// </summary>
public sealed class Sprite
{
    public string Name { get; set; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public SpriteBorder Border { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    public Sprite(Texture texture, Rect rect, SpriteBorder border = default, float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name ?? texture.Name;
    }

    public static Sprite Create(PixelImage image, SpriteBorder border = default, string name = "", float pixelsPerUnit = 100f)
        => new(Texture.FromImage(image, name), new Rect(0, 0, image.Width, image.Height), border, pixelsPerUnit, null, name);

    public static Sprite Create(Texture texture, Rect? rect = null, SpriteBorder border = default, float pixelsPerUnit = 100f, string? name = null)
        => new(texture, rect ?? new Rect(0, 0, texture.Width, texture.Height), border, pixelsPerUnit, null, name);

    public PixelImage? Image => Texture.Image;

    /// <summary>Size in texture pixels.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>
    /// The size an image gets from "set native size": texture pixels scaled by 100 / pixels-per-unit,
    /// so the usual 100 ppu gives one canvas unit per pixel.
    /// </summary>
    public Vector2 NativeSize => Size * (100f / PixelsPerUnit);

    /// <summary>Texture coordinates of the source rect (0..1, y down): (u0, v0) top-left, (u1, v1) bottom-right.</summary>
    public (float u0, float v0, float u1, float v1) Uv
    {
        get
        {
            float tw = Texture.Width > 0 ? Texture.Width : 1, th = Texture.Height > 0 ? Texture.Height : 1;
            if (Texture.Width <= 0 || Texture.Height <= 0) return (0, 0, 1, 1);
            return (Rect.X / tw, Rect.Y / th, (Rect.X + Rect.Width) / tw, (Rect.Y + Rect.Height) / th);
        }
    }

    public override string ToString() => $"Sprite({Name})";
}
