using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to an <see cref="Element"/>. Lifecycle: Awake once when the element is first active,
/// OnEnable whenever it becomes enabled and active, Start once before its first Update, Update and LateUpdate
/// each frame while enabled and active, OnDisable, OnDestroy (only if it was awoken). Exceptions thrown by
/// hooks are logged and do not stop the frame.
/// </summary>
public abstract class Component
{
    private Element? _element;
    private bool _enabled = true;

    // Lifecycle state, owned by the host.
    internal bool Awoken;
    internal bool Started;
    internal bool Live;              // OnEnable delivered, OnDisable not yet
    internal bool DestroyQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool StartQueued;
    internal HookFlags Hooks;

    /// <summary>The element this component is attached to.</summary>
    public Element Element => _element ?? throw new InvalidOperationException("Component is not attached.");

    public RectTransform Rect => Element.Rect;

    public string Name => Element.Name;

    public GameHost Host => Element.Host;

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was requested; it happens at the end of the frame.</summary>
    public bool IsDestroyPending => DestroyQueued && !IsDestroyed;

    /// <summary>Enabled and its element active in the hierarchy: the component is receiving its per-frame hooks.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (_element is null) return;
            if (value) Host.ActivateComponent(this);
            else Host.DeactivateComponent(this);
        }
    }

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationFocus(bool focused) { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// Called on a fresh copy made by <see cref="Element.Instantiate(Element, Element?)"/>, after its fields were
    /// copied from <paramref name="template"/> and references into the copied subtree were redirected to the copy.
    /// Override to deep-copy state the default copy shares (e.g. listener lists).
    /// </summary>
    protected internal virtual void OnCloned(Component template, InstantiateMap map) { }

    public T AddComponent<T>() where T : Component, new() => Element.AddComponent<T>();

    public T? GetComponent<T>() where T : class => Element.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => Element.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Element.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Element.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Element.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// The first live component of type T among the loaded objects (kept objects first), or null. Only components
    /// on elements active in the hierarchy count unless <paramref name="includeInactive"/>.
    /// </summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        (GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.")).FindFirst<T>(includeInactive);

    /// <summary>Every live component of type T among the loaded objects.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class =>
        (GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.")).FindAll<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {_element?.Name ?? "(detached)"}";

    // ---- host plumbing -------------------------------------------------------------------------------------------

    internal void Attach(Element element)
    {
        _element = element;
        Hooks = HookCache.Get(GetType());
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._element = null;
        copy.Awoken = copy.Started = copy.Live = copy.DestroyQueued = copy.StartQueued = false;
        copy.UpdateSlot = copy.LateUpdateSlot = -1;
        copy.IsDestroyed = false;
        return copy;
    }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeQuit() => OnApplicationQuit();

    [Flags]
    internal enum HookFlags
    {
        None = 0,
        Start = 1,
        Update = 2,
        LateUpdate = 4,
    }

    /// <summary>Which per-frame hooks a type overrides, so do-nothing components cost nothing per frame.</summary>
    private static class HookCache
    {
        private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();

        public static HookFlags Get(Type type) => Cache.GetOrAdd(type, static t =>
            (Overrides(t, nameof(Start)) ? HookFlags.Start : 0)
            | (Overrides(t, nameof(Update)) ? HookFlags.Update : 0)
            | (Overrides(t, nameof(LateUpdate)) ? HookFlags.LateUpdate : 0));

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }
}
