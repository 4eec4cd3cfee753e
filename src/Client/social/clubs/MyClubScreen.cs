/*
 * Drives the player's club screen: one handler opens each tab, an async fetch follows, and the
 * answer is turned into row cards. The members, ranking and leaderboard tabs reconcile their rows
 * by id through ReconcileRows, while the invite tab borrows cards from a pool and hands them back.
 * Club state lives in ClubManager; the screen asks for a refetch with SetMyClub(null) and redraws
 * its header in SetClubInfo when the fetched-club event arrives. Initialize must fill the pool and
 * read the invite-link flag before the tabs are used. Fetches are not awaited by the handlers, so
 * code after an await checks IsDestroyed before it touches rows.
 */
using Core;
using Engine;
using Engine.UI;
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The club home screen: the club's header and four tabs (members, requests and invites for admins, the
/// private-table ranking, the clubs leaderboard), the edit panel, leaving or deleting, player search and
/// invitations, sharing an invite link, and the join of a club whose invite link opened the client.
/// </summary>
public partial class MyClubScreen : BaseScreen
{
    /// <summary>
    /// Starting size of the invite tab's card pool, not a limit: Spawn builds another card when the
    /// pool is empty, so a 16th row still appears.
    /// </summary>
    public const int RequestRowPool = 15;

    /// <summary>
    /// The values double as indexes into the two arrays in OpenTab, so a new or reordered tab has
    /// to change in both places.
    /// </summary>
    public enum currentTap
    {
        InfoTap = 0,
        InviteTap = 1,
        PtRankingTap = 2,
        ClubLeaderBoardTap = 3,
    }

    public Label headerText = null!;
    public Button topBackButton = null!;
    public RectTransform tapsHolder = null!;
    public RectTransform editScreenHolder = null!;
    public Element infoTap = null!;
    public Element inviteTap = null!;
    public Element PTRankingTap = null!;
    public Element clubLeaderBoardTap = null!;
    public Button infoTapButton = null!;
    public Button inviteTapButton = null!;
    public Button ptRankingTapButton = null!;
    public Button clubLeaderBoardTapButton = null!;
    public Element inviteTapDot = null!;
    public Element secondSeparator = null!;
    public ClubLeaderBoardCard myLeaderBoardClubCard = null!;
    public Element clubMembersContainer_Info = null!;
    public Element clubMembersContainer_Invite = null!;
    public Element clubMembersContainer_PTRanking = null!;
    public Element clubsContainer_LeaderBoard = null!;
    public ClubMemberCard clubMemberCardTemplate = null!;
    public PTMemberCard ptRankingMemberCardTemplate = null!;
    public ClubLeaderBoardCard ClubCardTemplate = null!;
    public Label subTitle_Info = null!;
    public Label subTitle_PTRanking = null!;
    public Button refreshButton_Info = null!;
    public Button refreshButton_Invite = null!;
    public ClubHeaderParts header = null!;
    public Button editClubButton = null!;
    public Button leaveClubButton = null!;
    public InputField searchBar = null!;
    public Button searchButton = null!;
    public Button shareInviteLink = null!;
    public CreateClub editForm = null!;

    public List<ClubMemberCard> clubMembers = new();
    /// <summary>
    /// Rows of the invite tab in use: join requests, then recommended players, then search results
    /// that had no row yet. Search only hides rows here, so the list can hold more cards than are
    /// visible.
    /// </summary>
    public List<ClubMemberCard> MembersToInvite = new();
    public List<PTMemberCard> ptMembers = new();
    public List<ClubLeaderBoardCard> leaderboardClubs = new();

    public currentTap _currentTap;
    /// <summary>
    /// True while an invite link still waits to be used. JoinFromLink does nothing without it; it
    /// is cleared when the server refuses the join or when SetClubInfo announces the joined club,
    /// and it survives an exception so that the next lobby load tries again.
    /// </summary>
    public bool clickedOnDynamicLink;
    /// <summary>
    /// Set by JoinFromLink just before it hands over the joined club, so that SetClubInfo can tell
    /// a join by link from an ordinary club fetch.
    /// </summary>
    public bool canTakeMeToclubScreen;

