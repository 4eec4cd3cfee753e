using Nakama;
using StandInServer.Recording;

namespace StandInServer.Tests;

public sealed class AccountTests
{
    [Theory]
    [InlineData("facebook")]
    [InlineData("apple")]
    public async Task A_social_identity_of_another_account_answers_409_and_authenticates_as_that_account(string provider)
    {
        // A fresh server per test keeps tokens, usernames and recorded events from leaking between
        // tests; it is disposed when the method ends, even after a failed assertion.
        await using var h = await Harness.StartAsync();
        var owner = await h.SignInAsync("owner");
        var me = await h.SignInAsync("me");
        Task Link(ISession s, string token) => provider == "facebook" ? h.Client.LinkFacebookAsync(s, token, false) : h.Client.LinkAppleAsync(s, token);
        // The create argument is false, so an unknown token is refused with 404 instead of opening
        // a new account.
        Task<ISession> Authenticate(string token) => provider == "facebook"
            ? h.Client.AuthenticateFacebookAsync(token, null, false, false)
            : h.Client.AuthenticateAppleAsync(token, null, false);

        await Link(owner, "token-1");
        // Linking the same token to the same account again must succeed; only another account gets
        // the 409.
        await Link(owner, "token-1");
        var conflict = await Assert.ThrowsAsync<ApiResponseException>(() => Link(me, "token-1"));
        var other = await Authenticate("token-1");
        var unknown = await Assert.ThrowsAsync<ApiResponseException>(() => Authenticate("token-2"));

        Assert.Equal((409, 6), (conflict.StatusCode, conflict.GrpcStatusCode));
        // The refused link changed nothing: the token still signs in as its first owner.
        Assert.Equal(owner.UserId, other.UserId);
        Assert.Equal((404, 5), (unknown.StatusCode, unknown.GrpcStatusCode));
        var account = await h.Client.GetAccountAsync(owner);
        Assert.False(string.IsNullOrEmpty(provider == "facebook" ? account.User.FacebookId : account.User.AppleId));
    }

    [Fact]
    public async Task Device_migration_moves_the_device_and_the_last_identity_cannot_be_unlinked()
    {
        await using var h = await Harness.StartAsync();
        var source = await h.SignInAsync("old");
        var target = await h.SignInAsync("new");
        var deviceOfSource = Harness.DeviceId("old");

        // The replacement id has to be linked first. Unlinking the only identity is refused with
        // 403, as the last call of this sequence shows.
        await h.Client.LinkDeviceAsync(source, "migrated-" + deviceOfSource);
        await h.Client.UnlinkDeviceAsync(source, deviceOfSource);
        // This works only because the source has just released the id; an id still in use gives
        // 409, as the next call shows.
        await h.Client.LinkDeviceAsync(target, deviceOfSource);
        var inUse = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.LinkDeviceAsync(source, deviceOfSource));
        var last = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.UnlinkDeviceAsync(source, "migrated-" + deviceOfSource));

        Assert.Equal((409, 6), (inUse.StatusCode, inUse.GrpcStatusCode));
        Assert.Equal((403, 7), (last.StatusCode, last.GrpcStatusCode));
        // Account creation is off, so signing in proves that the device now belongs to the target.
        var signedIn = await h.Client.AuthenticateDeviceAsync(deviceOfSource, null, false);
        Assert.Equal(target.UserId, signedIn.UserId);
        Assert.Equal(["migrated-" + deviceOfSource], (await h.Client.GetAccountAsync(source)).Devices.Select(d => d.Id));
    }

    [Fact]
    public async Task Account_update_changes_the_display_name_and_refuses_a_taken_username()
    {
        await using var h = await Harness.StartAsync();
        var a = await h.SignInAsync("a");
        var b = await h.SignInAsync("b");

        // Sending the account's own current username doesn't count as taking a name.
        await h.Client.UpdateAccountAsync(a, a.Username, "Lucky Seven");
        var taken = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.UpdateAccountAsync(a, b.Username, "x"));

        // The name is still the first one, so the refused update didn't apply its "x" either.
        Assert.Equal("Lucky Seven", (await h.Client.GetAccountAsync(a)).User.DisplayName);
        // As the measured server versions answer; signing in with a taken name is 409.
        Assert.Equal((400, 3), (taken.StatusCode, taken.GrpcStatusCode));
    }

    [Fact]
    public async Task Events_are_recorded_with_their_properties()
    {
        await using var h = await Harness.StartAsync();
        var a = await h.SignInAsync("a");
        await h.Client.EventAsync(a, "TABLE_SELECT_ACTION", new Dictionary<string, string> { ["TABLE_MODE"] = "Classic", ["ACTION_NAME"] = "Fold" });

        // Single also fails if the event was recorded twice or not at all.
        var e = Assert.Single(h.Server.Record.OfType<EventReceived>());
        Assert.Equal(("TABLE_SELECT_ACTION", a.UserId), (e.Name, e.UserId));
        Assert.Equal(new Dictionary<string, string> { ["TABLE_MODE"] = "Classic", ["ACTION_NAME"] = "Fold" }, e.Properties);
    }
}
