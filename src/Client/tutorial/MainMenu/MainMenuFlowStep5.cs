using TexasHoldem.UI.Widgets;
using System.Numerics;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>One daily challenge column on the challenges screen, as the lobby tour needs it.</summary>
public interface IDailyChallengeColumn
{
    IReadOnlyCollection<string> StatIds { get; }

    Button? PlayButton { get; }

    RectTransform InProgressTitleText { get; }
}

/// <summary>Points at a daily challenge's play button ("rapid_fold" first, else "hands_won"); Play completes the step.</summary>
public class MainMenuFlowStep5 : BaseFtueStep
{
    public static readonly Vector2 ArrowBob = new(96.418144f, 114.90666f);
    public const float ArrowDegrees = -40;
    public const int ArrowDelayMs = 500;

    /// <summary>The daily set's columns on the challenges screen.</summary>
    public static Func<IReadOnlyList<IDailyChallengeColumn>> DailyChallenges { get; set; } = ChallengeScreenColumns;

    private static IReadOnlyList<IDailyChallengeColumn> ChallengeScreenColumns() =>
        (Managers.UIManager.Instance?.GetScreenByType(ScreenType.Challenges) as ChallengesScreen)?.rightPanelUI?.regularDailyChallenges
        ?? (IReadOnlyList<IDailyChallengeColumn>)Array.Empty<IDailyChallengeColumn>();

    public Element mainCanvasSafeArea = null!;
    public RectTransform? ArrowRect;
    public Image maskBackground = null!;
    private Button? _playButton;

    public static MainMenuFlowStep5 Create(MainMenuFtueFlow flow)
    {
        var step = FtueFlows.Step<MainMenuFlowStep5>(flow, "MainMenuFlowStep5");
        step.maskBackground = UiKit.Image(UiKit.Stretch("maskBackground", step.Element), UiArt.White, Color.Black with { A = 0.5f });
        // The spotlight darkens the lobby already; this layer only keeps its colour.
        step.maskBackground.Enabled = false;
        step.mainCanvasSafeArea = UiKit.Stretch("SafeArea", step.Element);
        return step;
    }

    /// <summary>The column the step spotlights, or none.</summary>
    public static IDailyChallengeColumn? PickColumn(IReadOnlyList<IDailyChallengeColumn> columns)
    {
        var playable = columns.Where(c => c.PlayButton != null).ToList();
        return playable.FirstOrDefault(c => c.StatIds.Contains("rapid_fold")) ?? playable.FirstOrDefault(c => c.StatIds.Contains("hands_won"));
    }

    public override void EnableStep()
    {
        if (IsReplay)
        {
            OnStepCompleted();
            return;
        }

        var column = PickColumn(DailyChallenges());
        if (column == null && GameCoordinator.Instance?.metagameModule is { challengeSets: null } metagame)
        {
            // The lobby's first fetch of the challenges can still be out: the columns fill when it comes.
            EnableWhenFetched(metagame, RunToken).Forget();
            return;
        }

        Spotlight(column);
    }

    private async Task EnableWhenFetched(MetagameModule metagame, CancellationToken token)
    {
        var failed = false;
        void OnFailed() => failed = true;
        metagame.OnChallengesFetchFailed += OnFailed;
        try
        {
            await FrameTask.WaitUntil(() => metagame.challengeSets != null || failed, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            metagame.OnChallengesFetchFailed -= OnFailed;
        }

        if (Element.ActiveInHierarchy)
        {
            Spotlight(PickColumn(DailyChallenges()));
        }
    }

    private void Spotlight(IDailyChallengeColumn? column)
    {
        if (column == null)
        {
            // Nothing to point at: the tour ends here rather than wait for a button that is not there.
            base.EnableStep();
            OnStepCompleted();
            return;
        }

        _playButton = column.PlayButton!;
        MaskTargets = [_playButton.Rect, column.InProgressTitleText];
        _playButton.OnClick.AddListener(OnPlayClicked);
        base.EnableStep();
        ShowArrowLater(_playButton.Rect).Forget();
    }

    private async Task ShowArrowLater(RectTransform target)
    {
        await FrameTask.Delay(ArrowDelayMs);
        // The challenges screen may still be sliding in; the arrow is placed where the button comes to rest.
        await FrameTask.WaitUntil(() => Managers.UIManager.Instance is not { isAnyUIAnimationInProgress: true } || _playButton == null);
        if (_playButton != null && Element.ActiveInHierarchy)
        {
            ArrowRect = FtueArrow.Create(mainCanvasSafeArea, target, ArrowDegrees, ArrowBob);
        }
    }

    public void OnPlayClicked()
    {
        OnStepCompleted();
        maskBackground.Color = Color.Black with { A = 0.7f };
        FtueArrow.Destroy(ArrowRect);
        ArrowRect = null;
        _playButton?.OnClick.RemoveListener(OnPlayClicked);
        _playButton = null;
    }
}
