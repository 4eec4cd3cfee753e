/*
 * Exercises UserModule, which keeps one IUser provider for each UserType and hands every request
 * to the provider of the type named. Both tests fill it through Initialize with fakes that answer
 * synchronously, so an outcome can be asserted straight after the call. No network and no real
 * sign-in service take part.
 */
using Nakama;
using Orbis.User;

namespace Client.Tests.MetagameCalls;

/// <summary>The social sign-in registry: one provider per type, every request forwarded unchanged.</summary>
public sealed class UserModuleTests
{
    /// <summary>
    /// Answers each request at once with the outcome it was built with and a null session. Only
    /// connecting and signing out are written to Calls, which is how a test sees which instance was
    /// reached.
    /// </summary>
    private sealed class Provider(UserType type, PlatformResponse outcome = PlatformResponse.Linked) : IUser
    {
        public List<string> Calls { get; } = [];
        public UserType Type => type;
        public string? PlatformToken { get; set; }
        public (PlatformResponse Response, ISession? Session) ProviderPlatformResponse => (outcome, null);
        public void InitializeProvider(Action<PlatformResponse, ISession?> callback) => throw new NotImplementedException();

        public void ConnectProvider(Action<PlatformResponse, ISession?> callback)
        {
            Calls.Add("connect");
            callback(outcome, null);
        }

        public void IsSignedIn(Action<bool> callback) => callback(true);

        public void SignOut() => Calls.Add("sign out");

        public Task<UnlinkPlatformResponse> UnlinkProvider() => Task.FromResult(UnlinkPlatformResponse.Unlinked);
    }

    [Fact]
    public async Task Requests_reach_the_provider_of_the_named_type()
    {
        // The two fakes differ in outcome and token, so an answer from the wrong one shows:
        // Cancelled and "fb-token" can only come from the Facebook fake.
        var facebook = new Provider(UserType.Facebook, PlatformResponse.Cancelled) { PlatformToken = "fb-token" };
        var apple = new Provider(UserType.Apple);
        var module = new UserModule();
        module.Initialize([facebook, apple]);

        PlatformResponse? outcome = null;
        module.ConnectProvider(UserType.Facebook, (r, _) => outcome = r);
        module.SignOut(UserType.Apple);
        bool? signedIn = null;
        module.IsSignedIn(UserType.Apple, s => signedIn = s);

        Assert.Equal(PlatformResponse.Cancelled, outcome);
        Assert.Equal(["connect"], facebook.Calls);
        Assert.Equal(["sign out"], apple.Calls);
        Assert.True(signedIn);
        Assert.Equal("fb-token", module.GetToken(UserType.Facebook));
        Assert.Null(module.GetToken(UserType.Apple));
        Assert.Equal(UnlinkPlatformResponse.Unlinked, await module.UnlinkProvider(UserType.Apple));
    }

    [Fact]
    public void Two_providers_of_one_type_fail_on_the_second_and_a_missing_type_is_not_found()
    {
        var module = new UserModule();

        var error = Assert.Throws<ArgumentException>(() =>
            module.Initialize([new Provider(UserType.Facebook), new Provider(UserType.Facebook)]));
        Assert.Contains("Facebook", error.Message);

        // The same module is filled again after the failed call. Facebook must now be unknown, so
        // the first provider of the rejected list may not linger.
        module.Initialize([new Provider(UserType.Apple)]);
        Assert.Throws<KeyNotFoundException>(() => module.GetToken(UserType.Facebook));
        // A registered type without a token gives null, while an unregistered type throws.
        Assert.Null(module.GetToken(UserType.Apple));
    }
}
