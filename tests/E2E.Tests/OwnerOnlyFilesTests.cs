/*
 * Writes a small file through ScreenshotFile.Write and checks both its bytes and its Unix mode,
 * once for a fresh path and once over an existing file.
 */
using Engine.MonoGame;

namespace E2E.Tests;

/// <summary>Files the program writes that can show a player's account are readable by their owner only.</summary>
public sealed class OwnerOnlyFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-owner-only-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("new")]
    [InlineData("replacing a file others read")]
    public void A_screenshot_is_written_owner_only(string where)
    {
        // Windows has no Unix file modes, and the calls below that set and read them would throw
        // there.
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(_dir, "shot.png");
        if (where != "new")
        {
            File.WriteAllText(path, "old");
            // Mode 644, readable by everyone. Overwriting a file normally keeps its mode, so the
            // writer has to narrow it explicitly.
            File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        }

        ScreenshotFile.Write(path, stream => stream.Write([1, 2, 3]));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
