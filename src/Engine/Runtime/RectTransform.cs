using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle transform every element has, in canvas units with y up. The element's rectangle is anchored to
/// its parent's rectangle: anchors are fractions of the parent's rectangle, the pivot is a fraction of its own, and
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point. A root element's parent
/// rectangle is a zero-sized one at the world origin (a canvas drives its root to the screen).
/// </summary>
public sealed class RectTransform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _localZ;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    // Derived values, valid while _epoch equals the host's transform epoch.
    private long _epoch = -1;
    private Vector2 _size;
    private Vector2 _localPivotPosition;
    private Matrix3x2 _world;

    internal RectTransform(Element element) => Element = element;

    public Element Element { get; }

    /// <summary>Increments on every change of this transform's own values.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkDirty(); } }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkDirty(); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; MarkDirty(); } }
    }

    /// <summary>The pivot's position in the parent's space (z kept as given).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Ensure();
            return new Vector3(_localPivotPosition, _localZ);
        }
        set
        {
            var reference = AnchorReference();
            _localZ = value.Z;
            AnchoredPosition = new Vector2(value.X, value.Y) - reference;
            MarkDirty();
        }
    }

    /// <summary>The element's rectangle in its own space (relative to the pivot).</summary>
    public Rect Rect
    {
        get
        {
            Ensure();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            Ensure();
            return _size;
        }
    }

    public float Width
    {
        get => Size.X;
        set => SetSizeWithCurrentAnchors(Axis.Horizontal, value);
    }

    public float Height
    {
        get => Size.Y;
        set => SetSizeWithCurrentAnchors(Axis.Vertical, value);
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkDirty();
        }
    }

    public Matrix3x2 LocalToWorldMatrix
    {
        get
        {
            Ensure();
            return _world;
        }
    }

    public Matrix3x2 WorldToLocalMatrix => Matrix3x2.Invert(LocalToWorldMatrix, out var inv) ? inv : default;

    /// <summary>The pivot's world position.</summary>
    public Vector3 Position
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector3(m.M31, m.M32, _localZ);
        }
        set
        {
            var parent = Element.Parent;
            var local = parent is null ? new Vector2(value.X, value.Y) : parent.Rect.WorldToLocal(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            var m = LocalToWorldMatrix;
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    /// <summary>World scale (x, y), assuming no skew.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = LocalToWorldMatrix;
            var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            var sy = sx == 0 ? 0 : (m.M11 * m.M22 - m.M12 * m.M21) / sx;
            return new Vector2(sx, sy);
        }
    }

    /// <summary>A point in this element's space to world space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, LocalToWorldMatrix);

    public Vector2 WorldToLocal(Vector2 world) => Vector2.Transform(world, WorldToLocalMatrix);

    public Vector2 TransformPoint(Vector2 local) => LocalToWorld(local);

    public Vector2 InverseTransformPoint(Vector2 world) => WorldToLocal(world);

    /// <summary>An offset in this element's space to world space: scaled and rotated, not moved.</summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>A world offset (a distance and direction, not a point) to this element's space.</summary>
    public Vector2 InverseTransformVector(Vector2 world) => Vector2.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for 4 corners.", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector2[] corners) => GetWorldCorners(corners.AsSpan());

    public void GetWorldCorners(Vector3[] corners)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        for (var i = 0; i < 4; i++) corners[i] = new Vector3(c[i], 0f);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = new Vector2(r.XMin, r.YMin);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.YMin);
    }

    /// <summary>Axis-aligned bounds of the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Rect(min, max - min);
        }
    }

    /// <summary>Makes the size along <paramref name="axis"/> equal <paramref name="size"/> without touching the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors to one parent edge, <paramref name="inset"/> from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var min = _anchorMin;
        var max = _anchorMax;
        var sizeDelta = _sizeDelta;
        var pos = _anchoredPosition;
        Set(ref min, axis, anchor);
        Set(ref max, axis, anchor);
        Set(ref sizeDelta, axis, size);
        var pivot = Get(_pivot, axis);
        Set(ref pos, axis, end ? -inset - size * (1f - pivot) : inset + size * pivot);
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = sizeDelta;
        _anchoredPosition = pos;
        MarkDirty();
    }

    /// <summary>Stretches to the parent's rectangle (anchors 0..1, zero offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Copies the local values of another transform.</summary>
    public void CopyFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        _localZ = other._localZ;
        _localScale = other._localScale;
        _localRotation = other._localRotation;
        MarkDirty();
    }

    public override string ToString() => $"RectTransform of '{Element.Name}' {Rect}";

    internal void MarkDirty()
    {
        Version++;
        Element.Host.BumpTransforms();
    }

    internal void SetLocalFromWorldMatrix(Matrix3x2 world)
    {
        var parent = Element.Parent;
        var local = world;
        if (parent is not null && Matrix3x2.Invert(parent.Rect.LocalToWorldMatrix, out var inv)) local = world * inv;
        var sx = MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12);
        var sy = sx == 0 ? 0 : (local.M11 * local.M22 - local.M12 * local.M21) / sx;
        _localScale = new Vector3(sx, sy, _localScale.Z);
        _localRotation = MathF.Atan2(local.M12, local.M11) * (180f / MathF.PI);
        MarkDirty();
        LocalPosition = new Vector3(local.M31, local.M32, _localZ);
    }

    private Vector2 ParentSize() => Element.Parent?.Rect.Size ?? Vector2.Zero;

    private Vector2 AnchorReference()
    {
        var parent = Element.Parent;
        if (parent is null) return Vector2.Zero;
        var p = parent.Rect;
        var size = p.Size;
        var parentMin = -p._pivot * size;
        return parentMin + size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    private void Ensure()
    {
        var epoch = Element.Host.TransformEpoch;
        if (_epoch == epoch) return;
        var parent = Element.Parent?.Rect;
        Vector2 parentSize, parentMin;
        Matrix3x2 parentWorld;
        if (parent is not null)
        {
            parent.Ensure();
            parentSize = parent._size;
            parentMin = -parent._pivot * parentSize;
            parentWorld = parent._world;
        }
        else
        {
            parentSize = parentMin = Vector2.Zero;
            parentWorld = Matrix3x2.Identity;
        }

        _size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        _localPivotPosition = parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot) + _anchoredPosition;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
            * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(_localPivotPosition);
        _world = local * parentWorld;
        _epoch = epoch;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
