using System.Numerics;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// A vertical list that looks slanted: each row's visual (its first child) is shifted sideways in proportion to the
/// row's vertical distance from the viewport. Rows are shifted while the list moves, once after the row count
/// changes and every <see cref="timeBetweenUpdatesInSeconds"/> otherwise; nothing happens while the list is hidden.
/// </summary>
public class SkewedScrollRectV2 : ScrollRect
{
    public float skewOffsetMultiplier = -0.8f;

    public float timeBetweenUpdatesInSeconds = 60f;

    public float SideOffset;

    private Vector3 _nonNormalizedDistanceFromParent;

    public float timeToUpdate;

    public int contentChildCount;

    private CanvasGroup? _canvasGroup;

    public Action<PointerEventData>? OnListBeginDrag;

    public Action<PointerEventData>? OnListEndDrag;

    public override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        OnListBeginDrag?.Invoke(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        OnListEndDrag?.Invoke(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        base.OnDrag(e);
    }

    protected override void Awake()
    {
        SideOffset = SkewMath.SideOffset(Host.Screen);
    }

    protected override void Start()
    {
        if (Viewport == null && Element.ChildCount > 0)
        {
            Viewport = Element.GetChild(0).Rect;
        }

        if (Content == null && Viewport != null && Viewport.Element.ChildCount > 0)
        {
            Content = Viewport.Element.GetChild(0).Rect;
        }

        _canvasGroup = GetComponentInParent<CanvasGroup>(true);
    }

    protected override void Update()
    {
        if (Content == null || !Element.ActiveInHierarchy || (_canvasGroup != null && _canvasGroup.Alpha == 0f))
        {
            return;
        }

        var v = Velocity;
        float vertical = v == Vector2.Zero ? 0f : Vector2.Normalize(v).Y;
        if (MathF.Abs(vertical) >= 0.01f)
        {
            RefreshOffset();
        }
        else if (Content.Element.ChildCount != contentChildCount)
        {
            contentChildCount = Content.Element.ChildCount;
            timeToUpdate = 0f;
        }
        else if (Host.Time.Time >= timeToUpdate)
        {
            RefreshOffset();
            timeToUpdate = Host.Time.Time + timeBetweenUpdatesInSeconds;
        }
    }

    /// <summary>Recomputes every row's sideways shift now.</summary>
    public void RefreshOffset()
    {
        if (Content == null)
        {
            return;
        }

        var viewport = Viewport ?? Rect;
        foreach (var row in Content.Element.Children)
        {
            _nonNormalizedDistanceFromParent = viewport.Position - row.Rect.Position;
            SkewMath.Shift(row, _nonNormalizedDistanceFromParent.Y * SideOffset * skewOffsetMultiplier);
        }
    }
}
