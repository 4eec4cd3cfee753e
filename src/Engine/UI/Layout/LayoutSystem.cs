namespace Engine.UI;

/// <summary>
/// Runs layout once per frame after the updates: sizes are gathered bottom-up and set top-down, widths first,
/// then heights (text height depends on width). Only elements with layout groups or fitters take part.
/// </summary>
public sealed class LayoutSystem : IFrameSystem
{
    private readonly UiSystem _ui;
    private readonly List<Component> _controllers = new(64);
    private readonly List<(Component c, int depth, int order)> _ordered = new(64);
    private long _orderedHierarchy = -1;
    private bool _orderDirty = true;
    private readonly Comparison<(Component c, int depth, int order)> _byDepth = static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order);

    internal LayoutSystem(UiSystem ui) => _ui = ui;

    public FramePhase Phase => FramePhase.Layout;

    public void Run(GameHost host) => Rebuild();

    internal void Register(Component c)
    {
        if (_controllers.Contains(c)) return;
        _controllers.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Component c)
    {
        if (_controllers.Remove(c)) _orderDirty = true;
    }

    /// <summary>Lays out every canvas now.</summary>
    public void Rebuild()
    {
        foreach (var canvas in _ui.CanvasList)
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas) canvas.DriveRootTransform();
        if (_controllers.Count == 0) return;
        if (_orderDirty || _orderedHierarchy != _ui.Host.HierarchyVersion)
        {
            _ordered.Clear();
            for (int i = 0; i < _controllers.Count; i++)
            {
                var c = _controllers[i];
                int depth = 0;
                for (var e = c.Element.Parent; e != null; e = e.Parent) depth++;
                // On one element a fitter sizes the element before its group arranges the children.
                _ordered.Add((c, depth, (c is LayoutGroup ? 1 << 20 : 0) + i));
            }
            _ordered.Sort(_byDepth);
            _orderDirty = false;
            _orderedHierarchy = _ui.Host.HierarchyVersion;
        }

        // Horizontal: inputs deepest first, then sizes from the top.
        for (int i = _ordered.Count - 1; i >= 0; i--) Input(_ordered[i].c, horizontal: true);
        for (int i = 0; i < _ordered.Count; i++) Set(_ordered[i].c, horizontal: true);
        for (int i = _ordered.Count - 1; i >= 0; i--) Input(_ordered[i].c, horizontal: false);
        for (int i = 0; i < _ordered.Count; i++) Set(_ordered[i].c, horizontal: false);
    }

    private void Input(Component c, bool horizontal)
    {
        if (c is not ILayoutElement le || !c.IsActiveAndEnabled) return;
        try
        {
            if (horizontal) le.CalculateLayoutInputHorizontal();
            else le.CalculateLayoutInputVertical();
        }
        catch (Exception e)
        {
            _ui.Host.Log.Error($"Layout of '{c.Element.Name}' failed", e);
        }
    }

    private void Set(Component c, bool horizontal)
    {
        if (c is not ILayoutController lc || !c.IsActiveAndEnabled) return;
        try
        {
            if (horizontal) lc.SetLayoutHorizontal();
            else lc.SetLayoutVertical();
        }
        catch (Exception e)
        {
            _ui.Host.Log.Error($"Layout of '{c.Element.Name}' failed", e);
        }
    }
}

/// <summary>Forces layout now instead of at the frame's layout phase.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildAll()
    {
        if (GameHost.Current is { } h) UiSystem.For(h).Layout.Rebuild();
    }

    /// <summary>Lays out everything (one pass covers every canvas; the element only picks the host).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => UiSystem.For(rect.Element.Host).Layout.Rebuild();

    public static void MarkLayoutForRebuild(RectTransform rect) { _ = rect; }
}
