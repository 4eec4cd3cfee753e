using System.Globalization;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>
/// One player row of the club lists: a member, a pending join request, an invitation candidate, or a member of
/// another club in the join panel. For an admin it slides aside to the actions that fit the row (accept or
/// decline; promote, demote or kick; invite); each checks the roles, asks where it changes a role or a
/// membership, calls the club manager and refreshes the club screen's list.
/// </summary>
public partial class ClubMemberCard : Component
{
    public Element adminOptions = null!;
    public Element requestOptions = null!;
    public Element rankOptions = null!;
    public Element inviteOptions = null!;
    public Button cardButton = null!;
    public Button optionButton = null!;
    public Button acceptButton = null!;
    public Button declineButton = null!;
    public Button promoteButton = null!;
    public Button demoteButton = null!;
    public Button kickButton = null!;
    public Button inviteButton = null!;
    public Label userName = null!;
    public Label userRank = null!;
    public Label Status = null!;
    public Label level = null!;
    public Label chips = null!;
    public AvatarHolderUI avatarHolderUI = null!;

    /// <summary>The highlight of a pending request (the picture of the row's first child).</summary>
    public Image highlight = null!;

    public float slidXPos_inviteOptions = 700;
    public float slidXPos_requestOptions = 510;
    public float slidXPos_rankOptions = 330;

    /// <summary>The sliding part of the row.</summary>
    public RectTransform rectTransform = null!;

    public float originalXPos;
    public float targetXPos;

    private bool _busy;
    // The row's rest position, taken once: a refresh while the row slides must not take a passing position for it.
    private bool _restKnown;

    public Metagame.ClubMember? Member { get; private set; }

    /// <summary>Where the card's list is shown; the club-onboarding screen's cards never offer actions.</summary>
    public Func<ScreenType> CurrentScreen { get; set; } = () => UIManager.Instance?.currentScreen ?? ScreenType.Splash;

    private static ClubManager? Clubs => ClubManager.Instance;

    protected override void Start()
    {
        adminOptions.SetActive(false);
        cardButton.Interactable = false;
        cardButton.OnClick.AddListener(Slide);
        optionButton.OnClick.AddListener(Slide);
        acceptButton.OnClick.AddListener(() => OnAcceptButtonClicked().Forget());
        declineButton.OnClick.AddListener(() => OnDeclineButtonClicked().Forget());
        promoteButton.OnClick.AddListener(OnPromoteButtonClicked);
        demoteButton.OnClick.AddListener(OnDemoteButtonClicked);
        kickButton.OnClick.AddListener(OnKickButtonClicked);
        inviteButton.OnClick.AddListener(() => OnInviteButtonClicked().Forget());
        SetActionsInteractable(false);
    }

    protected override void OnDestroy()
    {
        foreach (var button in new[] { cardButton, optionButton, acceptButton, declineButton, promoteButton, demoteButton, kickButton, inviteButton })
        {
            button?.OnClick.RemoveAllListeners();
        }
    }

    /// <summary>Shows the member; the actions are decided one frame later.</summary>
    public void PopulateUserCard(Metagame.ClubMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        Member = member;
        userName.Text = ShownName(member);
        userRank.Text = RoleLabelFor(member, Clubs);
        Status.Text = member.Online ? "Online" : "Offline";
        Status.Color = member.Online ? ClubArt.OnlineColour : ClubArt.OfflineColour;
        level.Text = string.Format(CultureInfo.InvariantCulture, "<color=#00ffff>LvL</color> {0}", member.Level);
        chips.Text = Constants.FormatMoneyAmount(member.Wallet?.Chips ?? 0, Constants.DEFAULT_CULTURE);
        SetUserAvatar();
        SetAdminOptionsNextFrame().Forget();
    }

    /// <summary>The name the card shows: the display name, else the username.</summary>
    public static string ShownName(Metagame.ClubMember member) =>
        string.IsNullOrEmpty(member.DisplayName) ? member.Username : member.DisplayName;

    private string Named() => Member == null ? string.Empty : ClubArt.Plain(ShownName(Member));

