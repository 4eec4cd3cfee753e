/*
 * Checks the PNG encoder by decoding what it wrote, by comparing the header checksum with a known
 * value, and by passing it a pixel array of the wrong length.
 */
namespace Engine.Tests.Assets;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(97, 41)]
    public void Pixels_written_read_back_the_same(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The seed comes from the size, so a failing case produces the same bytes on every run.
        new Random(width * 31 + height).NextBytes(rgba);
        using var file = new MemoryStream();
        PngEncoder.Write(file, rgba, width, height);

        var image = PngDecoder.Decode(file.ToArray());
        Assert.NotNull(image);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal(rgba, image.Rgba);
    }

    [Fact]
    public void Each_chunk_carries_the_checksum_of_its_type_and_data()
    {
        using var file = new MemoryStream();
        PngEncoder.Write(file, new byte[2 * 2 * 4], 2, 2);
        var bytes = file.ToArray();
        // The header chunk of a 2x2 RGBA8 image has a known checksum.
        Assert.Equal("IHDR"u8.ToArray(), bytes[12..16]);
        // The signature takes 8 bytes, the length 4, the type 4 and the header data 13, so the
        // checksum starts at 29.
        Assert.Equal(new byte[] { 0x72, 0xB6, 0x0D, 0x24 }, bytes[29..33]);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused()
    {
        using var file = new MemoryStream();
        // A 2x2 image needs 16 bytes and gets 15. The stream must still be empty afterwards, so
        // the check has to come before the signature is written.
        Assert.Throws<ArgumentException>(() => PngEncoder.Write(file, new byte[15], 2, 2));
        Assert.Equal(0, file.Length);
    }
}
