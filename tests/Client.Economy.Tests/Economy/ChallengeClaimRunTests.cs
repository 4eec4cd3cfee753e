using Client.Tests.Core;
using Client.Tests.Shell;
using Core;
using TexasHoldem.UI;

namespace Client.Tests.Economy;

/// <summary>A claim-all run against a set reward claimed while it runs, and what each claim reports.</summary>
public class ChallengeClaimRunTests
{
    // Two finished in each set, so neither set's reward is due: only the columns' claims go out.
    private static void FinishTwoOfEachSet(StandInServer.StandInGameServer server) =>
        server.Accounts.OnCreated(account =>
        {
            foreach (var set in server.World!.Player(account.Id).Challenges.ChallengeSets_.Values)
            {
                foreach (var c in set.Challenges.Values.Take(2))
                {
                    c.Count = c.ClaimCount;
                }
            }
        });

    [Fact]
    public async Task A_set_reward_claimed_during_claim_all_leaves_the_run_sending_all_its_claims_each_reported_with_its_chips_as_text()
    {
        using var log = new LogCapture();
        var entered = new TaskCompletionSource();
        // The handler sets entered once the first claim has arrived, and the test sets gate to let
        // it answer, so the overlap depends on no timing.
        var gate = new TaskCompletionSource();
        var calls = 0;
        await using var client = await ClientHarness.StartAsync(prepare: server =>
        {
            FinishTwoOfEachSet(server);
            server.Rpc.RegisterHandler("10003", async call =>
            {
                // The run's first claim is held until the set reward has been claimed.
                if (Interlocked.Increment(ref calls) == 1)
                {
                    entered.TrySetResult();
                    await gate.Task;
                }

                return StandInServer.Rpc.RpcReply.Ok("{}");
            });
        });
        client.RunUntil(() => client.InLobby && client.UI.GetScreenByType(ScreenType.Challenges) is ChallengesScreen { challengeItems.Count: > 0 }, what: "challenge rows");
        var screen = (ChallengesScreen)client.UI.GetScreenByType(ScreenType.Challenges)!;
        // Two finished challenges in each of two sets give four; pressing earlier could start the
        // run with fewer.
        client.RunUntil(() => screen.unclaimedChallengesUI.NumberOfUnclaimedChallenges == 4, what: "four unclaimed");
        var claimed = new List<string>();
        StringEvent2 onClaimed = (id, _) => claimed.Add(id);
        // The event is static, so the handler must come off in the finally block or it would
        // outlive this test.
        EventManager.OnChallengeCompletedAndClaimed += onClaimed;
        try
        {
            screen.unclaimedChallengesUI.claimAllButton.Interactable = true;
            screen.unclaimedChallengesUI.claimAllButton.Press();
            client.RunUntil(() => entered.Task.IsCompleted, what: "the first claim sent");
            // Keep the first run's task now, because Running is read again below and may by then
            // hold the second run.
            var run = screen.rightPanelUI.Running!;

            // What a set reward's claim raises once the server took it.
            client.OnMain(() => EventManager.OnClaimAllClick(false));
            gate.SetResult();
            client.RunUntil(() => run.IsCompleted && screen.rightPanelUI.Running is { IsCompleted: true }, seconds: 30, what: "both runs");

            Assert.True(run.IsCompletedSuccessfully, run.Exception?.ToString());
            Assert.Equal(4, claimed.Count);
            // Exactly four requests for four challenges shows that the overlapping passes sent no
            // claim twice.
            Assert.Equal(4, client.Server!.Record.Rpcs("10003").Count);
            var reported = client.Coordinator!.appsFlyerService.Sdk.Calls.Where(c => c.Call == "SendEvent" && c.Name == "af_achievement_unlocked").ToList();
            Assert.Equal(4, reported.Count);
            Assert.All(reported, c => Assert.Matches("^[0-9]+$", Assert.IsType<string>(c["chips"])));
            Assert.DoesNotContain(log.Errors, e => e.Contains("is not text", StringComparison.Ordinal));
        }
        finally
        {
            // If an assertion failed before the release, this frees the waiting handler before the
            // client is disposed; after a normal release it does nothing.
            gate.TrySetResult();
            EventManager.OnChallengeCompletedAndClaimed -= onClaimed;
        }
    }
}
