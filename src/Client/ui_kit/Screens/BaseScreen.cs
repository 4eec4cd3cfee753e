using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// A screen or modal view of the lobby scene: a view with its own canvas group that UIManager registers under a
/// <see cref="ScreenType"/>, stacks, shows and hides. Shown means alpha 1 and touches caught; hidden means alpha 0
/// and click-through. Bind runs before Initialize (the scene manager binds on creation, the loading sequence
/// initialises later), so Bind must not rely on the canvas group.
/// The base owns the bind life: <see cref="Bind"/> runs once until <see cref="Unbind"/>, wires the back button
/// through <see cref="Bag"/>, then hands the bag to <see cref="OnBind"/>; <see cref="Unbind"/> disposes the bag,
/// then calls <see cref="OnUnbind"/>. Screens override the hooks, not Bind and Unbind.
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

    public bool IsBinded => _life.IsBinded;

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

    private BindLife _life = new();

    /// <summary>What the screen subscribed to while bound; disposed at unbind.</summary>
    protected SubscriptionBag Bag => _life.Bag;

    /// <summary>
    /// Once per bind: the back button's handler (see <see cref="BackAction"/>), then <see cref="OnBind"/>.
    /// Virtual only for the table's screens, which still keep their own guard around a call to this one.
    /// </summary>
    public virtual void Bind() => _life.Bind(bag =>
    {
        if (BackAction is { } back)
        {
            SetBackButtonHandler(back);
        }

        OnBind(bag);
    });

    /// <summary>Disposes the bag (the back handler with it), then <see cref="OnUnbind"/>; nothing when not bound.</summary>
    public virtual void Unbind() => _life.Unbind(OnUnbind);

    /// <summary>The screen's subscriptions, each written once into the bag.</summary>
    protected virtual void OnBind(SubscriptionBag bag)
    {
    }

    /// <summary>What unbind undoes besides the bag (child views, timers, state).</summary>
    protected virtual void OnUnbind()
    {
    }

    /// <summary>What the back button does after its sound; by default it closes the screen in front. Null: not wired.</summary>
    protected virtual Action? BackAction => () => UIManager.Instance?.HideTopScreen();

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
    /// Adds one click listener to the back button through the bag (so unbind removes it): by default the back
    /// sound "btn_close_" + screen kind, then the action. Without a back button nothing happens.
    /// </summary>
    public void SetBackButtonHandler(Action action)
    {
        if (backButton == null)
        {
            return;
        }

        Bag.On(backButton.OnClick, BackPress(action));
    }

    /// <summary>One press of the back button running <paramref name="action"/>; the back sound first by default.</summary>
    protected virtual Action BackPress(Action action)
    {
        var soundId = BackSoundPrefix + screenType;
        return () =>
        {
            EventManager.OnPlayButtonOpenSoundFx(soundId, string.Empty);
            action();
        };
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

    // A copy made from a template starts unbound with its own bag: unbinding the copy must not take the template's
    // subscriptions.
    protected override void OnCloned(Component template, InstantiateMap map)
    {
        base.OnCloned(template, map);
        _life = new BindLife();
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
