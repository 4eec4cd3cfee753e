using System.Numerics;
using Engine;

namespace TexasHoldem.UI.Widgets;

/// <summary>Shrinks its listed elements to 0.85 on very wide screens (width / height of 1.87 or more), once when created.</summary>
public class UIScaleManager : Component
{
    public const float WideAspect = 1.87f;
    public const float WideScale = 0.85f;

    public List<Element> objectsToScale = new();

    protected override void Awake()
    {
        float aspect = (float)Host.Screen.Width / Host.Screen.Height;
        var scale = aspect >= WideAspect ? new Vector3(WideScale) : Vector3.One;
        foreach (var element in objectsToScale)
        {
            element.Rect.LocalScale = scale;
        }
    }
}
