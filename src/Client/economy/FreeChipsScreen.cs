using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The free-chips panel inside the shop. It has no screen of its own and follows the shop through the event bus.
/// </summary>
public partial class FreeChipsScreen : Component
{
    /// <summary>True while a mystery amount is on show and would be lost by leaving the shop.</summary>
    public bool MysteryOfferAvailble { get; set; }

    /// <summary>Builds the panel inside the shop's holder, which sets its size and place.</summary>
    public static FreeChipsScreen Create(Element holder)
    {
        var root = UiKit.Stretch("FreeChipsScreen", holder);
        return root.AddComponent<FreeChipsScreen>();
    }
}
