/*
 * Checks the order in which a font file is looked for (setting, environment, known paths,
 * fontconfig) and which bytes count as a font. The search tests pass every source to Locate as an
 * argument, so they depend only on files made in the test's folder. The tests of whole fonts and
 * of size call Locate with its defaults and need a real font on the machine. xunit builds a new
 * instance for each test, so no two share a folder.
 */
using Engine.MonoGame;

namespace E2E.Tests;

public class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fonts").FullName;

    /// <summary>
    /// One byte is enough where a test only needs the file to exist; as a font it is refused, which
    /// the broken-font test relies on.
    /// </summary>
    private string Touch(string name)
    {
        var p = Path.Combine(_dir, name);
        File.WriteAllBytes(p, [0]);
        return p;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Setting_wins_over_environment_and_siblings_are_found()
    {
        var set = Touch("Face.ttf");
        var bold = Touch("Face-Bold.ttf");
        var env = Touch("Other.ttf");
        // The throwing delegate proves that fontconfig is not asked once the setting has given a
        // file.
        var f = FontLocator.Locate(set, _ => env, _ => throw new InvalidOperationException("not asked"), []);
        Assert.Equal(new FontFiles(set, bold, null, null), f);
    }

    [Fact]
    public void Environment_then_known_paths_then_fontconfig()
    {
        var env = Touch("Env.ttf");
        var known = Touch("Known.ttf");
        var fc = Touch("Fc.ttf");
        Assert.Equal(env, FontLocator.Locate(null, n => n == FontLocator.EnvironmentVariable ? env : null, _ => fc, [known]).Regular);
        // A known path with no file behind it is passed over, so the second entry wins before
        // fontconfig.
        Assert.Equal(known, FontLocator.Locate(null, _ => null, _ => fc, ["/none/x.ttf", known]).Regular);
        Assert.Equal(fc, FontLocator.Locate(null, _ => null, p => p == "DejaVu Sans" ? fc : null, ["/none/x.ttf"]).Regular);
    }

    [Fact]
    public void Missing_font_names_the_setting_and_the_variable()
    {
        var e = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate(null, _ => null, _ => null, []));
        Assert.Contains(FontLocator.EnvironmentVariable, e.Message);
        Assert.Contains(FontLocator.OptionName, e.Message);
        var wrong = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate(null, _ => "/none/f.ttf", _ => null, []));
        Assert.Contains("HOLDEM_FONT", wrong.Message);
        Assert.Contains("/none/f.ttf", wrong.Message);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(300, "the table directory runs past the end of the file")]
    [InlineData(40_000, "runs past the end of the file")]
    public void Only_whole_fonts_reach_the_rasteriser(int keep, string? problem)
    {
        // A table directory takes 12 bytes plus 16 for each table, so 300 bytes end after 18
        // records: the font found must have more tables than that, and at least 40,000 bytes.
        var font = File.ReadAllBytes(FontLocator.Locate(null).Regular);
        var data = keep == 0 ? font : font[..keep];
        if (problem == null) Assert.Null(FontFileCheck.Problem(data));
        else Assert.Contains(problem, FontFileCheck.Problem(data));
    }

    [Fact]
    public void Font_size_is_the_em_size()
    {
        // DejaVu Sans: ascender 1901, descender -483, 2048 units per em
        var font = File.ReadAllBytes(FontLocator.Locate(null).Regular);
        // (1901 + 483) / 2048 is about 1.164, so this holds only when the font found has DejaVu
        // Sans's metrics.
        Assert.Equal(2384f / 2048f, FontFileCheck.EmToPixelHeight(font), 3);
        Assert.Equal(1f, FontFileCheck.EmToPixelHeight("not a font at all"u8));
    }

    [Fact]
    public void Files_that_are_not_fonts_are_refused_with_the_reason()
    {
        Assert.Equal("too short to be a font", FontFileCheck.Problem("hello"u8));
        Assert.Equal("not a TrueType or OpenType font", FontFileCheck.Problem("<html><body>not a font</body></html>"u8));
        byte[] collection = [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0];
        Assert.Equal("font collection points outside the file", FontFileCheck.Problem(collection));
        var path = Touch("Broken.ttf");
        // The file exists, so it is its content that fails here, yet the exception is the one for
        // a missing font.
        var e = Assert.Throws<FontNotFoundException>(() => new FontStashText(new FontFiles(path)));
        Assert.Contains(FontLocator.EnvironmentVariable, e.Message);
    }
}
