using Engine.MonoGame;

namespace E2E.Tests;

public class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fonts").FullName;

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
}