    /// <summary>
    /// Inactive cards ready for reuse. A card belongs either here or in MembersToInvite; being in
    /// both would let Spawn hand out a row that is still showing someone.
    /// </summary>
    private readonly Stack<ClubMemberCard> _requestPool = new();
    /// <summary>
    /// True while a join by link awaits the server, so a second lobby load cannot send the same
    /// request again; a finally block resets it.
    /// </summary>
    private bool _linkJoinRunning;

    /// <summary>
    /// Looked up afresh on each use and null when there is no manager, so methods copy it to a
    /// local before they work with it across an await.
    /// </summary>
    private static ClubManager? Clubs => ClubManager.Instance;

    /// <summary>
    /// The server calls are reached through the club manager, so without a manager there is no
    /// module either and the fetch methods return early.
    /// </summary>
    private static MetagameModule? MetagameCalls => ClubManager.Instance?.MetagameSource();

    public override void Initialize()
    {
        // A second call must not run the body again: it would drop the tracked rows from the lists
        // while their cards stay in the containers, and push another 15 cards.
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        clubMembers = new();
        MembersToInvite = new();
        ptMembers = new();
        leaderboardClubs = new();
        // Pending links are delivered before the flag below is read; in the other order, a link
        // delivered here could not count for this screen.
        InviteLinkReceiver.DeliverPending();
        clickedOnDynamicLink = GameCoordinator.Instance?.firebaseService?.hasBeenInvitedWDynamicLink ?? false;
        for (var i = 0; i < RequestRowPool; i++)
        {
            _requestPool.Push(NewPooledCard());
        }

        IsInitialized = true;
    }

    protected override Action? BackAction => GoToLobby;

    protected override void OnBind(SubscriptionBag bag)
    {
        // The top button adds the back sound to GoToLobby; BackAction goes there without it.
        bag.On(topBackButton.OnClick, () =>
        {
            EventManager.OnPlayButtonOpenSoundFx(BackSoundPrefix + screenType, string.Empty);
            GoToLobby();
        });
        bag.On(() => ref EventManager.OnMyClubFetched, SetClubInfo);
        bag.On(() => ref EventManager.OnClubNeedsUpdate, UpdateClubMember);
        if (GameCoordinator.Instance?.matchModule is { } match)
        {
            // The lambdas capture this module instance, so the handler is removed from the same
            // object it was added to, even if the coordinator holds another one by then.
            bag.On(() => match.OnGotAJoinRequestToMyClub += OnGotAJoinRequestToMyClub, () => match.OnGotAJoinRequestToMyClub -= OnGotAJoinRequestToMyClub);
        }

        bag.On(() => ref EventManager.OnLobbyLoaded, OnLobbyLoaded);
        bag.On(infoTapButton.OnClick, OnInfoTapButtonClicked);
        bag.On(inviteTapButton.OnClick, OnInviteTapButtonClicked);
        bag.On(ptRankingTapButton.OnClick, OnPTRankingTapButtonClicked);
        bag.On(clubLeaderBoardTapButton.OnClick, OnClubLeaderBoardTapButtonClicked);
        bag.On(editClubButton.OnClick, OnEditButtonClicked);
        bag.On(leaveClubButton.OnClick, OnLeaveClubButtonClicked);
        bag.On(searchButton.OnClick, OnSearchButtonClicked);
        bag.On(shareInviteLink.OnClick, OnShareInviteLinkButtonClicked);
        bag.On(refreshButton_Info.OnClick, OnRefreshButtonClicked);
        bag.On(refreshButton_Invite.OnClick, OnRefreshButtonClicked);
        bag.On(header.clubIDButton.OnClick, () => CopyToClipboard.CopyText(header.clubID.Text));
        // The edit form keeps its own subscriptions outside the bag, which is why OnUnbind has to
        // release it separately.
        editForm.Bind();
    }

