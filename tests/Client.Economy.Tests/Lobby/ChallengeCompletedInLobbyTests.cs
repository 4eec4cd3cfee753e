/*
 * Completes a challenge while the client is in the lobby, where no table is open, and checks that
 * it is stored under its id with its set as the value and that no missing table mode is logged as
 * an error.
 */
using Client.Tests.Core;
using Client.Tests.Shell;
using TexasHoldem.Managers;

namespace Client.Tests.Lobby;

public sealed class ChallengeCompletedInLobbyTests
{
    [Fact]
    public async Task A_challenge_completed_in_the_lobby_is_kept_without_an_error()
    {
        await using var client = await ClientHarness.StartAsync();
        client.WaitForLobby();
        using var log = new LogCapture();

        client.OnMain(() => GameManager.Instance!.Instance_OnChallengeCompletedNotification(
            new Metagame.NotificationChallengeComplete { ChallengeId = "c1", ChallengeSetId = "daily" }));

        Assert.DoesNotContain(log.Errors, l => l.Contains("No table mode", StringComparison.Ordinal));
        Assert.Equal("daily", client.Coordinator!.metagameModule.CompletedChallengesInGame["c1"]);
    }
}
