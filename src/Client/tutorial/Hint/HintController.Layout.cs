using Engine;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Hint;

public partial class HintController
{
    /// <summary>Above the lobby's screens and the table, below the loading overlay.</summary>
    public const int MainCanvasOrder = 12;

    /// <summary>Above the tutorial's layer, below the pop-ups.</summary>
    public const int AdditionalCanvasOrder = 16;

    /// <summary>Builds the controller, unbound, with its two canvases and the box template.</summary>
    public static HintController Create(Element parent)
    {
        var controller = new Element("HintController", parent).AddComponent<HintController>();
        controller.MainCanvas = UiKit.Stretch("Hints", UiKit.Canvas("HintMainCanvas", MainCanvasOrder).Element).Rect;
        controller.AdditionalCanvas = UiKit.Stretch("Hints", UiKit.Canvas("HintAdditionalCanvas", AdditionalCanvasOrder).Element).Rect;
        controller.HintTemplate = HintBox.CreateTemplate(controller.Element);
        return controller;
    }
}
