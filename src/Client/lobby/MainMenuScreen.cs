using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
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
    public const float FreeChipsIntervalSeconds = 4 * 60 * 60;
    public const float HiddenX = 3700f;
    public const float JoinClubHiddenX = -3100f;

    // The parts: built once by Create (MainMenuScreen.Layout.cs) and never null after it.
    public Button settingsButton = null!;
    public Button profileButton = null!;
    public Button shopButton = null!;
    public Button leaderboardButton = null!;
    public Button friendsButton = null!;
    public Button clubOnBoardingButton = null!;
    public Button myClubButton = null!;
    public Button AchivementsButton = null!;
    public Button ChallangesButton = null!;
    public Button DailyRewardButton = null!;
    public Button freeChipsButton = null!;
    public Button getChipsButton = null!;
    public Button chipsButton = null!;
    public Button chatButton = null!;
    public Element chatNotificationDot = null!;
    public Label chatNotificationNumber = null!;
    public RectTransform mainHolder = null!;

    /// <summary>The header's slot: anchored y 0 shows the header, 300 slides it out above the screen.</summary>
    public RectTransform menuHeader = null!;
    public Label nicknameText = null!;
    public Label levelText = null!;
    public Label chipsText = null!;
    public Label tokenText = null!;
    public Label trophiesText = null!;
    public Button trophiesButton = null!;
    public Label ccuText = null!;
    public Image levelProgress = null!;
    public AvatarHolderUI maleAvatar = null!;
    public List<LobbyTableUI> lobbyTableUIPrefabs = new();
    public List<LobbyTableUI> lobbyTables = new();
    public RectTransform lobbyTablesParent = null!;
    public ScrollRect lobbyScrollRect = null!;
    public Element FreeChipsTag = null!;
    public Timer freeChipsTimer = null!;
    public Label freeChipsRemainingTimeText = null!;
    public Element SpecialOfferHolder = null!;
    public Timer specialOfferTimer = null!;
    public Label specialOfferRemainingTimeText = null!;
    public Timer dailyRewardTimer = null!;
    public Label dailyRewardRemainingTimeText = null!;
    public ClipPlayer dailyRewardGiftBox = null!;
    public AnimationClip dailyRewardGiftBoxClip = null!;
    public Timer challengesTimer = null!;
    public Label challengesRemainingTimeText = null!;

    /// <summary>The template of the "join a club" prompt (inactive); each chat click without a club copies it.</summary>
    public PopupView JoinClubPopup = null!;

    /// <summary>The club's badge on the my-club button, and the two red dots of the club buttons.</summary>
    public Image myClubBadge = null!;
    public Element clubInviteDot = null!;
    public Element clubJoinRequestDot = null!;

    public bool justLoggedIn = true;
    public List<CanvasGroup> blockForFTUE = new();

    /// <summary>The rest of the client as this screen sees it.</summary>
    public MainMenuLinks links = MainMenuLinks.Default;

    private Tween? _freeChipsTagTween;

    // Where the free-chips tag rests, so a wobble started again begins from there and not from mid-swing.
    private float? _freeChipsTagRestX;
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
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        foreach (var template in lobbyTableUIPrefabs)
        {
            var tile = Element.Instantiate(template, lobbyTablesParent.Element);
            tile.Element.SetActive(true);
            tile.Rect.AnchoredPosition = Vector2.Zero;
            tile.Rect.LocalScale = Vector3.One;
            tile.links = links;
            tile.Initialize();
            lobbyTables.Add(tile);
        }

        OnSetLobbyScrollRectNewSize(2 * (UI?.tableSelectOptionsSlideSpeed ?? 0.3f), false);
        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnAvatarCodeUpdated, OnAvatarGenerated);
        bag.On(() => ref EventManager.SpecialOfferFound, OnSpecialOfferAvailble);
        bag.On(() => ref EventManager.SpecialOfferNotFound, OnNoSpecialOfferAvailble);
        bag.On(() => ref EventManager.OnInitializeFreeChipsTimer, OnInitializeFreeChips);
        bag.On(() => ref EventManager.OnInitializeDailyRewardsTimer, OnInitializeDailyRewardsTimer);
        bag.On(() => ref EventManager.OnPlayerProfileChanged, OnPlayerProfileChanged);
        bag.On(() => ref EventManager.OnUpdateHeaderChips, OnUpdateHeaderChips);
        bag.On(() => ref EventManager.OnUpdateHeaderTokens, OnUpdateHeaderTokens);
        bag.On(() => ref EventManager.OnUpdateHeaderTrophies, OnUpdateHeaderTrophies);
        bag.On(() => ref EventManager.OnSetClosestChallengeTimeSpan, OnSetClosestChallengeTimeSpan);
        bag.On(() => ref EventManager.OnUpdateHeaderNickname, OnUpdateHeaderNickname);
        bag.On(() => ref EventManager.OnSetLobbyScrollRectNewSize, OnSetLobbyScrollRectNewSize);
        bag.On(() => ref EventManager.OnSetActiveGameMode, OnSetActiveGameMode);
        bag.On(() => ref EventManager.OnMyClubFetched, OnMyClubFetched);
        bag.On(() => ref EventManager.OnLeftMyClub, OnClubLeave);

        bag.On(() => freeChipsTimer.OnTimerUpdate += OnFreeChipsTimerTick, () => freeChipsTimer.OnTimerUpdate -= OnFreeChipsTimerTick);
        bag.On(() => specialOfferTimer.OnTimerUpdate += OnSpecialOfferTimerTick, () => specialOfferTimer.OnTimerUpdate -= OnSpecialOfferTimerTick);
        bag.On(() => specialOfferTimer.OnTimerFinished += OnSpecialOfferTimerFinished, () => specialOfferTimer.OnTimerFinished -= OnSpecialOfferTimerFinished);
        bag.On(() => dailyRewardTimer.OnTimerUpdate += OnDailyRewardTimerTick, () => dailyRewardTimer.OnTimerUpdate -= OnDailyRewardTimerTick);
        bag.On(() => challengesTimer.OnTimerUpdate += OnChallengesTimerTick, () => challengesTimer.OnTimerUpdate -= OnChallengesTimerTick);
        bag.On(() => challengesTimer.OnTimerFinished += OnChallengesTimerFinished, () => challengesTimer.OnTimerFinished -= OnChallengesTimerFinished);

        bag.On(settingsButton.OnClick, OnSettingsButtonClick);
        bag.On(profileButton.OnClick, OnProfileButtonClick);
        bag.On(shopButton.OnClick, OnShopButtonClick);
        bag.On(leaderboardButton.OnClick, OnLeaderboardButtonClick);
        bag.On(friendsButton.OnClick, OnFriendsButtonClick);
        bag.On(clubOnBoardingButton.OnClick, OnClubOnBoardingButtonClick);
        bag.On(myClubButton.OnClick, OnMyClubButtonClick);
        bag.On(ChallangesButton.OnClick, OnChallangesButtonClick);
        bag.On(AchivementsButton.OnClick, OnAchivementsButtonClick);
        bag.On(DailyRewardButton.OnClick, OnDailyRewardButtonClick);
        bag.On(getChipsButton.OnClick, OnGetChipsButtonClick);
        bag.On(chipsButton.OnClick, OnGetChipsButtonClick);
        bag.On(trophiesButton.OnClick, OnTrophiesButtonClicked);
        bag.On(freeChipsButton.OnClick, OnFreeChipsButtonClick);
        bag.On(chatButton.OnClick, OnChatButtonClick);

        if (links.Metagame is { } metagame)
        {
            bag.On(() => metagame.OnPlayerWalletFetched += OnPlayerWalletFetched, () => metagame.OnPlayerWalletFetched -= OnPlayerWalletFetched);
            bag.On(() => metagame.OnGlobalInfoFetched += OnGlobalInfoFetched, () => metagame.OnGlobalInfoFetched -= OnGlobalInfoFetched);
        }
    }

    /// <summary>
    /// Slides the lobby in. When the slide starts it refetches the global info and checks for updates, and only
    /// then makes the lobby visible; when the slide ends it shows a due update pop-up and announces the lobby.
    /// </summary>
    public override void ShowScreen()
    {
        ScreenSlide.X(mainHolder, 0f, OnShowSlideCompleted, () => ShowTask = RefreshAndReveal());
        foreach (var group in additionalChilds)
        {
            Tween.KillAll(group);
            group.TweenFade(1f, 0.3f);
            group.BlocksRaycasts = true;
        }

        IsVisible = true;
    }

    /// <summary>Slides the lobby out to the right and then collapses the open tile; visibility stays as it is.</summary>
    public override void HideScreen()
    {
        IsVisible = false;
        ScreenSlide.X(mainHolder, HiddenX, CloseActiveTableMode);
    }

    // ---- header ---------------------------------------------------------------------------------

    private ulong? _shownLevel;
    private string? _trophies;
    private long _trophyCount;

    public void OnPlayerProfileChanged(Metagame.Profile profile)
    {
        nicknameText.Text = string.IsNullOrEmpty(profile.DisplayName) ? links.AccountUserName ?? string.Empty : profile.DisplayName;
        // Each hand at a table brings the profile again: the texts are formatted only when their number changes.
        if (_shownLevel != profile.Level)
        {
            levelText.Text = Constants.LEVEL + " " + profile.Level.ToString(CultureInfo.InvariantCulture);
            _shownLevel = profile.Level;
        }

        levelProgress.FillAmount = LevelFill(profile.LevelProgress, profile.LevelProgressTarget);
        if (_trophies == null || _trophyCount != profile.TrophyCount)
        {
            _trophies = profile.TrophyCount.ToString(CultureInfo.InvariantCulture);
            _trophyCount = profile.TrophyCount;
        }

        EventManager.OnUpdateHeaderTrophies(_trophies);

        var own = AvatarManager.Instance?.MyAvatarCode;
        if (own == null)
        {
            return;
        }

        var code = profile.AvatarCode;
        var url = profile.AvatarUrl;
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
            own.CashAvatarIDs(url, url);
            links.StoredAvatarCode = own.GetAvatarCodeString();
        }

        EventManager.OnAvatarCodeUpdated(own, url);
    }

    /// <summary>The level bar's fill: progress over target, 0 when there is no target.</summary>
    public static float LevelFill(ulong progress, ulong target) => target == 0 ? 0f : (float)((double)progress / target);

    public void OnPlayerWalletFetched(Metagame.Wallet wallet)
    {
        chipsText.Text = Constants.FormatMoneyAmount(wallet.Chips, Constants.DEFAULT_CULTURE);
        tokenText.Text = Count(wallet.Tokens);
    }

    public void OnGlobalInfoFetched(Metagame.GlobalInfo globalInfo) => ccuText.Text = Thousands(globalInfo.CcuCount);

    public void OnUpdateHeaderChips(string text) => chipsText.Text = text;

    public void OnUpdateHeaderTokens(string text) => tokenText.Text = text;

    public void OnUpdateHeaderTrophies(string text) => trophiesText.Text = text;

    public void OnUpdateHeaderNickname(string text) => nicknameText.Text = text;

    /// <summary>Draws the own code (not the argument) on the header's avatar.</summary>
    public void OnAvatarGenerated(AvatarCode code, string url)
    {
        var own = AvatarManager.Instance?.MyAvatarCode;
        if (own?.partIDs == null)
        {
            return;
        }

        maleAvatar.ApplySpritesFromAvatarCode(own);
        maleAvatar.ActivateAvatar(true);
    }

    // ---- countdowns -----------------------------------------------------------------------------

    public void OnFreeChipsTimerTick(float left, float fraction, string text) => freeChipsRemainingTimeText.Text = text;

    public void OnSpecialOfferTimerTick(float left, float fraction, string text) => specialOfferRemainingTimeText.Text = text;

    public void OnDailyRewardTimerTick(float left, float fraction, string text) => dailyRewardRemainingTimeText.Text = text;

    public void OnChallengesTimerTick(float left, float fraction, string text) => challengesRemainingTimeText.Text = text;

    /// <summary>Free chips every 4 hours, timed by the server clock of the last profile.</summary>
    public void OnInitializeFreeChips()
    {
        var profile = links.CachedProfile;
        if (profile == null)
        {
            return;
        }

        var remaining = profile.FreeChipsClaimTimeSec + (long)FreeChipsIntervalSeconds - profile.CurrentTimeSec;
        if (remaining <= 0)
        {
            freeChipsRemainingTimeText.Text = Constants.TXT_COLLECT;
            freeChipsTimer.ForceTimerFinishedEvent();
            FreeChipsTag.SetActive(true);
            StopFreeChipsTagWobble();
            var tag = FreeChipsTag.Rect;
            _freeChipsTagRestX = tag.AnchoredPosition.X;
            _freeChipsTagTween = tag.TweenAnchorPosX(-75f, 0.35f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InQuart);
            return;
        }

        freeChipsTimer.SetNewTime(remaining);
        freeChipsTimer.StartTimer();
        StopFreeChipsTagWobble();
        FreeChipsTag.SetActive(false);
    }

    private void StopFreeChipsTagWobble()
    {
        _freeChipsTagTween?.Kill();
        _freeChipsTagTween = null;
        if (_freeChipsTagRestX is { } x)
        {
            FreeChipsTag.Rect.AnchoredPosition = FreeChipsTag.Rect.AnchoredPosition with { X = x };
        }
    }

    /// <summary>The daily reward's next claim, timed by the device clock.</summary>
    public void OnInitializeDailyRewardsTimer()
    {
        var next = links.CachedProfile?.Streak?.NextClaimTimeSec ?? 0;
        var seconds = next - links.DeviceNowUnixSeconds;
        if (next != 0 && seconds > 0)
        {
            links.SetDailyRewardAvailable(false);
            dailyRewardTimer.SetNewTime(seconds);
            dailyRewardTimer.StartTimer();
            dailyRewardGiftBox.Stop();
            return;
        }

        links.SetDailyRewardAvailable(true);
        dailyRewardRemainingTimeText.Text = Constants.TXT_COLLECT;
        dailyRewardGiftBox.Play(dailyRewardGiftBoxClip.Name);
    }

    public void OnSetClosestChallengeTimeSpan(TimeSpan timeSpan)
    {
        challengesTimer.StopTimer();
        challengesTimer.SetNewTime((float)timeSpan.TotalSeconds);
        challengesTimer.StartTimer();
    }

    /// <summary>Refetches the challenges; the fetch's own events lead to the next countdown.</summary>
    public void OnChallengesTimerFinished() => links.GetChallenges().Forget();

    public void OnSpecialOfferAvailble() => SpecialOfferHolder.SetActive(true);

    public void OnNoSpecialOfferAvailble() => SpecialOfferHolder.SetActive(false);

    private void OnSpecialOfferTimerFinished() => links.GetClosestOfferTime();

    // ---- clubs and chat -------------------------------------------------------------------------

    public void OnMyClubFetched(Metagame.Club club)
    {
        clubOnBoardingButton.Element.SetActive(false);
        myClubButton.Element.SetActive(true);

        // A badge that is not a 16-bit number shows badge 0 instead of failing the handler.
        myClubBadge.Sprite = links.GetClubBadgeByID(short.TryParse(club.Badge, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : (short)0);
    }

    public void OnClubLeave()
    {
        clubOnBoardingButton.Element.SetActive(true);
        myClubButton.Element.SetActive(false);
    }

    public void OnReceivedClubInvite(int n)
    {
        if (links.MyClub == null)
        {
            clubInviteDot.SetActive(n > 0);
        }
    }

    public void OnReceivedClubJoinRequests(int n) => clubJoinRequestDot.SetActive(n > 0);

    public void DisplayUnreadChatNotification(int n)
    {
        chatNotificationDot.SetActive(n > 0);
        if (n > 0)
        {
            chatNotificationNumber.Text = Count(n);
        }
    }

    /// <summary>The club chat for a club member; otherwise the prompt to join a club.</summary>
    public void OnChatButtonClick()
    {
        if (UI is not { } ui)
        {
            return;
        }

        if (links.MyClub != null)
        {
            ui.ShowScreen(ScreenType.Chat, false, false);
            return;
        }

        var prompt = Element.Instantiate(JoinClubPopup, ui.popupHolder);
        prompt.Element.SetActive(true);
        var holder = prompt.holder!;
        void Close(Action? then) => ScreenSlide.X(holder, JoinClubHiddenX, () =>
        {
            Element.Destroy(prompt.Element);
            then?.Invoke();
        });

        ScreenSlide.X(holder, 0f);
        prompt.positive!.OnClick.AddListener(() => Close(() => ui.ShowScreen(ScreenType.ClubOnBoarding, true, false)));
        prompt.negative!.OnClick.AddListener(() => Close(null));
    }

    // ---- strip ----------------------------------------------------------------------------------

    /// <summary>Resizes the strip to the tiles' target widths plus margins, then centres the open (or first) tile.</summary>
    public void OnSetLobbyScrollRectNewSize(float speed, bool recenterScrollRect)
    {
        var content = lobbyTablesParent;
        var total = 0f;
        foreach (var tile in lobbyTables)
        {
            total += tile.TotalWidth;
        }

        // A resize that replaces a running one keeps its request to centre: opening a tile closes the tile open
        // before, and that close's resize comes a frame later and would otherwise send the strip to the middle,
        // leaving the tile just opened out of view.
        _recenterPending |= recenterScrollRect;
        Tween.KillAll(content);
        content.TweenSizeDelta(new Vector2(total + StripMargin, content.SizeDelta.Y), speed).OnComplete(() =>
        {
            var recenter = _recenterPending;
            _recenterPending = false;
            CentreStrip(speed, recenter);
        });
    }

    public void OnSetActiveGameMode(Api.TableMode newActiveTableMode) => CloseActiveTableMode();

    public void CloseActiveTableMode()
    {
        foreach (var tile in lobbyTables)
        {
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
        var targetBox = BoundsIn(target, viewport);
        var viewRect = viewport.Rect;
        var viewCentre = a == 0 ? viewRect.X + viewRect.Width / 2 : viewRect.Y + viewRect.Height / 2;
        var targetCentre = (targetBox.Min + targetBox.Max) / 2;
        var distance = viewCentre - (a == 0 ? targetCentre.X : targetCentre.Y);
        var contentSize = scrollRect.Content == null ? Vector2.Zero : BoundsIn(scrollRect.Content, viewport).Size;
        var length = (a == 0 ? contentSize.X - viewRect.Width : contentSize.Y - viewRect.Height);
        var current = a == 0 ? scrollRect.HorizontalNormalizedPosition : scrollRect.VerticalNormalizedPosition;
        if (length == 0 || float.IsNaN(length))
        {
            return Math.Clamp(current, 0f, 1f);
        }

        return Math.Clamp(current - distance / length, 0f, 1f);
    }

    internal static float WidthIn(RectTransform rect, RectTransform space) => BoundsIn(rect, space).Size.X;

    internal static float LeftIn(RectTransform rect, RectTransform space) => BoundsIn(rect, space).Min.X;

    internal static float RightIn(RectTransform rect, RectTransform space) => BoundsIn(rect, space).Max.X;

    private static (Vector2 Min, Vector2 Max, Vector2 Size) BoundsIn(RectTransform rect, RectTransform space)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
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
        var target = 0.5f;
        if (recenter && (lobbyTables.FirstOrDefault(t => t.IsOpen) ?? lobbyTables.FirstOrDefault()) is { } tile)
        {
            target = GetScrollToCenterNormalizedPosition(lobbyScrollRect, tile.Rect, RectTransform.Axis.Horizontal);
        }

        Tween.KillAll(lobbyScrollRect);
        lobbyScrollRect.TweenHorizontalNormalizedPos(target, speed);
    }

    // ---- showing --------------------------------------------------------------------------------

    private async Task RefreshAndReveal()
    {
        try
        {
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
            if (_canvasGroup != null)
            {
                _canvasGroup.Alpha = 1;
                _canvasGroup.BlocksRaycasts = true;
            }
        }
    }

    private void OnShowSlideCompleted()
    {
        if (links.IsHardUpdateAvailable && UI is { } hard)
        {
            hard.LobbyPanels.Request(PanelUpdate, hard.DisplayHardUpdatePopUp, () => PopUpOpen(hard));
        }
        else if (links.IsSoftUpdateAvailable && !links.UpdateSeen && UI is { } soft)
        {
            soft.LobbyPanels.Request(PanelUpdate, soft.DisplaySoftUpdatePopUp, () => PopUpOpen(soft));
        }

        EventManager.OnLobbyLoaded(justLoggedIn);
        justLoggedIn = false;
    }

    private const string PanelUpdate = "UpdatePopUp";

    private static bool PopUpOpen(UIManager ui) => ui.GetScreenByType(ScreenType.PopUp) is { IsVisible: true };

    // What the player reads in the lobby: counts as plain digits, the players online with thousands separators.
    private static string Count(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Thousands(ulong n) => n.ToString("N0", CultureInfo.GetCultureInfo(Constants.DEFAULT_CULTURE));
}
