using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TexasHoldem.Art;

/// <summary>
/// A painter that draws in design units (y down) at a fixed pixel scale, so art is described once at its layout
/// size and rendered sharper for large screens. Sprites made from it keep their layout size as native size.
/// </summary>
public sealed class ArtCanvas
{
    public ArtCanvas(float width, float height, float scale = 2f)
        : this(width, height, scale, null)
    {
    }

    private ArtCanvas(float width, float height, float scale, Action<ArtCanvas>? deferred)
    {
        Scale = scale;
        Width = width;
        Height = height;
        int w = Math.Max(1, (int)MathF.Ceiling(width * scale)), h = Math.Max(1, (int)MathF.Ceiling(height * scale));
        Image = deferred == null ? new PixelImage(w, h) : PixelImage.Deferred(w, h, _ => deferred(this));
        Painter = new Painter(Image);
    }

    /// <summary>A canvas painted by <paramref name="draw"/> only when its pixels are first read (drawn or touched).</summary>
    public static ArtCanvas Deferred(float width, float height, float scale, Action<ArtCanvas> draw) =>
        new(width, height, scale, draw);

    public float Scale { get; }

    public float Width { get; }

    public float Height { get; }

    public PixelImage Image { get; }

    public Painter Painter { get; }

    public Vector2 P(float x, float y) => new(x * Scale, y * Scale);

    public Rect R(float x, float y, float w, float h) => new(x * Scale, y * Scale, w * Scale, h * Scale);

    public void RoundRect(float x, float y, float w, float h, float radius, Paint paint) =>
        Painter.FillRoundedRect(R(x, y, w, h), radius * Scale, ScalePaint(paint));

    public void StrokeRoundRect(float x, float y, float w, float h, float radius, float width, Paint paint) =>
        Painter.StrokeRoundedRect(R(x, y, w, h), radius * Scale, width * Scale, ScalePaint(paint));

    public void Gradient(float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        Painter.FillLinearGradient(R(x, y, w, h), top, bottom, true, radius * Scale);

    public void Circle(float cx, float cy, float r, Paint paint) => Painter.FillCircle(P(cx, cy), r * Scale, ScalePaint(paint));

    public void Ellipse(float cx, float cy, float rx, float ry, Paint paint) =>
        Painter.FillEllipse(P(cx, cy), new Vector2(rx * Scale, ry * Scale), ScalePaint(paint));

    public void Ring(float cx, float cy, float outer, float inner, Paint paint) =>
        Painter.Ring(P(cx, cy), outer * Scale, inner * Scale, ScalePaint(paint));

    public void Pie(float cx, float cy, float r, float start, float sweep, Paint paint) =>
        Painter.FillPie(P(cx, cy), r * Scale, start, sweep, ScalePaint(paint));

    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint) =>
        Painter.Line(P(x0, y0), P(x1, y1), width * Scale, ScalePaint(paint));

    public void Polygon(Paint paint, params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = P(xy[2 * i], xy[2 * i + 1]);
        }

        Painter.FillPolygon(points, ScalePaint(paint));
    }

    public void Shadow(float x, float y, float w, float h, float radius, float blur, Color color, float dy = 0) =>
        Painter.SoftShadow(R(x, y, w, h), radius * Scale, blur * Scale, color, new Vector2(0, dy * Scale));

    /// <summary>Keeps only what lies inside the circle (anti-aliased edge); used to fit avatar layers in their frame.</summary>
    public void ClipToCircle(float cx, float cy, float r)
    {
        var pixels = Image.Pixels;
        float pcx = cx * Scale, pcy = cy * Scale, pr = r * Scale;
        for (var y = 0; y < Image.Height; y++)
        {
            for (var x = 0; x < Image.Width; x++)
            {
                var i = (y * Image.Width + x) * 4 + 3;
                if (pixels[i] == 0)
                {
                    continue;
                }

                float dx = x + 0.5f - pcx, dy = y + 0.5f - pcy;
                var cover = Math.Clamp(pr - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover < 1f)
                {
                    pixels[i] = (byte)(pixels[i] * cover);
                }
            }
        }

        Image.MarkChanged();
    }

    /// <summary>A sprite of the whole canvas whose native size is the canvas size in design units.</summary>
    public Sprite ToSprite(string name, SpriteBorder border = default) =>
        Sprite.Create(Image, ScaleBorder(border), name, 100f * Scale);

    /// <summary>
    /// Crops the canvas to its visible pixels. Gives the sprite and the offset of the crop's centre from the
    /// canvas centre in layout units with y up (the anchored position of the part on a centred holder); null when
    /// nothing was drawn.
    /// </summary>
    public (Sprite Sprite, Vector2 Offset)? ToCroppedSprite(string name)
    {
        int minX = Image.Width, minY = Image.Height, maxX = -1, maxY = -1;
        var pixels = Image.Pixels;
        for (var y = 0; y < Image.Height; y++)
        {
            for (var x = 0; x < Image.Width; x++)
            {
                if (pixels[(y * Image.Width + x) * 4 + 3] == 0)
                {
                    continue;
                }

                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }

        if (maxX < 0)
        {
            return null;
        }

        var cropped = Image.Crop(minX, minY, maxX - minX + 1, maxY - minY + 1);
        var centreX = (minX + maxX + 1) / 2f / Scale;
        var centreY = (minY + maxY + 1) / 2f / Scale;
        var offset = new Vector2(centreX - Width / 2f, Height / 2f - centreY);
        return (Sprite.Create(cropped, default, name, 100f * Scale), offset);
    }

    private SpriteBorder ScaleBorder(SpriteBorder b) => new(b.Left * Scale, b.Top * Scale, b.Right * Scale, b.Bottom * Scale);

    private Paint ScalePaint(Paint paint) => paint.Kind switch
    {
        PaintKind.Linear => Paint.Linear(paint.Start * Scale, paint.End * Scale, paint.From, paint.To),
        PaintKind.Radial => Paint.Radial(paint.Start * Scale, paint.Radius * Scale, paint.From, paint.To),
        _ => paint,
    };
}
