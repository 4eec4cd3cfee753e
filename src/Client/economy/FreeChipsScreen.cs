using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Orbis.Ads;
using Orbis.Notification;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

/// <summary>
/// The free-chips panel inside the shop. It has no screen of its own and follows the shop through the event bus.
/// Three kinds of free chips, all granted by the server: the timed chips (claimed here), the timer skip (a video the
/// server credits and announces as a grant) and the mystery offer (a video whose amount the server announces with a
/// token the claim sends back). The countdown is the lobby's; this panel only listens to it.
/// </summary>
public partial class FreeChipsScreen : BoundView
{
    public const long NormalRewardAmount = 500;
    public const long MysteryRewardMaximum = 15_000;
    public const string SettingFreeChips = nameof(ToggleButtonType.FreeChips);
    public const string TXT_NO_OFFER = "No free offer for now :(\nCome back later!";
    public const string TXT_EARN_MORE = "Earn more!";
    public const string TXT_CONGRATS = "Congrats! Collect your free chips";
    public const string TXT_UNLOCK_PREFIX = "Unlock your free ";
    public const string TXT_MYSTERY_OFFER = "mystery offer";
    public const string TXT_READY_TITLE = "Free Chips Ready";
    public const string TXT_READY_MESSAGE = "Favorite dish of the average poker player is Fish and Chips. We cant give the fish, but heres your FREE CHIPS!💰";
    public const string TXT_FORGOT_TITLE = "Forgot to Collect your Chips";
    public const string TXT_FORGOT_MESSAGE = "Are you an origamist? Cuz you're folding on the FREE CHIPS we are giving you!💰";
    public const int ReadyReminderMinutes = 240;
    public const int ForgotReminderMinutes = 2;
    public const int SpinRounds = 60;
    public const string TimerSkipPlacement = "Free_Chip_Timer_Skip";

    public Timer freeChipsTimer = null!;
    public Label timerText = null!;
    public Button collectRewardButton = null!;
    public Button UnlockMysteryOfferButton = null!;
    public Button skipTimerButton = null!;
    public Label DescribtionText = null!;
    public Element normalOfferBlocker = null!;
    public Element mysteryOfferBlocker = null!;
    public Element upToIcon = null!;
    public Label rewardAmountText_normal = null!;
    public Label rewardAmountText_mystery = null!;

    /// <summary>The amount of the last grant announced by the server; 0 until the first one.</summary>
    public long TotalReward { get; private set; }

    private Metagame.NotificationFreeChipsGrant? _grantedFreeChips;
    private string mysteryToken = string.Empty;
    private Func<bool>? _leaveGuard;
    private Action? _leaveGuardClear;
    private Element? _wobbleBadge;

    /// <summary>True while a mystery amount is on show and would be lost by leaving the shop.</summary>
    public bool MysteryOfferAvailble { get; set; }

    /// <summary>The grant announced and not yet collected, if any.</summary>
    public Metagame.NotificationFreeChipsGrant? GrantedFreeChips => _grantedFreeChips;

    /// <summary>The token of the revealed mystery amount, empty once its claim has been sent.</summary>
    public string MysteryToken => mysteryToken;

    /// <summary>The last collect sequence (tests wait for it).</summary>
    public Task? LastCollect { get; private set; }

    /// <summary>The running mystery reveal (tests wait for it).</summary>
    public Task? LastReveal { get; private set; }

    public bool IsMysteryRewardAvailable => Ads is { } ads && Safely(() => !ads.IsMysteryRewardPlacementCapped && ads.IsRewardedVideoReady, false);

    public bool IsSkipTimerCapped => Ads is not { } ads || Safely(() => ads.IsSkipTimerPlacementCapped, true);

    public bool IsSkipTimeravailable => Ads is { } ads && Safely(() => !ads.IsSkipTimerPlacementCapped && ads.IsRewardedVideoReady, false);

    public int FreeChipsCounter => _grantedFreeChips?.FreeChipsRvAvailableCounter
        ?? Metagame?.playerProfile?.FreeChipsRvAvailableCounter ?? 0;

    private static AdsModule? Ads => GameCoordinator.Instance?.adsModule;

    private static MetagameModule? Metagame => GameCoordinator.Instance?.metagameModule;

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void OnEnable() => Bind();

