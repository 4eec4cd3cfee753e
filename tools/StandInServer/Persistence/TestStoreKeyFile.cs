using System.Security.Cryptography;

namespace StandInServer.Persistence;

/// <summary>
/// The key the local test store signs its receipts with, kept beside the world (owner-only, like the world file):
/// a purchase left pending by one run is checked by the next, which must still know its signature.
/// </summary>
public static class TestStoreKeyFile
{
    public const string FileName = "test-store.key";
    public const int KeyBytes = 32;

    /// <summary>The kept key, or a new one (kept when the folder allows; else it lasts this run only).</summary>
    public static byte[] LoadOrCreate(string? folder, Action<string> log)
    {
        if (folder == null) return RandomNumberGenerator.GetBytes(KeyBytes);
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                // A key others may read (the file or what it links to) would let anyone sign receipts: not used.
                var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(target) & (UnixFileMode)0b000_111_111) != 0)
                {
                    // Replaced by an owner-only file of its own (a link is replaced, its target left as it is).
                    log($"Test store key {path} may be read by others; a new one is made (purchases left pending by earlier runs will be refused)");
                }
                else
                {
                    var kept = File.ReadAllBytes(path);
                    if (kept.Length == KeyBytes) return kept;
                    log($"Test store key {path} is damaged; a new one is made (purchases left pending by earlier runs will be refused)");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Test store key {path} could not be read ({e.Message}); this run's purchases are checked with a key of its own");
            return RandomNumberGenerator.GetBytes(KeyBytes);
        }

        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        try
        {
            WorldFile.EnsureOwnFolder(folder);
            WorldFile.WriteAtomically(path, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Test store key could not be kept in {folder} ({e.Message}); it lasts this run only");
        }

        return key;
    }
}
