/*
 * Checks how the analytics back ends, the sign-in providers and the device description behave
 * inside a test process. The services keep a list of the calls made to them in Recorded.Calls, and
 * comparing the whole list pins the number and order of calls as well as their names.
 */
using Engine;
using Orbis.Analytics;
using Orbis.Services;
using Orbis.User;

namespace Client.Tests.Shell;

public class StandInServiceTests
{
    [Fact]
    public void The_analytics_module_sends_each_event_only_to_the_back_ends_that_take_it()
    {
        var firebase = new FirebaseService();
        var facebook = new FacebookService();
        var loom = new LoomService();
        var module = new PokerAnalyticsModule();

        // The first-start event reaches Firebase alone, as login, while the tutorial event reaches
        // all three back ends under a different name in each.
        module.Initialize([firebase, facebook, loom]);
        module.LogApplicationStartedFirstTime();
        module.LogTutorialBegin();

        Assert.Equal(["LogEvent:login", "LogEvent:tutorial_begin"], firebase.Recorded.Calls);
        Assert.Equal(["LogEvent:fb_tutorial_begin"], facebook.Recorded.Calls);
        Assert.Equal(["LogEvent:tutorialFlowStarted{id}"], loom.Recorded.Calls);
    }

    [Fact]
    public async Task Sign_in_providers_without_a_platform_sdk_answer_with_no_result_and_nobody_signed_in()
    {
        using var host = new HeadlessHost();
        var apple = new Element("AppleService").AddComponent<AppleService>();
        foreach (IUser provider in new IUser[] { new FacebookService(), apple })
        {
            var answers = new List<PlatformResponse>();
            // An answer that came with a session is stored as Linked, so the single None expected
            // below proves both the response and the missing session.
            provider.ConnectProvider((response, session) => answers.Add(session == null ? response : PlatformResponse.Linked));
            // Starts as true, so it can only end as false if the callback really ran.
            var signedIn = true;
            provider.IsSignedIn(value => signedIn = value);

            Assert.Equal([PlatformResponse.None], answers);
            Assert.False(signedIn);
            Assert.Null(provider.PlatformToken);
            Assert.Equal(UnlinkPlatformResponse.None, await provider.UnlinkProvider());
        }

        Assert.Equal(["ConnectProvider", "IsSignedIn", "UnlinkProvider"], apple.Recorded.Calls);
    }

    [Fact]
    public void The_device_variables_are_six_entries_in_their_fixed_order()
    {
        // The version is set here so that the last entry has a known value. The OS version, model
        // and locale are checked by key only.
        using var host = new HeadlessHost(new GameHostOptions { AppVersion = "2.3.1" });
        var coordinator = new Element("GameCoordinator").AddComponent<GameCoordinator>();

        var variables = coordinator.GetDeviceInfo().ToList();

        Assert.Equal(["device_os", "device_os_version", "device_model", "device_locale", "store_type", "app_version"], variables.Select(v => v.Key));
        Assert.Equal("ANDROID", variables[0].Value);
        Assert.Equal("2", variables[4].Value);
        Assert.Equal("2.3.1", variables[5].Value);
    }
}
