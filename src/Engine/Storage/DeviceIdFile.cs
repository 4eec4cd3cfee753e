using System.Text;

namespace Engine;

/// <summary>
/// The installation's device id in a file of its own beside the preferences: the player's sign-in identity must
/// outlive any damage to the preference file, which is rewritten often. The file holds the id on one line, is
/// readable by its owner only (0600, folder 0700) and is written atomically (temporary file, flush, rename), once
/// when the id is made or moved here. Anything but a plain file of ours holding one id is not read, nor written over.
/// </summary>
public sealed class DeviceIdFile
{
    public const string FileName = "device-id";

    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const int MaxBytes = 256;

    private readonly IEngineLog _log;

    public DeviceIdFile(string folder, IEngineLog log)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _log = log;
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>True for text that can be a device id (letters, digits and dashes, 16 to 128 of them).</summary>
    public static bool IsValid(string? id) =>
        id is { Length: >= 16 and <= 128 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>The kept id, or null when there is none or the file does not hold one (said in the log).</summary>
    public string? Read()
    {
        var kind = FileKind.Of(FilePath);
        if (kind == PathKind.Missing) return null;
        if (kind != PathKind.Regular)
        {
            _log.Warning($"Device id file {FilePath} is {FileKind.Describe(kind)}; it is not read");
            return null;
        }
        try
        {
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[MaxBytes + 1];
            var total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            var id = total > MaxBytes ? null : Encoding.UTF8.GetString(buffer, 0, total).Trim();
            if (IsValid(id)) return id;
            _log.Warning($"Device id file {FilePath} does not hold a device id; the id is taken from the preferences");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Device id file {FilePath} cannot be read ({e.Message})");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="id"/>; false (logged) when it could not be written.</summary>
    public bool Write(string id)
    {
        if (!IsValid(id)) throw new ArgumentException("Not a device id.", nameof(id));
        var kind = FileKind.Of(FilePath);
        if (kind is not (PathKind.Missing or PathKind.Regular))
        {
            _log.Warning($"Device id file {FilePath} is {FileKind.Describe(kind)}; the id is kept in the preferences only");
            return false;
        }
        var temp = $"{FilePath}.tmp-{Guid.NewGuid():N}";
        try
        {
            if (!Directory.Exists(Folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
                else Directory.CreateDirectory(Folder, FolderMode700);
            }
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(id + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            _log.Warning($"Device id file {FilePath} could not be written ({e.Message}); the id is kept in the preferences only");
            return false;
        }
    }
}
