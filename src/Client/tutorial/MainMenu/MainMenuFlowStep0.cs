/*
 * Asks the player for a display name and hands it to the lobby header and the account. Create
 * builds the panel, Bind sets the prompt and the click handler, and EnableStep scales the panel
 * in, or completes at once on a replay. A click with a long enough name updates the header first,
 * starts the account update without waiting for it, then scales the panel out; the step completes
 * when that animation ends.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using Nakama;
using TexasHoldem.Data;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The name step: a display name of at least four characters (after trimming) goes to the account.</summary>
public class MainMenuFlowStep0 : BaseFtueStep
{
    public const int MinimumNameLength = 4;

    public RectTransform mainHolder = null!;
    public Label MainBodyText = null!;
    public InputField nicknameInput = null!;
    public Button doneButton = null!;

    public static MainMenuFlowStep0 Create(MainMenuFtueFlow flow)
    {
        var step = FtueFlows.Step<MainMenuFlowStep0>(flow, "MainMenuFlowStep0");
        var panel = MainMenuStepPopup.Panel(step.Element);
        step.mainHolder = panel.Rect;
        step.MainBodyText = MainMenuStepPopup.Body(panel.Element, 150);
        var inputBox = UiKit.Box("nicknameInput", panel.Element, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(760, 110));
        UiKit.Image(inputBox, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        var text = UiKit.Label("Text", inputBox, string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft,
            size: new Vector2(700, 100), position: Vector2.Zero);
        step.nicknameInput = inputBox.AddComponent<InputField>();
        step.nicknameInput.TextComponent = text;
        step.nicknameInput.CharacterLimit = 20;
        step.doneButton = UiKit.Button("doneButton", panel.Element, "Done", new Vector2(380, 110), ButtonStyle.Primary, new Vector2(0, 90), new Vector2(0.5f, 0f));
        return step;
    }

    public override void Bind()
    {
        // A second pass would add the click listener again, and one click would then submit the
        // name twice.
        if (IsBinded)
        {
            return;
        }

        MainBodyText.Text = "Type your " + Constants.GetColoredText("name") + " here...";
        doneButton.OnClick.AddListener(OnDoneClicked);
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
        // Off until the scale-in ends, so a click cannot start the scale-out while the panel is
        // still growing.
        doneButton.Interactable = false;
        MainMenuStepPopup.ScaleInThen(mainHolder, () => doneButton.Interactable = true);
    }

    public void OnDoneClicked()
    {
        // Trimming serves the length test: " Bob " counts as 3 and is refused, "Anna" counts as 4
        // and passes. A refused click changes nothing, so the player can go on typing.
        var typed = nicknameInput.Text;
        // invisible characters count as blanks: a name of zero-width spaces is no name
        if (NicknameText.Trim(typed).Length < MinimumNameLength)
        {
            return;
        }

        // Blocks a second click during the scale-out, which would send the name and complete the
        // step again.
        doneButton.Interactable = false;
        EventManager.OnUpdateHeaderNickname(typed);
        UpdateDisplayName(typed).Forget();
        MainMenuStepPopup.ScaleOutThen(mainHolder, OnStepCompleted);
    }

    // Not awaited by the step and its result is not examined: the header already shows the name.
    private static async Task UpdateDisplayName(string displayName)
    {
        try
        {
            // With no session nothing is sent, and a failed call ends as a logged warning; the
            // step completes either way.
            var nakama = GameCoordinator.Instance?.nakamaService;
            if (nakama?.Session is { } session)
            {
                await nakama.Client.UpdateAccountAsync(session, nakama.Account?.User?.Username ?? session.Username, displayName);
            }
        }
        catch (Exception e)
        {
            TexasHoldem.Utils.Debugger.LogWarning("Display name not updated: " + e.Message, TexasHoldem.Utils.DebugType.FTUE);
        }
    }

    protected override void OnDestroy() => doneButton.OnClick.RemoveAllListeners();
}
