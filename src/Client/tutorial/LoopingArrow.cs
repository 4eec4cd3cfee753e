/*
 * Slides a repeating texture by moving the RawImage's UV rectangle a little each frame; without a
 * RawImage on the same element, Update does nothing.
 */
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue;

/// <summary>Scrolls a repeating arrow texture sideways without end.</summary>
public class LoopingArrow : Component
{
    public float arrowSpeed = 0.05f;

    private RawImage? _image;
    private Rect _uvRect;

    protected override void Start()
    {
        _image = GetComponent<RawImage>();
        if (_image != null)
        {
            _uvRect = _image.UvRect;
        }
    }

    protected override void Update()
    {
        if (_image == null)
        {
            return;
        }

        // Scaled by frame time: at 0.05 per second one texture width takes 20 seconds.
        _uvRect = new Rect(_uvRect.X - Time.DeltaTime * arrowSpeed, _uvRect.Y, _uvRect.Width, _uvRect.Height);
        _image.UvRect = _uvRect;
    }
}