    protected override void OnUnbind()
    {
        editForm.Unbind();
    }

    public void GoToLobby()
    {
        // Does nothing while there is no UI manager or clicks are unavailable, so repeated presses
        // then start no further screen change.
        if (UIManager.Instance is { IsClickAvailable: true } ui)
        {
            ui.ShowScreen(ScreenType.MainMenu, true, false);
        }
    }

    /// <summary>
    /// The screen opens on the members tab whichever tab was left open, because ShowInfoTapHolder
    /// runs that tab's click handler and so refetches the members too.
    /// </summary>
    public override void ShowScreen()
    {
        base.ShowScreen();
        ShowInfoTapHolder();
        BlockInput(false);
    }

    /// <summary>
    /// Input is blocked first so that nothing can be pressed while both holders slide away;
    /// ShowScreen lifts the block again.
    /// </summary>
    public override void HideScreen()
    {
        BlockInput(true);
        HideInfoTapHolder(null);
        HideEditScreen();
        ForceHide();
    }

    public void ShowInfoTapHolder()
    {
        HideEditScreen();
        OnInfoTapButtonClicked();
        tapsHolder.Element.SetActive(true);
        // The edit holder is switched off only when the tabs have arrived, so it stays visible
        // while it slides out.
        SocialSlide.SlideX(tapsHolder, SocialSlide.ShownX, onComplete: () => editScreenHolder.Element.SetActive(false));
    }

    /// <summary>
    /// The action runs once the tabs are off screen; null means just slide them away.
    /// </summary>
    public void HideInfoTapHolder(Action? actionOnCompletion) =>
        SocialSlide.SlideX(tapsHolder, SocialSlide.HiddenX, onComplete: actionOnCompletion);

    public const string TXT_EDIT_TITLE = "EDIT CLUB";

    public void ShowEditScreen()
    {
        headerText.Text = TXT_EDIT_TITLE;
        tapsHolder.Element.SetActive(false);
        editScreenHolder.Element.SetActive(true);
        SocialSlide.SlideX(editScreenHolder, SocialSlide.ShownX);
    }

    public void HideEditScreen() => SocialSlide.SlideX(editScreenHolder, SocialSlide.HiddenX);

    /// <summary>
    /// ShowEditScreen is passed as the completion step, so the edit panel starts to slide in only
    /// after the tabs have gone; calling both at once would switch the tabs off in mid-slide.
    /// </summary>
    public void OnEditButtonClicked() => HideInfoTapHolder(ShowEditScreen);

    // ---- header ---------------------------------------------------------------------------------------

    public void SetClubInfo(Metagame.Club club)
    {
        var clubs = Clubs;
        var admin = clubs?.IsAdmin ?? false;
        // Editing and the requests tab are for admins; with no club manager the player counts as a
        // non-admin and the controls are hidden.
        editClubButton.Element.SetActive(admin);
        inviteTapButton.Element.SetActive(admin);
        secondSeparator.SetActive(admin);
        header.Fill(club, clubs);
        if (clickedOnDynamicLink && canTakeMeToclubScreen)
        {
            // Both flags are cleared before the screen is shown, because showing it refetches
            // members and then the club, which can lead back here; with the flags still set, the
            // welcome pop-up would repeat.
            clickedOnDynamicLink = false;
            canTakeMeToclubScreen = false;
            var ui = UIManager.Instance;
            ui?.ShowScreen(ScreenType.MyClub, true, false);
            ui?.DisplayGeneralPopUp("You've joined " + ClubArt.Plain(club.Name) + "!");
        }
    }

    // ---- tabs -----------------------------------------------------------------------------------------

    public void OnInfoTapButtonClicked()
    {
        OpenTab(currentTap.InfoTap, "MY CLUB");
        GetClubMembers().Forget();
    }

