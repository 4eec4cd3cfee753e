using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>
/// A screen or modal view of the lobby scene: a view with its own canvas group that UIManager registers under a
/// <see cref="ScreenType"/>, stacks, shows and hides. Shown means alpha 1 and touches caught; hidden means alpha 0
/// and click-through. Bind runs before Initialize (the scene manager binds on creation, the loading sequence
/// initialises later), so Bind must not rely on the canvas group.
/// </summary>
public abstract class BaseScreen : Component, IInitializable, IBindable
{
    public const string BackSoundPrefix = "btn_close_";

    /// <summary>The kind under which UIManager finds this screen.</summary>
    public ScreenType screenType;

    /// <summary>The screen's back or close button, if it has one.</summary>
    public Button? backButton;

    /// <summary>Canvas groups outside the screen's hierarchy shown and hidden with it, in list order.</summary>
    public List<CanvasGroup> additionalChilds = new();

    protected CanvasGroup? _canvasGroup;

    public bool IsInitialized { get; protected set; }

    public bool IsBinded { get; protected set; }

    /// <summary>Whether the screen was last shown (true) or hidden (false).</summary>
    public bool IsVisible { get; protected set; }

    /// <summary>The screen's own canvas group, once initialised.</summary>
    public CanvasGroup? CanvasGroup => _canvasGroup;

    /// <summary>Takes the own canvas group and makes the screen invisible and click-through.</summary>
    public virtual void Initialize()
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        _canvasGroup.Alpha = 0;
        _canvasGroup.BlocksRaycasts = false;
    }

    /// <summary>The back button closes the screen in front.</summary>
    public virtual void Bind()
    {
        SetBackButtonHandler(() => UIManager.Instance?.HideTopScreen());
    }

    public virtual void Unbind()
    {
    }

    public virtual void ShowScreen()
    {
        SetGroup(_canvasGroup, true);
        foreach (var group in additionalChilds)
        {
            SetGroup(group, true);
        }

        IsVisible = true;
    }

    public virtual void HideScreen()
    {
        ForceHide();
    }

    /// <summary>The effect of the base hide at once, also for screens whose hide is animated.</summary>
    public void ForceHide()
    {
        SetGroup(_canvasGroup, false);
        foreach (var group in additionalChilds)
        {
            SetGroup(group, false);
        }

        IsVisible = false;
    }

    /// <summary>
    /// Adds one click listener to the back button: the back sound "btn_close_" + screen kind, then the action.
    /// Listeners accumulate; without a back button nothing happens.
    /// </summary>
    public virtual void SetBackButtonHandler(Action action)
    {
        if (backButton == null)
        {
            return;
        }

        var soundId = BackSoundPrefix + screenType;
        backButton.OnClick.AddListener(() =>
        {
            EventManager.OnPlayButtonOpenSoundFx(soundId, string.Empty);
            action();
        });
    }

    /// <summary>True lets touches through to what lies under the screen; alpha and the extra groups stay.</summary>
    public virtual void BlockInput(bool block)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = !block;
        }
    }

    protected override void OnDestroy()
    {
        Unbind();
    }

    private static void SetGroup(CanvasGroup? group, bool shown)
    {
        if (group == null)
        {
            return;
        }

        group.Alpha = shown ? 1 : 0;
        group.BlocksRaycasts = shown;
    }
}
