/*
 * Holds two components that adjust layout for a single element: one offers fixed sizes or opts out
 * of layout, the other resizes its element to what its content asks for. The fitter registers with
 * the UI system's layout while enabled and does its work in the two SetLayout methods, one per
 * axis.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes an element offers to its layout group (-1 = not set), or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    /// <summary>
    /// Labels and layout groups report 0, so the default ranks this component above them.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    /// <summary>
    /// The sizes are plain settings, so there is nothing to compute.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own element to its content's minimum or preferred size, per axis.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    protected override void OnEnable() => UiSystem.For(Host).Layout.Register(this);
    protected override void OnDisable() => UiSystem.For(Host).Layout.Unregister(this);

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    /// <summary>
    /// Unconstrained leaves the axis as it is. Otherwise the size comes from LayoutUtility.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis);
        var a = axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical;
        // Skips the write when the size already matches within 0.0001, so float noise does not
        // cause another resize.
        if (MathF.Abs((axis == 0 ? Rect.Size.X : Rect.Size.Y) - size) > 0.0001f) Rect.SetSizeWithCurrentAnchors(a, size);
    }
}
