/*
 * Holds the named, read-only colours of the lobby's look, each parsed once from its hex text when
 * the class is first used, so code that draws the lobby can share one value per role.
 */
using Engine;

namespace TexasHoldem.Art;

/// <summary>The lobby's colours: dark felt green, gold and cream type.</summary>
public static class LobbyPalette
{
    public static readonly Color FeltDeep = Color.FromHex("#06281C");
    public static readonly Color Felt = Color.FromHex("#0B3D2A");
    public static readonly Color FeltLight = Color.FromHex("#15603F");
    /// <summary>
    /// Written with eight hex digits where the other entries have six.
    /// </summary>
    public static readonly Color Panel = Color.FromHex("#0A2219E6");
    public static readonly Color PanelEdge = Color.FromHex("#2E6B4C");
    public static readonly Color Gold = Color.FromHex("#D4AF37");
    public static readonly Color GoldLight = Color.FromHex("#F6DC85");
    public static readonly Color GoldDark = Color.FromHex("#8C6A14");
    public static readonly Color Cream = Color.FromHex("#F5EBD0");
    public static readonly Color Muted = Color.FromHex("#A9C2B3");
    public static readonly Color Alert = Color.FromHex("#D8382E");
    public static readonly Color Ink = Color.FromHex("#1B1410");
}
