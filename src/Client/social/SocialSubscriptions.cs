using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>
/// One bag of subscriptions per view: each is written once (the add runs now, its removal is recorded), and
/// <see cref="Dispose"/> removes them all, last first.
/// </summary>
internal sealed class SocialSubscriptions
{
    private readonly List<Action> _removals = new();

    public int Count => _removals.Count;

    public void On(Action add, Action remove)
    {
        add();
        _removals.Add(remove);
    }

    public void Click(Button button, Action action)
    {
        button.OnClick.AddListener(action);
        _removals.Add(() => button.OnClick.RemoveListener(action));
    }

    public void Dispose()
    {
        for (var i = _removals.Count - 1; i >= 0; i--)
        {
            _removals[i]();
        }

        _removals.Clear();
    }
}