    protected override void Start()
    {
        // The lobby's countdown may be built after the shop; take it now if it was not there at enabling.
        if (freeChipsTimer.Element == Element && LobbyFreeChipsTimer() is { } lobby)
        {
            UseTimer(lobby);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            PostForgotChipsReminder();
        }
        else
        {
            CancelForgotChipsReminder();
        }
    }

    protected override void OnApplicationQuit()
    {
        Unbind();
        PostForgotChipsReminder();
    }

    protected override void OnDestroy() => Unbind();

    protected override void OnBind(SubscriptionBag bag)
    {
        freeChipsTimer ??= LobbyFreeChipsTimer() ?? OwnTimer();
        AttachTimer();
        _wobbleBadge = mysteryOfferBlocker.ChildCount > 0 ? mysteryOfferBlocker.GetChild(0) : null;
        _wobbleBadge?.Rect.TweenRotate(20f, 0.75f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        bag.On(() => ref EventManager.OnShopScreenLoaded, OnShopScreenShowen);
        bag.On(() => ref EventManager.OnShopScreenLeft, OnShopScreenLeft);
        bag.On(() => ref EventManager.OnChallengeRewardedVideoPlacementCapped, OnRewardedVideoPlacementCapped);
        bag.On(collectRewardButton.OnClick, OnCollectRewardButtonClick);
        bag.On(UnlockMysteryOfferButton.OnClick, OnUnlockMysteryOfferButtonClick);
        bag.On(skipTimerButton.OnClick, OnWatchAdButtonClick);
        if (GameCoordinator.Instance?.matchModule is { } match)
        {
            bag.On(() => match.OnFreeChipsGranted += Instance_OnFreeChipsGranted, () => match.OnFreeChipsGranted -= Instance_OnFreeChipsGranted);
            bag.On(() => match.OnFreeChipsMysteryGranted += Instance_OnFreeChipsMysteryGranted,
                () => match.OnFreeChipsMysteryGranted -= Instance_OnFreeChipsMysteryGranted);
        }

        // The shop's leave guard asks this panel whether a revealed mystery amount would be lost.
        _leaveGuard = () => MysteryOfferAvailble;
        _leaveGuardClear = () => MysteryOfferAvailble = false;
        UIManager.MysteryOfferAvailable = _leaveGuard;
        UIManager.ClearMysteryOffer = _leaveGuardClear;
    }

    protected override void OnUnbind()
    {
        DetachTimer();
        _wobbleBadge?.Rect.KillTweens();
        if (UIManager.MysteryOfferAvailable == _leaveGuard)
        {
            UIManager.MysteryOfferAvailable = null;
        }

        if (UIManager.ClearMysteryOffer == _leaveGuardClear)
        {
            UIManager.ClearMysteryOffer = null;
        }
    }

    // ---- the countdown ---------------------------------------------------------------------------

    private Timer? _attachedTimer;

    /// <summary>Listens to <paramref name="timer"/> (the lobby's free-chips countdown) instead of the current one.</summary>
    public void UseTimer(Timer timer)
    {
        DetachTimer();
        freeChipsTimer = timer;
        if (IsBinded)
        {
            AttachTimer();
        }
    }

    private void AttachTimer()
    {
        DetachTimer();
        _attachedTimer = freeChipsTimer;
        freeChipsTimer.OnTimerFinished += OnFreeChipsTimerFinished;
        freeChipsTimer.OnTimerUpdate += OnFreeChipsTimerUpdate;
    }

    private void DetachTimer()
    {
        if (_attachedTimer == null)
        {
            return;
        }

        _attachedTimer.OnTimerFinished -= OnFreeChipsTimerFinished;
        _attachedTimer.OnTimerUpdate -= OnFreeChipsTimerUpdate;
        _attachedTimer = null;
    }

    private static Timer? LobbyFreeChipsTimer() =>
        (UIManager.Instance?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen)?.freeChipsTimer;

    // Never started: without the lobby the panel simply never sees the chips become ready.
    private Timer OwnTimer() => GetComponent<Timer>() ?? AddComponent<Timer>();

    private void OnFreeChipsTimerFinished() => RewardAvailableState(NormalRewardAmount, string.Empty);

    private void OnFreeChipsTimerUpdate(float left, float fraction, string formatted) => timerText.Text = formatted;

    // ---- display states ---------------------------------------------------------------------------

    public void OnlyTimerVisibleState()
    {
        MysteryOfferAvailble = false;
        DescribtionText.Text = TXT_NO_OFFER;
        ShowParts(normalBlocker: true, mysteryBlocker: true, collect: false, unlock: false, skip: false);
        ShowAdvertisedAmounts();
    }

    public void SkipTimerState()
    {
        if (!IsSkipTimeravailable)
        {
            OnlyTimerVisibleState();
            return;
        }

        MysteryOfferAvailble = false;
        DescribtionText.Text = TXT_EARN_MORE;
        ShowParts(normalBlocker: true, mysteryBlocker: true, collect: false, unlock: false, skip: true);
        ShowAdvertisedAmounts();
    }

    public void MysteryRewardState()
    {
        MysteryOfferAvailble = true;
        DescribtionText.Text = UnlockMysteryText;
        ShowParts(normalBlocker: true, mysteryBlocker: true, collect: false, unlock: true, skip: false);
    }

    public void RewardAvailableState(long rewardAmount, string token)
    {
        if (string.IsNullOrEmpty(token))
        {
            // The amount is the server's; the normal offer keeps showing what it advertises.
            MysteryOfferAvailble = false;
            DescribtionText.Text = TXT_CONGRATS;
            ShowParts(normalBlocker: false, mysteryBlocker: true, collect: true, unlock: false, skip: false);
            return;
        }

        MysteryOfferAvailble = true;
        DescribtionText.Text = UnlockMysteryText;
        ShowParts(normalBlocker: true, mysteryBlocker: false, collect: false, unlock: false, skip: false);
        upToIcon.SetActive(false);
        PlaceCollect(underMystery: true);
        LastReveal = SetMysteryAmount(rewardAmount);
        LastReveal.Forget();
        mysteryToken = token;
    }

    private static string UnlockMysteryText => TXT_UNLOCK_PREFIX + Constants.GetColoredText(TXT_MYSTERY_OFFER);

    private void ShowParts(bool normalBlocker, bool mysteryBlocker, bool collect, bool unlock, bool skip)
    {
        normalOfferBlocker.SetActive(normalBlocker);
        mysteryOfferBlocker.SetActive(mysteryBlocker);
        upToIcon.SetActive(true);
        PlaceCollect(underMystery: false);
        collectRewardButton.Element.SetActive(collect);
        UnlockMysteryOfferButton.Element.SetActive(unlock);
        skipTimerButton.Element.SetActive(skip);
        PlatformLog.Info(PanelLine + (collect ? "collect" : unlock ? "unlock" : skip ? "skip" : mysteryBlocker ? "timer" : "mystery spinning"));
    }

    /// <summary>Logged with the panel's buttons whenever they change, and once a revealed mystery amount stands.</summary>
    public const string PanelLine = "free chips panel: ";

    private void ShowAdvertisedAmounts()
    {
        rewardAmountText_normal.Text = Money(NormalRewardAmount);
        rewardAmountText_mystery.Text = Money(MysteryRewardMaximum) + "!";
    }

    private static string Money(long amount) => Constants.FormatMoneyAmount(amount, Constants.DEFAULT_CULTURE);

    // ---- the shop ----------------------------------------------------------------------------------

    public void OnShopScreenShowen()
    {
        MysteryOfferAvailble = false;
        ShowCountdownState();
    }

    private void ShowCountdownState()
    {
        if (freeChipsTimer.TimerFinished)
        {
            RewardAvailableState(NormalRewardAmount, string.Empty);
        }
        else if (FreeChipsCounter < 1 || IsSkipTimerCapped)
        {
            OnlyTimerVisibleState();
        }
        else
        {
            SkipTimerState();
        }
    }

    // A grant still held was credited by the server already: the player left without collecting it.
    public void OnShopScreenLeft()
    {
        if (_grantedFreeChips == null)
        {
            return;
        }

        PlayCollectFx();
        UpdateHeaderUI();
        _grantedFreeChips = null;
    }

    private void OnRewardedVideoPlacementCapped(string placement, bool capped)
    {
        if (capped && Ads is { } ads && placement == Safely(() => ads.Placement_FreeChip_Timer_Skip, TimerSkipPlacement))
        {
            skipTimerButton.Element.SetActive(false);
        }
    }

    // ---- collecting --------------------------------------------------------------------------------

    // A wallet refetch that fails has reported itself; the sequence just stops there.
    private void OnCollectRewardButtonClick()
    {
        LastCollect = CollectAsync();
        LastCollect.Forget();
    }

    private async Task CollectAsync()
    {
        var metagame = Metagame;
        if (metagame == null)
        {
            return;
        }

        if (string.IsNullOrEmpty(mysteryToken))
        {
            if (_grantedFreeChips != null)
            {
                // Credited with the video already: mirror it at once.
                PlayCollectFx();
                UpdateHeaderUI();
            }
            else
            {
                // The timed chips: nothing is shown as won until the server has granted them.
                if (!await ClaimReward())
                {
                    // The lobby's countdown is set again from the server's profile: chips still due keep their
                    // Collect, a countdown the lobby had wrongly seen as finished shows again.
                    await metagame.GetPlayerProfile();
                    EventManager.OnInitializeFreeChipsTimer();
                    ShowCountdownState();
                    return;
                }

                EventManager.OnInitializeFreeChipsTimer();
            }

            if (IsMysteryRewardAvailable)
            {
                MysteryRewardState();
            }
            else if (IsSkipTimeravailable)
            {
                SkipTimerState();
            }
            else
            {
                OnlyTimerVisibleState();
            }
        }
        else
        {
            var claimed = await metagame.ClaimFreeMysteryChips(mysteryToken);
            mysteryToken = string.Empty;
            if (claimed)
            {
                PlayCollectFx();
            }

            await metagame.GetPlayerWallet();
            await metagame.GetPlayerProfile();
            if (FreeChipsCounter <= 0)
            {
                OnlyTimerVisibleState();
            }
            else
            {
                SkipTimerState();
            }
        }

        _grantedFreeChips = null;
        EventManager.FreeRewardCollected();
    }

    /// <summary>
    /// Claims the timed free chips. Only a granted claim sets the reminder, plays the coins and shows the header's
    /// new total, which is the refetched wallet's; the result says whether the server granted them.
    /// </summary>
    public async Task<bool> ClaimReward()
    {
        var metagame = Metagame;
        if (metagame == null || !await metagame.ClaimFreeChips())
        {
            return false;
        }

        if (BaseSceneManager.IsSettingOn(SettingFreeChips))
        {
            PostNotification(new CustomNotification(LocalNotificationId.Free_Chips_Ready, TXT_READY_TITLE, TXT_READY_MESSAGE,
                DateTime.Now.AddMinutes(ReadyReminderMinutes)));
        }

        PlayCollectFx();
        var wallet = await metagame.GetPlayerWallet();
        EventManager.OnUpdateHeaderChips(Money(wallet.Chips));
        await metagame.GetPlayerProfile();
        return true;
    }

    /// <summary>Adds the last grant to the cached wallet and shows the new total in the header.</summary>
    public void UpdateHeaderUI()
    {
        var wallet = Metagame?.playerWallet;
        if (wallet == null)
        {
            return;
        }

        wallet.Chips += TotalReward;
        EventManager.OnUpdateHeaderChips(Money(wallet.Chips));
    }

    private static void PlayCollectFx()
    {
        EventManager.OnSpawnCollectRewardUIFx(true, Vector3.Zero);
        EventManager.OnPlayButtonCollectChipsSoundFx();
    }

    // ---- videos ------------------------------------------------------------------------------------

    private void OnUnlockMysteryOfferButtonClick()
    {
        var coordinator = GameCoordinator.Instance;
        if (coordinator?.adsModule is not { } ads)
        {
            return;
        }

        if (Safely(() => { ads.ShowRewardedVideo(AdsModule.Placement_Free_Chip_Mystery); return true; }, false))
        {
            coordinator.analyticsModule?.LogAdStarted();
        }
    }

    private void OnWatchAdButtonClick()
    {
        var coordinator = GameCoordinator.Instance;
        if (coordinator?.adsModule is not { } ads)
        {
            return;
        }

        if (Safely(() =>
            {
                ads.ClearRewardedVideoServerParams();
                ads.ShowRewardedVideo(ads.Placement_FreeChip_Timer_Skip);
                return true;
            }, false))
        {
            coordinator.analyticsModule?.LogAdStarted();
        }
    }

    public void Instance_OnFreeChipsGranted(Metagame.NotificationFreeChipsGrant grant)
    {
        _grantedFreeChips = grant;
        TotalReward = grant.Amount;
        RewardAvailableState(grant.Amount, string.Empty);
        LastCountdownRefresh = RefreshCountdownAsync();
        LastCountdownRefresh.Forget();
    }

    /// <summary>The countdown set again after a grant; the last one started, for tests.</summary>
    public Task? LastCountdownRefresh { get; private set; }

    // A grant (the timer skip's above all) moves the server's claim time: the lobby's countdown, which this panel
    // shows, is set again from the refetched profile at once, so it never runs on to a claim the server refuses.
    private async Task RefreshCountdownAsync()
    {
        if (Metagame is { } metagame && await metagame.GetPlayerProfile())
        {
            EventManager.OnInitializeFreeChipsTimer();
        }
    }

    private void Instance_OnFreeChipsMysteryGranted(Metagame.NotificationFreeChipsMystery mystery)
    {
        RewardAvailableState(mystery.MysteryAmount, mystery.Token);
        GameCoordinator.Instance?.analyticsModule?.LogOnPlayerRewardedFromAd(new Dictionary<string, object?>
        {
            ["type"] = "Rewarded",
            // The analytics field is 32-bit: an amount beyond it is reported at the limit, never wrapped.
            ["chips"] = (int)Math.Clamp(mystery.MysteryAmount, int.MinValue, int.MaxValue),
            ["source"] = "MysteryChips",
        });
    }

    // ---- the mystery reveal ------------------------------------------------------------------------

    /// <summary>Spins the mystery amount through 0 to the maximum, lands on the won amount and pulses it.</summary>
    public async Task SetMysteryAmount(long finalAmount)
    {
        var label = rewardAmountText_mystery;
        for (var round = 0; round < SpinRounds; round++)
        {
            if (label.IsDestroyed)
            {
                return;
            }

            var shown = (long)Mathf.Lerp(0, MysteryRewardMaximum, Mathf.PingPong(Host.Time.Time, 1));
            label.Text = Money(shown);
            await FrameTask.Delay(20);
        }

        if (label.IsDestroyed)
        {
            return;
        }

        label.Text = Money(finalAmount);
        await FrameTask.Delay(50);
        for (var step = 0; step < 60; step++)
        {
            if (label.IsDestroyed)
            {
                return;
            }

            var scale = Mathf.Lerp(0.5f, 1.5f, Mathf.PingPong(step * 0.1f, 1));
            label.Rect.LocalScale = new Vector3(scale, scale, scale);
            await FrameTask.Delay(30);
        }

        if (label.IsDestroyed)
        {
            return;
        }

        label.Rect.LocalScale = Vector3.One;
        collectRewardButton.Element.SetActive(true);
        PlatformLog.Info(PanelLine + "mystery amount shown");
        UnlockMysteryOfferButton.Element.SetActive(false);
        skipTimerButton.Element.SetActive(false);
    }

    // ---- reminders ---------------------------------------------------------------------------------

    // Leaving while the chips wait uncollected: a nudge two minutes later.
    private void PostForgotChipsReminder()
    {
        if (freeChipsTimer == null || !(freeChipsTimer.TimerFinished || freeChipsTimer.LeftTime <= 0f)
            || !BaseSceneManager.IsSettingOn(SettingFreeChips))
        {
            return;
        }

        PostNotification(new CustomNotification(LocalNotificationId.Forgot_Free_Chips, TXT_FORGOT_TITLE, TXT_FORGOT_MESSAGE,
            DateTime.Now.AddMinutes(ForgotReminderMinutes)));
    }

    private static void CancelForgotChipsReminder()
    {
        if (GameCoordinator.Instance?.notificationModule is { } notifications)
        {
            Safely(() => { notifications.CancelNotification(LocalNotificationId.Forgot_Free_Chips); return true; }, false);
        }
    }

    private static void PostNotification(CustomNotification notification)
    {
        if (GameCoordinator.Instance?.notificationModule is { } notifications)
        {
            Safely(() => notifications.PostNotification(NotificationType.Local, notification), false);
        }
    }

    // A run without an advertisement or notification provider answers as "not available" instead of failing.
    private static T Safely<T>(Func<T> read, T fallback)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or NotImplementedException)
        {
            return fallback;
        }
    }
}
