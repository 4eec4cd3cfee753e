using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>
/// The tutorial screen: shown over the lobby or the table, it starts the flow controller at the resume point of
/// the cached profile. Once shown it stays: its hide does nothing.
/// </summary>
public partial class FtueFlowScreen : BaseScreen
{
    public FtueFlowController FlowController = null!;

    /// <summary>The cached profile's tutorial record; the metagame module's by default.</summary>
    public Func<Metagame.Ftue?> Record { get; set; } = () => GameCoordinator.Instance?.metagameModule?.playerProfile?.Ftue;

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        IsInitialized = true;
    }

    /// <summary>The tutorial has no back action; its steps own the input.</summary>
    protected override Action? BackAction => null;

    public override void ShowScreen()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
            _canvasGroup.BlocksRaycasts = true;
        }

        IsVisible = true;
        FlowController.Element.SetActive(true);
        FlowController.Initialize(ResumePoint(Record(), FtueManager.Instance?.ReplayFromSettings == true));
    }

    public override void HideScreen()
    {
    }

    /// <summary>
    /// Where a run starts: the recorded flow; an unfinished record resumes its step except in the two table flows,
    /// which restart at 0; a replay, or a profile without a record, starts at the beginning.
    /// </summary>
    public static FtueData ResumePoint(Metagame.Ftue? record, bool replay)
    {
        var data = new FtueData();
        if (record == null || replay)
        {
            return data;
        }

        // A flow the record's own table does not know is no record; a step past its flow's ends is its nearest end.
        if (record.Flow < 0 || (record.MaxFlowStep.Count > 0 && !record.MaxFlowStep.ContainsKey(record.Flow)))
        {
            OutOfRange(record);
            return data;
        }

        data.FlowIndex = record.Flow;
        if (record.FtueCompleteTimeSec == 0)
        {
            var step = record.Flow is 1 or 2 ? 0 : record.Step;
            var last = record.MaxFlowStep.TryGetValue(record.Flow, out var l) ? Math.Max(l, 0) : int.MaxValue;
            data.StepIndex = Math.Clamp(step, 0, last);
            if (data.StepIndex != step)
            {
                OutOfRange(record);
            }
        }

        return data;
    }

    private static bool s_outOfRangeSaid;

    private static void OutOfRange(Metagame.Ftue record)
    {
        if (s_outOfRangeSaid)
        {
            return;
        }

        s_outOfRangeSaid = true;
        TexasHoldem.Utils.PlatformLog.Warning("The tutorial record names flow " + record.Flow + " step " + record.Step
            + ", which this game does not have; the tutorial resumes at the nearest step it has.");
    }
}
