using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>A scroll view that reports the start and end of a drag; rows forward their own drags to it.</summary>
public class SkewedScrollRect : ScrollRect
{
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
}
