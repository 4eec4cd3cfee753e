/*
 * Lives from Bind to Unbind, which attach and detach the static events, the button listeners and
 * the flows. _ftueData holds the current position; it is changed in place and handed to
 * EnableTargetFlow, which switches flows where needed and starts the step. InitFtueStep brings a
 * step's targets to the spotlight, and a finished step arrives in OnStepCompleted, where
 * CompleteStep works out the next position. Initialize comes first, because it supplies the
 * position and the hand-rank canvas group before binding. FinishFtueFlow and LeaveTable both close
 * a run through EndRun.
 */
using Engine.Tweening;
using TexasHoldem.Utils;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>
/// Runs the tutorial: binds the four flows, enables positions, reports each completed step to the game server and
/// takes the next position from the server's reply (its <c>maxFlowStep</c> decides step and flow counts; only a
/// replay advances by the local lists). Skip, the jump to the Rapid tutorial, the end and the hand-rank pop-up.
/// </summary>
public partial class FtueFlowController : Component, IBindable
{
    /// <summary>Pauses before each re-send of a failed progress report.</summary>
    public static readonly int[] ReportRetryDelaysMs = [1000, 2000, 4000];

    public const string TXT_REPORT_FAILED = "Your tutorial progress could not be saved.";
    public const string TXT_RETRY = "Retry";

    public List<BaseFtueFlows> Flows = new();
    public Button Skip = null!;
    public Button Btn_HandRank = null!;
    public Button Btn_HandRank_Close = null!;
    public RectTransform HandRank = null!;
    public Element HandRankBg = null!;
    public CanvasGroup? _btn_HandRank_Canvas;

    public BaseFtueFlows? _current;
    public FtueData? _ftueData;
    /// <summary>
    /// Targets of the latest InitFtueStep; a non-empty array tells skip and EndRun that a spotlight
    /// has to be cleared. EnableRaycasts sets it back to null.
    /// </summary>
    public RectTransform[]? cashedTargetsToMask;

    /// <summary>
    /// Position whose report is still out, or null. It is compared by its two indices to spot a
    /// duplicate completion, and by reference to decide who may clear it.
    /// </summary>
    private FtueData? _reporting;

    public bool IsBinded { get; private set; }

    /// <summary>Sends one progress report; null is a failed call. The metagame module's call by default.</summary>
    public Func<FtueData, Task<Metagame.Ftue?>> ReportStep { get; set; } =
        data => GameCoordinator.Instance?.metagameModule?.UpdateFtueIndex(data) ?? Task.FromResult<Metagame.Ftue?>(null);

    /// <summary>The table screen whose buttons the tutorial hides; the registered one by default.</summary>
    public Func<GameScreen?> TableScreen { get; set; } = () => UIManager.Instance?.GetScreenByType(ScreenType.Gameplay) as GameScreen;

    private static Orbis.Analytics.PokerAnalyticsModule? Analytics => GameCoordinator.Instance?.analyticsModule;

    private static bool Replay => FtueManager.Instance?.ReplayFromSettings == true;

    /// <summary>
    /// Null data starts at a fresh FtueData. If the controller is already bound, Bind returns at
    /// once, so the stored position changes but no step is enabled.
    /// </summary>
    public void Initialize(FtueData? ftueData)
    {
        _ftueData = ftueData ?? new FtueData();
        ClearSpotlightLists();
        _btn_HandRank_Canvas = Btn_HandRank.GetComponent<CanvasGroup>() ?? Btn_HandRank.AddComponent<CanvasGroup>();
        Bind();
    }

    public void Bind()
    {
        // A second Bind would subscribe the handlers twice, and each completed step would then be
        // handled twice.
        if (IsBinded)
        {
            return;
        }

        if (FtueManager.Instance is { } manager)
        {
            manager.IsFtueInProgress = true;
        }

        EventManager.OnFtueStepCompleted += OnStepCompleted;
        EventManager.InitFtueStep += OnInitFtueStep;
        EventManager.JumpToRapidPoker += OnJumpToRapidPoker;
        EventManager.EnableMaskByID += EnableMaskByID;
        EventManager.EnableSkip += OnEnableSkip;
        EventManager.EnableHandRankButton += OnEnableHandRankButton;
        EventManager.SetHandRankButtonInteractable += OnSetHandRankButtonInteractable;
        Skip.OnClick.AddListener(OnSkipClicked);
        UIManager.LeaveTutorialTableHandler = LeaveTable;
        Btn_HandRank.OnClick.AddListener(() => OnEnableHandRankPopup(true));
        Btn_HandRank_Close.OnClick.AddListener(() => OnEnableHandRankPopup(false));

        foreach (var flow in Flows)
        {
            flow.Bind();
        }

        UIManager.Instance?.ShowScreen(ScreenType.Gameplay, true, false);
        GameplayButtonsSetActive(false);
        // Unbind sets _ftueData to null, so a Bind without a preceding Initialize needs a fresh
        // position here.
        var data = _ftueData ??= new FtueData();
        Debugger.LogWarning("Ftue started: " + data.FlowIndex + "-" + data.StepIndex, DebugType.FTUE);
        // Marked before enabling: a position that fails at once ends the run through Unbind.
        IsBinded = true;
        EnableTargetFlow(data);
    }

