/*
 * Exercises the Apple sign-in service against a scripted provider and a test server, which
 * SignInRig wires together. A test first scripts the provider's answer or the stored state, then
 * connects, and checks the response and session pair together with what is left in the
 * preferences, the credential store and the server account. The user id is kept in the preferences
 * under AppleUserId, while the identity token belongs in the credential store under
 * ApplePlatformToken. Initialize has to run before a connect, and the provider's answers wait for
 * the service's pump, so sign-in checks go through SignedInPumped.
 */
using Engine;
using Orbis.Services;
using Orbis.User;

namespace Client.Tests.Services;

public class AppleSignInTests
{
    /// <summary>
    /// Passing false lets a test arrange what Initialize will find, such as an old token or an
    /// unsupported provider, and then run Initialize itself.
    /// </summary>
    private static SignInRig StartRig(bool initialize = true)
    {
        var rig = new SignInRig();
        rig.AppleProvider.HoldCallbacks = true;   // delivered by the service's per-frame pump
        if (initialize)
        {
            rig.Link.Run(rig.Apple.Initialize);
        }

        return rig;
    }

    [Fact]
    public void Without_an_earlier_grant_the_full_login_runs_and_links_with_the_token_kept_apart_from_the_preferences()
    {
        using var rig = StartRig();
        // This scripts the full login alone. The quick login is still tried first, which the count
        // of 1 below shows, and the dialog opens because it brings no grant.
        rig.AppleProvider.SucceedWith("apple-identity-1", "apple-user-1");

        var (response, session) = rig.Connect(rig.Apple);

        Assert.Equal(PlatformResponse.Linked, response);
        Assert.Same(rig.Link.Service.Session, session);
        Assert.Equal(1, rig.AppleProvider.QuickLogInCalls);
        // Assert.Single hands back the sole element, so this line checks both that the dialog
        // opened once and which scopes it asked for.
        Assert.Equal(["FullName", "Email"], Assert.Single(rig.AppleProvider.LogInCalls));
        Assert.False(string.IsNullOrEmpty(rig.ServerAccount.AppleId));
        Assert.Equal("apple-user-1", rig.Link.Host.Preferences.GetString("AppleUserId"));
        Assert.Equal("apple-identity-1", rig.Link.Host.Device.Credentials.Get("ApplePlatformToken"));
        Assert.False(rig.Link.Host.Preferences.HasKey("ApplePlatformToken"));
        // Saving first makes the next line read what really reaches the disk, so the token would
        // be found under whatever key it had been written.
        rig.Link.Host.Preferences.Save();
        Assert.DoesNotContain("apple-identity-1", File.ReadAllText(rig.Link.Host.Preferences.FilePath!));
        Assert.DoesNotContain(rig.AllLines, l => l.Contains("apple-identity-1"));
    }

    [Fact]
    public void A_quick_login_links_without_the_dialog()
    {
        using var rig = StartRig();
        rig.AppleProvider.QuickSucceedWith("apple-identity-2", "apple-user-2");

        Assert.Equal(PlatformResponse.Linked, rig.Connect(rig.Apple).Response);
        // The quick grant has to be enough by itself; a recorded login here would mean the player
        // saw a dialog for nothing.
        Assert.Empty(rig.AppleProvider.LogInCalls);
    }

    [Fact]
    public void An_authorized_stored_user_whose_account_carries_an_apple_id_counts_as_linked_without_a_login_or_server_call()
    {
        using var rig = StartRig();
        rig.AppleProvider.QuickSucceedWith("apple-identity-3", "apple-user-3");
        rig.Connect(rig.Apple);
        // Linking changed the account on the server; fetching it again gives the client a copy
        // that carries the Apple id, one of the two conditions for the shortcut. The authorized
        // credential state is the other.
        rig.Link.Run(rig.Link.Service.RefetchAccount);
        rig.AppleProvider.CredentialStates["apple-user-3"] = SignInCredentialState.Authorized;
        // Drops the requests of the first connect, so the empty list below speaks for the second
        // connect alone.
        rig.Link.ClearRequests();

        // The session is null because the shortcut does not reach the server, unlike a fresh link,
        // which hands back the current session.
        Assert.Equal((PlatformResponse.Linked, null), rig.Connect(rig.Apple));
        Assert.Empty(rig.Link.Requests);
        // The one quick login counted here belongs to the first connect.
        Assert.Equal(1, rig.AppleProvider.QuickLogInCalls);
        Assert.True(rig.SignedInPumped(rig.Apple));
    }

    [Theory]
    [InlineData(SignInCredentialState.Revoked)]
    [InlineData(SignInCredentialState.NotFound)]
    public void A_stored_user_whose_credential_is_gone_is_forgotten_and_the_full_login_opens(SignInCredentialState state)
    {
        using var rig = StartRig();
        rig.Link.Host.Preferences.SetString("AppleUserId", "apple-user-old");
        rig.AppleProvider.CredentialStates["apple-user-old"] = state;
        // A failing dialog stores no new user id, so the missing key at the end can come from
        // nothing but forgetting the old one.
        rig.AppleProvider.Fail("dialog closed");

        Assert.Equal((PlatformResponse.Error, null), rig.Connect(rig.Apple));
        Assert.Single(rig.AppleProvider.LogInCalls);
        Assert.False(rig.Link.Host.Preferences.HasKey("AppleUserId"));
    }

