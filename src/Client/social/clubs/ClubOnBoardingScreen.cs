/*
 * Switches between three panels that share one screen and keeps at most one of them active once a
 * switch is done. A click on an intro button first slides the intro out, and the slide's
 * completion callback then activates the chosen panel, prepares it and slides it in. ShowScreen
 * returns to the intro on each visit, while HideScreen blocks input and deactivates all three.
 * Binding and unbinding of the two child panels is passed on from here.
 */
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// Where a player without a club lands: an intro panel with create and join buttons, and the two panels that
/// slide in from them, the club form and the join panel.
/// </summary>
public partial class ClubOnBoardingScreen : BaseScreen
{
    public RectTransform clubOnBoardingHolder = null!;
    public RectTransform createAClubHolder = null!;
    public RectTransform joinAClubHolder = null!;
    public Button createClubBtn = null!;
    public Button joinClubBtn = null!;
    public Element joinClubDot = null!;
    public Label headerText = null!;
    public CreateClub createClub = null!;
    public JoinClub joinClub = null!;

    public override void Initialize()
    {
        // Returning before the base call keeps a repeated Initialize from running the base set-up
        // a second time.
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        IsInitialized = true;
    }

    protected override Action? BackAction => GoToLobby;

    protected override void OnBind(SubscriptionBag bag)
    {
        // The next panel is passed as a completion callback, because showing it deactivates the
        // intro; called directly, it would cut off the intro's slide.
        bag.On(createClubBtn.OnClick, () => HideClubOnBoardingHolder(ShowCreateClubHolder));
        bag.On(joinClubBtn.OnClick, () => HideClubOnBoardingHolder(ShowJoinClubHolder));

        // The join panel listens for invitations from the start, so the lobby's dots are right before it opens.
        joinClub.Bind();
        createClub.Bind();
    }

    protected override void OnUnbind()
    {
        // The bag holds only the two button handlers; the panels were bound by direct calls, so
        // they need matching calls here.
        joinClub.Unbind();
        createClub.Unbind();
    }

    public void GoToLobby()
    {
        // Does nothing while clicks are unavailable or when there is no UI manager.
        if (UIManager.Instance is { IsClickAvailable: true } ui)
        {
            ui.ShowScreen(ScreenType.MainMenu, true, false);
        }
    }

    public override void ShowScreen()
    {
        base.ShowScreen();
        ShowClubOnBoardingHolder();
        BlockInput(false);
    }

    public override void HideScreen()
    {
        // Input stays blocked until the next ShowScreen lifts it.
        BlockInput(true);
        // A null callback means that no panel follows the intro, unlike a click on one of its
        // buttons.
        HideClubOnBoardingHolder(null);
        ForceHide();
        clubOnBoardingHolder.Element.SetActive(false);
        createAClubHolder.Element.SetActive(false);
        joinAClubHolder.Element.SetActive(false);
    }

    public void ShowClubOnBoardingHolder()
    {
        headerText.Text = "CLUBS";
        // Activates the intro before sliding it, since an earlier switch or HideScreen may have
        // left it inactive and off to the side.
        clubOnBoardingHolder.Element.SetActive(true);
        createAClubHolder.Element.SetActive(false);
        joinAClubHolder.Element.SetActive(false);
        SocialSlide.SlideX(clubOnBoardingHolder, SocialSlide.ShownX);
    }

    public void HideClubOnBoardingHolder(Action? actionOnCompletion) =>
        SocialSlide.SlideX(clubOnBoardingHolder, SocialSlide.HiddenX, onComplete: actionOnCompletion);

    public void ShowCreateClubHolder()
    {
        headerText.Text = "CREATE A CLUB";
        clubOnBoardingHolder.Element.SetActive(false);
        joinAClubHolder.Element.SetActive(false);
        createAClubHolder.Element.SetActive(true);
        createClub.BuildFlags();
        SocialSlide.SlideX(createAClubHolder, SocialSlide.ShownX);
    }

    public void HideCreateClubHolder(Action? actionOnCompletion) =>
        SocialSlide.SlideX(createAClubHolder, SocialSlide.HiddenX, onComplete: actionOnCompletion);

    public void ShowJoinClubHolder()
    {
        clubOnBoardingHolder.Element.SetActive(false);
        createAClubHolder.Element.SetActive(false);
        joinAClubHolder.Element.SetActive(true);
        // The panel's content is prepared while it is still at the hidden position, before the
        // slide brings it into view. Each opening repeats both calls, so it does not resume where
        // the player left it.
        joinClub.BuildFlags();
        joinClub.OnJoinClubsTapClicked();
        SocialSlide.SlideX(joinAClubHolder, SocialSlide.ShownX);
    }

    public void HideJoinClubHolder(Action? actionOnCompletion) =>
        SocialSlide.SlideX(joinAClubHolder, SocialSlide.HiddenX, onComplete: actionOnCompletion);

    /// <summary>The invitation dot of the join button: shown for a player without a club and invitations waiting.</summary>
    public void OnReceivedClubInvite(int n)
    {
        // For a player who has a club the count is ignored and both dots keep their current state.
        if (ClubManager.Instance?.MyClub != null)
        {
            return;
        }

        // The intro's button and the join panel show the same state: a count of 3 lights both
        // dots, 0 clears both.
        joinClubDot.SetActive(n > 0);
        joinClub.invitesDot.SetActive(n > 0);
    }
}
