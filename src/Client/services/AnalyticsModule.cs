using Orbis.Interfaces;

namespace Orbis.Analytics;

/// <summary>
/// Routes the client's analytics by meaning to the back-ends that take each event, keyed by their kind. A
/// back-end that is not registered is skipped. Events are sent without waiting.
/// </summary>
public class AnalyticsModule : IModule
{
    public const string EventFirstOpen = "FIRST_OPEN";
    public const string Param_Character = "Character";
    public const string Param_Player = "Player";
    public const string Param_Level = "Level";

    protected readonly Dictionary<AnalyticType, IAnalytics> BackEnds = new();

    public IReadOnlyDictionary<AnalyticType, IAnalytics> Registered => BackEnds;

    /// <summary>Keys the back-ends by their kind (a later one of the same kind replaces an earlier one).</summary>
    public virtual void Initialize(IAnalytics[] backEnds)
    {
        BackEnds.Clear();
        foreach (var backEnd in backEnds)
        {
            BackEnds[backEnd.type] = backEnd;
        }
    }

    /// <summary>"FIRST_OPEN" without parameters, to the game-server back-end only.</summary>
    public void LogApplicationStartedFirstTime()
    {
        Send(AnalyticType.Nakama, _ => EventFirstOpen, null);
    }

    /// <summary>The tutorial-begin event to Facebook, Firebase, AppsFlyer and the game server; Loom gets its own.</summary>
    public void LogTutorialBegin()
    {
        foreach (var kind in new[] { AnalyticType.Facebook, AnalyticType.Firebase, AnalyticType.AppsFlyer, AnalyticType.Nakama })
        {
            Send(kind, b => b.EventTutorialBegin, null);
        }

        Send(AnalyticType.Loom, _ => "tutorialFlowStarted", new Dictionary<string, object?> { ["id"] = "Welcome_V1" });
    }

    protected void Send(AnalyticType kind, Func<IAnalytics, string> eventName, IDictionary<string, object?>? parameters)
    {
        if (BackEnds.TryGetValue(kind, out var backEnd))
        {
            backEnd.LogEvent(eventName(backEnd), parameters);
        }
    }
}

/// <summary>The poker client's analytics module: start-up also reports the application open.</summary>
public class PokerAnalyticsModule : AnalyticsModule
{
    /// <summary>Keys the back-ends, then sends the application-open (login) event to Firebase, AppsFlyer and the game server.</summary>
    public override void Initialize(IAnalytics[] backEnds)
    {
        base.Initialize(backEnds);
        foreach (var kind in new[] { AnalyticType.Firebase, AnalyticType.AppsFlyer, AnalyticType.Nakama })
        {
            Send(kind, b => b.EventLogin, null);
        }
    }

    /// <summary>"gameFinished" {"id", "type", "chips"} to the Loom service only.</summary>
    public void LogPlayerLeftTable(string matchId, Api.TableMode tableMode, long chips)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Send(AnalyticType.Loom, _ => "gameFinished", new Dictionary<string, object?>
        {
            ["id"] = matchId,
            ["type"] = ((int)tableMode).ToString(inv),
            ["chips"] = chips.ToString(inv),
        });
    }

    /// <summary>The level-achieved event to Facebook, Firebase and AppsFlyer; "userLevelUp" to the Loom service.</summary>
    public void LogNewLevelAchieved(long level, long chips)
    {
        foreach (var kind in new[] { AnalyticType.Facebook, AnalyticType.Firebase, AnalyticType.AppsFlyer })
        {
            if (BackEnds.TryGetValue(kind, out var backEnd))
            {
                backEnd.LogNewLevelAchieved(level);
            }
        }

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Send(AnalyticType.Loom, _ => "userLevelUp", new Dictionary<string, object?>
        {
            ["level"] = level.ToString(inv),
            ["chips"] = chips.ToString(inv),
        });
    }

    /// <summary>A completed challenge, with the current screen as "source": unlock-achievement and "challengeCompleted".</summary>
    public void LogChallengeCompleted(IDictionary<string, object?> parameters)
    {
        var withSource = new Dictionary<string, object?>(parameters)
        {
            ["source"] = (TexasHoldem.Managers.UIManager.Instance?.currentScreen ?? TexasHoldem.UI.ScreenType.MainMenu).ToString(),
        };
        foreach (var kind in new[] { AnalyticType.Facebook, AnalyticType.Firebase, AnalyticType.AppsFlyer })
        {
            Send(kind, b => b.EventUnlockAchievement, withSource);
        }

        Send(AnalyticType.Loom, _ => "challengeCompleted", withSource);
    }
}
