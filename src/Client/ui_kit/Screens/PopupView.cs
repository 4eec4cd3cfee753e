using Engine;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>
/// A plain prompt view that a feature creates from its own template under UIManager.popupHolder, slides in and
/// wires itself. It never enters the screen stack.
/// </summary>
public class PopupView : Component
{
    public Label? header;
    public RectTransform? holder;
    public Button? positive;
    public Button? negative;
}
