/*
 * Defines what layout components offer and do during a layout pass, and settles on one size per
 * element when several components offer one. LayoutSystem calls the input methods of
 * ILayoutElement from the deepest element up, then the set methods of ILayoutController from the
 * top down, with the horizontal passes before the vertical ones. LayoutUtility reads the offered
 * sizes through one lookup, Get, which walks the element's components and lets priority decide.
 */
namespace Engine.UI;

/// <summary>Sizes an element offers to a layout group; negative values mean "not set".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    /// <summary>
    /// Runs after the horizontal set pass, so a height may depend on the width just given.
    /// </summary>
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Higher priority wins when several components of an element offer a value.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets sizes and positions: its children's (groups) or its own (fitters).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
    public static RectOffset All(int v) => new(v, v, v, v);
}

/// <summary>Reads the layout sizes of an element from its layout components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);

    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, 0, 0, 0);
    /// <summary>
    /// Never below the minimum: min 80 with preferred 50 gives 80. The two are looked up
    /// separately, so they may come from different components.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(Get(rt, 0, 0, 0), Get(rt, 1, 0, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, 2, 0, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, 0, 1, 0);
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(Get(rt, 0, 1, 0), Get(rt, 1, 1, 0));
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, 2, 1, 0);

    /// <summary>
    /// One enabled, undestroyed component with IgnoreLayout set is enough; a disabled one does not
    /// count.
    /// </summary>
    internal static bool Ignores(Element e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is var c && c is ILayoutIgnorer { IgnoreLayout: true } && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }

    // kind 0 = min, 1 = preferred, 2 = flexible
    private static float Get(RectTransform rt, int kind, int axis, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        var comps = rt.Element.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement le || !c.Enabled || c.IsDestroyed) continue;
            if (c is ILayoutIgnorer { IgnoreLayout: true }) continue;
            float v = (kind, axis) switch
            {
                (0, 0) => le.MinWidth,
                (1, 0) => le.PreferredWidth,
                (2, 0) => le.FlexibleWidth,
                (0, _) => le.MinHeight,
                (1, _) => le.PreferredHeight,
                _ => le.FlexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority component that leaves
            // this size unset does not hide a lower one. With priority 1 offering -1 and priority
            // 0 offering 30 the result is 30; if priority 1 offers 20 instead, the result is 20.
            // At equal priority the larger value wins.
            if (v < 0) continue;
            int p = le.LayoutPriority;
            if (p > bestPriority)
            {
                bestPriority = p;
                best = v;
            }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }
}
