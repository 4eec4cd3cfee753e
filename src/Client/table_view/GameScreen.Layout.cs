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
    public const int SeatCount = 9;
    public static readonly Vector2 PotCenter = new(0, 150);
    public static readonly Vector2 DeckCenter = new(0, 290);
    public static readonly Vector2 CardSize = new(104, 146);

    /// <summary>The width of one pre-selection toggle: four fit side by side in the bar.</summary>
    public const float ToggleWidth = ActionBarView.ToggleWidth;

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
        var root = UiKit.Stretch("GameScreen", parent);
        var screen = root.AddComponent<GameScreen>();
        screen.screenType = ScreenType.Gameplay;

        var room = UiKit.Stretch("Room", root);
        screen.tableBackgroundImage = UiKit.Image(room, TableArt.Sprite("Modes/Classic/TableBackground"), Color.White);
        var table = Box("Table", root, Vector2.Zero, new Vector2(1920, 1080));
        screen.tableImage = Picture("Felt", table, "Modes/Classic/Table", new Vector2(0, 20), new Vector2(1500, 720));
        screen.imageCroupier = Picture("Croupier", table, "Modes/Classic/Croupier", DeckCenter + new Vector2(0, 10), new Vector2(260, 90));
        // Snow falls on the felt, under the board, the pot and the seats (it hid the POT label).
        var snow = UiKit.Stretch("Snow", table).AddComponent<ParticleEmitter>();
        snow.PlayOnAwake = false;
        snow.Sprite = TableArt.Sprite("Table/Glow");
        snow.EmissionRate = 24;
        snow.StartLifetime = (6, 9);
        snow.StartSpeed = (40, 90);
        snow.StartSize = (6, 14);
        snow.Gravity = new Vector2(0, -20);
        snow.RaycastTarget = false;
        screen.snowParticleSystem = snow;

        var anim = new Element("AnimationManager", root).AddComponent<AnimationManager>();
        screen.Animations = anim;
        BuildBoard(screen, table, anim);
        BuildPot(screen, table, anim);
        for (var i = 0; i < SeatCount; i++)
        {
            screen.playersUI.Add(PlayerUI.Create(table, i, SeatPositions[i], PotCenter, DeckCenter, anim));
        }

        BuildWaitOverlay(screen, table);
        screen.HandStrength = HandStrengthView.Create(root);
        screen.Banter = BanterPanelView.Create(screen, root);
        screen.ActionBar = ActionBarView.Create(screen, root);
        BuildStakeBar(screen, root);

        var hand = Text("HandId", root, string.Empty, 16, Color.White.WithAlpha(0.35f), Vector2.Zero, new Vector2(300, 24));
        UiKit.Place(hand.Rect, new Vector2(0, 1), new Vector2(170, -18), new Vector2(300, 24));
        screen.handIdText = hand;
        return screen;
    }

    private static void BuildBoard(GameScreen screen, Element table, AnimationManager anim)
    {
        var board = Box("Board", table, new Vector2(0, 12), new Vector2(620, 170));
        for (var i = 0; i < 5; i++)
        {
            var x = (i - 2) * 118f;
            Picture("Slot" + i, board, "Table/CardShade", new Vector2(x, 0), CardSize, Color.Black.WithAlpha(0.16f));
        }

        var deckLocal = DeckCenter - new Vector2(0, 12);
        for (var i = 0; i < 5; i++)
        {
            var slot = Box("Card" + i, board, new Vector2((i - 2) * 118f, 0), CardSize);
            var glow = Picture("Glow", slot, "Table/CardGlow", Vector2.Zero, CardSize + new Vector2(36, 36), Color.FromHex("#FFE27A"));
            glow.Color = glow.Color.WithAlpha(0);
            var face = Picture("Face", slot, "Modes/Classic/CardBack", Vector2.Zero, CardSize);
            Group(face.Element, 0);
            var fire = TableArt.FireOn(face.Element, CardSize);

            var controller = slot.AddComponent<CommunityCardAnimController>();
            controller.Controller = slot.AddComponent<ClipPlayer>();
            controller.Controller.PlayAutomatically = false;
            controller._fireFxController = fire;
            var lift = new Vector2(0, 18);
            controller._idle = Clip("board_idle").AnimateAlpha("Face", (0f, 1f)).AnimatePosition("Face", (0f, Vector2.Zero)).AnimateScale("Face", (0f, S(1f)));
            controller._sleep = Clip("board_sleep").AnimateAlpha("Face", (0f, 0f)).AnimatePosition("Face", (0f, Vector2.Zero)).AnimateScale("Face", (0f, S(1f)));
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
            controller._hover = Clip("board_hover").AnimateAlpha("Face", (0f, 1f)).AnimatePosition("Face", (0f, lift));
            controller._enterHover = Clip("board_enter_hover").AnimateAlpha("Face", (0f, 1f)).AnimatePosition("Face", (0f, Vector2.Zero), (0.15f, lift));
            controller._exitHover = Clip("board_exit_hover").AnimateAlpha("Face", (0f, 1f)).AnimatePosition("Face", (0f, lift), (0.15f, Vector2.Zero));

            TriggerAnimator(slot, "BoardCard", [UICard._triggerHoverEnter, UICard._triggerHoverExit], UICard._triggerIdle);
            var card = slot.AddComponent<UICommunityCard>();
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

    private static void BuildPot(GameScreen screen, Element table, AnimationManager anim)
    {
        var pot = Box("Pot", table, PotCenter, new Vector2(300, 64));
        Group(pot, 0);
        var pile = Picture("Pile", pot, "Table/ChipPile", new Vector2(-112, 6), new Vector2(90, 60));
        var pill = Picture("PotBG", pot, "Table/Pill", new Vector2(24, 0), new Vector2(210, 46), Color.FromHex("#0B1511").WithAlpha(0.82f));
        Text("Caption", pill.Element, "POT", 18, Color.FromHex("#B9C7BE"), new Vector2(-70, 0), new Vector2(50, 28), bold: true);
        var amount = Text("Amount", pill.Element, string.Empty, 26, TableArt.GoldLight, new Vector2(22, 0), new Vector2(140, 36), bold: true);
        screen.tablePotText = amount;
        screen.tablePotUI.tablePotText = amount;
        screen.tablePotUI.tableChipIcon = pile.Element;

        var controller = pot.AddComponent<TablePotAnimController>();
        controller.Controller = pot.AddComponent<ClipPlayer>();
        controller.Controller.PlayAutomatically = false;
        controller._idle = Clip("pot_idle").AnimateAlpha(string.Empty, (0f, 1f)).AnimateScale(string.Empty, (0f, S(1f)));
        controller._sleep = Clip("pot_sleep").AnimateAlpha(string.Empty, (0f, 0f)).AnimateScale(string.Empty, (0f, S(1f)));
        controller._enter = Clip("pot_enter")
            .AnimateAlpha(string.Empty, (0f, 0f), (0.15f, 1f))
            .AnimateScale(string.Empty, (0f, S(0.4f)), (0.25f, S(1.08f)), (0.35f, S(1f)));
        controller._exit = Clip("pot_exit")
            .AnimateAlpha(string.Empty, (0f, 1f), (0.3f, 0f))
            .AnimateScale(string.Empty, (0f, S(1f)), (0.3f, S(0.6f)));
        controller._flip = Clip("pot_flip")
            .AnimateScale("Pile", (0f, S(1f)), (0.12f, S(1.18f)), (0.3f, S(1f)))
            .AnimateRotation("Pile", (0f, 0f), (0.1f, -6f), (0.2f, 5f), (0.3f, 0f));
        anim._tablePot = controller;
    }

    private static void BuildWaitOverlay(GameScreen screen, Element table)
    {
        var overlay = Box("WaitNextHand", table, new Vector2(0, 12), new Vector2(560, 96));
        var glow = Picture("Glow", overlay, "Table/Glow", Vector2.Zero, new Vector2(700, 220), Color.FromHex("#FFE08A"));
        glow.Color = glow.Color.WithAlpha(0.25f);
        UiKit.Image(Box("Panel", overlay, Vector2.Zero, new Vector2(540, 84)), UiArt.Panel, Color.White, sliced: true);
        Text("Text", overlay, "WAITING FOR THE NEXT HAND", 26, TableArt.GoldLight, new Vector2(-18, 0), new Vector2(440, 40), bold: true);
        var dots = Box("Dots", overlay, new Vector2(224, -6), new Vector2(60, 20));
        for (var i = 0; i < 3; i++)
        {
            Picture("Dot" + i, dots, "Table/Disc", new Vector2(-18 + (i * 18), 0), new Vector2(10, 10), TableArt.GoldLight);
        }

        var controller = overlay.AddComponent<WaitNextHandAnimController>();
        controller.Controller = overlay.AddComponent<ClipPlayer>();
        controller.Controller.PlayAutomatically = false;
        controller._enter = Clip("wait_enter").AnimateScale(string.Empty, (0f, S(0.85f)), (0.25f, S(1.03f)), (0.35f, S(1f)));
        var dotsClip = Clip("wait_dots", WrapMode.Loop);
        for (var i = 0; i < 3; i++)
        {
            var t = i * 0.2f;
            dotsClip.AnimateAlpha("Dots/Dot" + i, (0f, 0.25f), (t + 0.01f, 0.25f), (t + 0.2f, 1f), (t + 0.45f, 0.25f), (1.2f, 0.25f));
        }

        controller._dots = dotsClip;
        controller._glow = Clip("wait_glow", WrapMode.PingPong).AnimateAlpha("Glow", (0f, 0.12f), (1.1f, 0.35f));
        overlay.SetActive(false);
        screen.WaitNextHandOverlay = overlay;
    }

    private static void BuildStakeBar(GameScreen screen, Element root)
    {
        var area = UiKit.Stretch("StakeBarArea", root);
        var group = Group(area);
        group.BlocksRaycasts = false;
        var panel = new Element("StakeBar", area);
        // Anchored at the table's centre: open, it stands on the felt between the board and the right-hand seats,
        // hiding none of the nine seats of a 16:9 window (only round bets in front of them).
        UiKit.Place(panel.Rect, new Vector2(0.5f, 0.5f), new Vector2(StakeBarUI.HiddenX, StakeBarUI.PanelY), StakeBarUI.PanelSize, new Vector2(0, 0.5f));
        UiKit.Image(panel, UiArt.Panel, Color.White, sliced: true, raycast: true);
        var bar = screen.stakeBarUI;
        bar.stakeBarHolder = panel.Rect;
        bar._canvasGroup = group;

        var captions = new List<Label>();
        Button Small(string name, string caption, Vector2 position, Vector2 size, ButtonStyle style)
        {
            var button = UiKit.Button(name, panel, caption, size, out var label, style, position);
            captions.Add(label);
            return button;
        }

        bar.allInButton = Small("AllIn", Constants.TXT_ACTION_ALL_IN, new Vector2(0, 192), new Vector2(186, 50), ButtonStyle.Primary);
        bar.potButton = Small("Pot", "POT", new Vector2(-47, 138), new Vector2(90, 44), ButtonStyle.Secondary);
        bar.potHalfButton = Small("HalfPot", "1/2 POT", new Vector2(47, 138), new Vector2(90, 44), ButtonStyle.Secondary);
        bar.plusButton = Small("Plus", "+", new Vector2(-56, -100), new Vector2(64, 64), ButtonStyle.Quiet);
        bar.minusButton = Small("Minus", "-", new Vector2(-56, -183), new Vector2(64, 64), ButtonStyle.Quiet);
        bar.closeStakeBarButton = UiKit.CloseButton("Close", panel, new Vector2(0, 1), new Vector2(0, 0), 52);
        // The autosized captions: all in, pot and half pot (the first three built).
        foreach (var label in captions.Take(3))
        {
            label.EnableAutoSizing = true;
            label.FontSizeMax = 24;
            label.FontSizeMin = 12;
            label.Wrap = false;
        }

        var sliderRoot = Box("Slider", panel, new Vector2(48, -113), new Vector2(32, 190));
        UiKit.Image(sliderRoot, TableArt.Sprite("Table/Pill"), Color.FromHex("#3A4A42"), raycast: true);
        var fillArea = UiKit.Stretch("FillArea", sliderRoot);
        var fill = UiKit.Stretch("Fill", fillArea);
        UiKit.Image(fill, TableArt.Sprite("Table/Pill"), TableArt.Gold);
        var handleArea = UiKit.Stretch("HandleArea", sliderRoot);
        var thumb = new Element("Thumb", handleArea);
        thumb.Rect.SizeDelta = new Vector2(52, 52);
        UiKit.Image(thumb, TableArt.Sprite("Table/Chip_Black"), Color.White);
        var slider = sliderRoot.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill.Rect;
        slider.HandleRect = thumb.Rect;
        bar.betSlider = slider;

        var handleHolder = Box("AmountArea", panel, new Vector2(0, 40), new Vector2(150, 80));
        var handle = Box("Amount", handleHolder, new Vector2(0, 40), new Vector2(170, 46));
        UiKit.Image(handle, TableArt.Sprite("Table/Pill"), Color.FromHex("#0B1511"));
        bar.betValueText = Text("Text", handle, string.Empty, 26, TableArt.GoldLight, Vector2.Zero, new Vector2(160, 36), bold: true);
        bar.handle = handle.Rect;
    }
}
