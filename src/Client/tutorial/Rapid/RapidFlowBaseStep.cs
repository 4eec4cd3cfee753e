/*
 * Gives the Rapid lessons their shared start-up and helpers. Bind finds the flow on the parent
 * element and calls OnBound; EnableStep then starts Run, the lesson's script, without waiting for
 * it. Scripts show guide text, play opponents' moves through Act and take over screen buttons with
 * Hook. The scripted hands belong to the flow, so stack changes made by one lesson are still there
 * in the next.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>A lesson of the Rapid tutorial.</summary>
public abstract class RapidFlowBaseStep : BaseFtueStep
{
    // High on the screen, yet all of the instructor's 420-unit-high frame inside the window's top edge.
    public static readonly Vector2 HighFrame = new(0, 300);

    public RapidPokerFtueFlow flow = null!;
    public int _delay_between_actions = 800;

    /// <summary>
    /// The step must sit directly under the flow's element; otherwise this throws and IsBinded
    /// stays false.
    /// </summary>
    public override void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        flow = Element.Parent?.GetComponent<RapidPokerFtueFlow>() ?? throw new InvalidOperationException("A Rapid step outside its flow.");
        IsBinded = true;
        OnBound();
    }

    protected virtual void OnBound()
    {
    }

    /// <summary>
    /// Run executes synchronously up to its first unfinished await, so that much of the script is
    /// done before this returns.
    /// </summary>
    public override void EnableStep()
    {
        base.EnableStep();
        Run().Forget();
    }

    /// <summary>
    /// Nothing here completes the step when the task ends: the script, a button handler or a tap
    /// has to.
    /// </summary>
    protected abstract Task Run();

    public override void OnStepCompleted() => base.OnStepCompleted();

    protected GameScreen? Screen => flow.Screen;

    protected static string H(string text) => Constants.GetColoredText(text);

    protected static void Guide(string text, bool tap = false, Vector2? position = null) =>
        EventManager.ShowPokerGuide(new PokerGuideSettings
        {
            characterType = CharacterType.Instructor,
            popupSize = PopupSize.Long,
            Pos = position ?? Vector2.Zero,
            ShowTapText = tap,
            text = text,
        });

    protected Task Wait(int milliseconds) => FrameTask.Delay(milliseconds, RunToken).AsTask();

    protected static void SkipUsable() => EventManager.EnableSkip(true);

    protected static void Spotlight(int index) => EventManager.EnableMaskByID(index, -1);

    protected static void Bounce(Button? button)
    {
        if (button != null)
        {
            FtueBouncyAnim.Bounce(button.Element);
        }
    }

    /// <summary>
    /// Changes the flow's own hand data, so a second call takes the amount again.
    /// </summary>
    public long DeductFromStackSize(int index, int position, long amount)
    {
        var player = flow.Hand[index].HandPlayers[position];
        player.TableStack -= amount;
        return player.TableStack;
    }

    /// <summary>
    /// The seat doubles as an index into HandPlayers, which fits once Deal has put the local player
    /// at 0. Act(1, 1, 50, 2, round) takes 50 from seat 1 of the second hand and reports the stack
    /// that is left.
    /// </summary>
    protected Api.Action Act(int hand, int seat, long deduct, int next, Api.HandProgression? progression, Api.HandPlayerTurn turn = Api.HandPlayerTurn.Unspecified) => new()
    {
        Position = (uint)seat,
        NextPosition = (uint)next,
        TableStack = DeductFromStackSize(hand, seat, deduct),
        Turn = turn,
        Progression = progression,
    };

    protected static Api.HandProgression RoundBet(long amount) => new() { RoundBet = amount };

    /// <summary>Takes a button over with the step's own handler, dropping the others.</summary>
    protected static void Hook(Button? button, Action onPressed)
    {
        if (button == null)
        {
            return;
        }

        // This drops the screen's own listeners too, which is why OnFlowDisabled asks the screen
        // to return them.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(onPressed);
        TexasHoldem.Utils.PlatformLog.Info(ClassicFlowBaseStep.WaitsForButtonLine + button.Element.Name);
    }

    protected static void Unhook(Button? button) => button?.OnClick.RemoveAllListeners();

    protected void ShowFastFold()
    {
        Screen?.ShowActionButtonsHolder(true);
        Screen?.EnableFastFoldToggleButton(true);
    }

    protected static void SetTablePot(long pot)
    {
        if (GameManager.Instance is { } gm)
        {
            gm.TablePot = pot;
        }
    }
}