    /// <summary>
    /// Mirrors Bind and does nothing when not bound, so EndRun and OnDestroy can both call it.
    /// Clearing IsBinded also ends the retry loop in ReportWithRetry.
    /// </summary>
    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        if (FtueManager.Instance is { } manager)
        {
            manager.IsFtueInProgress = false;
        }

        EventManager.OnFtueStepCompleted -= OnStepCompleted;
        EventManager.InitFtueStep -= OnInitFtueStep;
        EventManager.JumpToRapidPoker -= OnJumpToRapidPoker;
        EventManager.EnableMaskByID -= EnableMaskByID;
        EventManager.EnableSkip -= OnEnableSkip;
        EventManager.EnableHandRankButton -= OnEnableHandRankButton;
        EventManager.SetHandRankButtonInteractable -= OnSetHandRankButtonInteractable;
        // Bind adds the hand-rank listeners as lambdas without keeping a reference, so they cannot
        // be removed one by one.
        Btn_HandRank.OnClick.RemoveAllListeners();
        Btn_HandRank_Close.OnClick.RemoveAllListeners();
        Skip.OnClick.RemoveAllListeners();
        // The handler is a single static slot; it is emptied only if it still points at this
        // controller, so one set by another owner survives.
        if (UIManager.LeaveTutorialTableHandler == LeaveTable)
        {
            UIManager.LeaveTutorialTableHandler = null;
        }

        // Without a position, completions and skips that arrive late return early, and a reply
        // still on its way fails the reference check in CompleteStep.
        _ftueData = null;
        foreach (var flow in Flows)
        {
            flow.Unbind();
        }