    [Fact]
    public void An_identity_held_by_another_account_answers_with_that_account()
    {
        using var rig = StartRig();
        var otherId = ScriptedSignInProvider.HoldByAnotherAccount(rig.Link.Server, UserType.Apple, "apple-identity-taken");
        rig.AppleProvider.SucceedWith("apple-identity-taken");
        var session = rig.Link.Service.Session;

        var (response, other) = rig.Connect(rig.Apple);

        Assert.Equal(PlatformResponse.Conflict, response);
        Assert.Equal(otherId, other!.UserId);
        // A conflict reports the other account's session without adopting it: the service stays on
        // its own session and the switch is left to the caller.
        Assert.Same(session, rig.Link.Service.Session);
    }

    /// <summary>
    /// The names select an arrangement in the switch below; "no-token" is the one that lands in its
    /// default branch.
    /// </summary>
    public static TheoryData<string> SilentPaths => new() { "unsupported", "transferred", "no-token" };

    [Theory]
    [MemberData(nameof(SilentPaths))]
    public void Paths_that_would_leave_the_caller_waiting_call_back_once_with_an_error(string path)
    {
        // Support has to be switched off before Initialize runs, so this path starts without it
        // and calls it inside its own case.
        using var rig = StartRig(initialize: path != "unsupported");
        switch (path)
        {
            case "unsupported":
                rig.AppleProvider.IsSupported = false;
                rig.Link.Run(rig.Apple.Initialize);
                break;
            case "transferred":
                rig.Link.Host.Preferences.SetString("AppleUserId", "apple-user-moved");
                rig.AppleProvider.CredentialStates["apple-user-moved"] = SignInCredentialState.Transferred;
                break;
            default:
                // The login succeeds with a user id but a null identity token, which leaves
                // nothing to link with and so must end as an error.
                rig.AppleProvider.Answer(SignInResult.Success("apple-user-4", null));
                break;
        }

        Assert.Equal((PlatformResponse.Error, null), rig.Connect(rig.Apple));
        Assert.Equal((PlatformResponse.Error, null), rig.Apple.ProviderPlatformResponse);
    }

    [Fact]
    public void Signing_out_forgets_the_user_and_the_token_so_unlinking_has_nothing_to_unlink()
    {
        using var rig = StartRig();
        rig.AppleProvider.SucceedWith("apple-identity-5", "apple-user-5");
        rig.Connect(rig.Apple);

        rig.Link.OnMain(rig.Apple.SignOut);

        Assert.False(rig.Link.Host.Preferences.HasKey("AppleUserId"));
        Assert.Null(rig.Link.Host.Device.Credentials.Get("ApplePlatformToken"));
        Assert.False(rig.SignedInPumped(rig.Apple));
        // Signing out removed the token that unlinking would present, so the answer is None, and
        // the server account checked next keeps its Apple id.
        Assert.Equal(UnlinkPlatformResponse.None, rig.Link.Run(rig.Apple.UnlinkProvider));
        Assert.False(string.IsNullOrEmpty(rig.ServerAccount.AppleId));
    }

    [Fact]
    public void Unlinking_with_the_stored_token_removes_the_identity()
    {
        using var rig = StartRig();
        rig.AppleProvider.SucceedWith("apple-identity-6", "apple-user-6");
        rig.Connect(rig.Apple);

        // No sign-out comes between, so the token stored by the connect is still there to present
        // to the server.
        Assert.Equal(UnlinkPlatformResponse.Unlinked, rig.Link.Run(rig.Apple.UnlinkProvider));
        Assert.Null(rig.ServerAccount.AppleId);
    }

    [Fact]
    public void A_token_an_earlier_version_left_among_the_preferences_moves_to_the_credential_store()
    {
        using var rig = StartRig(initialize: false);
        // The old entry must exist before Initialize, since that is the step that moves it.
        rig.Link.Host.Preferences.SetString("ApplePlatformToken", "apple-identity-legacy");

        rig.Link.Run(rig.Apple.Initialize);

        Assert.False(rig.Link.Host.Preferences.HasKey("ApplePlatformToken"));
        Assert.Equal("apple-identity-legacy", rig.Link.Host.Device.Credentials.Get("ApplePlatformToken"));
    }

    [Fact]
    public void A_revocation_forgets_the_stored_user_and_a_failed_state_query_counts_as_not_found()
    {
        using var rig = StartRig();
        rig.Link.Host.Preferences.SetString("AppleUserId", "apple-user-7");
        rig.AppleProvider.Revoke();
        Assert.False(rig.Link.Host.Preferences.HasKey("AppleUserId"));

        // The revocation erased the id, so it is stored again for the second half. The state is
        // set to Authorized on purpose: with that answer on offer, the refusal below must stem
        // from the failing query.
        rig.Link.Host.Preferences.SetString("AppleUserId", "apple-user-7");
        rig.AppleProvider.CredentialStates["apple-user-7"] = SignInCredentialState.Authorized;
        rig.AppleProvider.CredentialQueryFails = true;
        Assert.False(rig.SignedInPumped(rig.Apple));
        Assert.False(rig.Link.Host.Preferences.HasKey("AppleUserId"));
    }

    [Fact]
    public void The_initialise_provider_entry_is_not_offered()
    {
        using var rig = StartRig();
        Assert.Throws<NotImplementedException>(() => rig.Apple.InitializeProvider((_, _) => { }));
    }
}
