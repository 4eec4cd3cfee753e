/*
 * Feeds the PNG decoder small images and compares the RGBA bytes it returns. One image is a ready
 * interlaced file; the rest are put together by Png, which wraps hand-made scanlines in chunks
 * through Chunk. Because the scanlines are passed in already filtered, a test decides which
 * filter, palette or damage the decoder meets. Input that cannot be decoded must give null.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;

namespace Engine.Tests.Assets;

public sealed class PngDecoderTests
{
    // 5x4 RGBA8, Adam7 interlaced; pixel (x, y) = (50x, 60y, 30xy, 255-10x).
    private const string Interlaced =
        "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAECAYAAAExNMXWAAAAUUlEQVR4nA3IIQHAMAwAwVcwCRNRHCXFAZMQJVESEXFQXBwyEtzt4AEcEhYKBcZRs0p7FwPaYTNM2i02CGfI3SpSLnOn2IL4M2ZrRHlcO+NZH8RKJj1WQpXmAAAAAElFTkSuQmCC";

    /// <summary>
    /// A chunk is 4 bytes of length, 4 of type, the body and 4 of checksum, hence 12 + body. The
    /// checksum bytes stay zero, so the tests that expect an image rely on the decoder not
    /// rejecting a chunk for its checksum.
    /// </summary>
    private static byte[] Chunk(string type, byte[] body)
    {
        var c = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(c, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(c, 4);
        body.CopyTo(c, 8);
        return c;
    }

    /// <summary>Builds a PNG from already-filtered scanlines.</summary>
    private static byte[] Png(int w, int h, byte depth, byte colorType, byte[] scanlines, params (string, byte[])[] extra)
    {
        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth;
        ihdr[9] = colorType;
        using var z = new MemoryStream();
        // The compressor writes its last block when disposed, so it is closed before z is read;
        // leaveOpen keeps z usable after that.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(scanlines);
        var parts = new List<byte[]> { new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, Chunk("IHDR", ihdr) };
        // Extra chunks go between the header and the pixel data, because a palette and its
        // transparency must come before the pixels that use them.
        foreach (var (t, b) in extra) parts.Add(Chunk(t, b));
        parts.Add(Chunk("IDAT", z.ToArray()));
        parts.Add(Chunk("IEND", []));
        return parts.SelectMany(p => p).ToArray();
    }

    [Fact]
    public void Adam7_interlaced_rgba_decodes()
    {
        var img = PngDecoder.Decode(Convert.FromBase64String(Interlaced))!;
        Assert.Equal((5, 4), (img.Width, img.Height));
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 5; x++)
            {
                // Pixel (2, 3) starts at (3 * 5 + 2) * 4 = 68 and holds 100, 180, 180, 235. Blue
                // wraps at the byte limit: at (4, 3) it is 360 - 256 = 104.
                var o = (y * 5 + x) * 4;
                Assert.Equal([(byte)(x * 50), (byte)(y * 60), (byte)(x * y * 30), (byte)(255 - x * 10)], img.Rgba[o..(o + 4)]);
            }
    }

    [Fact]
    public void Every_filter_type_is_undone()
    {
        // 2x5 RGB: each row uses filter 0..4; pixels chosen so that the filtered bytes are easy to state.
        // Row values: all channels = 10*(row+1) for x=0, 20*(row+1) for x=1.
        byte[] Row(int filter, int r, int prev0, int prev1)
        {
            // prev0 and prev1 are the two pixel values of the row above. For r = 3 (average
            // filter) a = 40, b = 80, prev0 = 30 and prev1 = 60, so the stored bytes are 40 - 15 =
            // 25 and 80 - 50 = 30.
            int a = 10 * (r + 1), b = 20 * (r + 1);
            return filter switch
            {
                0 => [0, (byte)a, (byte)a, (byte)a, (byte)b, (byte)b, (byte)b],
                1 => [1, (byte)a, (byte)a, (byte)a, (byte)(b - a), (byte)(b - a), (byte)(b - a)],
                2 => [2, (byte)(a - prev0), (byte)(a - prev0), (byte)(a - prev0), (byte)(b - prev1), (byte)(b - prev1), (byte)(b - prev1)],
                3 => [3, (byte)(a - prev0 / 2), (byte)(a - prev0 / 2), (byte)(a - prev0 / 2),
                      (byte)(b - (a + prev1) / 2), (byte)(b - (a + prev1) / 2), (byte)(b - (a + prev1) / 2)],
                _ => [4, (byte)(a - prev0), (byte)(a - prev0), (byte)(a - prev0), // paeth(0, up, 0) = up
                      (byte)(b - Paeth(a, prev1, prev0)), (byte)(b - Paeth(a, prev1, prev0)), (byte)(b - Paeth(a, prev1, prev0))],
            };
        }
        // Picks whichever of left, up and upper-left is nearest to left + up - upper-left, with
        // ties going in that order. In row 4 the inputs 50, 80 and 40 give 90, nearest to 80, so
        // the second pixel is stored as 100 - 80 = 20.
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
        // r serves as both row and filter number, so five rows cover filters 0 to 4. The first row
        // has nothing above it and passes zeros.
        var lines = Enumerable.Range(0, 5).SelectMany(r => Row(r, r, r == 0 ? 0 : 10 * r, r == 0 ? 0 : 20 * r)).ToArray();
        var img = PngDecoder.Decode(Png(2, 5, 8, 2, lines))!;
        for (var r = 0; r < 5; r++)
        {
            // The decoder returns 4 bytes a pixel, so a row of two takes 8; RGB input has no alpha
            // and comes back as 255.
            Assert.Equal([(byte)(10 * (r + 1)), (byte)(10 * (r + 1)), (byte)(10 * (r + 1)), 255], img.Rgba[(r * 8)..(r * 8 + 4)]);
            Assert.Equal((byte)(20 * (r + 1)), img.Rgba[r * 8 + 4]);
        }
    }

    [Fact]
    public void Palette_with_transparency_and_sub_byte_depth()
    {
        // 4x1, 2 bits per index: indexes 0,1,2,3 packed in one byte.
        var plte = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9 };
        // Two alpha values for four palette entries: entries 0 and 1 get 0 and 128, and those past
        // the end of the list count as opaque.
        var trns = new byte[] { 0, 128 };
        var img = PngDecoder.Decode(Png(4, 1, 2, 3, [0, 0b00_01_10_11], ("PLTE", plte), ("tRNS", trns)))!;
        Assert.Equal(new byte[] { 255, 0, 0, 0, 0, 255, 0, 128, 0, 0, 255, 255, 9, 9, 9, 255 }, img.Rgba);
    }

    [Theory]
    [InlineData("not a png")]
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("bad-filter")]
    public void Bad_input_gives_null(string kind)
    {
        var good = Png(1, 1, 8, 6, [0, 1, 2, 3, 4]);
        // Cutting 20 bytes removes the 12-byte end chunk and the last 8 bytes of the pixel chunk.
        // The huge size would need 40,000,000,000 bytes of pixels while the data holds five.
        // Filter 9 lies outside 0 to 4.
        var data = kind switch
        {
            "not a png" => "GIF89a........"u8.ToArray(),
            "truncated" => good[..^20],
            "huge" => Png(100_000, 100_000, 8, 6, [0, 1, 2, 3, 4]),
            _ => Png(1, 1, 8, 6, [9, 1, 2, 3, 4]),
        };
        Assert.Null(PngDecoder.Decode(data));
        // The undamaged image decodes, which shows that the null above comes from the damage and
        // not from the way Png builds files.
        Assert.NotNull(PngDecoder.Decode(good));
    }
}
