/*
 * Exercises loading assets by name from a folder and from objects registered in code. The first
 * class fills a temporary folder with good and broken files before it starts the host on it, then
 * checks hits, misses, wrong types and async loads. The second class writes a PNG and reads it
 * back both as a sprite and as a texture. A failed load is expected to give null rather than an
 * exception.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();
    private readonly HeadlessHost _host;

    public AssetStoreTests()
    {
        // WriteAllText does not create folders, so Modes has to exist before the file below it is
        // written.
        Directory.CreateDirectory(_dir.File("Modes"));
        File.WriteAllText(_dir.File("Modes/Classic.json"), "{\"a\":1}");
        // A comment, a colour without alpha, a blank line and a colour with alpha: the load must
        // yield two colours from these four lines.
        File.WriteAllText(_dir.File("palette.colors"), "// felt\n#112233\n\n#44556680\n");
        File.WriteAllText(_dir.File("broken.colors"), "#nothex\n");
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside-secret.txt"), "secret");
        _host = new HeadlessHost(new GameHostOptions { AssetsFolder = _dir.Path, Log = _log });
    }

    public void Dispose()
    {
        // The host goes first, since its assets folder is the directory deleted next.
        _host.Dispose();
        _dir.Dispose();
    }

    private sealed class Art;

    [Fact]
    public void Files_load_by_name_with_their_type()
    {
        Assert.Equal("{\"a\":1}", _host.Assets.Load<TextAsset>("Modes/Classic")!.Text);
        var colors = _host.Assets.Load<ColorList>("palette")!;
        Assert.Equal([Color.FromHex("#112233"), Color.FromHex("#44556680")], colors.Colors);
    }

    [Theory]
    [InlineData("Modes/Missing")]
    [InlineData("../outside-secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Modes//Classic")]
    [InlineData("")]
    public void Misses_and_names_outside_the_folder_give_null(string name)
    {
        Assert.Null(_host.Assets.Load<TextAsset>(name));
    }

    [Fact]
    public void Wrong_type_and_broken_files_give_null_not_an_exception()
    {
        var art = new Art();
        _host.Assets.Register("Cards/AS", art);
        Assert.Same(art, _host.Assets.Load<Art>("Cards/AS"));
        // A load succeeds for a type the object can be assigned to, so object finds the same
        // instance while TextAsset, which Art does not derive from, finds nothing.
        Assert.Same(art, _host.Assets.Load<object>("Cards/AS"));
        Assert.Null(_host.Assets.Load<TextAsset>("Cards/AS"));
        Assert.Null(_host.Assets.Load<ColorList>("Modes/Classic"));
        Assert.Null(_host.Assets.Load<ColorList>("broken"));
        // Three loads above give null, yet one error is logged in all, so not every miss counts as
        // an error.
        Assert.Single(_log.Errors);
    }

    [Fact]
    public async Task Async_load_completes_on_the_frame_loop()
    {
        var t = _host.Assets.LoadAsync<TextAsset>("Modes/Classic");
        var miss = _host.Assets.LoadAsync<Art>("Modes/Classic");
        // The file is already on disk, but the task stays open until a frame runs; a caller cannot
        // count on the result within the same frame.
        Assert.False(t.IsCompleted);
        _host.Step();
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal("{\"a\":1}", (await t)!.Text);
        Assert.Null(await miss);
    }
}

public sealed class AssetStoreImageTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_png_file_loads_as_a_sprite_and_as_its_texture()
    {
        // Two pixels of four bytes, so the width of 2 checked below comes from the file.
        File.WriteAllBytes(_dir.File("chip.png"), new Engine.Graphics.PixelImage(2, 1, [9, 9, 9, 255, 1, 1, 1, 255]).ToPng());
        using var host = new HeadlessHost(new GameHostOptions { AssetsFolder = _dir.Path });
        var sprite = host.Assets.Load<Engine.Graphics.Sprite>("chip")!;
        Assert.Equal(2, sprite.Image!.Width);
        // Both types lead to one Texture object, so asking for the sprite and then the texture
        // does not load the pixels twice.
        Assert.Same(sprite.Texture, host.Assets.Load<Engine.Graphics.Texture>("chip"));
    }
}
