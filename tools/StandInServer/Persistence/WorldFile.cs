using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace StandInServer.Persistence;

/// <summary>
/// The file a kept world lives in. Writes are atomic (a temporary file in the same folder, flushed, then renamed
/// over the old one), the folder is its owner's only (0700) and so is the file (0600): it holds the device ids the
/// players sign in with. A damaged file is moved aside with a timestamp and the world starts fresh; a file that
/// cannot be read is left alone and the run keeps its world in memory only.
/// </summary>
public sealed class WorldFile
{
    public const string FileName = "world.json";

    /// <summary>Larger files are taken as damaged rather than read.</summary>
    public const int MaxFileBytes = 64 << 20;

    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly Action<string> _log;
    private FileStream? _hold;
    // Another run holds the folder: nothing here is moved or written.
    private bool _inUse;

    public WorldFile(string folder, Action<string> log)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _log = log;
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>
    /// The folder a program keeps its data in: $XDG_DATA_HOME/&lt;app&gt; when that is an absolute path, else
    /// ~/.local/share/&lt;app&gt;; null when there is no home folder either.
    /// </summary>
    public static string? UserDataFolder(string appName, Func<string, string?> variable, string? home)
    {
        var xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appName);
        return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".local", "share", appName);
    }

    /// <summary>
    /// The kept world, or null: when there is none yet, when it was damaged (then moved aside) and when it cannot
    /// be read (<paramref name="writable"/> is then false, so nothing overwrites what may still be good).
    /// </summary>
    public JsonObject? Read(out bool writable)
    {
        writable = true;
        if (Directory.Exists(FilePath))
        {
            writable = false;
            _log($"World file {FilePath} is a folder; this run keeps its world in memory only");
            return null;
        }
        if (!File.Exists(FilePath)) return null;
        byte[] bytes;
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                stream.Dispose();
                MoveAside("over " + (MaxFileBytes >> 20) + " MiB");
                return null;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            _log($"World file {FilePath} could not be read ({e.Message}); this run keeps its world in memory only");
            return null;
        }
        try
        {
            if (JsonNode.Parse(Encoding.UTF8.GetString(bytes)) is JsonObject world) return world;
            MoveAside("not a JSON object");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or DecoderFallbackException)
        {
            MoveAside(e.Message);
        }
        return null;
    }

    /// <summary>
    /// Set once this run found the file damaged and started afresh: where the file was moved, or an empty text when
    /// it stayed where it was.
    /// </summary>
    public string? DamagedKeptAs { get; private set; }

    /// <summary>Renames a damaged file aside (the world then starts fresh) and says so; the new path, or null when it stayed.</summary>
    public string? MoveAside(string cause)
    {
        DamagedKeptAs = string.Empty;
        if (_inUse)
        {
            _log($"World file {FilePath} is damaged ({cause}); another run holds it, so it stays and this run starts a fresh world");
            return null;
        }
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..8];
            File.Move(FilePath, aside);
            _log($"World file {FilePath} was damaged ({cause}) and was moved to {aside}; starting a fresh world");
            DamagedKeptAs = aside;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"World file {FilePath} was damaged ({cause}) and could not be moved aside ({e.Message}); starting a fresh world");
            return null;
        }
    }

    /// <summary>Replaces the file with <paramref name="json"/> atomically; throws what the file system throws.</summary>
    public void Write(string json)
    {
        if (_inUse) throw new InvalidOperationException("another run holds the world file");
        EnsureFolder();
        WriteAtomically(FilePath, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: a temporary owner-only file in the same folder,
    /// flushed, then renamed over the old one. Throws what the file system throws, leaving no temporary file.
    /// </summary>
    internal static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".tmp-" + Guid.NewGuid().ToString("N")[..12];
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Cleaned at the next start.
            }
            throw;
        }
    }

    /// <summary>
    /// Claims the folder for this run (a lock file held open with no sharing), so that a second run on the same
    /// folder cannot overwrite the first one's world with its own; false, and said, when another run holds it.
    /// </summary>
    public bool TryHold()
    {
        try
        {
            EnsureFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder, so no world of another run to guard; saving says what is wrong.
            return true;
        }
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
            _hold = new FileStream(Path.Combine(Folder, FileName + ".lock"), options);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"World file {FilePath} is in use by another run ({e.Message}); this run reads it but does not save its world");
            _inUse = true;
            return false;
        }
    }

    /// <summary>Gives the folder up (after the last save).</summary>
    public void Release()
    {
        _hold?.Dispose();
        _hold = null;
    }

    /// <summary>Removes what a crash between writing and renaming left behind; the real file is still the last good one.</summary>
    public void CleanStaleTemporaries()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var stale in Directory.EnumerateFiles(Folder, FileName + ".tmp-*"))
        {
            try
            {
                File.Delete(stale);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
    }

    private void EnsureFolder() => EnsureOwnFolder(Folder);

    /// <summary>Creates <paramref name="folder"/> for its owner only when it is not there.</summary>
    internal static void EnsureOwnFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode700);
    }
}
