using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// A dimmed window with one framed "screen" in the middle: title, placement, the big countdown and a progress bar.
public partial class RewardedVideoOverlay
{
    private static readonly Vector2 PanelSize = new(1100, 640);
    private const float BarWidth = 860;

    public static RewardedVideoOverlay Create(Element parent, string placementName)
    {
        var root = UiKit.Stretch("RewardedVideoOverlay", parent);
        // As a pointer target the dimming layer catches presses beside the panel, so they do not
        // reach the screen underneath.
        UiKit.Image(root, UiArt.White, Color.FromHex("#000000D8"), raycast: true);
        var overlay = root.AddComponent<RewardedVideoOverlay>();

        var panel = UiKit.Panel("Screen", root, PanelSize).Element;
        UiKit.Label("Title", panel, TXT_TITLE, UiTheme.TitleSize, UiTheme.GoldLight, size: new Vector2(900, 80),
            position: new Vector2(0, 240), bold: true);
        overlay.placementText = UiKit.Label("Placement", panel, placementName, UiTheme.SmallSize, UiTheme.TextMuted,
            size: new Vector2(900, 40), position: new Vector2(0, 180));
        // The name comes from the caller, so markup in it is shown as plain characters.
        overlay.placementText.RichText = false;
        UiKit.Label("Explanation", panel, TXT_EXPLANATION, UiTheme.BodySize, UiTheme.Text, size: new Vector2(960, 110),
            position: new Vector2(0, 95));

        var dial = UiKit.Box("Dial", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(190, 190));
        UiKit.Image(dial, UiArt.Circle, UiTheme.GoldDark);
        var inner = UiKit.Box("Inner", dial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        UiKit.Image(inner, UiArt.Circle, UiTheme.FeltDeep);
        // Far wider than the 190 dial because Update later writes TXT_DONE into this same label;
        // Refresh replaces the "5" as soon as Play runs.
        overlay.countdownText = UiKit.Label("Countdown", panel, "5", 96, UiTheme.GoldLight, size: new Vector2(900, 150),
            position: new Vector2(0, -60), bold: true);

        var bar = UiKit.Box("Progress", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -220), new Vector2(BarWidth, 30));
        UiKit.Image(bar, UiArt.ButtonDark, Color.White, sliced: true);
        var fill = UiKit.Stretch("Fill", bar);
        fill.Rect.OffsetMin = new Vector2(4, 4);
        fill.Rect.OffsetMax = new Vector2(-4, -4);
        overlay.progressFill = UiKit.Image(fill, UiArt.PanelFlat, UiTheme.Gold);
        // Refresh sets only FillAmount, which needs the filled type to cut the image: 2 of 5
        // seconds watched gives 0.4, gold from the left.
        overlay.progressFill.Type = ImageType.Filled;
        overlay.progressFill.FillMethod = FillMethod.Horizontal;
        overlay.progressFill.FillOrigin = FillOrigin.Left;
        overlay.progressFill.FillAmount = 0;

        // The button does nothing until Play adds Close as its listener.
        overlay.closeButton = UiKit.CloseButton("Close", panel, new Vector2(1, 1), new Vector2(-20, -20), 72);
        return overlay;
    }
}
