using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace TexasHoldem.Scenes;

/// <summary>
/// On the first scene: when start-up ends on its error path, offers to try again (a fresh start-up) or to quit,
/// so a first start without a connection does not leave the player on the splash forever.
/// </summary>
public sealed class StartupFailureView : Component
{
    public const string TXT_TRY_AGAIN = "Try again";

    public PopUpScreen? popUp;
    public GameCoordinator? coordinator;

    protected override void Start()
    {
        if (popUp != null)
        {
            popUp.Initialize();
            popUp.Bind();
        }

        if (coordinator != null)
        {
            coordinator.InitializationFailed += OnInitializationFailed;
            if (coordinator.InitializationError is { } error)
            {
                OnInitializationFailed(error);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (coordinator != null)
        {
            coordinator.InitializationFailed -= OnInitializationFailed;
        }
    }

    private void OnInitializationFailed(Exception error)
    {
        if (popUp == null || popUp.IsVisible)
        {
            return;
        }

        var data = new PopUpData(false)
        {
            title = UIManager.TXT_TITLE_SOMETHING_WENT_WRONG,
            positiveButtonEnabled = true,
            positiveButtonText = TXT_TRY_AGAIN,
            negativeButtonEnabled = true,
            negativeButtonText = UIManager.TXT_QUIT,
        };
        data.OnPositiveButtonClick.AddListener(GameCoordinator.Restart);
        data.OnNegativeButtonClick.AddListener(() => Host.Device.Quit());
        popUp.SetPopUpData(data);
        popUp.ShowScreen();
    }
}
