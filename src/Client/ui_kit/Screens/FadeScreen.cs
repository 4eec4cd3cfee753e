using Core;

namespace TexasHoldem.UI;

/// <summary>Opaque and click-through from its initialisation until a scene announces it is initialised.</summary>
public class FadeScreen : BaseScreen
{
    public FadeScreen()
    {
        screenType = ScreenType.Fade;
    }

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        IsInitialized = true;
    }

    public override void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        base.Bind();
        EventManager.OnSceneInitialized += OnSceneInitialized;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        base.Unbind();
        EventManager.OnSceneInitialized -= OnSceneInitialized;
        IsBinded = false;
    }

    private void OnSceneInitialized(string sceneName)
    {
        ForceHide();
    }
}
