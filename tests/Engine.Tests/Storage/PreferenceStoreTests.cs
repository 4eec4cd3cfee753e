using Engine;

namespace Engine.Tests.Storage;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string Folder => Path.Combine(_dir.Path, "app");

    private PreferenceStore Open() => new(Folder, _log);

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var s = Open();
        s.SetString("token", "abc\"é");
        s.SetInt("coins", 42);
        s.SetFloat("volume", 0.25f);
        Assert.True(s.Save());

        var t = Open();
        Assert.Equal("abc\"é", t.GetString("token"));
        Assert.Equal(42, t.GetInt("coins"));
        Assert.Equal(0.25f, t.GetFloat("volume"));
        Assert.Equal(0, t.GetInt("token"));          // wrong type reads as the default
        Assert.Equal("dflt", t.GetString("missing", "dflt"));
        Assert.True(t.HasKey("coins"));
        t.DeleteKey("coins");
        Assert.False(t.HasKey("coins"));
        t.DeleteAll();
        Assert.Empty(t.Keys);
    }

    [Fact]
    public void File_and_folder_are_readable_by_the_owner_only()
    {
        Directory.CreateDirectory(Folder);
        File.SetUnixFileMode(Folder, (UnixFileMode)0b111_101_101);
        var s = Open();
        s.SetString("k", "v");
        s.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(s.FilePath!));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Folder));
    }

    [Fact]
    public void A_crash_between_writes_leaves_the_last_good_file()
    {
        var s = Open();
        s.SetString("token", "first");
        s.Save();
        s.SetString("token", "second");
        s.BeforeRename = temp => throw new IOException("power cut");   // the temp file was written, never renamed
        Assert.False(s.Save());
        Assert.Single(_log.Errors);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp-*"));

        // A real crash leaves the temporary file behind; the next start ignores and removes it.
        File.WriteAllText(s.FilePath + ".tmp-deadbeef", "{\"strings\":{\"tok");
        var reopened = Open();
        Assert.Equal("first", reopened.GetString("token"));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp-*"));
        Assert.Single(_log.Errors);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"coins\":\"many\"}}")]
    [InlineData("{\"strings\":{\"a\":\"x\",\"a\":\"y\"}}")]   // duplicate keys
    [InlineData("{\"version\":1,\"version\":2}")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, PreferenceStore.DefaultFileName), content);
        var s = Open();
        Assert.Empty(s.Keys);
        var aside = Directory.GetFiles(Folder, PreferenceStore.DefaultFileName + ".corrupt-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains("moved", Assert.Single(_log.Errors));

        s.SetInt("coins", 1);
        Assert.True(s.Save());
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void The_host_writes_changes_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(new GameHostOptions { ConfigFolder = Folder, Log = _log });
        host.Preferences.SetString("session", "s1");
        Assert.False(File.Exists(host.Preferences.FilePath));
        host.Step();
        Assert.Equal("s1", Open().GetString("session"));
    }

    [Fact]
    public void Folder_comes_from_the_setting_then_the_environment_then_xdg()
    {
        var env = "ENGINE_TEST_CONFIG_DIR_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(env, _dir.File("from-env"));
        try
        {
            Assert.Equal(_dir.File("explicit"), ConfigPaths.Resolve("holdem", _dir.File("explicit"), env));
            Assert.Equal(_dir.File("from-env"), ConfigPaths.Resolve("holdem", null, env));
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var expected = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "holdem")
                : Path.Combine(xdg, "holdem");
            Assert.Equal(expected, ConfigPaths.Resolve("holdem", null, "ENGINE_TEST_UNSET_" + Guid.NewGuid().ToString("N")));
            Assert.Throws<ArgumentException>(() => ConfigPaths.Resolve("../evil"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(env, null);
        }
    }
}
