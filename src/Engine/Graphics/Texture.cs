using System.Buffers.Binary;

namespace Engine.Graphics;

public enum TextureWrap { Clamp, Repeat }

public enum TextureFilter { Bilinear, Point }

/// <summary>
/// A picture the back end can draw: pixels made in code (<see cref="Image"/>), or an encoded file
/// (<see cref="FilePath"/> or <see cref="EncodedData"/>) that the back end decodes. Identity is the object;
/// the back end re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public PixelImage? Image { get; }
    public string? FilePath { get; }
    public byte[]? EncodedData { get; }
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public int Version => Image?.Version ?? 0;

    private Texture(string name, PixelImage? image, string? path, byte[]? data, int width, int height)
    {
        Name = name; Image = image; FilePath = path; EncodedData = data; Width = width; Height = height;
    }

    public static Texture FromImage(PixelImage image, string name = "") => new(name, image, null, null, image.Width, image.Height);

    /// <summary>A file texture; its size is read from the PNG or JPEG header when the file is there.</summary>
    public static Texture FromFile(string path, string? name = null)
    {
        int w = 0, h = 0;
        try
        {
            using var f = File.OpenRead(path);
            var head = new byte[Math.Min(f.Length, 64 * 1024)];
            int n = f.Read(head, 0, head.Length);
            TryReadSize(head.AsSpan(0, n), out w, out h);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return new Texture(name ?? Path.GetFileNameWithoutExtension(path), null, path, null, w, h);
    }

    /// <summary>An encoded image in memory (a downloaded picture); null when it is not a PNG or JPEG.</summary>
    public static Texture? FromEncoded(byte[] data, string name = "")
    {
        if (!TryReadSize(data, out int w, out int h)) return null;
        return new Texture(name, null, null, data, w, h);
    }

    /// <summary>The back end reports the real size after decoding a file it could not size from the header.</summary>
    public void SetDecodedSize(int width, int height)
    {
        if (Image != null) return;
        Width = width;
        Height = height;
    }

    /// <summary>Reads width and height from a PNG IHDR or a JPEG SOFn marker.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == 0x50 && data[2] == 0x4E && data[3] == 0x47)
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return width > 0 && height > 0;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < data.Length)
            {
                if (data[i] != 0xFF) { i++; continue; }
                byte marker = data[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker is 0xD8 or 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
                int len = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
                bool sof = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
                if (sof)
                {
                    height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                    return width > 0 && height > 0;
                }
                i += 2 + len;
            }
        }
        return false;
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
