using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Flow 3: the tour of the lobby (name, first chips, account link, looks, challenges).</summary>
public class MainMenuFtueFlow : BaseFtueFlows
{
    // The first-chips step comes before the link step (the header shows $0, $10,000, then $15,000), and the
    // challenges button right before the daily challenge it opens.
    public static void BuildSteps(MainMenuFtueFlow flow)
    {
        MainMenuFlowStep0.Create(flow);
        MainMenuFlowStep3.Create(flow);
        MainMenuFlowStep1.Create(flow);
        MainMenuFlowStep2.Create(flow);
        MainMenuFlowStep4.Create(flow);
        MainMenuFlowStep5.Create(flow);
    }

    protected override void OnFlowEnabled()
    {
        UIManager.Instance?.ShowScreen(ScreenType.MainMenu, true, false);
        GameCoordinator.Instance?.analyticsModule?.LogMainMenuFlowStarted();
    }

    /// <summary>The lobby screen the steps work on.</summary>
    public static MainMenuScreen? Menu => UIManager.Instance?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen;
}
