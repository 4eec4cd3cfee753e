namespace Engine.MonoGame;

/// <summary>
/// Where a screenshot may go: a new path or an existing regular file (a link is followed to its target). The file is
/// written beside its target and renamed over it, so a reader never sees half a picture; since a rename replaces
/// whatever is there, a directory, device, pipe or socket at the path is refused instead. The file is readable by its
/// owner only (a screen can show a player's name and chips). A failed write leaves no temporary file behind.
/// </summary>
public static class ScreenshotFile
{
    /// <summary>Why the path cannot take a screenshot, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the screenshot path is empty";
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)) return $"screenshot path {path} names a directory, not a file";
        string target;
        try
        {
            target = Target(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"screenshot path {path} cannot be used: {e.Message}";
        }
        var kind = FileKind.Of(target);
        return kind is PathKind.Missing or PathKind.Regular
            ? null
            : $"screenshot path {path} is {FileKind.Describe(kind)}; only a new path or a regular file is written";
    }

    /// <summary>Writes the file through <paramref name="write"/>; throws IOException when the path cannot take it.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        if (Problem(path) is { } problem) throw new IOException(problem);
        var target = Target(path);
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = target + ".tmp-" + Guid.NewGuid().ToString("N")[..12];
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
                write(stream);
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the write itself reports the failure.
            }
        }
    }

    private static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        return FileKind.ResolveLink(full) ?? full;
    }
}
