using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.Managers;

/// <summary>
/// Slides the lobby's menu header out above the screen and back; the challenges and rewards screens hide it while
/// they are shown, and show it without its offer part while a reward's coins fly to it. The header lives in the
/// lobby, which slides away when another screen replaces it: asked in for a collect while the lobby is covered, the
/// header is raised, so it stands in the window over the screen shown and the chip count is seen rising.
/// </summary>
public sealed class MenuHeaderSlide
{
    public const float ShownY = 0f;
    public const float HiddenY = 300f;
    public const float Seconds = 0.25f;

    /// <summary>Above every screen, below the coin effect's overlay and the pop-ups.</summary>
    public const int RaisedOrder = CanvasOrder.Overlay - 1;

    /// <summary>How long a collect effect flying to a covered header keeps it raised at least (game time).</summary>
    public const int CollectFxMs = 2000;

    /// <summary>Logged once a raised header stands in view over a covering screen.</summary>
    public const string InViewLine = "menu header in view over the screen shown";

    private RectTransform? _header;
    private HeaderRaise? _raise;

    /// <summary>The header's slot (anchored y 0 in, 300 out).</summary>
    public RectTransform? Header
    {
        get => _header;
        set
        {
            _header = value;
            _raise = value?.Element.GetComponent<HeaderRaise>() ?? value?.Element.AddComponent<HeaderRaise>();
            if (_raise != null)
            {
                _raise.Slide = this;
            }
        }
    }

    /// <summary>The offer part of the header.</summary>
    public Element? Offer { get; set; }

    /// <summary>Whether another screen covers the lobby (set by the navigation manager).</summary>
    public Func<bool> Covered { get; set; } = () => false;

    public bool IsRaised => _raise?.Raised == true;

    /// <summary>Stops a running slide, shows the offer part unless told to hide it, and slides; done when the slide ends.</summary>
    public async Task Enable(bool show, bool hideOffer)
    {
        if (Header is not { } header)
        {
            return;
        }

        Tween.KillAll(header);
        Offer?.SetActive(!hideOffer);
        // Asked in without its offer part is a collect's call: the chip count must be seen over the covering screen.
        if (show && hideOffer && Covered())
        {
            _raise?.Raise(forFx: false);
        }

        await header.TweenAnchorPosY(show ? ShownY : HiddenY, Seconds).AwaitCompletion();
        if (!show && header.AnchoredPosition.Y == HiddenY)
        {
            _raise?.Lower();
        }
        else if (show && IsRaised && header.AnchoredPosition.Y == ShownY)
        {
            TexasHoldem.Utils.PlatformLog.Info(InViewLine);
        }
    }

    /// <summary>
    /// Coins about to fly to the header's chip counter: a covered header (a screen shown over the lobby, like the
    /// shop) is raised in place while they fly, then goes back under the screen.
    /// </summary>
    public void ShowForCollect(Func<bool>? punching = null)
    {
        if (_raise == null || Header == null || !Covered() || _raise.Raised || Header.AnchoredPosition.Y != ShownY)
        {
            return;
        }

        _raise.Raise(forFx: true);
        TexasHoldem.Utils.PlatformLog.Info(InViewLine);
        _raise.LowerAfterFx(CollectFxMs, punching ?? (() => false)).Forget();
    }
}

/// <summary>
/// The raised header: an own canvas above the screens, and its x kept against the lobby's slide so it stays in the
/// window. Lowered when its slide out ends, when the lobby is on top again, or after a collect's coins landed.
/// </summary>
public sealed class HeaderRaise : Component
{
    public MenuHeaderSlide? Slide;
    private Canvas? _canvas;
    private bool _forFx;
    private int _fxRun;

    public bool Raised { get; private set; }

    public void Raise(bool forFx)
    {
        _forFx = Raised ? _forFx && forFx : forFx;
        Raised = true;
        _canvas ??= Element.GetComponent<Canvas>() ?? Element.AddComponent<Canvas>();
        _canvas.SortingOrder = MenuHeaderSlide.RaisedOrder;
        _canvas.OverrideSorting = true;
        Pin();
    }

    public void Lower()
    {
        if (!Raised)
        {
            return;
        }

        Raised = false;
        _forFx = false;
        if (_canvas != null)
        {
            _canvas.OverrideSorting = false;
        }

        Rect.AnchoredPosition = Rect.AnchoredPosition with { X = 0 };
    }

    public async Task LowerAfterFx(int milliseconds, Func<bool> punching)
    {
        var run = ++_fxRun;
        await FrameTask.Delay(milliseconds);
        // The big coin punches on the chip counter: the counter stays in view under it until it is gone.
        await FrameTask.WaitUntil(() => !punching() || run != _fxRun);
        if (run == _fxRun && _forFx)
        {
            Lower();
        }
    }

    private void Pin()
    {
        var holder = Element.Parent?.Rect;
        Rect.AnchoredPosition = Rect.AnchoredPosition with { X = holder == null ? 0 : -holder.AnchoredPosition.X };
    }

    protected override void LateUpdate()
    {
        if (!Raised)
        {
            return;
        }

        // The lobby back on top: the header goes with it again.
        if (Slide != null && !_forFx && !Slide.Covered())
        {
            Lower();
            return;
        }

        Pin();
    }
}
