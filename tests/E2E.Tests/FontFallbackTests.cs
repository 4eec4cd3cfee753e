/*
 * Checks which font supplies the width of a character that the main font lacks, by comparing its
 * advance with that of a known font. FontStashText measures, FontFallback offers candidate fonts
 * in order, and CodepointSet says which characters each one covers. Some tests write the
 * candidates by hand, others ask fontconfig or parse its lines, and one builds a collection file.
 * The DejaVu fonts must be installed under the fixed path.
 */
using Engine.MonoGame;

namespace E2E.Tests;

/// <summary>
/// Characters the main font lacks: drawn from an installed font that has them, else as the replacement box.
/// DejaVu Sans lacks U+2312 (arc), which DejaVu Sans Mono has (both come with fonts-dejavu-core); no DejaVu font
/// has U+4E2D.
/// </summary>
public sealed class FontFallbackTests
{
    private const string Dir = "/usr/share/fonts/truetype/dejavu/";
    private const string Sans = Dir + "DejaVuSans.ttf";
    private const string Mono = Dir + "DejaVuSansMono.ttf";
    private const string Arc = "\u2312";
    private const string Box = "\u25A1";

    private static FontStashText Text(string main, FontFallback? fallback = null) => new(new FontFiles(main), fallback);

    [Fact]
    public void A_character_the_font_lacks_is_measured_from_the_stand_in_and_one_no_font_has_as_the_box()
    {
        // As fontconfig would say: the main font has ASCII and the box, the stand-in the arc.
        var fallback = new FontFallback(() => CodepointSet.Parse("20-7e 25a1"), () => [new FallbackFont(Mono, CodepointSet.Parse("20-7e 2312"))]);
        using var text = Text(Sans, fallback);
        using var none = Text(Sans, FontFallback.None);
        using var mono = Text(Mono);

        var box = none.Advance(Box, 40);
        Assert.True(box > 10);
        Assert.Equal(mono.Advance(Arc, 40), text.Advance(Arc, 40), 2);
        Assert.Equal([Mono], text.StandInFiles);
        // If the arc were as wide as the box, the match with Mono above would prove nothing.
        Assert.NotEqual(box, text.Advance(Arc, 40), 2);

        // Nobody has it: the box, in both, and nothing more is loaded for it.
        Assert.Equal(box, none.Advance(Arc, 40), 2);
        Assert.Equal(box, text.Advance("\u4E2D", 40), 2);
        // The second character is a surrogate pair: the string has three UTF-16 units but two
        // characters, so it measures two boxes, not three.
        Assert.Equal(box * 2, none.Advance("\u4E2D\U0001F44D", 40), 2);
        Assert.Equal([Mono], text.StandInFiles);
    }

    [Fact]
    public void Fontconfig_offers_an_installed_font_for_what_dejavu_sans_lacks()
    {
        var fallback = FontFallback.FromFontconfig(Sans);

        Assert.True(fallback.MainHas('A'));
        Assert.False(fallback.MainHas(0x2312));
        // Which font fontconfig picks depends on the machine, so the test measures against the
        // file it names instead of a fixed one.
        var standIn = fallback.For(0x2312);
        Assert.NotNull(standIn);
        Assert.True(standIn.Coverage.Contains(0x2312));

        using var text = Text(Sans, fallback);
        using var own = Text(standIn.File);
        Assert.Equal(own.Advance(Arc, 40), text.Advance(Arc, 40), 2);
        Assert.Contains(standIn.File, text.StandInFiles);
    }

