using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>One picker wheel of the schedule form: previous and next buttons around the current choice.</summary>
public class PrivateTableTimeView : BoundView
{
    public Button prev = null!;
    public Button next = null!;
    public Label text = null!;
    public List<string> data = new();
    public int index;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(prev.OnClick, onPrevClicked);
        bag.On(next.OnClick, onNextClicked);
    }

    public void onNextClicked() => Select(index + 1 >= data.Count ? 0 : index + 1, notify: true);

    public void onPrevClicked() => Select(index - 1 < 0 ? data.Count - 1 : index - 1, notify: true);

    /// <summary>Shows the choice at <paramref name="at"/> (wrapped into range).</summary>
    public void Select(int at, bool notify = false)
    {
        if (data.Count == 0)
        {
            return;
        }

        index = ((at % data.Count) + data.Count) % data.Count;
        text.Text = data[index];
        if (notify)
        {
            EventManager.OnCreateScheduledTableDataChanged();
        }
    }

    public string Current => data.Count == 0 ? string.Empty : data[index];
}
