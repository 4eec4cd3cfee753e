using Engine;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// A panel or row that binds like a screen (<see cref="BindLife"/>): <see cref="Bind"/> runs once until
/// <see cref="Unbind"/> and hands the view's one bag to <see cref="OnBind"/>; <see cref="Unbind"/> disposes the bag,
/// then calls <see cref="OnUnbind"/>.
/// </summary>
public abstract class BoundView : Component, IBindable
{
    private BindLife _life = new();

    public bool IsBinded => _life.IsBinded;

    public void Bind() => _life.Bind(OnBind);

    public void Unbind() => _life.Unbind(OnUnbind);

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
        _life = new BindLife();
    }
}

/// <summary>The same life as <see cref="BoundView"/> for a part that is not a component of its own.</summary>
public abstract class BoundPart : IBindable
{
    private readonly BindLife _life = new();

    public bool IsBinded => _life.IsBinded;

    /// <summary>What the part subscribed to while bound, for a handler added after bind; disposed at unbind.</summary>
    protected SubscriptionBag Bag => _life.Bag;

    public void Bind() => _life.Bind(OnBind);

    public void Unbind() => _life.Unbind(OnUnbind);

    /// <summary>The part's subscriptions, each written once into the bag.</summary>
    protected virtual void OnBind(SubscriptionBag bag)
    {
    }

    /// <summary>What unbind undoes besides the bag.</summary>
    protected virtual void OnUnbind()
    {
    }
}