    public void OnInviteTapButtonClicked()
    {
        OpenTab(currentTap.InviteTap, "REQUESTS & INVITES");
        searchBar.Text = string.Empty;
        foreach (var card in MembersToInvite)
        {
            card.Element.SetActive(true);
        }

        // Join requests come from the known list at once and take the first rows; recommended
        // players arrive later and are added below them.
        GetJoinRequests();
        GetRecommendedPlayers().Forget();
        // Opening the tab counts as having seen the requests: the main menu is told 0 and the dot
        // goes out, the reverse of OnGotAJoinRequestToMyClub.
        MainMenu()?.OnReceivedClubJoinRequests(0);
        inviteTapDot.SetActive(false);
    }

    public void OnPTRankingTapButtonClicked()
    {
        OpenTab(currentTap.PtRankingTap, "PRIVATE TABLE RANKING");
        GetPTRankingList().Forget();
    }

    public void OnClubLeaderBoardTapButtonClicked()
    {
        OpenTab(currentTap.ClubLeaderBoardTap, "CLUBS LEADERBOARD");
        if (Clubs?.MyClub is { } club)
        {
            // Fills the pinned row at once from the known club; GetLeaderBoardList fills it again
            // if the fetched board contains the club.
            myLeaderBoardClubCard.Populate(club, true);
        }

        GetLeaderBoardList().Forget();
    }

    /// <summary>
    /// Refreshing replays the click handler of the open tab, so it also resets what that handler
    /// resets, such as the search text on the invite tab.
    /// </summary>
    public void OnRefreshButtonClicked()
    {
        switch (_currentTap)
        {
            case currentTap.InviteTap:
                OnInviteTapButtonClicked();
                break;
            case currentTap.PtRankingTap:
                OnPTRankingTapButtonClicked();
                break;
            case currentTap.ClubLeaderBoardTap:
                OnClubLeaderBoardTapButtonClicked();
                break;
            default:
                OnInfoTapButtonClicked();
                break;
        }
    }

    private void OpenTab(currentTap tab, string title)
    {
        _currentTap = tab;
        headerText.Text = title;
        var contents = new[] { infoTap, inviteTap, PTRankingTap, clubLeaderBoardTap };
        var buttons = new[] { infoTapButton, inviteTapButton, ptRankingTapButton, clubLeaderBoardTapButton };
        for (var i = 0; i < contents.Length; i++)
        {
            // Exactly one index matches: InviteTap is 1, so contents[1] is shown, buttons[1] gets
            // the selected look and the other three are switched off.
            contents[i].SetActive(i == (int)tab);
            SetTabLook(buttons[i], i == (int)tab);
        }
    }

    // ---- members tab ----------------------------------------------------------------------------------

    /// <summary>Reconciles the member rows by user id with a fresh member list, then refetches the club state.</summary>
    public async Task GetClubMembers()
    {
        // When the fetch gives null the method stops here, and the rows already on screen stay as
        // they were.
        if (Clubs is not { } clubs || await clubs.GetMyClubMembers() is not { } members)
        {
            return;
        }

        if (IsDestroyed)
        {
            return;
        }

        // A member who turned into a join request keeps his row but it is not refilled.
        ReconcileRows(
            clubMembers,
            members,
            members.Where(m => m.State != Metagame.ClubMemberState.JoinRequest),
            m => m.UserId,
            c => c.Member?.UserId,
            () => NewCard(clubMembersContainer_Info),
            (card, member) => card.PopulateUserCard(member),
            "member card",
            clubs);

        ClubLayout.SizeList(clubMembersContainer_Info, clubMembers.Count);
        subTitle_Info.Text = ClubArt.MembersCount(clubMembers.Count);
        // Comes last, after the rows are in place, and asks for the club itself to be refetched.
        clubs.SetMyClub(null);
    }

    // ---- requests and invites tab ---------------------------------------------------------------------