    /// <summary>
    /// The role label a viewer sees: an admin sees labels only on his own club's members, anyone else every label.
    /// </summary>
    public static string RoleLabelFor(Metagame.ClubMember member, ClubManager? clubs)
    {
        if (clubs is { IsAdmin: true } && clubs.KnownMembers.All(m => m.UserId != member.UserId))
        {
            return string.Empty;
        }

        return ClubArt.RoleLabel(member.State);
    }

    public void SetUserAvatar()
    {
        if (Member == null)
        {
            return;
        }

        avatarHolderUI.ApplySpritesFromAvatarCode(AvatarCode.ReadPlayerAvatar(Member.AvatarCode, Member.AvatarUrl));
        avatarHolderUI.ActivateAvatar(true);
    }

    private async Task SetAdminOptionsNextFrame()
    {
        await FrameTask.NextFrame();
        if (!IsDestroyed)
        {
            SetAdminOptions();
        }
    }

    /// <summary>Which action panel the row offers, if any, and how far it slides to show it.</summary>
    public void SetAdminOptions()
    {
        if (!_restKnown)
        {
            originalXPos = rectTransform.AnchoredPosition.X;
            _restKnown = true;
        }

        var clubs = Clubs;
        var choice = ChooseOptions(Member, clubs, CurrentScreen());
        highlight.Enabled = choice == OptionSet.Request;
        adminOptions.SetActive(choice != OptionSet.None);
        cardButton.Interactable = choice != OptionSet.None;
        requestOptions.SetActive(choice == OptionSet.Request);
        rankOptions.SetActive(choice == OptionSet.Rank);
        inviteOptions.SetActive(choice == OptionSet.Invite);
        optionButton.Element.SetActive(choice != OptionSet.None);
        var distance = choice switch
        {
            OptionSet.Request => slidXPos_requestOptions,
            OptionSet.Rank => slidXPos_rankOptions,
            OptionSet.Invite => slidXPos_inviteOptions,
            _ => 0f,
        };

        // The row slides left by the panel's width to uncover it.
        targetXPos = originalXPos - distance;
    }

    public enum OptionSet
    {
        None,
        Request,
        Rank,
        Invite,
    }

    /// <summary>The admin panel of a row: none on the onboarding screen, on one's own row and for non-admins.</summary>
    public static OptionSet ChooseOptions(Metagame.ClubMember? member, ClubManager? clubs, ScreenType screen)
    {
        if (member == null || clubs == null || screen == ScreenType.ClubOnBoarding || member.UserId == clubs.OwnUserId || !clubs.IsAdmin)
        {
            return OptionSet.None;
        }

        var listed = clubs.KnownMembers.FirstOrDefault(m => m.UserId == member.UserId);
        if (listed == null)
        {
            return OptionSet.Invite;
        }

        return listed.State == Metagame.ClubMemberState.JoinRequest ? OptionSet.Request : OptionSet.Rank;
    }

    /// <summary>Opens the row to its actions or closes it again.</summary>
    public void Slide()
    {
        if (MathF.Abs(rectTransform.AnchoredPosition.X - originalXPos) < 1f)
        {
            ScreenSlide.X(rectTransform, targetXPos, () =>
            {
                optionButton.Element.SetActive(false);
                SetActionsInteractable(true);
            });
        }
        else
        {
            ScreenSlide.X(rectTransform, originalXPos, () =>
            {
                optionButton.Element.SetActive(adminOptions.ActiveSelf);
                SetActionsInteractable(false);
            });
        }
    }

    private void SetActionsInteractable(bool interactable)
    {
        foreach (var button in new[] { acceptButton, declineButton, promoteButton, demoteButton, kickButton, inviteButton })
        {
            button.Interactable = interactable;
        }
    }

    /// <summary>A refusal text when the viewer may not take the action on the target; none when he may.</summary>
    public static string? Refusal(string action, Metagame.ClubMemberState viewer, Metagame.ClubMemberState target) => action switch
    {
        "promote" when target < viewer => "You can't promote a leader!",
        "promote" when target == Metagame.ClubMemberState.Superadmin => "You can't promote a leader",
        "demote" when target < viewer => "You can't demote a leader!",
        "demote" when target == Metagame.ClubMemberState.Member => "You can't demote a member",
        "kick" when target < viewer => "You can't kick a Leader!",
        _ => null,
    };

