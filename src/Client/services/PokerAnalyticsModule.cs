/*
 * Turns tutorial, avatar and table events into named sends to the analytics services, each service
 * with its own spelling of the event. SendToAllButLoom passes four spellings to Facebook,
 * Firebase, AppsFlyer and Nakama without parameters, while Loom gets a separate Send, for flow
 * events with a dictionary holding the flow id. The begin, completed, not-needed and main menu
 * methods ask ReplayFromSettings first and return early on a replay; the step, skip, welcome,
 * avatar and table methods do not ask.
 */
using System.Globalization;

namespace Orbis.Analytics;

/// <summary>
/// The client's analytics module: the shared operations plus the tutorial, avatar and table-left events. While the
/// tutorial is replayed from the settings the begin events send only their restart name to the game server and
/// the completion events send nothing.
/// </summary>
public class PokerAnalyticsModule : AnalyticsModule
{
    /// <summary>Whether the tutorial now running is a replay started from the settings; the tutorial sets it.</summary>
    public Func<bool> ReplayFromSettings { get; set; } = () => TexasHoldem.UI.Ftue.FtueManager.Instance?.ReplayFromSettings == true;

    public override void Initialize(IAnalytics[] services) => base.Initialize(services);

    /// <summary>The tutorial flow's analytics name; an unknown flow has the empty name.</summary>
    public static string FlowName(int flow) => flow switch
    {
        0 => "Welcome_V1",
        1 => "ClassicPoker_V1",
        2 => "RapidPoker_V1",
        3 => "MainMenu_V1",
        _ => string.Empty,
    };

    public void LogPokerTutorialBegin()
    {
        // The delegate runs on each call, so the answer is that of the moment of logging. By
        // default a missing FtueManager instance counts as no replay, and the full set of events
        // goes out.
        if (ReplayFromSettings())
        {
            Send(AnalyticType.Nakama, "RESTART_FTUE_classic_POKER", null);
            return;
        }

        SendToAllButLoom("classic Poker Tutorial Begin", "classic_poker_tutorial_begin", "af_classic_poker_tutorial_begin", "CLASSIC_POKER_FTUE_START");
        Send(AnalyticType.Loom, "tutorialFlowStarted", new Dictionary<string, object?> { ["id"] = "ClassicPoker_V1" });
    }

    public void LogPokerTutorialCompleted()
    {
        if (ReplayFromSettings())
        {
            return;
        }

        SendToAllButLoom("classic Poker Tutorial Complete", "classic_poker_tutorial_complete", "af_classic_poker_tutorial_complete", "CLASSIC_POKER_FTUE_COMPLETE");
        // The 0 sets a finished flow apart from a skipped one: LogStepByStepTutorialSkip(1, 4)
        // sends the same event with the same id, but with is_skipped 1 and step_id 4.
        Send(AnalyticType.Loom, "tutorialFlowCompleted", new Dictionary<string, object?> { ["id"] = "ClassicPoker_V1", ["is_skipped"] = 0 });
    }

    public void LogPokerTutorialNotNeeded()
    {
        if (ReplayFromSettings())
        {
            return;
        }

        SendToAllButLoom("classic Poker Tutorial Not Needed", "classic_poker_tutorial_not_needed", "af_classic_poker_tutorial_not_needed", "CLASSIC_POKER_FTUE_NOT_NEEDED");
        // For Loom it is the Welcome_V1 flow that closes here, not ClassicPoker_V1: first its step
        // 1, then the flow with choice 1, where LogWelcomeFlowCompleted sends choice 0. Both spell
        // that key with a trailing space, so the two have to change together.
        Send(AnalyticType.Loom, "tutorialStepCompleted", new Dictionary<string, object?> { ["id"] = "Welcome_V1", ["step_id"] = 1 });
        Send(AnalyticType.Loom, "tutorialFlowCompleted", new Dictionary<string, object?> { ["id"] = "Welcome_V1", ["Choice "] = 1 });
    }