    /// <summary>Pending join requests from the known member list, on pooled rows.</summary>
    public void GetJoinRequests()
    {
        // Released from last to first, so the first row ends on top of the stack and is the first
        // one Spawn takes again.
        for (var i = MembersToInvite.Count - 1; i >= 0; i--)
        {
            Release(MembersToInvite[i]);
        }

        MembersToInvite.Clear();
        if (Clubs is not { } clubs)
        {
            return;
        }

        // ToList takes a snapshot, so a change to the known members while cards are being filled
        // cannot break the loop. The check inside skips a user id that already has a row.
        foreach (var member in clubs.KnownMembers.Where(m => m.State == Metagame.ClubMemberState.JoinRequest).ToList())
        {
            if (MembersToInvite.Any(c => c.Member?.UserId == member.UserId))
            {
                continue;
            }

            if (!TryFillPooled(member))
            {
                return;
            }
        }

        ClubLayout.SizeList(clubMembersContainer_Invite, MembersToInvite.Count);
    }

    public async Task GetRecommendedPlayers()
    {
        if (Clubs?.MyClub is not { } club || MetagameCalls is not { } metagame)
        {
            return;
        }

        var players = await metagame.ListRecommendedPlayersForClubRequest(club.Id);
        if (players == null || IsDestroyed)
        {
            return;
        }

        foreach (var player in players)
        {
            // A recommended player may already have a row from a join request or an earlier fetch;
            // a second card for the same id would also confuse the lookup in Search.
            if (MembersToInvite.Any(c => c.Member?.UserId == player.UserId))
            {
                continue;
            }

            // A failed fill ends the pass without resizing the list; TryFillPooled has already
            // logged it and asked for a club refetch.
            if (!TryFillPooled(player))
            {
                return;
            }
        }

        ClubLayout.SizeList(clubMembersContainer_Invite, MembersToInvite.Count);
    }

    public void OnSearchButtonClicked() => Search().Forget();

    /// <summary>Searches players to invite: 3 letters or more after trimming; members of other clubs are left out.</summary>
    public async Task Search()
    {
        // An empty box returns to the normal list. Spaces alone are not empty: they trim to length
        // 0 and get the pop-up below, as does " ab " with length 2, while "abc" is searched.
        if (string.IsNullOrEmpty(searchBar.Text))
        {
            OnInviteTapButtonClicked();
            return;
        }

        var text = searchBar.Text.Trim();
        var ui = UIManager.Instance;
        if (text.Length <= 2)
        {
            ui?.DisplayGeneralPopUp("Please enter 3 letters or more.");
            return;
        }

        if (MetagameCalls is not { } metagame)
        {
            return;
        }

        var results = await metagame.GetClubPlayerToInvite(text);
        if (IsDestroyed)
        {
            return;
        }

        // Earlier rows are hidden rather than released, so a result that already has a card can
        // reuse it in the loop below.
        foreach (var card in MembersToInvite)
        {
            card.Element.SetActive(false);
        }

        var found = 0;
        // A null answer is treated as an empty one and ends in the "No players found!" pop-up.
        foreach (var result in results ?? [])
        {
            if (result.IsMember || result.Member == null)
            {
                continue;
            }

            found++;
            var card = MembersToInvite.FirstOrDefault(c => c.Member?.UserId == result.Member.UserId);
            if (card != null)
            {
                card.Element.SetActive(true);
                // Moved to the end like a newly spawned card, so the visible rows follow the order
                // of the results.
                card.Element.SetAsLastSibling();
            }
            else if (!TryFillPooled(result.Member))
            {
                return;
            }
        }

        // Sized by the results found, because MembersToInvite still counts the hidden rows: 12
        // tracked rows with 2 matches need room for 2.
        ClubLayout.SizeList(clubMembersContainer_Invite, found);
        if (found == 0)
        {
            ui?.DisplayGeneralPopUp("No players found!");
        }
    }

    public void OnGotAJoinRequestToMyClub()
    {
        MainMenu()?.OnReceivedClubJoinRequests(1);
        inviteTapDot.SetActive(true);
    }

