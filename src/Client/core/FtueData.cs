/// <summary>A tutorial position: the flow and the step within it; both start at 0.</summary>
public class FtueData
{
    public int FlowIndex;

    public int StepIndex;
}
