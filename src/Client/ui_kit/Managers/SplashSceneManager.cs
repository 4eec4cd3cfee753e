using Engine;
using TexasHoldem.Data;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// A scene manager for a first scene that connects on its own: it connects, fetches the profile, runs the lobby
/// loading and then loads the lobby scene. The shipped first scene leaves connecting to the coordinator.
/// </summary>
public class SplashSceneManager : BaseSceneManager
{
    public SplashScreen? splashScreen;

    public override void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        base.Bind();
        splashScreen?.Bind();
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        base.Unbind();
        splashScreen?.Unbind();
    }

    public override void Initialize()
    {
        Debugger.LogWarning("SplashSceneManager", DebugType.Info);
        if (IsInitialized)
        {
            return;
        }

        ConnectAndLoad().Forget();
    }

    private async Task ConnectAndLoad()
    {
        try
        {
            splashScreen?.InitializeAsScreen();
            var coordinator = GameCoordinator.Instance ?? throw new InvalidOperationException("No game coordinator is running.");
            await coordinator.nakamaService.ConnectAsync(coordinator.GetDeviceInfo());
            await FrameTask.Delay(1000);
            await coordinator.metagameModule.GetPlayerProfile();
            await RunLoadingSequence();
            await LoadScene(Constants.MAIN_MENU_SCENE, 1f);
        }
        catch (Exception)
        {
            // This variant ends without a log line of its own.
        }
    }
}