    /// <summary>
    /// Returns false when the card could not be filled. The card joins MembersToInvite only after a
    /// successful fill, so the failed one can go straight back to the pool without being tracked
    /// twice.
    /// </summary>
    private bool TryFillPooled(Metagame.ClubMember member)
    {
        var card = Spawn();
        try
        {
            card.PopulateUserCard(member);
            MembersToInvite.Add(card);
            return true;
        }
        catch (Exception e)
        {
            Debugger.LogError(string.Format("something went wrong building this member card {0} \n{1}", member, e), DebugType.Info, false);
            Release(card);
            Clubs?.SetMyClub(null);
            return false;
        }
    }

    // ---- private-table ranking tab --------------------------------------------------------------------

    /// <summary>Every entry by trophies, highest first; unranked entries continue the numbering of the one before.</summary>
    public async Task GetPTRankingList()
    {
        if (Clubs is not { } clubs || await clubs.GetMyClubMembers() is not { } members)
        {
            return;
        }

        // The screen may have been destroyed during the await, and its rows and labels must not be
        // touched then.
        if (IsDestroyed)
        {
            return;
        }

        var sorted = RankMembers(members);
        // The same list serves as both all and shown, so unlike the members tab no row is kept
        // without being refilled.
        ReconcileRows(
            ptMembers,
            sorted,
            sorted,
            t => t.UserId,
            c => c.Member?.UserId,
            () => NewRow(ptRankingMemberCardTemplate, clubMembersContainer_PTRanking),
            (card, trophy) => card.PopulateCard(trophy),
            "PT member card",
            clubs);

        ClubLayout.SizeList(clubMembersContainer_PTRanking, ptMembers.Count);
        subTitle_PTRanking.Text = ClubArt.MembersCount(ptMembers.Count);
    }

    /// <summary>
    /// The ranking order and ranks: by trophy count, highest first, ties in server order; a rank of 0 becomes the
    /// rank before it plus 1. Entries without trophy records count as 0 trophies under their member's names.
    /// </summary>
    public static List<Metagame.PlayerTrophy> RankMembers(IEnumerable<Metagame.ClubMember> members)
    {
        var trophies = members.Select(m => m.MemberTrophies ?? new Metagame.PlayerTrophy
        {
            UserId = m.UserId,
            Username = m.Username,
            DisplayName = m.DisplayName,
            AvatarCode = m.AvatarCode,
            AvatarUrl = m.AvatarUrl,
        }).ToList();
        // OrderByDescending is a stable sort, which is what keeps ties in server order.
        var sorted = trophies.OrderByDescending(t => t.TrophyCount).ToList();
        long previous = 0;
        foreach (var entry in sorted)
        {
            if (entry.Rank == 0)
            {
                // Ranks 2, 0, 0 become 2, 3, 4, and a list with no ranks at all becomes 1, 2, 3.
                // The number is written into the entry itself, which is the member's own trophy
                // record where one exists.
                entry.Rank = previous + 1;
            }

            previous = entry.Rank;
        }

        return sorted;
    }

    // ---- clubs leaderboard tab ------------------------------------------------------------------------

    public async Task GetLeaderBoardList()
    {
        // A missing module or a null board leaves the current rows alone. The own club is not
        // needed for the fetch, only for the pinned row at the end.
        if (MetagameCalls is not { } metagame || await metagame.GetClubLeaderBoard() is not { } clubsList)
        {
            return;
        }

        if (IsDestroyed)
        {
            return;
        }

        // The board's rows are filled from its last entry up.
        ReconcileRows(
            leaderboardClubs,
            clubsList,
            Enumerable.Reverse(clubsList),
            c => c.Id,
            c => c.club?.Id,
            () => NewRow(ClubCardTemplate, clubsContainer_LeaderBoard),
            (card, club) => card.Populate(club, false),
            "leaderboard club card",
            Clubs);

        ClubLayout.SizeList(clubsContainer_LeaderBoard, leaderboardClubs.Count);

        // The pinned row shows the own club's place once the board names it.
        if (Clubs?.MyClub is { } mine && clubsList.FirstOrDefault(c => c.Id == mine.Id) is { } ranked)
        {
            myLeaderBoardClubCard.Populate(ranked, true);
        }
    }

