namespace TexasHoldem.UI.Widgets;

/// <summary>
/// The bind life of a screen, view or part: <see cref="Bind"/> runs its hook once until <see cref="Unbind"/> and
/// hands it the one bag; <see cref="Unbind"/> disposes the bag, then runs its hook. Nothing happens out of turn.
/// </summary>
public sealed class BindLife
{
    public bool IsBinded { get; private set; }

    /// <summary>What the owner subscribed to while bound; disposed at unbind.</summary>
    public SubscriptionBag Bag { get; } = new();

    public void Bind(Action<SubscriptionBag> onBind)
    {
        if (IsBinded)
        {
            return;
        }

        onBind(Bag);
        IsBinded = true;
    }

    public void Unbind(Action onUnbind)
    {
        if (!IsBinded)
        {
            return;
        }

        Bag.Dispose();
        onUnbind();
        IsBinded = false;
    }
}
