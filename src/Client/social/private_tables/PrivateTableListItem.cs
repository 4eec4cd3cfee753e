/*
 * Fills a row from either a live match or a scheduled table and carries out what its buttons ask
 * for. Each Initialize overload records its source, clears the other one, switches the buttons to
 * suit and ends with Bind; OnBind ties the clicks to the handlers. Joining goes through a pop-up
 * and then GameManager, while reserving, releasing and deleting are awaited calls on the metagame
 * module that raise a list refresh on success. Those three share _busy, so a row runs one of them
 * at a time.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// One row of the club's private tables: a live table (stake, seats, speed, the seated members, Join) or a
/// scheduled one (its creator and reservations, the start, Reserve or Unreserve, and for the creator Edit and
/// Delete on the part the row slides aside to).
/// </summary>
public partial class PrivateTableListItem : BoundView
{
    /// <summary>
    /// Text of a name slot nobody holds, and the text every slot starts with.
    /// </summary>
    public const string EmptySlot = "-----";

    public Image tableView = null!;
    public Label text_stake = null!;
    public Label number_of_player = null!;
    public Label game_speed = null!;
    public List<Label> players = new();
    public Label startTime = null!;
    public Button join = null!;
    public Button reserve = null!;
    public Button unreserve = null!;
    public Button edit = null!;
    public Button delete = null!;
    public Button optionsButton = null!;
    public Label join_amount = null!;
    public Label reserve_amount = null!;
    public Element optionsHolder = null!;
    public RectTransform slider = null!;

    /// <summary>
    /// The invite of a live match or the id of a scheduled table, depending on which Initialize ran
    /// last. The reserve, release and delete calls need the scheduled id.
    /// </summary>
    public string _matchId = string.Empty;
    /// <summary>
    /// After Initialize, one of _match and _scheduledMatch is set and the other is null. Join and
    /// Edit test their own one before acting.
    /// </summary>
    public Api.PrivateMatchListResponse.Types.Match? _match;
    public Metagame.ScheduledTable? _scheduledMatch;

    private bool _busy;
    /// <summary>
    /// True only on a scheduled table created by this player; it governs both the options button
    /// and the slide.
    /// </summary>
    private bool _canSlide;

    /// <summary>
    /// Read while a scheduled table is being filled in, so a different zone has to be set before
    /// Initialize.
    /// </summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    private static MetagameModule? Metagame => GameCoordinator.Instance?.metagameModule;

    public void Initialize(Api.PrivateMatchListResponse.Types.Match match)
    {
        _match = match;
        _scheduledMatch = null;
        optionsHolder.SetActive(false);
        join.Element.SetActive(true);
        reserve.Element.SetActive(false);
        unreserve.Element.SetActive(false);
        startTime.Element.SetActive(false);
        ShowShape(match.Background, match.BigBlind, match.MaxPlayers, match.Fast);
        _canSlide = false;
        optionsButton.Element.SetActive(false);
        for (var i = 0; i < players.Count; i++)
        {
            // Three user ids fill slots 0 to 2 and leave dashes in the rest. An id that NameOf
            // cannot resolve keeps the label's present text, which is the dashes on a newly built
            // row.
            players[i].Text = i < match.UserIds.Count ? NameOf(match.UserIds[i]) ?? players[i].Text : EmptySlot;
        }

        join_amount.Text = "1";
        _matchId = match.Invite;
        Bind();
    }

    /// <summary>
    /// Starts from the view of a player without a reservation, then corrects it: the creator loses
    /// Reserve and gains the options, and a player found among the reservations gets Unreserve in
    /// its place.
    /// </summary>
    public void Initialize(Metagame.ScheduledTable table)
    {
        _scheduledMatch = table;
        _match = null;
        optionsHolder.SetActive(true);
        join.Element.SetActive(false);
        reserve.Element.SetActive(true);
        unreserve.Element.SetActive(false);
        startTime.Element.SetActive(true);
        ShowShape(table.Background, table.BigBlind, table.MaxPlayers, table.Fast);
        var clubs = ClubManager.Instance;
        var own = clubs?.OwnUserId ?? string.Empty;
        if (table.UserId == own)
        {
            _canSlide = true;
            reserve.Element.SetActive(false);
            unreserve.Element.SetActive(false);
            // The creator's own name is taken from the signed-in account, so it does not depend on
            // the known members.
            var account = GameCoordinator.Instance?.nakamaService?.Account?.User;
            players[0].Text = string.IsNullOrEmpty(account?.DisplayName) ? account?.Username ?? string.Empty : account.DisplayName;
        }
        else
        {
            _canSlide = false;
            players[0].Text = NameOf(table.UserId) ?? string.Empty;
        }

        optionsButton.Element.SetActive(_canSlide);
        // Slot 0 is the creator's, so reservation j - 1 goes to slot j: two reservations fill
        // slots 1 and 2, and slots 3 to 8 show dashes.
        for (var j = 1; j < players.Count; j++)
        {
            if (j - 1 < table.Reservations.Count)
            {
                var reservation = table.Reservations[j - 1];
                players[j].Text = NameOf(reservation) ?? players[j].Text;
                if (reservation == own)
                {
                    reserve.Element.SetActive(false);
                    unreserve.Element.SetActive(true);
                }
            }
            else
            {
                players[j].Text = EmptySlot;
            }
        }

        startTime.Text = PrivateTableSchedule.FormatStart(table.StartTime, Zone);
        // FormatStart returns an empty text for a time out of range; the row is still shown, and
        // the log keeps the raw value.
        if (startTime.Text.Length == 0)
        {
            Debugger.LogWarning("A scheduled table's start could not be shown: " + table.StartTime, DebugType.Clubs);
        }

        reserve_amount.Text = "1";
        _matchId = table.Id;
        Bind();
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(join.OnClick, onJoinClicked);
        bag.On(edit.OnClick, onEditClicked);
        // The handlers that return a task are started with Forget, because a click has nothing to
        // await them.
        bag.On(delete.OnClick, () => onDeleteClicked().Forget());
        bag.On(reserve.OnClick, () => onReserveClicked().Forget());
        bag.On(unreserve.OnClick, () => onUnreserveClicked().Forget());
        bag.On(optionsButton.OnClick, onScrollReleased);
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// Sets the parts both kinds of table have in common. A big blind of 50 shows as "25/50", and
    /// one of 25 as "12/25".
    /// </summary>
    private void ShowShape(Api.TableBackground background, long bigBlind, int maxPlayers, bool fast)
    {
        // Only the two known looks have a picture; any other value keeps the one shown.
        if (background is Api.TableBackground.Classic or Api.TableBackground.Rapid)
        {
            tableView.Sprite = TexasHoldem.Art.LobbyArt.Table(background == Api.TableBackground.Rapid ? Api.TableMode.Rapid : Api.TableMode.PrivateClassic);
        }

        text_stake.Text = PrivateTableSchedule.Stake(bigBlind);
        number_of_player.Text = maxPlayers.ToString(CultureInfo.InvariantCulture);
        game_speed.Text = fast ? "Fast" : "Normal";
    }

    /// <summary>
    /// Gives null for a user who is not among the known members, leaving the fallback to the
    /// caller. A member without a display name is shown by username.
    /// </summary>
    private static string? NameOf(string userId)
    {
        var member = ClubManager.Instance?.KnownMembers.FirstOrDefault(m => m.UserId == userId);
        return member == null ? null : string.IsNullOrEmpty(member.DisplayName) ? member.Username : member.DisplayName;
    }

    /// <summary>Which join pop-up a player's tokens lead to.</summary>
    public enum JoinChoice
    {
        Confirm,
        GiftToken,
        Insufficient,
    }

    /// <summary>
    /// Two or more tokens give Confirm, exactly one gives GiftToken, and zero or less gives
    /// Insufficient.
    /// </summary>
    public static JoinChoice ChooseJoin(long tokens) => tokens > 1 ? JoinChoice.Confirm : tokens == 1 ? JoinChoice.GiftToken : JoinChoice.Insufficient;

    public void onJoinClicked()
    {
        if (_match == null || UIManager.Instance is not { popupHolder: { } holder })
        {
            return;
        }

        // Without a wallet the count is 0, which leads to the Insufficient pop-up.
        var choice = ChooseJoin(Metagame?.playerWallet?.Tokens ?? 0);
        var popup = JoinPopup.Show(holder, choice);
        // The pop-up's callback keeps this match, so a later Initialize on the row cannot change
        // which table is joined.
        var match = _match;
        // The join is started by the callback handed to Close. With Insufficient, the positive
        // button only closes the pop-up.
        popup.Positive.OnClick.AddListener(() => popup.Close(() =>
        {
            if (choice != JoinChoice.Insufficient)
            {
                JoinLive(match, choice == JoinChoice.Confirm);
            }
        }));
        popup.Negative.OnClick.AddListener(() => popup.Close(null));
    }

    /// <summary>
    /// The report argument is true only for Confirm, so a join made with a single token is not
    /// logged.
    /// </summary>
    private void JoinLive(Api.PrivateMatchListResponse.Types.Match match, bool report)
    {
        if (GameManager.Instance is { } game)
        {
            // The seat limit and the request are stored before JoinMatch is called; keep that
            // order.
            game.MaxTablePlayers = match.MaxPlayers;
            game.MatchRequest = new Api.UpsertMatchRequest { BigBlind = match.BigBlind, Fast = match.Fast, MaxPlayers = match.MaxPlayers, TableMode = Api.TableMode.PrivateClassic };
            game.JoinMatch(match.Invite, Api.TableMode.PrivateClassic, match.Background).Forget();
        }

        if (report)
        {
            GameCoordinator.Instance?.analyticsModule?.LogOnJoinPrivateTable(new Dictionary<string, object?>
            {
                ["CLUBID"] = ClubManager.Instance?.MyClub?.Id,
                ["STAKES"] = text_stake.Text,
                ["PLAYERS"] = match.MaxPlayers.ToString(CultureInfo.InvariantCulture),
                ["SPEED"] = match.Fast ? "Fast" : "Normal",
            });
        }
    }

    public async Task onReserveClicked() => await Reserve(true);

    public async Task onUnreserveClicked() => await Reserve(false);

    /// <summary>
    /// Serves both directions: true reserves, false releases. A click while another request runs,
    /// or with no metagame module, does nothing.
    /// </summary>
    private async Task Reserve(bool reserving)
    {
        if (_busy || Metagame is not { } metagame)
        {
            return;
        }

        _busy = true;
        try
        {
            var done = reserving ? await metagame.ReserveScheduledTable(_matchId) : await metagame.UnreserveScheduledTable(_matchId);
            // The row may be destroyed during the await, so its buttons are touched only after
            // this check. A refused request leaves them as they were.
            if (!done || IsDestroyed)
            {
                return;
            }

            reserve.Element.SetActive(!reserving);
            unreserve.Element.SetActive(reserving);
            EventManager.OnRefreshTableListEvent(true);
        }
        finally
        {
            // Runs on the early return and on an exception too; otherwise the row would ignore
            // every later request.
            _busy = false;
        }
    }

    public async Task onDeleteClicked()
    {
        if (_busy || Metagame is not { } metagame)
        {
            return;
        }

        _busy = true;
        try
        {
            // No destroyed check is needed here, as nothing on the row is touched after the await.
            if (await metagame.DeletePrivateTable(_matchId))
            {
                Debugger.Log("Scheduled match deleted id: " + _matchId, DebugType.Clubs);
                EventManager.OnRefreshTableListEvent(true);
            }
        }
        finally
        {
            _busy = false;
        }
    }

    public void onEditClicked()
    {
        // A live row has no scheduled table, so Edit does nothing there.
        if (_scheduledMatch != null)
        {
            EventManager.OnScheduledTableUpdateEvent(_matchId, _scheduledMatch);
        }
    }

    /// <summary>The creator's row slides aside to Edit and Delete, and back.</summary>
    public void onScrollReleased()
    {
        if (!_canSlide)
        {
            return;
        }

        // A row resting at -380 counts as open and goes back to 0; one at 0, or only at -50, is
        // sent to -380.
        var open = slider.AnchoredPosition.X < -200;
        ScreenSlide.X(slider, open ? 0f : -SlideDistance);
    }
}
