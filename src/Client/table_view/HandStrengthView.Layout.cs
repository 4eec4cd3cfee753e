/*
 * Builds the hand-strength view at the bottom left and hands its holder, fill, name and glow to
 * the private constructor. The view starts with no name, no glow and a fill of 0; the methods in
 * the other half of the class change those parts afterwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;
using static TexasHoldem.UI.TableLayoutKit;

namespace TexasHoldem.UI;

// The hand-strength view made in code: a panel with the rank's name over the strength bar.
public sealed partial class HandStrengthView
{
    private static readonly Vector2 PanelPosition = new(310, 60);
    private static readonly Vector2 PanelSize = new(340, 64);
    private const float PanelAlpha = 0.92f;
    private const float BarWidth = 300;
    private const float BarHeight = 14;
    /// <summary>
    /// The Y values count from the panel's centre. The bar covers -21 to -7 and the name -2 to 26,
    /// both inside the panel's half height of 32.
    /// </summary>
    private const float BarY = -14;
    private const float BackAlpha = 0.55f;
    private const float RankY = 12;
    private const float RankHeight = 28;
    private const float RankSize = 22;
    private const float GlowY = 14;
    private const float GlowHeight = 60;
    private const float GlowAlpha = 0.3f;
    private static readonly Color FillColor = Color.FromHex("#F2C94C");

    /// <summary>Builds the view under <paramref name="root"/>, anchored at its bottom-left corner, empty.</summary>
    public static HandStrengthView Create(Element root)
    {
        var holder = UiKit.Box("HandStrength", root, new Vector2(0, 0), PanelPosition, PanelSize);
        UiKit.Image(holder, UiArt.Panel, Color.White.WithAlpha(PanelAlpha), sliced: true);
        var glow = Picture("Glow", holder, "Table/Glow", new Vector2(0, GlowY), new Vector2(BarWidth, GlowHeight), TableArt.Gold);
        glow.Color = glow.Color.WithAlpha(GlowAlpha);
        // Stays off until Show receives a hand with a name.
        glow.Element.SetActive(false);
        var rank = Text("Rank", holder, string.Empty, RankSize, TableArt.GoldLight, new Vector2(0, RankY), new Vector2(BarWidth, RankHeight), bold: true);
        Picture("Back", holder, "Table/Pill", new Vector2(0, BarY), new Vector2(BarWidth, BarHeight), Color.Black.WithAlpha(BackAlpha));
        var fill = Picture("Fill", holder, "Table/Pill", new Vector2(0, BarY), new Vector2(BarWidth, BarHeight), FillColor);
        // Filled draws only part of the picture, from the left: a strength of 40 becomes a fill of
        // 0.4 and covers 120 of the 300 units of the back.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;
        return new HandStrengthView(holder, fill, rank, glow.Element);
    }
}
