using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Tells a regular file from a directory, device, pipe or socket: an atomic rename replaces whatever is at the
/// target, so writers check first. Uses the runtime's own native shim on Unix (the runtime ships it).
/// </summary>
public static partial class FileKind
{
    // File type bits of st_mode.
    private const int TypeMask = 0xF000;

    public static PathKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return PathKind.Directory;
            return File.Exists(path) ? PathKind.Regular : PathKind.Missing;
        }
        // The shim's status record starts with two 32-bit fields, flags and mode; the rest is left unread.
        Span<byte> status = stackalloc byte[512];
        if (LStat(path, ref MemoryMarshal.GetReference(status)) != 0) return PathKind.Missing;
        var mode = MemoryMarshal.Read<int>(status[4..]);
        return (mode & TypeMask) switch
        {
            0x8000 => PathKind.Regular,
            0x4000 => PathKind.Directory,
            0xA000 => PathKind.SymbolicLink,
            0x2000 or 0x6000 => PathKind.Device,
            0x1000 => PathKind.Pipe,
            0xC000 => PathKind.Socket,
            _ => PathKind.Unknown,
        };
    }

    /// <summary>What the path names once symbolic links are followed (Missing for a dangling link).</summary>
    public static PathKind OfTarget(string path)
    {
        var kind = Of(path);
        if (kind != PathKind.SymbolicLink) return kind;
        var target = ResolveLink(path);
        return target is null ? PathKind.Missing : Of(target);
    }

    /// <summary>The final target of a symbolic link as a full path, or null when the path is not a link.</summary>
    public static string? ResolveLink(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return null;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
    }

    /// <summary>Words for a kind, for messages ("a directory", "a device", ...).</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Missing => "missing",
        PathKind.Regular => "a regular file",
        PathKind.Directory => "a directory",
        PathKind.SymbolicLink => "a symbolic link",
        PathKind.Device => "a device",
        PathKind.Pipe => "a named pipe",
        PathKind.Socket => "a socket",
        _ => "not a regular file",
    };

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, ref byte status);
}
