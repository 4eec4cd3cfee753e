/*
 * Holds the choices for a private table and sends them to the server as a new live table, a
 * booking or a change to a booking. The options form and the schedule form feed the same
 * properties (BigBlind, Fast, Seats, Look, RebuyLimit), which CreateNow, Book and SaveEdit read
 * when they run. OnScheduleNextClick opens the schedule form with fresh values, while
 * OnScheduledTableUpdateRequest loads a booked table and remembers its id for SaveEdit. The three
 * senders share one busy flag and connect the socket first. Booking and saving end by raising the
 * refresh event, which brings the table list up to date.
 */
using System.Globalization;
using Core;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The private-table creation panel: stake, rebuy limit, speed, seats and look, then "Create now" (the player is
/// seated at the new table) or the schedule form, which books a table for a weekday and time, once or repeating,
/// and edits a booked one with every field of the table loaded into the form.
/// </summary>
public partial class PrivateTableCreateUI : BoundView
{
    /// <summary>The button of the scheduled-table refusal.</summary>
    public const string TXT_OK = "OK";

    public Slider stakeSlider = null!;
    public Slider rebuySlider = null!;
    public Label stakeAmount = null!;
    public Label stakeMinMaxBuyin = null!;
    public Label rebuyAmount = null!;
    public Label createAmount = null!;
    public ToggleText gameSpeed = null!;
    public ToggleText numberOfPlayer = null!;
    public Button createBtn = null!;
    public Button nextBtn = null!;
    public Button prevBtn = null!;
    public Image tableView = null!;
    public List<PrivateTableCreateTableView> tableSprites = new();
    /// <summary>
    /// Index into tableSprites. Look uses it unchecked when the list has entries, so it must stay
    /// within range; ShowLook is where it changes.
    /// </summary>
    public int currentTableIndex;
    public Element createView = null!;
    public Element scheduleView = null!;
    public Button yes_Btn = null!;
    public Button no_Btn = null!;
    public Button scheduledNextBtn = null!;
    public bool _scheduled;
    public List<PrivateTableTimeView> timeData = new();
    public Button AM_Button = null!;
    public Button PM_Button = null!;
    public bool isAM = true;
    public Button scheduleCreateBtn = null!;
    public Button scheduleUpdateBtn = null!;
    public Button scheduleBackBtn = null!;
    public Label infoText = null!;
    /// <summary>
    /// The booked table SaveEdit writes to; it is set when a table is loaded for editing and isn't
    /// cleared afterwards.
    /// </summary>
    public string _editingMatchId = string.Empty;
    /// <summary>
    /// Stake index shown last; -1 matches no stake, so the first one shown counts as a change.
    /// </summary>
    public int _previousIndex = -1;

    /// <summary>
    /// Shared by CreateNow, Book and SaveEdit: while one waits for its reply, taps on the others
    /// are ignored too.
    /// </summary>
    private bool _sending;

    /// <summary>
    /// The stake that is sent. The slider, LoadOptions and OnBind write it; the label is display
    /// only.
    /// </summary>
    public long BigBlind { get; set; }

    /// <summary>
    /// Looked up when a stake is first shown and kept from then on; null until the global info has
    /// arrived.
    /// </summary>
    public Metagame.TableSettings? ActiveTableSettings { get; private set; }

    /// <summary>
    /// Null when the settings list no buy-in for the chosen stake; the label then shows 0.
    /// </summary>
    public Api.BuyIn? SliderBuyIn { get; private set; }

    /// <summary>The device's clock and zone (tests set others).</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public int Seats => numberOfPlayer.IsOpen ? 5 : 9;

    public bool Fast => !gameSpeed.IsOpen;

    public Api.TableBackground Look => tableSprites.Count == 0 ? Api.TableBackground.Classic : tableSprites[currentTableIndex].tableBg;

    public int RebuyLimit => (int)rebuySlider.Value;

    /// <summary>
    /// The four wheel accessors rely on the order in which Create fills timeData, so moving a wheel
    /// there means changing the index here.
    /// </summary>
    private PrivateTableTimeView RepeatWheel => timeData[0];

    private PrivateTableTimeView DayWheel => timeData[1];

    private PrivateTableTimeView HourWheel => timeData[2];

    private PrivateTableTimeView MinuteWheel => timeData[3];

    private static MetagameModule? Metagame => GameCoordinator.Instance?.metagameModule;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(stakeSlider.OnValueChanged, onStakeValueChanged);
        bag.On(rebuySlider.OnValueChanged, v => rebuyAmount.Text = ((int)v).ToString(CultureInfo.InvariantCulture));
        bag.On(createBtn.OnClick, onCreateButtonClicked);
        bag.On(nextBtn.OnClick, onNextButtonClicked);
        bag.On(prevBtn.OnClick, onPrevButtonClicked);
        bag.On(yes_Btn.OnClick, onYesClicked);
        bag.On(no_Btn.OnClick, onNoClicked);
        bag.On(scheduledNextBtn.OnClick, OnScheduleNextClick);
        bag.On(scheduleBackBtn.OnClick, onScheduleBackClicked);
        bag.On(scheduleCreateBtn.OnClick, onScheduleCreateClicked);
        bag.On(scheduleUpdateBtn.OnClick, onScheduleUpdateClicked);
        bag.On(AM_Button.OnClick, onAMClicked);
        bag.On(PM_Button.OnClick, onPMClicked);
        // Raising this event redraws the schedule sentence from the wheels; it changes none of the
        // form's values.
        bag.On(() => ref EventManager.OnCreateScheduledTableDataChanged, OnCreateScheduledTableDataChanged);
        bag.On(() => ref EventManager.OnScheduledTableUpdateEvent, OnScheduledTableUpdateRequest);
        foreach (var wheel in timeData)
        {
            wheel.Bind();
        }

        createAmount.Text = "5";
        // Gives the form a valid stake before the stake table is known, the same 25/50 the label
        // starts with.
        BigBlind = 50;
    }

    protected override void OnUnbind()
    {
        foreach (var wheel in timeData)
        {
            wheel.Unbind();
        }
    }

    /// <summary>Snaps the stake slider to a stake of the private-table stake table and shows it.</summary>
    public void onStakeValueChanged(float value)
    {
        var metagame = Metagame;
        // Before the global info arrives there are no settings to find, so the method leaves
        // through the check below and tries again on its next call.
        ActiveTableSettings ??= metagame?.globalInfo?.TableSettings.FirstOrDefault(s => s.Mode == Api.TableMode.PrivateClassic);
        if (ActiveTableSettings == null || metagame == null)
        {
            return;
        }

        var stakes = metagame.GetActiveGameModeStakes(Api.TableMode.PrivateClassic);
        var n = stakes.Count;
        if (n == 0)
        {
            return;
        }

        var (_, snapped) = PrivateTableSchedule.SnapStake(value, stakeSlider.MinValue, stakeSlider.MaxValue, n);
        // Written without notifying; otherwise moving the slider to its snapped place would call
        // this handler again.
        stakeSlider.SetValueWithoutNotify(snapped);
        // Turns the position into a stake index: with 5 stakes, 0.75 × 4 = 3. The small addition
        // guards the floor against float error, where 2.99999 would otherwise become 2.
        var key = n == 1 ? 0 : (int)MathF.Floor(stakeSlider.NormalizedValue * (n - 1) + 1e-4f);
        key = Math.Clamp(key, 0, n - 1);
        // An index absent from the stake table leaves BigBlind and the labels as they were.
        if (!stakes.TryGetValue(key, out var bb))
        {
            return;
        }

        SliderBuyIn = ActiveTableSettings.Stakes.TryGetValue(bb, out var buyIn) ? buyIn : null;
        // Dragging calls this for many values within one step, so the sound is tied to a change of
        // index.
        if (key != _previousIndex)
        {
            _previousIndex = key;
            EventManager.OnPlayToggleButtonOpenSoundFX();
        }

        stakeAmount.Text = PrivateTableSchedule.Stake(bb);
        stakeMinMaxBuyin.Text = (SliderBuyIn?.Max ?? 0).ToString(CultureInfo.InvariantCulture);
        BigBlind = bb;
    }

    /// <summary>The last known stake again (after the global info arrived).</summary>
    public void RefreshStake() => onStakeValueChanged(stakeSlider.Value);

    /// <summary>
    /// Wraps at the end: with two looks, the step from index 1 goes to 0.
    /// </summary>
    public void onNextButtonClicked() => ShowLook(currentTableIndex + 1 >= tableSprites.Count ? 0 : currentTableIndex + 1);

    /// <summary>
    /// Wraps from 0 to the last look. With an empty list this gives -1, which ShowLook's empty
    /// check keeps from being used.
    /// </summary>
    public void onPrevButtonClicked() => ShowLook(currentTableIndex - 1 < 0 ? tableSprites.Count - 1 : currentTableIndex - 1);

    private void ShowLook(int index)
    {
        if (tableSprites.Count == 0)
        {
            return;
        }

        currentTableIndex = index;
        tableView.Sprite = tableSprites[index].sprite;
    }

    public void onYesClicked()
    {
        if (_scheduled)
        {
            return;
        }

        SetSwitch(true);
    }

    public void onNoClicked()
    {
        if (!_scheduled)
        {
            return;
        }

        SetSwitch(false);
    }

    /// <summary>
    /// Brings both button looks and the visible action button in line with _scheduled; setting the
    /// field alone would leave the old button showing.
    /// </summary>
    private void SetSwitch(bool scheduled)
    {
        _scheduled = scheduled;
        SwitchLook(yes_Btn, scheduled);
        SwitchLook(no_Btn, !scheduled);
        scheduledNextBtn.Element.SetActive(scheduled);
        createBtn.Element.SetActive(!scheduled);
    }

    public void onAMClicked() => SetHalf(true);

    public void onPMClicked() => SetHalf(false);

    /// <summary>
    /// Opening a form passes force, so the buttons and the sentence are redrawn even if the half of
    /// the day is the same as before; a plain tap on the active half does nothing.
    /// </summary>
    private void SetHalf(bool am, bool force = false)
    {
        if (isAM == am && !force)
        {
            return;
        }

        isAM = am;
        SwitchLook(AM_Button, am);
        SwitchLook(PM_Button, !am);
        OnCreateScheduledTableDataChanged();
    }

    /// <summary>
    /// Just swaps the views. The schedule switch stays on Yes, and Next fills the wheels afresh, so
    /// times picked before going back are not kept.
    /// </summary>
    public void onScheduleBackClicked()
    {
        createView.SetActive(true);
        scheduleView.SetActive(false);
    }

    /// <summary>The schedule form for a new table: once, today, the coming hour on the clock face, minute "00".</summary>
    public void OnScheduleNextClick()
    {
        createView.SetActive(false);
        scheduleView.SetActive(true);
        scheduleCreateBtn.Element.SetActive(true);
        scheduleUpdateBtn.Element.SetActive(false);
        RepeatWheel.Select(0);
        var (weekday, hourIndex, am) = PrivateTableSchedule.NewFormValues(Now(), Zone);
        DayWheel.Select(weekday);
        HourWheel.Select(hourIndex);
        SetHalf(am, force: true);
        MinuteWheel.Select(0);
        // SetHalf has drawn the sentence already, but before the minute wheel was set; this draws
        // it with all four wheels in place.
        OnCreateScheduledTableDataChanged();
    }

    /// <summary>
    /// The schedule form on a booked table. Every field of the table is loaded (also the stake, seats, speed, look,
    /// rebuy limit and repeat), so saving changes only what the player changes.
    /// </summary>
    public void OnScheduledTableUpdateRequest(string matchId, Metagame.ScheduledTable match)
    {
        // The lobby tile answers by closing its panels and sliding the creation panel in a moment
        // later; the lines below fill the form meanwhile.
        EventManager.OnOpenScheduledCreateEvent();
        scheduleCreateBtn.Element.SetActive(false);
        scheduleUpdateBtn.Element.SetActive(true);
        _editingMatchId = matchId;
        createView.SetActive(false);
        scheduleView.SetActive(true);
        var (weekday, hourIndex, am, minuteIndex) = PrivateTableSchedule.EditFormValues(match.StartTime, Zone);
        DayWheel.Select(weekday);
        HourWheel.Select(hourIndex);
        SetHalf(am, force: true);
        MinuteWheel.Select(minuteIndex);
        // The repeat value doubles as the wheel index, and Book and SaveEdit cast the index back,
        // so the enum's values must follow the order of the wheel's entries.
        RepeatWheel.Select((int)match.Repeat);
        LoadOptions(match.BigBlind, match.MaxPlayers, match.Fast, match.Background, match.RebuyLimit);
        OnCreateScheduledTableDataChanged();
    }

    private void LoadOptions(long bigBlind, int maxPlayers, bool fast, Api.TableBackground background, int rebuyLimit)
    {
        var stakes = Metagame?.GetActiveGameModeStakes(Api.TableMode.PrivateClassic);
        // If no stake matches, the pair found has Value 0; the pattern below rejects it and the
        // slider stays where it is.
        var entry = stakes?.FirstOrDefault(p => p.Value == bigBlind);
        if (stakes is { Count: > 1 } && entry is { Value: > 0 } found)
        {
            // The reverse of onStakeValueChanged: key 3 of 5 stakes on a 0 to 1 slider gives 3 / 4
            // = 0.75, which reads back as 3. More than one stake is required, or the divisor would
            // be 0.
            stakeSlider.Value = stakeSlider.MinValue + (stakeSlider.MaxValue - stakeSlider.MinValue) * found.Key / (stakes.Count - 1);
        }

        // Set after the slider, whose handler also writes BigBlind, so the table's own stake
        // stands even if it is no longer in the stake table.
        BigBlind = bigBlind;
        stakeAmount.Text = PrivateTableSchedule.Stake(bigBlind);
        // A count other than 5 shows as 9, since the switch has just these two states.
        numberOfPlayer.SetState(maxPlayers == 5);
        gameSpeed.SetState(!fast);
        var look = tableSprites.FindIndex(t => t.tableBg == background);
        // A look missing from the carousel falls back to the first entry, which is then also what
        // saving sends.
        ShowLook(look < 0 ? 0 : look);
        rebuySlider.Value = rebuyLimit;
        // Written directly, so the label is right even if the slider already had this value and
        // reports no change.
        rebuyAmount.Text = rebuyLimit.ToString(CultureInfo.InvariantCulture);
    }

    public void OnCreateScheduledTableDataChanged()
    {
        // The sentence uses the zone's offset as of now, not as of the chosen day.
        infoText.Text = PrivateTableSchedule.Sentence(RepeatWheel.index, DayWheel.index, HourWheel.Current, MinuteWheel.Current, isAM, Zone.GetUtcOffset(Now()));
    }

    /// <summary>The start of the form's schedule in unix seconds.</summary>
    public long StartTime()
    {
        // The wheels' texts are parsed, so their entries have to be plain digits ("00" gives 0).
        // This is the hour on the clock face; isAM goes along to place it in the day.
        var hour = int.Parse(HourWheel.Current, CultureInfo.InvariantCulture);
        var minute = int.Parse(MinuteWheel.Current, CultureInfo.InvariantCulture);
        return PrivateTableSchedule.StartTime(DayWheel.index, hour, isAM, minute, Now(), Zone);
    }

    public const string NotCreatedText = "The private table could not be created.";

    public void onCreateButtonClicked() => CreateNow().Forget();

    public void onScheduleCreateClicked() => Book().Forget();

    public void onScheduleUpdateClicked() => SaveEdit().Forget();

    /// <summary>Creates a live private table and seats the player at it; taps while it runs are ignored.</summary>
    public async Task CreateNow()
    {
        if (_sending || Metagame is not { } metagame)
        {
            return;
        }

        _sending = true;
        try
        {
            // Read once before the awaits, so the request, the game's seat count and the analytics
            // agree even if the player flips the switch while waiting.
            var seats = Seats;
            // A failed connection is logged rather than thrown, so the request below is still
            // attempted.
            await EnsureSocket();
            var reply = await metagame.CreatePrivateTable(BigBlind, Fast, seats, Look, RebuyLimit);
            // A reply without invites counts as a failure too, as there is no table to join. The
            // server's refusal text is used when the reply is null and the text isn't empty;
            // otherwise the general message shows.
            if (reply == null || reply.MatchInvites.Count == 0)
            {
                // the player is told why nothing happened ("Not enough tokens to create a private table.")
                var data = new PopUpData(false)
                {
                    title = reply == null && metagame.LastRefusal is { Length: > 0 } refusal ? refusal : NotCreatedText,
                    positiveButtonEnabled = true,
                    positiveButtonText = TXT_OK,
                    negativeButtonEnabled = false,
                    hasCloseButton = true,
                };
                data.OnPositiveButtonClick.AddListener(() => UIManager.Instance?.HideTopScreen());
                UIManager.Instance?.ShowPopUp(data);
                return;
            }

            if (GameManager.Instance is { } game)
            {
                // Seat count and request are stored before JoinMatch starts, so they are in place
                // while it runs.
                game.MaxTablePlayers = seats;
                game.MatchRequest = new Api.UpsertMatchRequest { BigBlind = BigBlind, Fast = Fast, MaxPlayers = seats, TableMode = Api.TableMode.PrivateClassic };
                // Not awaited: the busy flag is released without waiting for the seating to
                // finish.
                game.JoinMatch(reply.MatchInvites[0], Api.TableMode.PrivateClassic, Look).Forget();
            }

            GameCoordinator.Instance?.analyticsModule?.LogOnPrivateTableCreated(new Dictionary<string, object?>
            {
                ["CLUBID"] = ClubManager.Instance?.MyClub?.Id,
                ["STAKES"] = stakeAmount.Text,
                ["PLAYERS"] = seats.ToString(CultureInfo.InvariantCulture),
                ["SPEED"] = Fast ? "Fast" : "Normal",
                ["REBUYLIMIT"] = rebuySlider.Value.ToString(CultureInfo.InvariantCulture),
            });
        }
        finally
        {
            // In the finally block because the refusal path returns early and a call may throw; a
            // flag left set would block all three senders.
            _sending = false;
        }
    }

    /// <summary>Books the scheduled table; any refusal is told as the one-table rule.</summary>
    public async Task Book()
    {
        if (_sending || Metagame is not { } metagame)
        {
            return;
        }

        _sending = true;
        try
        {
            await EnsureSocket();
            // The wheel index is cast straight to the repeat enum, and StartTime is worked out
            // from the clock at this moment.
            var table = await metagame.CreateScheduledPrivateTable(BigBlind, Fast, Seats, Look, RebuyLimit,
                (Metagame.ScheduledTableRepeat)RepeatWheel.index, StartTime());
            if (table != null)
            {
                // The creation panel is what is open now, so this makes the lobby tile switch to
                // the list on its Scheduled tab.
                EventManager.OnRefreshTableListEvent(true);
                return;
            }

            var data = new PopUpData(false)
            {
                title = "You already have an active scheduled table.",
                positiveButtonEnabled = true,
                positiveButtonText = TXT_OK,
                negativeButtonEnabled = false,
                hasCloseButton = true,
            };
            // The list opens after the player confirms, so the booking that stands in the way
            // comes into view.
            data.OnPositiveButtonClick.AddListener(() =>
            {
                UIManager.Instance?.HideTopScreen();
                EventManager.OnRefreshTableListEvent(true);
            });
            UIManager.Instance?.ShowPopUp(data);
        }
        finally
        {
            _sending = false;
        }
    }

    /// <summary>
    /// Sends the whole form, not just what changed, under the id remembered at loading. That is why
    /// LoadOptions must fill in each field first: one left out would overwrite the booking with
    /// whatever the form held.
    /// </summary>
    public async Task SaveEdit()
    {
        if (_sending || Metagame is not { } metagame)
        {
            return;
        }

        _sending = true;
        try
        {
            await EnsureSocket();
            await metagame.EditScheduledPrivateTable(_editingMatchId, BigBlind, Fast, Seats, Look, RebuyLimit,
                (Metagame.ScheduledTableRepeat)RepeatWheel.index, StartTime());
            // Raised without looking at the edit's result; the reload shows what the server now
            // holds.
            EventManager.OnRefreshTableListEvent(true);
        }
        finally
        {
            _sending = false;
        }
    }

    /// <summary>
    /// Connects if a service exists and its socket is down; otherwise it returns at once. Callers
    /// can't tell from it whether the connection succeeded.
    /// </summary>
    private static async Task EnsureSocket()
    {
        if (GameCoordinator.Instance is { nakamaService: { } nakama } coordinator && !nakama.SocketConnected)
        {
            try
            {
                await nakama.ConnectAsync(coordinator.GetDeviceInfo());
            }
            catch (Exception e)
            {
                // Logged and swallowed, so the caller carries on and its own request decides what
                // the player is told.
                Debugger.LogError("The socket could not connect: " + e.Message, DebugType.Network, false);
            }
        }
    }

    private static void SwitchLook(Button button, bool active)
    {
        // The button's element must carry an Image, while a missing caption is tolerated.
        button.Element.GetComponent<Image>()!.Sprite = active ? UiArt.ButtonGold : UiArt.ButtonDark;
        if (UiKit.Caption(button) is { } caption)
        {
            caption.Color = active ? UiTheme.TextOnGold : UiTheme.TextMuted;
        }
    }
}
