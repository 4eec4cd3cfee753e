using Engine;
using Nakama;
using TexasHoldem.Utils;

namespace Orbis.Services;

// A session that runs out while the program runs: the server refuses its token with 401 on every HTTPS call while
// the socket, authenticated when it connected, goes on working. The session is never refreshed through the
// server; the device signs in again (create off), the new token is stored and the refused call is sent once more.
public partial class NakamaService
{
    private readonly Lock _renewalGate = new();
    private Task<string?>? _renewal;

    // Tokens this service replaced after a refusal; calls still carrying one are repeated with the current token.
    private readonly HashSet<string> _replacedTokens = [];

    /// <summary>
    /// The token to repeat a call with after the server refused <paramref name="refusedToken"/>, or null when
    /// there is none (signed out, or the sign-in failed). Calls refused while a sign-in runs wait for that one.
    /// </summary>
    internal Task<string?> RenewRefusedSessionAsync(string refusedToken)
    {
        lock (_renewalGate)
        {
            if (_renewal != null)
            {
                return _renewal;
            }

            var current = Session;
            if (current == null || _signInChainsRunning > 0)
            {
                // Signed out meanwhile, or a connect is signing in anyway: nothing to renew.
                return Task.FromResult<string?>(null);
            }

            if (current.AuthToken != refusedToken)
            {
                // Either another call already replaced the refused session, or the token is another account's
                // (a migration's): that one is never swapped for ours.
                return Task.FromResult(_replacedTokens.Contains(refusedToken) ? current.AuthToken : null);
            }

            var renewal = SignInAgainAsync(refusedToken);
            if (!renewal.IsCompleted)
            {
                _renewal = renewal;
                _ = ForgetRenewalWhenDone(renewal);
            }

            return renewal;
        }
    }

    private async Task ForgetRenewalWhenDone(Task<string?> renewal)
    {
        try
        {
            await renewal;
        }
        finally
        {
            lock (_renewalGate)
            {
                if (ReferenceEquals(_renewal, renewal))
                {
                    _renewal = null;
                }
            }
        }
    }

    private async Task<string?> SignInAgainAsync(string refusedToken)
    {
        try
        {
            var session = await Client.AuthenticateDeviceAsync(DeviceId, null, false, GetDeviceInfo(_device));
            lock (_renewalGate)
            {
                if (_replacedTokens.Count > 16)
                {
                    _replacedTokens.Clear();
                }

                _replacedTokens.Add(refusedToken);
            }

            Session = session;
            StoreSessionToken();
            PlatformLog.Info("The game server refused the session; signed in with the device again.");
            return session.AuthToken;
        }
        catch (Exception e)
        {
            var text = "The session ran out and signing in again failed: " + DescribeFailure(e, signingIn: true);
            CrashLog(text);
            return null;
        }
    }

    /// <summary>
    /// The library's HTTP adapter with one repeat of a call whose bearer token the server refused (401): the device
    /// signs in again and the call goes once more with the new token. Sign-ins (basic auth) pass through as they are.
    /// </summary>
    private sealed class SessionRenewingAdapter(IHttpAdapter inner, NakamaService service) : IHttpAdapter
    {
        private const string AuthorizationHeader = "Authorization";
        private const string BearerPrefix = "Bearer ";

        public ILogger Logger
        {
            get => inner.Logger;
            set => inner.Logger = value;
        }

        public TransientExceptionDelegate TransientExceptionDelegate => inner.TransientExceptionDelegate;

        public async Task<string> SendAsync(
            string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeoutSec = 3,
            CancellationToken? cancellationToken = null)
        {
            if (headers == null
                || !headers.TryGetValue(AuthorizationHeader, out var authorization)
                || !authorization.StartsWith(BearerPrefix, StringComparison.Ordinal))
            {
                return await inner.SendAsync(method, uri, headers, body, timeoutSec, cancellationToken);
            }

            // Calls start off the main thread; the renewal goes back there, as the session it swaps is the main thread's.
            var origin = GameHost.Current?.MainContext;
            try
            {
                return await inner.SendAsync(method, uri, headers, body, timeoutSec, cancellationToken).ConfigureAwait(false);
            }
            catch (ApiResponseException e) when (e.StatusCode == 401)
            {
                if (origin != null && SynchronizationContext.Current != origin)
                {
                    await BackTo(origin);
                }

                var token = await service.RenewRefusedSessionAsync(authorization[BearerPrefix.Length..]);
                if (token == null)
                {
                    throw;
                }

                var repeated = new Dictionary<string, string>(headers) { [AuthorizationHeader] = BearerPrefix + token };
                return await inner.SendAsync(method, uri, repeated, body, timeoutSec, cancellationToken);
            }
        }

        // Resumes the awaiting method on the context: the completion runs there, and the continuation with it.
        private static Task BackTo(SynchronizationContext context)
        {
            var reached = new TaskCompletionSource();
            context.Post(static state => ((TaskCompletionSource)state!).SetResult(), reached);
            return reached.Task;
        }
    }
}
