/// <summary>
/// What the scene that creates the coordinator tells it before it starts: where configuration overrides come
/// from (the process environment, or a test's table) and a hook that sees the services right after they are
/// created (tests make a service fail there).
/// </summary>
public sealed class StartupSettings
{
    public static readonly StartupSettings Default = new();

    /// <summary>Reads the game-server overrides of the active environment (see PokerEditorData.ApplyOverrides).</summary>
    public Func<string, string?> GetVariable { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>Runs once the modules and services of step 2 exist, before any of them is initialised.</summary>
    public Action<GameCoordinator>? ConfigureServices { get; init; }

    /// <summary>The platform side of a social sign-in by provider; null (or a null answer) for this desktop's own.</summary>
    public Func<Orbis.User.UserType, Orbis.User.ISignInProvider?>? SignInProviders { get; init; }

    /// <summary>The stand-in game server runs in this process: rewarded videos are its labelled stand-in, credited by it.</summary>
    public bool StandInRewardedVideos { get; init; }

    /// <summary>
    /// The stand-in game server runs in this process and was given this key: the test store sells its products and
    /// signs its receipts with it. None: no store on this machine.
    /// </summary>
    public byte[]? TestStoreKey { get; init; }
}
