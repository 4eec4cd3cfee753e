/*
 * Drives LoomService through Initialize and OnProfileFetched and checks the calls it leaves in
 * loom.Sdk.Calls. Each test builds its own service from four delegates, which may return null, so
 * a test supplies just the dependencies it needs. Only the launch test with a session uses a
 * connected LinkRig; the others run without a connection.
 */
using Client.Tests.Net;
using Nakama;
using Orbis.Services;

namespace Client.Tests.Services;

public class LoomLaunchTests
{
    [Fact]
    public void The_first_profile_of_a_run_sends_one_launch_with_a_session_id_of_its_own()
    {
        using var rig = LinkRig.StartConnected(out var response);
        Assert.Equal(AuthenticationResponse.NewAccountCreated, response);
        var firebase = new FirebaseService();
        var loom = new LoomService(() => null, () => rig.Service, () => null, () => firebase);
        loom.Initialize();
        var profile = new Metagame.Profile { Level = 3, LevelProgress = 40, Wallet = new Metagame.Wallet { Chips = 5000 } };

        loom.OnProfileFetched(profile);
        // Repeats the same profile on purpose: a second Launch would break Assert.Single, and the
        // Single lookups below throw if the player id, session id, level or experience were set
        // twice.
        loom.OnProfileFetched(profile);

        var calls = loom.Sdk.Calls;
        Assert.Single(calls, c => c.Call == "Launch");
        Assert.Equal(rig.Service.Session!.UserId, calls.Single(c => c.Call == "SetPlayerId").Name);
        var sessionId = calls.Single(c => c.Call == "SetServerSessionId").Name!;
        // Format "D" accepts only 32 hex digits in five groups joined by hyphens, without braces.
        Assert.True(Guid.TryParseExact(sessionId, "D", out _));
        Assert.Equal(("3", "40"), (calls.Single(c => c.Call == "SetPlayerLevel").Name, calls.Single(c => c.Call == "SetPlayerExperience").Name));
        var launch = calls.Single(c => c.Call == "Launch");
        Assert.Equal(["chips"], launch.Keys);
        Assert.Equal(5000L, launch["chips"]);
        // Flattens the names and parameter values of the recorded calls into one text, so one
        // search covers them all. A call with null Parameters adds just its name.
        var everything = string.Join("\n", calls.Select(c => c.Name + " " + string.Join(",", c.Parameters?.Select(p => p.Value) ?? [])));
        Assert.DoesNotContain(rig.Service.Session.AuthToken, everything);
    }

    [Fact]
    public void A_launch_after_an_invite_link_start_carries_the_links_query_parameters()
    {
        var firebase = new FirebaseService
        {
            hasBeenInvitedWDynamicLink = true,
            invtedLinkQueryArgs = new() { ["groupid"] = "club-1", ["token"] = "invite-1", ["invitedby"] = "user-2" },
        };
        var loom = new LoomService(() => null, () => null, () => null, () => firebase);

        // Initialize is not called here, and the launch must be recorded all the same.
        loom.OnProfileFetched(new Metagame.Profile { Wallet = new Metagame.Wallet { Chips = 10 } });

        var launch = loom.Sdk.Calls.Single(c => c.Call == "Launch");
        Assert.Equal(["chips", "query_string_params"], launch.Keys);
        var query = (Dictionary<string, string>)launch["query_string_params"]!;
        // Three link arguments go in and two come out: "token" must not reach the launch
        // parameters.
        Assert.Equal(["groupid", "invitedby"], query.Keys);
        Assert.Equal("club-1", query["groupid"]);
    }

    /// <summary>
    /// The value 9, cast to the enum, matches none of the three named rows and must end as
    /// "Development".
    /// </summary>
    [Theory]
    [InlineData(TexasHoldem.Editor.PokerEnvironment.Production, "Production")]
    [InlineData(TexasHoldem.Editor.PokerEnvironment.QA, "QA")]
    [InlineData(TexasHoldem.Editor.PokerEnvironment.Development, "Development")]
    [InlineData((TexasHoldem.Editor.PokerEnvironment)9, "Development")]
    public void The_sdk_environment_follows_the_active_environment(TexasHoldem.Editor.PokerEnvironment environment, string expected)
    {
        var loom = new LoomService(() => new TexasHoldem.Editor.PokerEditorData { activeEnvironment = environment }, () => null, () => null, () => null);

        loom.Initialize();

        Assert.True(loom.isInitialized);
        // Single without a filter also proves that Initialize alone records exactly one call.
        Assert.Equal(expected, loom.Sdk.Calls.Single().Name);
    }
}
