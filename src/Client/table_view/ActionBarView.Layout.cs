/*
 * Builds the action bar at the bottom right of the screen. Create first makes six pre-selection
 * toggles and then seven turn buttons, each inside a holder of its own that starts inactive. The
 * local function Action makes a button, registers its label in Captions and records its holder in
 * parts; the toggles are collected as ToggleParts. Both collections go to the ActionBarView
 * constructor, and the buttons are also set as its properties. Several controls share a place, so
 * only one per place should be active at a time.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.UI.Widgets;
using static TexasHoldem.UI.TableLayoutKit;

namespace TexasHoldem.UI;

// The bar made in code: the pre-selection toggles first (drawn under the turn's buttons), then the turn's buttons.
public sealed partial class ActionBarView
{
    public const float ShownY = 0;
    /// <summary>
    /// The bar is 190 high and stands on its lower edge, so at -500 its top is still 310 below the
    /// screen's edge.
    /// </summary>
    public const float HiddenY = -500;

    /// <summary>The width of one pre-selection toggle: four fit side by side in the bar.</summary>
    public const float ToggleWidth = 172;

    private const float BarWidth = 720;
    private const float BarHeight = 190;
    private const float RowY = -30;
    /// <summary>
    /// Distance between button centres: holders 220 wide leave a gap of 14, and three of them reach
    /// 344 to each side, inside the bar's half width of 360.
    /// </summary>
    private const float SlotSpacing = 234;
    /// <summary>
    /// Lifts the fast fold above the fold button: holders 92 high at a distance of 100 stay 8
    /// apart. Its top, at -30 + 100 + 46 = 116, stands out above the bar's own upper edge at 95.
    /// </summary>
    private const float FastFoldRise = 100;
    private const float ButtonHolderWidth = 220;
    private const float ButtonHolderHeight = 92;
    private const float ButtonWidth = 216;
    private const float ButtonHeight = 88;
    private const float CaptionMax = 30;
    private const float CaptionMin = 14;

    /// <summary>
    /// Makes a toggle's holder 176 wide; with columns 180 apart, neighbouring holders stay 4 apart.
    /// </summary>
    private const float ToggleHolderMargin = 4;
    private const float ToggleHolderHeight = 80;
    private const float ToggleHeight = 72;
    private const float ToggleFaceAlpha = 0.7f;
    private const float RingInset = 22;
    private const float RingSize = 26;
    private const float CheckSize = 16;
    private const float ToggleCaptionSize = 22;
    private const float ToggleCaptionMin = 12;
    private const float ToggleCaptionX = 18;
    /// <summary>
    /// Width taken from the caption for the ring. The text is 122 wide around x 18 and so starts at
    /// -43, while the ring ends at -51, which leaves 8 between them.
    /// </summary>
    private const float ToggleCaptionInset = 50;
    private const float ToggleCaptionHeight = 34;

    // One column per toggle place, so that no two offered together share one; the row keeps clear of the window's
    // right edge.
    private static readonly float[] ToggleColumnsX = [-294, -114, 66, 246];

    private static readonly Color FoldTint = Color.FromHex("#F2B3A8");
    private static readonly Color AllInTint = Color.FromHex("#FF8A7A");
    private static readonly Color FastFoldTint = Color.FromHex("#9FD0FF");

    /// <summary>Builds the bar under <paramref name="root"/>, hidden below the screen; its clicks go to <paramref name="screen"/>.</summary>
    public static ActionBarView Create(GameScreen screen, Element root)
    {
        var bar = new Element("ActionBar", root);
        UiKit.Place(bar.Rect, new Vector2(1, 0), new Vector2(0, HiddenY), new Vector2(BarWidth, BarHeight), new Vector2(1, 0));

        var slots = new[] { new Vector2(-SlotSpacing, RowY), new Vector2(0, RowY), new Vector2(SlotSpacing, RowY) };
        // Maps each button to its holder, which is what has to be activated to show the button.
        var parts = new Dictionary<Button, Element>();
        // Makes one hidden turn button at a slot. Buttons given the same slot lie on top of each
        // other, and the later one is drawn above.
        Button Action(string name, string caption, ButtonStyle style, Vector2 slot, Color? tint = null)
        {
            var holder = Box(name + "Holder", bar, slot, new Vector2(ButtonHolderWidth, ButtonHolderHeight));
            var button = UiKit.Button(name, holder, caption, new Vector2(ButtonWidth, ButtonHeight), out var label, style);
            // The label is handed out only at creation, so it is registered here to be found again
            // from its button.
            Captions.AddOrUpdate(button, label);
            if (tint is { } t && button.TargetGraphic is Graphic g)
            {
                g.Color = t;
            }

            // A long caption, such as one with an amount, shrinks from 30 down to 14 on a single
            // line instead of wrapping. With rich text off, markup characters appear as plain
            // text.
            label.EnableAutoSizing = true;
            label.FontSizeMax = CaptionMax;
            label.FontSizeMin = CaptionMin;
            label.Wrap = false;
            label.RichText = false;

            holder.SetActive(false);
            parts.Add(button, holder);
            return button;
        }

        // CALL ANY and ALL IN: $X come together when there is a bet to call: each has a column of its own.
        var offers = new (Api.HandPlayerQueuedAction Action, string Caption, int Column)[]
        {
            (Api.HandPlayerQueuedAction.Fold, "FOLD", 0),
            (Api.HandPlayerQueuedAction.CheckFold, "CHECK / FOLD", 0),
            (Api.HandPlayerQueuedAction.Check, "CHECK", 1),
            (Api.HandPlayerQueuedAction.Call, "CALL", 1),
            (Api.HandPlayerQueuedAction.CallAny, "CALL ANY", 2),
            (Api.HandPlayerQueuedAction.Allin, "ALL IN", 3),
        };
        // FOLD shares a column with CHECK / FOLD, and CHECK shares one with CALL, so the two of a
        // pair must not be offered together.
        var toggles = new List<ToggleParts>();
        foreach (var (action, caption, column) in offers)
        {
            var holder = Box("Toggle" + action + "Holder", bar, new Vector2(ToggleColumnsX[column], RowY),
                new Vector2(ToggleWidth + ToggleHolderMargin, ToggleHolderHeight));
            var element = Box("Toggle" + action, holder, Vector2.Zero, new Vector2(ToggleWidth, ToggleHeight));
            // The face takes the pointer for the whole toggle and is also its target graphic
            // below.
            var face = UiKit.Image(element, UiArt.ButtonDark, Color.White.WithAlpha(ToggleFaceAlpha), sliced: true, raycast: true);
            var ring = new Vector2(-ToggleWidth / 2 + RingInset, 0);
            Picture("Box", element, "Table/Ring", ring, new Vector2(RingSize, RingSize), TableArt.Gold);
            // Has the same centre as the ring, at -86 + 22 = -64, and leaves 5 free all round
            // inside it. It starts hidden and serves as the toggle's pressed state.
            var check = Picture("Checked", element, "Table/Disc", ring, new Vector2(CheckSize, CheckSize), TableArt.GoldLight);
            check.Element.SetActive(false);
            var text = Text("Text", element, caption, ToggleCaptionSize, Color.White, new Vector2(ToggleCaptionX, 0),
                new Vector2(ToggleWidth - ToggleCaptionInset, ToggleCaptionHeight), bold: true);
            text.EnableAutoSizing = true;
            text.FontSizeMax = ToggleCaptionSize;
            text.FontSizeMin = ToggleCaptionMin;
            // a large amount goes to a second line ("ALL IN:" over "$170,000,000") rather than past the toggle
            text.Wrap = true;
            var toggle = element.AddComponent<ActionToggleButton>();
            // The action is what tells the toggles apart; the caption is only display text.
            toggle.Action = action;
            toggle.pressedState = check.Element;
            toggle.targetGraphic = face;
            holder.SetActive(false);
            toggles.Add(new ToggleParts(toggle, holder, text));
        }

        var fold = Action("Fold", Constants.TXT_ACTION_FOLD, ButtonStyle.Quiet, slots[0], FoldTint);
        // Check and Call share the middle slot, while Raise, AllIn and ConfirmRaise share the
        // right one.
        var checkButton = Action("Check", Constants.TXT_ACTION_CHECK, ButtonStyle.Secondary, slots[1]);
        var call = Action("Call", Constants.TXT_ACTION_CALL, ButtonStyle.Secondary, slots[1]);
        var raise = Action("Raise", Constants.TXT_ACTION_RAISE, ButtonStyle.Primary, slots[2]);
        var allIn = Action("AllIn", Constants.TXT_ACTION_ALL_IN, ButtonStyle.Primary, slots[2], AllInTint);
        var confirm = Action("ConfirmRaise", "CONFIRM", ButtonStyle.Primary, slots[2]);
        var fastFold = Action("FastFold", "FAST FOLD", ButtonStyle.Quiet, slots[0] + new Vector2(0, FastFoldRise), FastFoldTint);
        return new ActionBarView(screen, bar.Rect, parts, toggles)
        {
            Fold = fold,
            Check = checkButton,
            Call = call,
            Raise = raise,
            AllIn = allIn,
            ConfirmRaise = confirm,
            FastFold = fastFold,
        };
    }
}
