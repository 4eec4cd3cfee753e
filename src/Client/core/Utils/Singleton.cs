using Engine;

/// <summary>
/// Base of the scene-level single-instance components. <see cref="Instance"/> finds the one live component of
/// type T among the loaded objects, caches it and never creates one.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component
{
    private static readonly object _lock = new();
    private static T? _instance;

    /// <summary>The live component of type T, or null when the loaded scenes hold none.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance == null || _instance.IsDestroyed)
                {
                    _instance = GameHost.Current == null ? null : FindFirst<T>();
                }

                return _instance;
            }
        }
    }
}
