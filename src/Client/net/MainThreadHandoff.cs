using Core;

namespace Orbis.Services;

/// <summary>
/// The game-server link's way onto the main thread: every socket callback goes through the one queue of
/// <see cref="MainThreadDispatcher"/>. Without a registered dispatcher the item is dropped, as the dispatcher
/// itself would refuse it.
/// </summary>
internal static class MainThreadHandoff
{
    public static void Enqueue(Action action)
    {
        TryGetDispatcher()?.Enqueue(action);
    }

    public static Task EnqueueAsync(Action action)
    {
        return TryGetDispatcher()?.EnqueueAsync(action) ?? Task.CompletedTask;
    }

    private static MainThreadDispatcher? TryGetDispatcher()
    {
        if (!MainThreadDispatcher.Exists())
        {
            return null;
        }

        try
        {
            return MainThreadDispatcher.Instance();
        }
        catch (InvalidOperationException)
        {
            // Unregistered between the two calls (the scene is going away).
            return null;
        }
    }
}
