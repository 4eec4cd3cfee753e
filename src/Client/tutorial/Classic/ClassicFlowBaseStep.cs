using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>A lesson of the Classic tutorial: it drives the scripted hand and the instructor, then waits.</summary>
public abstract class ClassicFlowBaseStep : BaseFtueStep
{
    public const int DefaultDelayBetweenActions = 800;

    /// <summary>Logged with the table button's name when a lesson takes it over and waits for its press.</summary>
    public const string WaitsForButtonLine = "tutorial waits for the button: ";

    public Label? instructionText;
    public Vector2 instructorFramePosition = new(0, 330);
    public ClassicPokerFtueFlow flow = null!;

    public override void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        flow = Element.Parent?.GetComponent<ClassicPokerFtueFlow>() ?? throw new InvalidOperationException("A Classic step outside its flow.");
        IsBinded = true;
        OnBound();
    }

    /// <summary>Takes the step's targets from the table screen once the flow has it.</summary>
    protected virtual void OnBound()
    {
    }

    public override void EnableStep()
    {
        base.EnableStep();
        Run().Forget();
    }

    /// <summary>The step's sequence, frame-driven, in game time; nobody awaits it.</summary>
    protected abstract Task Run();

    protected GameScreen? Screen => flow.Screen;

    protected static string H(string text) => Constants.GetColoredText(text);

    protected void Guide(string text, bool tap = false, Vector2? position = null) =>
        EventManager.ShowPokerGuide(new PokerGuideSettings
        {
            characterType = CharacterType.Instructor,
            popupSize = PopupSize.Long,
            Pos = position ?? instructorFramePosition,
            ShowTapText = tap,
            text = text,
        });

    protected Task Wait(int milliseconds) => FrameTask.Delay(milliseconds, RunToken).AsTask();

    protected void WaitForTap() => TouchInputEnabled = true;

    protected static void SkipUsable() => EventManager.EnableSkip(true);

    protected static void Spotlight(int index) => EventManager.EnableMaskByID(index, -1);

    protected static void Bounce(Element? element)
    {
        if (element != null)
        {
            FtueBouncyAnim.Bounce(element);
        }
    }

    public void SetInstructionText(string text)
    {
        if (instructionText != null)
        {
            instructionText.Text = text;
        }
    }

    public long DeductFromStackSize(int position, long amount)
    {
        var player = flow.Hand.HandPlayers[position];
        player.TableStack -= amount;
        return player.TableStack;
    }

    /// <summary>A scripted action of <paramref name="seat"/> after its chips went in.</summary>
    protected Api.Action Act(int seat, long deduct, int next, Api.HandProgression? progression = null, long roundBet = 0, Api.HandPlayerTurn turn = Api.HandPlayerTurn.Unspecified) => new()
    {
        Position = (uint)seat,
        NextPosition = (uint)next,
        TableStack = DeductFromStackSize(seat, deduct),
        RoundBet = roundBet,
        Turn = turn,
        Progression = progression,
    };

    protected static Api.HandProgression RoundBet(long amount) => new() { RoundBet = amount };

    protected static Api.Action Board(Api.HandPhase phase, params string[] cards)
    {
        var progression = new Api.HandProgression { Phase = phase };
        progression.Cards.AddRange(cards);
        return new Api.Action { Progression = progression };
    }

    protected static void SetTablePot(long pot)
    {
        if (GameManager.Instance is { } gm)
        {
            gm.TablePot = pot;
        }
    }

    /// <summary>Lays out the offered buttons (Check, Fold and Raise with a fixed raise).</summary>
    protected void OfferCheckFoldRaise(long raise)
    {
        var actions = new[] { Api.HandPlayerAction.Check, Api.HandPlayerAction.Fold, Api.HandPlayerAction.Raise };
        Screen?.UpdateActionButtons(actions, new Api.NextActionsInputs { MinRaiseAmount = raise, MaxRaiseAmount = raise });
    }

    /// <summary>Takes a table button over: its handlers go, the step's own comes in.</summary>
    protected static void Hook(Button? button, Action onPressed)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(onPressed);
        TexasHoldem.Utils.PlatformLog.Info(WaitsForButtonLine + button.Element.Name);
    }

    /// <summary>Grows (or shrinks) the flow's hand-ranking chart; completes when the scale ends.</summary>
    protected async Task ScaleChart(bool grow, float seconds)
    {
        var chart = flow.HandRankHolder;
        chart.KillTweens();
        chart.Element.SetActive(true);
        chart.LocalScale = grow ? Vector3.Zero : ClassicPokerFtueFlow.ChartScale;
        await chart.TweenScale(grow ? ClassicPokerFtueFlow.ChartScale : Vector3.Zero, seconds).AwaitCompletion();
        if (!grow)
        {
            chart.Element.SetActive(false);
            foreach (var highlighter in flow.Highlighters)
            {
                highlighter.SetActive(false);
            }
        }
    }
}
