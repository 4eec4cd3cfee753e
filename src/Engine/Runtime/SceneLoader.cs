namespace Engine;

/// <summary>
/// Scenes built in code: a builder registered per name. Loading replaces the loaded scene: its objects are
/// destroyed (kept objects survive), then the builder runs; components of the new scene are awoken and enabled
/// after the builder returns, so builders can set fields before Awake.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private bool _building;

    internal SceneLoader(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene("Untitled");
        KeptScene = new Scene("DontDestroyOnLoad", isKept: true);
        Loaded = [KeptScene, ActiveScene];
    }

    /// <summary>Kept scene first, then the active one.</summary>
    internal Scene[] Loaded { get; private set; }

    /// <summary>The loaded scene new root elements go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Raised after a scene is built and its objects awoken and enabled (before their Start).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed by a load.</summary>
    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    internal Scene SceneForNewElements => ActiveScene;

    internal bool HasPendingOperations => _pending.Count > 0;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the named scene now. Returns null (and logs an error) if no such scene is registered.</summary>
    public Scene? Load(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            _host.Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        if (_building) throw new InvalidOperationException($"Cannot load '{name}' while a scene is being built.");

        using var scope = _host.EnterMainContext();
        var old = ActiveScene;
        UnloadObjects(old);
        old.IsLoaded = false;
        Raise(SceneUnloaded, old);

        var scene = new Scene(name);
        ActiveScene = scene;
        Loaded = [KeptScene, scene];
        _building = true;
        try
        {
            using (_host.DeferActivation())
            {
                try
                {
                    build(scene);
                }
                catch (Exception e)
                {
                    _host.Log.Error($"Building scene '{name}' failed", e);
                }
            }
        }
        finally
        {
            _building = false;
        }
        _host.BumpHierarchy();
        Raise(SceneLoaded, scene);
        return scene;
    }

    /// <summary>Loads the named scene over the next frames; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.ContainsKey(name))
        {
            _host.Log.Error($"Scene '{name}' is not registered.");
            op.Finish(null, _host.Log);
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Advances asynchronous loads; one at a time, in request order (a held one blocks later ones).</summary>
    internal void RunPending()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        op.FramesSeen++;
        if (op.Progress < 0.9f)
        {
            op.Progress = op.FramesSeen == 1 ? 0.45f : 0.9f;
            return;
        }
        if (!op.AllowSceneActivation) return;
        _pending.RemoveAt(0);
        var scene = Load(op.SceneName);
        op.Finish(scene, _host.Log);
    }

    private void UnloadObjects(Scene scene)
    {
        // Loop until empty: OnDestroy hooks may create objects in the scene being unloaded.
        for (var guard = 0; scene.Roots.Count > 0 && guard < 1_000_000; guard++)
        {
            var root = scene.Roots[^1];
            if (root.IsDestroyed || root.Dying) scene.RemoveRoot(root);
            else _host.DestroyNow(root);
        }
    }

    private void Raise(Action<Scene>? handler, Scene scene)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)d)(scene);
            }
            catch (Exception e)
            {
                _host.Log.Error("Scene event handler failed", e);
            }
        }
    }
}
