/*
 * Exercises the element tree: path and component lookup, sibling order, reparenting, cloning,
 * tags, destruction and deferred activation. Elements are created without naming a host, yet land
 * in the active scene of the one built for the test, as the reparenting test shows. Steps of that
 * host carry out delayed destruction, while activation hooks run at once. Probe journals reveal
 * which hooks ran and in what order.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Runtime;

public sealed class ElementTests : IDisposable
{
    private readonly HeadlessHost _host = new(new GameHostOptions { Log = new MemoryLog() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has one field for each case cloning must handle: a reference into the subtree, one to
    /// itself, one outside it, lists of elements and of values, and a plain number.
    /// </summary>
    private sealed class Row : Component
    {
        public Element? Label;
        public Row? Self;
        public Element? Outside;
        public List<Element> Parts = new();
        public List<int> Numbers = new();
        public int Count;
    }

    [Fact]
    public void Find_by_path_and_deep_search_include_inactive_children()
    {
        var root = new Element("root");
        var a = new Element("a", root);
        var b = new Element("b", a);
        var c = new Element("c", b);
        a.SetActive(false);

        Assert.Same(c, root.Find("a/b/c"));
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/x"));
        // Find matches one level per path segment, so the grandchild "b" is not found from the
        // root without "a/".
        Assert.Null(root.Find("b"));
        Assert.Same(c, root.FindDeep("c"));
        // The deep search covers descendants only, not the element it starts from.
        Assert.Null(root.FindDeep("root"));
    }

    [Fact]
    public void Component_queries_respect_include_inactive()
    {
        var root = new Element("root");
        var on = new Element("on", root);
        var off = new Element("off", root);
        off.SetActive(false);
        var deep = new Element("deep", off);
        var p1 = on.AddComponent<Probe>();
        var p2 = deep.AddComponent<Probe>();

        Assert.Equal([p1], root.GetComponentsInChildren<Probe>());
        Assert.Equal([p1, p2], root.GetComponentsInChildren<Probe>(includeInactive: true));
        // The flag tests activity in the whole hierarchy: "deep" is active itself, but its parent
        // is off, so its probe is skipped.
        Assert.Null(off.GetComponentInChildren<Probe>());
        Assert.Same(p2, off.GetComponentInChildren<Probe>(true));
        Assert.Same(p1, root.GetComponentInChildren<Probe>());
        // The parent search begins at the element itself; p2 sits on "deep" and is left out here
        // only because it is inactive.
        Assert.Null(deep.GetComponentInParent<Probe>());
        Assert.Same(p2, deep.GetComponentInParent<Probe>(includeInactive: true));
        Assert.Same(on.Rect, on.GetComponent<RectTransform>());
        Assert.True(on.TryGetComponent<Probe>(out var found) && found == p1);
    }

    [Fact]
    public void Sibling_order_and_reparenting()
    {
        var parent = new Element("p");
        var a = new Element("a", parent);
        var b = new Element("b", parent);
        var c = new Element("c", parent);
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], parent.Children.Select(e => e.Name));
        // An index past the end is clamped: with three children, 5 becomes 2.
        a.SetSiblingIndex(5);
        Assert.Equal(2, a.SiblingIndex);

        var other = new Element("other");
        b.SetParent(other);
        Assert.Same(other, b.Parent);
        Assert.Equal(2, parent.ChildCount);
        // c is a child of parent, so this move would make a cycle; it throws instead.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(c));

        // A null parent turns the element into a root of the active scene.
        b.SetParent(null);
        Assert.Contains(b, _host.Scenes.ActiveScene.RootElements);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables()
    {
        var off = new Element("off");
        off.SetActive(false);
        var e = new Element("e");
        var p = e.AddComponent<Probe>();
        e.SetParent(off);
        Assert.False(e.ActiveInHierarchy);
        Assert.Equal("p.OnDisable", p.Journal[^1]);
    }

    [Fact]
    public void Instantiate_copies_the_subtree_and_redirects_inner_references()
    {
        var outside = new Element("outside");
        var template = new Element("Row");
        var label = new Element("Label", template);
        new Element("Hidden", template).SetActive(false);
        template.Rect.AnchoredPosition = new Vector2(5, 6);
        var row = template.AddComponent<Row>();
        row.Label = label;
        row.Self = row;
        row.Outside = outside;
        row.Parts.Add(label);
        row.Numbers.Add(1);
        row.Count = 3;
        // Switched off before cloning, to show that the copy keeps the inactive state rather than
        // waking.
        template.SetActive(false);

        var parent = new Element("list");
        // Cloning through a component copies its whole element and returns the matching component
        // of the copy.
        var copyRow = Element.Instantiate(row, parent);
        var copy = copyRow.Element;

        Assert.Equal("Row(Clone)", copy.Name);
        Assert.Same(parent, copy.Parent);
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        Assert.NotSame(row, copyRow);
        // References into the template now point to their counterparts in the copy, while the
        // outside one is kept. Value lists are duplicated, so changing the clone's numbers leaves
        // the template's alone.
        Assert.Same(copy.Find("Label"), copyRow.Label);
        Assert.Same(copyRow, copyRow.Self);
        Assert.Same(outside, copyRow.Outside);
        Assert.Same(copy.Find("Label"), copyRow.Parts.Single());
        Assert.NotSame(row.Numbers, copyRow.Numbers);
        Assert.Equal(3, copyRow.Count);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.Equal(new Vector2(5, 6), copy.Rect.AnchoredPosition);
        Assert.Same(label, row.Label);
    }

    [Fact]
    public void Instantiated_components_awake_only_after_the_copy_is_complete()
    {
        var template = new Element("t");
        template.SetActive(false);
        new Element("child", template);
        template.AddComponent<Probe>();
        var probe = Element.Instantiate(template).GetComponent<Probe>()!;
        Assert.Empty(probe.Journal);
        var active = Element.Instantiate(new Element("t2"));
        var p2 = active.AddComponent<Probe>();
        var copy = Element.Instantiate(active);
        var p3 = copy.GetComponent<Probe>()!;
        Assert.NotSame(p2, p3);
        // The clone's journal starts with the two entries copied from p2, so skipping those leaves
        // its own hooks. Had it awoken before its fields were copied, its entries would not follow
        // the copied ones.
        Assert.Equal(["p.Awake", "p.OnEnable"], p3.Journal.Skip(p2.Journal.Count));
    }

    [Fact]
    public void DestroyChildren_removes_them_at_end_of_frame_and_destroy_immediate_at_once()
    {
        var parent = new Element("p");
        new Element("a", parent);
        new Element("b", parent);
        parent.DestroyChildren();
        // Destruction waits for the end of the frame, so both children still count until the step.
        Assert.Equal(2, parent.ChildCount);
        _host.Step();
        Assert.Equal(0, parent.ChildCount);

        var c = new Element("c", parent);
        Element.DestroyImmediate(c);
        Assert.Equal(0, parent.ChildCount);
        Assert.True(c.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => c.AddComponent<Probe>());
    }

    [Fact]
    public void Tags_find_active_elements()
    {
        var a = new Element("a") { Tag = "OnePageCategory" };
        var b = new Element("b") { Tag = "OnePageCategory" };
        b.SetActive(false);
        Assert.Same(a, Element.FindWithTag("OnePageCategory"));
        Assert.Equal([a], Element.FindAllWithTag("OnePageCategory"));
        Assert.True(a.CompareTag("OnePageCategory"));
    }

    [Fact]
    public void Destroy_after_a_delay_uses_game_time()
    {
        _host.FixedStep = TimeSpan.FromMilliseconds(100);
        var e = new Element("e");
        Element.Destroy(e, 0.5f);
        // Four frames of 100 ms reach 0.4 s, short of the 0.5 s delay; the fifth reaches it.
        _host.RunFrames(4);
        Assert.False(e.IsDestroyed);
        _host.Step();
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void Deferred_activation_lets_code_configure_components_before_awake()
    {
        Probe p;
        // Without this scope AddComponent would run Awake at once and log it under the default Id.
        // Here the hooks wait until the scope is disposed.
        using (_host.DeferActivation())
        {
            var e = new Element("e");
            p = e.AddComponent<Probe>();
            p.Id = "configured";
            Assert.Empty(p.Journal);
        }
        Assert.Equal(["configured.Awake", "configured.OnEnable"], p.Journal);
    }
}
