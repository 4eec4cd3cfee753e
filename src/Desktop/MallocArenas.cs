using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The C allocator gives each thread that meets contention an arena of its own (up to eight a core); the software
/// rasteriser's threads and the runtime's each keep one, and their free space is seldom handed back, so resident
/// memory crept up over an evening at the tables. Two arenas are plenty for a program whose heavy allocation is
/// managed (measured: the anonymous memory flat over a Rapid session instead of +2 MiB a minute).
/// </summary>
internal static class MallocArenas
{
    private const int ArenaMax = -8; // M_ARENA_MAX in glibc's malloc.h

    /// <summary>Caps the arenas made from now on; run before any other thread starts. Not Linux: nothing.</summary>
    public static void Limit(int arenas = 2)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallOpt(ArenaMax, arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own allocator, left as it is.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);
}
