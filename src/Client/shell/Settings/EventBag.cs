namespace TexasHoldem.UI.Settings;

/// <summary>A screen's subscriptions: each is written once, with its removal recorded; disposing removes them all.</summary>
internal sealed class EventBag : IDisposable
{
    private readonly List<Action> _removals = new();

    /// <summary>Runs <paramref name="add"/> now and <paramref name="remove"/> when the bag is disposed.</summary>
    public void On(Action add, Action remove)
    {
        add();
        _removals.Add(remove);
    }

    public bool IsEmpty => _removals.Count == 0;

    public void Dispose()
    {
        for (int i = _removals.Count - 1; i >= 0; i--)
        {
            _removals[i]();
        }

        _removals.Clear();
    }
}
