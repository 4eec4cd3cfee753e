using System.Numerics;
using Core;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using Orbis.Notification;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The daily-reward streak: one tile per day, laid out from the profile's streak on every profile fetch. A claim
/// goes to the server first; the header mirror, coins and reminder follow only a granted claim.
/// </summary>
public partial class RewardsScreen : BaseScreen
{
    public const float ShownX = -12f;
    public const float HiddenX = -3100f;
    public const string SettingDailyBonus = "DailyBonus";
    public const string TXT_REMINDER_TITLE = "Claim Your Daily Reward";
    public const string TXT_REMINDER_MESSAGE = "A new dawn, a new day, and a new reward for you to collect!💰";

    public BonusBottomBanner banner = null!;
    public RectTransform mainHolder = null!;
    public List<DayReward> dayRewards = new();
    public CanvasGroup[] canvasesToHide = [];

    /// <summary>Written by the lobby's daily-reward countdown; cleared by a granted claim.</summary>
    public bool DailyRewardAvailable { get; set; }

    /// <summary>The icons of the days by key ("day1", ...); a missing key shows no icon.</summary>
    public Func<string, Sprite?> dailyRewardIcon = DefaultIcon;

    /// <summary>The last claim sequence (tests wait for it).</summary>
    public Task? LastClaim { get; private set; }

    private MetagameModule? _metagame;

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        IsInitialized = true;
    }

    protected override Action? BackAction => CloseRewards;

    protected override void OnBind(SubscriptionBag bag)
    {
        _metagame = GameCoordinator.Instance?.metagameModule;
        if (_metagame is { } metagame)
        {
            bag.On(() => metagame.OnPlayerProfileFetched += OnPlayerProfileFetched, () => metagame.OnPlayerProfileFetched -= OnPlayerProfileFetched);
        }

        foreach (var tile in dayRewards)
        {
            // The tiles start hidden, so their own start would come after the first press could.
            tile.Bind();
            bag.On(() => tile.OnClaimButtonClick += OnClaimButtonClick, () => tile.OnClaimButtonClick -= OnClaimButtonClick);
        }
    }

    protected override void OnUnbind()
    {
        _metagame = null;
    }

    public override void ShowScreen()
    {
        foreach (var group in canvasesToHide)
        {
            group.Alpha = 0;
        }

        base.ShowScreen();
        _canvasGroup!.BlocksRaycasts = false;
        ScreenSlide.GatedX(mainHolder, ShownX, () =>
        {
            if (_canvasGroup != null)
            {
                _canvasGroup.BlocksRaycasts = true;
            }
        });
        _ = UIManager.Instance?.EnableMenuHeader(false, false);
        banner.Element.SetActive(true);
        banner.SetActiveButton(BonusType.Rewards);
    }

    public override void HideScreen()
    {
        foreach (var group in canvasesToHide)
        {
            group.Alpha = 1;
        }

        BlockInput(true);
        ScreenSlide.X(mainHolder, HiddenX, ForceHide);
        IsVisible = false;
        _ = UIManager.Instance?.EnableMenuHeader(true, false);
    }

    public void OnPlayerProfileFetched(Metagame.Profile profile)
    {
        EventManager.OnInitializeDailyRewardsTimer();
        var streak = profile.Streak;
        if (streak == null)
        {
            return;
        }

        var cached = (_metagame ?? GameCoordinator.Instance?.metagameModule)?.playerProfile?.Streak ?? streak;
        var due = cached.NextClaimTimeSec == 0 || DailyRewardAvailable;
        // Only as many steps as there are tiles: the scene fixes the tile count.
        var count = Math.Min(streak.Unlocks.Count, dayRewards.Count);
        for (var i = 0; i < count; i++)
        {
            var day = i + 1;
            var rewards = streak.Unlocks[i].Rewards_;
            var reward = rewards.Count > 0 ? rewards[0] : NoReward;
            var tile = dayRewards[i];
            tile.PopulateReward(day, reward.Amount, reward.Name, dailyRewardIcon(DayKey(day)));
            if (i < streak.Progress)
            {
                tile.StateComplete();
            }
            else if (i == streak.Progress && due)
            {
                tile.StateClaim();
            }
            else
            {
                tile.StateNotActive();
            }
        }
    }

    // Read only: what a day without rewards shows.
    private static readonly Metagame.Reward NoReward = new();

    // The icon keys "day1", "day2", ...: made once each, not at every profile reply.
    private static readonly string[] DayKeys = Enumerable.Range(1, 14).Select(d => "day" + d.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string DayKey(int day) => day >= 1 && day <= DayKeys.Length ? DayKeys[day - 1] : "day" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void OnClaimButtonClick(Vector3 position, long amount, string name) => LastClaim = Claim(amount);

    public void CloseRewards()
    {
        if (UIManager.Instance is { IsClickAvailable: true } ui)
        {
            ui.ShowScreen(ScreenType.MainMenu, true, false);
        }
    }

    private async Task Claim(long amount)
    {
        var metagame = GameCoordinator.Instance?.metagameModule;
        if (metagame == null)
        {
            return;
        }

        if (!await metagame.ClaimDailyReward())
        {
            // The day was not granted: give the tile its Claim back.
            OnPlayerProfileFetched(metagame.playerProfile ?? new Metagame.Profile());
            return;
        }

        var ui = UIManager.Instance;
        if (ui != null)
        {
            await ui.EnableMenuHeader(true, true);
        }

        EventManager.FreeRewardCollected();
        DailyRewardAvailable = false;
        var chips = metagame.playerWallet?.Chips ?? 0;
        EventManager.OnUpdateHeaderChips(Constants.FormatMoneyAmount(chips + amount, Constants.DEFAULT_CULTURE));
        EventManager.OnSpawnCollectRewardUIFx(true, Vector3.Zero);
        EventManager.OnPlayButtonCollectChipsSoundFx();
        GameCoordinator.Instance?.analyticsModule?.LogDailyRewardClaim(amount);
        await metagame.GetPlayerWallet();
        await metagame.GetPlayerProfile();
        PostReminder();
        await FrameTask.Delay(2000);
        if (ui?.currentScreen == ScreenType.Rewards)
        {
            await ui.EnableMenuHeader(false, true);
        }
    }

    private static void PostReminder()
    {
        var notifications = GameCoordinator.Instance?.notificationModule;
        if (notifications == null || !BaseSceneManager.IsSettingOn(SettingDailyBonus))
        {
            return;
        }

        try
        {
            notifications.PostNotification(NotificationType.Local, new CustomNotification(LocalNotificationId.Daily_Ready,
                TXT_REMINDER_TITLE, TXT_REMINDER_MESSAGE, DateTime.Now.AddHours(24)));
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            // No local notification provider in this run: the reminder is simply not set.
        }
    }
}
