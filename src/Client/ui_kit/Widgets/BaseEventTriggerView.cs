using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// Base of the press-sensitive widgets: feeds pointer down, up, enter and exit from the element's event trigger into
/// four overridable operations and keeps a pressed flag. Moving onto the widget with the primary button held counts
/// as pressing it, moving off it as releasing it. Bound when it starts, unbound when destroyed.
/// </summary>
public class BaseEventTriggerView : Component, IBindable
{
    protected EventTrigger? _eventTrigger;
    protected bool _isClicked;

    /// <summary>The widget is being pressed.</summary>
    public bool IsClicked => _isClicked;

    public bool IsBinded { get; protected set; }

    /// <summary>The event trigger the widget listens to (added when the element has none).</summary>
    public EventTrigger? EventTrigger => _eventTrigger;

    protected override void Awake()
    {
        _eventTrigger = GetComponent<EventTrigger>() ?? AddComponent<EventTrigger>();
    }

    protected override void Start()
    {
        Bind();
    }

    protected override void OnDestroy()
    {
        Unbind();
    }

    public virtual void Bind()
    {
        if (IsBinded || _eventTrigger == null)
        {
            return;
        }

        // Through the virtual operations, so that overrides apply.
        _eventTrigger.Triggers.Add(new EventTrigger.Entry(EventTriggerType.PointerDown, d => OnPointerDown((PointerEventData)d)));
        _eventTrigger.Triggers.Add(new EventTrigger.Entry(EventTriggerType.PointerUp, d => OnPointerUp((PointerEventData)d)));
        _eventTrigger.Triggers.Add(new EventTrigger.Entry(EventTriggerType.PointerEnter, d => OnPointerEnter((PointerEventData)d)));
        _eventTrigger.Triggers.Add(new EventTrigger.Entry(EventTriggerType.PointerExit, d => OnPointerExit((PointerEventData)d)));
        IsBinded = true;
    }

    /// <summary>Clears the trigger's whole entry list, entries added by others included.</summary>
    public virtual void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        _eventTrigger?.Triggers.Clear();
        IsBinded = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _isClicked = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _isClicked = false;
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        OnPointerUp(eventData);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (Host.Input.GetPointerHeld(PointerButton.Left))
        {
            OnPointerDown(eventData);
        }
    }
}
