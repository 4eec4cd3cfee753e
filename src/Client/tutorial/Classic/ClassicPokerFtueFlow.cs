namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Flow 1: one scripted Classic hand on the table screen.</summary>
public partial class ClassicPokerFtueFlow : BaseFtueFlows
{
    public static void BuildSteps(ClassicPokerFtueFlow flow)
    {
    }
}
