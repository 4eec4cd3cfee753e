namespace StandInServer;

/// <summary>How a stand-in game server is started.</summary>
public sealed class StandInOptions
{
    /// <summary>
    /// The loopback address to listen on: "127.0.0.1" (the default), any other address of 127.0.0.0/8, "::1" (with or
    /// without brackets) or "localhost". The stand-in never listens beyond this machine.
    /// </summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>Loopback port to listen on; 0 picks a free one (see <see cref="StandInGameServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>Seeds generated ids, usernames and the default world, so runs with one seed look alike.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The server key clients authenticate with (HTTP Basic user name).</summary>
    public string ServerKey { get; init; } = "defaultkey";

    /// <summary>
    /// The key the client's test store signs its receipts with (the two share it within one process); none: every
    /// receipt is refused.
    /// </summary>
    public byte[]? TestStoreKey { get; init; }

    /// <summary>Session token lifetime. Expiry is kept before 2038-01-19, which the client library cannot read.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>Refresh token lifetime.</summary>
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Install the default world's remote calls and state (profile, global info, challenges, match-making).</summary>
    public bool DefaultWorld { get; init; } = true;

    /// <summary>
    /// Keeps every call and message clients send in <see cref="StandInGameServer.Record"/> for a test to inspect.
    /// Off by default: a server that runs for long (local play, load) must not grow with every request.
    /// </summary>
    public bool Record { get; init; }

    /// <summary>Receives one line per request, with tokens and keys redacted; null logs nothing.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>
    /// Clock of the server: token times, record times, reply delays, the dealer's tick and every world timer. Tests
    /// give the client's manual clock here so both sides keep one time. Transport limits (the socket's close wait,
    /// the arrival push's settle time) and the kept world's save debounce stay on real time.
    /// </summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Largest client frame accepted on the socket.</summary>
    public int MaxSocketMessageBytes { get; init; } = 4 << 20;

    /// <summary>
    /// Adds a small community of sample players (for local play): names, levels, looks, trophies and scores on the
    /// "global" board; each new device player starts with a few of them as friends and invitations.
    /// </summary>
    public bool SamplePlayers { get; init; }

    /// <summary>
    /// New players start with the tutorial recorded as done (tests that are not about the tutorial); otherwise they
    /// start with no tutorial record, as a new account on the game server does.
    /// </summary>
    public bool NewPlayersFinishedTutorial { get; init; }

    /// <summary>
    /// New players' seasonal offer asks to be shown at the first lobby show (the client's full-screen offer pop-up);
    /// otherwise no offer of the default world opens a pop-up by itself.
    /// </summary>
    public bool LoginOfferPopUp { get; init; }

    /// <summary>The offer that asks for the login pop-up with <see cref="LoginOfferPopUp"/>: the seasonal one by default.</summary>
    public Metagame.OfferCode LoginOffer { get; init; } = Metagame.OfferCode.Xmas1;

    /// <summary>
    /// The folder the world is kept in between runs (accounts, wallets, profiles, friends, clubs and their chat,
    /// notifications, leaderboards), loaded at start and saved after changes and at the stop; null (the default)
    /// keeps it in memory only.
    /// </summary>
    public string? WorldFolder { get; init; }

    /// <summary>Receives the kept world's warnings (a damaged file moved aside, a failed save); null writes them to standard error.</summary>
    public Action<string>? WorldLog { get; init; }
}
