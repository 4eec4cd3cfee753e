using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// A row of the challenges list. Its first child shifts sideways in proportion to the row's vertical distance
/// from the list viewport, which gives the list its skewed look.
/// </summary>
public class BaseChallengeItem : BaseEventTriggerView
{
    // The phone's world unit was a hundredth of a canvas unit; this keeps its -0.75 factor's look.
    private const float SkewPerCanvasUnit = -0.75f / 300f;

    public Vector3 _nonNormalizedDistanceFromParent;
    public Vector3 _normalizedDistanceFromParent;
    public RectTransform _rectTransform = null!;
    public event Action<int, ChallengeItemType>? OnItemClicked;
    public Element? cosmeticPointerPosition;
    public int Position;
    public float SideOffset;
    public SkewedScrollRect? ScrollRect;
    public bool IsDragging;
    public ChallengeItemType ChallengeItemType;
    public bool IsItemSelected;

    /// <summary>The row's height.</summary>
    public float GetElementWidth => Rect.SizeDelta.Y;

    protected override void Awake()
    {
        base.Awake();
        _rectTransform = Rect;
        var screen = Host.Screen;
        SideOffset = screen.Width > 0 ? screen.Height / (float)screen.Width * 30f * 2f : 0f;
    }

    protected override void Update()
    {
        var viewport = Element.Parent?.Parent;
        if (viewport == null || Element.ChildCount == 0)
        {
            return;
        }

        var d = viewport.Rect.Position - Rect.Position;
        _nonNormalizedDistanceFromParent = d;
        _normalizedDistanceFromParent = d;
        var first = Element.GetChild(0).Rect;
        // Canvas units, so the shift reads the same at every window size.
        var scale = Math.Abs(Rect.LossyScale.Y) > 1e-6f ? Rect.LossyScale.Y : 1f;
        first.AnchoredPosition = new Vector2(d.Y / scale * SideOffset * SkewPerCanvasUnit, first.AnchoredPosition.Y);
    }

    public virtual void StateNormal()
    {
    }

    public virtual void StateSelected()
    {
    }

    public virtual void AllowInput(bool allow)
    {
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
    }

    protected void RaiseItemClicked() => OnItemClicked?.Invoke(Position, ChallengeItemType);

    /// <summary>Removes every row-click listener (the screen rebuilds its rows on each fetch).</summary>
    public void ClearItemClicked() => OnItemClicked = null;
}