        IsBinded = false;
    }

    /// <summary>
    /// Shows the position it is given. A null position, a flow index outside Flows, a missing flow
    /// or an exception from the flow itself lands in the catch, which ends the run instead of
    /// leaving the player on a broken step.
    /// </summary>
    public void EnableTargetFlow(FtueData? ftueData)
    {
        try
        {
            Skip.Interactable = false;
            EventManager.HidePokerGuide();
            // Step 0 of a later flow means the flow has just changed, so the previous one is shut
            // down first. Going from 1-3 to 1-4 keeps the flow running, and a resume at 2-0 has no
            // current flow to disable.
            if (ftueData is { StepIndex: 0, FlowIndex: > 0 })
            {
                DisableCurrentFlow();
            }

            if (ftueData == null)
            {
                throw Fail(" ftue data is null ");
            }

            if (ftueData.FlowIndex < 0 || ftueData.FlowIndex >= Flows.Count)
            {
                throw Fail(" invalid flow index " + ftueData.FlowIndex);
            }

            var flow = Flows[ftueData.FlowIndex] ?? throw Fail(" flow is missing ");
            _current = flow;
            flow.Element.SetActive(true);
            flow.EnableTargetFlow(ftueData);
        }
        catch (Exception e)
        {
            FinishFtueFlow();
            Debugger.LogError("Something went wrong and couldn't complete ftue, skipped automatically. " + e.Message, DebugType.FTUE, true);
        }
    }

    private void OnInitFtueStep(bool prev, bool next, RectTransform[] targetsToMask, bool showAllMasksOnEnable)
    {
        cashedTargetsToMask = targetsToMask;
        var flow = _ftueData?.FlowIndex ?? 0;
        var step = _ftueData?.StepIndex ?? 0;
        // Flow 0 matches neither branch and leaves Skip as it is. The first branch applies only
        // while the button is hidden, so a button already visible at 2-8 reaches the second branch
        // and disappears. Visibility is separate from Interactable, which EnableTargetFlow turns
        // off and the EnableSkip event sets.
        if (flow is 1 or 2 && !Skip.Element.ActiveSelf)
        {
            Skip.Element.SetActive(true);
        }
        else if ((flow == 2 && step == 8) || flow >= 3)
        {
            Skip.Element.SetActive(false);
        }

        BuildSpotlight(targetsToMask, showAllMasksOnEnable);
    }

    /// <summary>Logged with the completed step's name when its completion reaches the controller.</summary>
    public const string StepCompletedLine = "tutorial step completed: ";

    /// <summary>The completion handler; nobody awaits it.</summary>
    public async void OnStepCompleted(RectTransform[] targetsToMask)
    {
        TexasHoldem.Utils.PlatformLog.Info(StepCompletedLine + _current?._current?.GetType().Name);
        // An async void method has no task to carry an exception to a caller, so failures of the
        // report or the position change are caught and logged here.
        try
        {
            await CompleteStep(targetsToMask);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.FTUE, true);
        }
    }

    /// <summary>
    /// Moves on from the completed position. A replay counts through the local lists without
    /// reporting; a normal run sends the position and derives the next one from the reply. Without
    /// a position there is no run, and the call does nothing.
    /// </summary>
    private async Task CompleteStep(RectTransform[] targetsToMask)
    {
        var data = _ftueData;
        if (data == null)
        {
            return;
        }

        if (Replay)
        {
            // With five steps in the flow, steps 0 to 3 advance by one, and step 4 goes to step 0
            // of the next flow or, in the last flow, finishes the run.
            if (data.StepIndex < CurrentStepCount() - 1)
            {
                data.StepIndex++;
            }
            else if (data.FlowIndex >= Flows.Count - 1)
            {
                FinishFtueFlow();
                Debugger.LogWarning("Ftue is done", DebugType.FTUE);
                return;
            }
            else
            {
                data.FlowIndex++;
                data.StepIndex = 0;
            }

            ClearIfTargets(targetsToMask);
            EnableTargetFlow(data);
            return;
        }

        // One report per position: a second completion of the step while its report is out changes nothing.
        var reported = new FtueData { FlowIndex = data.FlowIndex, StepIndex = data.StepIndex };
        if (_reporting is { } pending && pending.FlowIndex == reported.FlowIndex && pending.StepIndex == reported.StepIndex)
        {
            return;
        }

        // The report is a copy because data is changed in place by a skip or a jump; comparing the
        // two afterwards reveals such a move.
        _reporting = reported;
        Metagame.Ftue? reply;
        try
        {
            reply = await ReportWithRetry(reported);
        }
        finally
        {
            // A jump may have let another position start its own report meanwhile; that newer
            // entry must not be cleared by this older call.
            if (_reporting == reported)
            {
                _reporting = null;
            }
        }

        // A skip or a jump that moved the position while the report was out wins over the reply.
        if (reply == null || !reply.MaxFlowStep.TryGetValue(reply.Flow, out var lastStep) || _ftueData != data
            || data.FlowIndex != reported.FlowIndex || data.StepIndex != reported.StepIndex)
        {
            // A null reply, or one whose flow has no entry in MaxFlowStep, gives no next position,
            // so the current step stays. The reference check on _ftueData also drops replies for a
            // run that has ended or been initialized anew.
            return;
        }

        EventManager.MaskBgSetActive(false);
        Debugger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Tutorial Flow {0} Step {1} Completed", reply.Flow, reply.Step), DebugType.FTUE);
        Analytics?.LogStepByStepTutorialProgress(reply.Flow, reply.Step);

        FtueData next;
        // MaxFlowStep maps a flow to the index of its last step. If flow 2 ends at step 8, a reply
        // of 2-7 leads to 2-8 and a reply of 2-8 leads to 3-0. With four entries, the last step of
        // flow 3 fails the next test as well (3 < 3) and finishes the run.
        if (reply.Step < lastStep)
        {
            next = new FtueData { FlowIndex = reply.Flow, StepIndex = reply.Step + 1 };
        }
        else if (reply.Flow < reply.MaxFlowStep.Count - 1)
        {
            switch (reply.Flow)
            {
                case 0:
                    Analytics?.LogWelcomeFlowCompleted();
                    break;
                case 1:
                    Analytics?.LogPokerTutorialCompleted();
                    break;
                case 2:
                    Analytics?.LogRapidTutorialCompleted();
                    OnEnableHandRankButton(false);
                    break;
            }

            next = new FtueData { FlowIndex = reply.Flow + 1, StepIndex = 0 };
        }
        else
        {
            FinishFtueFlow();
            // The run has ended by now either way; the completion time only decides whether an
            // error or a normal line is logged.
            if (reply.FtueCompleteTimeSec < 1)
            {
                Debugger.LogError("Ftue is completed but didn't received validation from server", DebugType.FTUE, true);
            }
            else
            {
                Debugger.LogWarning("Ftue is done", DebugType.FTUE);
            }

            return;
        }

        // The indices are copied into the existing object, so _ftueData keeps the reference that
        // the check after the await relies on.
        data.FlowIndex = next.FlowIndex;
        data.StepIndex = next.StepIndex;
        // The old spotlight goes before the next step starts; the other way round, the new step's
        // targets would be cleared.
        ClearIfTargets(targetsToMask);
        EnableTargetFlow(data);
    }

    /// <summary>
    /// Sends the report; a failure is re-sent up to three times (1, 2 and 4 s apart), then a pop-up's Retry sends
    /// it again, so a step whose buttons have already let go cannot leave the player stuck.
    /// </summary>
    private async Task<Metagame.Ftue?> ReportWithRetry(FtueData reported)
    {
        // Each round sends at most four times, with waits adding up to seven seconds, and then
        // waits for the player's Retry. Only a null reply counts as a failure to re-send: an
        // exception from ReportStep leaves through CompleteStep to the catch in OnStepCompleted.
        while (IsBinded)
        {
            var reply = await ReportStep(reported);
            for (var i = 0; reply == null && i < ReportRetryDelaysMs.Length && IsBinded; i++)
            {
                await FrameTask.Delay(ReportRetryDelaysMs[i]);
                reply = await ReportStep(reported);
            }

            if (reply != null || !IsBinded)
            {
                return reply;
            }

            // With no UI to ask the player, null is returned and CompleteStep stays at the current
            // position.
            if (UIManager.Instance is not { } ui)
            {
                return null;
            }

            // Turns the button click into something the loop can await; TrySetResult tolerates a
            // second click where SetResult would throw.
            var retry = new TaskCompletionSource();
            var popUp = new PopUpData(false)
            {
                title = TXT_REPORT_FAILED,
                positiveButtonEnabled = true,
                positiveButtonText = TXT_RETRY,
            };
            popUp.OnPositiveButtonClick.AddListener(() =>
            {
                ui.HideTopScreen();
                retry.TrySetResult();
            });
            ui.ShowPopUp(popUp);
            await retry.Task;
        }

        return null;
    }

    /// <summary>
    /// Flow 1 skips to 2-0 and flow 2 to 3-0, without a report to the server. In the other flows a
    /// click only clears the spotlight and logs the skip.
    /// </summary>
    public void OnSkipClicked()
    {
        var data = _ftueData;
        if (data == null)
        {
            return;
        }

        Debugger.LogWarning("Ftue skipped: " + data.FlowIndex + "-" + data.StepIndex, DebugType.FTUE);
        if (cashedTargetsToMask is { Length: > 0 })
        {
            EnableRaycasts();
        }

        Analytics?.LogStepByStepTutorialSkip(data.FlowIndex, data.StepIndex);
        if (data.FlowIndex == 2)
        {
            data.FlowIndex = 3;
            data.StepIndex = 0;
            Skip.Element.SetActive(false);
            OnEnableHandRankButton(false);
            EnableTargetFlow(data);
        }
        else if (data.FlowIndex == 1)
        {
            Skip.Element.SetActive(false);
            // The spotlight was already cleared above, so an empty array is enough and the jump
            // does not clear again.
            OnJumpToRapidPoker(Array.Empty<RectTransform>());
        }
    }

    public void OnJumpToRapidPoker(RectTransform[] targetsToMask)
    {
        var data = _ftueData;
        if (data == null)
        {
            return;
        }

        data.FlowIndex = 2;
        data.StepIndex = 0;
        ClearIfTargets(targetsToMask);
        EnableTargetFlow(data);
    }

    /// <summary>
    /// Ends a run that was completed or that failed in EnableTargetFlow. Only a replay is sent to
    /// the main menu here.
    /// </summary>
    public void FinishFtueFlow()
    {
        Analytics?.LogTutorialEnd();
        EndRun();
        if (Replay)
        {
            UIManager.Instance?.ShowScreen(ScreenType.MainMenu, true, false);
        }
    }

    /// <summary>
    /// The back key's way out of a tutorial table: the run stops where it is and the lobby comes. Nothing is
    /// reported, so the server's record stays and the next start opens the tutorial there again.
    /// </summary>
    public void LeaveTable()
    {
        if (!IsBinded)
        {
            return;
        }

        var data = _ftueData;
        Debugger.LogWarning("Ftue left at the table: " + data?.FlowIndex + "-" + data?.StepIndex, DebugType.FTUE);
        EventManager.HidePokerGuide();
        EventManager.MaskBgSetActive(false);
        EndRun();
        UIManager.Instance?.HideRapidPokerTableLoader();
        UIManager.Instance?.ShowScreen(ScreenType.MainMenu, true, false);
    }

    /// <summary>
    /// Shared teardown. Unbind comes last because it drops the position and the bound state, after
    /// the buttons, the current flow and the spotlight have been put back.
    /// </summary>
    private void EndRun()
    {
        Skip.Element.SetActive(false);
        OnEnableHandRankButton(false);
        OnEnableHandRankPopup(false);
        DisableCurrentFlow();
        GameplayButtonsSetActive(true);
        if (cashedTargetsToMask is { Length: > 0 })
        {
            EnableRaycasts();
        }

        Unbind();
    }

    public void OnEnableSkip(bool enable) => Skip.Interactable = enable;

    public void OnEnableHandRankButton(bool enable) => Btn_HandRank.Element.SetActive(enable);

    /// <summary>
    /// Greys the button out at half opacity and lets touches pass through it when not interactable.
    /// The canvas group is null until Initialize has run, and then the call is ignored.
    /// </summary>
    public void OnSetHandRankButtonInteractable(bool interactable)
    {
        if (_btn_HandRank_Canvas == null)
        {
            return;
        }

        _btn_HandRank_Canvas.Interactable = interactable;
        _btn_HandRank_Canvas.BlocksRaycasts = interactable;
        _btn_HandRank_Canvas.Alpha = interactable ? 1f : 0.5f;
    }

    public void OnEnableHandRankPopup(bool show)
    {
        var to = show ? new System.Numerics.Vector3(0.65f, 0.65f, 0) : System.Numerics.Vector3.Zero;
        // A quick open and close would otherwise leave two tweens pulling the scale towards
        // different sizes.
        HandRank.KillTweens();
        if (show)
        {
            // The chart has to be active before it grows; when closing, it stays active until the
            // shrinking has finished.
            HandRank.Element.SetActive(true);
        }

        HandRank.TweenScale(to, 0.25f).OnComplete(() =>
        {
            HandRankBg.SetActive(show);
            // At scale 0 the chart would still draw its glyphs as a speck.
            HandRank.Element.SetActive(show);
        });
    }

    /// <summary>Shows or hides the table screen's action bar and side buttons.</summary>
    public void GameplayButtonsSetActive(bool active)
    {
        // Outside a table there is no screen to change; single buttons that are missing are
        // skipped below.
        if (TableScreen() is not { } screen)
        {
            return;
        }

        screen.ShowActionButtonsHolder(active);
        screen.banterButton?.Element.SetActive(active);
        screen.EmoteHelloBtn?.Element.SetActive(active);
        screen.EmoteByeBtn?.Element.SetActive(active);
        if (screen.gameplayMenuUI is { } menu)
        {
            foreach (var button in new[] { menu.menuButton, menu.challengesButton, menu.handRankButton, menu.debugButton })
            {
                button?.Element.SetActive(active);
            }
        }
    }

    /// <summary>
    /// The events are static and would keep calling a destroyed controller. After a normal end this
    /// does nothing, since EndRun has already unbound.
    /// </summary>
    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// Zero when no flow is current, which makes a replay leave the flow, because no step index is
    /// below -1.
    /// </summary>
    private int CurrentStepCount() => _current?.Steps.Count ?? 0;

    /// <summary>
    /// Setting _current to null makes a repeated call harmless, for example when EndRun follows a
    /// flow change that failed.
    /// </summary>
    private void DisableCurrentFlow()
    {
        if (_current == null)
        {
            return;
        }

        _current.Unbind();
        _current.DisableCurrent();
        _current.Element.SetActive(false);
        _current = null;
    }

    /// <summary>
    /// A step that completes without targets leaves the spotlight untouched.
    /// </summary>
    private void ClearIfTargets(RectTransform[]? targets)
    {
        if (targets is { Length: > 0 })
        {
            EnableRaycasts();
        }
    }

    /// <summary>
    /// Logs and returns the exception instead of throwing it, so callers can write throw Fail(...),
    /// also on the right of a ?? expression.
    /// </summary>
    private InvalidOperationException Fail(string text)
    {
        Debugger.LogError(Element.Name + text, DebugType.FTUE);
        return new InvalidOperationException(Element.Name + text);
    }
}
