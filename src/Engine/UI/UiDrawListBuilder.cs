/*
 * Turns the active canvases into one flat list of draw commands, plus a parallel list of quads
 * that can catch the pointer. Run rebuilds both and then hands the commands to the renderer, if
 * one is set. Build collects and sorts the canvases that have their own drawing slot, then walks
 * each tree recursively, carrying group state and clipping down by value. Both lists are cleared
 * and refilled in place, so a holder of either sees the next build's contents. Hit tests work in
 * world space with y up, while scissors use screen pixels with y down.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Builds the frame's <see cref="DrawList"/> from every canvas in sort order (sorting layer, sorting order, then the
/// order canvases were enabled), parents before children, siblings in order. Masks become scissor pushes.
/// The same walk records the pointer targets in draw order for the event system.
/// </summary>
public sealed class UiDrawListBuilder : IFrameSystem
{
    private readonly UiSystem _ui;
    private readonly List<Canvas> _sortRoots = new(8);
    private readonly List<RaycastTarget> _targets = new(256);
    /// <summary>
    /// Kept as one delegate so that sorting does not allocate a new one for each build.
    /// </summary>
    private readonly Comparison<Canvas> _compare;

    internal UiDrawListBuilder(UiSystem ui)
    {
        _ui = ui;
        _compare = CompareCanvases;
    }

    public FramePhase Phase => FramePhase.Draw;

    public DrawList DrawList { get; } = new();

    /// <summary>Set by the back end to draw the list right after it is built (otherwise it reads <see cref="DrawList"/> itself).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Graphics that catch the pointer, bottom first, as of the last build.</summary>
    internal List<RaycastTarget> Targets => _targets;

    internal int BuildCount { get; private set; }

    /// <summary>
    /// Builds before rendering, so the renderer gets this frame's commands. Without a renderer the
    /// list simply stays in DrawList for its reader.
    /// </summary>
    public void Run(GameHost host)
    {
        Build();
        Renderer?.Render(DrawList);
    }

    /// <summary>Rebuilds the draw list and pointer targets now.</summary>
    public void Build()
    {
        var host = _ui.Host;
        var list = DrawList;
        list.Clear();
        _targets.Clear();
        list.ScreenWidth = host.Screen.Width;
        list.ScreenHeight = host.Screen.Height;
        list.FrameNumber = host.Time.FrameCount;

        _sortRoots.Clear();
        foreach (var c in _ui.CanvasList)
        {
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            if (c.IsSortRoot) _sortRoots.Add(c);
        }
        if (_sortRoots.Count > 1) _sortRoots.Sort(_compare);

        float screenH = host.Screen.Height;
        foreach (var canvas in _sortRoots)
        {
            // Must come before the walk, which reads the world matrices of the elements below.
            if (canvas.IsRootCanvas) canvas.DriveRootTransform();
            var root = canvas.Element;
            // A nested sort root still inherits group state from above it, but not clipping.
            var (alpha, interactable, blocks) = CanvasGroup.Inherited(root.Parent);
            // Starting from the parent matters above: Visit applies the canvas element's own
            // CanvasGroup, which would otherwise count twice.
            bool raycasts = CanRaycast(canvas);
            var walk = new Walk
            {
                Alpha = alpha, Interactable = interactable, Blocks = blocks, CanvasRaycasts = raycasts, HasClip = false,
                ScreenHeight = screenH, Root = canvas,
            };
            Visit(root, walk);
        }
        BuildCount++;
    }

    /// <summary>
    /// Among raycasters that are not destroyed, one enabled is enough. If there are none, a root
    /// canvas still catches the pointer but a nested one does not.
    /// </summary>
    private static bool CanRaycast(Canvas canvas)
    {
        bool any = false, enabled = false;
        var comps = canvas.Element.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not GraphicRaycaster gr || gr.IsDestroyed) continue;
            any = true;
            enabled |= gr.Enabled;
        }
        return any ? enabled : canvas.IsRootCanvas;
    }

    /// <summary>
    /// List.Sort is not stable, so ties must be settled here, in the end by EnableSerial. A nested
    /// canvas that does not override sorting counts as order 0, whatever its SortingOrder says.
    /// </summary>
    private int CompareCanvases(Canvas a, Canvas b)
    {
        int la = SortingLayers.IndexOf(a.SortingLayerName), lb = SortingLayers.IndexOf(b.SortingLayerName);
        if (la != lb) return la.CompareTo(lb);
        int oa = a.IsRootCanvas || a.OverrideSorting ? a.SortingOrder : 0;
        int ob = b.IsRootCanvas || b.OverrideSorting ? b.SortingOrder : 0;
        if (oa != ob) return oa.CompareTo(ob);
        // Nested sort roots draw after their root when orders tie.
        if (a.Element.IsChildOf(b.Element)) return 1;
        if (b.Element.IsChildOf(a.Element)) return -1;
        return a.EnableSerial.CompareTo(b.EnableSerial);
    }

    /// <summary>
    /// Passed to Visit by value: changes an element makes reach its descendants but not its
    /// siblings, so nothing has to be restored after the recursion.
    /// </summary>
    private struct Walk
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool CanvasRaycasts;
        public bool HasClip;
        public Rect Clip;      // screen pixels, y down
        public Rect WorldClip; // world (y up), for hit tests
        public float ScreenHeight;
        public Canvas Root;
    }

    private void Visit(Element e, Walk w)
    {
        if (!e.ActiveInHierarchy) return;
        Graphic? g0 = null;
        Mask? mask = null;
        bool rectMask = false;
        var comps = e.Components;
        // Components are scanned fully before anything is drawn, so a CanvasGroup or Mask listed
        // after a Graphic still affects it. Disabled components are skipped, so a disabled nested
        // canvas does not cut its subtree out of this walk.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || !comp.Enabled) continue;
            switch (comp)
            {
                case Canvas c when !ReferenceEquals(c, w.Root) && c.OverrideSorting:
                    return; // drawn in its own slot
                case CanvasGroup cg:
                    if (cg.IgnoreParentGroups)
                    {
                        w.Alpha = cg.Alpha;
                        w.Interactable = cg.Interactable;
                        w.Blocks = cg.BlocksRaycasts;
                    }
                    else
                    {
                        // Alpha multiplies down the tree: 0.5 above and 0.8 here give 0.4, whereas
                        // ignoring parent groups gives 0.8.
                        w.Alpha *= cg.Alpha;
                        w.Interactable &= cg.Interactable;
                        w.Blocks &= cg.BlocksRaycasts;
                    }
                    break;
                case Graphic g:
                    g0 ??= g;
                    break;
                case Mask m:
                    mask = m;
                    break;
                case RectMask2D:
                    rectMask = true;
                    break;
            }
        }

        var m2 = e.Rect.LocalToWorldMatrix;
        // Graphics of the element (normally one), then the mask scissor, then the children.
        if (g0 != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                // A hidden mask graphic is not drawn but still catches the pointer. This covers
                // the first enabled graphic; further ones on the element are drawn.
                if (mask != null && !mask.ShowMaskGraphic && ReferenceEquals(g, g0)) { AddTarget(g, m2, w); continue; }
                var ctx = new UiDrawContext
                {
                    List = DrawList, LocalToWorld = m2, ScreenHeight = w.ScreenHeight, Alpha = w.Alpha,
                    HasClip = w.HasClip, Clip = w.Clip, Source = g, Material = g.Material, Ui = _ui, StateTint = g.StateTint,
                };
                // A graphic that throws is logged and the walk goes on, so one failure does not
                // lose the rest of the frame; its pointer target is still added.
                try
                {
                    g.Populate(ref ctx);
                }
                catch (Exception ex)
                {
                    _ui.Host.Log.Error($"Drawing {g.GetType().Name} on '{e.Name}' failed", ex);
                }
                AddTarget(g, m2, w);
            }
        }

        bool pushed = false;
        if (mask != null || rectMask)
        {
            var r = e.Rect.Rect;
            // All four corners are needed because the element may be rotated. The clip is their
            // axis-aligned box: a 100 by 100 mask turned 45 degrees clips to a box about 141 wide,
            // not to the diamond.
            var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m2);
            var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m2);
            var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m2);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m2);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            var world = Rect.MinMax(min.X, min.Y, max.X, max.Y);
            // Flipping y swaps the edges: with a screen height of 1080, world y 100 to 300 becomes
            // screen y 780 to 980.
            var screen = Rect.MinMax(min.X, w.ScreenHeight - max.Y, max.X, w.ScreenHeight - min.Y);
            if (w.HasClip)
            {
                // A nested mask can only narrow the clip it inherits. Both spaces are cut alike so
                // that hit tests agree with what is visible.
                world = world.Intersect(w.WorldClip);
                screen = screen.Intersect(w.Clip);
            }
            w.HasClip = true;
            w.Clip = screen;
            w.WorldClip = world;
            DrawList.PushScissor(screen);
            pushed = true;
        }

        // Taken after the push, so an unchanged count means the push is still the last entry.
        // Nested masks with nothing to draw remove their own push first, which lets the outer one
        // collapse too.
        int before = DrawList.Count;
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], w);

        if (pushed)
        {
            // An empty scissor pair says nothing; drop it.
            if (DrawList.Count == before) DrawList.RemoveLast();
            else DrawList.PopScissor();
        }
    }

    private void AddTarget(Graphic g, Matrix3x2 m, in Walk w)
    {
        // Alpha is not checked, so a fully faded graphic still blocks the pointer. A
        // non-interactable one is recorded as well, with its flag.
        if (!g.RaycastTarget || !w.Blocks || !w.CanvasRaycasts) return;
        var r = g.Rect.Rect;
        _targets.Add(new RaycastTarget
        {
            Graphic = g,
            P0 = Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
            P1 = Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            P2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            P3 = Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
            HasClip = w.HasClip,
            Clip = w.WorldClip,
            Interactable = w.Interactable,
            Matrix = m,
        });
    }
}

/// <summary>A graphic that can catch the pointer: its world quad and the clip it was drawn under.</summary>
internal struct RaycastTarget
{
    public Graphic Graphic;
    /// <summary>
    /// Corners in order around the rectangle, as the edge test in Contains requires.
    /// </summary>
    public Vector2 P0, P1, P2, P3;
    public bool HasClip;
    /// <summary>
    /// World space; meaningful only when HasClip is set.
    /// </summary>
    public Rect Clip;
    public bool Interactable;
    public Matrix3x2 Matrix;

    /// <summary>
    /// Takes a world point. The clip and quad tests include their borders and run before the matrix
    /// inversion and the graphic's own HitTest, which expects local coordinates.
    /// </summary>
    public readonly bool Contains(Vector2 p)
    {
        if (HasClip && !(p.X >= Clip.X && p.X <= Clip.XMax && p.Y >= Clip.Y && p.Y <= Clip.YMax)) return false;
        // Inside a convex quad: same side of every edge.
        float s0 = Cross(P0, P1, p), s1 = Cross(P1, P2, p), s2 = Cross(P2, P3, p), s3 = Cross(P3, P0, p);
        // Both signs are accepted because mirrored scale reverses the winding. For corners (0,0),
        // (0,10), (10,10), (10,0), the point (5,5) gives -50 four times; (15,5) gives -150 and
        // +50, so it is outside.
        bool inside = (s0 >= 0 && s1 >= 0 && s2 >= 0 && s3 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0 && s3 <= 0);
        if (!inside) return false;
        // With zero scale the corners coincide, the cross products are 0 and any point passes the
        // sign test; the failed inversion is what rejects it.
        if (!Matrix3x2.Invert(Matrix, out var inv)) return false;
        return Graphic.HitTest(Vector2.Transform(p, inv));
    }

    /// <summary>
    /// Positive when p lies left of the line from a to b with y up, zero when on it.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
