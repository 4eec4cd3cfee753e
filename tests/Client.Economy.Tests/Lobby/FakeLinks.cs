/*
 * Stands in for the links through which the lobby reaches the rest of the client, so that lobby
 * code can be tested without a server. A test sets the properties to choose the answers, runs the
 * lobby, then reads the recorded events, counters and flags. Nothing is computed here beyond
 * counting.
 */
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Lobby;

/// <summary>The rest of the client as a script: records what the lobby asks for and answers as told.</summary>
internal sealed class FakeLinks : MainMenuLinks
{
    public List<string> ServerEvents { get; } = [];

    public int GlobalInfoRequests { get; private set; }

    public int ChallengeRequests { get; private set; }

    /// <summary>
    /// While null, requests succeed at once; set a source to keep the lobby waiting and to decide
    /// when, and how, the request ends.
    /// </summary>
    public TaskCompletionSource<bool>? GlobalInfoReply { get; set; }

    public Exception? UpdateCheckError { get; set; }

    public bool Hard { get; set; }

    public bool Soft { get; set; }

    public bool Seen { get; set; }

    public Metagame.Profile? Profile { get; set; }

    public Metagame.Club? Club { get; set; }

    public string? UserName { get; set; } = "dev-user";

    public string Stored { get; set; } = AvatarCode.DefaultAvatarCode;

    /// <summary>
    /// Null means that the lobby has not reported yet, which a plain bool could not tell from
    /// false.
    /// </summary>
    public bool? DailyRewardAvailable { get; private set; }

    /// <summary>
    /// The clock stands still unless a test moves it, so time-dependent results are repeatable.
    /// </summary>
    public long Now { get; set; } = 1_700_000_000;

    public override MetagameModule? Metagame => null;

    public override Metagame.Profile? CachedProfile => Profile;

    public override string? AccountUserName => UserName;

    public override void LogServerEvent(string eventName) => ServerEvents.Add(eventName);

    public override Task<bool> GetGlobalInfo()
    {
        GlobalInfoRequests++;
        return GlobalInfoReply?.Task ?? Task.FromResult(true);
    }

    public override Task<bool> GetChallenges()
    {
        ChallengeRequests++;
        return Task.FromResult(true);
    }

    public override void CheckForUpdates()
    {
        if (UpdateCheckError != null)
        {
            throw UpdateCheckError;
        }
    }

    public override bool IsHardUpdateAvailable => Hard;

    public override bool IsSoftUpdateAvailable => Soft;

    public override bool UpdateSeen => Seen;

    public override string StoredAvatarCode
    {
        get => Stored;
        set => Stored = value;
    }

    public override Metagame.Club? MyClub => Club;

    public override void SetDailyRewardAvailable(bool available) => DailyRewardAvailable = available;

    public override long DeviceNowUnixSeconds => Now;
}
