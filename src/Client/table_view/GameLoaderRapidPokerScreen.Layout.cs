/*
 * Builds the element tree of the table-change loader in code and hands its parts to the screen's
 * public fields, which the screen's other methods then fill and animate. Create makes the frosted
 * backdrop, the panel with avatar, level and chips, and last the clips and the trigger animator
 * that plays them. The clips find their targets by element name, so renaming an element means
 * changing its clip path too.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.UI.Widgets;
using static TexasHoldem.UI.TableLayoutKit;

namespace TexasHoldem.UI;

// A frosted backdrop over the table and the player's own card: avatar, level and chips.
public partial class GameLoaderRapidPokerScreen
{
    public static GameLoaderRapidPokerScreen Create(Element parent)
    {
        var root = UiKit.Stretch("RapidLoader", parent);
        var screen = root.AddComponent<GameLoaderRapidPokerScreen>();
        screen.screenType = ScreenType.GameScreenLoaderRapidPoker;
        var group = Group(root, 0);
        // Clicks pass through to the table until ShowScreen turns blocking on.
        group.BlocksRaycasts = false;

        var frost = UiKit.Stretch("Frost", root);
        var frostImage = UiKit.Image(frost, UiArt.White, new Color(0.03f, 0.08f, 0.12f, 0.55f), raycast: true);
        screen.blurMaterial = new Material("Blur");
        // The blur starts without distortion; ShowScreenExperimental raises it to 3 when the
        // loader comes up.
        screen.blurMaterial.SetFloat(DistortionProperty, 0);
        frostImage.Material = screen.blurMaterial;

        var panel = Box("Panel", root, new Vector2(0, 20), new Vector2(420, 420));
        UiKit.Image(panel, UiArt.Panel, Color.White, sliced: true);
        Text("Title", panel, "FINDING A NEW TABLE", 26, TableArt.GoldLight, new Vector2(0, 170), new Vector2(380, 40), bold: true);
        var avatar = AvatarHolderUI.Create(panel, 170);
        avatar.holder!.Rect.AnchoredPosition = new Vector2(0, 40);
        screen.maleAvatar = avatar;
        screen.avatarBackground = avatar.backgroundImage;
        var level = Picture("Level", panel, "Table/Disc", new Vector2(-78, 110), new Vector2(56, 56), TableArt.Gold);
        // Left blank here, like the chip amount below; UpdatePlayerAvatar writes both.
        screen.playerLevelText = Text("Text", level.Element, string.Empty, 26, Color.FromHex("#2A1D05"), Vector2.Zero, new Vector2(50, 36), bold: true);
        var chips = Picture("Chips", panel, "Table/Pill", new Vector2(0, -110), new Vector2(280, 56), Color.FromHex("#0B1511"));
        Picture("Chip", chips.Element, "Table/Chip_Red", new Vector2(-110, 0), new Vector2(44, 44));
        screen.playerChipAmountText = Text("Amount", chips.Element, string.Empty, 28, TableArt.GoldLight, new Vector2(18, 0), new Vector2(210, 40), bold: true);
        var spinner = Picture("Spinner", panel, "Table/AllInRing", new Vector2(0, -172), new Vector2(56, 56), TableArt.GoldLight);

        // The panel grows from 0.8 past full size to 1.04 at 0.25 s and settles at 1 by 0.35 s,
        // while the frost fades in to 0.55, the alpha its colour was given above.
        var enter = Clip("rapid_enter")
            .AnimateScale("Panel", (0f, S(0.8f)), (0.25f, S(1.04f)), (0.35f, S(1f)))
            .AnimateAlpha("Frost", (0f, 0f), (0.3f, 0.55f));
        var spin = Clip("rapid_spin", WrapMode.Loop).AnimateRotation("Panel/Spinner", (0f, 0f), (1f, -360f));
        var exit = Clip("rapid_exit").AnimateScale("Panel", (0f, S(1f)), (0.3f, S(0.9f)));
        // Brings the panel back to full scale after the exit clip has left it at 0.9.
        var sleep = Clip("rapid_sleep").AnimateScale("Panel", (0f, S(1f)));
        screen.mainAnimator = TriggerAnimator(root, "RapidLoader", [Constants.TRIGGER_ENTER, Constants.TRIGGER_EXIT], SleepStateName, c =>
        {
            c.BaseLayer.FindState(SleepStateName)!.Clip = sleep;
            c.BaseLayer.FindState(Constants.TRIGGER_ENTER)!.Clip = enter;
            var exitState = c.BaseLayer.FindState(Constants.TRIGGER_EXIT)!;
            exitState.Clip = exit;
            // Exit returns to sleep by itself once its clip has run through. HideScreen compares
            // the current state's name with SleepStateName, so a loader already asleep is not sent
            // another exit trigger.
            exitState.AddTransition(c.BaseLayer.FindState(SleepStateName)!).WithExitTime(1f);
        });
        var spinPlayer = spinner.Element.AddComponent<ClipPlayer>();
        spinPlayer.Clip = Clip("spin_self", WrapMode.Loop).AnimateRotation(string.Empty, (0f, 0f), (1f, -360f));
        _ = spin;
        screen.logoAnimator = null;
        return screen;
    }
}
