/*
 * Turns the bytes of a PNG into RGBA8 pixels, or null when they cannot be read. Decode wraps
 * DecodeOrThrow, which walks the chunks, joins the compressed data, checks the header and inflates
 * the number of bytes that the header implies. It then restores each row with Unfilter and places
 * its pixels with WritePixel. A plain image is treated as one pass over all pixels, so it shares
 * the loop with interlaced ones.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>Decoded pixels: RGBA8, rows from the top.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// A small, defensive PNG decoder (all colour types and bit depths, Adam7 interlacing). It refuses images over
/// <see cref="MaxPixels"/> and never inflates more data than the header promises, so hostile files cannot
/// exhaust memory. Returns null for anything it cannot read.
/// </summary>
public static class PngDecoder
{
    /// <summary>
    /// 16,777,216 pixels, which also keeps the RGBA size, 67,108,864 bytes at most, well within an
    /// int.
    /// </summary>
    public const int MaxPixels = 4096 * 4096;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    public static DecodedImage? Decode(byte[] data)
    {
        try
        {
            // Corrupt data surfaces as one of the exception types listed below, from the inflater,
            // Unfilter, the palette check or an array bound. Other types pass through to the
            // caller.
            return DecodeOrThrow(data);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static DecodedImage? DecodeOrThrow(byte[] data)
    {
        if (!IsPng(data)) return null;
        // The starting values describe no valid image, so a file without an IHDR chunk fails the
        // checks after the loop.
        int width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? transparency = null;
        // The compressed stream may be split across IDAT chunks at any byte, so the pieces are
        // joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        // 12 bytes is the smallest chunk: length, type and checksum of 4 bytes each, with an empty
        // body.
        while (pos + 12 <= data.Length && !sawEnd)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // A length with its top bit set reads as negative, and 12L makes the sum 64-bit so
            // that a huge length cannot wrap past the test.
            if (length < 0 || pos + 12L + length > data.Length) return null;
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13) return null;
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colorType = body[9];
                    if (body[10] != 0 || body[11] != 0) return null;
                    interlace = body[12];
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + length;
        }

        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels || interlace > 1) return null;
        // Type 3 has one channel, the palette index. Zero marks an unknown type, which the next
        // line refuses.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || !ValidDepth(colorType, depth) || (colorType == 3 && palette is null)) return null;

        var bitsPerPixel = channels * depth;
        var passes = interlace == 1 ? Adam7 : [(0, 0, 1, 1)];
        long expected = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            var (pw, ph) = PassSize(width, height, x0, y0, dx, dy);
            // Each row is one filter byte plus its pixels packed and rounded up to whole bytes: 10
            // pixels at 1 bit take 1 + 2 = 3 bytes.
            if (pw > 0 && ph > 0) expected += ph * (1 + ((long)pw * bitsPerPixel + 7) / 8);
        }

        var raw = new byte[expected];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may return less than asked, so it repeats until the buffer is full; zero means
            // the data ended early.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) return null;
                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        var offset = 0;
        // Distance in bytes to the matching byte of the pixel on the left, as the filters need it:
        // 3 for 8-bit RGB, and 1 when several pixels share a byte.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        foreach (var (x0, y0, dx, dy) in passes)
        {
            var (pw, ph) = PassSize(width, height, x0, y0, dx, dy);
            // An empty pass has no rows and so no filter bytes, matching the sum in expected.
            if (pw == 0 || ph == 0) continue;
            var stride = (int)(((long)pw * bitsPerPixel + 7) / 8);
            // Allocated anew for each pass because the first row of a pass is filtered against
            // zeros.
            var prev = new byte[stride];
            var line = new byte[stride];
            for (var y = 0; y < ph; y++)
            {
                var filter = raw[offset++];
                Array.Copy(raw, offset, line, 0, stride);
                offset += stride;
                Unfilter(filter, line, prev, bpp);
                for (var x = 0; x < pw; x++)
                    WritePixel(line, x, colorType, depth, palette, transparency, rgba, ((y0 + y * dy) * width + x0 + x * dx) * 4);
                (prev, line) = (line, prev);
            }
        }
        return new DecodedImage(width, height, rgba);
    }

    /// <summary>
    /// Start column and row, then the steps between pixels, for each pass in file order. Together
    /// the passes cover each pixel once.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Counts grid points by rounding up. For x0 4 and dx 8, a width of 5 gives (5 - 4 + 7) / 8 =
    /// 1, while a width of 4 gives 0.
    /// </summary>
    private static (int W, int H) PassSize(int w, int h, int x0, int y0, int dx, int dy) =>
        (w > x0 ? (w - x0 + dx - 1) / dx : 0, h > y0 ? (h - y0 + dy - 1) / dy : 0);

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        _ => depth is 8 or 16,
    };

    /// <summary>
    /// Works in place from left to right, because bytes to the left must already be restored when
    /// they are used. Additions wrap modulo 256, as the filters require.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0:
                return;
            case 1:
                for (var i = bpp; i < line.Length; i++) line[i] += line[i - bpp];
                return;
            case 2:
                for (var i = 0; i < line.Length; i++) line[i] += prev[i];
                return;
            case 3:
                // The sum is made as an int, so 200 and 100 average to 150 without wrapping.
                for (var i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                return;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks the neighbour closest to a + b - c, ties going to a, then b. For a 10,
                    // b 20 and c 12 the target is 18, the distances are 8, 2 and 6, and b wins.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default:
                throw new InvalidDataException("Unknown PNG filter.");
        }
    }

    private static int Sample(byte[] line, int index, int depth)
    {
        switch (depth)
        {
            case 8: return line[index];
            case 16: return line[index * 2];   // high byte
            default:
                // Pixels are packed from the high bits down: at depth 2, index 5 starts at bit 10,
                // so it is byte 1 shifted right by 4 and masked with 3.
                var bit = index * depth;
                var value = (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
                return value;
        }
    }

    /// <summary>
    /// The factors are 255 / (2^depth - 1), so the largest sample becomes exactly 255, as in 15 *
    /// 17.
    /// </summary>
    private static byte Scale(int v, int depth) => depth switch
    {
        1 => (byte)(v * 255),
        2 => (byte)(v * 85),
        4 => (byte)(v * 17),
        _ => (byte)v,
    };

    private static void WritePixel(byte[] line, int x, int colorType, int depth, byte[]? palette, byte[]? trns, byte[] rgba, int o)
    {
        switch (colorType)
        {
            case 0:
            {
                // Transparency is compared with the unscaled sample, so the full 16 bits are kept
                // here until after the test.
                var raw = depth == 16 ? (line[x * 2] << 8) | line[x * 2 + 1] : Sample(line, x, depth);
                var g = depth == 16 ? (byte)(raw >> 8) : Scale(raw, depth);
                var transparent = trns is { Length: >= 2 } && raw == ((trns[0] << 8) | trns[1]);
                rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                rgba[o + 3] = transparent ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                // Bytes per sample; at 16 bits the indexes land on the high byte, which comes
                // first.
                var s = depth == 16 ? 2 : 1;
                rgba[o] = line[x * 3 * s];
                rgba[o + 1] = line[(x * 3 + 1) * s];
                rgba[o + 2] = line[(x * 3 + 2) * s];
                var transparent = trns is { Length: >= 6 } && depth == 8
                    && rgba[o] == trns[1] && rgba[o + 1] == trns[3] && rgba[o + 2] == trns[5];
                rgba[o + 3] = transparent ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                var i = Sample(line, x, depth);
                // The palette comes from the file and may be shorter than the indexes need; the
                // exception makes Decode return null.
                if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException("Palette index out of range.");
                rgba[o] = palette[i * 3];
                rgba[o + 1] = palette[i * 3 + 1];
                rgba[o + 2] = palette[i * 3 + 2];
                // The tRNS chunk may list fewer entries than the palette; the rest are opaque.
                rgba[o + 3] = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                break;
            }
            case 4:
            {
                var s = depth == 16 ? 2 : 1;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = line[x * 2 * s];
                rgba[o + 3] = line[(x * 2 + 1) * s];
                break;
            }
            default:
            {
                var s = depth == 16 ? 2 : 1;
                rgba[o] = line[x * 4 * s];
                rgba[o + 1] = line[(x * 4 + 1) * s];
                rgba[o + 2] = line[(x * 4 + 2) * s];
                rgba[o + 3] = line[(x * 4 + 3) * s];
                break;
            }
        }
    }
}