    // ---- membership messages --------------------------------------------------------------------------

    /// <summary>Own leave or kick refetches the club; other membership changes refetch the members.</summary>
    public void UpdateClubMember(IApiChannelMessage message)
    {
        var clubs = Clubs;
        if (clubs == null)
        {
            return;
        }

        if (message.Code is 5 or 6)
        {
            // The sender is compared with the session's user, or with the club manager's own id
            // when there is no session. A match returns at once, so the open tab is not refreshed
            // for a club just left.
            if (message.SenderId == (GameCoordinator.Instance?.nakamaService?.Session?.UserId ?? clubs.OwnUserId))
            {
                clubs.SetMyClub(null);
                return;
            }

            clubs.GetMyClubMembers().Forget();
        }
        else if (message.Code is 3 or 4)
        {
            clubs.GetMyClubMembers().Forget();
        }

        // The "is ... or ..." part is one pattern, so the screen check applies to both tabs. This
        // runs for message codes outside 3 to 6 as well; the invite and leaderboard tabs are left
        // alone, so a search in progress is not wiped.
        if (UIManager.Instance?.currentScreen == ScreenType.MyClub && _currentTap is currentTap.InfoTap or currentTap.PtRankingTap)
        {
            OnRefreshButtonClicked();
        }
    }

    // ---- leaving --------------------------------------------------------------------------------------

    public void OnLeaveClubButtonClicked() => AskToLeave().Forget();

    /// <summary>
    /// The leave or delete question. Only members count towards "the last member" (pending requests do not);
    /// an unknown member list is fetched first, and when it stays unknown only the leave question is asked.
    /// </summary>
    public async Task AskToLeave()
    {
        if (Clubs is not { } clubs || UIManager.Instance is not { } ui)
        {
            return;
        }

        // The fetch runs only when no list is known. If it fails, known is false and the count is
        // ignored, so an unloaded list that counts 0 does not bring up the delete question.
        var known = clubs.MyClubMembers != null || await clubs.GetMyClubMembers() != null;
        if (known && clubs.MemberCount < 2)
        {
            ui.DisplayConfirmationPopUp("You're the last member, the club will be deleted if you leave\nAre you sure you want to delete the club?",
                () => DeleteClub().Forget());
        }
        else
        {
            ui.DisplayConfirmationPopUp("Are you sure you want to leave this club?", () => LeaveClub().Forget());
        }
    }

    public async Task LeaveClub()
    {
        if (Clubs is not { MyClub: { } club } clubs || MetagameCalls is not { } metagame)
        {
            return;
        }

        // The id is taken before the await, and the club is cleared and the event logged only if
        // the server agrees; a false answer changes nothing here.
        var id = club.Id;
        if (await metagame.LeaveClubRequest(id))
        {
            clubs.SetMyClub(null);
            GameCoordinator.Instance?.analyticsModule?.LogOnLeaveClub(new Dictionary<string, object?> { ["CLUBID"] = id });
        }
    }

    public async Task DeleteClub()
    {
        if (Clubs is not { MyClub: { } club } clubs || MetagameCalls is not { } metagame)
        {
            return;
        }

        // Same order as LeaveClub: the id is kept for the analytics entry because SetMyClub(null)
        // comes before it.
        var id = club.Id;
        if (await metagame.DeleteClubRequest(id))
        {
            clubs.SetMyClub(null);
            GameCoordinator.Instance?.analyticsModule?.LogOnDeleteClub(new Dictionary<string, object?> { ["CLUBID"] = id });
        }
    }

