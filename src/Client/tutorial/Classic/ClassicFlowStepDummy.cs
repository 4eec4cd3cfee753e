namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>A place holder in the list: it announces its targets and never completes by itself.</summary>
public class ClassicFlowStepDummy : ClassicFlowBaseStep
{
    protected override Task Run() => Task.CompletedTask;
}
