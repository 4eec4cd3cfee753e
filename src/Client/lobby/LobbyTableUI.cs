using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// One tile of the lobby strip, for one table kind. Pressing its face widens it and slides its options panel in;
/// the close button collapses it. It binds itself as soon as it is created.
/// </summary>
public partial class LobbyTableUI : BoundView, IInitializable
{
    public Api.TableMode tableMode;
    public Button? closeButton;
    public TableOptionsUI? tableOptions;
    public Button? selectTableButton;
    public RawImage? arrowsRawImage;
    public Button? playButton;
    public Button? playButtonBig;

    /// <summary>Arrow strip speed in texture widths per second.</summary>
    public float arrowSpeed = 0.4f;

    private StepPacer _arrowSteps = new(30);

    public LayoutElement? _layoutElement;
    public float _layoutMaxSize = 2000f;
    public float _layoutMinSize = 900f;
    public float _speedMultiplier = 1.5f;
    public Rect _rect;

    /// <summary>Who the tile reports its table selection to; the lobby's links by default.</summary>
    public MainMenuLinks links = MainMenuLinks.Default;

    /// <summary>The width the tile is heading to; summed by the lobby strip's sizing.</summary>
    public float TotalWidth { get; set; }

    /// <summary>True from the end of the opening slide until the close starts.</summary>
    public bool IsOpen { get; set; }

    public bool IsInitialized { get; protected set; }

    private float SlideDuration => _speedMultiplier * (UIManager.Instance?.tableSelectOptionsSlideSpeed ?? 0.3f);

    protected override void Awake()
    {
        Bind();
    }

    public virtual void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        if (arrowsRawImage != null)
        {
            var uv = arrowsRawImage.UvRect;
            _rect = new Rect(uv.X, uv.Y, 1, 1);
        }

        _layoutElement = GetComponent<LayoutElement>() ?? AddComponent<LayoutElement>();
        _layoutElement.MinWidth = _layoutMinSize;
        _layoutElement.PreferredWidth = _layoutMinSize;
        TotalWidth = _layoutMinSize;
        if (tableOptions != null)
        {
            tableOptions.tableMode = tableMode;
        }

        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(closeButton?.OnClick, OnCloseButtonClick);
        bag.On(selectTableButton?.OnClick, OnTableSelectButtonClick);
        bag.On(playButton?.OnClick, () => OnPlayButtonClick(LogPlay));
        bag.On(playButtonBig?.OnClick, () => OnPlayButtonClick(LogPlayNow));
        tableOptions?.Bind();
    }

    protected override void OnUnbind()
    {
        tableOptions?.Unbind();
    }

    protected override void Update()
    {
        // Without a stake to play (no global info yet, or none for this mode) the play buttons wait.
        var playable = tableOptions?.IsPlayable ?? false;
        if (playButton != null)
        {
            playButton.Interactable = playable;
        }

        if (playButtonBig != null)
        {
            playButtonBig.Interactable = playable;
        }

        if (arrowsRawImage == null)
        {
            return;
        }

        // Smooth enough at their speed, and the frames between their steps change nothing on screen.
        if (!_arrowSteps.Due(Host.Time.DeltaTime, out var elapsed))
        {
            return;
        }

        _rect = _rect with { X = _rect.X - arrowSpeed * elapsed };
        if (_rect.X < -1000f)
        {
            // Keep the offset small; the texture repeats every whole width.
            _rect = _rect with { X = _rect.X - MathF.Floor(_rect.X) };
        }

        arrowsRawImage.UvRect = _rect;
    }

    /// <summary>Opens the tile (analytics event, panel in, tile widened and centred); nothing when already open.</summary>
    public void OnTableSelectButtonClick()
    {
        if (IsOpen)
        {
            return;
        }

        links.LogServerEvent(Constants.GetEventNameForTableMode(tableMode));
        var d = SlideDuration;
        void OnSlideStart()
        {
            EventManager.OnSetActiveGameMode(tableMode);
            TotalWidth = _layoutMaxSize;
            TweenWidth(_layoutMaxSize, d);
            EventManager.OnSetLobbyScrollRectNewSize(d, true);
        }

        void OnSlideEnd()
        {
            IsOpen = true;
            closeButton?.Element.SetActive(true);
        }

        if (tableOptions != null)
        {
            tableOptions.OpenTableOptions(d, OnSlideStart, OnSlideEnd);
        }
        else
        {
            OnSlideStart();
            Tween.Delayed(d, OnSlideEnd).SetTarget(this);
        }
    }

    /// <summary>Collapses the tile: closed at once, the panel slides out and the tile narrows.</summary>
    public virtual void OnCloseButtonClick()
    {
        IsOpen = false;
        closeButton?.Element.SetActive(false);
        if (tableOptions == null)
        {
            return;
        }

        var d = SlideDuration;
        tableOptions.CloseTableOptions(d, () =>
        {
            TotalWidth = _layoutMinSize;
            TweenWidth(_layoutMinSize, d);
            EventManager.OnSetLobbyScrollRectNewSize(d, false);
        }, null);
    }

    private void TweenWidth(float width, float duration)
    {
        var layout = _layoutElement;
        if (layout == null)
        {
            return;
        }

        Tween.KillAll(layout);
        Tween.To(() => new Vector2(layout.PreferredWidth, 0), v =>
        {
            layout.MinWidth = v.X;
            layout.PreferredWidth = v.X;
        }, new Vector2(width, 0), duration).SetEase(Ease.InOutQuint).SetTarget(layout);
    }
}