    // ---- rows -----------------------------------------------------------------------------------------

    private ClubMemberCard NewCard(Element parent) => NewRow(clubMemberCardTemplate, parent);

    private static T NewRow<T>(T template, Element parent)
        where T : Component
    {
        var card = Element.Instantiate(template, parent);
        // Activated explicitly so that the row shows even if its template is kept inactive.
        card.Element.SetActive(true);
        return card;
    }

    /// <summary>
    /// Brings a tab's rows in line with a fresh list by key: rows whose key is not in <paramref name="all"/> go, then
    /// each of <paramref name="shown"/> is filled into its row or a new one. A fill that throws is logged and the club
    /// refetched; a new row that failed is dropped and ends the pass.
    /// </summary>
    private static void ReconcileRows<TRow, TItem>(
        List<TRow> rows,
        IReadOnlyCollection<TItem> all,
        IEnumerable<TItem> shown,
        Func<TItem, string> itemKey,
        Func<TRow, string?> rowKey,
        Func<TRow> create,
        Action<TRow, TItem> fill,
        string what,
        ClubManager? clubs)
        where TRow : Component
    {
        // Walks backwards because RemoveAt shifts the later rows down; going forwards would skip
        // the row after each removal.
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            var key = rowKey(rows[i]);
            // Tested against all, not shown, so a row can stay without being refilled. A row with
            // no key matches no item that has one, and is removed.
            if (all.All(item => itemKey(item) != key))
            {
                DestroyRow(rows[i].Element);
                rows.RemoveAt(i);
            }
        }

        foreach (var item in shown)
        {
            // The row key is read from the card's own content, so fill has to store the item on
            // the card for the next pass to find it.
            var row = rows.FirstOrDefault(r => rowKey(r) == itemKey(item));
            var isNew = row == null;
            row ??= create();
            try
            {
                fill(row, item);
                if (isNew)
                {
                    // A new row is tracked only once its fill has succeeded. If the fill throws,
                    // the catch block destroys the row and stops, whereas a failing existing row
                    // stays and the loop moves on.
                    rows.Add(row);
                }
            }
            catch (Exception e)
            {
                Debugger.LogError(string.Format("something went wrong building this {0} {1} \n{2}", what, item, e), DebugType.Info, false);
                clubs?.SetMyClub(null);
                if (isNew)
                {
                    DestroyRow(row.Element);
                    break;
                }
            }
        }
    }

    private ClubMemberCard NewPooledCard()
    {
        var card = Element.Instantiate(clubMemberCardTemplate, clubMembersContainer_Invite);
        card.Element.SetActive(false);
        return card;
    }

    /// <summary>
    /// Takes a pooled card or builds one. It becomes the last sibling because a reused card still
    /// has its old place among the container's children, and rows must appear in the order they are
    /// filled.
    /// </summary>
    private ClubMemberCard Spawn()
    {
        var card = _requestPool.Count > 0 ? _requestPool.Pop() : NewPooledCard();
        card.Element.SetAsLastSibling();
        card.Element.SetActive(true);
        return card;
    }

    private void Release(ClubMemberCard card)
    {
        card.Element.SetActive(false);
        // Puts the card back to its original horizontal position and leaves the vertical one, so
        // the next user of the card does not inherit a sideways shift.
        card.rectTransform.AnchoredPosition = new System.Numerics.Vector2(card.originalXPos, card.rectTransform.AnchoredPosition.Y);
        _requestPool.Push(card);
    }

    /// <summary>
    /// The row is hidden and detached before it is destroyed, so it no longer counts among the
    /// container's children.
    /// </summary>
    private static void DestroyRow(Element row)
    {
        row.SetActive(false);
        row.SetParent(null);
        Element.Destroy(row);
    }

    /// <summary>
    /// Null when there is no UI manager or the registered screen is of another type, so callers use
    /// "?.".
    /// </summary>
    private static MainMenuScreen? MainMenu() => UIManager.Instance?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen;
}
