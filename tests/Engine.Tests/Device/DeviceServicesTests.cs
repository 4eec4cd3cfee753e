using System.Globalization;
using Engine;

namespace Engine.Tests.Device;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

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
            a = h.Device.DeviceId;
            legacy = h.Device.LegacyDeviceId!;
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(h.Preferences.FilePath!));
        }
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
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes("holdem:device:0123456789abcdef0123456789abcdef"))), legacy);
        Assert.Null(noMachine);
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
        Assert.Equal(expected, DeviceServices.LanguageName(CultureInfo.GetCultureInfo(culture)));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/a.png")]
    [InlineData("nonsense")]
    public async Task Image_download_refuses_other_schemes(string url)
    {
        using var host = Host();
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
        using var host = new HeadlessHost(new GameHostOptions { Log = new MemoryLog(), GameServerHost = "no-such-host.invalid" });
        Assert.True(host.Device.IsNetworkReachable());   // the last known answer, while the check runs in the background
        // Waits for the background check only (its DNS lookup gives up within seconds); not a speed test.
        Assert.True(SpinWait.SpinUntil(() => !host.Device.IsNetworkReachable(), TimeSpan.FromSeconds(20)));
    }
}
