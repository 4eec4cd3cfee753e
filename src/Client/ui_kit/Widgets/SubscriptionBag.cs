using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>A reference to a delegate field, so that the bag can add to it now and remove from it later.</summary>
public delegate ref T DelegateSlot<T>() where T : Delegate?;

/// <summary>
/// The subscriptions of one view: each <c>On</c> adds a handler and records how to take it away again;
/// <see cref="Dispose"/> takes them all away, newest first, and leaves the bag empty for the next bind.
/// Main thread only.
/// </summary>
public sealed class SubscriptionBag : IDisposable
{
    private readonly List<Action> _removals = [];

    /// <summary>The number of live subscriptions (tests and diagnostics).</summary>
    public int Count => _removals.Count;

    /// <summary>A handler on a multicast field such as the event bus's: <c>bag.On(() => ref EventManager.OnX, Handle)</c>.</summary>
    public void On<T>(DelegateSlot<T> slot, T handler) where T : Delegate?
    {
        ArgumentNullException.ThrowIfNull(handler);
        ref var field = ref slot();
        field = (T)Delegate.Combine(field, handler)!;
        _removals.Add(() =>
        {
            ref var current = ref slot();
            current = (T)Delegate.Remove(current, handler)!;
        });
    }

    /// <summary>A click (or other UI) listener; a view's optional widget that is missing (null) subscribes nothing.</summary>
    public void On(UiEvent? uiEvent, Action handler)
    {
        if (uiEvent == null)
        {
            return;
        }

        uiEvent.AddListener(handler);
        _removals.Add(() => uiEvent.RemoveListener(handler));
    }

    /// <summary>A listener of a UI event with a value.</summary>
    public void On<T>(UiEvent<T> uiEvent, Action<T> handler)
    {
        uiEvent.AddListener(handler);
        _removals.Add(() => uiEvent.RemoveListener(handler));
    }

    /// <summary>
    /// A C# event, which only its declaring class can hand out: <c>bag.On(() => x.E += Handle, () => x.E -= Handle)</c>.
    /// </summary>
    public void On(Action subscribe, Action unsubscribe)
    {
        subscribe();
        _removals.Add(unsubscribe);
    }

    /// <summary>Anything else that must be undone on unbind.</summary>
    public void Add(Action removal) => _removals.Add(removal);

    public void Dispose()
    {
        for (var i = _removals.Count - 1; i >= 0; i--)
        {
            _removals[i]();
        }

        _removals.Clear();
    }
}
