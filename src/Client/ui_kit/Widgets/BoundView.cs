using Engine;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// A panel or row that binds like a screen: <see cref="Bind"/> runs once until <see cref="Unbind"/> and hands the
/// view's one bag to <see cref="OnBind"/>; <see cref="Unbind"/> disposes the bag, then calls <see cref="OnUnbind"/>.
/// </summary>
public abstract class BoundView : Component, IBindable
{
    public bool IsBinded { get; private set; }

    /// <summary>What the view subscribed to while bound; disposed at unbind.</summary>
    protected SubscriptionBag Bag { get; private set; } = new();

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        OnBind(Bag);
        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        Bag.Dispose();
        OnUnbind();
        IsBinded = false;
    }

    /// <summary>The view's subscriptions, each written once into the bag.</summary>
    protected virtual void OnBind(SubscriptionBag bag)
    {
    }

    /// <summary>What unbind undoes besides the bag.</summary>
    protected virtual void OnUnbind()
    {
    }

    // A copy made from a template starts unbound with its own bag: unbinding one row must not take its siblings'
    // subscriptions.
    protected override void OnCloned(Component template, InstantiateMap map)
    {
        base.OnCloned(template, map);
        Bag = new SubscriptionBag();
        IsBinded = false;
    }
}

/// <summary>The same life as <see cref="BoundView"/> for a part that is not a component of its own.</summary>
public abstract class BoundPart : IBindable
{
    public bool IsBinded { get; private set; }

    /// <summary>What the part subscribed to while bound; disposed at unbind.</summary>
    protected SubscriptionBag Bag { get; } = new();

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        OnBind(Bag);
        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        Bag.Dispose();
        OnUnbind();
        IsBinded = false;
    }

    /// <summary>The part's subscriptions, each written once into the bag.</summary>
    protected virtual void OnBind(SubscriptionBag bag)
    {
    }

    /// <summary>What unbind undoes besides the bag.</summary>
    protected virtual void OnUnbind()
    {
    }
}
