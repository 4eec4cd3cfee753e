using Engine;
using TexasHoldem.UI.Ftue.Flow;
using TexasHoldem.UI.Ftue.Hint;

namespace TexasHoldem.UI.Ftue;

/// <summary>Puts the tutorial into the lobby scene: its screen, its manager with the hint controller and the four flows in their order.</summary>
public static class FtueSetup
{
    public sealed record Result(FtueFlowScreen Screen, FtueManager Manager);

    public static Result Create(Element managers)
    {
        var parts = FtueFlowScreen.Create();
        var manager = new Element("FtueManager", managers).AddComponent<FtueManager>();
        manager.PokerGuide = parts.Guide;
        manager.MaskBackground = parts.ManagerMask;
        manager.HintController = HintController.Create(managers);
        FtueFlows.Build(parts.Screen.FlowController);
        PopUpScreen.AboveTutorial = () => FtueManager.Instance?.IsFtueInProgress == true;
        PopUpScreen.TutorialLayer = FtueFlowController.MaskLayer;
        PopUpScreen.AboveTutorialOrder = FtueFlowScreen.GuideOrder + 10;
        return new Result(parts.Screen, manager);
    }
}
