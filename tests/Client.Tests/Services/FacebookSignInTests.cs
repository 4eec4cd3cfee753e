/*
 * Exercises the Facebook sign-in service against a scripted provider and a test server joined by
 * SignInRig. A test scripts the outcome of the login dialog or an existing login, connects, and
 * compares the response and session pair with the server account, the stored session token and the
 * crash lines. The service judges by the current login more than by the dialog's outcome, so a
 * cancelled dialog can still end in a link. Two tests build a FacebookService of their own, to
 * cover the desktop default and a missing server service.
 */
using TexasHoldem.Data;
using Engine;
using Orbis.Services;
using Orbis.User;

namespace Client.Tests.Services;

public class FacebookSignInTests
{
    [Fact]
    public void A_login_links_the_identity_to_the_current_account_and_stores_the_session_token()
    {
        using var rig = new SignInRig();
        rig.FacebookProvider.SucceedWith("fb-token-alpha");
        var session = rig.Link.Service.Session!;
        // Removed first, so that the value found under this key afterwards must have been written
        // by the login.
        rig.Link.Host.Preferences.DeleteKey(Constants.PP_KEY_AUTHENTICATION);

        var (response, linkedSession) = rig.Connect(rig.Facebook);

        Assert.Equal(PlatformResponse.Linked, response);
        Assert.Same(session, linkedSession);
        Assert.Equal((PlatformResponse.Linked, session), rig.Facebook.ProviderPlatformResponse);
        Assert.Equal("fb-token-alpha", rig.Facebook.PlatformToken);
        Assert.False(string.IsNullOrEmpty(rig.ServerAccount.FacebookId));
        Assert.Equal(session.AuthToken, rig.Link.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
        Assert.Equal(["public_profile", "email"], Assert.Single(rig.FacebookProvider.LogInCalls));
        Assert.Empty(rig.Link.Crash.Lines);
        Assert.DoesNotContain(rig.AllLines, l => l.Contains("fb-token-alpha"));
    }

    [Fact]
    public void An_identity_held_by_another_account_answers_with_that_account_and_keeps_the_current_session()
    {
        using var rig = new SignInRig();
        var otherId = ScriptedSignInProvider.HoldByAnotherAccount(rig.Link.Server, UserType.Facebook, "fb-token-taken");
        rig.FacebookProvider.SucceedWith("fb-token-taken");
        var session = rig.Link.Service.Session!;

        var (response, other) = rig.Connect(rig.Facebook);

        Assert.Equal(PlatformResponse.Conflict, response);
        Assert.Equal(otherId, other!.UserId);
        Assert.Same(session, rig.Link.Service.Session);
        Assert.Null(rig.ServerAccount.FacebookId);
        // With create=false the server looks up the owner of the identity without making a new
        // account when there is none.
        Assert.Contains(rig.Link.Requests, r => r.Contains("authenticate/facebook") && r.Contains("create=false"));
    }

    /// <summary>
    /// A row holds the dialog's outcome, the expected response and the crash line, where null means
    /// that nothing may be reported. Cancelling and a missing result are normal ends; the two
    /// errors leave a line, and a message of two blanks counts as no message.
    /// </summary>
    public static TheoryData<string, PlatformResponse, string?> LoginOutcomes => new()
    {
        { "cancel", PlatformResponse.Cancelled, null },
        { "none", PlatformResponse.None, null },
        { "error", PlatformResponse.Error, "Facebook login failed with error: dialog broke" },
        { "blank", PlatformResponse.Error, "Facebook login failed with no error message" },
    };

    [Theory]
    [MemberData(nameof(LoginOutcomes))]
    public void A_login_without_a_logged_in_user_answers_by_its_outcome(string outcome, PlatformResponse expected, string? crashLine)
    {
        using var rig = new SignInRig();
        // The provider's methods are called for their effect; the discard is there because a
        // switch expression has to be used as a value.
        _ = outcome switch
        {
            "cancel" => rig.FacebookProvider.Cancel(),
            "none" => rig.FacebookProvider.NoResult(),
            "error" => rig.FacebookProvider.Fail("dialog broke"),
            _ => rig.FacebookProvider.Fail("  "),
        };

        Assert.Equal((expected, null), rig.Connect(rig.Facebook));
        Assert.Equal(crashLine == null ? [] : [crashLine], rig.Link.Crash.Lines);
        Assert.Null(rig.ServerAccount.FacebookId);
    }

    [Fact]
    public void Cancelling_the_dialog_over_an_earlier_login_still_links_that_login()
    {
        using var rig = new SignInRig();
        // An earlier login exists when the dialog is cancelled. The service finds its token and
        // links it, whereas the "cancel" row above has no login and ends as Cancelled.
        rig.FacebookProvider.LoggedInAs("fb-token-earlier").Cancel();

        Assert.Equal(PlatformResponse.Linked, rig.Connect(rig.Facebook).Response);
        Assert.Equal("fb-token-earlier", rig.Facebook.PlatformToken);
    }

    [Fact]
    public void A_link_with_the_realtime_socket_down_is_an_error_and_stores_no_token()
    {
        using var rig = new SignInRig();
        rig.FacebookProvider.SucceedWith("fb-token-beta");
        // The scripted login itself succeeds, so the error below comes from the closed socket and
        // not from the provider.
        rig.Link.Run(async () => await rig.Link.Service.CloseSocketAsync());
        rig.Link.Host.Preferences.DeleteKey(Constants.PP_KEY_AUTHENTICATION);

        Assert.Equal((PlatformResponse.Error, null), rig.Connect(rig.Facebook));
        Assert.False(rig.Link.Host.Preferences.HasKey(Constants.PP_KEY_AUTHENTICATION));
    }

    [Fact]
    public void A_server_refusal_other_than_a_conflict_is_an_error_with_its_crash_line()
    {
        using var rig = new SignInRig();
        rig.FacebookProvider.LoggedInAs("");   // the stand-in refuses an empty token with 400

        Assert.Equal((PlatformResponse.Error, null), rig.Connect(rig.Facebook));
        // Just the opening is compared, because the rest of the line is the message of the failure
        // itself.
        Assert.StartsWith("An error has occured reaching Nakama server; message: ", Assert.Single(rig.Link.Crash.Lines));
    }

    [Fact]
    public void Unlinking_removes_the_identity_and_signing_out_leaves_the_server_link_in_place()
    {
        using var rig = new SignInRig();
        rig.FacebookProvider.SucceedWith("fb-token-gamma");
        rig.Connect(rig.Facebook);

        // Signing out ends the login on the device and leaves the server account alone, so the
        // Facebook id must still be there.
        rig.Link.OnMain(rig.Facebook.SignOut);
        Assert.False(rig.SignedIn(rig.Facebook));
        Assert.False(string.IsNullOrEmpty(rig.ServerAccount.FacebookId));

        // Restores a current login, which the sign-out had ended, before the unlink is asked for.
        rig.FacebookProvider.LoggedInAs("fb-token-gamma");
        Assert.Equal(UnlinkPlatformResponse.Unlinked, rig.Link.Run(rig.Facebook.UnlinkProvider));
        Assert.Null(rig.ServerAccount.FacebookId);
        // The pattern turns both null and an empty id into null, so either form counts as
        // unlinked. It reads the client's own copy of the account, which must follow the server's.
        Assert.Null(rig.Link.Service.Account!.User.FacebookId is { Length: > 0 } ? "linked" : null);
    }

    [Fact]
    public void Unlinking_without_a_current_token_asks_the_server_which_decides()
    {
        using var rig = new SignInRig();
        rig.Link.ClearRequests();

        var answer = rig.Link.Run(rig.Facebook.UnlinkProvider);

        Assert.Contains(rig.Link.Requests, r => r.Contains("unlink/facebook"));
        // Whichever way the server decides is accepted; the answer None is ruled out, since it
        // would mean that nothing had been asked.
        Assert.Contains(answer, new[] { UnlinkPlatformResponse.Unlinked, UnlinkPlatformResponse.Error });
    }

    [Fact]
    public void On_this_desktop_facebook_is_ready_at_once_and_every_login_fails_with_one_answer()
    {
        using var rig = new SignInRig();
        // No provider is passed, so this service falls back to the desktop default instead of the
        // rig's scripted one.
        var desktop = new FacebookService(() => rig.Link.Service, () => rig.Link.DeviceVariables);

        rig.Link.Run(desktop.Initialize);
        Assert.True(desktop.IsInitialized);
        Assert.Equal((PlatformResponse.Error, null), rig.Connect(desktop));
        Assert.False(rig.SignedIn(desktop));
        Assert.Equal(["ActivateApp"], desktop.AppEvents.Calls.Select(c => c.Call));
        // The default's refusal takes the same route as a dialog error, hence the same prefix as
        // in the "error" row.
        Assert.Equal("Facebook login failed with error: Facebook sign-in is not available on this device", Assert.Single(rig.Link.Crash.Lines));
    }

    [Fact]
    public void A_provider_that_never_reports_itself_initialised_holds_start_up_only_for_the_bound()
    {
        using var rig = new SignInRig();
        rig.FacebookProvider.InitializesAtOnce = false;

        Task init;
        // Initialize starts inside the main context so that its continuations belong to the host.
        // It is not awaited, because its wait ends when the host's clock is advanced below.
        using (rig.Link.Host.EnterMainContext())
        {
            init = rig.Facebook.Initialize();
        }

        // One second before the bound the task is still pending; two more seconds bring the clock
        // to one second past it. The wait then ends without an exception, and the service still
        // reports itself as not initialised.
        rig.Link.Host.Advance(FacebookService.InitializeTimeout - TimeSpan.FromSeconds(1));
        Assert.False(init.IsCompleted);
        rig.Link.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.True(init.IsCompletedSuccessfully);
        Assert.False(rig.Facebook.IsInitialized);
    }

    [Fact]
    public void A_failing_connect_still_calls_back_once_with_an_error()
    {
        using var rig = new SignInRig();
        // There is no server service to link through, so the connect breaks inside the client. The
        // crash line therefore opens differently from the one for a server refusal.
        var orphan = new FacebookService(() => null, () => new Dictionary<string, string>(), new ScriptedSignInProvider().LoggedInAs("fb-token-x"));

        Assert.Equal((PlatformResponse.Error, null), rig.Connect(orphan));
        Assert.StartsWith("An error has occured while connection with Facebook; message: ", Assert.Single(rig.Link.Crash.Lines));
    }
}