    public void LogRapidTutorialBegin()
    {
        if (ReplayFromSettings())
        {
            Send(AnalyticType.Nakama, "RESTART_FTUE_RAPID", null);
            return;
        }

        SendToAllButLoom("Rapid Poker Tutorial Begin", "rapid_poker_tutorial_begin", "af_rapid_poker_tutorial_begin", "RAPID_POKER_FTUE_START");
        Send(AnalyticType.Loom, "tutorialFlowStarted", new Dictionary<string, object?> { ["id"] = "RapidPoker_V1" });
    }

    public void LogRapidTutorialCompleted()
    {
        if (ReplayFromSettings())
        {
            return;
        }

        SendToAllButLoom("Rapid Poker Tutorial Complete", "rapid_poker_tutorial_complete", "af_rapid_poker_tutorial_complete", "RAPID_POKER_FTUE_COMPLETE");
        Send(AnalyticType.Loom, "tutorialFlowCompleted", new Dictionary<string, object?> { ["id"] = "RapidPoker_V1" });
    }

    public void LogStepByStepTutorialProgress(int flow, int step)
    {
        // Flow 2, step 3 becomes TUT_V1_FLOW_2_STEP_3_COMPLETE for Nakama, and id RapidPoker_V1
        // with step_id 3 for Loom. For a flow FlowName does not know, such as 7, the Nakama name
        // still holds the number but Loom gets an empty id. The invariant culture keeps the name
        // independent of the device's language.
        Send(AnalyticType.Nakama, string.Format(CultureInfo.InvariantCulture, "TUT_V1_FLOW_{0}_STEP_{1}_COMPLETE", flow, step), null);
        Send(AnalyticType.Loom, "tutorialStepCompleted", new Dictionary<string, object?> { ["id"] = FlowName(flow), ["step_id"] = step });
    }

    public void LogStepByStepTutorialSkip(int flow, int step)
    {
        Send(AnalyticType.Nakama, string.Format(CultureInfo.InvariantCulture, "TUT_V1_FLOW_{0}_STEP_{1}_SKIP", flow, step), null);
        Send(AnalyticType.Loom, "tutorialFlowCompleted", new Dictionary<string, object?> { ["id"] = FlowName(flow), ["is_skipped"] = 1, ["step_id"] = step });
    }

    public void LogMainMenuFlowStarted()
    {
        // A replay sends nothing at all from here, not even a restart name.
        if (ReplayFromSettings())
        {
            return;
        }

        Send(AnalyticType.Loom, "tutorialFlowStarted", new Dictionary<string, object?> { ["id"] = "MainMenu_V1" });
    }

    public void LogWelcomeFlowCompleted() =>
        Send(AnalyticType.Loom, "tutorialFlowCompleted", new Dictionary<string, object?> { ["id"] = "Welcome_V1", ["Choice "] = 0 });

    public void DidPlayerWentToCustomizeAvatar(bool clickedOnLetsGo)
    {
        var name = clickedOnLetsGo ? "PLAYER_CHOOSE_TO_CUSTOMIZE" : "PLAYER_SKIPPED_AVATAR_CUSTOMIZATION";
        Send(AnalyticType.Nakama, name, null);
        Send(AnalyticType.Loom, name, null);
    }

    /// <param name="tableMode">The table mode, kept as an enumeration value.</param>
    public void LogPlayerLeftTable(string matchId, Api.TableMode tableMode, long chips) =>
        Send(AnalyticType.Loom, "gameFinished", new Dictionary<string, object?> { ["id"] = matchId, ["type"] = tableMode, ["chips"] = chips });

    /// <summary>
    /// The four arguments are all strings, so a swapped pair still compiles and gives a service
    /// another one's spelling.
    /// </summary>
    private void SendToAllButLoom(string facebook, string firebase, string appsFlyer, string gameServer)
    {
        Send(AnalyticType.Facebook, facebook, null);
        Send(AnalyticType.Firebase, firebase, null);
        Send(AnalyticType.AppsFlyer, appsFlyer, null);
        Send(AnalyticType.Nakama, gameServer, null);
    }
}
