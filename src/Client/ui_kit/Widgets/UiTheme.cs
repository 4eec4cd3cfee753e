/*
 * Holds the colours and type sizes that the kit's builders and generated sprites read. Colours are
 * parsed from hex once, when the type is initialised, and sizes are compile-time constants. UiArt
 * paints some of these colours into stored sprites, so one edit here can alter both tinted widgets
 * and drawn art.
 */
using Engine;

namespace TexasHoldem.UI.Widgets;

/// <summary>The shell's palette and type sizes: dark felt green, gold accents, light text on dark panels.</summary>
public static class UiTheme
{
    public static readonly Color FeltDeep = Color.FromHex("#06281B");
    public static readonly Color FeltDark = Color.FromHex("#0B3D2A");
    public static readonly Color Felt = Color.FromHex("#13573C");
    public static readonly Color FeltLight = Color.FromHex("#1E7A53");
    public static readonly Color Gold = Color.FromHex("#E3B34B");
    public static readonly Color GoldLight = Color.FromHex("#F9D98A");
    public static readonly Color GoldDark = Color.FromHex("#9C7424");
    public static readonly Color Panel = Color.FromHex("#0E2F22");
    public static readonly Color PanelBorder = Color.FromHex("#C9A04A");
    public static readonly Color Text = Color.FromHex("#F4EFE2");
    public static readonly Color TextMuted = Color.FromHex("#B9C7BE");
    /// <summary>
    /// Caption colour of primary buttons, whose gold face needs dark text; the other button styles
    /// use Text.
    /// </summary>
    public static readonly Color TextOnGold = Color.FromHex("#2A1D05");
    public static readonly Color Danger = Color.FromHex("#B8402F");
    public static readonly Color Blocker = Color.FromHex("#000000");
    public static readonly Color Badge = Color.FromHex("#D9302C");

    /// <summary>
    /// Constants are copied into the calling code when it is compiled, so other assemblies must be
    /// rebuilt after a change.
    /// </summary>
    public const float TitleSize = 54f;
    public const float HeadingSize = 40f;
    public const float BodySize = 34f;
    public const float ButtonSize = 36f;
    public const float SmallSize = 26f;

    /// <summary>Corner radius of panels and buttons, in canvas units.</summary>
    public const float Radius = 28f;
}
