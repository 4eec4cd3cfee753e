using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue.Flow;
using TexasHoldem.UI.Ftue.Hint;

namespace TexasHoldem.UI.Ftue;

/// <summary>
/// The lobby scene's tutorial singleton: whether the tutorial runs (other features hold their prompts back while it
/// does), whether it is a replay from the settings, the shared instructor pop-up, the full-screen dimming layer and
/// the hint controller.
/// </summary>
public class FtueManager : Singleton<FtueManager>, IInitializable
{
    public const string PrefHints = "orbis.settings.Hints";

    public HintController? HintController;
    public PokerGuideController PokerGuide = null!;
    public Element MaskBackground = null!;

    public bool IsFtueInProgress { get; set; }

    public bool IsInitialized { get; private set; }

    public bool ReplayFromSettings { get; set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        EventManager.MaskBgSetActive += MaskBgSetActive;
        PokerGuide.Bind();
        HintsSetActive(Host.Preferences.GetString(PrefHints, "True") == "True");
        IsInitialized = true;
    }

    public void HintsSetActive(bool active)
    {
        if (HintController == null)
        {
            return;
        }

        if (active)
        {
            HintController.Bind();
        }
        else
        {
            HintController.Unbind();
        }
    }

    public void MaskBgSetActive(bool active)
    {
        MaskBackground.SetActive(active);

        // The layer sits on the tutorial's screen, which stays hidden once the tutorial is done: the hints' question
        // still needs it shown, and catching touches, while it is asked.
        if (MaskBackground.Parent?.GetComponent<BaseScreen>() is { IsVisible: false } screen && screen.CanvasGroup is { } group)
        {
            group.Alpha = active ? 1 : 0;
            group.BlocksRaycasts = active;
        }
    }

    /// <summary>
    /// Whether the pointer is over an interface element for the tutorial's tap rule: a control (button, toggle,
    /// input) or the instructor pop-up. Backgrounds and the dimming layers do not count, so a tap on them continues.
    /// </summary>
    public bool IsPointerOverInterface()
    {
        for (var element = EventSystem.Current.Pointer.PointerEnter; element != null; element = element.Parent)
        {
            if (element.IsDestroyed)
            {
                return false;
            }

            // A question shown meanwhile stands above the lesson: a tap on it answers it, never the step.
            if (element.GetComponent<Selectable>() != null || element == PokerGuide.Frame.Element
                || element.GetComponent<PopUpScreen>() is { IsVisible: true })
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnDestroy()
    {
        if (IsInitialized)
        {
            EventManager.MaskBgSetActive -= MaskBgSetActive;
        }

        HintController?.Unbind();
    }
}
