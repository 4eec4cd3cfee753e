/*
 * Builds the poker table's element tree and wires it to the components that run it. Create adds
 * the GameScreen component before anything else, so every later step can store its widgets in that
 * screen's fields, and it makes the AnimationManager before the board, pot and seats that are
 * handed it. The board and pot steps also register their animation controllers with that manager.
 * Elements made later draw over earlier ones, so the order of the calls is the stacking order.
 * Clips find their targets by element name relative to the element holding the ClipPlayer, so
 * names such as "Face", "Pile" and "Dots/Dot0" must match on both sides.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.UI.Anim;
using TexasHoldem.UI.Widgets;
using static TexasHoldem.UI.TableLayoutKit;

namespace TexasHoldem.UI;

// The table screen made in code: room, felt, board, pot, nine seats, slider and overlays; the hand strength, banter
// and action bar are views of their own, made here in that order.
public partial class GameScreen
{
    /// <summary>
    /// Create indexes SeatPositions with every number below this count, so the two must change
    /// together: a larger count throws an index error, a smaller one leaves the last places without
    /// a seat. The places run clockwise from the bottom centre and mirror left to right, seat 1
    /// facing seat 8, seat 2 facing seat 7, and so on.
    /// </summary>
    public const int SeatCount = 9;
    /// <summary>
    /// The pot, deck and seat places share one coordinate space, the table's, measured from its
    /// centre with y up. A difference of two of them is therefore a usable offset between the
    /// places, which the card deal below relies on.
    /// </summary>
    public static readonly Vector2 PotCenter = new(0, 150);
    public static readonly Vector2 DeckCenter = new(0, 290);
    public static readonly Vector2 CardSize = new(104, 146);

    /// <summary>The width of one pre-selection toggle: four fit side by side in the bar.</summary>
    public const float ToggleWidth = ActionBarView.ToggleWidth;

    private static readonly Vector2 TableSize = new(1920, 1080);
    private static readonly Vector2 FeltPosition = new(0, 20);
    private static readonly Vector2 FeltSize = new(1500, 720);
    private static readonly Vector2 CroupierRise = new(0, 10);
    private static readonly Vector2 CroupierSize = new(260, 90);
    private const float SnowRate = 24;
    private static readonly (float, float) SnowLifetime = (6, 9);
    private static readonly (float, float) SnowSpeed = (40, 90);
    private static readonly (float, float) SnowSize = (6, 14);
    private static readonly Vector2 SnowGravity = new(0, -20);
    private const float HandIdSize = 16;
    private const float HandIdAlpha = 0.35f;
    private static readonly Vector2 HandIdPosition = new(170, -18);
    private static readonly Vector2 HandIdBox = new(300, 24);

    /// <summary>
    /// BoardCardX centres the row with the integer division 5 / 2 = 2, giving steps from -2 to 2.
    /// An even count would leave the row off centre by half a step.
    /// </summary>
    private const int BoardCards = 5;
    private static readonly Vector2 BoardPosition = new(0, 12);
    private static readonly Vector2 BoardSize = new(620, 170);
    /// <summary>
    /// Measured from centre to centre: less the card width of 104 it leaves a gap of 14. The five
    /// centres fall at -236, -118, 0, 118 and 236, so the row is 472 + 104 = 576 wide and fits the
    /// board's 620.
    /// </summary>
    private const float BoardCardSpacing = 118;
    private const float CardShadeAlpha = 0.16f;
    /// <summary>
    /// Added to the card size as a whole, so the glow shows 18 units beyond the card on each side.
    /// </summary>
    private static readonly Vector2 CardGlowMargin = new(36, 36);
    private static readonly Color CardGlowColor = Color.FromHex("#FFE27A");
    private static readonly Vector2 BoardCardLift = new(0, 18);

    private static readonly Vector2 PotSize = new(300, 64);
    /// <summary>
    /// The pile reaches right to -112 + 45 = -67 and the pill starts at 24 - 105 = -81, so they
    /// overlap by 14. BuildPot makes the pill second, which puts the pill's edge over the pile.
    /// </summary>
    private static readonly Vector2 PilePosition = new(-112, 6);
    private static readonly Vector2 PileSize = new(90, 60);
    private static readonly Vector2 PillPosition = new(24, 0);
    private static readonly Vector2 PillSize = new(210, 46);
    private static readonly Color PillColor = Color.FromHex("#0B1511");
    private const float PillAlpha = 0.82f;
    private const float PotCaptionSize = 18;
    private static readonly Color PotCaptionColor = Color.FromHex("#B9C7BE");
    private static readonly Vector2 PotCaptionPosition = new(-70, 0);
    private static readonly Vector2 PotCaptionBox = new(50, 28);
    private const float PotAmountSize = 26;
    private static readonly Vector2 PotAmountPosition = new(22, 0);
    private static readonly Vector2 PotAmountBox = new(140, 36);

    /// <summary>
    /// The same centre as the board, so the waiting banner covers the middle of the card row while
    /// it is shown.
    /// </summary>
    private static readonly Vector2 WaitPosition = new(0, 12);
    private static readonly Vector2 WaitSize = new(560, 96);
    private static readonly Vector2 WaitGlowSize = new(700, 220);
    private static readonly Color WaitGlowColor = Color.FromHex("#FFE08A");
    private const float WaitGlowAlpha = 0.25f;
    private static readonly Vector2 WaitPanelSize = new(540, 84);
    private const float WaitTextSize = 26;
    private static readonly Vector2 WaitTextPosition = new(-18, 0);
    private static readonly Vector2 WaitTextBox = new(440, 40);
    private static readonly Vector2 DotsPosition = new(224, -6);
    private static readonly Vector2 DotsSize = new(60, 20);
    private const int DotCount = 3;
    private const float DotSpacing = 18;
    private static readonly Vector2 DotSize = new(10, 10);

    // The open panel: the shortcut buttons on the left, the amount beside the slider on the right, so that the amount
    // never covers the knob, wherever the two stand.
    private static readonly Vector2 StakeAllInPosition = new(-95, 82);
    private static readonly Vector2 StakeAllInSize = new(170, 48);
    /// <summary>
    /// The two pot buttons cover x from -180 to -96 and from -94 to -10, together exactly the width
    /// of the all-in button above them (-95 plus or minus 85). Resizing one means moving its
    /// neighbour and resizing the all-in button to keep the edges in line.
    /// </summary>
    private static readonly Vector2 StakePotPosition = new(-138, 26);
    private static readonly Vector2 StakeHalfPotPosition = new(-52, 26);
    private static readonly Vector2 StakePotSize = new(84, 44);
    private static readonly Vector2 StakePlusPosition = new(-52, -60);
    private static readonly Vector2 StakeMinusPosition = new(-138, -60);
    private static readonly Vector2 StakeStepSize = new(64, 64);
    private const float StakeCloseSize = 48;
    private static readonly Vector2 StakeClosePosition = new(30, -30);
    private const float StakeCaptionMax = 24;
    private const float StakeCaptionMin = 12;
    private static readonly Vector2 SliderPosition = new(198, 0);
    private static readonly Vector2 SliderSize = new(32, 170);
    private static readonly Color SliderColor = Color.FromHex("#3A4A42");
    private static readonly Vector2 ThumbSize = new(52, 52);
    /// <summary>
    /// The amount's right edge is at 74 + 75 = 149, while the thumb, wider than its slider, begins
    /// at 198 - 26 = 172. That leaves 23 units between them; widening either the amount or the
    /// thumb uses up this margin.
    /// </summary>
    private static readonly Vector2 AmountAreaPosition = new(74, -6);
    private static readonly Vector2 AmountAreaSize = new(150, 80);
    private static readonly Vector2 AmountPosition = new(0, 40);
    private static readonly Vector2 AmountSize = new(150, 46);
    private static readonly Color AmountColor = Color.FromHex("#0B1511");
    private const float AmountTextSize = 26;
    private static readonly Vector2 AmountTextBox = new(140, 36);

    /// <summary>The table's animation facade, made with the screen.</summary>
    public AnimationManager Animations { get; private set; } = null!;

    /// <summary>Seat places round the table (from the table's centre, y up); seat 0 is the local player's.</summary>
    public static readonly Vector2[] SeatPositions =
    [
        new(0, -385), new(-565, -300), new(-835, -95), new(-760, 190), new(-330, 335),
        new(330, 335), new(760, 190), new(835, -95), new(565, -300),
    ];

    /// <summary>
    /// Builds the screen under <paramref name="parent"/> with its animation facade; the table art pictures must be
    /// registered (they are drawn at start).
    /// </summary>
    public static GameScreen Create(Element parent)
    {
        // Stretched over the parent, unlike the table below, which has a fixed size of 1920 by
        // 1080. Children of the root can follow the window's edges, while children of the table
        // keep their places relative to the felt.
        var root = UiKit.Stretch("GameScreen", parent);
        var screen = root.AddComponent<GameScreen>();
        screen.screenType = ScreenType.Gameplay;

        var room = UiKit.Stretch("Room", root);
        screen.tableBackgroundImage = UiKit.Image(room, TableArt.Sprite("Modes/Classic/TableBackground"), Color.White);
        var table = Box("Table", root, Vector2.Zero, TableSize);
        screen.tableImage = Picture("Felt", table, "Modes/Classic/Table", FeltPosition, FeltSize);
        screen.imageCroupier = Picture("Croupier", table, "Modes/Classic/Croupier", DeckCenter + CroupierRise, CroupierSize);
        // Snow falls on the felt, under the board, the pot and the seats (it hid the POT label).
        var snow = UiKit.Stretch("Snow", table).AddComponent<ParticleEmitter>();
        // The emitter stays idle until it is played through snowParticleSystem, so building the
        // table does not start the snow.
        snow.PlayOnAwake = false;
        snow.Sprite = TableArt.Sprite("Table/Glow");
        snow.EmissionRate = SnowRate;
        snow.StartLifetime = SnowLifetime;
        snow.StartSpeed = SnowSpeed;
        snow.StartSize = SnowSize;
        snow.Gravity = SnowGravity;
        // The snow layer is stretched over the whole table, so it must not be a pointer target, or
        // it could take clicks meant for what lies beneath it.
        snow.RaycastTarget = false;
        screen.snowParticleSystem = snow;

        // Made before the board, pot and seats because each of them receives it; BuildBoard and
        // BuildPot write straight into its fields and would fail on null.
        var anim = new Element("AnimationManager", root).AddComponent<AnimationManager>();
        screen.Animations = anim;
        BuildBoard(screen, table, anim);
        BuildPot(screen, table, anim);
        for (var i = 0; i < SeatCount; i++)
        {
            // Seats are added in order, so the index in playersUI equals the seat number, with the
            // local player at 0.
            screen.playersUI.Add(PlayerUI.Create(table, i, SeatPositions[i], PotCenter, DeckCenter, anim));
        }

        // Built after the seats and the board, so the banner draws over both.
        BuildWaitOverlay(screen, table);
        screen.HandStrength = HandStrengthView.Create(root);
        screen.Banter = BanterPanelView.Create(screen, root);
        screen.ActionBar = ActionBarView.Create(screen, root);
        // Follows the action bar under the same root, so the open stake panel draws above it.
        BuildStakeBar(screen, root);

        var hand = Text("HandId", root, string.Empty, HandIdSize, Color.White.WithAlpha(HandIdAlpha), Vector2.Zero, HandIdBox);
        // The position given to Text above is only provisional: this call anchors the label to the
        // root's top left corner, so it keeps its distance from that corner at any window size.
        // With y up, the negative offset moves it down into the screen.
        UiKit.Place(hand.Rect, new Vector2(0, 1), HandIdPosition, HandIdBox);
        screen.handIdText = hand;
        return screen;
    }

    private static void BuildBoard(GameScreen screen, Element table, AnimationManager anim)
    {
        var board = Box("Board", table, BoardPosition, BoardSize);
        // All the empty slot shades are made in a loop of their own, before any card, so a card
        // flying in from the deck never passes under a neighbour's shade.
        for (var i = 0; i < BoardCards; i++)
        {
            Picture("Slot" + i, board, "Table/CardShade", new Vector2(BoardCardX(i), 0), CardSize, Color.Black.WithAlpha(CardShadeAlpha));
        }

        // The deck's place seen from the board's centre: (0, 290) - (0, 12) = (0, 278). Each
        // card's entry clip subtracts its own slot position from this to start at the deck.
        var deckLocal = DeckCenter - BoardPosition;
        for (var i = 0; i < BoardCards; i++)
        {
            var slot = Box("Card" + i, board, new Vector2(BoardCardX(i), 0), CardSize);
            var glow = Picture("Glow", slot, "Table/CardGlow", Vector2.Zero, CardSize + CardGlowMargin, CardGlowColor);
            // Invisible at first but with its colour kept, so raising the alpha is enough to show
            // the glow. It is made before the face, so only its rim shows round the card.
            glow.Color = glow.Color.WithAlpha(0);
            var face = Picture("Face", slot, "Modes/Classic/CardBack", Vector2.Zero, CardSize);
            // A group of its own with alpha 0 keeps the card hidden until a clip raises it. The
            // fire effect is attached to the face, so it moves along with the card.
            Group(face.Element, 0);
            var fire = TableArt.FireOn(face.Element, CardSize);

            var controller = slot.AddComponent<CommunityCardAnimController>();
            controller.Controller = slot.AddComponent<ClipPlayer>();
            // Nothing plays on its own; the controller decides which of the clips below runs.
            controller.Controller.PlayAutomatically = false;
            controller._fireFxController = fire;
            var lift = BoardCardLift;
            // Idle and sleep differ only in alpha, 1 against 0. Both put position and scale back
            // to rest, which clears what a hover or the upward drift of the exit clip has left
            // behind.
            controller._idle = Clip("board_idle").AnimateAlpha("Face", (0f, 1f)).AnimatePosition("Face", (0f, Vector2.Zero)).AnimateScale("Face", (0f, S(1f)));
            controller._sleep = Clip("board_sleep").AnimateAlpha("Face", (0f, 0f)).AnimatePosition("Face", (0f, Vector2.Zero)).AnimateScale("Face", (0f, S(1f)));
            // The card flies from the deck to its slot in 0.24, then flips by narrowing to zero
            // width at 0.32 and opening again by 0.42. The first card, at x -236, starts from (0,
            // 278) - (-236, 0) = (236, 278). SetCardFront fires at 0.32, when the card is edge-on,
            // so the change of picture is not seen; moving that key means moving the event too.
            // The events name methods of the UICommunityCard added to this same slot below.
            controller._enter = Clip("board_enter")
                .AnimateAlpha("Face", (0f, 0f), (0.08f, 1f))
                .AnimatePosition("Face", (0f, deckLocal - slot.Rect.AnchoredPosition), (0.24f, Vector2.Zero))
                .AnimateRotation("Face", (0f, 25f), (0.24f, 0f))
                .AnimateScale("Face", (0f, S(0.5f)), (0.24f, S(1f)), (0.32f, S(0f, 1.06f)), (0.42f, S(1f)))
                .AddEvent(0f, nameof(UICommunityCard.PlayCardDealtSoundFx))
                .AddEvent(0.32f, nameof(UICard.SetCardFront))
                .AddEvent(0.32f, nameof(UICommunityCard.PlayCardFlipSoundFx));
            controller._exit = Clip("board_exit")
                .AnimateAlpha("Face", (0f, 1f), (0.3f, 0f))
                .AnimatePosition("Face", (0f, Vector2.Zero), (0.3f, new Vector2(0, 40)));
            // The three hover clips share one lift, so each starts where the one before it ends:
            // the enter clip rises to the height this one holds, and the exit clip starts there
            // and returns to zero.
            controller._hover = Clip("board_hover").AnimateAlpha("Face", (0f, 1f)).AnimatePosition("Face", (0f, lift));
            controller._enterHover = Clip("board_enter_hover").AnimateAlpha("Face", (0f, 1f)).AnimatePosition("Face", (0f, Vector2.Zero), (0.15f, lift));
            controller._exitHover = Clip("board_exit_hover").AnimateAlpha("Face", (0f, 1f)).AnimatePosition("Face", (0f, lift), (0.15f, Vector2.Zero));

            TriggerAnimator(slot, "BoardCard", [UICard._triggerHoverEnter, UICard._triggerHoverExit], UICard._triggerIdle);
            var card = slot.AddComponent<UICommunityCard>();
            // The id, the place in communityCards and the place in the manager's _communityCards
            // are all the same number from left to right, because each pass adds one entry to both
            // lists.
            card.cardId = i;
            card.cardGlow = glow.Element;
            card._cardGlowImage = glow;
            card._cardImage = face;
            card.playCardDealtSoundFx = true;
            card.playCardFlipSoundFx = true;
            card.CardBack = TableArt.Sprite("Modes/Classic/CardBack");
            screen.communityCards.Add(card);
            anim._communityCards.Add(controller);
        }
    }

    // The board's cards stand in a row centred on the board, the third in the middle.
    private static float BoardCardX(int card) => (card - (BoardCards / 2)) * BoardCardSpacing;

    private static void BuildPot(GameScreen screen, Element table, AnimationManager anim)
    {
        var pot = Box("Pot", table, PotCenter, PotSize);
        // The pot starts fully transparent. Its clips use an empty path, which targets the pot
        // itself, so the pile, pill and texts fade and scale as one.
        Group(pot, 0);
        var pile = Picture("Pile", pot, "Table/ChipPile", PilePosition, PileSize);
        var pill = Picture("PotBG", pot, "Table/Pill", PillPosition, PillSize, PillColor.WithAlpha(PillAlpha));
        Text("Caption", pill.Element, "POT", PotCaptionSize, PotCaptionColor, PotCaptionPosition, PotCaptionBox, bold: true);
        var amount = Text("Amount", pill.Element, string.Empty, PotAmountSize, TableArt.GoldLight, PotAmountPosition, PotAmountBox, bold: true);
        screen.tablePotText = amount;
        // The screen and its tablePotUI hold the same label, so text written through either one
        // appears in the same place.
        screen.tablePotUI.tablePotText = amount;
        screen.tablePotUI.tableChipIcon = pile.Element;

        var controller = pot.AddComponent<TablePotAnimController>();
        controller.Controller = pot.AddComponent<ClipPlayer>();
        controller.Controller.PlayAutomatically = false;
        controller._idle = Clip("pot_idle").AnimateAlpha(string.Empty, (0f, 1f)).AnimateScale(string.Empty, (0f, S(1f)));
        controller._sleep = Clip("pot_sleep").AnimateAlpha(string.Empty, (0f, 0f)).AnimateScale(string.Empty, (0f, S(1f)));
        // Scale overshoots to 1.08 before settling at 1. The start at 0.4 does not match the 0.6
        // left by the exit clip, but alpha is 0 at both moments, so the jump cannot be seen.
        controller._enter = Clip("pot_enter")
            .AnimateAlpha(string.Empty, (0f, 0f), (0.15f, 1f))
            .AnimateScale(string.Empty, (0f, S(0.4f)), (0.25f, S(1.08f)), (0.35f, S(1f)));
        controller._exit = Clip("pot_exit")
            .AnimateAlpha(string.Empty, (0f, 1f), (0.3f, 0f))
            .AnimateScale(string.Empty, (0f, S(1f)), (0.3f, S(0.6f)));
        // Moves only the pile, so the amount stays readable while the chips wobble. Scale and
        // rotation both end at their rest values, because neither idle nor sleep resets the pile.
        controller._flip = Clip("pot_flip")
            .AnimateScale("Pile", (0f, S(1f)), (0.12f, S(1.18f)), (0.3f, S(1f)))
            .AnimateRotation("Pile", (0f, 0f), (0.1f, -6f), (0.2f, 5f), (0.3f, 0f));
        anim._tablePot = controller;
    }

    private static void BuildWaitOverlay(GameScreen screen, Element table)
    {
        var overlay = Box("WaitNextHand", table, WaitPosition, WaitSize);
        var glow = Picture("Glow", overlay, "Table/Glow", Vector2.Zero, WaitGlowSize, WaitGlowColor);
        glow.Color = glow.Color.WithAlpha(WaitGlowAlpha);
        UiKit.Image(Box("Panel", overlay, Vector2.Zero, WaitPanelSize), UiArt.Panel, Color.White, sliced: true);
        Text("Text", overlay, "WAITING FOR THE NEXT HAND", WaitTextSize, TableArt.GoldLight, WaitTextPosition, WaitTextBox, bold: true);
        var dots = Box("Dots", overlay, DotsPosition, DotsSize);
        for (var i = 0; i < DotCount; i++)
        {
            // The 1 is the middle index of three dots, giving x of -18, 0 and 18; with another
            // DotCount the row would no longer be centred.
            Picture("Dot" + i, dots, "Table/Disc", new Vector2((i - 1) * DotSpacing, 0), DotSize, TableArt.GoldLight);
        }

        var controller = overlay.AddComponent<WaitNextHandAnimController>();
        controller.Controller = overlay.AddComponent<ClipPlayer>();
        controller.Controller.PlayAutomatically = false;
        controller._enter = Clip("wait_enter").AnimateScale(string.Empty, (0f, S(0.85f)), (0.25f, S(1.03f)), (0.35f, S(1f)));
        var dotsClip = Clip("wait_dots", WrapMode.Loop);
        for (var i = 0; i < DotCount; i++)
        {
            // Each dot starts 0.2 after the one before, so the light runs from left to right. The
            // third has t = 0.4: dim until 0.41, full at 0.6, dim again at 0.85. The extra 0.01
            // keeps the first dot's second key apart from its key at 0. All the dots end at 1.2
            // with the alpha they began with, so the loop repeats without a jump.
            var t = i * 0.2f;
            dotsClip.AnimateAlpha("Dots/Dot" + i, (0f, 0.25f), (t + 0.01f, 0.25f), (t + 0.2f, 1f), (t + 0.45f, 0.25f), (1.2f, 0.25f));
        }

        controller._dots = dotsClip;
        // Swings between 0.12 and 0.35 and back, 1.1 each way; PingPong makes the return, so the
        // end need not match the start.
        controller._glow = Clip("wait_glow", WrapMode.PingPong).AnimateAlpha("Glow", (0f, 0.12f), (1.1f, 0.35f));
        // Switched off only once it is complete, so the banner stays out of sight until
        // WaitNextHandOverlay is activated.
        overlay.SetActive(false);
        screen.WaitNextHandOverlay = overlay;
    }

    private static void BuildStakeBar(GameScreen screen, Element root)
    {
        var area = UiKit.Stretch("StakeBarArea", root);
        var group = Group(area);
        // The area covers the whole screen, so while the bar is closed its group must let pointer
        // input through to the table and the action bar. The bar receives the group as
        // _canvasGroup and can change this.
        group.BlocksRaycasts = false;
        var panel = new Element("StakeBar", area);
        // Anchored at the table's centre; open, it hides no seat and no bet of a 16:9 window.
        UiKit.Place(panel.Rect, new Vector2(0.5f, 0.5f), new Vector2(StakeBarUI.HiddenX, StakeBarUI.PanelY), StakeBarUI.PanelSize, new Vector2(0.5f, 0.5f));
        UiKit.Image(panel, UiArt.Panel, Color.White, sliced: true, raycast: true);
        // The bar's logic object is not made here, only given its widgets, so it must already
        // exist on the screen component.
        var bar = screen.stakeBarUI;
        bar.stakeBarHolder = panel.Rect;
        bar._canvasGroup = group;

        var captions = new List<Label>();
        // Records each caption in the order of the calls, which the autosizing step below depends
        // on. The close button is made without it and so adds no caption.
        Button Small(string name, string caption, Vector2 position, Vector2 size, ButtonStyle style)
        {
            var button = UiKit.Button(name, panel, caption, size, out var label, style, position);
            captions.Add(label);
            return button;
        }

        bar.allInButton = Small("AllIn", Constants.TXT_ACTION_ALL_IN, StakeAllInPosition, StakeAllInSize, ButtonStyle.Primary);
        bar.potButton = Small("Pot", "POT", StakePotPosition, StakePotSize, ButtonStyle.Secondary);
        bar.potHalfButton = Small("HalfPot", "1/2 POT", StakeHalfPotPosition, StakePotSize, ButtonStyle.Secondary);
        bar.plusButton = Small("Plus", "+", StakePlusPosition, StakeStepSize, ButtonStyle.Quiet);
        bar.minusButton = Small("Minus", "-", StakeMinusPosition, StakeStepSize, ButtonStyle.Quiet);
        bar.closeStakeBarButton = UiKit.CloseButton("Close", panel, new Vector2(0, 1), StakeClosePosition, StakeCloseSize);
        // The autosized captions: all in, pot and half pot (the first three built).
        foreach (var label in captions.Take(3))
        {
            // Lets long captions such as "1/2 POT" shrink to stay on one line, between the two
            // size limits. A button inserted among the first three calls of Small would push one
            // of these captions out of the selection.
            label.EnableAutoSizing = true;
            label.FontSizeMax = StakeCaptionMax;
            label.FontSizeMin = StakeCaptionMin;
            label.Wrap = false;
        }

        var sliderRoot = Box("Slider", panel, SliderPosition, SliderSize);
        UiKit.Image(sliderRoot, TableArt.Sprite("Table/Pill"), SliderColor, raycast: true);
        var fillArea = UiKit.Stretch("FillArea", sliderRoot);
        var fill = UiKit.Stretch("Fill", fillArea);
        UiKit.Image(fill, TableArt.Sprite("Table/Pill"), TableArt.Gold);
        var handleArea = UiKit.Stretch("HandleArea", sliderRoot);
        var thumb = new Element("Thumb", handleArea);
        // Only the size is set; the slider moves the thumb along the handle area through
        // HandleRect.
        thumb.Rect.SizeDelta = ThumbSize;
        UiKit.Image(thumb, TableArt.Sprite("Table/Chip_Black"), Color.White);
        var slider = sliderRoot.AddComponent<Slider>();
        // The track is upright, so the value grows as the thumb goes up. Fill and thumb are handed
        // over as rects for the slider to drive, and each has a stretched area of its own inside
        // the track.
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill.Rect;
        slider.HandleRect = thumb.Rect;
        bar.betSlider = slider;

        var handleHolder = Box("AmountArea", panel, AmountAreaPosition, AmountAreaSize);
        var handle = Box("Amount", handleHolder, AmountPosition, AmountSize);
        UiKit.Image(handle, TableArt.Sprite("Table/Pill"), AmountColor);
        bar.betValueText = Text("Text", handle, string.Empty, AmountTextSize, TableArt.GoldLight, Vector2.Zero, AmountTextBox, bold: true);
        // The bar gets the rect of the amount's pill, with the text as its child, so moving the
        // handle carries the text along.
        bar.handle = handle.Rect;
    }
}
