using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The one modal pop-up screen (registered as <see cref="ScreenType.PopUp"/>). Each description it is given
/// replaces title, icon, buttons and listeners of the previous one. It slides in from the left over a dimming
/// blocker and accepts touches only once in place.
/// </summary>
public class PopUpScreen : BaseScreen
{
    public const float ShownX = 0f;
    public const float HiddenX = -3100f;
    private const float PanelY = 30f;
    private const float ButtonX = 220f;
    public const float BlockerAlpha = 0.5f;
    public const float BlockerFadeSeconds = 0.2f;
    public static readonly Vector2 CloseButtonPosition = new(15, 15);

    public Label? titleText;
    public Image? icon;
    public Button? positiveButton;
    public Button? negativeButton;
    public Label? positiveButtonText;
    public Label? negativeButtonText;
    public Image? blocker;
    public RectTransform? mainHolder;
    public Element? offersHolder;

    private PopUpData? _popUpData;

    public PopUpData? Data => _popUpData;

    public PopUpScreen()
    {
        screenType = ScreenType.PopUp;
    }

    /// <summary>Builds the pop-up's layout under <paramref name="parent"/> (a full-screen child of a canvas).</summary>
    public static PopUpScreen Create(Element parent, string name = "PopUpScreen")
    {
        var root = UiKit.Stretch(name, parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<PopUpScreen>();

        var blockerElement = UiKit.Stretch("Blocker", root);
        var blockerGroup = blockerElement.AddComponent<CanvasGroup>();
        blockerGroup.IgnoreParentGroups = true;
        screen.blocker = UiKit.Image(blockerElement, UiArt.White, UiTheme.Blocker with { A = 0 });

        // The blocker ignores the screen's group (it catches touches while the panel still slides in), so an
        // immediate hide must switch its group off explicitly.
        screen.additionalChilds.Add(blockerGroup);

        // A little above the middle: over the splash it covers the title and leaves the loading tip below it in
        // view; over the lobby it sits between the header and the entry bar.
        var panel = UiKit.Panel("MainHolder", root, new Vector2(1120, 580), new Vector2(HiddenX, PanelY));
        screen.mainHolder = panel.Rect;
        var holder = panel.Element;

        var iconElement = UiKit.Box("Icon", holder, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(150, 150));
        screen.icon = UiKit.Image(iconElement, null, Color.White);
        screen.titleText = UiKit.Label("Title", holder, string.Empty, UiTheme.HeadingSize, UiTheme.Text,
            size: new Vector2(960, 270), position: new Vector2(0, 40));

        screen.positiveButton = UiKit.Button("Positive", holder, string.Empty, new Vector2(380, 110), ButtonStyle.Primary,
            position: new Vector2(ButtonX, 100), anchor: new Vector2(0.5f, 0f));
        screen.positiveButtonText = UiKit.Caption(screen.positiveButton);
        screen.negativeButton = UiKit.Button("Negative", holder, string.Empty, new Vector2(380, 110), ButtonStyle.Quiet,
            position: new Vector2(-ButtonX, 100), anchor: new Vector2(0.5f, 0f));
        screen.negativeButtonText = UiKit.Caption(screen.negativeButton);

        screen.backButton = UiKit.CloseButton("Close", holder, new Vector2(1, 1), CloseButtonPosition);
        screen.backButton.Rect.Pivot = new Vector2(1, 1);

        screen.offersHolder = UiKit.Box("OffersHolder", root, new Vector2(600, 800));
        screen.offersHolder.SetActive(false);
        return screen;
    }

    /// <summary>Stores the description and rebuilds the pop-up from it.</summary>
    public void SetPopUpData(PopUpData data)
    {
        _popUpData = data;
        var holder = mainHolder?.Element;
        var panelImage = holder?.GetComponent<Image>();

        if (data.isOfferCard && data.OfferCard != null)
        {
            if (panelImage != null)
            {
                panelImage.Enabled = false;
            }

            SetChildrenActive(holder, false);
            offersHolder?.SetActive(true);
            data.OfferCard.SetParent(offersHolder);
            data.OfferCard.Rect.LocalPosition = Vector3.Zero;
            data.OfferCard.Rect.LocalScale = new Vector3(2, 2, 2);
            backButton?.Element.SetParent(data.OfferCard);
        }
        else
        {
            if (panelImage != null)
            {
                panelImage.Enabled = true;
            }

            backButton?.Element.SetParent(holder);
            offersHolder?.DestroyChildren();
            SetChildrenActive(holder, true);
            offersHolder?.SetActive(false);
        }

        if (backButton != null)
        {
            backButton.Rect.AnchoredPosition = CloseButtonPosition;
        }

        if (titleText != null)
        {
            titleText.Text = data.title;
        }

        if (icon != null)
        {
            icon.Sprite = data.icon;
            icon.Element.SetActive(data.icon != null);
        }

        backButton?.Element.SetActive(data.hasCloseButton);
        negativeButton?.Element.SetActive(data.negativeButtonEnabled);
        positiveButton?.Element.SetActive(data.positiveButtonEnabled);

        // Two buttons stand side by side; a lone one is centred.
        var both = data.positiveButtonEnabled && data.negativeButtonEnabled;
        PlaceButton(positiveButton, both ? ButtonX : 0);
        PlaceButton(negativeButton, both ? -ButtonX : 0);
        if (positiveButtonText != null)
        {
            positiveButtonText.Text = data.positiveButtonText;
        }

        if (negativeButtonText != null)
        {
            negativeButtonText.Text = data.negativeButtonText;
        }

        if (negativeButton != null)
        {
            negativeButton.OnClick.RemoveAllListeners();
            negativeButton.OnClick.AddListener(() => data.OnNegativeButtonClick.Invoke());
        }

        if (positiveButton != null)
        {
            positiveButton.OnClick.RemoveAllListeners();
            positiveButton.OnClick.AddListener(() => data.OnPositiveButtonClick.Invoke());
        }
    }

    protected override void OnUnbind()
    {
        positiveButton?.OnClick.RemoveAllListeners();
        negativeButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// Whether the pop-up is drawn above the tutorial's instructor and spotlight layers: while the tutorial runs. The
    /// tutorial sets it, with its top layer, when it is put into the scene; without a tutorial never.
    /// </summary>
    public static Func<bool> AboveTutorial { get; set; } = () => false;

    /// <summary>The sorting layer of the tutorial's mask and spotlight.</summary>
    public static string TutorialLayer { get; set; } = string.Empty;

    /// <summary>The sorting order above the tutorial's top layer.</summary>
    public static int AboveTutorialOrder { get; set; }

    private Canvas? _aboveTutorial;

    /// <summary>While the tutorial runs, a question goes on the tutorial's top layer, touchable there.</summary>
    private void PlaceAboveTutorial()
    {
        var above = AboveTutorial();
        if (!above && _aboveTutorial == null)
        {
            return;
        }

        if (_aboveTutorial == null)
        {
            _aboveTutorial = Element.AddComponent<Canvas>();
            _aboveTutorial.SortingLayerName = TutorialLayer;
            _aboveTutorial.SortingOrder = AboveTutorialOrder;
            Element.AddComponent<GraphicRaycaster>();
        }

        _aboveTutorial.OverrideSorting = above;
    }

    public override void ShowScreen()
    {
        PlaceAboveTutorial();
        foreach (var group in additionalChilds)
        {
            group.Alpha = 1;
            group.BlocksRaycasts = true;
        }

        FadeBlocker(BlockerAlpha, catchTouches: true);
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        Slide(ShownX, () =>
        {
            if (_canvasGroup != null)
            {
                _canvasGroup.BlocksRaycasts = true;
            }
        });
        IsVisible = true;
    }

    public override void HideScreen()
    {
        FadeBlocker(0, catchTouches: false);
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
        }

        if (backButton != null && mainHolder != null)
        {
            backButton.Element.SetParent(mainHolder.Element);
        }

        offersHolder?.DestroyChildren();
        Slide(HiddenX, null);
        IsVisible = false;
    }

    private void FadeBlocker(float alpha, bool catchTouches)
    {
        if (blocker == null)
        {
            return;
        }

        var image = blocker;
        Tween.KillAll(image);
        Tween.To(() => image.Alpha, a => image.Alpha = a, alpha, BlockerFadeSeconds)
            .SetTarget(image)
            .OnStart(() => image.RaycastTarget = catchTouches);
    }

    private void Slide(float x, Action? completed)
    {
        if (mainHolder == null)
        {
            completed?.Invoke();
            return;
        }

        // A slide stopped by the next one leaves the click gate up for it.
        ScreenSlide.GatedX(mainHolder, x, completed, releaseOnKill: false);
    }

    private static void PlaceButton(Button? button, float x)
    {
        if (button != null)
        {
            button.Rect.AnchoredPosition = button.Rect.AnchoredPosition with { X = x };
        }
    }

    private static void SetChildrenActive(Element? holder, bool active)
    {
        if (holder == null)
        {
            return;
        }

        foreach (var child in holder.Children)
        {
            child.SetActive(active);
        }
    }
}
