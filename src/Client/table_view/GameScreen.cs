/*
 * Turns hand, action and profile messages into changes on a fixed list of seats and board slots.
 * Work enters by the events hooked up in OnBind and by direct calls such as HandReceived and
 * PlayerFolded, and nearly all of it first looks up a seat by its tablePosition or UserId, so
 * those must be set before a message can show on that seat. Hand facts such as phase, pot and own
 * position are read from the shared TableGameState.Current rather than kept here. HandReceived
 * clears the last hand's marks before the actions of the new one are drawn.
 * PrepareEverythingForNewMatch and PlayerHasLeftTheMatch also cancel delayed card glows, which
 * would otherwise land on the next table.
 */
using System.Globalization;
using Core;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using Orbis.Analytics;
using Orbis.Poker;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The table screen: seats, board, pot and raise slider, with three views of its own (<see cref="HandStrengthView"/>,
/// <see cref="BanterPanelView"/>, <see cref="ActionBarView"/>). The table modes call it as a hand plays out; it shows
/// what they pass and sends the local player's decisions. It never decides anything about the hand and never drives
/// the animation facade itself.
/// </summary>
public partial class GameScreen : BaseScreen
{
    public const string ActionEventName = "TABLE_SELECT_ACTION";
    public const string LoomActionEventName = "tableActionSelected";
    public const string LoomBanterEventName = "tableBanterSent";
    public const string NoPositionError = "NO POSITION FOR PLAYER : ";
    public const float ActionBarShownY = ActionBarView.ShownY;
    public const float ActionBarHiddenY = ActionBarView.HiddenY;

    /// <summary>The local player's buttons, pre-selection toggles and raise confirm, made with the screen.</summary>
    public ActionBarView ActionBar { get; private set; } = null!;

    /// <summary>The local player's hand strength, made with the screen.</summary>
    public HandStrengthView HandStrength { get; private set; } = null!;

    /// <summary>The banter buttons and emoji panel, made with the screen.</summary>
    public BanterPanelView Banter { get; private set; } = null!;

    // The views' parts by the names the table modes, the tutorial and scripted runs know them by.
    public Button callButton => ActionBar.Call;
    public Button raiseButton => ActionBar.Raise;
    public Button foldButton => ActionBar.Fold;
    public Button allInButton => ActionBar.AllIn;
    public Button checkButton => ActionBar.Check;
    public Button confirmRaiseButton => ActionBar.ConfirmRaise;
    public RectTransform actionButtonsHolder => ActionBar.Holder;
    public List<ActionToggleButton> toggleActionButtons => ActionBar.Toggles;
    public Dictionary<Api.HandPlayerQueuedAction, ActionToggleButton> _toggleActionButtonsMap => ActionBar.ToggleMap;
    public Button rapidFoldButton => ActionBar.FastFold;
    public Element handStrengthHolder => HandStrength.Holder;
    public Image handStrengthBar => HandStrength.Bar;
    public Label handRankText => HandStrength.RankText;
    public Element handRankTextGlow => HandStrength.RankGlow;
    public Button EmoteHelloBtn => Banter.Hello;
    public Button EmoteByeBtn => Banter.Bye;
    public Label? Message;
    public Button banterButton => Banter.OpenButton;

    /// <summary>The side menu and its panels laid over this screen; the tutorial shows and hides its buttons.</summary>
    public GameplayMenuUI? gameplayMenuUI;
    public Button banterCloseButton => Banter.CloseButton;
    public RectTransform banterEmojiHolder => Banter.Panel;
    public List<TableBanterEmojiButton> banterEmojiBtns => Banter.Emojis;
    public List<PlayerUI> playersUI = new();
    public Label tablePotText = null!;
    public Label handIdText = null!;
    public Button? handIdTextBtn;
    public Image imageCroupier = null!;
    public List<UICommunityCard> communityCards = new();
    public Image tableImage = null!;
    public Image tableBackgroundImage = null!;
    public StakeBarUI stakeBarUI = new();
    public Element? animatedCoinTemplate;
    public ParticleEmitter snowParticleSystem = null!;
    public TablePotUI tablePotUI = new();
    public Element WaitNextHandOverlay = null!;
    public Button? how_Button;

    /// <summary>The pre-selected action (Unspecified: none).</summary>
    public Api.HandPlayerQueuedAction SelectedToggleActionButton
    {
        get => ActionBar.Selected;
        set => ActionBar.Selected = value;
    }

    /// <summary>
    /// Null until the first HandReceived, which is why GetLastHandId has an answer of its own for
    /// that case.
    /// </summary>
    public Api.Hand? _lastHand;
    /// <summary>
    /// Filled by OnHandMessage straight from the match module's event, while _lastHand is filled by
    /// HandReceived, so the two can name different hands for a moment.
    /// </summary>
    public long _handId;
    public bool _pocketCardsDealed;
    public bool isMyTurn = true;

    /// <summary>The realtime link decisions go out on; the coordinator's when not set.</summary>
    public MatchModule? MatchLink;

    /// <summary>Where the game-server analytics events go; the coordinator's service when not set.</summary>
    public Orbis.Services.NakamaService? ServerEvents;

    /// <summary>The Loom back-end; the coordinator's when not set.</summary>
    public Orbis.Services.LoomService? Loom;

    /// <summary>The analytics module banter is reported through; the coordinator's when not set.</summary>
    public AnalyticsModule? Analytics;

    /// <summary>Shows the completed-challenge banner of the side menu (challenge id, set id); none set shows nothing.</summary>
    public Action<string, string>? ChallengeCompleted;

    /// <summary>Whether the player's hand-strength setting is on; none set leaves the widget as it is.</summary>
    public static Func<bool?>? IsHandStrengthOn;

    /// <summary>
    /// Made on first use by BestHandHighlight and shared by the highlights that are waiting, so one
    /// cancel in StopTimedEffects ends them together.
    /// </summary>
    private CancellationTokenSource? _timedEffects;
    private Func<bool>? _pocketCardsDealtCheck;

    /// <summary>The local seat (UI seat 0).</summary>
    public PlayerUI MySeat => playersUI[0];

    /// <summary>
    /// Looked up again on each access. A method that reads it several times takes a local copy so
    /// that its tests speak of one state object.
    /// </summary>
    protected static ITableGameState Game => TableGameState.Current;

    /// <summary>
    /// Can be null, so callers reach through it with null checks and do without the art, events or
    /// colours it would give.
    /// </summary>
    private static GameCoordinator? Coordinator => GameCoordinator.Instance;

    private static string Money(long amount) => Constants.FormatMoneyAmount(amount, Constants.DEFAULT_CULTURE);

    // ---- Screen life ----

    public override void Initialize()
    {
        // A second call must not run the setup of the base screen and the stake bar again.
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        // The pot widget needs its way back to this screen before anything asks it to show.
        tablePotUI.GameScreen = this;
        stakeBarUI.Initialize();
        ActionBar.CloseToggles();

        IsInitialized = true;
    }

    /// <summary>
    /// Each subscription goes into the bag together with its removal, so whatever is hooked up here
    /// is undone when the bag is released. A new subscription has to be added the same way, or it
    /// would outlive the binding.
    /// </summary>
    protected override void OnBind(SubscriptionBag bag)
    {
        // The module is held in a local so that the removal acts on the very object that was
        // subscribed to, even if the coordinator has another one by then. Without a coordinator at
        // this moment the event is left out.
        if (Coordinator?.metagameModule is { } metagame)
        {
            bag.On(() => metagame.OnPlayerProfileFetched += OnPlayerProfileFetched,
                () => metagame.OnPlayerProfileFetched -= OnPlayerProfileFetched);
        }

        bag.On(() => stakeBarUI.OnStakeBarClosed += OnStakeBarClosed, () => stakeBarUI.OnStakeBarClosed -= OnStakeBarClosed);
        stakeBarUI.Bind();
        bag.Add(stakeBarUI.Unbind);
        bag.On(() => ref EventManager.OnTableSelected, OnTableSelected);
        ActionBar.Bind();
        bag.Add(ActionBar.Unbind);
        Banter.Bind();
        bag.Add(Banter.Unbind);

        // Gives the slots the Classic back to begin with; OnTableSelected replaces it with the
        // back of the chosen mode. Missing art leaves null here.
        var back = Coordinator?.resourceModule?.GetResources(Api.TableMode.Classic)?.CardBack;
        foreach (var card in communityCards)
        {
            card.CardBack = back;
        }

        bag.On(() => ref EventManager.OnMyActionTimerFinished, OnMyActionTimerFinished);
        bag.On(() => ref EventManager.OnPocketCardsAnimationDone, OnPocketCardsAnimationDone);
        if (Coordinator?.matchModule is { } match)
        {
            bag.On(() => match.OnHandReceived += OnHandMessage, () => match.OnHandReceived -= OnHandMessage);
            bag.On(() => match.OnBanterMessageReceived += OnBanterMessageReceived,
                () => match.OnBanterMessageReceived -= OnBanterMessageReceived);
        }
    }

    public override void ShowScreen()
    {
        // Three answers are possible: true, false, or null for unknown. Only null falls through to
        // the settings screen, so an explicit false is respected.
        var on = IsHandStrengthOn?.Invoke();
        if (!on.HasValue && UIManager.Instance?.GetScreenByType(ScreenType.Settings) is SettingsScreen settings)
        {
            on = settings.IsToggleOn(ToggleButtonType.HandStrength);
        }

        // Still null when neither source could tell, and then the holder keeps the visibility it
        // had.
        if (on.HasValue)
        {
            HandStrength.Holder.SetActive(on.Value);
        }

        // The fast fold belongs to Rapid tables: one left up by an earlier table (the Rapid tutorial's) goes.
        if (Game.ActiveTableMode != Api.TableMode.Rapid)
        {
            EnableFastFoldToggleButton(false);
        }

        base.ShowScreen();
    }

    public override void HideScreen()
    {
        // The side panels close with the table (the challenge banner keeps its own time).
        gameplayMenuUI?.HideAll();
        // The raise slider and its confirm holder are closed here by hand, so that a half-made
        // raise is not waiting when the screen is shown again.
        stakeBarUI.Hide();
        ConfirmHolder.SetActive(false);
        base.HideScreen();
    }

    // ---- Table art ----

    public void OnTableSelected(Api.TableMode mode)
    {
        // With no art for the mode the method stops before touching anything, so the table keeps
        // its previous pictures as a whole rather than a mixture.
        var art = Coordinator?.resourceModule?.GetResources(mode);
        if (art == null)
        {
            return;
        }

        tableImage.Sprite = art.Table;

        tableBackgroundImage.Sprite = art.TableBackground;
        // PlayerHasLeftTheMatch switches the background element off, so setting the sprite alone
        // would leave it unseen at the next table.
        tableBackgroundImage.Element.SetActive(true);

        var back = art.CardBack;
        foreach (var seat in playersUI)
        {
            seat.UpdateCardBackImages(back);
        }

        imageCroupier.Sprite = art.Croupier;

        foreach (var card in communityCards)
        {
            card.CardBack = back;
            // Called after CardBack is set, because it takes the new back into use on the card.
            card.SetCardBack();
        }
    }

    // ---- Whole-table operations ----

    public void PreMatchState()
    {
        foreach (var seat in playersUI)
        {
            seat.ResetAllTriggers();
        }
    }

    // The bar and its rank text go together: a new table (or leaving) shows neither.
    private void ClearHandStrength() => HandStrength.Clear();

    /// <summary>
    /// Clears the table for a new match but keeps the seats' tablePosition, the run of missed turns
    /// and the stood-up notice. Those are dropped only by PlayerHasLeftTheMatch.
    /// </summary>
    public void PrepareEverythingForNewMatch()
    {
        // Comes first: a highlight started on the earlier table may still be in its two-second
        // wait and would light cards on this one.
        StopTimedEffects();
        ClearHandStrength();

        tablePotUI.HideTablePotInstant();
        ShowActionButtonsHolder(false);
        EnableInputButtons(false);
        ClearPotAmountFromTable();
        foreach (var seat in playersUI)
        {
            seat.HideWinAmount();
            seat.Disabled();
        }

        PutOutBoardFlames();
        _pocketCardsDealed = false;
        ForgetStreet();
    }

    /// <summary>
    /// Goes further than PrepareEverythingForNewMatch: it also frees the seats' positions, forgets
    /// missed turns, lets the stood-up notice show again and takes down the background and fast
    /// fold.
    /// </summary>
    public void PlayerHasLeftTheMatch()
    {
        StopTimedEffects();
        ClearHandStrength();

        tablePotUI.HideTablePotInstant();
        ShowActionButtonsHolder(false);
        EnableInputButtons(false);
        DisableActionToggleButtons();
        _pocketCardsDealed = false;
        ResetStoodUpNotice();
        ForgetStreet();
        // ShowStoodUpNotice's callers choose their wording by this count, so turns missed here
        // must not colour the message at the next table.
        MyTimeOutsInRow = 0;
        ClearPotAmountFromTable();
        foreach (var seat in playersUI)
        {
            seat.Disabled();
            seat.HideHandRank().Forget();
            // Unties the seat from its server position, so a late message for the old table finds
            // no seat. Server positions start at 0, as the test for the player's own position in
            // PlayerStood shows, so -1 stands for nobody.
            seat.tablePosition = -1;
        }

        PutOutBoardFlames();

        tableBackgroundImage.Element.SetActive(false);
        EnableFastFoldToggleButton(false);
    }

    // ---- Seats ----

    public PlayerUI? GetPlayerUIByServerPosition(int serverSeat)
    {
        // Screen order and server order differ: index 0 is the local player whatever his server
        // seat. Hence the search by tablePosition; with the local player on server seat 4, a call
        // with 4 gives playersUI[0].
        foreach (var seat in playersUI)
        {
            if (seat.tablePosition == serverSeat)
            {
                return seat;
            }
        }

        return null;
    }

    public PlayerUI? GetPlayerByUserId(string userId)
    {
        foreach (var seat in playersUI)
        {
            if (string.Equals(seat.UserId, userId, StringComparison.Ordinal))
            {
                return seat;
            }
        }

        return null;
    }

    public PlayerUI? PopulatePlayerV2(Api.Player player)
    {
        // The seat's tablePosition has to be assigned beforehand; this method only fills in a seat
        // it can find. Otherwise it logs the position and returns null.
        var seat = GetPlayerUIByServerPosition((int)player.Position);
        if (seat == null)
        {
            Host.Log.Error(NoPositionError + player.Position);
            return null;
        }

        seat.SetAvatar(player.AvatarUrl, player.AvatarCode).Forget();
        // The modes populate a seated player again (snapshot rebuilds, hand starts): he keeps the colour he got.
        if (seat.avatarBackgroundImage != null && seat.UserId != player.UserId)
        {
            seat.avatarBackgroundImage.Color = Coordinator?.resourceModule?.GetAvatarRandomColor() ?? PokerResourceModule.DefaultAvatarColor;
        }

        seat.UpdateNickname(string.IsNullOrEmpty(player.DisplayName) ? player.Username : player.DisplayName);
        seat.UpdateStackAmount(player.TableStack);
        // Must stay after the colour test above, which compares the incoming id with the seat's
        // previous one. Set earlier, the two would be equal and a newcomer would keep the last
        // player's colour.
        seat.UserId = player.UserId;
        seat.Bind();
        return seat;
    }

    public void PopulateTable(Api.Table table, long tablePot)
    {
        var hand = table.Hand;
        var game = Game;
        // A snapshot taken before any hand carries an empty hand (no phase, seat 0 "to act"): nobody's turn runs.
        if (hand != null && hand.Phase != Api.HandPhase.Complete && hand.Phase != Api.HandPhase.Unspecified)
        {
            // The cast brings the message's position to the int that seats are keyed by. No
            // matching seat gives null, and then no timer is started.
            var next = GetPlayerUIByServerPosition((int)hand.NextPosition);
            next?.StartTimer(game.CalculateNextActionTime(hand.NextActionTime));
        }

        // Board and pot are restored only for a hand still in play with money in the pot. The pot
        // tested is the game state's, not the tablePot argument.
        if (hand != null && game.TablePot > 0 && hand.Phase != Api.HandPhase.Complete)
        {
            tablePotUI.ShowTablePotInstant();
            if (hand.Cards.Count > 0)
            {
                // Recorded as on the board, so that a rebuild after a rejoin never lays these cards again.
                game.CommunityCards.Clear();
                // Cut to the number of slots on screen, so the recorded list holds no card that
                // the loop below cannot show.
                game.CommunityCards.AddRange(hand.Cards.Take(communityCards.Count));
                // Slots count from 0, so the number of cards out is also the next free slot: after
                // a flop of 3 cards slots 0 to 2 are filled and the next card goes to slot 3.
                game.NextRevealCommunityCardPosition = hand.Cards.Count;
                for (var i = 0; i < hand.Cards.Count && i < communityCards.Count; i++)
                {
                    var slot = communityCards[i];
                    slot.CardFront = Card.Face(hand.Cards[i]);
                    slot.Suit = hand.Cards[i];
                    // Shown without animation, because these cards were dealt before the snapshot
                    // was taken.
                    slot.ShowCardInstant();
                    slot.SetCardFront();
                }
            }
        }

        EnableInputButtons(false);
        DisableActionToggleButtons();
    }


    public void PlayerBustedOut(int serverSeat) => GetPlayerUIByServerPosition(serverSeat)?.InactiveInHand();

    public void PlayerRebought(Api.Player player) =>
        GetPlayerUIByServerPosition((int)player.Position)?.UpdateStackAmount(player.TableStack);

    public void HandReceived(Api.Hand hand)
    {
        _lastHand = hand;
        _turnHandedOverInHand = false;
        IsAllInThisHand = false;
        // True only if the local player's seat is among those dealt in; a player who sits the hand
        // out, or an empty player list, gives false.
        _dealing = hand.HandPlayers.Any(p => (int)p.Position == Game.myTablePosition);
        ForgetStreet();
        foreach (var seat in playersUI)
        {
            seat.HideWinAmount();
            seat.PutOutBestHand();
        }

        PutOutBoardFlames();

        foreach (var handPlayer in hand.HandPlayers)
        {
            var seat = GetPlayerUIByServerPosition((int)handPlayer.Position);
            if (seat == null)
            {
                // A player in the hand whose position has no seat on screen is passed over, and
                // the others are still reset.
                continue;
            }

            seat.ResetAllPocketCardsTriggers();
            seat.ResetAllTriggers();
            seat.UpdateStackAmount(handPlayer.TableStack);
        }

        // Runs after the resets above, which would otherwise wipe the tags set here. The first
        // matching branch wins, in the order big blind, small blind, dealer, everyone else.
        foreach (var seat in playersUI)
        {
            if (seat.tablePosition == (int)hand.BigBlindPosition)
            {
                seat.EnableBigBlind(true);
                seat.UpdateRoundBetAmount(hand.BigBlind);
                seat.hasBlind = true;
            }
            else if (seat.tablePosition == (int)hand.SmallBlindPosition)
            {
                seat.EnableSmallBlind(true);
                // The small blind is worked out as half of the big one, not read from the message:
                // a big blind of 100 shows a bet of 50.
                seat.UpdateRoundBetAmount(hand.BigBlind / 2);
                seat.hasBlind = true;
            }
            else if (seat.tablePosition == (int)hand.Dealer)
            {
                seat.EnableDealerButton(true);
            }
            else
            {
                seat.EnableDealerButton(false);
                seat.EnableBlindTag(false, string.Empty);
                seat.hasBlind = false;
            }
        }

        // A hand can arrive already finished, and then there is nothing left for the player to
        // decide.
        if (hand.Phase == Api.HandPhase.Complete)
        {
            EnableInputButtons(false);
        }
    }

    /// <summary>
    /// Gives -1 while no hand has been received, so callers need no null check.
    /// </summary>
    public long GetLastHandId() => _lastHand?.Id ?? -1;

    public void PopulatePocketCards(Sprite? a, Sprite? b, string aSuit, string bSuit)
    {
        var me = MySeat;
        (me as MyPlayerUI)?.HideStaticFoldedPocketCards();
        me.ActiveInHand(null).Forget();
        me.PopulatePocketCards(a, b, aSuit, bSuit);
    }

    // ---- Hand strength and best hand ----

    public void HandStrengthReceived(Api.PocketCards? pocketCards)
    {
        // The strength of a street is told with the street: it shows once that street's cards are on the board.
        var serial = ++_handStrengthSerial;
        // A null message has no street to wait for and goes straight on. A real one waits if its
        // cards are not laid yet, so the text cannot give away a card before it is seen.
        if (pocketCards != null && !IsStreetOnBoard)
        {
            HandStrengthWhenTheBoardShows(pocketCards, serial).Forget();
            return;
        }

        ApplyHandStrength(pocketCards);
    }

    // Counts hand-strength messages and hands: a strength waiting for the board goes when it is no longer the last.
    private int _handStrengthSerial;

    private async Task HandStrengthWhenTheBoardShows(Api.PocketCards pocketCards, int serial)
    {
        await WaitForStreet();
        // Drops a strength that was overtaken during the wait. If message 4 waits and message 5
        // arrives, the counter is 5 when 4 resumes, so 4 is not applied and cannot overwrite the
        // newer one.
        if (serial == _handStrengthSerial)
        {
            ApplyHandStrength(pocketCards);
        }
    }

    private void ApplyHandStrength(Api.PocketCards? pocketCards)
    {
        var me = MySeat;
        // Tested here rather than on arrival, because the player may have folded while the
        // strength was waiting for the board.
        if (me.Turn == Api.HandPlayerTurn.Folded)
        {
            AllGlowsOff();
            HandStrength.EmptyBar();
            return;
        }

        // Null is accepted only for a folded player, who has returned above. For a player still in
        // the hand it throws.
        var cards = pocketCards ?? throw new ArgumentNullException(nameof(pocketCards));
        HandStrength.Show(cards.Strength, Constants.GetHandRankPrettyString(cards).ToUpperInvariant());
        var game = Game;
        // The "or" belongs to the phase pattern, so the count test holds for both Turn and River.
        // On the flop no best hand is lit.
        if (cards.BestHand.Count > 0 && game.CurrentHandPhase is Api.HandPhase.Turn or Api.HandPhase.River)
        {
            // The card list is copied and both pocket codes are read now, since the highlight uses
            // them about two seconds later, when the seat may hold other cards.
            BestHandHighlight(new List<string>(cards.BestHand), me.pocketCard1.Suit, me.pocketCard2.Suit).Forget();
        }

        // Raised only on a Rapid flop and for a strength below 20: 19 raises it, 20 does not. The
        // figure comes from the game state, not from the message just shown.
        if (game.ActiveTableMode == Api.TableMode.Rapid && game.CurrentHandPhase == Api.HandPhase.Flop
            && game.GetCardsStrenght() < 20)
        {
            EventManager.WeakHandInPostflop();
        }
    }

    private async Task BestHandHighlight(List<string> bestHand, string? pocket1, string? pocket2)
    {
        // The token is taken once and kept. After StopTimedEffects a later highlight gets a new
        // source, and this one stays cancelled instead of following the new one.
        _timedEffects ??= new CancellationTokenSource();
        var token = _timedEffects.Token;
        try
        {
            await FrameTask.DelayRealtime(TimeSpan.FromSeconds(1), token);
            // The old glow stays for a first second, is put out, and after a second one the new
            // glow appears, so a change of best hand is visible as a change. The delays count real
            // time.
            AllGlowsOff();
            await FrameTask.DelayRealtime(TimeSpan.FromSeconds(1), token);
        }
        catch (OperationCanceledException)
        {
            // Cancelled means the table is being cleared, so it leaves without touching the cards.
            return;
        }

        foreach (var code in bestHand)
        {
            // A best hand usually mixes board and pocket cards. A code that is not on the board
            // gives null here and is matched against the pocket cards below.
            GetCommunityCardBySuit(code)?.ShowGlow(true);
        }

        var me = MySeat;
        // Given false as well as true, so a pocket card outside the best hand is switched off in
        // the same step. An unknown code counts as outside.
        me.pocketCard1.ShowGlow(pocket1 != null && bestHand.Contains(pocket1));
        me.pocketCard2.ShowGlow(pocket2 != null && bestHand.Contains(pocket2));
    }

    private void StopTimedEffects()
    {
        if (_timedEffects == null)
        {
            return;
        }

        // Cancelling has to come before disposing, or the waiting highlights would not be woken.
        // The field is then emptied so that the next highlight makes a fresh source.
        _timedEffects.Cancel();
        _timedEffects.Dispose();
        _timedEffects = null;
    }

    private void AllGlowsOff()
    {
        foreach (var card in communityCards)
        {
            card.ShowGlow(false);
        }

        var me = MySeat;
        me.pocketCard1.ShowGlow(false);
        me.pocketCard2.ShowGlow(false);
    }

    // ---- Board ----

    public void UpdateCommunityCards(List<Sprite?> sprites, List<string> codes, bool showCards)
    {
        // The shortest of the three lists sets the limit: 5 sprites, 3 codes and 5 slots fill 3
        // slots. Slots past that are left as they are.
        var count = Math.Min(Math.Min(sprites.Count, codes.Count), communityCards.Count);
        for (var i = 0; i < count; i++)
        {
            var slot = communityCards[i];
            // Suit holds the whole card code, not just the suit; GetCommunityCardBySuit and the
            // best-hand glow find cards by it.
            slot.Suit = codes[i];
            slot.CardFront = sprites[i];
            if (showCards)
            {
                // Each card starts 0.05 later than the one before, so they open from left to
                // right: slot 0 at once, slot 4 at 0.2.
                slot.ShowCardDelayed(0.05f * i);
            }
        }
    }

    public async Task UpdateCommunityCardOnPosition(Sprite? sprite, int slot, string code, bool showCard)
    {
        if (slot < 0 || slot >= communityCards.Count)
        {
            // The board has five slots: a card past them means the board list is not this hand's.
            Host.Log.Error("Board card " + code + " has no slot " + slot + "; not shown");
            return;
        }

        var card = communityCards[slot];
        card.Suit = code;
        card.CardFront = sprite;
        // With showCard the returned task ends when the card's reveal does, so a caller can await
        // it to lay cards in turn. Without it the slot is only prepared and the task is complete
        // at once.
        if (showCard)
        {
            await card.ShowCard(null);
        }
    }

    public UICommunityCard? GetCommunityCardBySuit(string code)
    {
        foreach (var card in communityCards)
        {
            // Slots without a code are skipped, so an empty search code cannot match an unfilled
            // slot.
            if (!string.IsNullOrEmpty(card.Suit) && card.Suit == code)
            {
                return card;
            }
        }

        return null;
    }

    public void ClearCommunityCardsFromTable(bool instant)
    {
        foreach (var card in communityCards)
        {
            if (instant)
            {
                card.HideCardInstant();
            }
            else
            {
                // The animated hide is started and not awaited, so the cards go together and the
                // method returns while they are still moving.
                card.HideCard(null).Forget();
            }

            card.ShowGlow(false);
        }
    }

    // Board cards hidden already keep a flame of their own unless it is put out too.
    private void PutOutBoardFlames()
    {
        foreach (var card in communityCards)
        {
            card.HideCardFireFx(null).Forget();
        }
    }

    public void ClearPotAmountFromTable()
    {
        tablePotText.Text = string.Empty;
    }

    // ---- Seat actions ----

    public void PlayerFolded(Api.Action action)
    {
        var seat = GetPlayerUIByServerPosition((int)action.Position);
        if (seat != null)
        {
            seat.ActionFold(action);
            seat.InactiveInHand();
            // Only the local player at a Classic table keeps a view of the cards he folded;
            // PopulatePocketCards takes it away when new ones are dealt.
            if ((int)action.Position == Game.myTablePosition && Game.ActiveTableMode == Api.TableMode.Classic)
            {
                (seat as MyPlayerUI)?.ShowStaticFoldedPocketCards();
            }
        }

        // Outside the seat test on purpose of order: the seat is drawn first, then the turn is
        // passed on, and this happens even if no seat matched, so the hand does not stall on
        // screen. The other action methods do likewise.
        HandleMyOrOpponentTurn(action);
    }

    public void PlayerRaised(Api.Action action)
    {
        GetPlayerUIByServerPosition((int)action.Position)?.ActionRaise(action);
        HandleMyOrOpponentTurn(action);
    }

    public void PlayerCalled(Api.Action action)
    {
        GetPlayerUIByServerPosition((int)action.Position)?.ActionCall(action);
        HandleMyOrOpponentTurn(action);
    }

    public void PlayerChecked(Api.Action action)
    {
        GetPlayerUIByServerPosition((int)action.Position)?.ActionCheck(action);
        HandleMyOrOpponentTurn(action);
    }

    public void PlayerAllIn(Api.Action action)
    {
        GetPlayerUIByServerPosition((int)action.Position)?.ActionAllIn(action);
        HandleMyOrOpponentTurn(action);
    }

    public void HandCompleted(Api.Action? action)
    {
        EnableInputButtons(false);
        DisableActionToggleButtons();
        foreach (var seat in playersUI)
        {
            // Clears a Folded mark among others; left in place it would make ApplyHandStrength
            // blank the bar in the next hand.
            seat.Turn = Api.HandPlayerTurn.Waiting;
            seat.StopAndRestartTimer();
        }

        AllGlowsOff();
    }

    public void ChallengeCompletedNotification(Metagame.NotificationChallengeComplete notification)
    {
        ChallengeCompleted?.Invoke(notification.ChallengeId, notification.ChallengeSetId);
    }

    // ---- Banter and level ----

    public void OnBanterMessageReceived(Api.Banter banter, string userId)
    {
        // Banter names its sender by user id, not by seat, so it reaches a seat only after
        // PopulatePlayerV2 has stored that id. A sender without a seat here is ignored.
        var seat = GetPlayerByUserId(userId);
        if (seat == null)
        {
            return;
        }

        var clip = Coordinator?.resourceModule?.GetProperBanter(banter);
        if (clip != null)
        {
            seat.ShowBanter(clip);
        }
        else
        {
            Debugger.LogWarning("Missing clip for this banter: " + banter.Emote, DebugType.Info);
        }
    }

    private void OnHandMessage(Api.Hand hand) => _handId = hand.Id;

    private void OnPlayerProfileFetched(Metagame.Profile profile)
    {
        // Before the game has started the fetched level is not put on the seat, and it is not kept
        // for later either.
        if (Game.GameStarted)
        {
            MySeat.UpdateCurrentLevel(profile.Level.ToString(CultureInfo.InvariantCulture));
        }
    }
}
