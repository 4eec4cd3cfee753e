/*
 * Builds the curtain loader in code: two curtains placed at their open positions, and a logo with
 * its trigger animator. Create fills the screen's leftPart, rightPart and logoAnimator fields,
 * which the show and hide methods then slide and trigger. The logo is a child of the left curtain,
 * so it travels with it and needs no slide of its own.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.UI.Widgets;
using static TexasHoldem.UI.TableLayoutKit;

namespace TexasHoldem.UI;

// Two felt curtains with a gold edge and the logo that pops in when they meet.
public partial class GameLoaderScreen
{
    public static GameLoaderScreen Create(Element parent)
    {
        var root = UiKit.Stretch("GameLoader", parent);
        var screen = root.AddComponent<GameLoaderScreen>();
        screen.screenType = ScreenType.GameScreenLoader;
        Group(root, 1).BlocksRaycasts = false;
        // The right curtain first, so the left one (which carries the logo on its edge) is drawn over it.
        screen.rightPart = Curtain(root, "Right", 1f, OpenRightX);
        screen.leftPart = Curtain(root, "Left", 0f, OpenLeftX);

        // Anchored to the middle of the left curtain's right edge.
        var logo = UiKit.Box("Logo", screen.leftPart.Element, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(260, 260));
        Picture("Glow", logo, "Table/Glow", Vector2.Zero, new Vector2(420, 420), TableArt.Gold.WithAlpha(0.35f));
        Picture("Chip", logo, "Table/Chip_Black", Vector2.Zero, new Vector2(200, 200));
        Text("Title", logo, "HOLD'EM", 40, TableArt.GoldLight, new Vector2(0, -4), new Vector2(190, 50), bold: true);
        // Starts at zero scale, the same as the hidden clip, so the logo stays out of sight until
        // the enter trigger pops it to 1.1 and back to 1.
        logo.Rect.LocalScale = S(0);
        var enter = Clip("logo_enter").AnimateScale(string.Empty, (0f, S(0f)), (0.25f, S(1.1f)), (0.35f, S(1f)));
        var hidden = Clip("logo_hidden").AnimateScale(string.Empty, (0f, S(0f)));
        var animator = TriggerAnimator(logo, "LoaderLogo", [Constants.TRIGGER_ENTER, Constants.TRIGGER_EXIT], "Hidden", c =>
        {
            c.BaseLayer.FindState(Constants.TRIGGER_ENTER)!.Clip = enter;
            // The exit state and the resting state share one clip, so the logo vanishes at once
            // instead of shrinking.
            c.BaseLayer.FindState(Constants.TRIGGER_EXIT)!.Clip = hidden;
            c.BaseLayer.FindState("Hidden")!.Clip = hidden;
        });
        screen.logoAnimator = animator;
        return screen;
    }

    /// <summary>
    /// A curtain is 1400 wide and stretches to its parent's full height, since its anchors run from
    /// 0 to 1 and its height delta is 0. The side is the horizontal anchor, 0 for the left curtain
    /// and 1 for the right. The start offset is the constant that HideScreen slides back to, so the
    /// first hide moves nothing visibly.
    /// </summary>
    private static RectTransform Curtain(Element root, string name, float side, float hiddenX)
    {
        var curtain = new Element(name, root);
        var rect = curtain.Rect;
        rect.AnchorMin = new Vector2(side, 0);
        rect.AnchorMax = new Vector2(side, 1);
        rect.Pivot = new Vector2(1 - side, 0.5f);
        rect.SizeDelta = new Vector2(1400, 0);
        rect.AnchoredPosition = new Vector2(hiddenX, 0);
        UiKit.Image(curtain, UiArt.FeltBackground, Color.White, raycast: true);
        var edge = new Element("Edge", curtain);
        edge.Rect.AnchorMin = new Vector2(side, 0);
        edge.Rect.AnchorMax = new Vector2(side, 1);
        edge.Rect.SizeDelta = new Vector2(10, 0);
        UiKit.Image(edge, UiArt.White, TableArt.Gold);
        return rect;
    }
}
