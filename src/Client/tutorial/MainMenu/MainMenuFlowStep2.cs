/*
 * Invites the player to edit the avatar, with two ways out. Closing the panel scales it out and
 * completes the step; "Let's go!" scales it out, opens the avatar editor and leaves completion to
 * the editor. Either choice is reported to analytics once the animation has ended. On a replay
 * EnableStep completes at once and shows nothing.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The looks: "Let's go" opens the avatar editor, whose closing completes the step.</summary>
public class MainMenuFlowStep2 : BaseFtueStep
{
    public RectTransform mainHolder = null!;
    public Label MainBodyText = null!;
    public Button closeButton = null!;
    public Button LetsGoButton = null!;

    public static MainMenuFlowStep2 Create(MainMenuFtueFlow flow)
    {
        var step = FtueFlows.Step<MainMenuFlowStep2>(flow, "MainMenuFlowStep2");
        var panel = MainMenuStepPopup.Panel(step.Element);
        step.mainHolder = panel.Rect;
        step.MainBodyText = MainMenuStepPopup.Body(panel.Element, 110);
        step.LetsGoButton = UiKit.Button("LetsGoButton", panel.Element, "Let's go!", new Vector2(400, 110), ButtonStyle.Primary, new Vector2(0, 100), new Vector2(0.5f, 0f));
        step.closeButton = UiKit.CloseButton("closeButton", panel.Element, new Vector2(1, 1), new Vector2(-20, -20));
        step.closeButton.Rect.Pivot = new Vector2(1, 1);
        return step;
    }

    public override void Bind()
    {
        // Guards against double listeners, which would open the editor or complete the step twice
        // on one click.
        if (IsBinded)
        {
            return;
        }

        MainBodyText.Text = "<b>Now let's choose some " + Constants.GetColoredText("looks") + " for you</b>";
        closeButton.OnClick.AddListener(OnCloseClicked);
        LetsGoButton.OnClick.AddListener(OnLetsGoClicked);
        IsBinded = true;
    }

    public override void EnableStep()
    {
        if (IsReplay)
        {
            OnStepCompleted();
            return;
        }

        base.EnableStep();
        // Enabled when the scale-in ends, so the editor cannot be opened from a half-grown panel.
        LetsGoButton.Interactable = false;
        MainMenuStepPopup.ScaleInThen(mainHolder, () => LetsGoButton.Interactable = true);
    }

    public void OnCloseClicked()
    {
        MainMenuStepPopup.ScaleOutThen(mainHolder, () =>
        {
            GameCoordinator.Instance?.analyticsModule?.DidPlayerWentToCustomizeAvatar(false);
            OnStepCompleted();
        });
    }

    public void OnLetsGoClicked()
    {
        // Stops a second click from opening the editor again while the panel shrinks.
        LetsGoButton.Interactable = false;
        MainMenuStepPopup.ScaleOutThen(mainHolder, () =>
        {
            GameCoordinator.Instance?.analyticsModule?.DidPlayerWentToCustomizeAvatar(true);
            UIManager.Instance?.ShowScreen(ScreenType.AvatarCustomizationScreen, false, false);
            // The editor reports its closing as this step's completion.
            Element.SetActive(false);
        });
    }

    protected override void OnDestroy()
    {
        closeButton.OnClick.RemoveAllListeners();
        LetsGoButton.OnClick.RemoveAllListeners();
    }
}
