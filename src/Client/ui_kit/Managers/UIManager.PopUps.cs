using Core;
using Engine;
using Orbis.Services;
using TexasHoldem.Data;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>The ready-made pop-ups: each builds a new description and shows it over the current screen.</summary>
public partial class UIManager
{
    public const string PopUpCloseSound = "btn_close_popup";
    public const string TXT_TITLE_CONNECTION_FAILED = "Your session is expired, do you want to connect again?";
    public const string TXT_TITLE_SOMETHING_WENT_WRONG = "Something went wrong!";
    public const string TXT_CONNECT = "Connect";
    public const string TXT_QUIT = "Quit";

    /// <summary>A blocking prompt: "Update Now" opens the store and leaves the pop-up open.</summary>
    public void DisplayHardUpdatePopUp()
    {
        var data = Message(Constants.TXT_TITLE_UPDATE, Constants.TXT_UPDATE, OpenStoreUrl);
        ShowPopUp(data);
    }

    /// <summary>"Update Now" opens the store; "Later" marks the update as seen, then closes.</summary>
    public void DisplaySoftUpdatePopUp()
    {
        var data = Message(Constants.TXT_TITLE_UPDATE, Constants.TXT_UPDATE, OpenStoreUrl);
        data.negativeButtonEnabled = true;
        data.negativeButtonText = Constants.TXT_LATER;
        data.OnNegativeButtonClick.AddListener(() =>
        {
            CloseClick();
            var resources = GameCoordinator.Instance?.resourceModule;
            if (resources != null)
            {
                resources.UpdateSeen = true;
            }

            HideTopScreen();
        });
        ShowPopUp(data);
    }

    public void DisplayNotEnoughChipsPopUp()
    {
        var data = Message(Constants.TXT_TITLE_NOT_ENOUGH_CHIPS, Constants.TXT_GO_TO_SHOP, () =>
        {
            CloseClick();
            HideTopScreen();
            ShowScreen(ScreenType.Shop, true, false);
        });
        data.hasCloseButton = true;
        ShowPopUp(data);
    }

    public void DisplayBustedOutPopUp()
    {
        ShowPopUp(Message("Busted Out!", Constants.TXT_OK, () =>
        {
            CloseClick();
            FinishMatchHandler?.Invoke();
            EventManager.PlayerBustedout();
        }));
    }

    public void DisplayRewardedVideoNotAvailablePopUp()
    {
        ShowPopUp(Message("Rewarded video not available. Please try again later.", Constants.TXT_OK, CloseAndHide));
    }

    public void DisplayNotYetImplementedPopUp()
    {
        ShowPopUp(Message("Not yet implemented", Constants.TXT_OK, CloseAndHide));
    }

    /// <summary>An offer card shown at twice its size with the close button on it.</summary>
    public void DisplayOfferPopUp(Element offer)
    {
        ShowPopUp(new PopUpData(true) { OfferCard = offer, hasCloseButton = true });
    }

    /// <summary>The shop's big offer: the promotional screen, not the modal pop-up.</summary>
    public void DisplayPromotionalPopUp(Metagame.Offer offer)
    {
        ShowPromotionalPopUp(offer);
    }

    public void DisplayPNConsentPopUp()
    {
        var data = Message("Would you like us to remind you when your next reward is ready?", Constants.TXT_YES, () =>
        {
            EventManager.OnPlayToggleButtonOpenSoundFX();
            HideTopScreen();
            GameCoordinator.Instance?.notificationModule?.ShowNativePopUp();
        });
        data.negativeButtonEnabled = true;
        data.negativeButtonText = Constants.TXT_NO;
        data.OnNegativeButtonClick.AddListener(() =>
        {
            EventManager.OnPlayToggleButtonCloseSoundFX();
            HideTopScreen();
        });
        ShowPopUp(data);
    }

    public void DisplayGoToSettingsPopUp()
    {
        var data = Message("You\u2019re missing out on the news! Do you want to turn your notifications on?", "Settings", () =>
        {
            EventManager.OnPlayToggleButtonOpenSoundFX();
            HideTopScreen();
        });
        data.hasCloseButton = true;
        ShowPopUp(data);
    }

    public void DisplayGeneralPopUp(string title)
    {
        ShowPopUp(Message(title, Constants.TXT_OK, CloseAndHide));
    }

    /// <summary>"Yes" runs the caller's action, then closes; "No" closes.</summary>
    public void DisplayConfirmationPopUp(string title, Action OnPositveButtonClicked)
    {
        var data = Message(title, Constants.TXT_YES, () =>
        {
            CloseClick();
            OnPositveButtonClicked();
            HideTopScreen();
        });
        data.negativeButtonEnabled = true;
        data.negativeButtonText = Constants.TXT_NO;
        data.OnNegativeButtonClick.AddListener(CloseAndHide);
        ShowPopUp(data);
    }

    /// <summary>
    /// The pop-up after a failed lobby load: "Something went wrong!" whose only button quits the application.
    /// </summary>
    public void DisplaySomethingWentWrongPopUp()
    {
        ShowPopUp(Message(TXT_TITLE_SOMETHING_WENT_WRONG, TXT_QUIT, () => Host.Device.Quit()));
    }

    /// <summary>
    /// The connect-again prompt, shown whenever the game-server connection fails: "Connect" tries again and closes
    /// the prompt on success or restarts the client otherwise; "Quit" quits.
    /// </summary>
    public void ConnectionFailed()
    {
        PopUpData? data = null;
        data = Message(TXT_TITLE_CONNECTION_FAILED, TXT_CONNECT, () => ConnectAgain(data).Forget());
        data.negativeButtonEnabled = true;
        data.negativeButtonText = TXT_QUIT;
        data.OnNegativeButtonClick.AddListener(() => Host.Device.Quit());
        ShowPopUp(data);
    }

    /// <summary>One connection attempt of the connect-again prompt; any result but Authenticated restarts.</summary>
    public Task ConnectAgain() => ConnectAgain(null);

    /// <summary>
    /// "Connect" may be pressed again while an attempt runs: a later attempt closes only its own prompt (not the
    /// screen that came to the front once the prompt closed), and none acts once a restart has replaced this lobby.
    /// </summary>
    private async Task ConnectAgain(PopUpData? prompt)
    {
        var coordinator = GameCoordinator.Instance;
        if (coordinator?.nakamaService == null)
        {
            GameCoordinator.Restart();
            return;
        }

        var response = await coordinator.nakamaService.ConnectAsync(coordinator.GetDeviceInfo());
        if (IsDestroyed)
        {
            return;
        }

        if (response == AuthenticationResponse.Authenticated)
        {
            if (prompt == null || IsPopUpOnTop(prompt))
            {
                HideTopScreen();
            }
        }
        else
        {
            GameCoordinator.Restart();
        }
    }

    private bool IsPopUpOnTop(PopUpData data)
    {
        return _screenStack.Count > 0 && _screenStack.Peek() is PopUpScreen { IsVisible: true } popUp
            && ReferenceEquals(popUp.Data, data);
    }

    private static PopUpData Message(string title, string positiveText, Action onPositive)
    {
        var data = new PopUpData(false)
        {
            title = title,
            positiveButtonEnabled = true,
            positiveButtonText = positiveText,
        };
        data.OnPositiveButtonClick.AddListener(onPositive);
        return data;
    }

    private static void CloseClick()
    {
        EventManager.OnPlayButtonCloseSoundFx(PopUpCloseSound, string.Empty);
    }

    private void CloseAndHide()
    {
        CloseClick();
        HideTopScreen();
    }
}