    // A collection of the given fonts, as a .ttc is laid out: each font's bytes behind the header, its table offsets moved.
    private static string Collection(string dir, params string[] fonts)
    {
        // 12 fixed bytes and a 4-byte offset for each font: two fonts give 20, where the first
        // font's bytes start.
        var header = 12 + 4 * fonts.Length;
        var parts = fonts.Select(File.ReadAllBytes).ToArray();
        var data = new byte[header + parts.Sum(p => p.Length)];
        "ttcf"u8.CopyTo(data);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(4), 0x00010000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), (uint)fonts.Length);
        var at = header;
        for (var f = 0; f < parts.Length; f++)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12 + 4 * f), (uint)at);
            parts[f].CopyTo(data, at);
            // The table count is a 16-bit number at byte 4 of a font. Its 16-byte table records
            // start at byte 12, each with the table's offset at byte 8 of the record.
            int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(parts[f].AsSpan(4));
            for (var t = 0; t < tables; t++)
            {
                var offset = data.AsSpan(at + 12 + 16 * t + 8, 4);
                // Table offsets count from the start of the file, so each grows by the font's
                // position: in the font placed at 20, an offset of 300 becomes 320.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(offset, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)at);
            }
            // Moves on only after the tables are patched, since the loop needs this font's own
            // start.
            at += parts[f].Length;
        }
        var path = Path.Combine(dir, "Collection.ttc");
        File.WriteAllBytes(path, data);
        return path;
    }

    [Fact]
    public void A_face_of_a_font_collection_stands_in_and_an_unreadable_stand_in_gives_way_to_the_next()
    {
        var dir = Directory.CreateTempSubdirectory("holdem-fonts-").FullName;
        try
        {
            // Sans first, Mono second: the arc is in the collection's second face only.
            var ttc = Collection(dir, Sans, Mono);
            var broken = Path.Combine(dir, "Broken.ttf");
            // 4096 zero bytes: the file exists and can be read, but it is no font.
            File.WriteAllBytes(broken, new byte[4096]);
            using var mono = Text(Mono);
            using var none = Text(Sans, FontFallback.None);
            var arc = mono.Advance(Arc, 40);
            Assert.NotEqual(none.Advance(Arc, 40), arc, 2);
            var main = CodepointSet.Parse("20-7e 25a1");
            var cases = new (string Name, FallbackFont[] Fonts)[]
            {
                ("the collection's second face", [new FallbackFont(ttc, CodepointSet.Parse("2312"), 1)]),
                ("a broken file, then the collection", [new FallbackFont(broken, CodepointSet.Parse("2312")), new FallbackFont(ttc, CodepointSet.Parse("2312"), 1)]),
                ("a face the collection lacks, then Mono", [new FallbackFont(ttc, CodepointSet.Parse("2312"), 5), new FallbackFont(Mono, CodepointSet.Parse("2312"))]),
            };
            foreach (var (name, fonts) in cases)
            {
                using var text = Text(Sans, new FontFallback(() => main, () => fonts));
                Assert.True(Math.Abs(arc - text.Advance(Arc, 40)) < 0.01f, name + ": the arc is not measured from Mono");
                // The last candidate is the one that must serve, and the only file listed: neither
                // the broken file nor face 5 of a two-face collection leaves an entry.
                Assert.Equal([fonts[^1].File], text.StandInFiles);
            }

            // A collection as the main font: its first face.
            using var fromCollection = Text(ttc);
            using var sans = Text(Sans);
            Assert.Equal(sans.Advance("Hold'em", 40), fromCollection.Advance("Hold'em", 40), 2);
        }
        finally
        {
            // The using variables of the try block are disposed before this runs, so the measurers
            // are done with the files when the folder goes.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Fontconfig_lines_give_each_stand_in_its_face_of_a_collection()
    {
        // Tabs part the file, a flag, the face index and the coverage. Two of the six lines
        // survive: dropped are the main font itself, the one flagged True, the one the file check
        // rejects and the .pcf file. Index 65536 comes back as face 0, the value of its low 16
        // bits.
        var output = "/f/Main.ttf\tFalse\t0\t20-7e\n/f/NotoSansCJK.ttc\tFalse\t2\t4e00-9fff\n/f/Emoji.ttf\tTrue\t0\t1f600\n"
            + "/f/Var.ttf\tFalse\t65536\t20-7e\n/f/Gone.ttf\tFalse\t0\t20-7e\n/f/Font.pcf\tFalse\t0\t20-7e\n";
        var fonts = FontFallback.ParseSorted(output, "/f/Main.ttf", f => !f.Contains("Gone"));
        Assert.Equal([("/f/NotoSansCJK.ttc", 2), ("/f/Var.ttf", 0)], fonts.Select(f => (f.File, f.Index)));
        Assert.True(fonts[0].Coverage.Contains(0x4E2D));
    }

    /// <summary>
    /// Ranges are hexadecimal and include both ends: a1 falls in the gap between a0 and b0, and 100
    /// lies just past ff. Characters above FFFF, such as 1f44d, are looked up as whole code points.
    /// </summary>
    [Theory]
    [InlineData("20-7e a0 b0-ff", 0x41, true)]
    [InlineData("20-7e a0 b0-ff", 0xa0, true)]
    [InlineData("20-7e a0 b0-ff", 0xa1, false)]
    [InlineData("20-7e a0 b0-ff", 0x100, false)]
    [InlineData("1f300-1f5ff", 0x1f44d, true)]
    [InlineData("", 0x41, false)]
    public void Character_sets_read_as_fontconfig_writes_them(string charset, int codepoint, bool has) =>
        Assert.Equal(has, CodepointSet.Parse(charset).Contains(codepoint));
}
