/*
 * Describes the contract of EventManager, whose events are public static delegate fields that
 * callers raise by invoking them directly. Each field starts with one no-op, so a raise needs no
 * null check even when nobody listens. The remaining tests subscribe to OnRefreshFriendsScreen and
 * fix what follows from plain delegate rules: duplicates, removal, changes during a raise, nesting
 * and exceptions. That field is shared by the whole process, so those tests run inside
 * WithCleanField, which puts the earlier value back.
 */
using System.Reflection;
using Core;

namespace Client.Tests.Core;

public class EventManagerTests
{
    private sealed class Listener(List<string> calls, string name)
    {
        public void Handle() => calls.Add(name);
    }

    /// <summary>
    /// Delegates are immutable: += and -= store a new one in the field, so the reference saved here
    /// stays a true snapshot. Restoring it in the finally block drops the test's listeners even
    /// when an assertion fails.
    /// </summary>
    private static void WithCleanField(Action test)
    {
        var before = EventManager.OnRefreshFriendsScreen;
        try
        {
            test();
        }
        finally
        {
            EventManager.OnRefreshFriendsScreen = before;
        }
    }

    [Fact]
    public void Every_field_is_preset_with_a_single_private_no_op()
    {
        var fields = typeof(EventManager).GetFields(BindingFlags.Public | BindingFlags.Static);

        // Both counts are exact, so adding or removing an event field, or giving one a new
        // delegate type, means changing them here.
        Assert.Equal(95, fields.Length);
        Assert.Equal(25, fields.Select(f => f.FieldType).Distinct().Count());
        foreach (var field in fields)
        {
            var value = Assert.IsAssignableFrom<Delegate>(field.GetValue(null));
            // A listener left behind by another test would show up as a second entry, which is one
            // reason for restoring the fields.
            var entry = Assert.Single(value.GetInvocationList());
            // Being private, the no-op cannot be named outside its class and so is not removed by
            // an ordinary -= there.
            Assert.True(entry.Method.IsPrivate && entry.Method.IsStatic, field.Name);
        }
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_one_removal_takes_one_away()
    {
        WithCleanField(() =>
        {
            var calls = new List<string>();
            var a = new Listener(calls, "a");
            EventManager.OnRefreshFriendsScreen += a.Handle;
            EventManager.OnRefreshFriendsScreen += a.Handle;
            EventManager.OnRefreshFriendsScreen();
            Assert.Equal(["a", "a"], calls);

            calls.Clear();
            // One -= takes off one matching entry, so of the two equal ones a single call remains.
            EventManager.OnRefreshFriendsScreen -= a.Handle;
            EventManager.OnRefreshFriendsScreen!();
            Assert.Equal(["a"], calls);
        });
    }

    [Fact]
    public void Removing_an_absent_handler_or_twice_leaves_the_list_and_removal_matches_the_object()
    {
        WithCleanField(() =>
        {
            var calls = new List<string>();
            var a = new Listener(calls, "a");
            var b = new Listener(calls, "b");
            // Nothing matches yet, so this leaves the field as it is instead of failing.
            EventManager.OnRefreshFriendsScreen -= a.Handle;
            EventManager.OnRefreshFriendsScreen += a.Handle;
            EventManager.OnRefreshFriendsScreen += b.Handle;
            EventManager.OnRefreshFriendsScreen -= a.Handle;
            // Handlers are equal only if both target object and method match; this second removal
            // therefore does not touch b.Handle, though the method is the same.
            EventManager.OnRefreshFriendsScreen -= a.Handle;
            EventManager.OnRefreshFriendsScreen!();

            Assert.Equal(["b"], calls);
            // The two entries are the preset no-op and b.
            Assert.Equal(2, EventManager.OnRefreshFriendsScreen.GetInvocationList().Length);
        });
    }

    [Fact]
    public void Unsubscribing_during_a_raise_does_not_change_that_raise()
    {
        WithCleanField(() =>
        {
            var calls = new List<string>();
            var b = new Listener(calls, "b");
            // Declared before it is assigned, so that the lambda can refer to itself when it
            // unsubscribes.
            VoidEvent first = null!;
            first = () =>
            {
                calls.Add("first");
                // This changes the field, while the raise in progress goes on over the delegate it
                // started with. So b still runs now, and neither runs at the next raise.
                EventManager.OnRefreshFriendsScreen -= first;
                EventManager.OnRefreshFriendsScreen -= b.Handle;
            };
            EventManager.OnRefreshFriendsScreen += first;
            EventManager.OnRefreshFriendsScreen += b.Handle;

            EventManager.OnRefreshFriendsScreen();
            Assert.Equal(["first", "b"], calls);

            calls.Clear();
            EventManager.OnRefreshFriendsScreen();
            Assert.Empty(calls);
        });
    }

    [Fact]
    public void A_listener_that_raises_another_event_is_served_inside_the_outer_raise()
    {
        var calls = new List<string>();
        // WithCleanField restores only the friends field, so this second one is saved and put back
        // by hand.
        var beforeHeader = EventManager.OnUpdateHeaderTrophies;
        StringEvent1 header = value => calls.Add("header " + value);
        WithCleanField(() =>
        {
            try
            {
                EventManager.OnUpdateHeaderTrophies += header;
                EventManager.OnRefreshFriendsScreen += () =>
                {
                    calls.Add("outer start");
                    // A nested raise is an ordinary synchronous call: its listeners finish before
                    // the next line runs.
                    EventManager.OnUpdateHeaderTrophies("7");
                    calls.Add("outer end");
                };
                EventManager.OnRefreshFriendsScreen();
            }
            finally
            {
                EventManager.OnUpdateHeaderTrophies = beforeHeader;
            }
        });

        Assert.Equal(["outer start", "header 7", "outer end"], calls);
    }

    [Fact]
    public void A_throwing_listener_stops_the_raise_and_reaches_the_raiser()
    {
        WithCleanField(() =>
        {
            var calls = new List<string>();
            EventManager.OnRefreshFriendsScreen += () => throw new InvalidOperationException("boom");
            // Subscribed after the throwing listener on purpose: listeners run in the order they
            // were added, so the exception keeps this one from being called.
            EventManager.OnRefreshFriendsScreen += new Listener(calls, "late").Handle;

            Assert.Throws<InvalidOperationException>(() => EventManager.OnRefreshFriendsScreen());
            Assert.Empty(calls);
        });
    }
}
