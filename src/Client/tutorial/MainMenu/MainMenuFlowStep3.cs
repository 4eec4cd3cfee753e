/*
 * Presents the first chips as a reward to collect. EnableStep writes the amount on the panel and
 * sets the header to zero, so that Collect has something to fill; the click plays the effects,
 * writes the amount into the lobby's chip text and completes the step after the scale-out. Both
 * figures come from ShownAmount and are formatted by Money. Nothing here changes the player's
 * balance.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The first chips: the header shows $0 until Collect, then the amount (the server grants the chips).</summary>
public class MainMenuFlowStep3 : BaseFtueStep
{
    public RectTransform mainHolder = null!;
    public Button collectButton = null!;
    public Label collectAmountText = null!;
    /// <summary>
    /// Used when the wallet is unknown or holds no chips: a wallet of 2,500 shows 2,500, while a
    /// wallet of 0 shows 10,000.
    /// </summary>
    public long _totalCollectAmount = 10000;

    public static MainMenuFlowStep3 Create(MainMenuFtueFlow flow)
    {
        var step = FtueFlows.Step<MainMenuFlowStep3>(flow, "MainMenuFlowStep3");
        var panel = MainMenuStepPopup.Panel(step.Element);
        step.mainHolder = panel.Rect;
        UiKit.Label("Title", panel.Element, "<b>Here are your " + Constants.GetColoredText("first chips!") + "</b>", UiTheme.HeadingSize, UiTheme.Text,
            size: new Vector2(960, 110), position: new Vector2(0, 170));
        var chip = UiKit.Box("Chip", panel.Element, new Vector2(0.5f, 0.5f), new Vector2(-230, 20), new Vector2(130, 130));
        UiKit.Image(chip, UiArt.Circle, UiTheme.Gold);
        UiKit.Label("Dollar", chip, "$", 70, UiTheme.TextOnGold, bold: true);
        step.collectAmountText = UiKit.Label("collectAmountText", panel.Element, string.Empty, UiTheme.TitleSize + 14, UiTheme.GoldLight,
            TextAnchor.MiddleLeft, new Vector2(460, 130), new Vector2(90, 20), bold: true);
        step.collectButton = UiKit.Button("collectButton", panel.Element, "Collect", new Vector2(400, 110), ButtonStyle.Primary, new Vector2(0, 90), new Vector2(0.5f, 0f));
        return step;
    }

    public override void Bind()
    {
        // Without this guard a repeated call would make one click play the reward and complete the
        // step twice.
        if (IsBinded)
        {
            return;
        }

        collectButton.OnClick.AddListener(OnCollectClicked);
        IsBinded = true;
    }

    public override void EnableStep()
    {
        // Returns before the header is zeroed, so a replay leaves the displayed balance alone.
        if (IsReplay)
        {
            OnStepCompleted();
            return;
        }

        // Collecting waits for the scale-in to end, so the two panel animations do not overlap.
        collectButton.Interactable = false;
        MainMenuStepPopup.ScaleInThen(mainHolder, () => collectButton.Interactable = true);
        collectAmountText.Text = Money(ShownAmount);
        EventManager.OnUpdateHeaderChips(Money(0));
        base.EnableStep();
    }

    public void OnCollectClicked()
    {
        // One collection per showing: further clicks during the scale-out are ignored.
        collectButton.Interactable = false;
        EventManager.OnSpawnCollectRewardUIFx(true, Vector3.Zero);
        EventManager.OnPlayButtonCollectChipsSoundFx();
        if (MainMenuFtueFlow.Menu is { } menu)
        {
            // Replaces the zero set by EnableStep. ShownAmount is read again here, so a wallet
            // that arrived in the meantime is what the header shows.
            menu.chipsText.Text = Money(ShownAmount);
        }

        MainMenuStepPopup.ScaleOutThen(mainHolder, OnStepCompleted);
    }

    /// <summary>
    /// What the pop-up promises and the header then shows: the wallet the server has granted (the tour sends no
    /// grant; its chips are a picture of them), or the tour's amount while no wallet is known.
    /// </summary>
    public long ShownAmount => GameCoordinator.Instance?.metagameModule?.playerWallet is { Chips: > 0 } wallet ? wallet.Chips : _totalCollectAmount;

    /// <summary>
    /// Shared with the account-link step, so both write chip amounts in the same fixed culture.
    /// </summary>
    public static string Money(long amount) => Constants.FormatMoneyAmount(amount, Constants.DEFAULT_CULTURE);

    protected override void OnDestroy() => collectButton.OnClick.RemoveAllListeners();
}
