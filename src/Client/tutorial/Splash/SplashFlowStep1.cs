/*
 * Asks how familiar the player is with poker and branches on the answer. EnableStep shows the
 * guide with two buttons and no tap hint; the negative one completes the step so the flow goes on,
 * while the positive one leaves for the Rapid tutorial.
 */
using Core;
using TexasHoldem.Data;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The question: "I know how to play" jumps to the Rapid tutorial, "I'd like to learn" completes the step.</summary>
public class SplashFlowStep1 : BaseFtueStep
{
    public const string TXT_YES = "I know how to play";
    public const string TXT_NO = "I'd like to learn";

    /// <summary>
    /// Built anew on each read, with the key words coloured by Constants.
    /// </summary>
    public static string QuestionText =>
        "<b>First Off, how " + Constants.GetColoredText("familiar") + " are you with " + Constants.GetColoredText("poker?") + "</b>";

    public override void Bind() => base.Bind();

    public override void EnableStep()
    {
        base.EnableStep();
        EventManager.MaskBgSetActive(true);
        EventManager.ShowPokerGuide(new PokerGuideSettings
        {
            characterType = CharacterType.Croupier,
            popupSize = PopupSize.Long,
            Pos = SplashFlowStep0.GuidePosition,
            text = QuestionText,
            positiveButton = new PokerGuidePopupButton(TXT_YES, OnYesButtonClicked),
            negativeButton = new PokerGuidePopupButton(TXT_NO, OnNoButtonClicked),
        });
    }

    /// <summary>
    /// Does not call OnStepCompleted: the jump itself takes the player out of this step, and the
    /// skipped lessons are then logged.
    /// </summary>
    public void OnYesButtonClicked()
    {
        EventManager.JumpToRapidPoker(Array.Empty<Engine.RectTransform>());
        GameCoordinator.Instance?.analyticsModule?.LogPokerTutorialNotNeeded();
    }

    public void OnNoButtonClicked() => OnStepCompleted();

    public override void OnStepCompleted() => base.OnStepCompleted();
}
