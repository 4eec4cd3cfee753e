using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A UI root. A root canvas scales its element from the reference resolution to the screen (matching width,
/// height or a log blend of both) and drives its rectangle to cover the screen, so world units are screen pixels
/// with y up. A nested canvas with <see cref="OverrideSorting"/> draws in its own sort slot above or below others.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private bool _overrideSorting;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 matches the width, 1 the height; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; OrderChanged(); }
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { _overrideSorting = value; OrderChanged(); }
    }

    /// <summary>Name of a sorting layer (see <see cref="SortingLayers"/>); layers sort before orders.</summary>
    public string SortingLayerName { get; set; } = SortingLayers.Default;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize => new(Host.Screen.Width, Host.Screen.Height);

    /// <summary>The safe-area rectangle in pixels (bottom-left origin); the whole screen on a desktop.</summary>
    public Rect SafeArea => Host.Screen.SafeArea;

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
            {
                var root = RootCanvas;
                return root == this || root is null ? 1f : root.ScaleFactor;
            }
            var s = ScreenSize;
            if (s.X <= 0 || s.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            float lw = MathF.Log2(s.X / ReferenceResolution.X);
            float lh = MathF.Log2(s.Y / ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The top-most canvas of this one's hierarchy.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>Draws in its own sort slot (a root, or a nested canvas with override sorting).</summary>
    internal bool IsSortRoot => OverrideSorting || IsRootCanvas;

    internal int EnableSerial;
    private static int s_serial;

    internal Canvas? FindParentCanvas()
    {
        for (var e = Element.Parent; e != null; e = e.Parent)
        {
            var comps = e.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.Enabled && !c.IsDestroyed) return c;
        }
        return null;
    }

    protected override void Awake() => DriveRootTransform();

    protected override void OnEnable()
    {
        EnableSerial = ++s_serial;
        UiSystem.For(Host).Register(this);
        DriveRootTransform();
    }

    protected override void OnDisable() => UiSystem.For(Host).Unregister(this);

    private void OrderChanged()
    {
        if (IsActiveAndEnabled) UiSystem.For(Host).Register(this);
    }

    /// <summary>Puts a root canvas's rectangle over the whole screen at the current scale.</summary>
    internal void DriveRootTransform()
    {
        if (!IsRootCanvas) return;
        var rt = Rect;
        float k = ScaleFactor;
        var size = ScreenSize / k;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size;
        rt.LocalRotation = 0;
        rt.LocalScale = new Vector3(k, k, 1);
    }
}

/// <summary>Sorting layers by name, in drawing order ("Default" first unless defined otherwise).</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    private static string[] s_layers = [Default];

    /// <summary>Defines the layer order, bottom first.</summary>
    public static void Define(params string[] layers)
    {
        if (layers.Length == 0) throw new ArgumentException("at least one layer", nameof(layers));
        s_layers = layers.ToArray();
    }

    public static IReadOnlyList<string> Layers => s_layers;

    /// <summary>Index of the layer; unknown names sort with the default layer.</summary>
    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(s_layers, name);
        if (i >= 0) return i;
        int d = Array.IndexOf(s_layers, Default);
        return d >= 0 ? d : 0;
    }
}

/// <summary>
/// Lets a canvas receive pointer events. A root canvas without any raycaster receives them anyway; a nested
/// override-sorting canvas receives them only with an enabled raycaster (its graphics are skipped otherwise).
/// </summary>
public sealed class GraphicRaycaster : Component
{
    /// <summary>Ignore graphics facing away (kept for completeness; UI here is never flipped in 3D).</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;
}
