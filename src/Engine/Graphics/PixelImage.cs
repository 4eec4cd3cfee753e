using System.IO.Compression;

namespace Engine.Graphics;

/// <summary>
/// An RGBA8 image in memory, straight (not premultiplied) alpha, row 0 at the top.
/// Art drawn in code lives here; the back end uploads it and re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class PixelImage
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Width * Height * 4 bytes, R G B A per pixel, row-major from the top. A deferred image is allocated and
    /// painted on the first read (again after <see cref="Release"/>); a read from another thread meanwhile waits
    /// for the paint to end.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            var pixels = _pixels;
            // the painter's own reads get the buffer being painted
            return pixels != null && (_ready || _painter == Environment.CurrentManagedThreadId) ? pixels : Materialize();
        }
    }

    /// <summary>False while a deferred image holds no painted pixels (not painted yet, or released).</summary>
    public bool IsPainted => _ready;

    /// <summary>True for a deferred image: its pixels can be released and painted again when next read.</summary>
    public bool CanRepaint => _paint != null;

    private readonly Action<PixelImage>? _paint;
    private readonly object? _gate;
    private byte[]? _pixels;
    private volatile bool _ready = true;
    private int _painter;

    /// <summary>Bumped by every change made through this class or <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width;
        Height = height;
        _pixels = new byte[checked(width * height * 4)];
    }

    private PixelImage(int width, int height, Action<PixelImage> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        _ = checked(width * height * 4);
        Width = width;
        Height = height;
        _paint = paint;
        _gate = new object();
        _ready = false;
    }

    /// <summary>
    /// An image that takes no memory until its pixels are first read, then is painted by <paramref name="paint"/>
    /// (pictures of a screen not shown yet cost nothing). The paint must draw the same picture every time.
    /// </summary>
    public static PixelImage Deferred(int width, int height, Action<PixelImage> paint) =>
        new(width, height, paint ?? throw new ArgumentNullException(nameof(paint)));

    /// <summary>
    /// Lets a deferred image's pixels go (a GPU copy holds the picture); the next read paints them again. Does
    /// nothing to any other image.
    /// </summary>
    public void Release()
    {
        if (_gate == null) return;
        lock (_gate)
        {
            if (!_ready) return;
            _ready = false;
            _pixels = null;
        }
    }

    private byte[] Materialize()
    {
        if (_gate == null) return _pixels!;
        lock (_gate)
        {
            if (_ready) return _pixels!;
            _pixels = new byte[Width * Height * 4];
            _painter = Environment.CurrentManagedThreadId;
            try
            {
                _paint!(this);
            }
            finally
            {
                _painter = 0;
                Version++;
                _ready = true;
            }

            return _pixels;
        }
    }

    public PixelImage(int width, int height, byte[] rgba) : this(width, height)
    {
        if (rgba.Length != Pixels.Length) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, Pixels, 0, rgba.Length);
    }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public Color GetPixel(int x, int y)
    {
        if (!Contains(x, y)) return new Color(0, 0, 0, 0);
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (!Contains(x, y)) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
        Version++;
    }

    public void Clear(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        }
        Version++;
    }

    /// <summary>Source-over blend of <paramref name="c"/> scaled by <paramref name="coverage"/> (0..1). Does not bump the version.</summary>
    internal void BlendNoVersion(int x, int y, float cr, float cg, float cb, float ca)
    {
        if (ca <= 0f || !Contains(x, y)) return;
        int i = (y * Width + x) * 4;
        if (ca >= 1f)
        {
            Pixels[i] = ToByte(cr); Pixels[i + 1] = ToByte(cg); Pixels[i + 2] = ToByte(cb); Pixels[i + 3] = 255;
            return;
        }
        float da = Pixels[i + 3] / 255f;
        float outA = ca + da * (1f - ca);
        if (outA <= 0f) return;
        float dw = da * (1f - ca) / outA, sw = ca / outA;
        Pixels[i] = ToByte(cr * sw + Pixels[i] / 255f * dw);
        Pixels[i + 1] = ToByte(cg * sw + Pixels[i + 1] / 255f * dw);
        Pixels[i + 2] = ToByte(cb * sw + Pixels[i + 2] / 255f * dw);
        Pixels[i + 3] = ToByte(outA);
    }

    public void BlendPixel(int x, int y, Color c, float coverage = 1f)
    {
        BlendNoVersion(x, y, c.R, c.G, c.B, c.A * Math.Clamp(coverage, 0f, 1f));
        Version++;
    }

    public PixelImage Clone() => new(Width, Height, Pixels);

    /// <summary>A copy of the region (x, y, w, h), clipped to the image.</summary>
    public PixelImage Crop(int x, int y, int w, int h)
    {
        var result = new PixelImage(w, h);
        for (int row = 0; row < h; row++)
        {
            int sy = y + row;
            if ((uint)sy >= (uint)Height) continue;
            for (int col = 0; col < w; col++)
            {
                int sx = x + col;
                if ((uint)sx >= (uint)Width) continue;
                Buffer.BlockCopy(Pixels, (sy * Width + sx) * 4, result.Pixels, (row * w + col) * 4, 4);
            }
        }
        return result;
    }

    internal static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Encodes as PNG (8-bit RGBA), for screenshots of generated art and for debugging.</summary>
    public byte[] ToPng()
    {
        using var output = new MemoryStream();
        PngEncoder.Write(output, Pixels, Width, Height, CompressionLevel.Optimal);
        return output.ToArray();
    }
}
