using Engine;

namespace Client.Tests.Shell;

/// <summary>Test code run as frame code: with the host's main-thread context current.</summary>
internal static class FrameCode
{
    /// <summary>
    /// Runs <paramref name="start"/> with the main-thread context current, so the awaits it starts resume in later
    /// frames on the thread that runs them, never on a worker thread of the test runner (where they would change the
    /// scene while the frames run).
    /// </summary>
    public static T OnMain<T>(this GameHost host, Func<T> start)
    {
        using (host.EnterMainContext())
        {
            return start();
        }
    }
}
