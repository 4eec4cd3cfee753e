namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Flow 2: scripted Rapid hands on three tables.</summary>
public partial class RapidPokerFtueFlow : BaseFtueFlows
{
    public static void BuildSteps(RapidPokerFtueFlow flow)
    {
    }
}
