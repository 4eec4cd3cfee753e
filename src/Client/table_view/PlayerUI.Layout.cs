/*
 * Builds a complete seat in code: elements, clips, animators and the references between them.
 * Create works from back to front, adds the pose controller to the animation facade, then adds the
 * local or opponent seat component and fills its fields. The helpers below it make cards, markers,
 * chip flights and clips. Clips reach their targets by element path and their events by method
 * name, so renaming or re-nesting an element means changing the clips too. Positions are relative
 * to the seat, which is why pot and deck centres are converted first.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Anim;
using static TexasHoldem.UI.TableLayoutKit;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

// One seat made in code: avatar with its turn ring, name plate, cards, stake, markers, effects and their clips.
public partial class PlayerUI
{
    public const float AvatarSize = 112;
    private static readonly Vector2 OpponentCard = new(56, 78);
    /// <summary>
    /// Nearly the same proportions as an opponent's card at twice the width: 56 by 78 against 112
    /// by 157.
    /// </summary>
    private static readonly Vector2 LocalCard = new(112, 157);
    private static readonly Color Muted = Color.FromHex("#C9D3CD");

    /// <summary>
    /// Lays out a seat at <paramref name="position"/> (screen units from the table's centre, y up) and hands its
    /// controllers to the animation facade. Seat 0 is the local player's.
    /// </summary>
    internal static PlayerUI Create(Element parent, int uiSeat, Vector2 position, Vector2 potCenter, Vector2 deckCenter, AnimationManager anim)
    {
        var local = uiSeat == 0;
        var root = Box("Seat" + uiSeat, parent, position, new Vector2(240, 240));
        Group(root, 0);
        root.AddComponent<Engine.Audio.AudioSource>();
        var pose = root.AddComponent<PlayerAnimController>();
        pose.Controller = root.AddComponent<ClipPlayer>();
        // Nothing plays by itself; the controller decides which clip runs.
        pose.Controller.PlayAutomatically = false;

        // Directions towards the middle of the table, for the stake and the markers.
        var toCenter = Vector2.Normalize(new Vector2(0, 30) - position);
        // An opponent's stake lies on the line to the middle, 150 units out when that line is
        // nearly vertical and 190 when it is flatter. A seat at (-400, 30) has direction (1, 0)
        // and its stake at (190, 0); one at (0, 330) has direction (0, -1) and its stake at (0,
        // -150). An opponent must not sit exactly at (0, 30), where the direction has no length
        // and cannot be normalised.
        var stakePos = local ? new Vector2(0, 232) : toCenter * (Math.Abs(toCenter.Y) > 0.8f ? 150 : 190);
        var side = new Vector2(-toCenter.Y, toCenter.X);
        // The sign flips with the side of the table, so left and right seats mirror each other. A
        // seat at (-400, 30) gets its markers at (118, -80) and one at (400, 30) gets them at
        // (-118, -80).
        var markerPos = local ? new Vector2(-150, 70) : (toCenter * 118) + (side * (position.X < 0 ? -80 : 80));

        // Effects behind the avatar.
        var vfx = Box("Vfx", root, Vector2.Zero, new Vector2(240, 240)).AddComponent<VFXAnimController>();
        var timeout = Effect(vfx.Element, "Timeout", TablePrefix("Ring"), 150, Color.FromHex("#FF4A3A"));
        var circle = Effect(vfx.Element, "AllinCircle", TablePrefix("AllInRing"), 170, Color.White);
        var win = Effect(vfx.Element, "Win", TablePrefix("Burst"), 300, Color.White);
        var explode = Effect(vfx.Element, "AllinExplode", TablePrefix("Burst"), 260, Color.FromHex("#FF8A3A"));
        // Each effect gets a player and a pair of clips: a sleep clip that keeps it transparent
        // and an enter clip that shows it.
        vfx.Timeout_Controller = timeout;
        vfx.AllinCircle_Controller = circle;
        vfx.Win_Controller = win;
        vfx.AllinExplode_Controller = explode;
        (vfx.timeout_sleep, vfx.timeout_enter) = (Hidden("timeout_sleep", ""), Pulse("timeout_enter"));
        (vfx.allinCircle_sleep, vfx.allinCircle_enter) = (Hidden("allin_sleep", ""), Spin("allin_enter"));
        (vfx.win_sleep, vfx.win_enter) = (Hidden("win_sleep", ""), WinBurst("win_enter"));
        (vfx.allinExplode_sleep, vfx.allinExplode_enter) = (Hidden("explode_sleep", ""), Explode("explode_enter"));

        // The pose clips fade this element by the name TurnGlow.
        var glow = Picture("TurnGlow", root, "Table/Glow", Vector2.Zero, new Vector2(210, 210), Color.FromHex("#FFE08A"));
        Group(glow.Element, 0);

        // The pocket cards: behind the avatar for opponents, large above it for the local player.
        var cardsRoot = Box("PocketCards", root, Vector2.Zero, new Vector2(240, 240));
        var cardsAnim = cardsRoot.AddComponent<PocketCardsAnimController>();
        cardsAnim.Controller = cardsRoot.AddComponent<ClipPlayer>();
        cardsAnim.Controller.PlayAutomatically = false;
        // The clip paths Cards/CardA and Cards/CardB depend on these names. An opponent's event
        // component finds its cards by position instead: this holder must be the first child of
        // the cards root, with CardA made before CardB.
        var cardsHolder = Box("Cards", cardsRoot, Vector2.Zero, new Vector2(240, 240));
        Group(cardsHolder, 0);
        var cardSize = local ? LocalCard : OpponentCard;
        var restA = local ? new Vector2(-48, 122) : new Vector2(44, 34);
        var restB = local ? new Vector2(48, 126) : new Vector2(66, 30);
        var rotA = local ? 6f : 10f;
        var rotB = local ? -6f : -8f;
        // Local and opponent cards are different types under one base, so the seat handles both
        // alike, while the local relay further down can cast them back.
        UICard cardA = local ? MakeCard<UIMyPocketCard>(cardsHolder, "CardA", restA, rotA, cardSize) : MakeCard<UIOpponentPocketCard>(cardsHolder, "CardA", restA, rotA, cardSize);
        UICard cardB = local ? MakeCard<UIMyPocketCard>(cardsHolder, "CardB", restB, rotB, cardSize) : MakeCard<UIOpponentPocketCard>(cardsHolder, "CardB", restB, rotB, cardSize);
        cardsAnim._pocketCard1 = FireOn(cardA.Element, cardSize);
        cardsAnim._pocketCard2 = FireOn(cardB.Element, cardSize);
        // Only opponents get a behaviour on the idle state; the local seat passes null and has
        // none.
        var pocketAnimator = TriggerAnimator(cardsRoot, local ? "MyPocketCards" : "OpponentPocketCards", AllTriggers, _triggerSleep, local ? null : c =>
        {
            c.BaseLayer.FindState(_triggerIdle)?.AddBehaviour<PocketCards_IdleBehaviour>();
        });
        BuildPocketClips(cardsAnim, local, restA, restB, rotA, rotB, cardSize);
        if (local)
        {
            // The relay sits on the element that holds the clip player, because the enter clip
            // calls its methods by name.
            var relay = cardsRoot.AddComponent<MyPlayerPocketCardsAnimationEvents>();
            relay.pocketCardA = (UIMyPocketCard)cardA;
            relay.pocketCardB = (UIMyPocketCard)cardB;
        }
        else
        {
            cardsRoot.AddComponent<OpponentPocketCardsAnimationEvents>();
        }

        // Turn timer ring and the avatar.
        var timerRoot = Box("Timer", root, Vector2.Zero, new Vector2(140, 140));
        var timer = timerRoot.AddComponent<Timer>();
        var timerAnim = timerRoot.AddComponent<TimerAnimController>();
        var timerBack = Picture("TimerBack", timerRoot, "Table/RingTrack", Vector2.Zero, new Vector2(140, 140), Color.FromHex("#42FB00"));
        var timerBar = Picture("TimerBar", timerRoot, "Table/Ring", Vector2.Zero, new Vector2(140, 140), Color.FromHex("#42FB00"));
        // Ring and track start transparent, so no timer shows before a turn. Only the bar is a
        // radial fill, starting from the top.
        timerBack.Color = timerBack.Color.WithAlpha(0);
        timerBar.Color = timerBar.Color.WithAlpha(0);
        timerBar.Type = ImageType.Filled;
        timerBar.FillMethod = FillMethod.Radial360;
        timerBar.FillOrigin = FillOrigin.Radial360Top;
        timerAnim._timerBar = timerBar;
        timerAnim._timerBarBackground = timerBack;
        timerAnim._actionTimer = timer;

        var avatar = AvatarHolderUI.Create(root, AvatarSize, out var frame);
        var overlayImage = Picture("Overlay", root, "Table/Disc", Vector2.Zero, new Vector2(AvatarSize, AvatarSize), Color.Black);
        overlayImage.Color = Color.Black.WithAlpha(0);
        var profile = overlayImage.Element.AddComponent<Button>();
        // The overlay carries the profile button but takes taps only at the local seat, so an
        // opponent's avatar does not catch them.
        overlayImage.RaycastTarget = local;

        // Name plate with the stack.
        var plate = Picture("Plate", root, "Table/Plate", new Vector2(0, -88), new Vector2(206, 72));
        var name = Text("Name", plate.Element, string.Empty, 21, Muted, new Vector2(0, 14), new Vector2(180, 28));
        var stack = Text("Stack", plate.Element, string.Empty, 26, TableArt.GoldLight, new Vector2(0, -13), new Vector2(184, 32), bold: true);
        Label? level = null;
        if (local)
        {
            var badge = Picture("Level", root, "Table/Disc", new Vector2(-54, 44), new Vector2(40, 40), TableArt.Gold);
            level = Text("Text", badge.Element, "1", 20, Color.FromHex("#2A1D05"), Vector2.Zero, new Vector2(38, 30), bold: true);
        }

        // Blind banner under the plate (out of sight until a blind seat shows it).
        var bannerHolder = Picture("BlindBanner", root, "Table/Pill", new Vector2(0, -86), new Vector2(150, 34), Color.FromHex("#2A5DC0"));
        // The banner was made after the plate and would cover it; taking the plate's index puts it
        // behind. At height -86 it spans -103 to -69, inside the plate's -124 to -52, so it is
        // fully hidden. Lowered to -124 it spans -141 to -107 and shows its lower half.
        bannerHolder.Element.SetSiblingIndex(plate.Element.SiblingIndex);
        var bannerText = Text("Text", bannerHolder.Element, string.Empty, 18, Color.White, Vector2.Zero, new Vector2(140, 28), bold: true);

        // Hand rank at the showdown.
        var rankPos = local ? new Vector2(0, 236) : new Vector2(0, -140);
        var rankRoot = Picture("HandRank", root, "Table/Pill", rankPos, new Vector2(210, 40), Color.FromHex("#111417"));
        var rankAnim = rankRoot.Element.AddComponent<HandRankAnimController>();
        // Scale 0 hides the rank until its controller enlarges it.
        rankRoot.Element.Rect.LocalScale = S(0);
        var rankText = Text("Text", rankRoot.Element, string.Empty, 22, TableArt.GoldLight, Vector2.Zero, new Vector2(196, 32), bold: true);

        // The stake: round bet pill with its chips, and the action banner that drops out from under it.
        var stakeRoot = Box("Stake", root, stakePos, new Vector2(170, 48));
        var stake = stakeRoot.AddComponent<StakeAnimController>();
        // The whole stake, banner included, is hidden by its scale until there is something to
        // show.
        stakeRoot.Rect.LocalScale = S(0);
        var banner = Box("Banner", stakeRoot, Vector2.Zero, new Vector2(118, 34));
        var bannerBg = Picture(banner, TableArt.Sprite("Table/Pill"), stake.Action_Check);
        var bannerLabel = Text("Text", banner, string.Empty, 19, Color.White, Vector2.Zero, new Vector2(110, 28), bold: true);
        var stakeHolder = Box("Holder", stakeRoot, Vector2.Zero, new Vector2(170, 48));
        var betBg = Picture("BetBG", stakeHolder, "Table/Pill", new Vector2(14, 0), new Vector2(132, 40), stake.Banner_Idle);
        var betText = Text("Bet", betBg.Element, string.Empty, 24, Color.Black, Vector2.Zero, new Vector2(120, 34), bold: true);
        betText.FontSizeMax = StakeAnimController.BANNER_BET_SIZE * 0.45f;
        Picture("Chip", stakeHolder, "Table/Chip_Red", new Vector2(-62, 0), new Vector2(40, 40));
        stake.actionBanner = banner.Rect;
        stake.actionBannerBG = bannerBg;
        stake.actionBannerText = bannerLabel;
        stake.stakeHolder = stakeHolder.Rect;
        stake.roundBetText = betText;
        stake.roundBetBG = betBg;
        // Where the action banner comes to rest, measured from the stake's own centre.
        stake._actionBannerTargetPos = new Vector2(-6, -30);

        // Markers.
        var dealer = Marker(root, "Dealer", "Table/Dealer", "D", Color.FromHex("#1A1A1A"), markerPos);
        var small = Marker(root, "SmallBlind", "Table/SmallBlind", "SB", Color.White, markerPos);
        var big = Marker(root, "BigBlind", "Table/BigBlind", "BB", Color.White, markerPos);

        // Chips to the pot, from the pot to the winner, and onto the winner's stake.
        var potLocal = potCenter - position;
        // Turns the pot's table position into one relative to this seat. With the pot at (0, 60)
        // and the seat at (-400, 30) it becomes (400, 30).
        var chipFly = Flyer(root, "ChipFly", stakePos, 3);
        var chips = chipFly.AddComponent<ChipAnimController>();
        chips.Controller = Player(chipFly);
        chips._idle = Hidden("chips_idle", "");
        // The chips hang under a root that already stands at the stake, so the stake's position is
        // taken off the target. Without that they would overshoot the pot by the same distance.
        chips._enter = Fly("chips_enter", Vector2.Zero, potLocal - stakePos, 0.45f, 3);
        var winFly = Flyer(root, "WinChips", potLocal, 5);
        var winChips = winFly.AddComponent<WinChipAnimController>();
        winChips.Controller = Player(winFly);
        winChips._sleep = Hidden("win_chips_sleep", "");
        // This root stands at the pot, so moving by the negative pot offset brings the chips to
        // the seat's centre.
        winChips._moveTowards = Fly("win_chips_move", Vector2.Zero, -potLocal, 0.6f, 5);

        // The win chips' state machine: leaving its move state brings the stake chip in at the seat two levels up.
        var winChipsStates = Box("States", winFly, Vector2.Zero, Vector2.Zero);
        // The state machine lives on a child of the win chips, and the nesting matters: its
        // behaviour looks for the seat two levels above.
        winChips.stateAnimator = TableLayoutKit.TriggerAnimator(winChipsStates, "WinChips",
            [WinChipAnimController.TriggerMoveTowards, WinChipAnimController.TriggerSleep], WinChipAnimController.TriggerSleep, c =>
            {
                c.BaseLayer.FindState(WinChipAnimController.TriggerMoveTowards)?.AddBehaviour<WinnerChipsBehaviour>();
            });
        var stakeChipRoot = Flyer(root, "StakeChip", stakePos + new Vector2(-62, 0), 1);
        var stakeChip = stakeChipRoot.AddComponent<StakeChipAnimController>();
        stakeChip.Controller = Player(stakeChipRoot);
        stakeChip._idle = Hidden("stake_chip_idle", "");
        // The empty path moves the root itself, so these positions are relative to the seat,
        // unlike those of the chip flights. The chip drops 70 units onto the spot of the stake's
        // own chip picture, at (-62, 0) from the stake, and then fades away to leave that picture
        // in view.
        stakeChip._enter = Clip("stake_chip_enter")
            .AnimateAlpha(string.Empty, (0f, 0f), (0.1f, 1f), (0.3f, 1f), (0.45f, 0f))
            .AnimatePosition(string.Empty, (0f, stakePos + new Vector2(-62, 70)), (0.3f, stakePos + new Vector2(-62, 0)));
        stake.ChipController = chips;
        stake.WinChipController = winChips;
        stake.StakeChipController = stakeChip;

        // Win information over the avatar.
        var winRoot = Box("WinInfo", root, local ? new Vector2(178, 24) : new Vector2(0, 178), new Vector2(220, 60));
        var info = winRoot.AddComponent<InfoHolderAnimController>();
        var winnerBg = Picture("WinnerBG", winRoot, "Table/Pill", Vector2.Zero, new Vector2(200, 48), Color.FromHex("#E3B34B"));
        var winText = Text("WinText", winRoot, string.Empty, 28, Color.FromHex("#2A1D05"), new Vector2(0, -15), new Vector2(190, 40), bold: true);
        winnerBg.Element.SetActive(false);
        info.Winner_BG = winnerBg.Element;
        info.Win_Text = winText.Rect;
        // Under the background the amount appears and disappears with it, so the controller has
        // only one element to switch.
        winText.Element.SetParent(winnerBg.Element);

        // The deal: two backs flying from the dealer to the card spots.
        var dealRoot = Box("Deal", root, Vector2.Zero, new Vector2(240, 240));
        var deal = dealRoot.AddComponent<CardDealAnimController>();
        deal.Controller = Player(dealRoot);
        var dealA = Picture("DealA", dealRoot, "Modes/Classic/CardBack", restA, cardSize);
        var dealB = Picture("DealB", dealRoot, "Modes/Classic/CardBack", restB, cardSize);
        // Both backs start transparent and are shown by the deal clips alone.
        Group(dealA.Element, 0);
        Group(dealB.Element, 0);
        // The deck's position relative to this seat, where both backs start their flight.
        var deckLocal = deckCenter - position;
        // Also played after the deal, to take the flying backs away once the real cards lie in
        // their place.
        deal._idle = Clip("deal_idle").AnimateAlpha("DealA", (0f, 0f)).AnimateAlpha("DealB", (0f, 0f));
        deal._cardA = Clip("deal_a")
            .AnimateAlpha("DealA", (0f, 1f))
            .AnimatePosition("DealA", (0f, deckLocal), (0.28f, restA))
            .AnimateRotation("DealA", (0f, 180f), (0.28f, rotA))
            .AnimateScale("DealA", (0f, S(0.45f)), (0.28f, S(1f)));
        // DealA is kept visible here, as the first back has to stay on the table while the second
        // one flies.
        deal._cardB = Clip("deal_b")
            .AnimateAlpha("DealA", (0f, 1f))
            .AnimateAlpha("DealB", (0f, 1f))
            .AnimatePosition("DealB", (0f, deckLocal), (0.28f, restB))
            .AnimateRotation("DealB", (0f, -180f), (0.28f, rotB))
            .AnimateScale("DealB", (0f, S(0.45f)), (0.28f, S(1f)));
        var dealAnimator = TriggerAnimator(dealRoot, "CardDeal", [TriggerDealCardA, TriggerDealCardB], "Idle");

        // Banter emote over the seat.
        var banterRoot = Box("Banter", root, new Vector2(0, 30), new Vector2(130, 130));
        var banterPlayer = Player(banterRoot);
        var emote = Picture("Emote", banterRoot, TableArt.EmoteSpritePrefix + "Happy", Vector2.Zero, new Vector2(120, 120));
        // The emote is switched off until a banter is shown.
        emote.Element.SetActive(false);

        // Pose clips of the seat: the turn glow and a small bounce on an action.
        pose._idle = Clip("pose_idle").AnimateAlpha("TurnGlow", (0f, 0f)).AnimateScale("Avatar", (0f, S(1f)));
        pose._sleep = Clip("pose_sleep").AnimateAlpha("TurnGlow", (0f, 0f)).AnimateScale("Avatar", (0f, S(1f)));
        pose._fold = Clip("pose_fold").AnimateAlpha("TurnGlow", (0f, 0f)).AnimateScale("Avatar", (0f, S(1f)));
        // Ends with the glow at 0.9, so the seat stays lit after the clip until another pose puts
        // the glow out.
        pose._turn = Clip("pose_turn").AnimateAlpha("TurnGlow", (0f, 0f), (0.3f, 0.9f)).AnimateScale("Avatar", (0f, S(1f)), (0.15f, S(1.06f)), (0.3f, S(1f)));
        pose._check = Clip("pose_check").AnimateAlpha("TurnGlow", (0f, 0f)).AnimateScale("Avatar", (0f, S(1f)), (0.12f, S(0.95f)), (0.3f, S(1f)));
        pose._default = Clip("pose_action").AnimateAlpha("TurnGlow", (0f, 0f)).AnimateScale("Avatar", (0f, S(1f)), (0.12f, S(1.08f)), (0.3f, S(1f)));
        pose._showdown = Clip("pose_showdown").AnimateAlpha("TurnGlow", (0f, 0f), (0.25f, 0.7f), (0.5f, 0f));
        pose.PocketCardsController = cardsAnim;
        pose.StakeController = stake;
        pose.CardDealController = deal;
        pose.HandRankController = rankAnim;
        pose.VFXController = vfx;
        pose.InfoHolderController = info;
        pose.TimerController = timerAnim;
        // The facade's list is filled in the order of the Create calls.
        anim._players.Add(pose);

        // Sibling order: chips and deal above everything of the seat but the banter.
        stakeRoot.SetSiblingIndex(int.MaxValue);
        dealer.Element.SetAsLastSibling();
        small.Element.SetAsLastSibling();
        big.Element.SetAsLastSibling();
        chipFly.SetAsLastSibling();
        winFly.SetAsLastSibling();
        stakeChipRoot.SetAsLastSibling();
        winRoot.SetAsLastSibling();
        rankRoot.Element.SetAsLastSibling();
        dealRoot.SetAsLastSibling();
        banterRoot.SetAsLastSibling();

        // The fields are filled only after the component has been added, so they are not yet set
        // while AddComponent runs.
        PlayerUI seat = local ? root.AddComponent<MyPlayerUI>() : root.AddComponent<OpponentPlayerUI>();
        seat.uiTablePosition = uiSeat;
        seat.avatarOverlayImage = overlayImage;
        seat.avatarFrameImage = frame;
        seat.nickname = name;
        seat.currentLevelText = level;
        seat.dealerImage = dealer;
        seat.smallBlindImage = small;
        seat.bigBlindImage = big;
        seat.tableBanter = banterPlayer;
        seat.stackHolder = plate.Element;
        seat.stackText = stack;
        seat.roundBetText = betText;
        seat.winAmountText = winText;
        // The two heights are the ones that show the banner below the plate and hide it behind the
        // plate.
        seat.blindBanner = new BannerUI { holder = bannerHolder.Rect, bannerText = bannerText, minYPos = -124, maxYPos = -86 };
        // The stake controller owns the banner's motion; the seat's own banner step is left out.
        seat.actionBanner = null;
        seat.actionBannerText = null;
        seat.handRankText = rankText;
        seat.pocketCard1 = cardA;
        seat.pocketCard2 = cardB;
        seat.pocketCardDeal1 = dealA;
        seat.pocketCardDeal2 = dealB;
        seat.banterImage = emote;
        // This animator sits on the seat's root and starts in the sleep state; the pocket cards
        // have their own, with the same triggers.
        seat.mainAnimator = TriggerAnimator(root, "Seat", AllTriggers, _triggerSleep);
        seat.pocketCardsAnimator = pocketAnimator;
        seat.pocketCardsHolder = cardsHolder;
        seat.vfxAllInCircle = TriggerAnimator(circle.Element, "AllInCircle", [_triggerEnter, _triggerSleep], _triggerSleep, c =>
        {
            c.BaseLayer.FindState(_triggerEnter)?.AddBehaviour<AllInCircle_EnterBehaviour>();
        });
        seat.pocketCardsDealAnimator = dealAnimator;
        // Opponents get no profile button reference, in line with their overlay not taking taps.
        seat.profileButton = local ? profile : null;
        seat.maleAvatar = avatar;
        seat.avatarBackgroundImage = avatar.backgroundImage;
        seat._actionTimer = timer;
        if (seat is MyPlayerUI me)
        {
            var statics = Box("Folded", root, Vector2.Zero, new Vector2(240, 240));
            // Placed right above the live cards, which keeps the copies below the timer and
            // avatar, although they are created last.
            statics.SetSiblingIndex(cardsRoot.SiblingIndex + 1);
            // The copies use the same places, angles and size as the live cards, so folded cards
            // reappear exactly where they lay.
            me.staticPocketCard1 = MakeStatic(statics, "CardA", restA, rotA, cardSize);
            me.staticPocketCard2 = MakeStatic(statics, "CardB", restB, rotB, cardSize);
        }

        return seat;
    }

    private static string TablePrefix(string name) => TableArt.TablePrefix + name;

    private static ClipPlayer Player(Element element)
    {
        var player = element.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        return player;
    }

    /// <summary>
    /// Makes a card that lies at its resting place and angle, with its picture and back set. The
    /// face comes later, from the seat.
    /// </summary>
    private static T MakeCard<T>(Element parent, string name, Vector2 position, float rotation, Vector2 size) where T : UICard, new()
    {
        var element = Box(name, parent, position, size);
        element.Rect.LocalRotation = rotation;
        var back = TableArt.Sprite("Modes/Classic/CardBack");
        var image = Picture(element, back);
        var card = element.AddComponent<T>();
        card._cardImage = image;
        card.CardBack = back;
        if (card is UIMyPocketCard mine)
        {
            // The glow is a child of the card, so it follows every move and turn. It is 18 units
            // larger on each side (112 by 157 becomes 148 by 193) and starts transparent.
            var glow = Picture("Glow", element, "Table/CardGlow", Vector2.Zero, size + new Vector2(36, 36), Color.FromHex("#FFE27A"));
            glow.Color = glow.Color.WithAlpha(0);
            mine.cardGlow = glow.Element;
            mine._cardGlowImage = glow;
        }

        return card;
    }

    private static UICard MakeStatic(Element parent, string name, Vector2 position, float rotation, Vector2 size)
    {
        var element = Box(name, parent, position, size);
        element.Rect.LocalRotation = rotation;
        var back = TableArt.Sprite("Modes/Classic/CardBack");
        var image = Picture(element, back);
        // The group makes the copy transparent from the start and lets the card fade its picture
        // as a whole.
        var group = Group(element, 0);
        var card = element.AddComponent<UIMyPocketCardStatic>();
        card._cardImage = image;
        card.CardBack = back;
        card._canvasGroup = group;
        return card;
    }

    private static CardFireFxAnimController FireOn(Element card, Vector2 size)
    {
        return TableArt.FireOn(card, size);
    }

    private static Image Marker(Element parent, string name, string sprite, string caption, Color ink, Vector2 position)
    {
        var image = Picture(name, parent, sprite, position, new Vector2(44, 44));
        // Captions of two letters are set at 17 instead of 22 to fit the 44-unit disc.
        Text("Text", image.Element, caption, caption.Length > 1 ? 17 : 22, ink, new Vector2(0, 1), new Vector2(40, 30), bold: true);
        image.Element.SetActive(false);
        return image;
    }

    /// <summary>
    /// Makes a transparent root with its chips stacked at the centre. They are named C0, C1 and so
    /// on, which are the paths Fly animates, so both must be given the same count. Colours start at
    /// the second name in the list and wrap round at its end.
    /// </summary>
    private static Element Flyer(Element parent, string name, Vector2 position, int chips)
    {
        var root = Box(name, parent, position, new Vector2(60, 60));
        Group(root, 0);
        for (var i = 0; i < chips; i++)
        {
            Picture("C" + i, root, "Table/Chip_" + TableArt.ChipNames[(i + 1) % TableArt.ChipNames.Length], Vector2.Zero, new Vector2(34, 34));
        }

        return root;
    }

    /// <summary>
    /// Picture, group and player share one element, which is why the effect clips use an empty
    /// path.
    /// </summary>
    private static ClipPlayer Effect(Element parent, string name, string sprite, float size, Color color)
    {
        var element = Box(name, parent, Vector2.Zero, new Vector2(size, size));
        Picture(element, TableArt.Sprite(sprite), color);
        Group(element, 0);
        return Player(element);
    }

    /// <summary>
    /// A single key at time 0 is enough: playing the clip makes the target transparent at once.
    /// </summary>
    private static AnimationClip Hidden(string name, string path) => Clip(name).AnimateAlpha(path, (0f, 0f));

    private static AnimationClip Pulse(string name) => Clip(name)
        .AnimateAlpha(string.Empty, (0f, 1f), (0.6f, 0f))
        .AnimateScale(string.Empty, (0f, S(0.9f)), (0.6f, S(1.35f)));

    /// <summary>
    /// Loops without a jump, since alpha and scale end where they began and a turn of -360 degrees
    /// looks the same as none.
    /// </summary>
    private static AnimationClip Spin(string name) => Clip(name, WrapMode.Loop)
        .AnimateAlpha(string.Empty, (0f, 0.9f), (0.6f, 1f), (1.2f, 0.9f))
        .AnimateRotation(string.Empty, (0f, 0f), (1.2f, -360f))
        .AnimateScale(string.Empty, (0f, S(1f)), (0.6f, S(1.04f)), (1.2f, S(1f)));

    /// <summary>
    /// Ends at alpha 0.8 and not at 0, so the burst stays in view until the sleep clip hides it.
    /// </summary>
    private static AnimationClip WinBurst(string name) => Clip(name)
        .AnimateAlpha(string.Empty, (0f, 0f), (0.25f, 1f), (1.4f, 0.8f))
        .AnimateRotation(string.Empty, (0f, 0f), (1.4f, 60f))
        .AnimateScale(string.Empty, (0f, S(0.3f)), (0.3f, S(1.1f)), (1.4f, S(1f)));

    /// <summary>
    /// Fades out completely within its own length, so it leaves nothing behind even before the
    /// sleep clip runs.
    /// </summary>
    private static AnimationClip Explode(string name) => Clip(name)
        .AnimateAlpha(string.Empty, (0f, 1f), (0.55f, 0f))
        .AnimateScale(string.Empty, (0f, S(0.3f)), (0.55f, S(1.5f)));

    /// <summary>A handful of chips flying from one point to another, a little apart.</summary>
    private static AnimationClip Fly(string name, Vector2 from, Vector2 to, float duration, int chips)
    {
        // The chips share one fade that starts 0.08 s before the end, so the duration has to be
        // longer than that.
        var clip = Clip(name).AnimateAlpha(string.Empty, (0f, 1f), (duration - 0.08f, 1f), (duration, 0f));
        for (var i = 0; i < chips; i++)
        {
            // Each chip leaves 0.04 s after the one before but makes up half of that on the way.
            // With a duration of 0.6, chip 4 waits 0.16 s and arrives at 0.5 + 0.08 = 0.58 s. Up
            // to six chips arrive in time; a seventh would still be moving when the clip ends.
            var delay = i * 0.04f;
            // Rows of three, 8 units apart, with each new row 6 units higher: chip 0 is at (-8,
            // 0), chip 2 at (8, 0) and chip 4 at (0, 6).
            var offset = new Vector2((i % 3 - 1) * 8, (i / 3) * 6);
            clip.AnimatePosition("C" + i, (0f, from + offset), (delay, from + offset), (duration - 0.1f + delay * 0.5f, to + offset));
        }

        // Fixes the length to the requested duration, whatever the chips' own keys add up to.
        clip.Length = duration;
        return clip;
    }

    /// <summary>
    /// Fills the card controller with its clips. Both kinds of seat share idle, sleep, fold and
    /// exit, while enter and the reveals differ: local cards turn over during the deal, an
    /// opponent's only at the reveal.
    /// </summary>
    private static void BuildPocketClips(PocketCardsAnimController c, bool local, Vector2 restA, Vector2 restB, float rotA, float rotB, Vector2 size)
    {
        const string A = "Cards/CardA";
        const string B = "Cards/CardB";
        // Sets place, angle and scale of both cards along with the alpha, so it undoes whatever a
        // fold or reveal left behind.
        AnimationClip Rest(string name, float alpha) => Clip(name)
            .AnimateAlpha("Cards", (0f, alpha))
            .AnimatePosition(A, (0f, restA)).AnimatePosition(B, (0f, restB))
            .AnimateRotation(A, (0f, rotA)).AnimateRotation(B, (0f, rotB))
            .AnimateScale(A, (0f, S(1f))).AnimateScale(B, (0f, S(1f)));
        // A clip that shows the cards also brings back the holder an emptied opponent seat switched off.
        c._idle = Rest("cards_idle", 1).AnimateActive("Cards", (0f, true));
        // Hides the cards but also puts them back in place, ready for the next deal. It does not
        // switch the holder on.
        c._sleep = Rest("cards_sleep", 0);
        // Local cards slide up 200 units as they fold; an opponent's shrink and fade where they
        // lie.
        var toMiddle = local ? new Vector2(0, 200) : new Vector2(0, 0);
        c._fold = Clip("cards_fold")
            .AnimateAlpha("Cards", (0f, local ? 1f : 1f), (0.35f, 0f))
            .AnimatePosition(A, (0f, restA), (0.35f, restA + toMiddle))
            .AnimatePosition(B, (0f, restB), (0.35f, restB + toMiddle))
            .AnimateScale(A, (0f, S(1f)), (0.35f, S(0.7f)))
            .AnimateScale(B, (0f, S(1f)), (0.35f, S(0.7f)));
        // An opponent's exit starts at 1.25 because its reveal has enlarged the cards, while the
        // local cards stay at their normal size.
        c._exit = Clip("cards_exit")
            .AnimateAlpha("Cards", (0f, 1f), (0.3f, 0f))
            .AnimateScale(A, (0f, S(local ? 1f : 1.25f)), (0.3f, S(0.8f)))
            .AnimateScale(B, (0f, S(local ? 1f : 1.25f)), (0.3f, S(0.8f)));
        if (local)
        {
            // The local deal ends with both cards turned face up, then starts the hand's first turn.
            c._enter = Clip("cards_enter")
                .AnimateAlpha("Cards", (0f, 1f))
                .AnimatePosition(A, (0f, restA)).AnimatePosition(B, (0f, restB))
                .AnimateRotation(A, (0f, rotA)).AnimateRotation(B, (0f, rotB))
                .AnimateScale(A, (0f, S(1f)), (0.12f, S(0f, 1.05f)), (0.24f, S(1f)))
                .AnimateScale(B, (0f, S(1f)), (0.12f, S(1f)), (0.24f, S(0f, 1.05f)), (0.36f, S(1f)))
                .AddEvent(0.12f, nameof(MyPlayerPocketCardsAnimationEvents.SetPocketCardAFront))
                .AddEvent(0.24f, nameof(MyPlayerPocketCardsAnimationEvents.SetPocketCardBFront))
                .AddEvent(0.4f, nameof(MyPlayerPocketCardsAnimationEvents.OnAnimationCompleted));
            // The last scale key is at 0.36 s, so the length is set to reach the closing event at
            // 0.4 s, which reports the end of the deal. Each face is set at the moment its card is
            // narrowed to nothing, A at 0.12 s and B at 0.24 s, so the change of picture is not
            // seen.
            c._enter.Length = 0.4f;
            // The local cards are face up already, so their reveal is just a short swell with no
            // turn and no events.
            c._reveal = Clip("cards_reveal")
                .AnimateAlpha("Cards", (0f, 1f))
                .AnimateScale(A, (0f, S(1f)), (0.15f, S(1.08f)), (0.3f, S(1f)))
                .AnimateScale(B, (0f, S(1f)), (0.15f, S(1.08f)), (0.3f, S(1f)));
            // Keeps the local cards at normal size, because their reveal did not leave them
            // enlarged.
            c._revealSmall = Clip("cards_reveal_small").AnimateScale(A, (0f, S(1f))).AnimateScale(B, (0f, S(1f)));
            return;
        }

        // Revealed cards move side by side above the avatar, which partly covers them at rest.
        var upA = new Vector2(-30, 96);
        var upB = new Vector2(30, 96);
        // The cards simply appear at rest, still face down, with no turn and no closing event.
        c._enter = Rest("cards_enter", 1).AnimateActive("Cards", (0f, true));
        // Both cards reach their raised place at 0.2 s, but they turn one after the other. A is
        // edge-on at 0.2 s and B at 0.26 s, and the face and flip sound events sit at those same
        // times. Moving a scale key without its events would let the picture change in plain
        // sight.
        c._reveal = Clip("cards_reveal")
            .AnimateActive("Cards", (0f, true))
            .AnimateAlpha("Cards", (0f, 1f))
            .AnimatePosition(A, (0f, restA), (0.2f, upA))
            .AnimatePosition(B, (0f, restB), (0.2f, upB))
            .AnimateRotation(A, (0f, rotA), (0.2f, -4f))
            .AnimateRotation(B, (0f, rotB), (0.2f, 4f))
            .AnimateScale(A, (0f, S(1f)), (0.2f, S(0f, 1.3f)), (0.35f, S(1.3f)))
            .AnimateScale(B, (0f, S(1f)), (0.26f, S(0f, 1.3f)), (0.42f, S(1.3f)))
            .AddEvent(0.2f, nameof(OpponentPocketCardsAnimationEvents.SetPocketCardAFront))
            .AddEvent(0.2f, nameof(OpponentPocketCardsAnimationEvents.PlayPocketCardAFlipSoundFx))
            .AddEvent(0.26f, nameof(OpponentPocketCardsAnimationEvents.SetPocketCardBFront))
            .AddEvent(0.26f, nameof(OpponentPocketCardsAnimationEvents.PlayPocketCardBFlipSoundFx));
        // Starts at 1.3, the scale at which the reveal ends, so it continues without a jump when
        // played after it.
        c._revealSmall = Clip("cards_reveal_small")
            .AnimateScale(A, (0f, S(1.3f)), (0.25f, S(1.05f)))
            .AnimateScale(B, (0f, S(1.3f)), (0.25f, S(1.05f)));
        _ = size;
    }
}
