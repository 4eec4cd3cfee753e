using System.Buffers.Binary;

namespace Engine.MonoGame;

/// <summary>
/// A sanity check of a TrueType/OpenType file before the rasteriser sees it: the rasteriser reads the table
/// directory without bounds checks, so a file that is not a font would crash the process instead of failing.
/// </summary>
public static class FontFileCheck
{
    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>
    /// The rasteriser sizes a font by its ascent-to-descent height; the engine's font size is the em size (as in
    /// most UI toolkits). This is the factor from one to the other, (ascender - descender) / units per em; 1 when
    /// the tables cannot be read.
    /// </summary>
    public static float EmToPixelHeight(ReadOnlySpan<byte> data)
    {
        if (Problem(data) != null) return 1f;
        int start = BinaryPrimitives.ReadUInt32BigEndian(data) == 0x74746366 ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[12..]) : 0;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(start + 12 + 16 * i, 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (record[..4].SequenceEqual("head"u8) && length >= 20) head = offset;
            if (record[..4].SequenceEqual("hhea"u8) && length >= 8) hhea = offset;
        }
        if (head < 0 || hhea < 0) return 1f;
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        if (unitsPerEm <= 0 || ascender - descender <= 0) return 1f;
        return Math.Clamp((ascender - descender) / (float)unitsPerEm, 0.5f, 3f);
    }

    /// <summary>
    /// The face <paramref name="index"/> of a font collection (.ttc) as a font file of its own: the rasteriser reads
    /// only single fonts, so the face's tables are copied out behind a table directory of their own. A single font
    /// is returned as it is (for index 0); null when there is no such face or its tables lie outside the data.
    /// </summary>
    public static byte[]? SingleFace(byte[] data, int index = 0)
    {
        if (data.Length < 12) return null;
        if (BinaryPrimitives.ReadUInt32BigEndian(data) != 0x74746366) return index == 0 ? data : null;
        if (data.Length < 16) return null;
        long faces = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= faces || 12 + 4L * (index + 1) > data.Length) return null;
        long start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (start + 12 > data.Length) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)start + 4));
        long directory = 12 + 16L * tables;
        if (tables == 0 || start + directory > data.Length) return null;
        var records = new (long Offset, long Length)[tables];
        long size = directory;
        for (int i = 0; i < tables; i++)
        {
            var record = data.AsSpan((int)(start + 12 + 16 * i), 16);
            records[i] = (BinaryPrimitives.ReadUInt32BigEndian(record[8..]), BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            if (records[i].Offset + records[i].Length > data.Length) return null;
            size += (records[i].Length + 3) & ~3L;
        }
        var face = new byte[size];
        data.AsSpan((int)start, (int)directory).CopyTo(face);
        long at = directory;
        for (int i = 0; i < tables; i++)
        {
            var (offset, length) = records[i];
            data.AsSpan((int)offset, (int)length).CopyTo(face.AsSpan((int)at));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + 16 * i + 8), (uint)at);
            at += (length + 3) & ~3L; // tables start on four-byte boundaries
        }
        return face;
    }

    /// <summary>Null when the data looks like a usable font, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "too short to be a font";
        int start = 0;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) // 'ttcf': a collection; the first font is used
        {
            if (data.Length < 16) return "truncated font collection";
            long first = BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
            if (first + 12 > data.Length) return "font collection points outside the file";
            start = (int)first;
            tag = BinaryPrimitives.ReadUInt32BigEndian(data[start..]);
        }
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        long directoryEnd = start + 12L + 16L * tables;
        if (tables == 0 || directoryEnd > data.Length) return "the table directory runs past the end of the file";
        var found = new HashSet<string>();
        bool outlines = false;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(start + 12 + 16 * i, 16);
            var name = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return $"table '{name}' runs past the end of the file";
            found.Add(name);
            if (name is "glyf" or "CFF ") outlines = true;
        }
        foreach (var r in Required)
            if (!found.Contains(r)) return $"table '{r}' is missing";
        if (!outlines) return "no glyph outlines";
        if (tag != 0x4F54544F && !found.Contains("loca")) return "table 'loca' is missing";
        return null;
    }
}
