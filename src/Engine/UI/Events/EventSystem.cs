/*
 * Run walks the frame's input events in order and keeps one shared PointerEventData up to date. A
 * pointer move, left press or left release first goes through MoveTo, which stores the position,
 * raycasts and updates the hover chain. Press, Release and Drag then read that state instead of
 * raycasting again. Press picks the pressed and the draggable element, Drag starts and continues a
 * drag, and Release finishes both and clears them. Handlers are reached through ExecuteEvents,
 * with Reset called first so a Used mark doesn't carry over from one event to the next.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the frame's pointer events (in arrival order, so a press and release in one frame both count) to the
/// top-most raycast target under the pointer, as drawn last frame: down, up, click (press and release on the same
/// handler), enter and exit (also while held), begin drag / drag / end drag past a threshold, scroll. Keeps the
/// selected element.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly UiSystem _ui;
    /// <summary>
    /// Reused for the pointer events and overwritten as they go by, so a handler that needs a value
    /// later must copy it.
    /// </summary>
    private readonly PointerEventData _pointer;
    /// <summary>
    /// Separate from _pointer, so a selection change made inside a pointer handler doesn't clear
    /// the Used mark of the event being delivered.
    /// </summary>
    private readonly BaseEventData _base;
    private readonly List<Element> _newHover = new(16);
    private Element? _selected;
    /// <summary>
    /// Kept after release, unlike PointerPress, so the next press can tell whether it repeats on
    /// the same element.
    /// </summary>
    private Element? _lastPressed;
    private bool _selecting;

    internal EventSystem(UiSystem ui)
    {
        _ui = ui;
        _pointer = new PointerEventData(this);
        _base = new BaseEventData(this);
    }

    public static EventSystem Current => UiSystem.Current.Events;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Turns routing off (input is still read by code that polls it).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// A destroyed element reads as null even while the field still refers to it.
    /// </summary>
    public Element? Selected => _selected is { IsDestroyed: false } s ? s : null;

    public PointerEventData Pointer => _pointer;

    /// <summary>Whether the pointer is over a raycast target of any canvas.</summary>
    public bool IsPointerOverUI() => _pointer.PointerEnter is { IsDestroyed: false };

    public void SetSelected(Element? element)
    {
        // A call made from inside a select or deselect handler is dropped, so those handlers can't
        // recurse or redirect the change.
        if (_selecting) return;
        if (ReferenceEquals(element, Selected)) return;
        _selecting = true;
        try
        {
            _base.Reset();
            var old = Selected;
            // Cleared before Deselect runs, so its handlers read Selected as null. The new element
            // is stored before Select runs, so those handlers already see it.
            _selected = null;
            ExecuteEvents.Execute(old, _base, ExecuteEvents.Deselect);
            _selected = element;
            _base.Reset();
            ExecuteEvents.Execute(element, _base, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>The top-most target under <paramref name="screenPosition"/> (window pixels, y up).</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        var targets = _ui.Builder.Targets;
        // Later targets lie on top, so the walk starts at the end. The list dates from the last
        // draw, hence the check for graphics destroyed or disabled since.
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.Graphic.IsDestroyed || !t.Graphic.IsActiveAndEnabled) continue;
            if (t.Contains(screenPosition)) return new RaycastResult(t.Graphic.Element, t.Graphic, screenPosition, i);
        }
        return default;
    }

    /// <summary>Every target under the position, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var targets = _ui.Builder.Targets;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.Graphic.IsDestroyed || !t.Graphic.IsActiveAndEnabled) continue;
            // Index is the hit's place in results here, 0 for the top-most.
            if (t.Contains(screenPosition)) results.Add(new RaycastResult(t.Graphic.Element, t.Graphic, screenPosition, results.Count));
        }
    }

    public void Run(GameHost host)
    {
        if (!Enabled) return;
        var input = host.Input;
        var events = input.FrameEvents;
        var p = _pointer;
        var start = p.Position;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    MoveTo(e.Position);
                    break;
                // Presses and releases of other buttons match no case and are ignored.
                case InputEventKind.PointerDown when e.Button == PointerButton.Left:
                    MoveTo(e.Position);
                    Press(host);
                    break;
                case InputEventKind.PointerUp when e.Button == PointerButton.Left:
                    MoveTo(e.Position);
                    Release();
                    break;
                case InputEventKind.Scroll:
                    // ScrollDelta holds a value only while the scroll handlers run. The raycast is
                    // done afresh because a scroll event doesn't go through MoveTo.
                    p.ScrollDelta = e.ScrollDelta;
                    p.Reset();
                    var over = Raycast(p.Position).Element;
                    ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.Scroll);
                    p.ScrollDelta = Vector2.Zero;
                    break;
                case InputEventKind.PointerLeave:
                    // Exits the whole hover chain but leaves the press and the drag alone, so a
                    // held drag goes on with the next move.
                    UpdateHover(null);
                    break;
            }
        }
        // Things may have moved under a still pointer.
        if (input.PointerPresent) UpdateHover(Raycast(p.Position));
        // Handlers saw the movement of single events; from here on Delta is the whole frame's.
        // Moves from x 10 to 14 to 20 give drags of 4 and 6, then a Delta of 10.
        p.Delta = p.Position - start;
    }

    private void MoveTo(Vector2 position)
    {
        var p = _pointer;
        var delta = position - p.Position;
        p.Position = position;
        // Hover is refreshed even when the position didn't change, because Press and Release rely
        // on the raycast stored by UpdateHover. Only real movement goes on to Drag.
        var hit = Raycast(position);
        UpdateHover(hit);
        if (delta == Vector2.Zero) return;
        p.Delta = delta;
        Drag();
    }

    private void UpdateHover(RaycastResult? hit)
    {
        var p = _pointer;
        p.PointerCurrentRaycast = hit ?? default;
        var target = hit?.Element;
        // Same target, nothing to do, and that includes null to null. A destroyed target goes on,
        // so its chain is rebuilt.
        if (ReferenceEquals(target, p.PointerEnter) && !(target?.IsDestroyed ?? false)) return;

        _newHover.Clear();
        for (var e = target; e != null; e = e.Parent) _newHover.Add(e);

        // Exit the old chain below the common ancestor, then enter the new chain from the top down.
        var hovered = p.Hovered;
        // Hovered runs from the hit element up, so inner elements exit first. With old chain C, B,
        // A and new chain D, B, A, only C exits and only D enters.
        for (int i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (_newHover.Contains(old)) continue;
            p.Reset();
            ExecuteEvents.Execute(old, p, ExecuteEvents.PointerExit);
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var now = _newHover[i];
            if (hovered.Contains(now)) continue;
            p.Reset();
            ExecuteEvents.Execute(now, p, ExecuteEvents.PointerEnter);
        }
        hovered.Clear();
        hovered.AddRange(_newHover);
        // Stored after the handlers ran, so enter and exit handlers still read the previous
        // PointerEnter.
        p.PointerEnter = target;
    }

    private void Press(GameHost host)
    {
        var p = _pointer;
        var hit = p.PointerCurrentRaycast;
        var over = hit.Element;
        p.Reset();
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = hit;

        // Pressing outside the selected element's chain clears the selection.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        // This only clears. It runs before PointerDown so that a down handler can select its
        // element without having that undone here.
        if (!ReferenceEquals(selectHandler, Selected)) SetSelected(null);

        p.Reset();
        var pressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDown)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = host.Time.UnscaledTime;
        // The gap is measured from press to press. Presses on one element at 1.0, 1.2 and 1.4
        // count 1, 2, 3; another at 1.8 starts again at 1.
        if (pressed != null && ReferenceEquals(pressed, _lastPressed) && now - p.ClickTime < 0.3f) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        _lastPressed = pressed;
        p.RawPointerPress = over;

        // Only a candidate for now: BeginDrag waits until Drag sees enough movement.
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag != null)
        {
            p.Reset();
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDrag);
        }
    }

    private void Drag()
    {
        var p = _pointer;
        if (p.PointerDrag == null || p.PointerDrag.IsDestroyed) return;
        if (!p.Dragging)
        {
            // Squared lengths avoid a root. With a threshold of 10, a move of (6, 8) gives 36 + 64
            // = 100 and begins the drag.
            bool far = !p.UseDragThreshold || (p.Position - p.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!far) return;
            p.Reset();
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDrag);
            // Set after BeginDrag, so its handlers still read Dragging as false. The same movement
            // then also sends the first Drag.
            p.Dragging = true;
        }
        // Dragging something else than what was pressed cancels the press.
        if (p.PointerPress != null && !ReferenceEquals(p.PointerPress, p.PointerDrag))
        {
            p.Reset();
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUp);
            // With the press cleared here, Release sends neither a second PointerUp nor a click.
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        p.Reset();
        ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
    }

    private void Release()
    {
        var p = _pointer;
        var over = p.PointerCurrentRaycast.Element;
        var pressed = p.PointerPress;
        if (pressed != null)
        {
            p.Reset();
            ExecuteEvents.Execute(pressed, p, ExecuteEvents.PointerUp);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // The pressed element must also be the first click handler above the release point.
            // Dragging the pressed element itself doesn't cancel its click, but Dragging is still
            // true here, so a click handler can tell.
            if (p.EligibleForClick && ReferenceEquals(pressed, clickHandler))
            {
                p.Reset();
                ExecuteEvents.Execute(pressed, p, ExecuteEvents.PointerClick);
            }
        }
        if (p.PointerDrag != null && p.Dragging)
        {
            p.Reset();
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);
        }
        // Cleared last, because the up, click and end drag handlers may read these values.
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.Dragging = false;
        p.PointerDrag = null;
    }
}
