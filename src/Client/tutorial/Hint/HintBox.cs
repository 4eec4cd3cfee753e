using System.Numerics;
using Core;
using Engine;
using TexasHoldem.Utils;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>
/// One hint bubble: pops in, stays until a touch ends anywhere or 10 s pass, pops out and reports that it has gone.
/// It never catches touches itself, so the tap that hides it still reaches what is under it.
/// </summary>
public class HintBox : Component
{
    public const float PopSeconds = 0.2f;
    public const int AutoHideMs = 10000;
    public const float TextSize = 52f;
    private const float Padding = 56f;
    private const float ScreenMargin = 30f;

    public Label HintText = null!;
    public Image HintImage = null!;
    public RectTransform Hint = null!;
    public Sprite Left = null!;
    public Sprite Right = null!;
    public Sprite Up = null!;
    public Sprite Down = null!;

    private CancellationTokenSource? autoHideCts;
    private bool inputEnabled;

    /// <summary>Whether a finished touch hides the box now.</summary>
    public bool InputEnabled => inputEnabled;

    /// <summary>Builds the template, inactive, under <paramref name="parent"/>.</summary>
    public static HintBox CreateTemplate(Element parent)
    {
        var root = UiKit.Stretch("HintBox", parent);
        var box = root.AddComponent<HintBox>();
        var hint = UiKit.Box("Hint", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        box.Hint = hint.Rect;
        box.Hint.LocalScale = Vector3.Zero;
        box.HintImage = UiKit.Image(hint, HintBubbleArt.Get(HintSide.Left), Color.White, sliced: true);
        box.HintText = UiKit.Label("HintText", hint, string.Empty, TextSize, HintBubbleArt.TextColor, bold: true);
        box.HintText.Element.Rect.StretchToParent();
        box.Left = HintBubbleArt.Get(HintSide.Left);
        box.Right = HintBubbleArt.Get(HintSide.Right);
        box.Up = HintBubbleArt.Get(HintSide.Up);
        box.Down = HintBubbleArt.Get(HintSide.Down);
        root.SetActive(false);
        return box;
    }

    /// <summary>Fills, places and pops the bubble in; completes when the pop-in has ended, then the auto-hide runs.</summary>
    public async Task Show(HintSettings settings)
    {
        try
        {
            HintText.Text = settings.Content;
            HintImage.Sprite = settings.Side switch
            {
                HintSide.Left => Left,
                HintSide.Right => Right,
                HintSide.Up => Up,
                _ => Down,
            };
            var rect = settings.Rectangle;
            Hint.SizeDelta = new Vector2(rect.Width, rect.Height);
            Hint.AnchoredPosition = KeptOnScreen(new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height));
            FitText(settings.Side);
            await Hint.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack).AwaitCompletion();
        }
        catch (Exception e)
        {
            Debugger.LogError("Error while showing the hint box " + e.Message, DebugType.FTUE, true);
            throw;
        }

        AutoHide().Forget();
    }

    /// <summary>Pops the bubble out and raises the hide notice.</summary>
    public async Task HideHint()
    {
        inputEnabled = false;
        if (autoHideCts != null)
        {
            autoHideCts.Cancel();
            autoHideCts = null;
        }

        Hint.KillTweens();
        await Hint.TweenScale(0f, PopSeconds).SetEase(Ease.InBack).AwaitCompletion();
        EventManager.HideHintBox();
    }

    protected override void Update()
    {
        if (!inputEnabled)
        {
            return;
        }

        var touches = Host.Input.Touches;
        if (touches.Count > 0 && touches[0].Phase == TouchPhase.Ended)
        {
            HideHint().Forget();
        }
    }

    protected override void OnDestroy()
    {
        autoHideCts?.Cancel();
        autoHideCts = null;
    }

    private async Task AutoHide()
    {
        inputEnabled = true;
        var cts = new CancellationTokenSource();
        autoHideCts = cts;
        try
        {
            await FrameTask.Delay(AutoHideMs, cts.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        autoHideCts = null;
        await HideHint();
    }

    /// <summary>
    /// The rectangles were laid out for a wider screen: a bubble that would stick out of ours is moved in, whole,
    /// with a small margin.
    /// </summary>
    private Vector2 KeptOnScreen(Vector2 position, Vector2 size)
    {
        var area = Element.Parent?.Rect.Size ?? Vector2.Zero;
        if (area.X <= 0 || area.Y <= 0)
        {
            return position;
        }

        var room = (area - size) / 2 - new Vector2(ScreenMargin);
        return new Vector2(
            room.X > 0 ? Math.Clamp(position.X, -room.X, room.X) : 0,
            room.Y > 0 ? Math.Clamp(position.Y, -room.Y, room.Y) : 0);
    }

    // The text keeps clear of the rim and of the tail's side.
    private void FitText(HintSide side)
    {
        var tail = HintBubbleArt.Tail;
        var left = Padding + (side == HintSide.Left ? tail : 0);
        var right = Padding + (side == HintSide.Right ? tail : 0);
        var top = Padding * 0.6f + (side == HintSide.Up ? tail : 0);
        var bottom = Padding * 0.6f + (side == HintSide.Down ? tail : 0);
        var rect = HintText.Element.Rect;
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
    }
}
