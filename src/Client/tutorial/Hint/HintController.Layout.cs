using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Hint;

public partial class HintController
{
    /// <summary>Above the lobby's screens and the table, below the loading overlay.</summary>
    public const int MainCanvasOrder = 12;

    /// <summary>Above the tutorial's layer, below the pop-ups.</summary>
    public const int AdditionalCanvasOrder = 16;

    /// <summary>
    /// The hints' rectangles are laid out on a frame larger than the screen's 1920x1080 units (phones are wider
    /// and taller in reference units); the frame is scaled down to fill the canvas's height, centred.
    /// </summary>
    public const float FrameScale = 0.62f;

    /// <summary>Builds the controller, unbound, with its two canvases and the box template.</summary>
    public static HintController Create(Element parent)
    {
        var controller = new Element("HintController", parent).AddComponent<HintController>();
        controller.MainCanvas = Frame(UiKit.Canvas("HintMainCanvas", MainCanvasOrder));
        controller.AdditionalCanvas = Frame(UiKit.Canvas("HintAdditionalCanvas", AdditionalCanvasOrder));
        controller.HintTemplate = HintBox.CreateTemplate(controller.Element);
        return controller;
    }

    private static RectTransform Frame(Canvas canvas)
    {
        var frame = UiKit.Box("Hints", canvas.Element, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080) / FrameScale);
        frame.Rect.LocalScale = new Vector3(FrameScale, FrameScale, 1);
        return frame.Rect;
    }
}
