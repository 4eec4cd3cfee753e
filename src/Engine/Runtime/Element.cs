namespace Engine;

/// <summary>
/// A node of the scene graph: name, tag, active flag, parent and ordered children, a rectangle transform and
/// components. Created in the loaded scene of the running host (or under <c>parent</c>).
/// </summary>
public sealed class Element
{
    public const string DefaultTag = "Untagged";

    private Element? _parent;
    private bool _activeSelf = true;
    private string _name;
    internal readonly List<Element> ChildList = new();
    internal readonly List<Component> ComponentList = new();
    internal Scene? RootScene;       // set while this element is a scene root
    internal bool ActiveInHier;
    internal bool DestroyQueued;
    internal bool Dying;             // being destroyed: stays inactive whatever hooks do

    public Element(string name = "Element", Element? parent = null)
        : this(parent?.Host ?? GameHost.Current ?? throw new InvalidOperationException("No GameHost is running."), name)
    {
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"Parent '{parent.Name}' is destroyed.");
            _parent = parent;
            parent.ChildList.Add(this);
        }
        else
        {
            Host.Scenes.SceneForNewElements.AddRoot(this);
        }
        ActiveInHier = _activeSelf && (_parent is null || _parent.ActiveInHier);
        Host.BumpHierarchy();
    }

    /// <summary>Creates a detached element (for copies); the caller attaches it.</summary>
    internal Element(GameHost host, string name)
    {
        Host = host;
        _name = name ?? string.Empty;
        Rect = new RectTransform(this);
    }

    public GameHost Host { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag { get; set; } = DefaultTag;

    public bool CompareTag(string tag) => Tag == tag;

    public RectTransform Rect { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHier;

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was requested; it happens at the end of the frame.</summary>
    public bool IsDestroyPending => DestroyQueued && !IsDestroyed;

    public Element? Parent => _parent;

    /// <summary>The top-most ancestor (itself for a root).</summary>
    public Element Root
    {
        get
        {
            var e = this;
            while (e._parent is not null) e = e._parent;
            return e;
        }
    }

    /// <summary>The scene this element belongs to (through its root).</summary>
    public Scene Scene => Root.RootScene ?? throw new InvalidOperationException($"Element '{Name}' is not in a scene.");

    public IReadOnlyList<Element> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public Element GetChild(int index) => ChildList[index];

    public IReadOnlyList<Component> Components => ComponentList;

    public int SiblingIndex
    {
        get => Siblings()?.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Siblings();
        if (list is null) return;
        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index) return;
        list.RemoveAt(current);
        list.Insert(index, this);
        Host.BumpHierarchy();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Element ancestor)
    {
        for (var p = this; p is not null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        Host.BumpHierarchy();
        RefreshActive();
    }

    /// <summary>
    /// Moves this element under <paramref name="parent"/> (null: a root of its scene), as the last child.
    /// With <paramref name="keepWorld"/> its world position, rotation and scale are kept; otherwise its local values are.
    /// </summary>
    public void SetParent(Element? parent, bool keepWorld = false)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Element '{Name}' is destroyed.");
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"Parent '{parent.Name}' is destroyed.");
            if (parent.Host != Host) throw new InvalidOperationException("Parent belongs to another host.");
            if (parent.IsChildOf(this)) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }

        var world = keepWorld ? Rect.LocalToWorldMatrix : default;
        var scene = Root.RootScene;
        DetachFromParent();
        _parent = parent;
        if (parent is not null) parent.ChildList.Add(this);
        else (scene ?? Host.Scenes.SceneForNewElements).AddRoot(this);
        Host.BumpHierarchy();
        Rect.MarkDirty();
        if (keepWorld) Rect.SetLocalFromWorldMatrix(world);
        RefreshActive();
    }

    // ---- components ----------------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Element '{Name}' is destroyed.");
        component.Attach(this);
        ComponentList.Add(component);
        if (ActiveInHier) Host.ActivateComponent(component);
        return component;
    }

    /// <summary>The first component of type T (the rectangle transform counts), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        if (Rect is T rt) return rt;
        var list = ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>Appends the components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        if (Rect is T rt) results.Add(rt);
        var list = ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first from this element; inactive elements (and their subtrees) are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHier) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < ChildList.Count; i++)
        {
            var found = ChildList[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHier) return;
        GetComponents(results);
        for (var i = 0; i < ChildList.Count; i++) ChildList[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This element, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var e = this; e is not null; e = e._parent)
        {
            if (!includeInactive && !e.ActiveInHier) continue;
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- lookup --------------------------------------------------------------------------------------------------

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), also among inactive children.</summary>
    public Element? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (segment.Length == 0) continue;
            Element? next = null;
            foreach (var child in current.ChildList)
            {
                if (segment.SequenceEqual(child._name)) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants (active or not) for the first with this name.</summary>
    public Element? FindDeep(string name)
    {
        foreach (var child in ChildList)
        {
            if (child._name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active element with this name among the loaded objects.</summary>
    public static Element? FindByName(string name) => CurrentHost.FindElement(e => e._name == name);

    /// <summary>The first active element with this tag among the loaded objects.</summary>
    public static Element? FindWithTag(string tag) => CurrentHost.FindElement(e => e.Tag == tag);

    public static List<Element> FindAllWithTag(string tag) => CurrentHost.FindElements(e => e.Tag == tag);

    // ---- creation and destruction --------------------------------------------------------------------------------

    /// <summary>
    /// Copies <paramref name="template"/> and its subtree (components included) under <paramref name="parent"/>
    /// (null: a root of the loaded scene), keeping local transform values. References between objects inside the
    /// copied subtree point to the copies. The copy's name is the template's followed by "(Clone)".
    /// </summary>
    public static Element Instantiate(Element template, Element? parent = null) => InstantiateMap.Copy(template, parent).RootCopy;

    /// <summary>Copies the element of <paramref name="template"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Element? parent = null) where T : Component
    {
        var map = InstantiateMap.Copy(template.Element, parent);
        return map.Get(template);
    }

    /// <summary>Destroys the element (and its subtree) at the end of the frame.</summary>
    public static void Destroy(Element? element)
    {
        if (element is null || element.IsDestroyed) return;
        element.Host.QueueDestroy(element);
    }

    /// <summary>Destroys the element after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(Element? element, float seconds)
    {
        if (element is null || element.IsDestroyed) return;
        if (seconds <= 0)
        {
            Destroy(element);
            return;
        }
        element.Host.Tasks.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(
            static (_, e) => Destroy((Element)e!), element, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.Host.QueueDestroy(component);
    }

    public static void DestroyImmediate(Element? element)
    {
        if (element is null || element.IsDestroyed) return;
        element.Host.DestroyNow(element);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.Host.DestroyNow(component);
    }

    /// <summary>Destroys every child at the end of the frame.</summary>
    public void DestroyChildren()
    {
        for (var i = ChildList.Count - 1; i >= 0; i--) Destroy(ChildList[i]);
    }

    /// <summary>Keeps the element's root across scene loads.</summary>
    public static void DontDestroyOnLoad(Element element)
    {
        var root = element.Root;
        if (root.IsDestroyed) return;
        var kept = root.Host.Scenes.KeptScene;
        if (root.RootScene == kept) return;
        root.RootScene?.RemoveRoot(root);
        kept.AddRoot(root);
        root.Host.BumpHierarchy();
    }

    public static void DontDestroyOnLoad(Component component) => DontDestroyOnLoad(component.Element);

    public override string ToString() => $"Element '{Name}'";

    // ---- internals -----------------------------------------------------------------------------------------------

    private static GameHost CurrentHost => GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");

    private List<Element>? Siblings() => _parent is not null ? _parent.ChildList : RootScene?.Roots;

    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent.ChildList.Remove(this);
            _parent = null;
        }
        else
        {
            RootScene?.RemoveRoot(this);
        }
    }

    /// <summary>Attaches a detached copy (no lifecycle calls yet).</summary>
    internal void AttachCopy(Element? parent)
    {
        _parent = parent;
        if (parent is not null) parent.ChildList.Add(this);
        else Host.Scenes.SceneForNewElements.AddRoot(this);
    }

    internal void AddChildRaw(Element child)
    {
        child._parent = this;
        ChildList.Add(child);
    }

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    /// <summary>Recomputes active-in-hierarchy for this subtree and delivers enable/disable hooks.</summary>
    internal void RefreshActive()
    {
        var now = _activeSelf && !Dying && (_parent is null || _parent.ActiveInHier);
        if (now == ActiveInHier) return;
        ActiveInHier = now;
        Host.BumpHierarchy();
        var comps = ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (now) Host.ActivateComponent(comps[i]);
            else Host.DeactivateComponent(comps[i]);
            if (ActiveInHier != now) return; // a hook flipped us back; that call finished the job
        }
        for (var i = 0; i < ChildList.Count; i++) ChildList[i].RefreshActive();
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}
