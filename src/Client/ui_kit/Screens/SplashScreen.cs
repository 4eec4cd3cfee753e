using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The loading overlay: the game's title, a rotating loading tip and a button that skips to the next tip. It
/// binds itself when it starts and stays up while the lobby loads; it is not navigated to. When loading finishes
/// it fades out.
/// </summary>
public class SplashScreen : BaseScreen
{
    public const float FadeSeconds = 0.5f;

    public Label? loadingText;
    public Button? Btn_SkipTip;
    public ILoadingTips? tips;

    public SplashScreen()
    {
        screenType = ScreenType.Splash;
    }

    /// <summary>Builds the overlay's layout under <paramref name="parent"/> (a full-screen child of a canvas).</summary>
    public static SplashScreen Create(Element parent, ILoadingTips? tips, string name = "SplashScreen")
    {
        var root = UiKit.Stretch(name, parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<SplashScreen>();
        screen.tips = tips;

        UiKit.Background("Background", root);
        var title = UiKit.Box("Title", root, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1400, 320));
        UiKit.Label("Suits", title, "\u2660 \u2665 \u2663 \u2666", 72, UiTheme.GoldLight, size: new Vector2(600, 100), position: new Vector2(0, 120));
        UiKit.Label("Name", title, "TEXAS HOLD'EM", 120, UiTheme.Gold, size: new Vector2(1400, 150), position: new Vector2(0, 0), bold: true);
        UiKit.Label("Tagline", title, "POKER", 48, UiTheme.TextMuted, size: new Vector2(600, 70), position: new Vector2(0, -100));

        var tipPanel = UiKit.Panel("TipPanel", root, new Vector2(1280, 170), new Vector2(0, 170), new Vector2(0.5f, 0f));
        screen.loadingText = UiKit.Label("LoadingText", tipPanel.Element, string.Empty, UiTheme.BodySize, UiTheme.Text,
            size: new Vector2(1000, 140), position: new Vector2(-110, 0));
        screen.Btn_SkipTip = UiKit.Button("Btn_SkipTip", tipPanel.Element, "NEXT TIP", new Vector2(200, 84), ButtonStyle.Secondary,
            position: new Vector2(-130, 0), anchor: new Vector2(1f, 0.5f));
        var caption = UiKit.Caption(screen.Btn_SkipTip);
        if (caption != null)
        {
            caption.FontSize = UiTheme.SmallSize;
        }

        UiKit.Label("Loading", root, "LOADING...", UiTheme.SmallSize, UiTheme.GoldLight,
            size: new Vector2(600, 50), position: new Vector2(0, 50), anchor: new Vector2(0.5f, 0f));
        return screen;
    }

    /// <summary>The base screen initialisation: invisible and click-through.</summary>
    public void InitializeAsScreen()
    {
        base.Initialize();
    }

    /// <summary>The overlay starts visible; it keeps its canvas group as it is.</summary>
    public override void Initialize()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        Bind();
        tips?.Bind();
        if (loadingText != null && tips != null)
        {
            loadingText.Text = tips.GetRandomStarterTip();
        }
    }

    /// <summary>Does not take the base back action: the overlay has none.</summary>
    /// <summary>The splash has no back action.</summary>
    protected override Action? BackAction => null;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnLoadingProgressUpdate, OnLoadingProgressUpdate);
        bag.On(() => ref EventManager.OnLoadingProgressFinished, OnLoadingProgressFinished);
        if (Btn_SkipTip != null)
        {
            bag.On(Btn_SkipTip.OnClick, SkipTip);
        }
    }

    protected override void OnUnbind()
    {
        tips?.Unbind();
    }

    /// <summary>Fades out over 0.5 s and lets touches through once faded.</summary>
    public override void HideScreen()
    {
        IsVisible = false;
        var group = _canvasGroup ??= GetComponent<CanvasGroup>();
        if (group == null)
        {
            return;
        }

        Tween.KillAll(group);
        Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds)
            .SetTarget(group)
            .OnComplete(() => group.BlocksRaycasts = false);
    }

    private void SkipTip()
    {
        tips?.SkipTip();
    }

    private void OnLoadingProgressUpdate(string tip)
    {
        if (loadingText != null)
        {
            loadingText.Text = tip;
        }
    }

    private void OnLoadingProgressFinished(int ftueStep)
    {
        HideScreen();
    }
}
