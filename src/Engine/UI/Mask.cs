namespace Engine.UI;

/// <summary>
/// Clips the children to this element's rectangle (drawn as a scissor of its screen bounds). The element's own
/// graphic is drawn unless <see cref="ShowMaskGraphic"/> is off; the pointer only reaches children inside.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Clips the children to this element's rectangle; nested masks intersect.</summary>
public sealed class RectMask2D : Component
{
}
