/*
 * Builds the panel's element tree in code and stores the widgets in the component's fields. Create
 * stretches a holder over the given area, parks it off to the left and fills it from the top down:
 * title, two captioned value labels, the stake slider, a row of four switches and the Play button.
 * The value labels stay empty until SetValueFromSlider selects a stake. No listener is attached
 * here; Bind does that and skips fields that are still null, so it has to run after Create.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

public partial class TableOptionsUI
{
    private const float SliderWidth = 700f;
    private const float SliderHeight = 24f;
    private const float HandleSize = 58f;
    private const float SwitchWidth = 190f;
    private const float SwitchHeight = 96f;
    /// <summary>
    /// Distance between switch centres: with a width of 190 it leaves a gap of 15, and four
    /// switches span 3 * 205 + 190 = 805.
    /// </summary>
    private const float SwitchStep = 205f;

    /// <summary>
    /// Builds the panel inside <paramref name="area"/>, hidden to the left; <paramref name="play"/> is the Play button
    /// it makes at its foot.
    /// </summary>
    public static TableOptionsUI Create(Element area, Api.TableMode mode, string title, out Button play)
    {
        var holder = UiKit.Stretch("Holder", area);
        holder.Rect.AnchoredPosition = new Vector2(HiddenX, 0);
        UiKit.Image(holder, UiArt.Panel, Color.White, sliced: true);
        // The component sits on the area, not on the holder, so only the holder moves when Slide
        // changes its X.
        var panel = area.AddComponent<TableOptionsUI>();
        panel.tableMode = mode;
        panel.mainHolder = holder.Rect;

        UiKit.Label("Title", holder, title, UiTheme.TitleSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(820, 70), new Vector2(0, 225), bold: true);
        Caption(holder, "STAKES", new Vector2(-200, 160));
        panel.stakesText = UiKit.Label("Stakes", holder, string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(380, 60), new Vector2(-200, 112), bold: true);
        Caption(holder, "BUY-IN", new Vector2(200, 160));
        panel.minMaxBuyInText = UiKit.Label("BuyIn", holder, string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(380, 60), new Vector2(200, 112), bold: true);

        var track = UiKit.Box("StakeSlider", holder, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(SliderWidth, SliderHeight));
        UiKit.Image(track, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        var fill = UiKit.Stretch("Fill", track);
        UiKit.Image(fill, UiArt.ButtonGold, Color.White, sliced: true);
        var handleArea = UiKit.Stretch("HandleArea", track);
        // The slider stretches the handle over the track's height; the sizes add what the round handle lacks.
        var glow = UiKit.Box("Glow", handleArea, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(HandleSize * 1.6f, HandleSize * 1.6f - SliderHeight));
        UiKit.Image(glow, UiArt.Circle, UiTheme.GoldLight with { A = 0.3f });
        // Stretched over the track, the height becomes 24 + (58 - 24) = 58, equal to the width, so
        // the handle is round. The glow works out the same way at 92.8, and is made first so that
        // it lies beneath the handle.
        var handle = UiKit.Box("Handle", handleArea, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(HandleSize, HandleSize - SliderHeight));
        UiKit.Image(handle, UiArt.Circle, UiTheme.GoldLight, raycast: true);
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        // UpdateBigBlind passes positions as fractions from 0 to 1, so it depends on this range.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        panel.chipCurrentValueSlider = slider;
        // Update copies this handle's anchors and position to the glow, which the slider itself
        // does not move.
        panel.sliderHolder = handle.Rect;
        panel.glowEffect = glow.Rect;

        // Centres the row: the four switches land at -307.5, -102.5, 102.5 and 307.5.
        var firstX = -1.5f * SwitchStep;
        panel.buyInAtMaxToggle = CheckSwitch(holder, "BUY-IN MAX", new Vector2(firstX, -95));
        panel.autoReBuyBtnToggle = CheckSwitch(holder, "AUTO REBUY", new Vector2(firstX + SwitchStep, -95));
        // The texts are also the values the handlers read: "Normal" and "Fast" are compared as
        // strings, "5" and "9" are parsed as numbers. Changing one here means changing its handler
        // and PopulateScreen too.
        panel.gameSpeedToggle = TextSwitch(holder, "SPEED", "Normal", "Fast", new Vector2(firstX + 2 * SwitchStep, -95));
        panel.numberOfPlayersToggle = TextSwitch(holder, "PLAYERS", "5", "9", new Vector2(firstX + 3 * SwitchStep, -95));

        play = UiKit.Button("Play", holder, "PLAY", new Vector2(380, 96), ButtonStyle.Primary, new Vector2(0, -215));
        return panel;
    }

    private static void Caption(Element parent, string text, Vector2 position) =>
        UiKit.Label(text + "Caption", parent, text, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(380, 36), position, bold: true);

    // A caption over a check box.
    private static ToggleCheckBox CheckSwitch(Element parent, string caption, Vector2 position)
    {
        var root = SwitchRoot(parent, caption, position);
        var box = ToggleCheckBox.Create(root, "Box", 54);
        box.Rect.AnchoredPosition = new Vector2(0, -18);
        return box;
    }

    // A caption over a pill that shows the current choice's text.
    private static ToggleText TextSwitch(Element parent, string caption, string textOn, string textOff, Vector2 position)
    {
        var root = SwitchRoot(parent, caption, position);
        var toggle = ToggleText.Create(root, "Pill", textOn, textOff, new Vector2(SwitchWidth - 20, 54));
        toggle.Rect.AnchoredPosition = new Vector2(0, -18);
        return toggle;
    }

    /// <summary>
    /// Shared frame of both switch kinds. The caption covers y 13 to 47 and the 54 high control,
    /// placed at -18, covers -45 to 9, so both fit the height of 96 without touching.
    /// </summary>
    private static Element SwitchRoot(Element parent, string caption, Vector2 position)
    {
        var root = UiKit.Box(caption, parent, new Vector2(0.5f, 0.5f), position, new Vector2(SwitchWidth, SwitchHeight));
        UiKit.Label("Caption", root, caption, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(SwitchWidth, 34), new Vector2(0, 30), bold: true);
        return root;
    }
}
