namespace StandInServer.Tables;

/// <summary>The pace of a table. Tests set every delay to zero; the deadline is what a time-out waits for.</summary>
public sealed record TableTiming
{
    /// <summary>A bot's think time is drawn between these two.</summary>
    public TimeSpan ThinkMin { get; init; } = TimeSpan.FromSeconds(0.8);
    public TimeSpan ThinkMax { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>From a player sitting down at a table without a hand to its first hand.</summary>
    public TimeSpan FirstHand { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>From a hand won uncontested to the next one; unset, as long as the client stages that end.</summary>
    public TimeSpan? AfterFold { get; init; }

    /// <summary>From a showdown to the next hand; unset, as long as the client shows the hands and pays the pots.</summary>
    public TimeSpan? AfterShowdown { get; init; }

    /// <summary>The pause after a completed hand.</summary>
    public TimeSpan AfterHand(Api.HandProgression result) =>
        (result.PocketCards.Count > 0 ? AfterShowdown : AfterFold) ?? ShowdownStaging.PauseAfter(result);

    /// <summary>Time to act at a normal table and at a fast one.</summary>
    public TimeSpan Deadline { get; init; } = TimeSpan.FromSeconds(15);
    public TimeSpan FastDeadline { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>How long a player whose connection dropped keeps his seat.</summary>
    public TimeSpan DisconnectGrace { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// How long the turn of a player whose connection dropped lasts, counted from his turn or his drop, whichever
    /// came later; unset, his turn runs to its deadline.
    /// </summary>
    public TimeSpan? AwayTurn { get; init; }

    /// <summary>No delay anywhere: bots act at once and hands follow each other; deadlines as given.</summary>
    public static TableTiming Immediate { get; } = new()
    {
        ThinkMin = TimeSpan.Zero,
        ThinkMax = TimeSpan.Zero,
        FirstHand = TimeSpan.Zero,
        AfterFold = TimeSpan.Zero,
        AfterShowdown = TimeSpan.Zero,
    };
}
