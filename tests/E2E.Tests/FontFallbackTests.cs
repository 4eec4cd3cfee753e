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
        Assert.NotEqual(box, text.Advance(Arc, 40), 2);

        // Nobody has it: the box, in both, and nothing more is loaded for it.
        Assert.Equal(box, none.Advance(Arc, 40), 2);
        Assert.Equal(box, text.Advance("\u4E2D", 40), 2);
        Assert.Equal(box * 2, none.Advance("\u4E2D\U0001F44D", 40), 2);
        Assert.Equal([Mono], text.StandInFiles);
    }

    [Fact]
    public void Fontconfig_offers_an_installed_font_for_what_dejavu_sans_lacks()
    {
        var fallback = FontFallback.FromFontconfig(Sans);

        Assert.True(fallback.MainHas('A'));
        Assert.False(fallback.MainHas(0x2312));
        var standIn = fallback.For(0x2312);
        Assert.NotNull(standIn);
        Assert.True(standIn.Coverage.Contains(0x2312));

        using var text = Text(Sans, fallback);
        using var own = Text(standIn.File);
        Assert.Equal(own.Advance(Arc, 40), text.Advance(Arc, 40), 2);
        Assert.Contains(standIn.File, text.StandInFiles);
    }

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
