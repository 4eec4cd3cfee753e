/*
 * Drives joining a club, from a list of cards to a membership. OnBind feeds stored and live
 * notifications into Take, which keeps each invitation beside the notification that carried it.
 * Both tabs fill one shared card list, by a server search or from the held invitations, and drop
 * only the cards that no longer belong. A card tap leads to SwitchToClubView, which loads the
 * members and wires the action buttons for that club. Join and Accept finish through SetMyClub and
 * the main menu, and answering an invitation deletes its notification. The panel's fields must be
 * set before Bind.
 */
using Core;
using Engine;
using Engine.UI;
using Nakama;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The join panel of the club-onboarding screen: clubs found by name and country (at first the recommended
/// ones), the invitations received (stored and live notifications of code 10), and a club view with its members
/// and Join, Request, or Accept and Reject.
/// </summary>
public partial class JoinClub : BoundView
{
    public const int InvitationCode = 10;

    public enum ActiveTap
    {
        JoinTap = 0,
        InvitesTap = 1,
    }

    public ClubOnBoardingScreen? clubScreen;
    public Button backButton = null!;
    public Label headerText = null!;
    public Element leftSide_Search = null!;
    public Element leftSide_Invites = null!;
    public Element leftSide_ClubView = null!;
    public Button JoinClubsTapButton = null!;
    public Button RequestsTapButton = null!;
    public Label subTitle = null!;
    public Element clubHolder = null!;
    public Element clubsContainer = null!;
    public ClubInfo clubCardTemplate = null!;
    public Element memberHolder = null!;
    public Element membersContainer = null!;
    public ClubMemberCard memberCardTemplate = null!;
    public Element noClubsFound = null!;
    public ClubHeaderParts details = null!;
    public InputField searchBar = null!;
    public Button searchButton = null!;
    public Button locationButton = null!;
    public Image currentNationFilter = null!;
    public Button clearButton = null!;
    public Element flagsContainer = null!;
    public Element flagsArea = null!;
    public RectTransform flagsPopupHolder = null!;
    public Button popupCloseButton = null!;
    public Image popupBG = null!;
    public Button AcceptButton = null!;
    public Button RejectButton = null!;
    public Button JoinButton = null!;
    public Button requestJoinButton = null!;
    public Element invitesDot = null!;

    /// <summary>
    /// Cards in clubsContainer, shared by both tabs; the add loops skip a club id that is already
    /// here.
    /// </summary>
    public List<ClubInfo> clubsAvailble = new();
    public List<ClubMemberCard> currentClubUsers = new();
    public List<Metagame.NotificationClubInvitation> clubInvitations = new();
    /// <summary>
    /// Links an invitation to its notification, whose Id the server delete needs; Take and
    /// DeleteClubInvitation change it together with clubInvitations.
    /// </summary>
    public Dictionary<Metagame.NotificationClubInvitation, IApiNotification> inviteNotification = new();
    public ActiveTap currentActiveTap;
    /// <summary>
    /// Decides what Back does: from a club view it reopens the tab, otherwise it leaves the panel.
    /// </summary>
    public bool inClubView;

    private bool _flagsBuilt;
    /// <summary>
    /// Shared by Join and Accept, so only one of these requests runs at a time.
    /// </summary>
    private bool _joining;

    /// <summary>
    /// Looked up again on each read: the club manager's source first, then the coordinator's
    /// module, null when neither exists.
    /// </summary>
    private static MetagameModule? MetagameCalls => ClubManager.Instance?.MetagameSource() ?? GameCoordinator.Instance?.metagameModule;

    private static MatchModule? Match => ClubManager.Instance?.MatchSource() ?? GameCoordinator.Instance?.matchModule;

    protected override void Start()
    {
        // Skips a second Bind when one ran before Start, as OnBind replaces the invitation lists
        // with empty ones.
        if (!IsBinded)
        {
            Bind();
        }

        BuildFlags();
    }

    protected override void OnDestroy() => Unbind();

    /// <summary>Subscribes the invitation sources, reads the stored list already fetched and wires the buttons.</summary>
    protected override void OnBind(SubscriptionBag bag)
    {
        // Each bind starts from empty lists and takes the invitations again from the stored
        // notifications below.
        clubsAvailble = new();
        currentClubUsers = new();
        clubInvitations = new();
        inviteNotification = new();
        // The module is captured here, so unbinding removes the handlers from the same object even
        // if Match gives another by then. Without a module the buttons are still wired.
        if (Match is { } match)
        {
            bag.On(() => match.OnClubInvitationReceived += OnClubInvitationReceived, () => match.OnClubInvitationReceived -= OnClubInvitationReceived);
            bag.On(() => match.OnPersistentNotificationsListed += GetPersistentNotificationsList, () => match.OnPersistentNotificationsListed -= GetPersistentNotificationsList);
            // A list fetched before this bind raised its event too early to be heard, so it is
            // read directly.
            if (match.PersistentNotificationsList is { } list)
            {
                GetPersistentNotificationsList(list);
            }
        }

        bag.On(backButton.OnClick, OnBackButtonClicked);
        bag.On(JoinClubsTapButton.OnClick, OnJoinClubsTapClicked);
        bag.On(RequestsTapButton.OnClick, OnInvitessTapClicked);
        bag.On(locationButton.OnClick, OnLocationFilterClicked);
        bag.On(popupCloseButton.OnClick, OnPopupCloseButton);
        bag.On(clearButton.OnClick, OnClearFilterClicked);
        bag.On(searchButton.OnClick, OnSearchButtonClicked);
        bag.On(details.clubIDButton.OnClick, () => CopyToClipboard.CopyText(details.clubID.Text));
    }

    protected override void OnUnbind()
    {
        // SwitchToClubView adds these listeners itself, not through the bag, so they have to be
        // removed here.
        foreach (var button in new[] { AcceptButton, RejectButton, JoinButton, requestJoinButton })
        {
            button.OnClick.RemoveAllListeners();
        }
    }

    public void BuildFlags()
    {
        if (_flagsBuilt)
        {
            return;
        }

        _flagsBuilt = true;
        flagsContainer = ClubLayout.FlagGrid(flagsArea, ClubManager.Instance, OnFlagButtonClicked, FlagColumns);
    }

    // ---- invitations ----------------------------------------------------------------------------------

    public void GetPersistentNotificationsList(IApiNotificationList list)
    {
        foreach (var notification in list.Notifications)
        {
            if (notification.Code == InvitationCode)
            {
                Take(notification);
            }
        }

        ReportInvitationCount();
    }

    public void OnClubInvitationReceived(IApiNotification notification)
    {
        Take(notification);
        ReportInvitationCount();
    }

    private void Take(IApiNotification notification)
    {
        Metagame.NotificationClubInvitation invitation;
        // Unreadable content is logged and skipped, so one bad notification does not stop the rest
        // of the list.
        try
        {
            invitation = Protocol.ProtoJson.Read<Metagame.NotificationClubInvitation>(notification.Content ?? string.Empty);
        }
        catch (Exception e)
        {
            Debugger.LogError("A club invitation could not be read: " + e.GetType().Name, DebugType.Clubs, false);
            return;
        }

        // Later code reads Club.Id, so an invitation without a club is dropped, as is one that
        // Contains finds equal to a held one.
        if (invitation.Club == null || clubInvitations.Contains(invitation))
        {
            return;
        }

        clubInvitations.Add(invitation);
        inviteNotification[invitation] = notification;
    }

    private void ReportInvitationCount()
    {
        // The total held, not the number just received: with two held and one new, both screens
        // get 3.
        var count = clubInvitations.Count;
        (UIManager.Instance?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen)?.OnReceivedClubInvite(count);
        clubScreen?.OnReceivedClubInvite(count);
    }

    /// <summary>Deletes the stored notification of the first invitation from that club; false when it cannot.</summary>
    public async Task<bool> DeleteClubInvitation(string clubID)
    {
        var invitation = clubInvitations.FirstOrDefault(i => i.Club?.Id == clubID);
        // Stays null when no invitation matches or no notification is on record for it, which ends
        // in the not-found branch.
        var id = invitation != null && inviteNotification.TryGetValue(invitation, out var notification) ? notification.Id : null;
        if (invitation == null || string.IsNullOrEmpty(id))
        {
            Debugger.Log("Couldn't delete invite notification, wasn't found", DebugType.Clubs);
            return false;
        }

        // The server delete comes first: without a match module, or when it returns false, the
        // local entries stay and the invitation remains listed.
        if (Match is not { } match || !await match.DeletePersistentNotificationById([id]))
        {
            return false;
        }

        clubInvitations.Remove(invitation);
        inviteNotification.Remove(invitation);
        return true;
    }

    // ---- tabs -----------------------------------------------------------------------------------------

    public void OnJoinClubsTapClicked()
    {
        currentActiveTap = ActiveTap.JoinTap;
        inClubView = false;
        // Name and country are reset before the search call, which reads them, so the tab opens
        // with an unfiltered request: empty name, empty nation.
        currentNationFilter.Enabled = false;
        clearButton.Element.SetActive(false);
        searchBar.Text = string.Empty;
        OnSearchButtonClicked();
        headerText.Text = "JOIN A CLUB";
        subTitle.Text = "Clubs";
        SetTabLooks();
        ShowLeft(leftSide_Search);
    }

    public void OnInvitessTapClicked()
    {
        currentActiveTap = ActiveTap.InvitesTap;
        inClubView = false;
        GetClubInvites();
        headerText.Text = "Invites";
        subTitle.Text = "Clubs";
        SetTabLooks();
        ShowLeft(leftSide_Invites);
        (UIManager.Instance?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen)?.OnReceivedClubInvite(0);
        // Zero marks the invitations as seen on both screens; clubInvitations itself keeps its
        // entries.
        clubScreen?.OnReceivedClubInvite(0);
    }

    public void OnBackButtonClicked()
    {
        if (inClubView)
        {
            ReopenTab();
            return;
        }

        clubScreen?.HideJoinClubHolder(() => clubScreen.ShowClubOnBoardingHolder());
    }

    private void ReopenTab()
    {
        // Runs the whole tab handler again, so a return to the search tab also clears the search
        // text and the country filter.
        if (currentActiveTap == ActiveTap.InvitesTap)
        {
            OnInvitessTapClicked();
        }
        else
        {
            OnJoinClubsTapClicked();
        }
    }

    // ---- search ---------------------------------------------------------------------------------------

    public void OnSearchButtonClicked()
    {
        // An enabled flag image means a country is chosen; otherwise the nation is sent empty.
        var nation = currentNationFilter.Enabled ? ClubArt.CodeOfFlag(currentNationFilter.Sprite) : string.Empty;
        GetRecomendedClubs(searchBar.Text ?? string.Empty, nation).Forget();
    }

    public const string ListedLine = "clubs listed: ";

    public async Task GetRecomendedClubs(string name, string nation)
    {
        try
        {
            var clubs = MetagameCalls is { } metagame ? await metagame.ListRecommendedClubs(name, nation) : null;
            if (clubs == null)
            {
                // Thrown into the catch below, so a missing module, a null answer and a failed
                // call all end in the same empty view and log.
                throw new InvalidOperationException("The club list call yielded nothing.");
            }

            // The panel may have been destroyed during the await, and its elements must not be
            // touched then.
            if (IsDestroyed)
            {
                return;
            }

            // Updates the list by difference: cards for A and B with an answer of B and C lose A,
            // keep B and then gain C. An empty answer matches no card, so all go.
            RemoveCards(card => clubs.All(c => c.Id != card.Club?.Id));
            if (clubs.Count == 0)
            {
                ShowEmpty();
                return;
            }

            foreach (var club in clubs)
            {
                if (clubsAvailble.Any(c => c.Club?.Id == club.Id))
                {
                    continue;
                }

                AddCard(club, string.Empty);
            }

            ClubLayout.SizeList(clubsContainer, clubsAvailble.Count);
            noClubsFound.SetActive(false);
            clubHolder.SetActive(true);
            memberHolder.SetActive(false);
            PlatformLog.Info(ListedLine + clubsAvailble.Count);
        }
        catch (Exception e)
        {
            ShowEmpty();
            memberHolder.SetActive(false);
            Debugger.LogError("Something went wrong fetching recomended groups", DebugType.Clubs, false);
            Orbis.CrashLog.CrashLogModule.Current.Log(e);
        }
    }

    public void GetClubInvites()
    {
        try
        {
            // Same difference as in the search, against the held invitations; no server call is
            // made, so the cards are ready on return.
            RemoveCards(card => clubInvitations.All(i => i.Club?.Id != card.Club?.Id));
            if (clubInvitations.Count == 0)
            {
                ShowEmpty();
            }
            else
            {
                foreach (var invitation in clubInvitations)
                {
                    if (clubsAvailble.Any(c => c.Club?.Id == invitation.Club.Id))
                    {
                        continue;
                    }

                    AddCard(invitation.Club, invitation.InvitationToken);
                }

                ClubLayout.SizeList(clubsContainer, clubsAvailble.Count);
                noClubsFound.SetActive(false);
                clubHolder.SetActive(true);
            }

            memberHolder.SetActive(false);
        }
        catch (Exception e)
        {
            ShowEmpty();
            memberHolder.SetActive(false);
            Debugger.LogError("Something went wrong fetching group Requests", DebugType.Clubs, false);
            Orbis.CrashLog.CrashLogModule.Current.Log(e);
        }
    }

    private void AddCard(Metagame.Club club, string token)
    {
        var card = Element.Instantiate(clubCardTemplate, clubsContainer);
        card.Element.SetActive(true);
        card.PopulateInfo(club);
        card.InviteToken = token;
        card.button.OnClick.AddListener(() => SwitchToClubView(club, card.InviteToken));
        clubsAvailble.Add(card);
    }

    private void RemoveCards(Func<ClubInfo, bool> gone)
    {
        // Runs backwards because RemoveAt shifts the later cards down: removing index 1 of 3 moves
        // card 2 to 1, and the loop goes on to 0 without skipping one.
        for (var i = clubsAvailble.Count - 1; i >= 0; i--)
        {
            if (gone(clubsAvailble[i]))
            {
                DestroyRow(clubsAvailble[i].Element);
                clubsAvailble.RemoveAt(i);
            }
        }
    }

    private void ShowEmpty()
    {
        noClubsFound.SetActive(true);
        clubHolder.SetActive(false);
    }

    // ---- country filter -------------------------------------------------------------------------------

    public void OnLocationFilterClicked()
    {
        flagsPopupHolder.Element.SetActive(true);
        // Slides from FlagPopupHiddenX to 0; the dimming backdrop comes on only at the end, so it
        // does not travel across the panel with the pop-up.
        SocialSlide.SlideX(flagsPopupHolder, 0f, onComplete: () => popupBG.Enabled = true);
    }

    public void OnPopupCloseButton()
    {
        SocialSlide.SlideX(flagsPopupHolder, FlagPopupHiddenX, onComplete: () => popupBG.Enabled = false);
    }

    public void OnFlagButtonClicked(Image flag)
    {
        // Sets the filter only; the list changes at the next Search tap.
        currentNationFilter.Sprite = flag.Sprite;
        currentNationFilter.Enabled = true;
        clearButton.Element.SetActive(true);
        OnPopupCloseButton();
    }

    public void OnClearFilterClicked()
    {
        currentNationFilter.Enabled = false;
        clearButton.Element.SetActive(false);
    }

    // ---- club view ------------------------------------------------------------------------------------

    public void SwitchToClubView(Metagame.Club club, string inviteToken)
    {
        inClubView = true;
        // Not awaited, but it runs up to its server call at once, so the previous club's rows are
        // gone before the member list is shown.
        GetClubMembers(club.Id).Forget();
        noClubsFound.SetActive(false);
        clubHolder.SetActive(false);
        memberHolder.SetActive(true);
        ShowLeft(leftSide_ClubView);
        // On the invites tab the pair Accept and Reject shows; on the clubs tab an open club shows
        // Join and any other status shows Request.
        var invites = currentActiveTap == ActiveTap.InvitesTap;
        AcceptButton.Element.SetActive(invites);
        RejectButton.Element.SetActive(invites);
        JoinButton.Element.SetActive(!invites && club.Status == Metagame.ClubStatus.Open);
        requestJoinButton.Element.SetActive(!invites && club.Status != Metagame.ClubStatus.Open);
        details.Fill(club, ClubManager.Instance);
        // The four buttons serve every club opened, so old listeners go first; otherwise a tap
        // would also act on the club viewed before.
        foreach (var button in new[] { AcceptButton, RejectButton, JoinButton, requestJoinButton })
        {
            button.OnClick.RemoveAllListeners();
        }

        AcceptButton.OnClick.AddListener(() => OnAcceptButtonClicked(club.Id, inviteToken).Forget());
        RejectButton.OnClick.AddListener(() => OnRejectButtonClicked(club.Id).Forget());
        JoinButton.OnClick.AddListener(() => OnJoinButtonClicked(club.Id).Forget());
        // Same handler as Join: it tells a request from a membership by the returned club's
        // status.
        requestJoinButton.OnClick.AddListener(() => OnJoinButtonClicked(club.Id).Forget());
    }

    public async Task GetClubMembers(string clubId)
    {
        foreach (var card in currentClubUsers)
        {
            DestroyRow(card.Element);
        }

        currentClubUsers.Clear();
        subTitle.Text = ClubArt.MembersCount(0);
        var members = MetagameCalls is { } metagame ? await metagame.ListClubMembersRequest(clubId) : null;
        // A missing answer leaves the list empty with the count of 0 set above.
        if (members == null || IsDestroyed)
        {
            return;
        }

        // Pending requests are not counted as members: five entries with two in the JoinRequest
        // state give three rows and a count of three.
        foreach (var member in members.Where(m => m.State != Metagame.ClubMemberState.JoinRequest))
        {
            var card = Element.Instantiate(memberCardTemplate, membersContainer);
            card.Element.SetActive(true);
            card.PopulateUserCard(member);
            currentClubUsers.Add(card);
        }

        subTitle.Text = ClubArt.MembersCount(currentClubUsers.Count);
        ClubLayout.SizeList(membersContainer, currentClubUsers.Count);
    }

    /// <summary>Joins an open club or asks to join another; taps while the request runs are ignored.</summary>
    public async Task OnJoinButtonClicked(string clubID)
    {
        if (_joining || MetagameCalls is not { } metagame)
        {
            return;
        }

        // Set before the first await, so a tap that comes in meanwhile returns above; finally
        // clears it on each way out.
        _joining = true;
        try
        {
            var club = await metagame.JoinClubRequest(clubID, string.Empty);
            if (club == null)
            {
                return;
            }

            var ui = UIManager.Instance;
            var analytics = GameCoordinator.Instance?.analyticsModule;
            // The user is not a member yet when the club is not open, so the current club and the
            // screen stay as they are.
            if (club.Status != Metagame.ClubStatus.Open)
            {
                analytics?.LogOnRequestedJoinClub(new Dictionary<string, object?> { ["CLUBID"] = club.Id });
                ui?.DisplayGeneralPopUp("A request has been sent to join " + ClubArt.Plain(club.Name));
                return;
            }

            ClubManager.Instance?.SetMyClub(club);
            ui?.ShowScreen(ScreenType.MainMenu, true, false);
            analytics?.LogOnJoinedClub(new Dictionary<string, object?> { ["CLUBID"] = club.Id });
            ui?.DisplayGeneralPopUp("You've joined " + ClubArt.Plain(club.Name) + " successfully!");
        }
        catch (Exception e)
        {
            Debugger.LogError("The join could not be sent: " + e.Message, DebugType.Clubs, false);
        }
        finally
        {
            _joining = false;
        }
    }

    public async Task OnAcceptButtonClicked(string clubID, string token)
    {
        if (_joining || MetagameCalls is not { } metagame)
        {
            return;
        }

        _joining = true;
        try
        {
            var club = await metagame.JoinClubRequest(clubID, token);
            if (club != null)
            {
                ClubManager.Instance?.SetMyClub(club);
                var ui = UIManager.Instance;
                ui?.ShowScreen(ScreenType.MainMenu, true, false);
                GameCoordinator.Instance?.analyticsModule?.LogOnAcceptInvite(new Dictionary<string, object?> { ["CLUBID"] = club.Id });
                ui?.DisplayGeneralPopUp("You've joined " + ClubArt.Plain(club.Name) + "!");
                // Not awaited: the join already stands, and a failed delete only leaves the
                // invitation held.
                DeleteClubInvitation(clubID).Forget();
                return;
            }

            // No club came back, so the invitation is removed and the tab rebuilt without it; if
            // the delete fails, the club view stays.
            if (await DeleteClubInvitation(clubID))
            {
                OnInvitessTapClicked();
            }
        }
        catch (Exception e)
        {
            Debugger.LogError("The invitation could not be accepted: " + e.Message, DebugType.Clubs, false);
        }
        finally
        {
            _joining = false;
        }
    }

    public async Task OnRejectButtonClicked(string clubID)
    {
        // The reject is logged and the view left only after a successful delete; otherwise the
        // club view stays open and the invitation remains.
        if (await DeleteClubInvitation(clubID))
        {
            GameCoordinator.Instance?.analyticsModule?.LogOnRejectInvite(new Dictionary<string, object?> { ["CLUBID"] = clubID });
            OnInvitessTapClicked();
        }
    }

    /// <summary>
    /// Compares references, so passing one of the three sides shows it and hides the other two.
    /// </summary>
    private void ShowLeft(Element side)
    {
        leftSide_Search.SetActive(side == leftSide_Search);
        leftSide_Invites.SetActive(side == leftSide_Invites);
        leftSide_ClubView.SetActive(side == leftSide_ClubView);
    }

    /// <summary>
    /// Hidden and detached before Destroy, so the row leaves the list at once, whenever the element
    /// is really destroyed.
    /// </summary>
    private static void DestroyRow(Element row)
    {
        row.SetActive(false);
        row.SetParent(null);
        Element.Destroy(row);
    }
}
