using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The C allocator keeps an arena for each of many threads (the software rasteriser's, the runtime's) and seldom hands
/// their freed pages back, so resident memory crept up over an evening at the tables, about 2 MiB a minute with
/// nothing live behind it. A thread of its own hands them back every half minute (glibc's malloc_trim; elsewhere
/// nothing is done).
/// </summary>
internal static class NativeHeapTrim
{
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(30);

    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || !TryTrim()) return;
        new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(Every);
                TryTrim();
            }
        }) { IsBackground = true, Name = "native heap trim", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static bool TryTrim()
    {
        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own allocator, left as it is.
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
