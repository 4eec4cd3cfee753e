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

    /// <summary>
    /// The line under the title: what failed and where ("The game server at … cannot be reached (…)."), as the
    /// start-up failure's line says; none when start-up failed otherwise.
    /// </summary>
    public static string? Detail(string? reason)
    {
        if (reason is not { Length: > 0 and < 300 } || reason.Contains('\n'))
        {
            return null;
        }

        var sentence = char.ToUpperInvariant(reason[0]) + reason[1..];
        return sentence.EndsWith('.') ? sentence : sentence + ".";
    }

    private void OnInitializationFailed(Exception error)
    {
        if (popUp == null || popUp.IsVisible)
        {
            return;
        }

        var data = new PopUpData(false)
        {
            title = error is Orbis.Services.SignInFailedException && Detail(coordinator?.nakamaService?.LastSignInFailureReason) is { } detail ? UIManager.TXT_TITLE_SOMETHING_WENT_WRONG + "\n" + detail : UIManager.TXT_TITLE_SOMETHING_WENT_WRONG,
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
