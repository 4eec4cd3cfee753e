/*
 * Decodes screenshots in plain managed code so that tests can examine their pixels. Decode gathers
 * the compressed chunks, inflates them, undoes the row filters and widens each pixel to four
 * bytes; Load is the same from a path. The resulting image is immutable, and tests read it through
 * the indexer or through Count, which samples a box. Unsupported formats and damaged data raise
 * exceptions rather than giving a partial image.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace E2E.Tests;

/// <summary>
/// A small PNG reader for screenshots: 8-bit greyscale, grey+alpha, RGB and RGBA, not interlaced.
/// Pixels come out as RGBA.
/// </summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows run top to bottom without padding, four bytes a pixel, so the length is Width * Height
    /// * 4.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The cast turns a negative coordinate into a huge unsigned number, so one comparison
            // covers both ends. Without it, an x past the right edge would silently read from the
            // next row.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside {Width}x{Height}");
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>
    /// The pixels of the box from (<paramref name="x0"/>, <paramref name="y0"/>) up to, not including,
    /// (<paramref name="x1"/>, <paramref name="y1"/>) whose colour matches, sampled at every second pixel each way.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        var count = 0;
        // Stepping by two means the result is about a quarter of the matching pixels, and
        // thresholds in tests must allow for that. A box of 100 by 40 gives at most 50 * 20 =
        // 1000. A box reaching outside the image throws from the indexer.
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var (r, g, b, _) = this[x, y];
                if (match(r, g, b))
                {
                    count++;
                }
            }
        }

        return count;
    }

    public static PngImage Decode(byte[] data)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        // A chunk has 12 bytes besides its body: length, type and a trailing checksum of 4 each.
        // The checksum is skipped, not verified.
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (length < 0 || pos + 12 + length > data.Length) throw new InvalidDataException("truncated chunk");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    byte depth = body[8], colorType = body[9], interlace = body[12];
                    if (depth != 8 || interlace != 0) throw new NotSupportedException($"bit depth {depth}, interlace {interlace}");
                    // Maps the colour type to bytes per pixel, which is also how far back the
                    // filters look for the left neighbour. Palette images, type 3, are refused.
                    channels = colorType switch
                    {
                        0 => 1, 2 => 3, 4 => 2, 6 => 4,
                        _ => throw new NotSupportedException($"colour type {colorType}"),
                    };
                    break;
                case "IDAT":
                    // The chunks form one zlib stream that may be cut at any byte, so they are
                    // joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    // Moves past the end so that the while condition fails; anything after IEND is
                    // ignored.
                    pos = data.Length;
                    continue;
            }
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");

        int stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1. An RGB image 10
        // pixels wide takes 31 bytes a row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours left (a), above (b) and above left (c) come from bytes already
                // restored, so rows and bytes must be handled in order. Outside the image they
                // count as 0.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = y > 0 && i >= channels ? up[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                dst[i] = (byte)(src[i] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels, d = p * 4;
            switch (channels)
            {
                case 1: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = 255; break;
                case 2: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = pixels[s + 1]; break;
                case 3: rgba[d] = pixels[s]; rgba[d + 1] = pixels[s + 1]; rgba[d + 2] = pixels[s + 2]; rgba[d + 3] = 255; break;
                default: Buffer.BlockCopy(pixels, s, rgba, d, 4); break;
            }
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned. Changing the tie
    /// order would corrupt the decoded image.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
