/*
 * Turns hand events for one poker seat into texts, poses, chips and effects. The seat starts
 * hidden through Awake, Start and Disabled; ActiveInHand or InactiveInHand then brings it into
 * view, and ReadyForTurn marks its turn. An action method passes through Act, which lets
 * DefaultActionState update bet, turn and stack before the banner and pose are set. Methods that
 * return a task can be awaited to play steps in order, while most other animation calls are
 * started and forgotten. Flags such as Betted, HandRankVisible and VFXAllInActive carry over
 * between calls and decide what a later step plays, so call order matters.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Anim;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

/// <summary>
/// One seat of the table. <see cref="uiTablePosition"/> is its fixed place on screen and the index of its
/// animation controllers; <see cref="tablePosition"/> is the server seat it shows (-1 for none). Every visible
/// change fires a trigger on the seat's own animator and is mirrored to <see cref="AnimationManager"/>.
/// </summary>
public partial class PlayerUI : BoundView, IResetable, IStateable
{
    public const string _triggerEnter = "Enter";
    public const string _triggerExit = "Exit";
    public const string _triggerTimeOut = "TimeOut";
    public const string _triggerFold = "Fold";
    public const string _triggerAllIn = "AllIn";
    public const string _triggerRaise = "Raise";
    public const string _triggerCall = "Call";
    public const string _triggerCheck = "Check";
    public const string _triggerAction = "Action";
    public const string _triggerTurn = "Turn";
    public const string _triggerShowdown = "Showdown";
    public const string _triggerIdle = "Idle";
    public const string _triggerSleep = "Sleep";
    public const string _triggerFastEnter = "FastEnter";
    /// <summary>
    /// The two deal triggers are set on pocketCardsDealAnimator by DealCardA and DealCardB, not on
    /// the main or pocket-card animators.
    /// </summary>
    public const string TriggerDealCardA = "DealCardA";
    public const string TriggerDealCardB = "DealCardB";

    /// <summary>Every trigger a seat's animators know, for building them.</summary>
    public static readonly string[] AllTriggers =
    [
        _triggerEnter, _triggerExit, _triggerTimeOut, _triggerFold, _triggerAllIn, _triggerRaise, _triggerCall,
        _triggerCheck, _triggerAction, _triggerTurn, _triggerShowdown, _triggerIdle, _triggerSleep, _triggerFastEnter,
        TriggerDealCardA, TriggerDealCardB,
    ];

    public Image avatarOverlayImage = null!;
    public Image avatarFrameImage = null!;
    public Label nickname = null!;
    public Label? currentLevelText;
    public int tablePosition = -1;
    public int uiTablePosition;
    /// <summary>
    /// While true, an action hides the blind banner in DefaultActionState. Disabled and ResetMe
    /// clear it; the action itself does not.
    /// </summary>
    public bool hasBlind;
    public Image dealerImage = null!;
    public Image bigBlindImage = null!;
    public Image smallBlindImage = null!;
    public ClipPlayer tableBanter = null!;
    public Element stackHolder = null!;
    public Label stackText = null!;
    public Label roundBetText = null!;
    public Label winAmountText = null!;
    public BannerUI blindBanner = new();
    public RectTransform? actionBanner;
    public Label? actionBannerText;
    /// <summary>
    /// Anchored position where the banner comes to rest. ResetActionBanner puts it back to zero,
    /// and UpdateActionBanner tweens it from there to here.
    /// </summary>
    public Vector2 _actionBannerTargetPos = new(-6, -30);
    public Label handRankText = null!;
    public UICard pocketCard1 = null!;
    public UICard pocketCard2 = null!;
    public Image pocketCardDeal1 = null!;
    public Image pocketCardDeal2 = null!;
    public Image banterImage = null!;
    public Animator mainAnimator = null!;
    public Animator pocketCardsAnimator = null!;

    /// <summary>The holder of the pocket cards under the pocket-card animator, shown when the animator is.</summary>
    public Element pocketCardsHolder = null!;
    public Animator? stakeChipAnimator;
    public Animator pocketCardsDealAnimator = null!;
    public Animator? vfxTimeoutAnimator;
    public Animator vfxAllInCircle = null!;
    public Animator? vfxAllInExplode;
    public Animator? vfxWinExplode;
    public Button? profileButton;
    public AvatarHolderUI maleAvatar = null!;
    public Image? avatarBackgroundImage;
    public Timer _actionTimer = null!;
    public CanvasGroup? _canvasGroup;
    public AudioSource? _cardDealSoundFx;

    public Api.HandPlayerTurn Turn { get; set; }

    public long StackSize { get; private set; }

    public string UserId { get; set; } = string.Empty;

    /// <summary>
    /// Keeps the circle's Enter and Sleep triggers from being sent again when the effect is already
    /// in that state.
    /// </summary>
    public bool VFXAllInActive { get; private set; }

    public bool VFXWinExplodeActive { get; private set; }

    /// <summary>
    /// Besides guarding HideHandRank, this chooses between Exit and Fold for the pocket cards in
    /// ShowdownFinished.
    /// </summary>
    public bool HandRankVisible { get; private set; }

    public List<string> BestHand { get; set; } = new();

    /// <summary>
    /// True while a nonzero round bet is on show. PlayChipsCollectedAnimation reads it to decide
    /// whether there are chips to move.
    /// </summary>
    public bool Betted { get; private set; }

    public PlayerHandState HandState { get; protected set; }

    public PlayerTableState TableState { get; protected set; }

    // None once the table is torn down (the program quitting mid-showdown): what is still running then draws nothing.
    protected static AnimationManager? Anim =>
        AnimationManager.Current;

    /// <summary>
    /// Looked up again on each use, so the seat follows whichever table state is current and holds
    /// no reference to an old one.
    /// </summary>
    protected static ITableGameState Game => TableGameState.Current;

    protected static string Money(long amount) => Constants.FormatMoneyAmount(amount, Constants.DEFAULT_CULTURE);

    // ---- Lifecycle ----

    protected override void Awake()
    {
        tablePosition = -1;
        // A component assigned beforehand is kept; the lookup runs only when the field is still
        // null.
        _canvasGroup ??= GetComponent<CanvasGroup>();
        _cardDealSoundFx ??= GetComponent<AudioSource>();
        blindBanner.Initialize();
    }

    protected override void Start()
    {
        // Disabled touches the animators, pocket cards, labels, banter image and avatar holder, so
        // these must be assigned before Start runs.
        Disabled();
    }

    protected override void OnDestroy()
    {
        Unbind();
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(profileButton?.OnClick, OnProfileButtonClick);
        // The timer is held in a local so that the unsubscribe reaches the same timer that was
        // subscribed, even if the field is given another one in between.
        if (_actionTimer is { } timer)
        {
            bag.On(() => timer.OnTimerFinished += OnTimerActionFinished, () => timer.OnTimerFinished -= OnTimerActionFinished);
        }
    }

    // ---- Seat states ----

    public new virtual void Enabled()
    {
        // Changes the state value alone; making the seat visible is left to ActiveInHand and
        // InactiveInHand, which set the alpha to 1.
        HandState = PlayerHandState.Enabled;
    }

    /// <summary>
    /// Empties the seat's display. The seat is hidden by alpha, not deactivated, and tablePosition,
    /// UserId and the nickname are left as they are, so whoever frees the seat has to deal with
    /// those separately.
    /// </summary>
    public virtual void Disabled()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 0;
        }

        FadeAvatar(0f, 1f);
        Turn = Api.HandPlayerTurn.Waiting;
        HandState = PlayerHandState.Disabled;
        TableState = PlayerTableState.Inactive;
        EnableDealerButton(false);
        // A pending Idle is dropped first, so that it cannot wake the cards again after Sleep.
        pocketCardsAnimator.ResetTrigger(_triggerIdle);
        pocketCardsAnimator.SetTrigger(_triggerSleep);
        Anim?.UpdatePocketCards(uiTablePosition, PocketCardsState.Sleep, null).Forget();
        mainAnimator.SetTrigger(_triggerSleep);
        Anim?.UpdatePlayer(uiTablePosition, PlayerAnimState.Sleep, null).Forget();
        VFXStopCircleAnimation();
        VFXStopWinExplodeAnimation();
        UpdateStackAmount(0);
        UpdateRoundBetAmount(0);
        PutOutBestHand();
        HidePocketCardsInstant();
        StopAndRestartTimer();
        hasBlind = false;
        banterImage.Element.SetActive(false);
        maleAvatar.ActivateAvatar(false);
    }

    // Ends with the seat's half-second settle; the wait itself is the task handed back (no state machine around it),
    // and a failure on the way fails that task as before.
    public virtual Task ActiveInHand(CancellationTokenSource? cts)
    {
        // Everything up to the return runs synchronously, so the seat is already updated when the
        // caller receives the task. An exception is handed back inside the task, which means a
        // caller that ignores the task will not see it.
        try
        {
            HandState = PlayerHandState.ActiveInHand;
            TableState = PlayerTableState.Active;
            pocketCard1.HideCardFireFx(null).Forget();
            pocketCard2.HideCardFireFx(null).Forget();
            if (_canvasGroup != null)
            {
                _canvasGroup.Alpha = 1;
            }

            FadeAvatar(0f, 1f);
            // The half second is counted from here, not from the end of the remaining steps.
            // Cancelling cuts short the wait alone, since the visual changes do not depend on it;
            // a null source gives a wait that cannot be cancelled.
            var delay = FrameTask.Delay(500, cts?.Token ?? CancellationToken.None).AsTask();
            VFXStopWinExplodeAnimation();
            VFXStopCircleAnimation();
            // A holder already at full scale needs no tween. The IsTweening test catches one that
            // merely happens to be at scale one while a running tween is about to move it away.
            if (stackHolder.Rect.LocalScale != Vector3.One || Tween.IsTweening(stackHolder.Rect))
            {
                stackHolder.Rect.TweenScale(1f, 0f);
            }

            Anim?.UpdatePlayer(uiTablePosition, PlayerAnimState.Idle, null).Forget();
            return delay;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    public virtual void InactiveInHand()
    {
        // Repeated calls stop here, so the fade and the Sleep pose are not started again for a
        // seat that already sits out.
        if (HandState == PlayerHandState.InActiveInHand)
        {
            return;
        }

        HandState = PlayerHandState.InActiveInHand;
        // Unlike Disabled, the seat still counts as active at the table: it stays visible at full
        // alpha, with the avatar overlay and frame at half strength to show that the player is not
        // in this hand.
        TableState = PlayerTableState.Active;
        Turn = Api.HandPlayerTurn.Waiting;
        mainAnimator.ResetTrigger(_triggerIdle);
        mainAnimator.ResetTrigger(_triggerSleep);
        mainAnimator.SetTrigger(_triggerSleep);
        Anim?.UpdatePlayer(uiTablePosition, PlayerAnimState.Sleep, null).Forget();
        FadeAvatar(0.5f, 0.5f);
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }
    }

    public virtual void IdleState()
    {
        mainAnimator.ResetTrigger(_triggerIdle);
        mainAnimator.SetTrigger(_triggerIdle);
        Anim?.UpdatePlayer(uiTablePosition, PlayerAnimState.Idle, null).Forget();
    }

    /// <summary>
    /// Puts out the best-hand flames on both pocket cards at once: they belong to the hand that was shown, never to
    /// the next hand or the next table.
    /// </summary>
    public void PutOutBestHand()
    {
        // The cards' own effects are put out before the manager is checked, so this part works
        // even when there is no manager.
        pocketCard1.HideCardFireFx(null).Forget();
        pocketCard2.HideCardFireFx(null).Forget();
        var anim = Anim;
        // The position must be an index into the manager's players. With six entries, 0 to 5 pass,
        // while -1 and 6 return here.
        if (anim == null || uiTablePosition < 0 || uiTablePosition >= anim._players.Count)
        {
            return;
        }

        anim.UpdateCardFireFX(uiTablePosition, PocketCard.PocketCard1, FireFXState.Sleep, null);
        anim.UpdateCardFireFX(uiTablePosition, PocketCard.PocketCard2, FireFXState.Sleep, null);
    }

    /// <summary>
    /// Clears what belongs to the last hand and keeps the rest: HandState, TableState, the stack,
    /// the nickname and tablePosition are not touched.
    /// </summary>
    public virtual void ResetMe()
    {
        ResetAllTriggers();
        PutOutBestHand();
        hasBlind = false;
        EnableDealerButton(false);
        banterImage.Element.SetActive(false);
        UpdateRoundBetAmount(0);
        Turn = Api.HandPlayerTurn.Waiting;
        pocketCard1.SetCardBack();
        pocketCard1.ShowGlow(false);
        pocketCard2.SetCardBack();
        pocketCard2.ShowGlow(false);
        HandRankVisible = false;
        // The effect flags are cleared without sending a trigger. The stop methods are what send
        // Sleep and Exit to the seat's effect animators, and they do so only while the flag is
        // still true.
        VFXAllInActive = false;
        VFXWinExplodeActive = false;
        Betted = false;
    }

    /// <summary>
    /// Drops pending poses on mainAnimator so that an old one cannot play after the next is set.
    /// Because DefaultActionState calls this, an action's own trigger must be set afterwards. The
    /// pocket-card animator has its own method.
    /// </summary>
    public void ResetAllTriggers()
    {
        mainAnimator.ResetTrigger(_triggerAction);
        mainAnimator.ResetTrigger(_triggerSleep);
        mainAnimator.ResetTrigger(_triggerIdle);
        mainAnimator.ResetTrigger(_triggerTimeOut);
        mainAnimator.ResetTrigger(_triggerFold);
        mainAnimator.ResetTrigger(_triggerTurn);
        mainAnimator.ResetTrigger(_triggerShowdown);
    }

    public virtual void ResetAllPocketCardsTriggers()
    {
        pocketCardsAnimator.ResetTrigger(_triggerIdle);
        pocketCardsAnimator.ResetTrigger(_triggerSleep);
        pocketCardsAnimator.ResetTrigger(_triggerExit);
        pocketCardsAnimator.ResetTrigger(_triggerFold);
    }

    // ---- Turn and timer ----

    public virtual void ReadyForTurn()
    {
        mainAnimator.ResetTrigger(_triggerTurn);
        mainAnimator.SetTrigger(_triggerTurn);
        Anim?.UpdatePlayer(uiTablePosition, PlayerAnimState.Turn, null).Forget();
        // Takes away the banner of the player's previous action, so the seat shows none while the
        // player is deciding. The timer is not started here; that takes a separate StartTimer
        // call.
        ResetActionBanner();
        Anim?.UpdateStakeAction(uiTablePosition, StakeActionType.Idle, null);
    }

    public void StartTimer(float time)
    {
        Anim?.UpdateTimer(uiTablePosition, TimerAnimState.Start, time, null).Forget();
    }

    /// <summary>
    /// Sends Stop and nothing more. Running the timer again takes a call to StartTimer.
    /// </summary>
    public virtual void StopAndRestartTimer()
    {
        Anim?.UpdateTimer(uiTablePosition, TimerAnimState.Stop, -1, null).Forget();
    }

    /// <summary>
    /// Subscribed in OnBind. The timeout effect plays on whichever seat ran out of time, but the
    /// event is raised only when this seat shows the local player's position.
    /// </summary>
    public void OnTimerActionFinished()
    {
        vfxTimeoutAnimator?.SetTrigger(_triggerEnter);
        Anim?.UpdateVFX(uiTablePosition, VFXAnimType.Timeout, VFXAnimState.Enter, null).Forget();
        if (tablePosition == Game.myTablePosition)
        {
            EventManager.OnMyActionTimerFinished();
        }
    }

    // ---- Actions ----

    public virtual void DefaultActionState(Api.Action action)
    {
        ResetAllTriggers();
        StopAndRestartTimer();
        // For the round recorded below: if Game.BettingRound reads 2 and the action carries a
        // Flop, Turn or River progression, the bet belongs to round 1. Without such a progression
        // it belongs to round 2. A fold changes neither the bet nor its round.
        if (action.Turn != Api.HandPlayerTurn.Folded)
        {
            // When a progression is present its round bet takes precedence over the action's own.
            // A value of 0 clears the bet and also resets the banner and stake action.
            UpdateRoundBetAmount(action.Progression != null ? action.Progression.RoundBet : action.RoundBet);
            // A fold leaves the bet of its round on show, to be swept with that round.
            BetRound = OpensRound(action) ? Game.BettingRound - 1 : Game.BettingRound;
        }

        if (hasBlind)
        {
            blindBanner.HideBanner(0);
        }

        Turn = action.Turn;
        // The stack shows what is behind: chips that go in leave it at once, also with the action that ends the hand
        // (an all-in call before the run-out); only a stack grown by the pot waits for the showdown to pay it.
        var completesDuringShowdown = action.Progression is { Phase: Api.HandPhase.Complete } && Game.OnShowdown;
        // Suppose 500 is on show when the hand completes during the showdown. An action with a
        // stack of 0 is drawn at once, because 0 is less than 500, but one with 1200 is held back.
        // Outside that case the new stack is always drawn.
        if (!completesDuringShowdown || action.TableStack < StackSize)
        {
            UpdateStackAmount(action.TableStack);
        }
    }

    /// <summary>The betting round of the bet on show: a street's sweep takes only bets of its own rounds.</summary>
    public int BetRound { get; private set; }

    // The action that closes a street carries the next street's progression; its bet is the closed street's.
    private static bool OpensRound(Api.Action action) =>
        action.Progression is { Phase: Api.HandPhase.Flop or Api.HandPhase.Turn or Api.HandPhase.River };

    public virtual void ActionCall(Api.Action action) =>
        Act(action, Constants.TXT_ACTION_CALL, StakeActionType.Call, _triggerAction, PlayerAnimState.Action);

    public virtual void ActionRaise(Api.Action action) =>
        Act(action, Constants.TXT_ACTION_RAISE, StakeActionType.Raise, _triggerAction, PlayerAnimState.Action);

    public virtual void ActionAllIn(Api.Action action)
    {
        Act(action, Constants.TXT_ACTION_ALL_IN, StakeActionType.AllIn, _triggerAction, PlayerAnimState.Action);
        // The circle keeps its active flag until a fold, a stop or a reset clears it, while the
        // burst on the next line is fired without any flag.
        VFXStartCircleAnimation();
        VFXAllInExplodeAnimation();
    }

    public virtual void ActionCheck(Api.Action action)
    {
        EventManager.OnPlayCheckSoundFx();
        Act(action, Constants.TXT_ACTION_CHECK, StakeActionType.Check, _triggerCheck, PlayerAnimState.Check);
    }

    public virtual void ActionFold(Api.Action action)
    {
        EventManager.OnPlayFoldSoundFx();
        ResetAllTriggers();
        // Switched off directly, whatever hasBlind says, so a folded seat shows no blind banner.
        blindBanner.SetActive(false);
        Act(action, Constants.TXT_ACTION_FOLD, StakeActionType.Fold, _triggerFold, PlayerAnimState.Fold);
        pocketCardsAnimator.SetTrigger(_triggerFold);
        Anim?.UpdatePocketCards(uiTablePosition, PocketCardsState.Fold, null).Forget();
        // Folding ends the all-in circle if one was still active from before.
        VFXStopCircleAnimation();
    }

    private void Act(Api.Action action, string banner, StakeActionType stake, string trigger, PlayerAnimState pose)
    {
        // Must come first. It clears pending triggers, which would wipe out the one set below, and
        // a round bet of 0, as on a check, resets the banner and puts the stake action to Idle,
        // which would undo the next two steps.
        DefaultActionState(action);
        UpdateActionBanner(banner);
        Anim?.UpdateStakeAction(uiTablePosition, stake, null);
        mainAnimator.SetTrigger(trigger);
        Anim?.UpdatePlayer(uiTablePosition, pose, null).Forget();
    }

    public void UpdateActionBanner(string action)
    {
        if (actionBanner == null)
        {
            return;
        }

        if (actionBannerText != null)
        {
            actionBannerText.Text = action;
        }

        // Stops a drop still in progress and returns the banner to its start, so two quick actions
        // each play the full one-second bounce.
        ResetActionBanner();
        actionBanner.TweenAnchorPos(_actionBannerTargetPos, 1f).SetEase(Ease.OutBounce);
    }

    public void ResetActionBanner()
    {
        if (actionBanner == null)
        {
            return;
        }

        // The tween is killed before the position is set; left running, it would move the banner
        // away from zero again.
        actionBanner.KillTweens();
        actionBanner.AnchoredPosition = Vector2.Zero;
    }

    // ---- Amounts and chips ----

    public void UpdateStackAmount(long tableStack)
    {
        // Stored on every call, even when the text stays the same, because DefaultActionState
        // compares the next stack with it.
        StackSize = tableStack;
        // Formatted only when the amount on show changes (every action and reset sets it again).
        if (_stackShown != tableStack)
        {
            stackText.Text = Money(tableStack);
            _stackShown = tableStack;
        }
    }

    /// <summary>
    /// Null until the first amount is drawn, so a first stack of 0 still differs and gets its text.
    /// </summary>
    private long? _stackShown;

    public void UpdateRoundBetAmount(long roundBet)
    {
        // The amount replaces the one on show and is not added to it. Zero means no bet, which
        // also clears the action banner and stake action along with the text.
        if (roundBet != 0)
        {
            Betted = true;
            roundBetText.Text = Money(roundBet);

            Anim?.UpdateStake(uiTablePosition, StakeAnimState.Show, null, 0.2f).Forget();
            return;
        }

        roundBetText.Text = string.Empty;

        Betted = false;
        ResetActionBanner();
        Anim?.UpdateStakeAction(uiTablePosition, StakeActionType.Idle, null);
        // An empty seat's stake is hidden already: no tween to hide it again.
        if (Anim?.IsStakeHidden(uiTablePosition) != true)
        {
            Anim?.UpdateStake(uiTablePosition, StakeAnimState.Hide, null, 0.2f).Forget();
        }
    }

    /// <summary>
    /// With no animation manager this gives a completed task, so code awaiting it carries on at
    /// once. The other awaited animation calls here use the same fallback.
    /// </summary>
    public Task HideStake(CancellationTokenSource? cts) =>
        Anim?.UpdateStake(uiTablePosition, StakeAnimState.Hide, cts, 0.2f) ?? Task.CompletedTask;

    public virtual async Task PlayChipsCollectedAnimation(CancellationTokenSource? cts)
    {
        // A seat still active in the hand moves its chips, if it has bet, and leaves the stake
        // display alone. Any other seat also has its stake hidden once the chips have moved.
        // Betted stays as it was; UpdateRoundBetAmount(0) is what clears it.
        if (HandState == PlayerHandState.ActiveInHand)
        {
            if (Betted)
            {
                await (Anim?.UpdateChip(uiTablePosition, ChipAnimState.Enter, cts) ?? Task.CompletedTask);
            }

            return;
        }

        if (Betted)
        {
            await (Anim?.UpdateChip(uiTablePosition, ChipAnimState.Enter, cts) ?? Task.CompletedTask);
        }

        await HideStake(cts);
    }

    public virtual void PlayStakeChipAnimation()
    {
        Anim?.UpdateStakeChip(uiTablePosition, StakeChipAnimState.Enter, null);
        stakeChipAnimator?.SetTrigger(_triggerEnter);
    }

    public virtual async Task PlayChipWinAnimation(CancellationTokenSource? cts)
    {
        // The info holder enters only after the chips have finished moving. Set the amount with
        // SetWinnerAmount beforehand, as this method does not fill in the text.
        await (Anim?.UpdateWinChip(uiTablePosition, WinChipAnimState.MoveTowards, cts) ?? Task.CompletedTask);
        await (Anim?.UpdateInfoHolder(uiTablePosition, InfoHolderAnimState.Enter, cts) ?? Task.CompletedTask);
    }

    /// <summary>The win pill and its chips back to rest: they belong to the hand that was paid, not to the next.</summary>
    public void HideWinAmount()
    {
        Anim?.UpdateInfoHolder(uiTablePosition, InfoHolderAnimState.Idle, null).Forget();
        Anim?.UpdateWinChip(uiTablePosition, WinChipAnimState.Sleep, null).Forget();
    }

    public void SetWinnerAmount(long amount)
    {
        // Grouped by the current culture and without decimals: 1234567 reads $1,234,567 under US
        // English settings. Stack and bet texts go through Money instead, which uses the default
        // culture from Constants.
        winAmountText.Text = "$" + amount.ToString("N0", CultureInfo.CurrentCulture);
    }

    // ---- Markers, identity and banter ----

    public virtual void EnableBigBlind(bool enable)
    {
        // The three markers exclude one another: the other two are hidden before this one is set.
        // The small blind and dealer methods follow the same pattern.
        Show(dealerImage, false);
        Show(smallBlindImage, false);
        Show(bigBlindImage, enable);
    }

    public virtual void EnableSmallBlind(bool enable)
    {
        Show(bigBlindImage, false);
        Show(dealerImage, false);
        Show(smallBlindImage, enable);
    }

    /// <summary>
    /// Passing false hides all three markers, which is how Disabled and ResetMe clear a seat's
    /// blind marks as well as its dealer button.
    /// </summary>
    public virtual void EnableDealerButton(bool enable)
    {
        Show(bigBlindImage, false);
        Show(smallBlindImage, false);
        Show(dealerImage, enable);
    }

    public void EnableBlindTag(bool enable, string blindTag)
    {
    }

    public void UpdateNickname(string name)
    {
        nickname.Text = name;
    }

    public virtual void UpdateCurrentLevel(string currentLevel)
    {
    }

    /// <summary>Draws the seat player's avatar; callers do not await it and an error ends only this drawing.</summary>
    public virtual Task SetAvatar(string? url, string? code)
    {
        try
        {
            var avatar = new AvatarCode();
            // A web address is passed on together with the code. Otherwise the code is tried
            // alone, and if it is not accepted, the url text is tried as a code. So a null code
            // with a plain avatar code in url still reaches the last attempt.
            if (AvatarCode.IsWebAddress(url))
            {
                avatar.CashAvatarIDs(code, url);
            }
            else if (!avatar.CashAvatarIDs(code, null))
            {
                avatar.CashAvatarIDs(url, null);
            }

            // The sprites are applied before the avatar is switched on. If applying them throws,
            // activation is skipped and the error is returned in the task.
            maleAvatar.ApplySpritesFromAvatarCode(avatar);
            maleAvatar.ActivateAvatar(true);
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    public virtual void OnProfileButtonClick()
    {
    }

    public void ShowBanter(AnimationClip clip)
    {
        Debugger.LogWarning(clip.Name, DebugType.Info);

        // Stopping first and setting the time to 0 makes a clip start from its beginning, even
        // when the same one was already playing.
        tableBanter.Stop();
        var state = tableBanter.Play(clip, 0);
        state.Time = 0;
    }

    public void PlayAllInChipsOnTableSoundFX() => EventManager.OnPlayChipsOnTableInSoundFX();

    public void PlayAllInCheersSoundFx()
    {
        // Checked at the moment of the call, so nothing is played if the seat's turn has changed
        // from all-in by then.
        if (Turn == Api.HandPlayerTurn.Allin)
        {
            EventManager.OnPlayCheersSoundFX();
        }
    }

    public void PlayPocketCardDealSoundFx() => _cardDealSoundFx?.Play();

    // ---- Pocket cards and hand rank ----

    public virtual void PopulatePocketCards(Sprite? a, Sprite? b, string aSuit, string bSuit)
    {
    }

    /// <summary>
    /// Faces and suits are stored before any reveal, so an overriding RevealPocketCards finds both
    /// cards ready. The reveal is not awaited and cannot be cancelled from here.
    /// </summary>
    public virtual void SetPocketCards(Sprite? pocket1, Sprite? pocket2, string pocket1Suit, string pocket2Suit, bool reveal)
    {
        pocketCard1.CardFront = pocket1;
        pocketCard1.Suit = pocket1Suit;

        pocketCard2.CardFront = pocket2;
        pocketCard2.Suit = pocket2Suit;

        if (reveal)
        {
            RevealPocketCards(null).Forget();
        }
    }

    public virtual void HidePocketCardsInstant()
    {
        pocketCard1.HideCardInstant();
        pocketCard2.HideCardInstant();
    }

    /// <summary>
    /// The base seat turns nothing over and completes at once; a derived seat that reveals its
    /// cards overrides this.
    /// </summary>
    public virtual Task RevealPocketCards(CancellationTokenSource? cts) => Task.CompletedTask;

    public void UpdateCardBackImages(Sprite? image)
    {
        foreach (var card in new[] { pocketCard1, pocketCard2 })
        {
            if (card != null)
            {
                // The card is also set to its back, so changing the image while a face is showing
                // covers that face.
                card.CardBack = image;
                card.SetCardBack();
            }
        }

        // The images used for dealing get the same back, so a card looks alike while being dealt
        // and once it lies at the seat.
        pocketCardDeal1.Sprite = image;

        pocketCardDeal2.Sprite = image;
    }

    public virtual void EnablePocketCardsAnimator(bool enable)
    {
        // The holder is shown for either value. Passing false only drops the pending pocket-card
        // triggers; it does not hide the cards.
        pocketCardsHolder.SetActive(true);

        EnablePocketCardsIdle(enable);
    }

    protected void EnablePocketCardsIdle(bool enable)
    {
        if (enable)
        {
            pocketCardsAnimator.SetTrigger(_triggerIdle);
            Anim?.UpdatePocketCards(uiTablePosition, PocketCardsState.Idle, null).Forget();
        }
        else
        {
            ResetAllPocketCardsTriggers();
        }
    }

    public Task DealCardA(CancellationTokenSource? cts)
    {
        try
        {
            // Not an async method, so the catch turns a failure here into a failed task, the same
            // form in which DealCardB reports one.
            pocketCardsDealAnimator.SetTrigger(TriggerDealCardA);
            return Anim?.UpdateCardDeal(uiTablePosition, CardDealAnimState.CardA, cts) ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    public virtual async Task DealCardB(CancellationTokenSource? cts)
    {
        pocketCardsDealAnimator.SetTrigger(TriggerDealCardB);
        // The steps run strictly one after another: the second card lands, the deal animation
        // returns to Idle, the pocket cards take over, and last the seat itself goes idle. If an
        // awaited step fails or is cancelled, those after it are skipped.
        await (Anim?.UpdateCardDeal(uiTablePosition, CardDealAnimState.CardB, cts) ?? Task.CompletedTask);
        await (Anim?.UpdateCardDeal(uiTablePosition, CardDealAnimState.Idle, cts) ?? Task.CompletedTask);
        await (Anim?.UpdatePocketCards(uiTablePosition, PocketCardsState.Idle, cts) ?? Task.CompletedTask);
        IdleState();
    }

    public void SetHandRankText(string text)
    {
        handRankText.Text = text;
    }

    public async Task ShowHandRank(CancellationTokenSource? cts)
    {
        // Set before the wait, so that HideHandRank or ShowdownFinished called during the show
        // already sees the rank as visible.
        HandRankVisible = true;
        await (Anim?.UpdateHandRank(uiTablePosition, HandRankAnimState.Show, cts, 0.2f) ?? Task.CompletedTask);
    }

    public async Task HideHandRank()
    {
        if (!HandRankVisible)
        {
            return;
        }

        // Cleared before the wait, so a second call made while the rank is still hiding returns at
        // once.
        HandRankVisible = false;
        await (Anim?.UpdateHandRank(uiTablePosition, HandRankAnimState.Hide, null, 0.2f) ?? Task.CompletedTask);
    }

    public virtual async Task ShowdownFinished(CancellationTokenSource? cts)
    {
        Debugger.Log("POCKET CARDS: EXIT " + uiTablePosition, DebugType.Info);
        // Cards with a visible hand rank leave by Exit, the others by Fold. The flag is read at
        // the time of the call, so hiding the rank first would select Fold.
        await (Anim?.UpdatePocketCards(uiTablePosition, HandRankVisible ? PocketCardsState.Exit : PocketCardsState.Fold, cts) ?? Task.CompletedTask);
    }

    // ---- Effects ----

    public void VFXStartCircleAnimation()
    {
        // The flag holds back only the seat's own animator; the manager is told on every call,
        // also when the circle is already active.
        if (!VFXAllInActive)
        {
            VFXAllInActive = true;
            vfxAllInCircle.ResetTrigger(_triggerEnter);
            vfxAllInCircle.SetTrigger(_triggerEnter);
        }

        Anim?.UpdateVFX(uiTablePosition, VFXAnimType.AllinCircle, VFXAnimState.Enter, null).Forget();
    }

    public void VFXStopCircleAnimation()
    {
        if (VFXAllInActive)
        {
            VFXAllInActive = false;
            vfxAllInCircle.ResetTrigger(_triggerSleep);
            vfxAllInCircle.SetTrigger(_triggerSleep);
        }

        Anim?.UpdateVFX(uiTablePosition, VFXAnimType.AllinCircle, VFXAnimState.Sleep, null).Forget();
    }

    public void VFXAllInExplodeAnimation()
    {
        if (vfxAllInExplode != null)
        {
            vfxAllInExplode.ResetTrigger(_triggerEnter);
            vfxAllInExplode.SetTrigger(_triggerEnter);
        }

        Anim?.UpdateVFX(uiTablePosition, VFXAnimType.AllinExplode, VFXAnimState.Enter, null).Forget();
    }

    public async Task VFXStartWinExplodeAnimation(CancellationTokenSource? cts)
    {
        VFXWinExplodeActive = true;
        await (Anim?.UpdateVFX(uiTablePosition, VFXAnimType.Win, VFXAnimState.Enter, cts) ?? Task.CompletedTask);
    }

    public void VFXStopWinExplodeAnimation()
    {
        // Exit is sent only if the effect was started since the last stop. The manager gets its
        // Sleep regardless, so calling this on a seat at rest is allowed.
        if (vfxWinExplode != null && VFXWinExplodeActive)
        {
            VFXWinExplodeActive = false;
            vfxWinExplode.ResetTrigger(_triggerExit);
            vfxWinExplode.SetTrigger(_triggerExit);
        }

        Anim?.UpdateVFX(uiTablePosition, VFXAnimType.Win, VFXAnimState.Sleep, null).Forget();
    }

    // ---- Helpers ----

    private void FadeAvatar(float overlay, float frame)
    {
        // The first value is the overlay's alpha and the second the frame's: 0 and 1 for the
        // normal look, 0.5 and 0.5 for a player sitting out.
        FadeTo(avatarOverlayImage, overlay);
        FadeTo(avatarFrameImage, frame);
    }

    // A fade to where the image already rests draws nothing new: the seats of a new table are reset without one.
    private static void FadeTo(Image image, float alpha)
    {
        // Matching alpha alone is not enough: an image may hold the target value just as a fade to
        // another value begins, and that fade has to be replaced.
        if (image.Color.A == alpha && !Tween.IsTweening(image))
        {
            return;
        }

        // The old fade is removed first, so that two tweens do not drive the same alpha towards
        // different values.
        image.KillTweens();
        image.TweenFade(alpha, 0.5f);
    }

    /// <summary>
    /// Switches the element on or off without a fade, and does nothing for a graphic that is null.
    /// </summary>
    private static void Show(Graphic? graphic, bool shown) => graphic?.Element.SetActive(shown);
}
