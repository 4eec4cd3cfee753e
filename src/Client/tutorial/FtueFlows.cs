/*
 * Builds the element tree of the tutorial under the controller. Build fills controller.Flows
 * through Flow, which makes one child element per flow and lets a callback add the steps, and Step
 * does the same one level down. List positions become the flow and step indices used everywhere
 * else.
 */
using Engine;
using TexasHoldem.UI.Widgets;
using TexasHoldem.UI.Ftue.Flow;

namespace TexasHoldem.UI.Ftue;

/// <summary>The tutorial's scene configuration: the four flows in their order, each with its steps in order.</summary>
public static class FtueFlows
{
    public static void Build(FtueFlowController controller)
    {
        controller.Flows.Clear();
        controller.Flows.Add(Flow<SplashFtueFlow>(controller, "SplashFtueFlow", flow =>
        {
            Step<SplashFlowStep0>(flow, "SplashFlowStep0");
            Step<SplashFlowStep1>(flow, "SplashFlowStep1");
        }));
        // Order matters: this is flow 1 and the next is flow 2, the numbers that the controller's
        // skip, jump and analytics code tests for.
        controller.Flows.Add(Flow<ClassicPokerFtueFlow>(controller, "ClassicPokerFtueFlow", ClassicPokerFtueFlow.BuildSteps));
        controller.Flows.Add(Flow<RapidPokerFtueFlow>(controller, "RapidPokerFtueFlow", RapidPokerFtueFlow.BuildSteps));
        controller.Flows.Add(Flow<MainMenuFtueFlow>(controller, "MainMenuFtueFlow", MainMenuFtueFlow.BuildSteps));
    }

    public static T Flow<T>(FtueFlowController controller, string name, Action<T> steps)
        where T : BaseFtueFlows, new()
    {
        var element = UiKit.Stretch(name, controller.Element);
        // Hidden before the component is added, so the flow stays inactive until EnableTargetFlow
        // activates its element.
        element.SetActive(false);
        var flow = element.AddComponent<T>();
        steps(flow);
        return flow;
    }

    public static T Step<T>(BaseFtueFlows flow, string name)
        where T : BaseFtueStep, new()
    {
        var element = UiKit.Stretch(name, flow.Element);
        element.SetActive(false);
        var step = element.AddComponent<T>();
        flow.Steps.Add(step);
        return step;
    }
}
