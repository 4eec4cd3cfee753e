/*
 * Keeps the rows and columns of the challenges screen in step with the fetched sets and carries
 * out what the player does with a challenge. OnChallengesFetched turns a reply into a header and a
 * set row per set in challengeItems, restores the selection and fills the columns from the rows'
 * challenge dictionaries. A click on a row changes _selectedChallenge and slides the right panel;
 * OnUpdateRightPanelUI then shows that set's columns. Play, skip and collect arrive as
 * EventManager events, which OnBind subscribes to. Initialize must run first, since it gives the
 * claim-all bar and the right panel their reference to the screen.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Orbis.Analytics;
using Orbis.Notification;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The daily and weekly challenge sets: a list of set rows on the left, the selected set's challenges in columns
/// on the right. It handles every challenge action (play, skip by rewarded video, collect), also those raised
/// at the table, since the table is a screen of the same scene. Rows are found by kind, so a reply that lacks a
/// set, or holds fewer challenges than columns, shows only what is there.
/// </summary>
public partial class ChallengesScreen : BaseScreen
{
    public const float ShownX = 200f;
    /// <summary>
    /// The backdrop reaches 2680 right of the holder's left edge, so at -3100 its right end lies at
    /// -420 and nothing of it is left on the canvas. A wider backdrop needs a lower value.
    /// </summary>
    public const float HiddenX = -3100f;
    public const float PanelSlideX = -2550f;
    public const string TXT_DAILY = "DAILY";
    public const string TXT_WEEKLY = "WEEKLY";
    public const string TXT_REMINDER_TITLE = "Challenge Alert!";
    public const string TXT_REMINDER_MESSAGE = "3 hours left to prove you can take a challenge. 🎯";
    public const string TXT_FTUE_REMINDER_TITLE = "Challenges about to expire!";
    public const string TXT_FTUE_REMINDER_MESSAGE = "Did you know that meat left outside expires in less than 3 hours? So does your challenges!🎯";
    public const string SettingChallenges = "Challenges";

    public ChallengeHeader challengeHeaderTemplate = null!;
    public SimpleChallengeItem challengeDailyItemTemplate = null!;
    public ChallengeHeader? vipChallengeHeaderTemplate;
    public SimpleChallengeItem? vipChallengeItemTemplate;
    public SkewedScrollRect scrollRect = null!;
    /// <summary>
    /// Groups that make way for this screen: ShowScreen sets their alpha to 0 and HideScreen sets
    /// it to 1, whatever it was before. Their elements stay active.
    /// </summary>
    public CanvasGroup[] canvasesToHide = [];
    /// <summary>The bottom bar shared with the rewards screen; none when the screen stands alone.</summary>
    public BonusBottomBanner? banner;
    public RectTransform mainHolder = null!;
    public ClaimAllUI unclaimedChallengesUI = null!;
    /// <summary>
    /// In list order: a header, then its set row, with the daily pair before the weekly one. With
    /// both sets the set rows are at 1 and 3. An item's index is also its Position, which click
    /// events report.
    /// </summary>
    public List<BaseChallengeItem> challengeItems = new();
    public ChallengesColumns rightPanelUI = null!;
    /// <summary>
    /// Index into challengeItems, not a set number. After a fetch it points at a set row, never at
    /// a header, or is -1 when there is no set.
    /// </summary>
    public int _selectedChallenge = -1;
    public string _rewardedVideoPlacement = string.Empty;

    /// <summary>Shown while no fetch has succeeded, or when a reply holds no set.</summary>
    public Element emptyState = null!;

    /// <summary>The last collect routine (tests wait for it).</summary>
    public Task? LastCollect { get; private set; }

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        // Both helpers get their reference to the screen before the right panel's own Initialize
        // runs, so that it can already use it.
        unclaimedChallengesUI.ChallengesScreen = this;
        rightPanelUI.challengesScreen = this;
        rightPanelUI.Initialize();
        IsInitialized = true;
    }

    protected override Action? BackAction => CloseChallengesScreen;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnChallengePlayClick, OnChallengePlayClick);
        bag.On(() => ref EventManager.OnChallengeSkipRewardedVideoPlacement, OnChallengeSkipRewardedVideoPlacement);
        bag.On(() => ref EventManager.OnChallengeSkipClick, OnChallengeSkipClick);
        bag.On(() => ref EventManager.OnChallengeCollectRewardClick, OnChallengeCollectRewardClick);
        bag.On(() => ref EventManager.FreeRewardCollected, UpdateTheProgressOfFtueChallenges);
        // The module is captured in a local, so the unsubscribe reaches the same instance that was
        // subscribed to, even if the coordinator holds another one by then.
        if (GameCoordinator.Instance?.metagameModule is { } metagame)
        {
            bag.On(() => metagame.OnChallengesFetched += OnChallengesFetched, () => metagame.OnChallengesFetched -= OnChallengesFetched);
            bag.On(() => metagame.OnChallengeSkipped += OnChallengeSkipped, () => metagame.OnChallengeSkipped -= OnChallengeSkipped);
        }

        bag.On(() => rightPanelUI.OnUpdateRightPanel += OnUpdateRightPanelUI, () => rightPanelUI.OnUpdateRightPanel -= OnUpdateRightPanelUI);
        scrollRect.OnListBeginDrag += OnListBeginDrag;
        scrollRect.OnListEndDrag += OnListEndDrag;
        // The drag handlers are added directly, so their removal is handed to the bag to be undone
        // along with the other subscriptions.
        bag.Add(() =>
        {
            scrollRect.OnListBeginDrag -= OnListBeginDrag;
            scrollRect.OnListEndDrag -= OnListEndDrag;
        });
        // The columns start hidden, so their own start would come too late for the first capping report.
        foreach (var column in rightPanelUI.regularDailyChallenges.Concat(rightPanelUI.regularWeeklyChallenges))
        {
            column.Bind();
        }

        rightPanelUI.Bind();
        unclaimedChallengesUI.Bind();
    }

    protected override void OnUnbind()
    {
        // The row clicks, columns, right panel and claim-all bar are not held by the subscription
        // bag, so they are released by hand here. Whatever OnBind binds outside the bag needs its
        // counterpart in this method.
        foreach (var item in challengeItems)
        {
            item.ClearItemClicked();
        }

        foreach (var column in rightPanelUI.regularDailyChallenges.Concat(rightPanelUI.regularWeeklyChallenges))
        {
            column.Unbind();
        }

        rightPanelUI.Unbind();
        unclaimedChallengesUI.Unbind();
    }

    public override void ShowScreen()
    {
        foreach (var group in canvasesToHide)
        {
            group.Alpha = 0;
        }

        base.ShowScreen();
        // Input stays off during the slide and comes back in the slide's callback, so no row or
        // button is pressed while it moves. The callback checks the group again because it runs
        // later.
        _canvasGroup!.BlocksRaycasts = false;
        ScreenSlide.GatedX(mainHolder, ShownX, () =>
        {
            unclaimedChallengesUI.Show();
            if (_canvasGroup != null)
            {
                _canvasGroup.BlocksRaycasts = true;
            }
        }, PrewarmChallenges);
        // Fills and shows the selected set's columns without waiting for the slide, from the rows
        // of the last fetch.
        OnUpdateRightPanelUI();
        _ = UIManager.Instance?.EnableMenuHeader(false, false);
        if (banner != null)
        {
            banner.Element.SetActive(true);
            banner.SetActiveButton(BonusType.Challenges);
        }
    }

    public override void HideScreen()
    {
        BlockInput(true);
        foreach (var group in canvasesToHide)
        {
            group.Alpha = 1;
        }

        ScreenSlide.GatedX(mainHolder, HiddenX, ForceHide, unclaimedChallengesUI.Hide);
        // Set at once, while the holder is still sliding out; ForceHide is only passed to the
        // slide as its callback. Code that reads IsVisible thus sees the screen as closed from the
        // start of the slide.
        IsVisible = false;
        _ = UIManager.Instance?.EnableMenuHeader(true, false);
    }

    /// <summary>The set rows, in row order, whose every challenge is finished and whose reward is not collected.</summary>
    public List<SimpleChallengeItem> IsAnyChallengeSetCompleted() =>
        challengeItems.OfType<SimpleChallengeItem>()
            .Where(r => r.ChallengeItemType is ChallengeItemType.DailyChallenge or ChallengeItemType.WeeklyChallenge && r.IsChallengeSetCompleted)
            .ToList();

    /// <summary>The set row of a kind, if the last reply had that set.</summary>
    public SimpleChallengeItem? SetRow(ChallengeItemType kind)
    {
        // Searched by kind because the index depends on the reply: the weekly row is at 3 when
        // both sets exist and at 1 when it is alone.
        foreach (var item in challengeItems)
        {
            if (item is SimpleChallengeItem row && row.ChallengeItemType == kind)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// Loads both sets into their columns without making any visible, so switching sets finds them
    /// ready. Columns for which there is no challenge are cleared and hidden.
    /// </summary>
    public void PrewarmChallenges()
    {
        Fill(rightPanelUI.regularDailyChallenges, SetRow(ChallengeItemType.DailyChallenge), show: null);
        Fill(rightPanelUI.regularWeeklyChallenges, SetRow(ChallengeItemType.WeeklyChallenge), show: null);
    }

    // Column i shows the challenge under key i; a column without one is hidden.
    private static void Fill(List<ChallengeColumn> columns, SimpleChallengeItem? row, bool? show)
    {
        // With show true a column is filled and made visible, with false it is hidden, and with
        // null it is filled but not revealed. For a row of two challenges and show true, columns 0
        // and 1 appear while column 2 is cleared and hidden. A null row with show false hides the
        // columns but keeps their contents.
        for (var i = 0; i < columns.Count; i++)
        {
            var column = columns[i];
            var challenge = row != null && row.Challenges.TryGetValue(i, out var c) ? c : null;
            if (challenge != null)
            {
                column.UpdateUI(challenge, row!.ChallengeSetId);
            }
            else if (row != null || show == null)
            {
                // The reply holds fewer challenges than columns: this column keeps nothing to claim.
                column.ClearChallenge();
            }

            if (show is { } visible)
            {
                column.Element.SetActive(visible && challenge != null);
            }
            else if (challenge == null)
            {
                column.Element.SetActive(false);
            }
        }
    }

    public void OnChallengesFetched(Metagame.ChallengeSets sets)
    {
        // The first set of each kind wins. The title decides the kind, case-sensitively and with
        // "daily" tested first; a set with neither word is ignored. Time left is counted from the
        // reply's own clock, not the device's.
        Metagame.ChallengeSet? daily = null, weekly = null;
        TimeSpan? dailyLeft = null, weeklyLeft = null;
        // The map's pairs, not its values: the values' view is made anew at every reply.
        foreach (var (_, set) in sets.ChallengeSets_)
        {
            if (set.Title.Contains("daily", StringComparison.Ordinal))
            {
                daily ??= set;
                dailyLeft ??= Constants.CalculateRemainingTime(sets.CurrentTimeSec, set.EndTimeSec);
            }
            else if (set.Title.Contains("weekly", StringComparison.Ordinal))
            {
                weekly ??= set;
                weeklyLeft ??= Constants.CalculateRemainingTime(sets.CurrentTimeSec, set.EndTimeSec);
            }
        }

        // Each hand at a table fetches the sets again, mostly the same or with some progress: rows that stand as
        // the sets need them are filled again where they are, hidden or not; only other sets build them anew.
        if (RowsFit(daily, weekly))
        {
            // The daily pair, if present, takes indexes 0 and 1, so the weekly pair starts at 2,
            // or at 0 when it is alone. Click handlers and positions stay as they were, since the
            // rows are the same objects.
            var at = 0;
            if (daily != null)
            {
                ((ChallengeHeader)challengeItems[at]).SetRemainingTime(dailyLeft!.Value);
                FillRow((SimpleChallengeItem)challengeItems[at + 1], daily, ChallengeItemType.DailyChallenge, sets.CurrentTimeSec);
                at += 2;
            }

            if (weekly != null)
            {
                ((ChallengeHeader)challengeItems[at]).SetRemainingTime(weeklyLeft!.Value);
                FillRow((SimpleChallengeItem)challengeItems[at + 1], weekly, ChallengeItemType.WeeklyChallenge, sets.CurrentTimeSec);
            }
        }
        else
        {
            // The old rows lose their click handlers before they are destroyed, so none of them
            // can still report a position that now belongs to another row.
            foreach (var item in challengeItems)
            {
                item.ClearItemClicked();
            }

            if (challengeItems.Count > 0)
            {
                challengeItems.Clear();
                scrollRect.Content!.Element.DestroyChildren();
            }

            if (daily != null)
            {
                BuildRows(daily, ChallengeItemType.DailyChallenge, TXT_DAILY, dailyLeft!.Value, sets.CurrentTimeSec);
            }

            if (weekly != null)
            {
                BuildRows(weekly, ChallengeItemType.WeeklyChallenge, TXT_WEEKLY, weeklyLeft!.Value, sets.CurrentTimeSec);
            }

            float height = 0;
            for (var i = 0; i < challengeItems.Count; i++)
            {
                var item = challengeItems[i];
                // GetElementWidth is added up as a height here, whatever its name says. The 12
                // added below is the layout's top and bottom padding of 6 each, and the gaps
                // number one fewer than the items.
                height += item.GetElementWidth;
                item.Position = i;
                item.ScrollRect = scrollRect;
                item.OnItemClicked += OnChallengeItemClicked;
            }

            var content = scrollRect.Content!;
            content.SizeDelta = new Vector2(content.SizeDelta.X, height + RowSpacing * Math.Max(0, challengeItems.Count - 1) + 12);
            emptyState.SetActive(challengeItems.Count == 0);
        }

        // A selection that still points at a set row is kept. With the weekly row selected at 3
        // and a reply that only has the daily set, there are 2 items, so it falls back to the
        // first set row, at 1.
        if (_selectedChallenge == -1 || _selectedChallenge >= challengeItems.Count || challengeItems[_selectedChallenge] is not SimpleChallengeItem)
        {
            _selectedChallenge = challengeItems.FindIndex(static i => i is SimpleChallengeItem);
        }

        if (_selectedChallenge >= 0)
        {
            // FillRow and BuildRows leave each row in its normal state, so the selected one has to
            // be marked again after every fetch.
            challengeItems[_selectedChallenge].StateSelected();
        }

        OnUpdateRightPanelUI();
        // Announces the time of the set that ends first: with 5 hours and 50 hours left it sends 5
        // hours. With one set it sends that set's time, and with none it sends nothing.
        if (dailyLeft is { } d && weeklyLeft is { } w)
        {
            EventManager.OnSetClosestChallengeTimeSpan(d < w ? d : w);
        }
        else if ((dailyLeft ?? weeklyLeft) is { } closest)
        {
            EventManager.OnSetClosestChallengeTimeSpan(closest);
        }

        // The call above only fills the selected set's columns; this one brings the hidden set up
        // to date as well.
        PrewarmChallenges();
    }

    // Whether the rows stand as the sets would build them: a header and a set row for each set there is, daily first.
    private bool RowsFit(Metagame.ChallengeSet? daily, Metagame.ChallengeSet? weekly)
    {
        // The count is tested first, which keeps the indexing in Fits within the list. An empty
        // list never fits, so a reply without sets goes through the rebuild, which switches the
        // empty state on.
        var at = 0;
        return challengeItems.Count == (daily != null ? 2 : 0) + (weekly != null ? 2 : 0) && challengeItems.Count > 0
            && (daily == null || Fits(ChallengeItemType.DailyChallenge)) && (weekly == null || Fits(ChallengeItemType.WeeklyChallenge));

        bool Fits(ChallengeItemType kind)
        {
            var fits = challengeItems[at] is ChallengeHeader && challengeItems[at + 1] is SimpleChallengeItem row && row.ChallengeItemType == kind;
            // Moves on to the next pair, so the daily check has to run before the weekly one.
            at += 2;
            return fits;
        }
    }

    private void BuildRows(Metagame.ChallengeSet set, ChallengeItemType kind, string title, TimeSpan remaining, long nowSec)
    {
        var content = scrollRect.Content!.Element;
        var header = Engine.Element.Instantiate(challengeHeaderTemplate, content);
        header.Element.SetActive(true);
        header.SetTitle(title);
        header.SetRemainingTime(remaining);
        challengeItems.Add(header);

        var row = Engine.Element.Instantiate(challengeDailyItemTemplate, content);
        row.Element.SetActive(true);
        // Each clone gets a dictionary of its own, and before FillRow, which clears and refills
        // the one it finds.
        row.Challenges = new Dictionary<int, Metagame.Challenge>();
        FillRow(row, set, kind, nowSec);
        challengeItems.Add(row);
    }

    // The set row's challenges (keyed 0, 1, 2, ... in the server's order), progress and state, unselected.
    private void FillRow(SimpleChallengeItem row, Metagame.ChallengeSet set, ChallengeItemType kind, long nowSec)
    {
        row.ChallengeItemType = kind;
        row.ChallengeSetTitle = set.Title;
        // The keys are dealt out anew from 0 at each fetch, as Fill looks challenges up by column
        // number. The server's own keys are dropped.
        row.Challenges.Clear();
        var key = 0;
        foreach (var (_, challenge) in set.Challenges)
        {
            row.Challenges.Add(key++, challenge);
        }

        row.ChallengeSetId = set.Id;
        var reward = set.Rewards.Count > 0 ? set.Rewards[0] : NoReward;
        // This also unmarks a selected row, so the caller has to select it again once all rows are
        // filled.
        row.StateNormal();
        // A claim time other than 0 means the set's reward has been collected. The progress is
        // still worked out for display, but the completed flag is then set to false, which keeps
        // the set out of IsAnyChallengeSetCompleted.
        if (set.ClaimTimeSec != 0)
        {
            row.CalculateTotalProgressForChallengeSet();
            row.IsChallengeSetCompleted = false;
            row.ChallengeItemCollected();
        }
        else if (row.CalculateTotalProgressForChallengeSet())
        {
            row.ChallengeItemCompleted(reward);
        }
        else
        {
            row.ChallengeItemInProgress(set.Title, 0, reward);
        }

        if (kind == ChallengeItemType.DailyChallenge)
        {
            Remind(set, row, nowSec);
        }
    }

    // Read only: what a set without rewards shows.
    private static readonly Metagame.Reward NoReward = new();

    /// <summary>
    /// The reminder texts name these 3 hours in words, so a change here needs new texts too.
    /// </summary>
    private const long ReminderLeadSeconds = 3 * 3600;

    // The last reminder posted, and through which module (a new run posts its own).
    private (LocalNotificationId Id, DateTime FireTime, NotificationModule Notifications)? _posted;

    // Three hours before the daily set ends, while the settings toggle allows it.
    private void Remind(Metagame.ChallengeSet set, SimpleChallengeItem row, long nowSec)
    {
        var notifications = GameCoordinator.Instance?.notificationModule;
        if (notifications == null || set.ClaimTimeSec != 0)
        {
            return;
        }

        var ftue = false;
        foreach (var (_, c) in set.Challenges)
        {
            // A single challenge with either stat is enough to make the whole set a beginner's
            // set, which picks another notification id and other texts.
            ftue |= c.StatIds.Contains("rapid_fold") || c.StatIds.Contains(ChallengeColumn.StatFreeChips);
        }

        var id = ftue ? LocalNotificationId.FTUE_Challange_Reminder : LocalNotificationId.Challange_Reminder;
        try
        {
            // A completed set needs no reminder, so a pending one is cancelled. Forgetting the
            // record lets a later set post its own.
            if (row.IsChallengeSetCompleted)
            {
                _posted = null;
                notifications.CancelNotification(id);
            }
            else if (BaseSceneManager.IsSettingOn(SettingChallenges))
            {
                // The fire time is given in the device's local time. A set ending at second 100000
                // fires at 100000 - 10800 = 89200.
                var fire = DateTimeOffset.FromUnixTimeSeconds(set.EndTimeSec - ReminderLeadSeconds).LocalDateTime;
                // Each hand at a table fetches the set again: the same reminder, still to come by the server's
                // clock, is not posted again (the platform would put the same request in place of itself).
                if (_posted is { } last && last.Id == id && last.FireTime == fire && last.Notifications == notifications
                    && set.EndTimeSec - ReminderLeadSeconds > nowSec)
                {
                    return;
                }

                notifications.PostNotification(NotificationType.Local, new CustomNotification(id,
                    ftue ? TXT_FTUE_REMINDER_TITLE : TXT_REMINDER_TITLE, ftue ? TXT_FTUE_REMINDER_MESSAGE : TXT_REMINDER_MESSAGE, fire));
                // Recorded only after the post has returned, so if posting throws, the next fetch
                // tries again.
                _posted = (id, fire, notifications);
            }
            else
            {
                // With the record gone, the first fetch after the setting is turned on again posts
                // the reminder anew.
                _posted = null;
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            // No local notification provider in this run: the reminder is simply not set.
        }
    }

    public void OnUpdateRightPanelUI()
    {
        // Reports for each skip placement whether its video limit is reached, three daily ones and
        // one weekly, before the columns are filled. Without an ad provider nothing is reported.
        if (GameCoordinator.Instance?.adsModule is { Providers.Count: > 0 } ads)
        {
            EventManager.OnChallengeRewardedVideoPlacementCapped(ads.Placement_Challenge_Change_1, ads.IsDailyChallengeChange1PlacementCapped);
            EventManager.OnChallengeRewardedVideoPlacementCapped(ads.Placement_Challenge_Change_2, ads.IsDailyChallengeChange2PlacementCapped);
            EventManager.OnChallengeRewardedVideoPlacementCapped(ads.Placement_Challenge_Change_3, ads.IsDailyChallengeChange3PlacementCapped);
            EventManager.OnChallengeRewardedVideoPlacementCapped(ads.Placement_Challenge_Weekly_Change_1, ads.IsWeeklyChallengeChange1PlacementCapped);
        }

        if (_selectedChallenge < 0 || _selectedChallenge >= challengeItems.Count || challengeItems[_selectedChallenge] is not SimpleChallengeItem row)
        {
            Fill(rightPanelUI.regularDailyChallenges, null, show: false);
            Fill(rightPanelUI.regularWeeklyChallenges, null, show: false);
            return;
        }

        // The selected set's columns are filled and shown, and the other three are only hidden.
        // They are passed a null row, so they keep the contents PrewarmChallenges gave them.
        var weekly = row.ChallengeItemType == ChallengeItemType.WeeklyChallenge;
        Fill(weekly ? rightPanelUI.regularWeeklyChallenges : rightPanelUI.regularDailyChallenges, row, show: true);
        Fill(weekly ? rightPanelUI.regularDailyChallenges : rightPanelUI.regularWeeklyChallenges, null, show: false);
    }

    public void OnChallengeItemClicked(int position, ChallengeItemType type)
    {
        var ui = UIManager.Instance;
        // A click on the row already selected, or during a running UI animation, does nothing, so
        // a second slide cannot start on top of the first.
        if (position == _selectedChallenge || ui is { isAnyUIAnimationInProgress: true })
        {
            return;
        }

        for (var i = 0; i < challengeItems.Count; i++)
        {
            if (i != position)
            {
                challengeItems[i].StateNormal();
            }
        }

        // Must be set before the slide begins: the columns are not refilled here but in
        // OnUpdateRightPanelUI, which the right panel's update event calls and which reads this
        // index.
        _selectedChallenge = position;
        rightPanelUI.SlideOut(PanelSlideX, ScreenSlide.Speed, ScreenSlide.Ease);
    }

    /// <summary>
    /// Takes the highlight and input from the rows for the length of the drag, so letting go over a
    /// row does not select it. _selectedChallenge is untouched, and OnListEndDrag uses it to
    /// restore the highlight.
    /// </summary>
    private void OnListBeginDrag(PointerEventData e)
    {
        foreach (var item in challengeItems)
        {
            item.StateNormal();
            item.AllowInput(false);
        }
    }

    private void OnListEndDrag(PointerEventData e)
    {
        foreach (var item in challengeItems)
        {
            item.AllowInput(true);
        }

        if (_selectedChallenge >= 0 && _selectedChallenge < challengeItems.Count)
        {
            challengeItems[_selectedChallenge].StateSelected();
        }
    }

    public void CloseChallengesScreen()
    {
        if (UIManager.Instance is { IsClickAvailable: true } ui)
        {
            ui.ShowScreen(ScreenType.MainMenu, true, false);
        }
    }

    /// <summary>
    /// Starts the challenge through the matching lobby tile: finds the tile for the mode, checks
    /// that the player can afford a table, sets the stakes, then presses the tile's own play
    /// button. A challenge without a mode is taken as Rapid.
    /// </summary>
    public void OnChallengePlayClick(Metagame.Challenge challenge, string setId, bool fetch, Vector3 position, bool icon)
    {
        var ui = UIManager.Instance;
        var menu = ui?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen;
        var mode = challenge.Mode == Api.TableMode.Unspecified ? Api.TableMode.Rapid : challenge.Mode;
        var tile = menu?.GetLobbyTableUI(mode);
        var options = tile?.tableOptions;
        if (ui == null || tile == null || options == null)
        {
            ui?.DisplayGeneralPopUp("This table is not available right now.");
            return;
        }

        // A missing module or wallet counts as 0 chips, which leads to the checks below instead of
        // a failure.
        var chips = GameCoordinator.Instance?.metagameModule?.playerWallet?.Chips ?? 0;
        // Zero means the challenge asks for no minimum stakes. Otherwise the affordability check
        // comes before the big blind is changed, so a refused click leaves the tile's options
        // alone.
        if (challenge.BuyinMinStakes != 0)
        {
            if (!options.CanPlayTableWithStakes(challenge.BuyinMinStakes, chips))
            {
                ui.DisplayNotEnoughChipsPopUp();
                return;
            }

            options.UpdateBigBlind(challenge.BuyinMinStakes);
        }

        // FindSuitableTable runs only when the chips are below the buy-in minimum. With 500 chips
        // and a minimum of 1000, the popup appears only if no suitable table is found.
        if (options.SliderBuyIn != null && chips < options.SliderBuyIn.Min && !options.FindSuitableTable(chips))
        {
            ui.DisplayNotEnoughChipsPopUp();
            return;
        }

        ui.ForceHideAll();
        HideScreen();
        tile.playButton?.Press();
    }

    /// <summary>
    /// Has to be raised before the skip click, which plays the video for whichever placement was
    /// remembered last.
    /// </summary>
    public void OnChallengeSkipRewardedVideoPlacement(string placement) => _rewardedVideoPlacement = placement;

    public void OnChallengeSkipClick(Metagame.Challenge challenge, string setId, bool fetch, Vector3 position, bool icon)
    {
        var ads = GameCoordinator.Instance?.adsModule;
        if (ads == null)
        {
            return;
        }

        var parameters = new Dictionary<string, string>
        {
            [Constants.PARAM_CHALLENGE_ID] = challenge.Id,
            [Constants.PARAM_CHALLENGE_SET_ID] = setId,
        };
        // Cleared first, so that no parameters of an earlier video go along with this one. The
        // challenge itself is not swapped here but in OnChallengeSkipped, when the metagame module
        // reports the skip.
        ads.ClearRewardedVideoServerParams();
        ads.SetRewardedVideoServerParams(parameters);
        ads.ShowRewardedVideo(_rewardedVideoPlacement);
    }

    public void OnChallengeSkipped(string setId, string oldChallengeId, Metagame.Challenge challenge, string newKey)
    {
        foreach (var row in challengeItems.OfType<SimpleChallengeItem>().Where(r => r.ChallengeSetId == setId))
        {
            // The new challenge takes the old one's key and so appears in the same column. The
            // matching keys are copied to a list first, so the dictionary is not written to while
            // the query still reads it.
            foreach (var key in row.Challenges.Where(p => p.Value.Id == oldChallengeId).Select(p => p.Key).ToList())
            {
                row.Challenges[key] = challenge;
            }
        }

        OnUpdateRightPanelUI();
    }

    public void OnChallengeCollectRewardClick(Metagame.Challenge challenge, string setId, bool fetchNewChallenges, Vector3 targetPosition, bool showTargetIcon) =>
        LastCollect = Collect(challenge, setId, fetchNewChallenges, targetPosition, showTargetIcon);

    private async Task Collect(Metagame.Challenge challenge, string setId, bool fetchNewChallenges, Vector3 targetPosition, bool showTargetIcon)
    {
        var ui = UIManager.Instance;
        var coordinator = GameCoordinator.Instance;
        var metagame = coordinator?.metagameModule;
        if (metagame == null)
        {
            return;
        }

        // The menu header is brought in before the claim, but only on this screen; a claim made at
        // the table leaves the header alone.
        if (ui?.currentScreen == ScreenType.Challenges)
        {
            await ui.EnableMenuHeader(true, true);
        }

        // Sound, effects, analytics and refreshes follow only a successful claim. A refused one
        // goes straight to the wait and the header step at the end.
        if (await metagame.ClaimChallenge(challenge.Id, setId))
        {
            EventManager.OnPlayButtonCollectChipsSoundFx();
            EventManager.OnSpawnCollectRewardUIFx(showTargetIcon, targetPosition);
            coordinator!.analyticsModule?.LogChallengeClaim(new Dictionary<string, object?>
            {
                [AnalyticsModule.Param_Achievement] = challenge.Id,
                ["chips"] = ChallengesColumns.ClaimedChips(challenge),
            });
            EventManager.OnChallengeCompletedAndClaimed(challenge.Id, setId);
            try
            {
                // The reward is already claimed at this point, so a failed wallet refresh is only
                // logged and the steps after it still run.
                await metagame.GetPlayerWallet();
            }
            catch (Exception e)
            {
                TexasHoldem.Utils.Debugger.LogWarning("Wallet refresh after a claim failed: " + e.Message);
            }

            if (fetchNewChallenges)
            {
                await metagame.GetChallenges();
            }

            if (ui?.currentScreen == ScreenType.Gameplay && GameManager.Instance is { } game)
            {
                coordinator.nakamaService?.LogEventString("TABLE_CLAIM_CHALLENGE_REWARD",
                    new Dictionary<string, string> { ["TABLE_MODE"] = Constants.GetShortName(game.ActiveTableMode) });
            }
        }

        await FrameTask.Delay(2000);
        // Asked again because the player may have changed screens during the awaits; the header is
        // then left as the other screen needs it.
        if (ui?.currentScreen == ScreenType.Challenges)
        {
            await ui.EnableMenuHeader(false, true);
        }
    }

    private void UpdateTheProgressOfFtueChallenges()
    {
        if (!ChallengeColumn.futeChallengeIsPresent)
        {
            return;
        }

        // Reset before the fetch, so further collected rewards start no new fetch until a column
        // raises the flag again.
        ChallengeColumn.futeChallengeIsPresent = false;
        _ = GameCoordinator.Instance?.metagameModule?.GetChallenges();
    }
}
