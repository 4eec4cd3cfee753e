/*
 * Tests what a host's Device offers: opening links, a lasting device id, the language name, image
 * downloads, sharing and network reachability. The Host helper starts a host on a configuration
 * folder inside a temporary directory, so disposing one and calling Host again acts like
 * restarting the same installation. The device id tests depend on this: they change the files
 * between two hosts and look at what the second one reads. The id is held in two places, the
 * preferences and a file of its own, and either must be able to restore the other.
 */
using System.Globalization;
using Engine;

namespace Engine.Tests.Device;

/// <summary>
/// Some tests read Unix file modes, a call that is not supported on Windows.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Paths are derived from app, so two calls with one app name share the machine id and the
    /// saved settings, while another name starts afresh. A null machineId writes nothing, which
    /// leaves MachineIdPath pointing to a missing file.
    /// </summary>
    private HeadlessHost Host(string? machineId = "0123456789abcdef0123456789abcdef", string app = "holdem")
    {
        var path = _dir.File("machine-id-" + app);
        if (machineId is not null) File.WriteAllText(path, machineId + "\n");
        return new HeadlessHost(new GameHostOptions
        {
            AppName = app, MachineIdPath = path, ConfigFolder = _dir.File("cfg-" + app), Log = _log,
        });
    }

    [Theory]
    [InlineData("https://example.com/page?q=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:support@example.com?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void OpenUrl_allows_only_web_and_mail_links(string url, bool allowed)
    {
        using var host = Host();
        Assert.Equal(allowed, host.Device.OpenUrl(url));
        // A refused address must leave a warning and must not reach the launcher's record; an
        // allowed one does the opposite.
        Assert.Equal(allowed ? 1 : 0, host.RecordedUrls!.Opened.Count);
        Assert.Equal(allowed ? 0 : 1, _log.Warnings.Count);
    }

    [Fact]
    public void Device_id_is_random_kept_per_user_owner_only_and_not_computable_from_the_machine_id()
    {
        string a, a2, otherUser, legacy;
        string? noMachine;
        using (var h = Host())
        {
            // Nothing here calls Save, so the preferences file whose mode is checked below must
            // have been written by the host itself.
            a = h.Device.DeviceId;
            legacy = h.Device.LegacyDeviceId!;
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(h.Preferences.FilePath!));
        }
        // The first host is gone, so an equal id can come only from what was saved or from a
        // repeatable calculation; the other user's different id rules out the latter.
        using (var h = Host()) a2 = h.Device.DeviceId;
        // Another user of the same machine: his own configuration folder, the same machine id.
        using (var h = new HeadlessHost(new GameHostOptions
        {
            AppName = "holdem", MachineIdPath = _dir.File("machine-id-holdem"), ConfigFolder = _dir.File("cfg-other-user"), Log = _log,
        }))
        {
            otherUser = h.Device.DeviceId;
        }
        using (var h = Host(machineId: null, app: "nomid")) noMachine = h.Device.LegacyDeviceId;

        Assert.Equal(a, a2);
        Assert.NotEqual(a, otherUser);
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.NotEqual(legacy, a);
        // The legacy id is a SHA-256 over the app name, a fixed word and the machine id, so two
        // users of one machine would share it. The newline that Host adds to the file is not part
        // of the hashed text.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes("holdem:device:0123456789abcdef0123456789abcdef"))), legacy);
        Assert.Null(noMachine);
    }

    /// <summary>
    /// Order matters: the test compares with &lt;= WrongType, so the kinds that damage the
    /// preferences must come first and those that touch the id file after them.
    /// </summary>
    public enum Damage
    {
        CutInHalf,
        Empty,
        Binary,
        WrongType,
        IdFileDamaged,
        IdFileGone,
    }

    [Theory]
    [InlineData(Damage.CutInHalf)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Binary)]
    [InlineData(Damage.WrongType)]
    [InlineData(Damage.IdFileDamaged)]
    [InlineData(Damage.IdFileGone)]
    public void The_device_id_survives_damage_to_either_of_its_two_files(Damage damage)
    {
        string id, prefsPath;
        using (var h = Host())
        {
            id = h.Device.DeviceId;
            // Two values of different types: volume is the one spoiled in the WrongType case, and
            // session shows whether its neighbour survives.
            h.Preferences.SetString("session", "token");
            h.Preferences.SetInt("volume", 7);
            h.Preferences.Save();
            prefsPath = h.Preferences.FilePath!;
        }
        var idFile = Path.Combine(Path.GetDirectoryName(prefsPath)!, DeviceIdFile.FileName);
        Assert.Equal(id + "\n", File.ReadAllText(idFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(idFile));

        var text = File.ReadAllText(prefsPath);
        switch (damage)
        {
            case Damage.CutInHalf: File.WriteAllText(prefsPath, text[..(text.Length / 2)]); break;
            case Damage.Empty: File.WriteAllText(prefsPath, ""); break;
            case Damage.Binary: File.WriteAllBytes(prefsPath, [0x00, 0xff, 0xfe, 0x13, 0x37, 0x00, 0x80]); break;
            // The replacement needs this exact spacing in the saved JSON. Were the layout to
            // change, nothing would be replaced, no damage would be reported and the check on
            // DamagedKeptAs below would fail.
            case Damage.WrongType: File.WriteAllText(prefsPath, text.Replace("\"volume\": 7", "\"volume\": \"loud\"", StringComparison.Ordinal)); break;
            case Damage.IdFileDamaged: File.WriteAllText(idFile, "\u0000\u0001garbage"); break;
            case Damage.IdFileGone: File.Delete(idFile); break;
        }

        using (var h = Host())
        {
            Assert.Equal(id, h.Device.DeviceId);
            // A damaged copy is kept for the four cases that spoil the preferences; trouble with
            // the id file leaves the preferences intact and this null.
            Assert.Equal(damage <= Damage.WrongType, h.Preferences.DamagedKeptAs != null);
            // One wrong value costs that value only.
            if (damage is Damage.WrongType or Damage.IdFileDamaged or Damage.IdFileGone) Assert.Equal("token", h.Preferences.GetString("session"));
        }
        // Each copy was restored from the other.
        Assert.Equal(id + "\n", File.ReadAllText(idFile));
        // A further start must find nothing to mend, which shows that the repair reached the disk
        // and that old damage is not reported again.
        using (var h = Host())
        {
            Assert.Equal(id, h.Device.DeviceId);
            Assert.Null(h.Preferences.DamagedKeptAs);
        }
    }

    [Fact]
    public void An_install_that_kept_its_id_in_the_preferences_moves_it_to_the_id_file()
    {
        var folder = _dir.File("cfg-holdem");
        Directory.CreateDirectory(folder);
        const string earlier = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";
        // The folder has preferences with an id but no id file, so the host has to take the id
        // from here instead of making a new one.
        File.WriteAllText(Path.Combine(folder, PreferenceStore.DefaultFileName), "{\"strings\":{\"engine.device_id\":\"" + earlier + "\"}}");
        using (var h = Host()) Assert.Equal(earlier, h.Device.DeviceId);
        Assert.Equal(earlier + "\n", File.ReadAllText(Path.Combine(folder, DeviceIdFile.FileName)));
        // With the preferences gone, the id file is the one source left for the next host.
        File.Delete(Path.Combine(folder, PreferenceStore.DefaultFileName));
        using (var h = Host()) Assert.Equal(earlier, h.Device.DeviceId);
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("", "English")]
    public void Language_is_the_english_name(string culture, string expected)
    {
        // The name is not simply the culture's own English name: Chinese is split by script,
        // Norwegian drops its variant, and the empty name, which is the invariant culture, counts
        // as English.
        Assert.Equal(expected, DeviceServices.LanguageName(CultureInfo.GetCultureInfo(culture)));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/a.png")]
    [InlineData("nonsense")]
    public async Task Image_download_refuses_other_schemes(string url)
    {
        using var host = Host();
        // Refusal shows as a null result and not as an exception, even for text that is no address
        // at all.
        Assert.Null(await host.Device.DownloadImageDataAsync(url));
    }

    [Fact]
    public void Share_copies_to_the_clipboard()
    {
        using var host = Host();
        host.Device.Share("join my table");
        Assert.Equal("join my table", host.Device.Clipboard.GetText());
        host.Device.SimulatedReachability = false;
        Assert.False(host.Device.IsNetworkReachable());
    }

    [Fact]
    public void Reachability_is_checked_from_the_first_call_and_an_unresolvable_server_reads_unreachable()
    {
        // Names under .invalid are reserved and do not resolve, so the lookup fails on any
        // normally configured network.
        using var host = new HeadlessHost(new GameHostOptions { Log = new MemoryLog(), GameServerHost = "no-such-host.invalid" });
        Assert.True(host.Device.IsNetworkReachable());   // the last known answer, while the check runs in the background
        // Waits for the background check only (its DNS lookup gives up within seconds); not a speed test.
        Assert.True(SpinWait.SpinUntil(() => !host.Device.IsNetworkReachable(), TimeSpan.FromSeconds(20)));
    }
}
