using System.Globalization;

namespace Engine.MonoGame;

/// <summary>
/// Where the process's resident memory lies, read from /proc/self/smaps (Linux only): the managed heap as the
/// collector has it committed, the rest of the anonymous memory (software GL keeps textures and render targets
/// there, with thread stacks and native allocations), the C heap, compiled code, the GL rasteriser's libraries
/// and every other mapped file.
/// </summary>
public readonly record struct MemoryAccount(double ManagedMiB, double AnonMiB, double NativeHeapMiB, double CodeMiB, double GlLibrariesMiB, double FilesMiB)
{
    /// <summary>The frame report's line; null where there is no smaps file.</summary>
    public static string? ReportLine()
    {
        var account = Read("/proc/self/smaps", GC.GetGCMemoryInfo().TotalCommittedBytes);
        return account is { } a
            ? string.Format(CultureInfo.InvariantCulture,
                "memory-account-mib managed {0:F0} other-anonymous {1:F0} native-heap {2:F0} compiled-code {3:F0} gl-libraries {4:F0} other-files {5:F0}",
                a.ManagedMiB, a.AnonMiB, a.NativeHeapMiB, a.CodeMiB, a.GlLibrariesMiB, a.FilesMiB)
            : null;
    }

    public static MemoryAccount? Read(string smapsPath, long managedCommittedBytes)
    {
        IEnumerable<string> lines;
        try
        {
            lines = File.ReadLines(smapsPath).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return Parse(lines, managedCommittedBytes);
    }

    /// <summary>Sums the Rss of every mapping into its kind; the managed heap is taken out of the anonymous memory.</summary>
    public static MemoryAccount Parse(IEnumerable<string> smaps, long managedCommittedBytes)
    {
        long anon = 0, heap = 0, code = 0, gl = 0, files = 0;
        var kind = 0;
        foreach (var line in smaps)
        {
            if (IsMappingLine(line))
            {
                var name = MappingName(line);
                kind = name.Length == 0 || name.StartsWith("[anon", StringComparison.Ordinal) || name.StartsWith("[stack", StringComparison.Ordinal) ? 0
                    : name == "[heap]" ? 1
                    : name.Contains("doublemapper", StringComparison.Ordinal) ? 2
                    : name.Contains("libLLVM", StringComparison.Ordinal) || name.Contains("_dri.so", StringComparison.Ordinal) || name.Contains("libgallium", StringComparison.Ordinal) ? 3
                    : name.StartsWith('[') ? 0
                    : 4;
                continue;
            }

            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var kib = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            switch (kind)
            {
                case 0: anon += kib; break;
                case 1: heap += kib; break;
                case 2: code += kib; break;
                case 3: gl += kib; break;
                default: files += kib; break;
            }
        }

        const double mib = 1024;
        var managed = managedCommittedBytes / (1024.0 * 1024.0);
        return new MemoryAccount(managed, Math.Max(0, anon / mib - managed), heap / mib, code / mib, gl / mib, files / mib);
    }

    // "7f12c0000000-7f12c0021000 rw-p 00000000 00:00 0    [name]" starts a mapping; "Rss:   12 kB" is one of its fields.
    private static bool IsMappingLine(string line)
    {
        var space = line.IndexOf(' ');
        if (space <= 0) return false;
        var range = line.AsSpan(0, space);
        if (range.IndexOf('-') <= 0) return false;
        foreach (var c in range)
        {
            if (c != '-' && !char.IsAsciiHexDigit(c)) return false;
        }

        return true;
    }

    private static string MappingName(string line)
    {
        // five fields before the name: range, permissions, offset, device, inode
        var rest = line.AsSpan();
        for (var field = 0; field < 5; field++)
        {
            rest = rest.TrimStart();
            var end = rest.IndexOf(' ');
            if (end < 0) return string.Empty;
            rest = rest[end..];
        }

        return rest.Trim().ToString();
    }
}
