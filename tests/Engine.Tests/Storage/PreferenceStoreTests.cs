/*
 * Checks that PreferenceStore keeps typed values across restarts and survives crashes, damaged
 * files, a full disk and odd things at its path. A store reads its file when it is opened and
 * writes on Save, through a temporary file that is then renamed; a restart is played by opening a
 * second store on the same folder. Damaged files are moved aside and their readable entries kept.
 * The tests share one log per test, so counts of errors cover every store opened in it.
 */
using Engine;

namespace Engine.Tests.Storage;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A subfolder that does not exist at first. Tests that plant a file create it themselves, and
    /// one puts a plain file in its place.
    /// </summary>
    private string Folder => Path.Combine(_dir.Path, "app");

    private PreferenceStore Open() => new(Folder, _log);

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var s = Open();
        // The quote and the accented letter must survive escaping and encoding.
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
        // Starts with a folder that others may list and enter, to show that an existing folder is
        // narrowed to its owner too.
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
        // The failed save has cleaned up its own temporary file.
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp-*"));

        // A real crash leaves the temporary file behind; the next start ignores and removes it.
        File.WriteAllText(s.FilePath + ".tmp-deadbeef", "{\"strings\":{\"tok");
        var reopened = Open();
        Assert.Equal("first", reopened.GetString("token"));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp-*"));
        // Still the one error from the failed save: a leftover temporary file is removed without a
        // new one.
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// None of these leaves an entry that can be used. A duplicated key loses both its values,
    /// since nothing tells which one was meant.
    /// </summary>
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
        // The damaged file is kept unchanged under another name, so its content can still be
        // looked at.
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains("moved", Assert.Single(_log.Errors));

        // Moving the file aside clears the path, so the store can save and be opened again as
        // usual.
        s.SetInt("coins", 1);
        Assert.True(s.Save());
        Assert.Equal(1, Open().GetInt("coins"));
    }

    /// <summary>
    /// Damage costs only the entries it touches. In the first row b is cut off in its value and
    /// lost, while a was complete; in the third 1.5 is no whole number and m is an object, so only
    /// the float remains; in the last what was read before the garbage is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"strings\":{\"a\":\"x\",\"b\":\"y", "a=x")]                       // cut short
    [InlineData("{\"strings\":{\"a\":\"x\"},\"ints\":{\"coins\":\"many\",\"n\":3}}", "a=x n=3")]      // one value of the wrong type
    [InlineData("{\"ints\":{\"n\":1.5,\"m\":{\"deep\":1}},\"floats\":{\"v\":0.5}}", "v=0.5")]
    [InlineData("{\"strings\":{\"a\":\"x\",\"a\":\"y\",\"b\":\"z\"}}", "b=z")]                     // a key given twice
    [InlineData("{\"strings\":{\"a\":\"x\"},\"floats\":{\"v\":0.5}\u0000\u00ff garbage", "a=x v=0.5")]
    public void A_damaged_file_keeps_every_entry_that_still_reads(string content, string kept)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(PreferenceFile, content);
        var s = Open();
        var aside = Assert.Single(Directory.GetFiles(Folder, PreferenceStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The store reports where the damaged file went; after a sound start this is null.
        Assert.Equal(aside, s.DamagedKeptAs);
        Assert.Equal(kept, Describe(s));
        Assert.Contains("moved", Assert.Single(_log.Errors));

        // What was kept is written back; the next start finds a sound file.
        Assert.True(s.IsDirty);
        // The kept entries exist only in memory until this save, because the damaged file has been
        // moved away.
        Assert.True(s.Save());
        var again = Open();
        Assert.Null(again.DamagedKeptAs);
        Assert.Equal(kept, Describe(again));

        // Writes the entries as sorted text for comparison. A getter returns its default when the
        // type is wrong, so a default that the test data does not contain shows that the key is of
        // another type: string is tried first, then int, and what is left is read as a float. The
        // invariant culture keeps 0.5 from being written with a comma.
        static string Describe(PreferenceStore store) => string.Join(" ", store.Keys.Order(StringComparer.Ordinal).Select(k =>
            k + "=" + (store.GetString(k, "\0") is not "\0" and var t ? t
                : store.GetInt(k, int.MinValue) is not int.MinValue and var i ? i.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : store.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void A_full_disk_is_logged_once_until_a_save_works_again()
    {
        var s = Open();
        // The message holds the path of the temporary file, which must not make the same failure
        // look like a new one on the next attempt.
        s.BeforeRename = temp => throw new IOException($"No space left on device : '{temp}'");
        for (var i = 0; i < 5; i++)
        {
            s.SetInt("n", i);
            Assert.False(s.Save());
        }
        Assert.Single(_log.Errors);
        s.BeforeRename = null;
        // A success ends the silence, so the next failure is logged again and the count reaches 2.
        Assert.True(s.Save());
        s.BeforeRename = temp => throw new IOException($"No space left on device : '{temp}'");
        // Nothing was changed since the last save, yet this one fails: Save tries to write even
        // then.
        Assert.False(s.Save());
        Assert.Equal(2, _log.Errors.Count);
    }

    [Fact]
    public void The_host_writes_changes_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(new GameHostOptions { ConfigFolder = Folder, Log = _log });
        // Setting a value touches only memory; the host saves it when the step ends.
        host.Preferences.SetString("session", "s1");
        Assert.False(File.Exists(host.Preferences.FilePath));
        host.Step();
        Assert.Equal("s1", Open().GetString("session"));
    }

    [Fact]
    public void Folder_comes_from_the_setting_then_the_environment_then_xdg()
    {
        // A fresh name keeps the variable from meeting one that is already set, since the
        // environment belongs to the whole process.
        var env = "ENGINE_TEST_CONFIG_DIR_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(env, _dir.File("from-env"));
        try
        {
            // The explicit setting wins although the variable is set as well.
            Assert.Equal(_dir.File("explicit"), ConfigPaths.Resolve("holdem", _dir.File("explicit"), env));
            Assert.Equal(_dir.File("from-env"), ConfigPaths.Resolve("holdem", null, env));
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var expected = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "holdem")
                : Path.Combine(xdg, "holdem");
            // The variable named here is not set, so the path falls back to XDG_CONFIG_HOME or, if
            // that is empty, to .config in the home folder.
            Assert.Equal(expected, ConfigPaths.Resolve("holdem", null, "ENGINE_TEST_UNSET_" + Guid.NewGuid().ToString("N")));
            // The name becomes part of a path, so one that climbs out of the folder is refused.
            Assert.Throws<ArgumentException>(() => ConfigPaths.Resolve("../evil"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(env, null);
        }
    }

    private string PreferenceFile => Path.Combine(Folder, PreferenceStore.DefaultFileName);

    /// <summary>
    /// A sound file. Reading "old" from it proves that the file was taken, and an empty string that
    /// it was not.
    /// </summary>
    private const string Stored = "{\"version\":1,\"strings\":{\"k\":\"old\"}}";

    /// <summary>
    /// Each kind plants something different at the file's path, then the same steps follow: open,
    /// read, set, save. The second switch compares what was read, whether the save worked and what
    /// is left on disk.
    /// </summary>
    [Theory]
    [InlineData("symlink")]
    [InlineData("symlink to a file others read")]
    [InlineData("unreadable")]
    [InlineData("oversized")]
    [InlineData("directory")]
    public void A_preference_file_that_is_not_a_plain_readable_file_of_ours_is_handled_without_harm(string kind)
    {
        Directory.CreateDirectory(Folder);
        var target = _dir.File("elsewhere.json");
        // The value alone is as long as the limit, so the braces and keys around it push the file
        // over.
        var huge = "{\"strings\":{\"k\":\"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}}";
        switch (kind)
        {
            case "symlink":
                File.WriteAllText(target, Stored);
                // Read and write for the owner only, which makes the link's target acceptable.
                File.SetUnixFileMode(target, (UnixFileMode)0b110_000_000);
                File.CreateSymbolicLink(PreferenceFile, target);
                break;
            case "symlink to a file others read":
                File.WriteAllText(target, Stored);
                // The group and others may read this one, the only difference from the case above.
                File.SetUnixFileMode(target, (UnixFileMode)0b110_100_100);
                File.CreateSymbolicLink(PreferenceFile, target);
                break;
            case "unreadable":
                File.WriteAllText(PreferenceFile, Stored);
                File.SetUnixFileMode(PreferenceFile, UnixFileMode.None);
                break;
            case "oversized":
                File.WriteAllText(PreferenceFile, huge);
                break;
            default:
                Directory.CreateDirectory(PreferenceFile);
                break;
        }

        // Permissions do not stop root: there the reader is made to refuse as it would for anyone else.
        var s = kind == "unreadable" && Environment.UserName == "root"
            ? OpenWithReader(_ => throw new UnauthorizedAccessException("Access to the path is denied."))
            : Open();
        // Read before the new value is set, so it shows what came from the disk.
        var loaded = s.GetString("k");
        s.SetString("k", "new");
        var saved = s.Save();
        var lines = _log.Errors.Concat(_log.Warnings).ToArray();

        // A log entry stays on one line even when it carries an exception message or a path.
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        switch (kind)
        {
            case "symlink":
                Assert.Equal(("old", true), (loaded, saved));
                // The save goes through the link: the link itself remains, and its target gets the
                // new content and keeps its mode.
                Assert.Equal(PathKind.SymbolicLink, FileKind.Of(PreferenceFile));
                Assert.Contains("\"new\"", File.ReadAllText(target));
                Assert.Equal((UnixFileMode)0b110_000_000, File.GetUnixFileMode(target));
                Assert.Empty(lines);
                break;
            case "symlink to a file others read":
                // Whatever it holds is not taken, and no token is written where others can read it.
                Assert.Equal(("", false), (loaded, saved));
                Assert.Equal(Stored, File.ReadAllText(target));
                Assert.Equal(PathKind.SymbolicLink, FileKind.Of(PreferenceFile));
                Assert.Contains("others may read", Assert.Single(lines));
                break;
            case "unreadable":
                Assert.Equal(("", false), (loaded, saved));
                Assert.Equal(Stored, File.ReadAllText(PreferenceFile));
                // A file that cannot be read is not known to be damaged, so it stays where it is
                // and the save is refused rather than replacing it.
                Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
                Assert.Contains("cannot be read", Assert.Single(lines));
                break;
            case "oversized":
                Assert.Equal(("", true), (loaded, saved));
                // The text is plain ASCII, so its length in characters equals the file size in
                // bytes.
                Assert.Equal(huge.Length, new FileInfo(Assert.Single(Directory.GetFiles(Folder, "*.corrupt-*"))).Length);
                Assert.Contains("moved", Assert.Single(lines));
                Assert.Equal("new", Open().GetString("k"));
                break;
            default:
                Assert.Equal(("", false), (loaded, saved));
                Assert.Equal(PathKind.Directory, FileKind.Of(PreferenceFile));
                Assert.Contains("is a directory", Assert.Single(lines));
                break;
        }
    }

    [Fact]
    public void A_lasting_save_failure_is_logged_once_per_cause_and_raised_once_for_the_player()
    {
        // A file at the folder's path makes it impossible to create the folder, so saving fails
        // for as long as it is there.
        File.WriteAllText(Folder, "a file where the folder should be");
        var s = Open();
        // Drops what opening may have logged, so that the counts below cover the saves alone.
        _log.Clear();
        var raised = new List<string>();
        s.SaveKeepsFailing += raised.Add;

        for (var i = 0; i < 3; i++)
        {
            s.SetInt("n", i);
            Assert.False(s.Save());
        }
        // Swaps one cause for another without a success between: the folder can exist now, but a
        // directory blocks the file. This brings the second log entry.
        File.Delete(Folder);
        Directory.CreateDirectory(PreferenceFile);
        s.SetInt("n", 3);
        Assert.False(s.Save());
        s.SetInt("n", 4);
        Assert.False(s.Save());
        Directory.Delete(PreferenceFile);
        s.SetInt("n", 5);
        Assert.True(s.Save());

        Assert.Equal(2, _log.Errors.Count);
        Assert.All(_log.Errors, l => Assert.DoesNotContain('\n', l));
        Assert.Contains(PreferenceFile + " is a directory", _log.Errors[1]);
        // The save that works after the failures is reported once, as information.
        Assert.Contains("again", Assert.Single(_log.Infos));
        Assert.Equal(5, Open().GetInt("n"));
        // Five saves failed for two causes, yet the player is told once, because no success came
        // between them.
        Assert.Single(raised);

        // A passing failure is not lasting; after a success a new lasting one is raised again.
        File.Delete(PreferenceFile);
        Directory.CreateDirectory(PreferenceFile);
        // The first failure after a success may pass, so it is not raised; the second in a row is.
        Assert.False(s.Save());
        Assert.Single(raised);
        Assert.False(s.Save());
        Assert.Equal(2, raised.Count);
    }

    /// <summary>
    /// The test reader is static and would affect stores opened later, so it is set only while this
    /// one is opened and cleared even when opening throws. That is long enough, since the file is
    /// read in the constructor.
    /// </summary>
    private PreferenceStore OpenWithReader(Func<string, string> read)
    {
        PreferenceStore.TestReader = read;
        try
        {
            return Open();
        }
        finally
        {
            PreferenceStore.TestReader = null;
        }
    }
}
