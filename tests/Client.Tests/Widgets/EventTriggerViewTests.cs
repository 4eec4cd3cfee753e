/*
 * Tests the press state and the trigger binding of BaseEventTriggerView. View builds a raycast box
 * in a WidgetKit host and runs one frame; the tests then send pointer input or call Bind and
 * Unbind directly. The host is stepped after pointer input, before the press state is read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Widgets;

public sealed class EventTriggerViewTests : IDisposable
{
    private readonly WidgetKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private BaseEventTriggerView View()
    {
        var e = UiKit.Box("View", _kit.Root, Vector2.Zero, new Vector2(500, 500), new Vector2(200, 200));
        UiKit.Image(e, UiArt.White, Color.White, raycast: true);
        var view = e.AddComponent<BaseEventTriggerView>();
        _kit.Host.Step();
        return view;
    }

    [Fact]
    public void Sliding_off_and_back_on_while_pressed_keeps_the_press_and_releasing_outside_clears_it()
    {
        var view = View();
        _kit.Down(500, 500);
        _kit.Host.Step();
        // x 1200 is well outside the 200-wide box, so IsClicked drops there while the pointer is
        // held and returns without a second Down.
        _kit.Move(1200, 500);
        _kit.Host.Step();
        Assert.False(view.IsClicked);
        _kit.Move(500, 500);
        _kit.Host.Step();
        Assert.True(view.IsClicked);

        _kit.Move(1200, 500);
        _kit.Up(1200, 500);
        _kit.Host.Step();
        Assert.False(view.IsClicked);

        _kit.Move(500, 500); // passing over it unpressed does not press it
        _kit.Host.Step();
        Assert.False(view.IsClicked);
    }

    [Fact]
    public void Bind_appends_four_entries_once_and_Unbind_clears_the_whole_trigger_list()
    {
        var view = View();
        var trigger = view.EventTrigger!;
        Assert.Equal(
            [EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerEnter, EventTriggerType.PointerExit],
            trigger.Triggers.Select(t => t.EventId));
        // View already left the four entries bound, so this call must add none.
        view.Bind();
        Assert.Equal(4, trigger.Triggers.Count);

        // A fifth entry from outside Bind shows that Unbind empties the list instead of removing
        // its own four.
        trigger.Add(EventTriggerType.PointerClick, _ => { });
        view.Unbind();
        Assert.Empty(trigger.Triggers);
        Assert.False(view.IsBinded);
    }
}
