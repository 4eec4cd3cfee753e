/*
 * Checks that credentials are kept in a file of their own, written as soon as they are set, and
 * that a broken file does not leak its content into the log. A second store opened on the same
 * folder shows what really reached the disk.
 */
namespace Engine.Tests.Storage;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class CredentialStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_credential_is_on_disk_owner_only_at_once_and_apart_from_the_preferences()
    {
        using var host = new HeadlessHost(new GameHostOptions { ConfigFolder = _dir.Path, Log = _log });
        var creds = host.Device.Credentials;
        // Neither a save nor a frame step follows, so the file checks below hold only if Set
        // itself writes.
        Assert.True(creds.Set("AppleUserId", "001234.abcd"));
        Assert.Equal(Path.Combine(_dir.Path, CredentialStore.DefaultFileName), creds.FilePath);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(creds.FilePath!));
        Assert.False(host.Preferences.HasKey("AppleUserId"));

        var again = new CredentialStore(_dir.Path, _log);
        Assert.Equal("001234.abcd", again.Get("AppleUserId"));
        Assert.True(again.Delete("AppleUserId"));
        Assert.Null(new CredentialStore(_dir.Path, _log).Get("AppleUserId"));
        Assert.Null(again.Get("never"));
    }

    [Fact]
    public void A_corrupt_file_starts_empty_without_the_secret_in_the_log_and_headless_keeps_it_in_memory()
    {
        // The text breaks off inside the value, so parsing fails while the token is in the
        // reader's hands.
        File.WriteAllText(_dir.File(CredentialStore.DefaultFileName), "{\"ApplePlatformToken\": \"secret-token");
        var creds = new CredentialStore(_dir.Path, _log);
        Assert.False(creds.Has("ApplePlatformToken"));
        Assert.NotEmpty(_log.Errors);
        // The exception text is searched too, because a parser error could quote its input.
        Assert.DoesNotContain(_log.Entries, e => (e.Message + e.Exception).Contains("secret-token"));

        using var host = new HeadlessHost();
        host.Device.Credentials.Set("k", "v");
        // With no config folder given there is no file, and values live only as long as the store.
        Assert.Null(host.Device.Credentials.FilePath);
        Assert.Equal("v", host.Device.Credentials.Get("k"));
        Assert.False(host.Device.TouchSupported);
        Assert.False(host.Device.IsMobilePlatform);
    }
}
