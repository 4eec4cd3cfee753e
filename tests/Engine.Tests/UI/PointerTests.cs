/*
 * Checks which element receives pointer events and in what order, under overlap, canvas groups,
 * masks, drags and nested canvases. Tests queue input through UiTestKit, and nothing is delivered
 * until the host steps; Click queues a down and an up and then steps by itself. Handlers on the
 * elements write event names into a log, and the assertions compare whole sequences or look for a
 * single entry. Most tests step once before the first input, so the new elements have been through
 * a frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests
{
    /// <summary>Records the pointer events it gets.</summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Kept in arrival order, because several tests compare the full sequence. Handling a
        /// further event here would change what they expect.
        /// </summary>
        public readonly List<string> Log = [];
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    /// <summary>
    /// The Image gives the pointer something to hit, and the Probe on the same element logs what
    /// arrives. Without a parent the element goes under the canvas root; with one, x and y count
    /// from the parent's bottom left corner.
    /// </summary>
    private static (Element e, Probe p) Target(UiTestKit kit, string name, float x, float y, float w, float h, Element? parent = null)
    {
        var e = kit.Box(name, x, y, w, h, parent);
        kit.Add<Image>(e);
        return (e, kit.Add<Probe>(e));
    }

    [Fact]
    public void The_top_most_target_gets_the_click_and_its_parent_handler_gets_it_through_a_child_graphic()
    {
        using var kit = new UiTestKit();
        var (_, under) = Target(kit, "Under", 500, 500, 200, 200);
        // Created later as a sibling, so it lies above Under. It covers 450..550 on both axes
        // while Under covers 400..600, which leaves (420, 420) to Under alone.
        var (over, top) = Target(kit, "Over", 500, 500, 100, 100);
        var label = kit.Add<Label>(new Element("Caption", over));
        label.Text = "x";
        kit.Host.Step();
        kit.Click(500, 500);
        // Click queues no move, so the enter comes from the press itself, ahead of the down.
        Assert.Equal(["enter", "down", "up", "click"], top.Log);
        Assert.Empty(under.Log);
        kit.Click(420, 420); // only the lower one is there
        Assert.Contains("click", under.Log);
        Assert.True(kit.Ui.Events.IsPointerOverUI());
    }

    [Fact]
    public void Canvas_group_without_raycast_blocking_lets_the_pointer_through_and_interactable_off_disables_buttons()
    {
        using var kit = new UiTestKit();
        var (_, under) = Target(kit, "Under", 500, 500, 200, 200);
        var (over, top) = Target(kit, "Over", 500, 500, 200, 200);
        var group = kit.Add<CanvasGroup>(over);
        // Over still lies on top and has the same size, but its whole group is skipped by the hit
        // test, so the click lands on Under.
        group.BlocksRaycasts = false;
        kit.Host.Step();
        kit.Click(500, 500);
        Assert.Empty(top.Log);
        Assert.Contains("click", under.Log);

        var be = kit.Box("Button", 1200, 500, 100, 100);
        kit.Add<Image>(be);
        var button = kit.Add<Button>(be);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var g2 = kit.Add<CanvasGroup>(be);
        g2.Interactable = false;
        kit.Host.Step();
        kit.Click(1200, 500);
        Assert.Equal(0, clicks);
        // The same listener counts both clicks, so going from 0 to 1 shows that the second was let
        // through and the first was not kept for later.
        g2.Interactable = true;
        kit.Click(1200, 500);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Masks_clip_hits_to_their_rectangle_and_nested_masks_intersect()
    {
        using var kit = new UiTestKit();
        var view = kit.Box("View", 500, 500, 200, 200);
        // Takes the view's own picture out of the hit test, leaving the row as the graphic to hit.
        kit.Add<Image>(view).RaycastTarget = false;
        kit.Add<RectMask2D>(view);
        var inner = kit.Box("Inner", 100, 100, 100, 100, view); // centre (500,500) area 450..550 after parenting
        kit.Add<RectMask2D>(inner);
        // Centred on (450 + 50, 450 + 50) = (500, 500) and 400 wide, it covers 300..700, far
        // beyond both masks.
        var (_, row) = Target(kit, "Row", 50, 50, 400, 400, inner);
        kit.Host.Step();
        kit.Click(700, 700); // inside the row's rectangle, outside both masks
        Assert.Empty(row.Log);
        kit.Click(500, 500);
        Assert.Contains("click", row.Log);
        var scissors = kit.Ui.DrawList.Commands.ToArray().Where(c => c.Kind == Engine.Graphics.DrawCommandKind.PushScissor).ToArray();
        Assert.Equal(2, scissors.Length);
        // The draw list measures y from the top, so the inner mask's top edge at 550 becomes 1080
        // - 550 = 530. Intersecting it with the outer 400..600 leaves its 450..550 unchanged.
        Assert.Equal(new Rect(450, 1080 - 550, 100, 100), scissors[1].Clip);
    }

    [Fact]
    public void Enter_and_exit_fire_while_held_and_release_elsewhere_is_no_click()
    {
        using var kit = new UiTestKit();
        var (_, a) = Target(kit, "A", 300, 300, 100, 100);
        var (_, b) = Target(kit, "B", 600, 300, 100, 100);
        kit.Host.Step();
        kit.Down(300, 300);
        kit.Host.Step();
        kit.Move(600, 300);
        kit.Host.Step();
        kit.Up(600, 300);
        kit.Host.Step();
        // A keeps the press after the pointer has left it, so it still gets the drag, the up and
        // the end. There is no click because the release is over B, which sees just an enter.
        Assert.Equal(["enter", "down", "exit", "begin", "drag", "up", "end"], a.Log);
        Assert.Equal(["enter"], b.Log);
    }

    /// <summary>
    /// Has no drag handlers, unlike Probe, so a drag that starts on it goes to the nearest ancestor
    /// that has them.
    /// </summary>
    private sealed class Clicker : Component, IPointerDownHandler, IPointerClickHandler, IPointerUpHandler
    {
        public readonly List<string> Log = [];
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
    }

    [Fact]
    public void Dragging_a_list_past_the_threshold_cancels_the_press_on_its_row()
    {
        using var kit = new UiTestKit();
        var (list, drag) = Target(kit, "List", 300, 300, 400, 400);
        // Lies at 250..350 inside the list's 100..500, so the press at (300, 300) hits the row
        // first.
        var row = kit.Box("Row", 200, 200, 100, 100, list);
        kit.Add<Image>(row);
        var clicker = kit.Add<Clicker>(row);
        kit.Host.Step();
        kit.Down(300, 300);
        kit.Move(305, 300); // under the threshold: nothing yet
        kit.Host.Step();
        Assert.DoesNotContain("begin", drag.Log);
        // Now 40 from the press, which is past the threshold where 5 was not. The move and the
        // release are handled in one step and must still give a whole drag.
        kit.Move(340, 300);
        kit.Up(340, 300);
        kit.Host.Step();
        // No "down" here, because the row took the press. The list is entered all the same, as the
        // parent of the element under the pointer.
        Assert.Equal(["enter", "begin", "drag", "end"], drag.Log);
        Assert.Equal(["down", "up"], clicker.Log); // the press was cancelled: no click
    }

    [Fact]
    public void Event_trigger_entries_run_in_order_and_can_be_cleared()
    {
        using var kit = new UiTestKit();
        var e = kit.Box("T", 300, 300, 100, 100);
        kit.Add<Image>(e);
        var trigger = kit.Add<EventTrigger>(e);
        var log = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, _ => log.Add("down 1"));
        trigger.Add(EventTriggerType.PointerUp, _ => log.Add("up"));
        // Added after the PointerUp entry but run before it: entries are picked by event type, and
        // order of adding counts within one type.
        trigger.Add(EventTriggerType.PointerDown, _ => log.Add("down 2"));
        kit.Host.Step();
        kit.Click(300, 300);
        Assert.Equal(["down 1", "down 2", "up"], log);
        trigger.Triggers.Clear();
        kit.Click(300, 300);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void An_override_sorting_canvas_draws_on_top_and_needs_a_raycaster_for_pointer_events()
    {
        using var kit = new UiTestKit();
        var (holder, held) = Target(kit, "Highlighted", 500, 500, 100, 100);
        var (_, cover) = Target(kit, "Cover", 500, 500, 400, 400);
        // Highlighted was created first and would lie under Cover; its own canvas with a higher
        // sorting order moves it to the end of the draw order.
        var c = holder.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = 1;
        kit.Host.Step();
        var quads = kit.Ui.DrawList.Commands.ToArray().Where(q => q.Kind == Engine.Graphics.DrawCommandKind.Quad).ToArray();
        Assert.Same(holder.GetComponent<Image>(), quads[^1].Source);
        kit.Click(500, 500);
        Assert.Contains("click", cover.Log); // no raycaster: the highlighted one is not clickable
        holder.AddComponent<GraphicRaycaster>();
        kit.Host.Step();
        kit.Click(500, 500);
        Assert.Contains("click", held.Log);
    }
}
