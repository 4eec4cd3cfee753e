/*
 * Event data, handler interfaces and the dispatcher that joins them. EventSystem fills in one data
 * object and passes it to ExecuteEvents together with a delegate such as PointerDown, which names
 * the interface to look for and the method to call. Execute runs the matching components of a
 * single element, ExecuteHierarchy climbs until an element handles the event, and GetEventHandler
 * finds that element without calling it. Setters that belong to the routing are internal, so
 * handlers outside the assembly mostly read the data, apart from Use and UseDragThreshold.
 */
using System.Numerics;

namespace Engine.UI;

public class BaseEventData
{
    internal BaseEventData(EventSystem system) => EventSystem = system;

    public EventSystem EventSystem { get; }
    /// <summary>
    /// A note from one handler to the next. ExecuteEvents doesn't look at it, so marking an event
    /// as used doesn't stop its delivery.
    /// </summary>
    public bool Used { get; private set; }
    /// <summary>
    /// Read live from the event system, so it is null while Deselect handlers run.
    /// </summary>
    public Element? SelectedObject => EventSystem.Selected;

    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

public enum InputButton { Left, Right, Middle }

/// <summary>
/// The default value stands for a miss: both references are null and IsValid is false.
/// </summary>
public readonly record struct RaycastResult(Element? Element, Graphic? Graphic, Vector2 ScreenPosition, int Index)
{
    public bool IsValid => Element != null;
}

/// <summary>The pointer's state as handlers see it: positions are window pixels with y up (canvas world space).</summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(EventSystem system) : base(system) { }

    public Vector2 Position { get; internal set; }
    /// <summary>
    /// Movement of the current event while drag handlers run, zero during a press, and the whole
    /// frame's movement once EventSystem.Run has ended.
    /// </summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>
    /// Zero except while scroll handlers run.
    /// </summary>
    public Vector2 ScrollDelta { get; internal set; }
    public InputButton Button { get; internal set; }
    /// <summary>The element that got the press (the down handler, or the click handler when none).</summary>
    public Element? PointerPress { get; internal set; }
    /// <summary>The element actually under the pointer at press time.</summary>
    public Element? RawPointerPress { get; internal set; }
    /// <summary>The element under the pointer whose chain last got an enter.</summary>
    public Element? PointerEnter { get; internal set; }
    /// <summary>
    /// Set at press time, before any movement; Dragging tells whether the drag has really begun.
    /// </summary>
    public Element? PointerDrag { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    /// <summary>
    /// The hit as it was at the press. PointerCurrentRaycast follows the pointer instead.
    /// </summary>
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>
    /// True from the press until release, or until a drag of a different element cancels the press.
    /// </summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>
    /// Each press sets this back to true before InitializePotentialDrag is sent, so that handler is
    /// the place to turn it off and make the drag begin on the first movement.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; internal set; }
    /// <summary>
    /// Unscaled time of the latest press, not of the release; the next press compares against it
    /// for ClickCount.
    /// </summary>
    public float ClickTime { get; internal set; }
    /// <summary>Elements the pointer is over, from the hit element up.</summary>
    public List<Element> Hovered { get; } = [];

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}

/// <summary>
/// Empty marker that lets the generic methods of ExecuteEvents accept handler interfaces only.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>Delivers an event to the handlers on an element (enabled components only) or up its parents.</summary>
public static class ExecuteEvents
{
    public static bool Execute<T>(Element? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        // A null or destroyed target counts as not handled, so callers can pass a raycast miss
        // straight in.
        if (target == null || target.IsDestroyed) return false;
        var comps = target.Components;
        bool any = false;
        // Handlers may add or remove components; walk by index against the live count.
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked when the component's turn comes, so a handler that disables a later one on
            // the same element keeps it from running.
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event and ExecuteHierarchy doesn't climb further.
            any = true;
            try
            {
                call(h, data);
            }
            catch (Exception e)
            {
                // Logged and swallowed, so one failing handler stops neither the other components
                // nor the rest of the frame's events.
                target.Host.Log.Error($"UI event handler {typeof(T).Name} on '{target.Name}' failed", e);
            }
        }
        return any;
    }

    /// <summary>Runs the first element up from <paramref name="root"/> that handles T; returns that element.</summary>
    public static Element? ExecuteHierarchy<T>(Element? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        // If a label has no scroll handler but the list two levels up does, the label and its
        // parent return false and the list is returned. Elements above it get nothing.
        for (var e = root; e != null; e = e.Parent)
            if (Execute(e, data, call)) return e;
        return null;
    }

    /// <summary>
    /// Same test as in Execute but without calling anything. The element must not be null.
    /// </summary>
    public static bool CanHandle<T>(Element e) where T : class, IEventSystemHandler
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Finds who would get the event, so Press can compare or remember the element before anything
    /// is sent. A null root gives null.
    /// </summary>
    public static Element? GetEventHandler<T>(Element? root) where T : class, IEventSystemHandler
    {
        for (var e = root; e != null; e = e.Parent)
            if (CanHandle<T>(e)) return e;
        return null;
    }

    /// <summary>
    /// The cast needs a PointerEventData; with plain base data it would throw inside Execute and
    /// end up in the log. Select and Deselect below pass their data on without a cast.
    /// </summary>
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> Select = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, d) => h.OnDeselect(d);
}
