using System.Numerics;
using Engine;

namespace TexasHoldem.UI.Widgets;

/// <summary>The slanted-list shift computed every frame by the row itself, against its parent's parent (the viewport).</summary>
public class SkewedItemScrolling : Component
{
    public float mult;

    public float SideOffset;

    private Vector3 _nonNormalizedDistanceFromParent;

    protected override void Awake()
    {
        SideOffset = SkewMath.SideOffset(Host.Screen);
    }

    protected override void Update()
    {
        if (Element.Parent?.Parent is not { } viewport)
        {
            return;
        }

        _nonNormalizedDistanceFromParent = viewport.Rect.Position - Rect.Position;
        SkewMath.Shift(Element, _nonNormalizedDistanceFromParent.Y * SideOffset * mult);
    }
}
