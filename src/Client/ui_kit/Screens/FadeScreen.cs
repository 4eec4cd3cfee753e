/*
 * Initialize raises an opaque cover, and the scene event subscribed in OnBind drops it through
 * ForceHide.
 */
using Core;
using TexasHoldem.UI.Widgets;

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
        // A second run would bring back a cover the event had already dropped.
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        if (_canvasGroup != null)
        {
            // Overrides only the alpha 0 the base just set; raycasts stay off.
            _canvasGroup.Alpha = 1;
        }

        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnSceneInitialized, OnSceneInitialized);
    }

    private void OnSceneInitialized(string sceneName)
    {
        // The name is not checked, so whichever scene reports first ends the cover.
        ForceHide();
    }
}
