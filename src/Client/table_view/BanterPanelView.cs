using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The local player's banter: two quick emotes, and a button that opens the panel of all of them (its close button
/// puts it away again). What an emote sends is the table screen's.
/// </summary>
public sealed partial class BanterPanelView : BoundPart
{
    private readonly GameScreen _screen;

    private BanterPanelView(GameScreen screen, Button open, Button hello, Button bye, RectTransform panel, Button close,
        List<TableBanterEmojiButton> emojis)
    {
        _screen = screen;
        OpenButton = open;
        Hello = hello;
        Bye = bye;
        Panel = panel;
        CloseButton = close;
        Emojis = emojis;
    }

    /// <summary>Opens the panel; hidden while the panel is open.</summary>
    public Button OpenButton { get; }

    public Button Hello { get; }

    public Button Bye { get; }

    /// <summary>The panel of emojis, scaled from nothing when it opens.</summary>
    public RectTransform Panel { get; }

    public Button CloseButton { get; }

    public List<TableBanterEmojiButton> Emojis { get; }

    // The panel grows and shrinks at half the screens' slide time.
    private static float ScaleSeconds => ScreenSlide.Speed * 0.5f;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(Bye.OnClick, () => _screen.OnEmoteBtnClick(Api.Emote.Dollar));
        bag.On(Hello.OnClick, () => _screen.OnEmoteBtnClick(Api.Emote.Happy));
        bag.On(OpenButton.OnClick, Open);
        bag.On(CloseButton.OnClick, Close);
    }

    public void Open()
    {
        OpenButton.Element.SetActive(false);

        Panel.Element.SetActive(true);
        Panel.KillTweens();
        Panel.TweenScale(1f, ScaleSeconds);
    }

    public void Close()
    {
        Panel.KillTweens();
        Panel.TweenScale(0f, ScaleSeconds).OnComplete(() =>
        {
            OpenButton.Element.SetActive(true);
            Panel.Element.SetActive(false);
        });
    }
}
