using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>
/// The instructor pop-up shared by the tutorial and the hints: a character beside a short or long speech box, an
/// optional tap line and an optional pair of answers. Requests come over the event bus only.
/// </summary>
public partial class PokerGuideController : BoundView
{
    public const float ShowSeconds = 0.3f;

    public RectTransform Frame = null!;
    public Element Instructor = null!;
    public Element Croupier = null!;
    public Element ShortPopup = null!;
    public Label ShortPopupText = null!;
    public Element TapTextShort = null!;
    public Element LongPopup = null!;
    public Label LongPopupText = null!;
    public Element TapTextLong = null!;
    public Element PopupButtons = null!;
    public Button NegativeButton = null!;
    public Label NegativeButtonText = null!;
    public Button PositiveButton = null!;
    public Label PositiveButtonText = null!;

    private CancellationTokenSource? _showCts;

    /// <summary>Whether the pop-up is on screen.</summary>
    public bool IsShown => Frame.Element.ActiveSelf;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.ShowPokerGuide, OnShowPokerGuide);
        bag.On(() => ref EventManager.HidePokerGuide, Hide);
    }

    private void OnShowPokerGuide(PokerGuideSettings settings) => Show(settings).Forget();

    /// <summary>Shows the request; completes when the show animation ends or a hide cancels it.</summary>
    public async Task Show(PokerGuideSettings settings)
    {
        _showCts?.Cancel();
        var cts = new CancellationTokenSource();
        _showCts = cts;

        Instructor.SetActive(settings.characterType == CharacterType.Instructor);
        Croupier.SetActive(settings.characterType == CharacterType.Croupier);
        var size = settings.popupSize;
        NegativeButton.OnClick.RemoveAllListeners();
        PositiveButton.OnClick.RemoveAllListeners();
        if (settings is { negativeButton: { } negative, positiveButton: { } positive })
        {
            PopupButtons.SetActive(true);
            NegativeButtonText.Text = negative.buttonText;
            PositiveButtonText.Text = positive.buttonText;
            NegativeButton.OnClick.AddListener(() => Answer(negative));
            PositiveButton.OnClick.AddListener(() => Answer(positive));
            size = PopupSize.Long;
        }
        else
        {
            PopupButtons.SetActive(false);
        }

        var isShort = size == PopupSize.Short;
        LongPopup.SetActive(!isShort);
        ShortPopup.SetActive(isShort);
        (isShort ? ShortPopupText : LongPopupText).Text = settings.text;
        (isShort ? TapTextShort : TapTextLong).SetActive(settings.ShowTapText);
        Frame.Element.SetActive(true);
        Frame.AnchoredPosition = settings.Pos;

        try
        {
            Frame.KillTweens();
            Frame.LocalScale = new System.Numerics.Vector3(0.85f, 0.85f, 1);
            await Frame.TweenScale(1f, ShowSeconds).SetEase(Ease.OutBack).AwaitCompletion(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // A hide or a newer show took over.
        }
        catch (Exception e)
        {
            Debugger.LogError(e.Message, DebugType.FTUE, true);
            throw;
        }
    }

    public void Hide()
    {
        _showCts?.Cancel();
        _showCts = null;
        Frame.KillTweens();
        Frame.LocalScale = System.Numerics.Vector3.One;
        Frame.Element.SetActive(false);
    }

    private void Answer(PokerGuidePopupButton button)
    {
        // Let go first: the answer's action may already show the next pop-up with answers of its own.
        NegativeButton.OnClick.RemoveAllListeners();
        PositiveButton.OnClick.RemoveAllListeners();
        button.onClick?.Invoke();
    }

    protected override void OnDestroy() => Unbind();
}
