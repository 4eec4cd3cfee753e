/*
 * Drives the lobby from being shown to being hidden. Initialize builds the tiles from their
 * templates, Bind subscribes to buttons, timers, the event bus and the metagame module, and Unbind
 * undoes this. ShowScreen slides the holder in, starts RefreshAndReveal as the slide begins and
 * OnShowSlideCompleted as it ends. Fetched data then arrives as events whose handlers write
 * labels, badges and timers. Layout references are mostly optional, so handlers test for null and
 * skip what a layout lacks. Tweens carry the object they move as their target, which lets a new
 * movement kill the one before it.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.Utils;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

/// <summary>
/// The lobby: header (nickname, level and its bar, chips, tokens, trophies, players online, avatar), the strip of
/// table-kind tiles, four countdowns (free chips, special offer, daily reward, challenges reset) and the entry
/// buttons with their badges. It never builds a server call itself: values arrive through the metagame module's
/// events and the event bus; it only asks for the global info when shown and for the challenges when their
/// countdown ends.
/// </summary>
public partial class MainMenuScreen : BaseScreen
{
    /// <summary>
    /// 4 * 60 * 60 gives 14400 seconds between two claims.
    /// </summary>
    public const float FreeChipsIntervalSeconds = 4 * 60 * 60;
    /// <summary>
    /// The resting x of the main holder while the lobby is hidden; shown is x 0, so the positive
    /// value puts it off to the right.
    /// </summary>
    public const float HiddenX = 3700f;
    /// <summary>
    /// The join-club prompt leaves to the left, hence the negative x, the opposite side from the
    /// lobby itself.
    /// </summary>
    public const float JoinClubHiddenX = -3100f;

    public Button? settingsButton;
    public Button? profileButton;
    public Button? shopButton;
    public Button? leaderboardButton;
    public Button? friendsButton;
    public Button? clubOnBoardingButton;
    public Button? myClubButton;
    public Button? AchivementsButton;
    public Button? ChallangesButton;
    public Button? DailyRewardButton;
    public Button? freeChipsButton;
    public Button? getChipsButton;
    public Button? chipsButton;
    public Button? chatButton;
    public Element? chatNotificationDot;
    public Label? chatNotificationNumber;
    public RectTransform? mainHolder;

    /// <summary>The header's slot: anchored y 0 shows the header, 300 slides it out above the screen.</summary>
    public RectTransform? menuHeader;
    public Label? nicknameText;
    public Label? levelText;
    public Label? chipsText;
    public Label? tokenText;
    public Label? trophiesText;
    public Button? trophiesButton;
    public Label? ccuText;
    public Image? levelProgress;
    public AvatarHolderUI? maleAvatar;
    /// <summary>
    /// Templates only: Initialize clones each one into lobbyTables, and all later work on the strip
    /// uses the clones.
    /// </summary>
    public List<LobbyTableUI> lobbyTableUIPrefabs = new();
    public List<LobbyTableUI> lobbyTables = new();
    public RectTransform? lobbyTablesParent;
    public ScrollRect? lobbyScrollRect;
    public Element? FreeChipsTag;
    public Timer? freeChipsTimer;
    public Label? freeChipsRemainingTimeText;
    public Element? SpecialOfferHolder;
    public Timer? specialOfferTimer;
    public Label? specialOfferRemainingTimeText;
    public Timer? dailyRewardTimer;
    public Label? dailyRewardRemainingTimeText;
    public ClipPlayer? dailyRewardGiftBox;
    public AnimationClip? dailyRewardGiftBoxClip;
    public Timer? challengesTimer;
    public Label? challengesRemainingTimeText;
    public Element? JoinClubPopup;
    /// <summary>
    /// True from Start until the first completed show, which passes it to OnLobbyLoaded and then
    /// clears it, so later shows announce false.
    /// </summary>
    public bool justLoggedIn = true;
    public List<CanvasGroup> blockForFTUE = new();

    /// <summary>The rest of the client as this screen sees it.</summary>
    public MainMenuLinks links = MainMenuLinks.Default;

    /// <summary>
    /// The module that Bind subscribed to. It is kept so that Unbind removes the handlers from that
    /// same object, even if links.Metagame returns another one by then.
    /// </summary>
    private MetagameModule? _boundMetagame;
    private Tween? _freeChipsTagTween;

    // Where the free-chips tag rests, so a wobble started again begins from there and not from mid-swing.
    private float? _freeChipsTagRestX;
    /// <summary>
    /// Set when a strip resize asks for centring and cleared when a resize completes, so the
    /// request outlives a resize that is killed halfway.
    /// </summary>
    private bool _recenterPending;

    public MainMenuScreen()
    {
        screenType = ScreenType.MainMenu;
    }

    /// <summary>The last show's global-info refetch and update check (tests and diagnostics).</summary>
    public Task? ShowTask { get; private set; }

    private static UIManager? UI => UIManager.Instance;

    protected override void Start()
    {
        base.Start();
        justLoggedIn = true;
    }

    public override void Initialize()
    {
        // A second call would clone the templates again and double the tiles in the strip.
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        if (lobbyTablesParent != null)
        {
            foreach (var template in lobbyTableUIPrefabs)
            {
                var tile = Element.Instantiate(template, lobbyTablesParent.Element);
                tile.Element.SetActive(true);
                tile.Rect.AnchoredPosition = Vector2.Zero;
                tile.Rect.LocalScale = Vector3.One;
                // The links are handed over before the tile's Initialize runs, so that they are
                // already in place for it.
                tile.links = links;
                tile.Initialize();
                lobbyTables.Add(tile);
            }
        }

        // Must follow the loop, because the strip's width is summed from the tiles just added.
        // With the fallback of 0.3 the resize takes 0.6 seconds, and false leaves the strip at its
        // middle instead of on a tile.
        OnSetLobbyScrollRectNewSize(2 * (UI?.tableSelectOptionsSlideSpeed ?? 0.3f), false);
        IsInitialized = true;
    }

    public override void Bind()
    {
        // Guards against subscribing twice, which would run each handler twice per event. Every
        // subscription made below needs its counterpart in Unbind, otherwise the event bus keeps
        // calling this screen after it is unbound.
        if (IsBinded)
        {
            return;
        }

        base.Bind();
        EventManager.OnAvatarCodeUpdated += OnAvatarGenerated;
        if (freeChipsTimer != null)
        {
            freeChipsTimer.OnTimerUpdate += OnFreeChipsTimerTick;
        }

        if (specialOfferTimer != null)
        {
            specialOfferTimer.OnTimerUpdate += OnSpecialOfferTimerTick;
            specialOfferTimer.OnTimerFinished += OnSpecialOfferTimerFinished;
        }

        if (dailyRewardTimer != null)
        {
            dailyRewardTimer.OnTimerUpdate += OnDailyRewardTimerTick;
        }

        EventManager.SpecialOfferFound += OnSpecialOfferAvailble;
        EventManager.SpecialOfferNotFound += OnNoSpecialOfferAvailble;
        if (challengesTimer != null)
        {
            challengesTimer.OnTimerUpdate += OnChallengesTimerTick;
            challengesTimer.OnTimerFinished += OnChallengesTimerFinished;
        }

        settingsButton?.OnClick.AddListener(OnSettingsButtonClick);
        profileButton?.OnClick.AddListener(OnProfileButtonClick);
        shopButton?.OnClick.AddListener(OnShopButtonClick);
        leaderboardButton?.OnClick.AddListener(OnLeaderboardButtonClick);
        friendsButton?.OnClick.AddListener(OnFriendsButtonClick);
        clubOnBoardingButton?.OnClick.AddListener(OnClubOnBoardingButtonClick);
        myClubButton?.OnClick.AddListener(OnMyClubButtonClick);
        ChallangesButton?.OnClick.AddListener(OnChallangesButtonClick);
        AchivementsButton?.OnClick.AddListener(OnAchivementsButtonClick);
        DailyRewardButton?.OnClick.AddListener(OnDailyRewardButtonClick);
        getChipsButton?.OnClick.AddListener(OnGetChipsButtonClick);
        // Shares its handler with getChipsButton, so a tap on the chips amount does the same as
        // the get-chips button.
        chipsButton?.OnClick.AddListener(OnGetChipsButtonClick);
        trophiesButton?.OnClick.AddListener(OnTrophiesButtonClicked);
        freeChipsButton?.OnClick.AddListener(OnFreeChipsButtonClick);
        chatButton!.OnClick.AddListener(OnChatButtonClick);

        // Read once here; when there is no module the wallet and player-count handlers stay
        // unsubscribed until the next Unbind and Bind.
        _boundMetagame = links.Metagame;
        if (_boundMetagame != null)
        {
            _boundMetagame.OnPlayerWalletFetched += OnPlayerWalletFetched;
            _boundMetagame.OnGlobalInfoFetched += OnGlobalInfoFetched;
        }

        EventManager.OnInitializeFreeChipsTimer += OnInitializeFreeChips;
        EventManager.OnInitializeDailyRewardsTimer += OnInitializeDailyRewardsTimer;
        EventManager.OnPlayerProfileChanged += OnPlayerProfileChanged;
        EventManager.OnUpdateHeaderChips += OnUpdateHeaderChips;
        EventManager.OnUpdateHeaderTokens += OnUpdateHeaderTokens;
        EventManager.OnUpdateHeaderTrophies += OnUpdateHeaderTrophies;
        EventManager.OnSetClosestChallengeTimeSpan += OnSetClosestChallengeTimeSpan;
        EventManager.OnUpdateHeaderNickname += OnUpdateHeaderNickname;
        EventManager.OnSetLobbyScrollRectNewSize += OnSetLobbyScrollRectNewSize;
        EventManager.OnSetActiveGameMode += OnSetActiveGameMode;
        EventManager.OnMyClubFetched += OnMyClubFetched;
        EventManager.OnLeftMyClub += OnClubLeave;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        base.Unbind();
        EventManager.OnAvatarCodeUpdated -= OnAvatarGenerated;
        if (freeChipsTimer != null)
        {
            freeChipsTimer.OnTimerUpdate -= OnFreeChipsTimerTick;
        }

        if (specialOfferTimer != null)
        {
            specialOfferTimer.OnTimerUpdate -= OnSpecialOfferTimerTick;
            specialOfferTimer.OnTimerFinished -= OnSpecialOfferTimerFinished;
        }

        if (dailyRewardTimer != null)
        {
            dailyRewardTimer.OnTimerUpdate -= OnDailyRewardTimerTick;
        }

        EventManager.SpecialOfferFound -= OnSpecialOfferAvailble;
        EventManager.SpecialOfferNotFound -= OnNoSpecialOfferAvailble;
        if (challengesTimer != null)
        {
            challengesTimer.OnTimerUpdate -= OnChallengesTimerTick;
            challengesTimer.OnTimerFinished -= OnChallengesTimerFinished;
        }

        // Clears the whole listener list of each button, including listeners added by other code,
        // so anything else that listens to these buttons has to add itself again after an Unbind.
        // A button that is newly bound above must also be added to this array.
        foreach (var button in new[]
                 {
                     settingsButton, profileButton, shopButton, leaderboardButton, friendsButton, clubOnBoardingButton,
                     myClubButton, ChallangesButton, AchivementsButton, DailyRewardButton, getChipsButton, chipsButton,
                     trophiesButton, freeChipsButton, chatButton,
                 })
        {
            button?.OnClick.RemoveAllListeners();
        }

        if (_boundMetagame != null)
        {
            _boundMetagame.OnPlayerWalletFetched -= OnPlayerWalletFetched;
            _boundMetagame.OnGlobalInfoFetched -= OnGlobalInfoFetched;
            // Dropped so the next Bind picks up whatever module the links give at that time.
            _boundMetagame = null;
        }

        EventManager.OnInitializeFreeChipsTimer -= OnInitializeFreeChips;
        EventManager.OnInitializeDailyRewardsTimer -= OnInitializeDailyRewardsTimer;
        EventManager.OnPlayerProfileChanged -= OnPlayerProfileChanged;
        EventManager.OnUpdateHeaderChips -= OnUpdateHeaderChips;
        EventManager.OnUpdateHeaderTokens -= OnUpdateHeaderTokens;
        EventManager.OnUpdateHeaderTrophies -= OnUpdateHeaderTrophies;
        EventManager.OnSetClosestChallengeTimeSpan -= OnSetClosestChallengeTimeSpan;
        EventManager.OnUpdateHeaderNickname -= OnUpdateHeaderNickname;
        EventManager.OnSetLobbyScrollRectNewSize -= OnSetLobbyScrollRectNewSize;
        EventManager.OnSetActiveGameMode -= OnSetActiveGameMode;
        EventManager.OnMyClubFetched -= OnMyClubFetched;
        EventManager.OnLeftMyClub -= OnClubLeave;
        IsBinded = false;
    }

    /// <summary>
    /// Slides the lobby in. When the slide starts it refetches the global info and checks for updates, and only
    /// then makes the lobby visible; when the slide ends it shows a due update pop-up and announces the lobby.
    /// </summary>
    public override void ShowScreen()
    {
        var ui = UI;
        var speed = ui?.slideSpeed ?? UIManager.DefaultSlideSpeed;
        var ease = ui?.slideEase ?? UIManager.DefaultSlideEase;
        // The refetch is tied to the start of the slide and its task is kept in ShowTask, so a
        // caller can wait for it; the slide itself does not wait for the fetch.
        SlideMainHolder(0f, speed, ease, () => ShowTask = RefreshAndReveal(), OnShowSlideCompleted);

        foreach (var group in additionalChilds)
        {
            // Stops a fade still running on this group, which would otherwise compete with the new
            // one over Alpha. The group takes touches at once, before its 0.3 second fade is over.
            Tween.KillAll(group);
            Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.3f).SetTarget(group);
            group.BlocksRaycasts = true;
        }

        IsVisible = true;
    }

    /// <summary>Slides the lobby out to the right and then collapses the open tile; visibility stays as it is.</summary>
    public override void HideScreen()
    {
        // Cleared before the slide begins, so code that asks during the slide already sees the
        // lobby as hidden. The open tile is closed only on completion, once the holder has reached
        // HiddenX.
        IsVisible = false;
        var ui = UI;
        SlideMainHolder(HiddenX, ui?.slideSpeed ?? UIManager.DefaultSlideSpeed, ui?.slideEase ?? UIManager.DefaultSlideEase, null, CloseActiveTableMode);
    }

    // ---- header ---------------------------------------------------------------------------------

    public void OnPlayerProfileChanged(Metagame.Profile profile)
    {
        // An empty display name falls back to the account's user name, and to an empty text when
        // that is missing too.
        SetText(nicknameText, string.IsNullOrEmpty(profile.DisplayName) ? links.AccountUserName ?? string.Empty : profile.DisplayName);
        SetText(levelText, Constants.LEVEL + " " + profile.Level.ToString(CultureInfo.InvariantCulture));
        if (levelProgress != null)
        {
            levelProgress.FillAmount = LevelFill(profile.LevelProgress, profile.LevelProgressTarget);
        }

        // Goes through the event bus rather than writing the label directly; while bound, this
        // screen receives it in OnUpdateHeaderTrophies along with any other listener.
        EventManager.OnUpdateHeaderTrophies(profile.TrophyCount.ToString(CultureInfo.InvariantCulture));

        var manager = AvatarManager.Instance;
        // The player's own avatar code object, which is updated in place below. Without it there
        // is nothing to update, and the name, level and trophies above have already been written.
        var own = manager?.MyAvatarCode;
        if (own == null)
        {
            return;
        }

        var code = profile.AvatarCode;
        var url = profile.AvatarUrl;
        // Decides what the profile's two avatar fields hold. With a web address in AvatarUrl, the
        // parts come from AvatarCode, or from the locally stored code when that is empty, and the
        // stored code is rewritten only in the first case. Without a web address, AvatarCode is
        // tried as it stands.
        if (AvatarCode.IsWebAddress(url))
        {
            if (string.IsNullOrEmpty(code))
            {
                own.CashAvatarIDs(links.StoredAvatarCode, url);
            }
            else
            {
                own.CashAvatarIDs(code, url);
                links.StoredAvatarCode = own.GetAvatarCodeString();
            }
        }
        else if (own.CashAvatarIDs(code, url))
        {
            links.StoredAvatarCode = code;
        }
        else
        {
            // Reached when AvatarCode was not accepted and AvatarUrl is not a web address: the url
            // field is then itself tried as the code, and the resulting code string is stored.
            own.CashAvatarIDs(url, url);
            links.StoredAvatarCode = own.GetAvatarCodeString();
        }

        // Raised last, after the code object has been updated, because OnAvatarGenerated draws
        // from that object and would otherwise show the previous avatar.
        EventManager.OnAvatarCodeUpdated(own, url);
    }

    /// <summary>The level bar's fill: progress over target, 0 when there is no target.</summary>
    public static float LevelFill(ulong progress, ulong target) => target == 0 ? 0f : (float)((double)progress / target);

    public void OnPlayerWalletFetched(Metagame.Wallet wallet)
    {
        // Overwrites the same two labels as OnUpdateHeaderChips and OnUpdateHeaderTokens, so
        // whichever event comes last decides what the header shows.
        SetText(chipsText, Constants.FormatMoneyAmount(wallet.Chips, Constants.DEFAULT_CULTURE));
        SetText(tokenText, wallet.Tokens.ToString(CultureInfo.InvariantCulture));
    }

    public void OnGlobalInfoFetched(Metagame.GlobalInfo globalInfo)
    {
        // The fixed en-US culture keeps the grouping the same on every device: 12345 is shown as
        // "12,345".
        SetText(ccuText, globalInfo.CcuCount.ToString("N0", CultureInfo.GetCultureInfo("en-US")));
    }

    public void OnUpdateHeaderChips(string text) => SetText(chipsText, text);

    public void OnUpdateHeaderTokens(string text) => SetText(tokenText, text);

    public void OnUpdateHeaderTrophies(string text) => SetText(trophiesText, text);

    public void OnUpdateHeaderNickname(string text) => SetText(nicknameText, text);

    /// <summary>Draws the own code (not the argument) on the header's avatar.</summary>
    public void OnAvatarGenerated(AvatarCode code, string url)
    {
        // Both arguments are ignored in favour of the shared own code, so an event raised for
        // another code still redraws the player's own avatar. Nothing is drawn until the code has
        // its part ids.
        var own = AvatarManager.Instance?.MyAvatarCode;
        if (maleAvatar == null || own?.partIDs == null)
        {
            return;
        }

        maleAvatar.ApplySpritesFromAvatarCode(own);
        maleAvatar.ActivateAvatar(true);
    }

    // ---- countdowns -----------------------------------------------------------------------------

    public void OnFreeChipsTimerTick(float left, float fraction, string text) => SetText(freeChipsRemainingTimeText, text);

    public void OnSpecialOfferTimerTick(float left, float fraction, string text) => SetText(specialOfferRemainingTimeText, text);

    public void OnDailyRewardTimerTick(float left, float fraction, string text) => SetText(dailyRewardRemainingTimeText, text);

    public void OnChallengesTimerTick(float left, float fraction, string text) => SetText(challengesRemainingTimeText, text);

    /// <summary>Free chips every 4 hours, timed by the server clock of the last profile.</summary>
    public void OnInitializeFreeChips()
    {
        // Without a cached profile there is no claim time to count from, so label, tag and timer
        // are left as they were.
        var profile = links.CachedProfile;
        if (profile == null)
        {
            return;
        }

        // Last claim plus interval minus server time. Claimed at 1000 with the clock at 5000 gives
        // 1000 + 14400 - 5000 = 10400 seconds left; from 15400 on the result is 0 or less and the
        // chips can be collected. The cast keeps the sum in whole numbers, since a float cannot
        // hold present-day Unix seconds to the second.
        var remaining = profile.FreeChipsClaimTimeSec + (long)FreeChipsIntervalSeconds - profile.CurrentTimeSec;
        if (remaining <= 0)
        {
            SetText(freeChipsRemainingTimeText, Constants.TXT_COLLECT);
            freeChipsTimer?.ForceTimerFinishedEvent();
            if (FreeChipsTag != null)
            {
                FreeChipsTag.SetActive(true);
                var tag = FreeChipsTag.Rect;
                // The order matters: stopping first puts a swinging tag back at its rest position,
                // so the x read on the next line is the true rest and not a point in the swing.
                StopFreeChipsTagWobble();
                _freeChipsTagRestX = tag.AnchoredPosition.X;
                // Swings between the rest x and -75, 0.35 seconds each way, until
                // StopFreeChipsTagWobble kills it. Only x is replaced, so the tag keeps its y.
                _freeChipsTagTween = Tween.To(() => tag.AnchoredPosition.X, x => tag.AnchoredPosition = tag.AnchoredPosition with { X = x }, -75f, 0.35f)
                    .SetLoops(-1, LoopType.Yoyo)
                    .SetEase(Ease.InQuart)
                    .SetTarget(tag);
            }

            return;
        }

        if (freeChipsTimer != null)
        {
            freeChipsTimer.SetNewTime(remaining);
            freeChipsTimer.StartTimer();
        }

        // Still counting down, so the tag is put back at rest and hidden until a later call finds
        // the chips due.
        StopFreeChipsTagWobble();
        FreeChipsTag?.SetActive(false);
    }

    private void StopFreeChipsTagWobble()
    {
        // Killed before the position is restored, so the tween cannot move the tag again
        // afterwards. When no wobble has run yet the rest x is null and the tag stays where the
        // layout put it.
        _freeChipsTagTween?.Kill();
        _freeChipsTagTween = null;
        if (FreeChipsTag != null && _freeChipsTagRestX is { } x)
        {
            FreeChipsTag.Rect.AnchoredPosition = FreeChipsTag.Rect.AnchoredPosition with { X = x };
        }
    }

    /// <summary>The daily reward's next claim, timed by the device clock.</summary>
    public void OnInitializeDailyRewardsTimer()
    {
        // A missing profile or streak becomes 0, which the test below treats like a claim time
        // already past: the reward is offered at once. With a claim at 10000 and a device clock of
        // 9400, a 600 second countdown starts instead.
        var next = links.CachedProfile?.Streak?.NextClaimTimeSec ?? 0;
        var seconds = next - links.DeviceNowUnixSeconds;
        if (next != 0 && seconds > 0)
        {
            links.SetDailyRewardAvailable(false);
            if (dailyRewardTimer != null)
            {
                dailyRewardTimer.SetNewTime(seconds);
                dailyRewardTimer.StartTimer();
            }

            // The gift box animates only while the reward can be collected.
            dailyRewardGiftBox?.Stop();
            return;
        }

        links.SetDailyRewardAvailable(true);
        SetText(dailyRewardRemainingTimeText, Constants.TXT_COLLECT);
        if (dailyRewardGiftBox != null && dailyRewardGiftBoxClip != null)
        {
            dailyRewardGiftBox.Play(dailyRewardGiftBoxClip.Name);
        }
    }

    public void OnSetClosestChallengeTimeSpan(TimeSpan timeSpan)
    {
        if (challengesTimer == null)
        {
            return;
        }

        // Stopped before the new time is set, so a countdown to an earlier challenge does not run
        // on with the changed value.
        challengesTimer.StopTimer();
        challengesTimer.SetNewTime((float)timeSpan.TotalSeconds);
        challengesTimer.StartTimer();
    }

    /// <summary>Refetches the challenges; the fetch's own events lead to the next countdown.</summary>
    public void OnChallengesTimerFinished()
    {
        // Not awaited, because the timer's event has no use for the result.
        links.GetChallenges().Forget();
    }

    public void OnSpecialOfferAvailble() => SpecialOfferHolder?.SetActive(true);

    public void OnNoSpecialOfferAvailble() => SpecialOfferHolder?.SetActive(false);

    private void OnSpecialOfferTimerFinished() => links.GetClosestOfferTime();

    // ---- clubs and chat -------------------------------------------------------------------------

    public void OnMyClubFetched(Metagame.Club club)
    {
        // The two club buttons replace each other: this handler shows the member's button, and
        // OnClubLeave swaps them back.
        clubOnBoardingButton?.Element.SetActive(false);
        if (myClubButton == null)
        {
            return;
        }

        myClubButton.Element.SetActive(true);
        // The position of the children is part of the layout's contract: child 0 of the club
        // button is the badge, and child 1 is the join-request mark used by
        // OnReceivedClubJoinRequests.
        var badge = myClubButton.Element.ChildCount > 0 ? myClubButton.Element.GetChild(0).GetComponent<Image>() : null;
        if (badge != null)
        {
            // A badge that is not a 16-bit number shows badge 0 instead of failing the handler.
            badge.Sprite = links.GetClubBadgeByID(short.TryParse(club.Badge, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : (short)0);
        }
    }

    public void OnClubLeave()
    {
        clubOnBoardingButton?.Element.SetActive(true);
        myClubButton?.Element.SetActive(false);
    }

    public void OnReceivedClubInvite(int n)
    {
        // Invitations matter only to a player without a club, so a member's count is ignored.
        // Otherwise child 0 of the onboarding button is the mark, shown for any count above 0.
        if (links.MyClub != null || clubOnBoardingButton == null || clubOnBoardingButton.Element.ChildCount == 0)
        {
            return;
        }

        clubOnBoardingButton.Element.GetChild(0).SetActive(n > 0);
    }

    public void OnReceivedClubJoinRequests(int n)
    {
        if (myClubButton != null && myClubButton.Element.ChildCount > 1)
        {
            myClubButton.Element.GetChild(1).SetActive(n > 0);
        }
    }

    public void DisplayUnreadChatNotification(int n)
    {
        // Zero or less hides the dot and leaves the old number in the label, which is written
        // again before it matters.
        if (n <= 0)
        {
            chatNotificationDot?.SetActive(false);
            return;
        }

        chatNotificationDot?.SetActive(true);
        SetText(chatNotificationNumber, n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The club chat for a club member; otherwise the prompt to join a club.</summary>
    public void OnChatButtonClick()
    {
        var ui = UI;
        if (links.MyClub != null)
        {
            ui?.ShowScreen(ScreenType.Chat, false, false);
            return;
        }

        if (JoinClubPopup == null || ui == null)
        {
            return;
        }

        var prompt = Element.Instantiate(JoinClubPopup, ui.popupHolder);
        prompt.SetActive(true);
        var view = prompt.GetComponent<PopupView>();
        // A prompt without a view or holder could not be slid in or answered, so the copy just
        // made is destroyed instead of being left in the popup holder.
        if (view?.holder == null)
        {
            Element.Destroy(prompt);
            return;
        }

        var holder = view.holder;
        SlideX(holder, 0f, ui.slideSpeed, ui.slideEase, null);
        // The club screen opens only after the prompt has slid out and been destroyed. An answer
        // given while the prompt is still sliding in is fine, as SlideX kills that movement first.
        view.positive?.OnClick.AddListener(() => SlideX(holder, JoinClubHiddenX, ui.slideSpeed, ui.slideEase, () =>
        {
            Element.Destroy(prompt);
            ui.ShowScreen(ScreenType.ClubOnBoarding, true, false);
        }));
        view.negative?.OnClick.AddListener(() => SlideX(holder, JoinClubHiddenX, ui.slideSpeed, ui.slideEase, () => Element.Destroy(prompt)));
    }

    // ---- strip ----------------------------------------------------------------------------------

    /// <summary>Resizes the strip to the tiles' target widths plus margins, then centres the open (or first) tile.</summary>
    public void OnSetLobbyScrollRectNewSize(float speed, bool recenterScrollRect)
    {
        var content = lobbyTablesParent;
        if (content == null)
        {
            return;
        }

        var total = 0f;
        foreach (var tile in lobbyTables)
        {
            // Uses each tile's target width rather than its current one, so the strip can grow or
            // shrink while the tiles are still animating.
            total += tile.TotalWidth;
        }

        // A resize that replaces a running one keeps its request to centre: opening a tile closes the tile open
        // before, and that close's resize comes a frame later and would otherwise send the strip to the middle,
        // leaving the tile just opened out of view.
        _recenterPending |= recenterScrollRect;
        // One resize at a time. Three tiles of 900 give 2700 + 1500 = 4200 as the new width; the
        // height is kept.
        Tween.KillAll(content);
        Tween.To(() => content.SizeDelta, v => content.SizeDelta = v, new Vector2(total + 1500f, content.SizeDelta.Y), speed)
            .SetTarget(content)
            .OnComplete(() =>
            {
                // Copied and cleared before centring, so this request does not carry over to the
                // next resize. Centring waits for the resize because its result depends on the
                // content's final width, and it then takes another speed seconds.
                var recenter = _recenterPending;
                _recenterPending = false;
                CentreStrip(speed, recenter);
            });
    }

    /// <summary>
    /// The new mode is not looked at; any change of mode simply collapses the open tile.
    /// </summary>
    public void OnSetActiveGameMode(Api.TableMode newActiveTableMode) => CloseActiveTableMode();

    public void CloseActiveTableMode()
    {
        foreach (var tile in lobbyTables)
        {
            // Closes the first open tile found and stops there; with none open the call does
            // nothing.
            if (tile.IsOpen)
            {
                tile.OnCloseButtonClick();
                return;
            }
        }
    }

    public LobbyTableUI? GetLobbyTableUI(Api.TableMode tableMode) => lobbyTables.FirstOrDefault(t => t.tableMode == tableMode);

    public void BlockCanvasesForFtueStep(bool blockRaycast)
    {
        foreach (var group in blockForFTUE)
        {
            // The flag is inverted: true means the groups stop taking touches during a tutorial
            // step, and false gives them back.
            group.BlocksRaycasts = !blockRaycast;
        }
    }

    /// <summary>
    /// The horizontal (or vertical) normalized position that puts the target's centre on the viewport's centre,
    /// clamped to 0..1; the current position when the content does not scroll.
    /// </summary>
    public static float GetScrollToCenterNormalizedPosition(ScrollRect scrollRect, RectTransform target, RectTransform.Axis axis)
    {
        var viewport = scrollRect.Viewport ?? scrollRect.Rect;
        var a = (int)axis;
        // Target and content are both measured in the viewport's own space, so their positions and
        // sizes can be compared directly with the viewport's rectangle.
        var targetBox = BoundsIn(target, viewport);
        var viewRect = viewport.Rect;
        var viewCentre = a == 0 ? viewRect.X + viewRect.Width / 2 : viewRect.Y + viewRect.Height / 2;
        var targetCentre = (targetBox.Min + targetBox.Max) / 2;
        var distance = viewCentre - (a == 0 ? targetCentre.X : targetCentre.Y);
        var contentSize = scrollRect.Content == null ? Vector2.Zero : BoundsIn(scrollRect.Content, viewport).Size;
        var length = (a == 0 ? contentSize.X - viewRect.Width : contentSize.Y - viewRect.Height);
        var current = a == 0 ? scrollRect.HorizontalNormalizedPosition : scrollRect.VerticalNormalizedPosition;
        // Content exactly as long as the viewport leaves nothing to scroll and would divide by
        // zero below.
        if (length == 0 || float.IsNaN(length))
        {
            return Math.Clamp(current, 0f, 1f);
        }

        // With a viewport 1000 wide centred on 0 and content 3000 wide, the scrollable length is
        // 2000. A target centred at 400 gives a distance of -400, so a current position of 0.5
        // becomes 0.5 + 0.2 = 0.7. The clamp stops tiles near an end from scrolling past it.
        return Math.Clamp(current - distance / length, 0f, 1f);
    }

    private static (Vector2 Min, Vector2 Max, Vector2 Size) BoundsIn(RectTransform rect, RectTransform space)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // Starting from the opposite extremes lets the first corner replace both values. Taking
        // the minimum and maximum of all four corners gives an upright box even when the rectangle
        // is scaled or turned.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = space.WorldToLocal(corner);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }

        return (min, max, max - min);
    }

    private void CentreStrip(float speed, bool recenter)
    {
        var scroll = lobbyScrollRect;
        if (scroll == null)
        {
            return;
        }

        // The middle of the strip, used when no centring was asked for or when there are no tiles.
        var target = 0.5f;
        if (recenter)
        {
            var tile = lobbyTables.FirstOrDefault(t => t.IsOpen) ?? lobbyTables.FirstOrDefault();
            if (tile != null)
            {
                target = GetScrollToCenterNormalizedPosition(scroll, tile.Rect, RectTransform.Axis.Horizontal);
            }
        }

        Tween.KillAll(scroll);
        Tween.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, target, speed).SetTarget(scroll);
    }

    // ---- showing --------------------------------------------------------------------------------

    private async Task RefreshAndReveal()
    {
        try
        {
            // The update check runs only after a fetch that reports success. Its own failure is
            // caught and logged here, whereas an exception from the fetch passes on into ShowTask.
            if (await links.GetGlobalInfo())
            {
                try
                {
                    links.CheckForUpdates();
                }
                catch (Exception e)
                {
                    // A missing or unreadable version entry means no update; the lobby still shows.
                    Debugger.LogError("The update check failed, the lobby shows without it: " + e.Message, DebugType.MainFlow);
                }
            }
        }
        finally
        {
            // In the finally block so that a failed fetch still reveals the lobby and lets it take
            // touches; otherwise the player would be left with an invisible screen.
            if (_canvasGroup != null)
            {
                _canvasGroup.Alpha = 1;
                _canvasGroup.BlocksRaycasts = true;
            }
        }
    }

    private void OnShowSlideCompleted()
    {
        var ui = UI;
        // A hard update takes precedence over a soft one, and the soft one is offered only while
        // it has not been marked as seen.
        if (links.IsHardUpdateAvailable)
        {
            ui?.DisplayHardUpdatePopUp();
        }
        else if (links.IsSoftUpdateAvailable && !links.UpdateSeen)
        {
            ui?.DisplaySoftUpdatePopUp();
        }

        EventManager.OnLobbyLoaded(justLoggedIn);
        justLoggedIn = false;
    }

    private void SlideMainHolder(float x, float speed, Ease ease, Action? onStart, Action? onComplete)
    {
        // Without a holder there is nothing to slide, yet both callbacks still run, start before
        // completion, so the fetch, the reveal and the lobby announcement are not lost.
        if (mainHolder == null)
        {
            onStart?.Invoke();
            onComplete?.Invoke();
            return;
        }

        SlideX(mainHolder, x, speed, ease, onComplete, onStart);
    }

    private static void SlideX(RectTransform rect, float x, float speed, Ease ease, Action? onComplete, Action? onStart = null)
    {
        // A show during a hide, or the reverse, takes over from the current x instead of two
        // tweens pulling the same rectangle in different directions.
        Tween.KillAll(rect);
        var tween = Tween.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, speed)
            .SetEase(ease)
            .SetTarget(rect);
        if (onStart != null)
        {
            tween.OnStart(onStart);
        }

        if (onComplete != null)
        {
            tween.OnComplete(onComplete);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
