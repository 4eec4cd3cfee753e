/*
 * UiEvent and its generic twin hold callbacks that code adds and removes, and Invoke calls them in
 * the order they were added. EventTrigger builds on them: it receives pointer and selection events
 * as a handler component, and Fire passes each to the entries whose EventId matches. Because the
 * component implements the handler interfaces itself, ExecuteEvents treats its element as a
 * handler of those events even when no entry matches, so presses, drags and scrolls stop there
 * instead of going to a parent. Cloning gives the copy its own lists but the same delegates.
 */
namespace Engine.UI;

public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, UpdateSelected, Select, Deselect,
    Move, InitializePotentialDrag, BeginDrag, EndDrag, Submit, Cancel,
}

/// <summary>Listener lists of UI events; copies of an element get copies of the lists.</summary>
public sealed class UiEvent : ICloneOnInstantiate
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;
    /// <summary>
    /// Duplicates are kept: a listener added twice is called twice, and one RemoveListener call
    /// takes away one of them.
    /// </summary>
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may change the list (remove itself, add another): call the ones present now.
        int n = _listeners.Count;
        if (n == 0) return;
        // With a single listener no copy is needed, since the delegate is read from the list
        // before it runs.
        if (n == 1) { _listeners[0](); return; }
        // A listener removed during the call still runs this time, and one added waits for the
        // next Invoke. An exception ends the loop and goes to the caller.
        var copy = _listeners.ToArray();
        foreach (var a in copy) a();
    }

    public object CloneForInstantiate(InstantiateMap map)
    {
        var e = new UiEvent();
        // The delegates themselves are shared, so a listener that captured an object of the
        // template still acts on that object when the copy invokes it.
        e._listeners.AddRange(_listeners);
        return e;
    }
}

public sealed class UiEvent<T> : ICloneOnInstantiate
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        if (n == 1) { _listeners[0](value); return; }
        // Same snapshot rule as in the version without a value: changes made by listeners count
        // from the next Invoke.
        var copy = _listeners.ToArray();
        foreach (var a in copy) a(value);
    }

    public object CloneForInstantiate(InstantiateMap map)
    {
        var e = new UiEvent<T>();
        e._listeners.AddRange(_listeners);
        return e;
    }
}

/// <summary>
/// Turns pointer events on its element into callbacks: an ordered list of entries (event kind, callbacks) that code
/// adds to and clears. Every entry of a kind runs, in list order.
/// </summary>
public sealed class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler
{
    public sealed class Entry : ICloneOnInstantiate
    {
        public EventTriggerType EventId { get; set; }
        /// <summary>
        /// The private setter lets CloneForInstantiate put in a copied event; other code changes
        /// the listeners, not the event object.
        /// </summary>
        public UiEvent<BaseEventData> Callback { get; private set; } = new();

        public Entry() { }

        public Entry(EventTriggerType id, Action<BaseEventData>? callback = null)
        {
            EventId = id;
            if (callback != null) Callback.AddListener(callback);
        }

        public object CloneForInstantiate(InstantiateMap map)
            => new Entry { EventId = EventId, Callback = (UiEvent<BaseEventData>)Callback.CloneForInstantiate(map) };
    }

    public List<Entry> Triggers { get; private set; } = [];

    /// <summary>The same list as <see cref="Triggers"/>.</summary>
    public List<Entry> Entries => Triggers;

    /// <summary>Adds an entry with one callback.</summary>
    public Entry Add(EventTriggerType id, Action<BaseEventData> callback)
    {
        var e = new Entry(id, callback);
        Triggers.Add(e);
        return e;
    }

    protected internal override void OnCloned(Component template, InstantiateMap map)
    {
        var copy = new List<Entry>();
        // Entries are cloned one by one into a new list, so adding, clearing or editing triggers
        // on the copy leaves the template as it was.
        foreach (var e in ((EventTrigger)template).Triggers) copy.Add((Entry)e.CloneForInstantiate(map));
        Triggers = copy;
    }

    private void Fire(EventTriggerType id, BaseEventData data)
    {
        var list = Triggers;
        // This walks the live list, unlike UiEvent.Invoke: a matching entry appended by a callback
        // still runs in this pass, and clearing the list ends it.
        for (int i = 0; i < list.Count; i++)
            if (list[i].EventId == id) list[i].Callback.Invoke(data);
    }

    /// <summary>
    /// Callbacks get the data typed as BaseEventData. For pointer events it can be cast to
    /// PointerEventData; for Select and Deselect the EventSystem sends a plain BaseEventData.
    /// </summary>
    public void OnPointerEnter(PointerEventData d) => Fire(EventTriggerType.PointerEnter, d);
    public void OnPointerExit(PointerEventData d) => Fire(EventTriggerType.PointerExit, d);
    public void OnPointerDown(PointerEventData d) => Fire(EventTriggerType.PointerDown, d);
    public void OnPointerUp(PointerEventData d) => Fire(EventTriggerType.PointerUp, d);
    public void OnPointerClick(PointerEventData d) => Fire(EventTriggerType.PointerClick, d);
    public void OnInitializePotentialDrag(PointerEventData d) => Fire(EventTriggerType.InitializePotentialDrag, d);
    public void OnBeginDrag(PointerEventData d) => Fire(EventTriggerType.BeginDrag, d);
    public void OnDrag(PointerEventData d) => Fire(EventTriggerType.Drag, d);
    public void OnEndDrag(PointerEventData d) => Fire(EventTriggerType.EndDrag, d);
    public void OnScroll(PointerEventData d) => Fire(EventTriggerType.Scroll, d);
    public void OnSelect(BaseEventData d) => Fire(EventTriggerType.Select, d);
    public void OnDeselect(BaseEventData d) => Fire(EventTriggerType.Deselect, d);
}