    public void OnPromoteButtonClicked() =>
        Confirm("promote", "Are you sure you want to promote " + Named() + "?", () => PromoteUser().Forget());

    public void OnDemoteButtonClicked() =>
        Confirm("demote", "Are you sure you want to demote " + Named() + "?", () => DemoteUser().Forget());

    public void OnKickButtonClicked() =>
        Confirm("kick", "Are you sure you want to kick " + Named() + " out of the club?", () => KickUser().Forget());

    private void Confirm(string action, string question, Action then)
    {
        var clubs = Clubs;
        if (Member == null || clubs?.MyClubUser == null)
        {
            return;
        }

        var ui = UIManager.Instance;
        if (Refusal(action, clubs.MyClubUser.State, Member.State) is { } refusal)
        {
            ui?.DisplayGeneralPopUp(refusal);
            return;
        }

        ui?.DisplayConfirmationPopUp(question, then);
    }

    public Task PromoteUser() => ChangeRank(promote: true);

    public Task DemoteUser() => ChangeRank(promote: false);

    private async Task ChangeRank(bool promote)
    {
        if (Clubs is not { MyClub: { } club } clubs || Member == null)
        {
            return;
        }

        var userId = Member.UserId;
        var done = promote ? await clubs.PromoteUserAsync(userId, club.Id) : await clubs.DemoteUserAsync(userId, club.Id);
        if (!done)
        {
            return;
        }

        var members = await clubs.GetMyClubMembers();
        if (IsDestroyed)
        {
            return;
        }

        if (members?.FirstOrDefault(m => m.UserId == userId) is { } renewed)
        {
            PopulateUserCard(renewed);
        }

        Slide();
    }

    public async Task KickUser()
    {
        if (Clubs is not { MyClub: { } club } clubs || Member == null)
        {
            return;
        }

        if (await clubs.KickUserAsync(Member.UserId, club.Id))
        {
            await clubs.GetMyClubMembers();
            ClubScreen()?.OnInfoTapButtonClicked();
        }
    }

    public async Task OnAcceptButtonClicked()
    {
        if (_busy || Clubs is not { MyClub: { } club } clubs || Member == null)
        {
            return;
        }

        _busy = true;
        try
        {
            if (await clubs.AcceptUserAsync(Member.UserId, club.Id))
            {
                await clubs.GetMyClubMembers();
                ClubScreen()?.OnInviteTapButtonClicked();
            }
        }
        finally
        {
            _busy = false;
        }
    }

    public async Task OnDeclineButtonClicked()
    {
        if (Clubs is not { MyClub: { } club } clubs || Member == null)
        {
            return;
        }

        if (await clubs.KickUserAsync(Member.UserId, club.Id))
        {
            await clubs.GetMyClubMembers();
            ClubScreen()?.OnInviteTapButtonClicked();
        }
    }

    public async Task OnInviteButtonClicked()
    {
        if (_busy || Clubs is not { MyClub: { } club } clubs || Member == null || clubs.MetagameSource() is not { } metagame)
        {
            return;
        }

        _busy = true;
        try
        {
            var member = Member;
            var token = await metagame.InviteToClubRequest(member.UserId);
            if (token == null)
            {
                return;
            }

            await clubs.GetMyClubMembers();
            GameCoordinator.Instance?.analyticsModule?.LogOnInviteSent(new Dictionary<string, object?>
            {
                ["CLUBID"] = club.Id,
                ["invitee_id"] = member.UserId,
            });
            UIManager.Instance?.DisplayGeneralPopUp("An invitation request has been sent to " + ClubArt.Plain(ShownName(member)));
            ClubScreen()?.OnInviteTapButtonClicked();
        }
        finally
        {
            _busy = false;
        }
    }

    private static MyClubScreen? ClubScreen() => UIManager.Instance?.GetScreenByType(ScreenType.MyClub) as MyClubScreen;
}
