/*
 * Checks that a SubscriptionBag attaches handlers to delegate fields, UiEvents and C# events, and
 * detaches them when it is disposed. Handlers write to a list when raised, so the order of its
 * entries shows who was still attached at each moment.
 */
using Core;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Shell;

public class SubscriptionBagTests
{
    /// <summary>
    /// Handed to the bag by reference, so the bag can change the field itself both when adding and
    /// when removing; it is null again once the last handler has gone.
    /// </summary>
    private static Action? s_field;

    private event Action? Happened;

    [Fact]
    public void Each_kind_of_subscription_is_added_once_and_taken_away_on_dispose_newest_first()
    {
        var calls = new List<string>();
        var click = new UiEvent();
        var valued = new UiEvent<int>();
        var order = new List<string>();
        var bag = new SubscriptionBag();

        bag.On(() => ref s_field, () => calls.Add("field"));
        bag.On(click, () => calls.Add("click"));
        bag.On(valued, v => calls.Add("value " + v));
        // An event is passed as a pair of add and remove actions. Both name the same local
        // function, because two separate lambdas would not compare equal and the removal would do
        // nothing.
        bag.On(() => Happened += OnHappened, () => Happened -= OnHappened);
        // Add only stores an action for Dispose. That is why Count is 6 while raising everything
        // gives four entries.
        bag.Add(() => order.Add("first"));
        bag.Add(() => order.Add("second"));
        s_field?.Invoke();
        click.Invoke();
        valued.Invoke(3);
        Happened?.Invoke();
        Assert.Equal(["field", "click", "value 3", "event"], calls);
        Assert.Equal(6, bag.Count);

        bag.Dispose();
        Assert.Equal(["second", "first"], order);
        Assert.Null(s_field);
        Assert.Null(Happened);
        Assert.Equal(0, click.ListenerCount);
        Assert.Equal(0, valued.ListenerCount);
        Assert.Equal(0, bag.Count);

        // The bag serves the next bind.
        bag.On(click, () => calls.Add("again"));
        click.Invoke();
        Assert.Equal("again", calls[^1]);

        void OnHappened() => calls.Add("event");
    }

    [Fact]
    public void A_bus_field_keeps_its_other_listeners_and_its_idle_preset()
    {
        var seen = new List<string>();
        VoidEvent other = () => seen.Add("other");
        EventManager.OnRefreshFriendsScreen += other;
        try
        {
            // The bag is disposed at the end of this block, so the second raise reaches only the
            // outside listener: other, bag, other.
            using (var bag = new SubscriptionBag())
            {
                bag.On(() => ref EventManager.OnRefreshFriendsScreen, () => seen.Add("bag"));
                EventManager.OnRefreshFriendsScreen();
            }

            EventManager.OnRefreshFriendsScreen();
            Assert.Equal(["other", "bag", "other"], seen);
        }
        finally
        {
            EventManager.OnRefreshFriendsScreen -= other;
        }
    }
}
