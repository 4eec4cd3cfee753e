/*
 * Offers to link a social account and handles the provider's answer. Bind wires the buttons to
 * Connect, which asks the user module to sign in and passes its callback to OnConnected. From
 * there a new link goes to OnLinked for the reward effects and a pop-up, a conflict with a session
 * moves the device to the existing account and restarts from the splash scene, and a failure shows
 * a message and leaves the panel open. While the step is shown its panel carries its own canvas
 * and raycaster, which OnStepCompleted removes.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using Nakama;
using Orbis.Services;
using Orbis.User;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The account link: Facebook for bonus chips (moving the device to an existing account on a conflict).</summary>
public class MainMenuFlowStep1 : BaseFtueStep
{
    public const string TXT_APPLE_FAILED = "Link account with Apple failed, please try again.";
    public const string TXT_APPLE_LINKED = "Account successfully linked with Apple";
    public const string Source = "FTUE_SOCIAL_CONNECT";
    public const long LinkedChipsShown = 15000;
    public const string TXT_CONNECT_FACEBOOK = "Connect Facebook";

    public RectTransform mainHolder = null!;
    public Label MainBodyText = null!;
    public Button closeButton = null!;
    public Button facebookLoginButton = null!;
    public Button appleLoginButton = null!;
    public Element DefaultPopup = null!;

    /// <summary>
    /// Both exist from EnableStep until OnStepCompleted; they stay null on a replay, which returns
    /// before they are added.
    /// </summary>
    private Canvas? _popupCanvas;
    private GraphicRaycaster? _popupRaycaster;

    public static MainMenuFlowStep1 Create(MainMenuFtueFlow flow)
    {
        var step = FtueFlows.Step<MainMenuFlowStep1>(flow, "MainMenuFlowStep1");
        var panel = MainMenuStepPopup.Panel(step.Element);
        step.mainHolder = panel.Rect;
        step.DefaultPopup = panel.Element;
        step.MainBodyText = MainMenuStepPopup.Body(panel.Element, 120);
        step.facebookLoginButton = UiKit.Button("facebookLoginButton", panel.Element, TXT_CONNECT_FACEBOOK, new Vector2(520, 110), out var caption,
            ButtonStyle.Secondary, new Vector2(0, 170), new Vector2(0.5f, 0f));
        // Makes the caption the button's first child; OnLinked takes the position of child 0 as
        // the start of the reward effect.
        caption.Element.SetSiblingIndex(0);
        step.appleLoginButton = UiKit.Button("appleLoginButton", panel.Element, "Sign in with Apple", new Vector2(520, 110), ButtonStyle.Quiet,
            new Vector2(0, 50), new Vector2(0.5f, 0f));
        step.closeButton = UiKit.CloseButton("closeButton", panel.Element, new Vector2(1, 1), new Vector2(-20, -20));
        step.closeButton.Rect.Pivot = new Vector2(1, 1);
        return step;
    }

    private static bool Invited => GameCoordinator.Instance?.firebaseService?.hasBeenInvitedWDynamicLink == true;

    public override void Bind()
    {
        // Keeps a repeated call from adding the listeners again, which would start two sign-ins on
        // one click.
        if (IsBinded)
        {
            return;
        }

        // The bold tag opened here is closed in whichever ending is chosen, so both branches must
        // carry the closing tag.
        MainBodyText.Text = "<b>Would you like to " + Constants.GetColoredText("connect") + " your account for $5000 " + Constants.GetColoredText("bonus chips?")
            + (Invited ? "\nIf you had an account before, it will be restored too!</b>" : "</b>");
        closeButton.OnClick.AddListener(OnCloseClicked);
        facebookLoginButton.OnClick.AddListener(() => Connect(UserType.Facebook));
        appleLoginButton.OnClick.AddListener(() => Connect(UserType.Apple));
        // The Apple button is wired but hidden, which leaves Facebook as the choice on the panel.
        appleLoginButton.Element.SetActive(false);
        IsBinded = true;
    }

    public override void EnableStep()
    {
        if (IsReplay)
        {
            OnStepCompleted();
            return;
        }

        ConnectButtons.Apply(facebookLoginButton, UserType.Facebook, TXT_CONNECT_FACEBOOK);
        base.EnableStep();
        MainMenuStepPopup.ScaleInThen(mainHolder, () => { });
        // Above the spotlight, and touchable there.
        _popupCanvas = DefaultPopup.AddComponent<Canvas>();
        _popupCanvas.SortingLayerName = FtueFlowController.MaskLayer;
        _popupCanvas.SortingOrder = 1;
        _popupCanvas.OverrideSorting = true;
        _popupRaycaster = DefaultPopup.AddComponent<GraphicRaycaster>();
    }

    /// <summary>
    /// Takes the raycaster and canvas off in the reverse of the order EnableStep added them, before
    /// the base class completes the step. The null checks let it run on a replay, where neither was
    /// added.
    /// </summary>
    public override void OnStepCompleted()
    {
        if (_popupRaycaster != null)
        {
            Element.Destroy(_popupRaycaster);
            _popupRaycaster = null;
        }

        if (_popupCanvas != null)
        {
            Element.Destroy(_popupCanvas);
            _popupCanvas = null;
        }

        base.OnStepCompleted();
    }

    public void OnCloseClicked()
    {
        // Disabled during the scale-out so a second click cannot complete the step twice, then
        // enabled again for a later showing.
        closeButton.Interactable = false;
        MainMenuStepPopup.ScaleOutThen(mainHolder, () =>
        {
            closeButton.Interactable = true;
            OnStepCompleted();
        });
    }

    private void Connect(UserType type)
    {
        // Without a user module the click does nothing. The callback cannot await, so OnConnected
        // is started and left to run.
        var users = GameCoordinator.Instance?.userModule;
        users?.ConnectProvider(type, (response, session) => OnConnected(type, response, session).Forget());
    }

    public async Task OnConnected(UserType type, PlatformResponse response, ISession? session)
    {
        var apple = type == UserType.Apple;
        var ui = UIManager.Instance;
        switch (response)
        {
            case PlatformResponse.Linked:
                OnLinked(apple);
                break;
            // Must stay above the plain Conflict case: with a session there is an old account to
            // move to, while a conflict without one falls through to the failure message below.
            case PlatformResponse.Conflict when session != null:
                var nakama = GameCoordinator.Instance?.nakamaService;
                // With no current session, or when the migration reports failure, the method stops
                // here: no restart, and the panel stays as it is.
                if (nakama?.Session is not { } current || !await nakama.MigrateDeviceIdToOldAccount(current, session))
                {
                    return;
                }

                // The order matters: reconnect once the device belongs to the old account, let the
                // panel finish closing, announce the link, and only then reload.
                await nakama.Reconnect();
                await MainMenuStepPopup.ScaleOut(mainHolder);
                if (!apple)
                {
                    ui?.HideTopScreen();
                    EventManager.OnFacebookAccountLinked();
                }
                else
                {
                    EventManager.OnAppleAccountLinked();
                }

                var loader = GameManager.Instance?.GameLoaderScreen;
                // Reloads from the splash scene instead of completing the step, so the start-up
                // runs again with the restored account. The loader screen, when there is one,
                // receives the reload as its callback; otherwise it runs directly.
                Action restart = () => Host.Scenes.LoadAsync(GameCoordinator.SplashSceneName);
                if (loader != null)
                {
                    loader.ShowScreenExperimental(restart);
                }
                else
                {
                    restart();
                }

                break;
            case PlatformResponse.Error:
            case PlatformResponse.Conflict:
                ui?.DisplayGeneralPopUp(apple ? TXT_APPLE_FAILED : FacebookService.LinkFailedText);
                break;
        }
    }

    /// <summary>
    /// Plays the reward at the pressed button, records the link, queues the confirmation and shows
    /// the new chip figure. It does not wait for the server: the account is fetched again last, in
    /// the background.
    /// </summary>
    private void OnLinked(bool apple)
    {
        var button = apple ? appleLoginButton : facebookLoginButton;
        // The caption's position where the button has children, else the button's own.
        var start = button.Element.Children.Count > 0 ? button.Element.Children[0].Rect.Position : button.Rect.Position;
        EventManager.OnSpawnCollectRewardUIFx(false, start);
        EventManager.OnPlayButtonCollectChipsSoundFx();
        var name = apple ? "Apple" : "Facebook";
        GameCoordinator.Instance?.analyticsModule?.LogSocialAccountConnected(name, Source);
        GameCoordinator.Instance?.nakamaService?.LogEventString(Source, new Dictionary<string, string> { ["TYPE"] = "New", ["CONNECTED_ACCOUNT"] = name });
        if (UIManager.Instance is { } ui)
        {
            var popUp = new PopUpData(false)
            {
                title = apple ? TXT_APPLE_LINKED : Constants.TXT_TITLE_FB_LINKED,
                icon = null,
                hasCloseButton = false,
                positiveButtonEnabled = true,
                positiveButtonText = Constants.TXT_OK,
            };
            // The step completes from this button for Apple alone; for Facebook it just closes the
            // pop-up.
            popUp.OnPositiveButtonClick.AddListener(() =>
            {
                EventManager.OnPlayButtonCloseSoundFx("btn_close_popup", string.Empty);
                ui.HideTopScreen();
                if (apple)
                {
                    OnStepCompleted();
                }
            });
            ui.ShowPopUp(popUp);
        }

        EventManager.OnSpawnCollectRewardUIFx(true, System.Numerics.Vector3.Zero);
        EventManager.OnPlayButtonCollectChipsSoundFx();
        if (MainMenuFtueFlow.Menu is { } menu)
        {
            // A fixed figure for display, not read from the wallet; with no lobby menu it is
            // skipped.
            menu.chipsText.Text = MainMenuFlowStep3.Money(LinkedChipsShown);
        }

        GameCoordinator.Instance?.nakamaService?.RefetchAccount().Forget();
    }

    protected override void OnDestroy()
    {
        closeButton.OnClick.RemoveAllListeners();
        facebookLoginButton.OnClick.RemoveAllListeners();
        appleLoginButton.OnClick.RemoveAllListeners();
    }
}
